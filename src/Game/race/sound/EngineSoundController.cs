using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Sound;

/// <summary>
/// A vehicle's geared engine sound. Every gear's looping clip keeps playing through the sound manager; once per frame
/// the controller picks the heard gear from the speed, blends two gears across a shift, plays the shift sound after
/// its delay, plays exhaust pops while the speed falls after a shift, and swaps to the idle sound below 1 km/h.
/// <para>
/// Contracts: main thread only; timing runs on scaled frame time. <see cref="Init(IEngineSoundActor, bool)"/> binds it,
/// <see cref="Play"/> requests the gear clips and waits (polled once per frame) until every gear has a source. A gear
/// that never gets a source (no row, no clip, a request dropped in music-only mode) keeps the controller loading and
/// silent until it is released. A frame of a playing controller allocates nothing.
/// </para>
/// </summary>
public sealed class EngineSoundController : Component
{
    private const float IDLE_KPH = 1f;

    private IEngineSoundActor? _actor;
    private string _shiftAudioName = string.Empty;
    private string _popAudioName = string.Empty;
    private List<GearAttr> _gears = [];
    private List<PoppingAttr> _poppings = [];
    private bool _isAudioLoading;
    private bool _isPlaying;
    private bool _waitingForGears;
    private GearAttr? _currentGear;
    private GearAttr? _lastGear;
    private AudioSource? _audioIdle;
    private bool _isIdle;
    private float _elapsedTime;
    private bool _isPlayShiftUpSound;
    private readonly List<float> _popSoundActiveKPH = new(8);
    private float _lastKPH;
    private bool _resetCurrentGear = true;
    private bool _isWorld;
    private readonly Action<AudioSource?> _onIdleSource;

    public EngineSoundController() => _onIdleSource = OnIdleSource;

    /// <summary>Uniform random number in [0, 1) for the pop draws (replace for tests).</summary>
    public Func<float> Random01 { get; set; } = static () => Random.Shared.NextSingle();

    /// <summary>The authored gears in ascending order (at least one).</summary>
    public List<GearAttr> Gears
    {
        get => _gears;
        set => _gears = value ?? [];
    }

    /// <summary>The authored exhaust pops.</summary>
    public List<PoppingAttr> Poppings
    {
        get => _poppings;
        set => _poppings = value ?? [];
    }

    public string ShiftAudioName
    {
        get => _shiftAudioName;
        set => _shiftAudioName = value ?? string.Empty;
    }

    public string PopAudioName
    {
        get => _popAudioName;
        set => _popAudioName = value ?? string.Empty;
    }

    public bool IsPlaying => _isPlaying;
    public bool IsLoading => _isAudioLoading;
    public bool IsIdle => _isIdle;
    public GearAttr? CurrentGear => _currentGear;
    public GearAttr? LastGear => _lastGear;
    public AudioSource? IdleSource => _audioIdle;
    public IReadOnlyList<float> PopTriggers => _popSoundActiveKPH;
    public bool IsShiftSoundPending => _isPlayShiftUpSound;

    /// <summary>Binds the controller to a race vehicle.</summary>
    public void Init(ActorVehicle actor, bool isWorld) => Init(new ActorSoundLink(actor), isWorld);

    /// <summary>Binds the controller: numbers the gears, trims the keys and clears every run-time state.</summary>
    public void Init(IEngineSoundActor actor, bool isWorld)
    {
        for (var i = 0; i < _gears.Count; i++)
        {
            var gear = _gears[i];
            gear.gearNo = i + 1;
            gear.audioName = (gear.audioName ?? string.Empty).Trim();
            gear.audioNameOther = (gear.audioNameOther ?? string.Empty).Trim();
        }
        _shiftAudioName = _shiftAudioName.Trim();
        _popAudioName = _popAudioName.Trim();
        _popSoundActiveKPH.Clear();
        _currentGear = _lastGear = null;
        _isAudioLoading = _isPlaying = _isPlayShiftUpSound = _isIdle = _waitingForGears = false;
        _elapsedTime = 0f;
        _resetCurrentGear = true;
        _actor = actor;
        _isWorld = isWorld;
    }

