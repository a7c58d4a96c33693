using System.Numerics;

namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> from its object. The engine keeps the time of every source itself, so these hold
/// with or without a sound device:
/// <list type="bullet">
/// <item><see cref="IsPlaying"/> is true at once after <see cref="Play"/> or <see cref="PlayDelayed"/>, through the
/// delay, until a non-looping clip has run its length (divided by the pitch) or <see cref="Stop"/>; a looping clip
/// never ends by itself.</item>
/// <item><see cref="Stop"/> keeps the clip; <see cref="Mute"/> and a volume of 0 change loudness only.</item>
/// <item>A disabled source, or one on an inactive object, plays nothing; disabling stops it.</item>
/// </list>
/// Playback position, delays and ends follow scaled frame time (<see cref="Time.DeltaTime"/>), advanced once a frame
/// after the late-frame hooks; at time scale 0 sources hold their place (a device keeps sounding what it was given).
/// Each frame the source's loudness and pan are worked out from its volume, its mixer group, and — by
/// <see cref="SpatialBlend"/> — its distance and direction from the active <see cref="AudioListener"/>; sources
/// follow their object, so a source parented to a car moves with it. Main thread only.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State
    {
        Stopped,
        Delayed,
        Playing,
    }

    private AudioClip? _clip;
    private string? _clipAddress;
    private bool _clipLoaded;
    private State _state;
    private double _time;
    private double _delay;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private float _spatialBlend;
    private float _spread;
    private float _doppler = 1f;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _priority = 128;
    private bool _mute;
    private float _lastDistance = -1f;

    // What the last spatial mix measured: roll-off, stereo place and doppler ratio, for the listener it measured from.
    private bool _mixSpatial;
    // The listener the last mix was for, by its id: a reference would keep a listener of an unloaded scene (and its scene) alive.
    private int _mixListenerId;
    private float _mixAttenuation = 1f;
    private float _mixPan;
    private float _mixDoppler = 1f;

    internal SoundHandle Voice;
    internal IAudioOutput? VoiceOutput;
    internal int ActiveIndex = -1;

    /// <summary>The clip to play; changing it takes effect at the next <see cref="Play"/>.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (!_clipLoaded && _clip is null && !string.IsNullOrEmpty(_clipAddress))
            {
                _clipLoaded = true;
                _clip = AudioClip.Load(_clipAddress);
            }
            return _clip;
        }
        set
        {
            _clip = value;
            _clipAddress = value?.Address;
            _clipLoaded = true;
        }
    }

    /// <summary>Address of the clip under the asset folder ("Sound/horn"); read through the audio output at the next play.</summary>
    public string? ClipAddress
    {
        get => _clipAddress;
        set
        {
            if (value == _clipAddress && (_clip is not null || !_clipLoaded)) return;
            _clipAddress = value;
            _clip = null;
            _clipLoaded = false;
        }
    }

    /// <summary>Length of the clip in seconds at pitch 1, 0 when there is none.</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    /// <summary>Volume 0..1 (clamped; NaN counts as 0).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    /// <summary>Playback rate 0..3 (clamped; 1 normal, 0 holds the sound in place; NaN counts as 1).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            Refresh();
        }
    }

    /// <summary>Flat stereo place, −1 left … 1 right (clamped).</summary>
    public float PanStereo
    {
        get => _pan;
        set
        {
            _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
            Refresh();
        }
    }

    /// <summary>Silences the sound without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    /// <summary>Play the clip round and round until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip whenever the component becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 most important … 256 least (clamped).</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 flat … 1 fully placed in the world (clamped).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..360 degrees.</summary>
    public float Spread
    {
        get => _spread;
        set => _spread = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 360f);
    }

    /// <summary>0..5.</summary>
    public float DopplerLevel
    {
        get => _doppler;
        set => _doppler = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 5f);
    }

    public float ReverbZoneMix { get; set; } = 1f;

    /// <summary>Within this distance the source is at full loudness (kept above 0).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(1e-4f, value) : 1f;
    }

    /// <summary>Where the roll-off ends (kept at or above <see cref="MinDistance"/> when used).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(1e-4f, value) : 500f;
    }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public KeyframeCurve? CustomRolloff { get; set; }

    /// <summary>The mixer group heard through; null is the master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>True from <see cref="Play"/> or <see cref="PlayDelayed"/> until the clip ends or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _state != State.Stopped;

    /// <summary>True while a <see cref="PlayDelayed"/> waits.</summary>
    public bool IsDelayed => _state == State.Delayed;

    /// <summary>Playback position in seconds of the clip (0 during a delay); settable while playing.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            var length = ClipLength;
            _time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
        }
    }

    /// <summary>True while the sound reaches the output through a voice (false when virtual: out of voices).</summary>
    public bool HasVoice => Voice.IsValid;

    /// <summary>Loudness 0..1 handed to the output in the last update.</summary>
    public float EffectiveGain { get; private set; }

    /// <summary>Pan −1..1 handed to the output in the last update.</summary>
    public float EffectivePan { get; private set; }

    /// <summary>Pitch handed to the output in the last update (doppler included).</summary>
    public float EffectivePitch { get; private set; } = 1f;

    /// <summary>A copy of every setting apart from the clip (for templates).</summary>
    public AudioSourceSettings Settings
    {
        get => new()
        {
            Volume = _volume,
            Pitch = _pitch,
            Loop = Loop,
            Mute = _mute,
            PlayOnAwake = PlayOnEnable,
            Priority = _priority,
            PanStereo = _pan,
            SpatialBlend = _spatialBlend,
            ReverbZoneMix = ReverbZoneMix,
            DopplerLevel = _doppler,
            Spread = _spread,
            MinDistance = _minDistance,
            MaxDistance = _maxDistance,
            RolloffMode = RolloffMode,
            CustomRolloff = CustomRolloff,
            OutputGroup = OutputGroup,
        };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Loop = value.Loop;
            PlayOnEnable = value.PlayOnAwake;
            Priority = value.Priority;
            SpatialBlend = value.SpatialBlend;
            ReverbZoneMix = value.ReverbZoneMix;
            DopplerLevel = value.DopplerLevel;
            Spread = value.Spread;
            MinDistance = value.MinDistance;
            MaxDistance = value.MaxDistance;
            RolloffMode = value.RolloffMode;
            CustomRolloff = value.CustomRolloff;
            OutputGroup = value.OutputGroup;
            _volume = float.IsNaN(value.Volume) ? 0f : Math.Clamp(value.Volume, 0f, 1f);
            _pitch = float.IsNaN(value.Pitch) ? 1f : Math.Clamp(value.Pitch, 0f, 3f);
            _pan = float.IsNaN(value.PanStereo) ? 0f : Math.Clamp(value.PanStereo, -1f, 1f);
            Mute = value.Mute;
        }
    }

    /// <summary>Copies the settings and the clip of <paramref name="template"/>.</summary>
    public void CopyFrom(AudioSource template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Settings = template.Settings;
        _clip = template._clip;
        _clipAddress = template._clipAddress;
        _clipLoaded = template._clipLoaded;
    }

    /// <summary>
    /// Starts the clip from the beginning (restarting it when it plays). False, and nothing plays, when there is no
    /// clip or the source is not active and enabled.
    /// </summary>
    public bool Play() => Start(0.0);

    /// <summary>Like <see cref="Play"/> after <paramref name="delay"/> seconds of scaled time; playing during the wait.</summary>
    public bool PlayDelayed(float delay) => Start(float.IsFinite(delay) ? Math.Max(0f, delay) : 0f);

    /// <summary>Stops the sound; the clip stays. Nothing when none plays.</summary>
    public void Stop()
    {
        if (_state == State.Stopped) return;
        _state = State.Stopped;
        _time = 0;
        _delay = 0;
        AudioSystem.Remove(this);
    }

    public override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroyed() => Stop();

    private bool Start(double delay)
    {
        var clip = Clip;
        if (clip is null || !IsActiveAndEnabled)
        {
            Stop();
            return false;
        }
        AudioSystem.Remove(this);
        _time = 0;
        _delay = delay;
        _lastDistance = -1f;
        _mixSpatial = false;
        _state = delay > 0 ? State.Delayed : State.Playing;
        AudioSystem.Add(this);
        return true;
    }

    /// <summary>Advances by <paramref name="dt"/> scaled seconds; false when the sound has ended.</summary>
    internal bool Advance(float dt)
    {
        if (_state == State.Delayed)
        {
            _delay -= dt;
            if (_delay > 1e-9) return true;
            // The part of the frame after the delay already counts as playing time.
            var over = -_delay;
            _delay = 0;
            _state = State.Playing;
            AudioSystem.Started(this);
            dt = (float)over;
        }
        if (_state != State.Playing) return false;
        var length = _clip?.Length ?? 0f;
        _time += dt * (double)EffectivePitch;
        if (Loop)
        {
            if (length > 0f && _time >= length) _time %= length;
            return true;
        }
        if (_time >= length - 1e-7)
        {
            _state = State.Stopped;
            _time = 0;
            return false;
        }
        return true;
    }

    /// <summary>Works out loudness, pan and pitch for the current listener.</summary>
    internal void Mix(AudioListener? listener, float dt)
    {
        _mixSpatial = false;
        if (_spatialBlend > 0f && listener is not null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            _mixAttenuation = Attenuation(distance);
            var local = distance > 1e-5f ? Vector3.Transform(offset / distance, Quaternion.Conjugate(listener.Transform.Rotation)) : Vector3.Zero;
            _mixPan = local.X * (1f - Math.Min(_spread, 180f) / 180f);
            _mixDoppler = 1f;
            if (_doppler > 0f && _lastDistance >= 0f && dt > 0f)
            {
                const float SpeedOfSound = 343f;
                var away = (distance - _lastDistance) / dt * _doppler * _spatialBlend;
                _mixDoppler = SpeedOfSound / Math.Clamp(SpeedOfSound + away, SpeedOfSound * 0.5f, SpeedOfSound * 2f);
            }
            _lastDistance = distance;
            _mixSpatial = true;
            _mixListenerId = listener.InstanceId;
        }
        Combine(_mixSpatial);
    }

    /// <summary>Loudness, pan and pitch from the source's own settings and, when <paramref name="spatial"/>, the place last measured.</summary>
    private void Combine(bool spatial)
    {
        var gain = _mute ? 0f : _volume * (OutputGroup ?? AudioMixer.Master).EffectiveVolume;
        var pan = _pan;
        var pitch = _pitch;
        if (spatial)
        {
            gain *= 1f + (_mixAttenuation - 1f) * _spatialBlend;
            pan += (_mixPan - pan) * _spatialBlend;
            if (_mixDoppler != 1f) pitch *= _mixDoppler;
        }
        EffectiveGain = Math.Clamp(gain, 0f, 1f);
        EffectivePan = Math.Clamp(pan, -1f, 1f);
        EffectivePitch = Math.Clamp(pitch, 0f, 3f);
    }

    /// <summary>The roll-off of this source's settings at a distance.</summary>
    public float Attenuation(float distance) =>
        AudioSourceSettings.Rolloff(RolloffMode, CustomRolloff, _minDistance, _maxDistance, distance);

    /// <summary>
    /// A volume, pitch, pan or mute change reaches the voice at once. It keeps the distance, direction and doppler
    /// the frame's mix measured (the frame's step measures them again), so a source whose volume is set every frame
    /// neither reads its transform again nor loses the doppler shift measured between two steps.
    /// </summary>
    private void Refresh()
    {
        if (_state == State.Stopped) return;
        var listener = AudioListener.Active;
        bool spatial = _spatialBlend > 0f && listener is not null;
        if (spatial && !(_mixSpatial && _mixListenerId == listener?.InstanceId)) Mix(listener, 0f);
        else Combine(spatial);
        if (Voice.IsValid) VoiceOutput!.Update(Voice, EffectiveGain, EffectivePitch, EffectivePan);
    }
}
