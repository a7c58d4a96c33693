using Engine;

namespace Game.Race.Hud;

/// <summary>How a full-screen HUD effect takes a new trigger while it plays.</summary>
public enum HudPlayType
{
    /// <summary>Restarts where it is, without hiding.</summary>
    Play = 0,

    /// <summary>Stops (hides) first, then starts again.</summary>
    ForcePlay = 1,
}

/// <summary>The moments a full-screen HUD effect reports to its controller.</summary>
public enum CallbackEventType
{
    Start = 0,
    End = 1,
}

/// <summary>
/// What the full-screen HUD effects of items and track objects share: the effect's object, how it takes a new
/// trigger, an optional delay before it shows, a timer that runs by the frame time while it plays and ends it at its
/// duration, and the callbacks of its controller. Its controller calls <see cref="Update"/> each frame only while
/// the race is in game, so the timer freezes outside those states. Main thread only.
/// </summary>
public abstract class HudFxElementBase
{
    private readonly Action?[] _callBackEvents = new Action?[2];
    private UiParticleSystem? _particle;
    protected bool _isPlaying;
    protected float _elapsedTime, _durationTime;

    /// <summary>The effect's object; hidden while idle.</summary>
    public SceneObject? Root { get; set; }

    public HudPlayType PlayType { get; set; }

    /// <summary>Seconds between the trigger and the effect showing; 0 shows at once.</summary>
    public float PlayDelayTime { get; set; }

    public bool IsPlaying => _isPlaying;

    public float ElapsedTime => _elapsedTime;

    /// <summary>How long a play lasts, in seconds of frame time (the delay included).</summary>
    public float DurationTime => _durationTime;

    protected bool HasDelay => PlayDelayTime > 0f;

    /// <summary>True for the UI-particle kind: the base then finds the particles, shows, times and hides them.</summary>
    protected virtual bool IsParticleKind => false;

    /// <summary>The particle kind's UI particle system; taken from <see cref="Root"/> when not set.</summary>
    protected UiParticleSystem? Particle { get => _particle; set => _particle = value; }

    /// <summary>Stores or replaces the action of <paramref name="type"/>.</summary>
    public void RegisterEventCallBack(CallbackEventType type, Action action)
    {
        if ((uint)type < (uint)_callBackEvents.Length) _callBackEvents[(int)type] = action;
    }

    /// <summary>Forgets the callbacks; true when the element has its object (and, for the particle kind, its particles).</summary>
    public virtual bool Initialize()
    {
        Array.Clear(_callBackEvents);
        return Root is not null && (!IsParticleKind || InitializeParticle());
    }

    /// <summary>Starts the timer; the particle kind shows its object at once unless there is a delay (showing starts its particles).</summary>
    public virtual void Play()
    {
        _isPlaying = true;
        _elapsedTime = 0f;
        if (IsParticleKind) Root?.SetActive(!HasDelay);
    }

    /// <summary>The duration is reached: not playing, the <see cref="CallbackEventType.End"/> callback runs, then <see cref="Stop"/>.</summary>
    public virtual void End()
    {
        _isPlaying = false;
        _callBackEvents[(int)CallbackEventType.End]?.Invoke();
        Stop();
    }

    /// <summary>Not playing, timer back to 0; the particle kind hides its object first.</summary>
    public virtual void Stop()
    {
        if (IsParticleKind) Root?.SetActive(false);
        _isPlaying = false;
        _elapsedTime = 0f;
    }

    /// <summary>
    /// One frame while playing; the particle kind advances its timer, shows its object once the delay has passed and
    /// ends at the duration.
    /// </summary>
    public virtual void Update()
    {
        if (!IsParticleKind) return;
        _elapsedTime += Time.DeltaTime;
        if (HasDelay && Root is { ActiveSelf: false } && _elapsedTime >= PlayDelayTime) Root.SetActive(true);
        if (_elapsedTime >= _durationTime) End();
    }

    /// <summary>The duration becomes the longest main duration of the particle systems under the particles, plus the delay; their buffers are sized.</summary>
    private bool InitializeParticle()
    {
        _particle ??= Root!.GetComponentInChildren<UiParticleSystem>(includeInactive: true);
        if (_particle is null) return false;
        float longest = 0f;
        foreach (var system in _particle.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            longest = MathF.Max(longest, system.Duration);
            // The buffers of the busiest run, made with the HUD rather than at the first show mid-race.
            system.ReservePeak();
        }
        _durationTime = longest + (HasDelay ? PlayDelayTime : 0f);
        return true;
    }
}