    public override void OnEnable()
    {
        if (_actor is not null) Play();
    }

    public override void OnDisable()
    {
        if (_actor is not null) ReleaseAllAudio();
    }

    public override void OnDestroyed()
    {
        if (!SoundManager.IsNull) ReleaseAllAudio();
    }

    /// <summary>Requests the gear clips (unless a load runs) and waits for every gear to have a source.</summary>
    public void Play()
    {
        // A downloaded vehicle without gears would make its first gear current: nothing to play.
        if (_actor is null || _isPlaying || _gears.Count == 0) return;
        if (!_isAudioLoading)
        {
            _isAudioLoading = true;
            foreach (var gear in _gears) LoadSound(gear);
        }
        PlayAsync();
    }

    /// <summary>Starts the wait for the gear sources (one wait per controller, polled once per frame).</summary>
    public void PlayAsync()
    {
        if (_isPlaying) return;
        _waitingForGears = true;
    }

    /// <summary>Plays the gear's key through the sound manager unless its source already plays; the source starts silent.</summary>
    public void LoadSound(GearAttr gear)
    {
        if (_actor is null || SoundManager.GetInstance is not { } sound) return;
        if (EngineObject.Exists(gear.audioSource) && gear.audioSource!.IsPlaying) return;
        var key = _actor.IsMe || string.IsNullOrEmpty(gear.audioNameOther) ? gear.audioName : gear.audioNameOther;
        // The gear's answer is made once and kept, so a request from the cache makes nothing.
        sound.PlaySound(key, SoundManager.SOUND_EXT, _actor.Transform, 0f, false, gear.answer ??= source => GearAnswered(gear, source));
    }

    private static void GearAnswered(GearAttr gear, AudioSource? source)
    {
        if (source is null) return;
        gear.audioSource = source;
        gear.soundRes = SoundManager.GetInstance?.GetSoundRes(source);
        source.Volume = 0f;
    }

    /// <summary>Silences every gear (the clips keep running) and stops the idle sound.</summary>
    public void Stop()
    {
        StopIdleSource();
        foreach (var gear in _gears) SetAudioVolume(gear, 0f);
        _isPlaying = false;
        _currentGear = _lastGear = null;
    }

    /// <summary>Hands every gear source back (stopped, clip removed, loop off, pitch 1) and stops the idle sound.</summary>
    public void ReleaseAllAudio()
    {
        StopIdleSource();
        _isAudioLoading = _isPlaying = _waitingForGears = false;
        _currentGear = _lastGear = null;
        foreach (var gear in _gears)
        {
            if (EngineObject.Exists(gear.audioSource))
            {
                var source = gear.audioSource!;
                source.Stop();
                source.Clip = null;
                source.Loop = false;
                source.Pitch = 1f;
            }
            gear.audioSource = null;
            gear.soundRes = null;
        }
    }

    /// <summary>Sets one gear to volume 0.</summary>
    public void StopSound(GearAttr gear) => SetAudioVolume(gear, 0f);

    /// <summary>True while the throttle is on and the speed does not fall; re-picks the gear after a fall.</summary>
    public bool IsVehicleAcceleration()
    {
        if (_actor is null || !_actor.IsThrottleOn) return false;
        var speed = _actor.SpeedKPH;
        if (speed < _lastKPH)
        {
            _resetCurrentGear = true;
            return false;
        }
        if (_resetCurrentGear)
        {
            var found = FindGearWithKPH(speed);
            if (_currentGear is not null && !ReferenceEquals(_currentGear, found)) SetAudioVolume(_currentGear, 0f);
            _currentGear = found;
            CreatePopSoundQueue();
            _resetCurrentGear = false;
        }
        return true;
    }

