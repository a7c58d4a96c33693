using Engine;
using Game.Core;
using Game.Race.Presentation;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// A simple track sound emitter: a list of sound keys played once, in a random or sequential loop, or on every
/// trigger entry by a vehicle (any vehicle, or only the local player's). The first frame sets the state and the
/// sequence back to their start, after the first enable has asked for its sound. Timing runs on scaled frame time;
/// main thread only.
/// </summary>
public sealed class EnvSoundSetting : Component
{
    public enum PlayType
    {
        PlayOnStart = 0,
        PlayOnTrigger = 1,
    }

    public enum TriggerType
    {
        OnlyMe = 0,
        AllVehicle = 1,
    }

    public enum SelectSoundType
    {
        RandomOnce = 0,
        RandomLoop = 1,
        RandomTrigger = 2,
        Sequence = 3,
        SequenceLoop = 4,
    }

    public enum State
    {
        Ready = 0,
        Playing = 1,
        End = 2,
    }

    public PlayType playType;
    public TriggerType triggerType;
    public SelectSoundType selectType;
    public string[] soundName = [];

    private Collider? _playTrigger;
    private int _nextSoundIndex;
    private State _state;
    private float _remainPlayTime;
    private bool _isLoopAudioSource;
    private AudioSource? _source;
    private readonly Action<AudioSource?> _onSource;

    public EnvSoundSetting() => _onSource = OnSource;

    /// <summary>Picks an index 0..count − 1 for the random kinds (replace for tests).</summary>
    public Func<int, int> RandomIndex { get; set; } = static count => Random.Shared.Next(count);

    public State CurrentState => _state;

    public int NextSoundIndex => _nextSoundIndex;

    public AudioSource? Source => _source;

    public override void OnEnable()
    {
        if (playType != PlayType.PlayOnStart) return;
        _state = State.Ready;
        Play();
    }

    /// <summary>The first frame: state and sequence back to the start (after the first enable's request), the trigger set up.</summary>
    public override void OnStart()
    {
        _isLoopAudioSource = false;
        _state = State.Ready;
        _nextSoundIndex = 0;
        SceneObject.Layer = Var.LAYER_TRACK_TRIGGER;
        _playTrigger = SceneObject.GetComponent<Collider>();
        if (_playTrigger is null) return;
        _playTrigger.IsTrigger = true;
        _playTrigger.Enabled = playType == PlayType.PlayOnTrigger;
    }

    /// <summary>The next key by the select type; none when the list is empty or a sequence has run out.</summary>
    public string? NextSoundName()
    {
        if (soundName is not { Length: > 0 } names || _nextSoundIndex < 0 || _nextSoundIndex >= names.Length) return null;
        switch (selectType)
        {
            case SelectSoundType.Sequence:
                return names[_nextSoundIndex++];
            case SelectSoundType.SequenceLoop:
                var name = names[_nextSoundIndex];
                _nextSoundIndex = (_nextSoundIndex + 1) % names.Length;
                return name;
            default:
                return names[Math.Clamp(RandomIndex(names.Length), 0, names.Length - 1)];
        }
    }

    private void Play()
    {
        if (_state != State.Ready) return;
        var name = NextSoundName();
        if (string.IsNullOrEmpty(name)) return;
        SoundManager.GetInstance?.PlaySound(name, SoundManager.SOUND_EXT, Transform, 0f, false, _onSource);
    }

    private void OnSource(AudioSource? source)
    {
        if (source is null) return;
        _source = source;
        _isLoopAudioSource = source.Loop;
        _state = State.Playing;
        _remainPlayTime = source.ClipLength;
    }

    public override void OnFrame()
    {
        if (_state != State.Playing || _source is null || _isLoopAudioSource) return;
        _remainPlayTime -= Time.DeltaTime;
        if (_remainPlayTime > 0f) return;
        switch (selectType)
        {
            case SelectSoundType.RandomTrigger:
                _state = State.Ready;
                break;
            case SelectSoundType.RandomOnce:
                _state = State.End;
                break;
            default:
                if (soundName.Length == 0 || (selectType == SelectSoundType.Sequence && _nextSoundIndex >= soundName.Length))
                {
                    _state = State.End;
                    break;
                }
                _state = State.Ready;
                Play();
                break;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_state != State.Ready || other.Transform.Parent?.SceneObject.GetComponent<VehicleModel>() is not { } model) return;
        if (triggerType == TriggerType.AllVehicle || model.GetActor() is { IsMe: true }) Play();
    }

    public override void OnDisable()
    {
        if (SoundManager.GetInstance is not { } sound) return;
        for (var i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<AudioSource>() is { } source) sound.StopSound(source);
    }
}
