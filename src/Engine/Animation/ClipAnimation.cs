namespace Engine;

/// <summary>
/// Plays named clips on its object: an ordered list of clip states, a default clip, play by name, stop, and whether
/// anything plays. One clip plays at a time (playing one stops the others). Playing clips advance in the frame loop's
/// animation phase by the scaled frame time (the frame in which a clip starts counts), and their poses are written
/// there.
/// </summary>
/// <remarks>
/// A clip can only be played while the component is active and enabled. Disabling the component (or deactivating its
/// object) stops every clip and rewinds it; with <see cref="PlayAutomatically"/> the default clip starts again on
/// the next enable.
/// </remarks>
public sealed class ClipAnimation : Component
{
    private readonly List<AnimationState> _states = new();
    private AnimationClip? _clip;

    /// <summary>The default clip, played by <see cref="Play()"/>. Setting a clip that has no state adds one.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && FindState(value.Name) is null) AddClip(value);
        }
    }

    /// <summary>When true (default), the default clip starts whenever the component becomes active and enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clip states in the order they were added.</summary>
    public IReadOnlyList<AnimationState> States => _states;

    public int StateCount => _states.Count;

    /// <summary>The state named <paramref name="name"/> (ordinal), or null.</summary>
    public AnimationState? this[string name] => FindState(name);

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++)
                if (_states[i].IsPlaying) return true;
            return false;
        }
    }

    /// <summary>True while the clip named <paramref name="name"/> plays.</summary>
    public bool IsPlayingClip(string name) => FindState(name)?.IsPlaying == true;

    /// <summary>
    /// Adds <paramref name="clip"/> under <paramref name="name"/> (default: the clip's name) at the end of the list. A
    /// state of the same name is replaced in its place (stopped first).
    /// </summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new AnimationState(name, clip);
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
            {
                _states[i] = state;
                return state;
            }
        }
        _states.Add(state);
        return state;
    }

    /// <summary>Removes the state named <paramref name="name"/>; false when there is none.</summary>
    public bool RemoveClip(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name != name) continue;
            _states.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>The clip of the state named <paramref name="name"/>, or null.</summary>
    public AnimationClip? GetClip(string name) => FindState(name)?.Clip;

    /// <summary>Plays the default clip; false when there is none or the component is not active and enabled.</summary>
    public bool Play()
    {
        if (_clip is null) return false;
        return Play(_clip.Name);
    }

    /// <summary>
    /// Plays the clip named <paramref name="name"/> and stops the others. A clip that already plays goes on from its
    /// time; otherwise it starts at 0 and its first pose is written at once. False (with a warning for an unknown
    /// name) when it cannot play.
    /// </summary>
    public bool Play(string name)
    {
        var state = FindState(name);
        if (state is null)
        {
            Log.Warning($"'{Name}' has no clip named '{name}' to play.", this);
            return false;
        }
        if (!IsActiveAndEnabled) return false;
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (!ReferenceEquals(other, state) && other.IsPlaying) StopState(other);
        }
        if (!state.IsPlaying)
        {
            state.Time = state.Speed < 0f ? state.Length : 0f;
            state.IsPlaying = true;
        }
        state.Clip.Sample(Transform, state.SampleTime);
        return true;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    /// <summary>Stops and rewinds the clip named <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        var state = FindState(name);
        if (state is not null) StopState(state);
    }

    /// <summary>Writes the current pose of every playing clip.</summary>
    public void Sample()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying) s.Clip.Sample(Transform, s.SampleTime);
        }
    }

    public override void OnEnable()
    {
        EngineRuntime.Current.ClipAnimations.Add(this);
        if (PlayAutomatically && _clip is not null) Play();
    }

    public override void OnDisable()
    {
        Stop();
        EngineRuntime.Current.ClipAnimations.Remove(this);
    }

    /// <summary>Advances playing clips by <paramref name="dt"/> scaled seconds and writes their poses.</summary>
    internal void Advance(float dt)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            s.Time += dt * s.Speed;
            bool ended = s.WrapMode == AnimationWrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f);
            s.Clip.Sample(Transform, s.SampleTime);
            if (ended) StopState(s);
        }
    }

    private static void StopState(AnimationState s)
    {
        s.IsPlaying = false;
        s.Time = 0f;
    }

    private AnimationState? FindState(string? name)
    {
        if (name is null) return null;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }
}