    public override void OnFrame()
    {
        if (_waitingForGears && AllGearsHaveSources())
        {
            _waitingForGears = false;
            _isAudioLoading = false;
            _currentGear = _gears[0];
            _isPlaying = true;
        }
        if (!_isPlaying || _actor is null) return;
        Step(Time.DeltaTime);
    }

    /// <summary>One frame of the engine sound with the frame's duration <paramref name="dt"/>.</summary>
    internal void Step(float dt)
    {
        CheckIdle();
        if (_currentGear is null)
        {
            MuteOtherGear();
            return;
        }
        var speed = _actor!.SpeedKPH;
        if (_lastGear is not null)
        {
            _elapsedTime += dt;
            var throttle = _actor.IsThrottleOn;
            if (_isPlayShiftUpSound && _elapsedTime > _lastGear.shiftUpSoundDelay) PlayShiftUpSound();
            if (_elapsedTime > _lastGear.ShiftUpBlendingSec)
            {
                _elapsedTime = 0f;
                if (!throttle) _currentGear = _lastGear;
                _lastGear = null;
                foreach (var gear in _gears) SetAudioVolume(gear, ReferenceEquals(gear, _currentGear) ? 1f : 0f);
            }
            else
            {
                SetAudioPitch(_lastGear);
                var b = _lastGear.ShiftUpBlendingSec > 0f ? _elapsedTime / _lastGear.ShiftUpBlendingSec : 1f;
                SetAudioVolume(_lastGear, throttle ? 1f - b : b);
                SetAudioVolume(_currentGear, throttle ? b : 1f - b);
            }
        }
        else
        {
            var shift = NeedShiftUpOrDown();
            if (shift > 0)
            {
                _lastGear = _currentGear;
                _currentGear = _gears[_currentGear.gearNo];
            }
            else if (shift < 0)
            {
                _lastGear = _gears[_currentGear.gearNo - 2];
            }
            if (shift != 0)
            {
                _isPlayShiftUpSound = true;
                _elapsedTime = 0f;
                CreatePopSoundQueue();
            }
            else
            {
                var found = FindGearWithKPH(speed);
                if (!ReferenceEquals(found, _currentGear))
                {
                    SetAudioVolume(_currentGear, 0f);
                    _currentGear = found;
                    _lastGear = null;
                }
                SetAudioVolume(_currentGear, 1f);
            }
        }
        MuteOtherGear();
        SetAudioPitch(_currentGear);
        CheckAndPlayPopSound();
        _lastKPH = speed;
    }

    private bool AllGearsHaveSources()
    {
        foreach (var gear in _gears)
            if (!EngineObject.Exists(gear.audioSource)) return false;
        return true;
    }

    /// <summary>The volume rule: the gear's slot volume × <paramref name="rate"/> while the engine is heard, else 0; a stopped source restarts.</summary>
    public void SetAudioVolume(GearAttr? gear, float rate)
    {
        if (_actor is null || gear is null || !EngineObject.Exists(gear.audioSource)) return;
        var source = gear.audioSource!;
        if (!_actor.IsAudible)
        {
            source.Volume = 0f;
            return;
        }
        if (!source.IsPlaying) source.Play();
        source.Volume = (SoundManager.GetInstance?.GetSoundVolume(gear.soundRes) ?? 0f) * rate;
    }

