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

    /// <summary>Stores or replaces the action of <paramref name="type"/>.</summary>
    public void RegisterEventCallBack(CallbackEventType type, Action action)
    {
        if ((uint)type < (uint)_callBackEvents.Length) _callBackEvents[(int)type] = action;
    }

    /// <summary>Forgets the callbacks; true when the element has its object.</summary>
    public virtual bool Initialize()
    {
        Array.Clear(_callBackEvents);
        return Root is not null;
    }

    public virtual void Play()
    {
        _isPlaying = true;
        _elapsedTime = 0f;
    }

    /// <summary>The duration is reached: not playing, the <see cref="CallbackEventType.End"/> callback runs, then <see cref="Stop"/>.</summary>
    public virtual void End()
    {
        _isPlaying = false;
        _callBackEvents[(int)CallbackEventType.End]?.Invoke();
        Stop();
    }

    public virtual void Stop()
    {
        _isPlaying = false;
        _elapsedTime = 0f;
    }

    /// <summary>One frame while playing.</summary>
    public virtual void Update() { }

    // ---- the UI-particle kind, shared by the item and the track-object effects -------------------------------

    /// <summary>
    /// Takes the UI particle system from <see cref="Root"/> when none is set; false without one. The duration becomes
    /// the longest main duration of the particle systems under it, plus the delay.
    /// </summary>
    protected bool InitializeParticle(ref UiParticleSystem? particle)
    {
        particle ??= Root!.GetComponentInChildren<UiParticleSystem>(includeInactive: true);
        if (particle is null) return false;
        float longest = 0f;
        foreach (var system in particle.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            longest = MathF.Max(longest, system.Duration);
        _durationTime = longest + (HasDelay ? PlayDelayTime : 0f);
        return true;
    }

    /// <summary>Shows the object at once unless there is a delay (showing it starts its particles).</summary>
    protected void PlayParticle()
    {
        Root?.SetActive(!HasDelay);
    }

    /// <summary>Advances the timer, shows the object once the delay has passed and ends at the duration.</summary>
    protected void UpdateParticle()
    {
        _elapsedTime += Time.DeltaTime;
        if (HasDelay && Root is { ActiveSelf: false } && _elapsedTime >= PlayDelayTime) Root.SetActive(true);
        if (_elapsedTime >= _durationTime) End();
    }

    /// <summary>Hides the object.</summary>
    protected void StopParticle() => Root?.SetActive(false);
}