    /// <summary>The pitch rule: the gear's curve at the speed's place in its range, clamped to 0..3.</summary>
    public void SetAudioPitch(GearAttr? gear)
    {
        if (gear is null || _actor is null || !EngineObject.Exists(gear.audioSource)) return;
        var span = gear.speedRange.Y - gear.speedRange.X;
        var t = span != 0f ? (MathF.Abs(_actor.SpeedKPH) - gear.speedRange.X) / span : 0f;
        t = Math.Clamp(float.IsFinite(t) ? t : 0f, 0f, 1f);
        var pitch = gear.pitchCurve?.Evaluate(t) ?? 1f;
        gear.audioSource!.Pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0f, 3f);
    }

    /// <summary>The first gear whose range holds the speed; else the last gear above its lower bound, else the first gear.</summary>
    public GearAttr FindGearWithKPH(float speed)
    {
        foreach (var gear in _gears)
            if (gear.speedRange.X <= speed && speed < gear.speedRange.Y) return gear;
        var last = _gears[^1];
        return last.speedRange.X < speed ? last : _gears[0];
    }

    /// <summary>+1 to shift up, −1 to shift down, 0 to stay.</summary>
    public int NeedShiftUpOrDown()
    {
        if (_actor is null || _currentGear is null) return 0;
        var speed = _actor.SpeedKPH;
        if (_actor.IsThrottleOn)
            return _currentGear.gearNo < _gears.Count && _currentGear.shiftUpSpeed < speed ? 1 : 0;
        if (_currentGear.gearNo >= 2)
        {
            var lower = _gears[_currentGear.gearNo - 2];
            if (lower.shiftUpSpeed < speed && speed < lower.speedRange.Y) return -1;
        }
        return 0;
    }

    private void CheckIdle()
    {
        if (!_isWorld && _actor!.SpeedKPH < IDLE_KPH) PlayIdle();
        else StopIdle();
    }

    private void PlayIdle()
    {
        if (_isIdle || _actor is null) return;
        _isIdle = true;
        foreach (var gear in _gears) SetAudioVolume(gear, 0f);
        _currentGear = _lastGear = null;
        SoundManager.GetInstance?.PlayActorSound(_actor.IdleSoundKey, SoundManager.SOUND_EXT, _actor, _actor.Transform, 0f, false, _onIdleSource);
    }

    private void OnIdleSource(AudioSource? source)
    {
        if (source is null) return;
        if (_isIdle) _audioIdle = source;
        else source.Stop();
    }

    /// <summary>Leaves idle: stops the idle source and makes the first gear current (also when the idle sound never came).</summary>
    private void StopIdle()
    {
        // Also without an idle source: an empty idle key gives none, and waiting for one would keep the engine silent
        // from the first standstill on.
        if (!_isIdle && _audioIdle is null) return;
        StopIdleSource();
        _currentGear = _gears[0];
    }

    private void StopIdleSource()
    {
        _isIdle = false;
        if (EngineObject.Exists(_audioIdle)) _audioIdle!.Stop();
        _audioIdle = null;
    }

    private void MuteOtherGear()
    {
        foreach (var gear in _gears)
            if (!ReferenceEquals(gear, _currentGear) && !ReferenceEquals(gear, _lastGear)) SetAudioVolume(gear, 0f);
    }

    private void PlayShiftUpSound()
    {
        _isPlayShiftUpSound = false;
        if (string.IsNullOrEmpty(_shiftAudioName) || _actor is null) return;
        SoundManager.GetInstance?.PlayActorSound(_shiftAudioName, SoundManager.SOUND_EXT, _actor, _actor.Transform);
    }

    private void CreatePopSoundQueue()
    {
        if (string.IsNullOrEmpty(_popAudioName) || _currentGear is null) return;
        _popSoundActiveKPH.Clear();
        var range = _currentGear.speedRange;
        foreach (var pop in _poppings)
        {
            if (pop.gearNo != _currentGear.gearNo) continue;
            if (pop.randomRatio > Random01()) _popSoundActiveKPH.Add(range.X + (range.Y - range.X) * pop.timing);
        }
    }

    private void CheckAndPlayPopSound()
    {
        if (string.IsNullOrEmpty(_popAudioName) || _actor is null) return;
        var speed = _actor.SpeedKPH;
        for (var i = 0; i < _popSoundActiveKPH.Count; i++)
        {
            if (_popSoundActiveKPH[i] <= speed) continue;
            SoundManager.GetInstance?.PlayActorSound(_popAudioName, SoundManager.SOUND_EXT, _actor, _actor.Transform);
            _popSoundActiveKPH.RemoveAt(i);
            return;
        }
    }
}
