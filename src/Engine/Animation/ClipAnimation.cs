namespace Engine;

/// <summary>How <see cref="ClipAnimation.PlayQueued"/> starts its clone.</summary>
public enum QueueMode
{
    /// <summary>When every other playing clip has finished.</summary>
    CompleteOthers,

    /// <summary>At once, stopping the others.</summary>
    PlayNow,
}

/// <summary>
/// Plays named clips on its object: an ordered list of clip states, a default clip, play by name, cross-fades,
/// queued plays, stop, rewind and sampling. Playing states advance once per frame in the frame loop's animation slot
/// by the scaled frame time (or unscaled with <see cref="UseUnscaledTime"/>); the frame in which a clip starts
/// counts. Their poses are blended by weight and written there; then the events the frame passed go, in order, to
/// the <see cref="ClipEventRouter"/> on the same object.
/// </summary>
/// <remarks>
/// A clip can only be played while the component is active and enabled. Disabling the component (or deactivating its
/// object) stops every clip and rewinds it; with <see cref="PlayAutomatically"/> the default clip starts again on
/// the next enable. Use from the main thread.
/// </remarks>
public sealed class ClipAnimation : Component, IComponentCopy, IFrameStepped
{
    /// <summary>The suffix of the states <see cref="PlayQueued"/> makes.</summary>
    public const string QueuedCloneSuffix = " - Queued Clone";

    private readonly List<AnimationState> _states = new();
    private readonly List<AnimationEvent> _pending = new();
    private readonly PoseMixer _mixer = new();
    private AnimationClip? _clip;
    private HashSet<string>? _reportedEvents;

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

    /// <summary>When true, clips advance by unscaled time (they run on while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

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
    /// state of the same name is replaced in its place.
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
    /// Plays the clip named <paramref name="name"/> at full weight and stops the others. A clip that already plays
    /// goes on from its time; otherwise it starts at 0 (at its end for a negative speed) and its first pose is written
    /// at once. False (with a warning for an unknown name) when it cannot play.
    /// </summary>
    public bool Play(string name)
    {
        var state = Playable(name);
        if (state is null) return false;
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var other = _states[i];
            if (!ReferenceEquals(other, state) && (other.Enabled || other.Queued)) StopState(other);
        }
        Start(state);
        state.SetWeightRaw(1f);
        state.FadeSpeed = 0f;
        state.Clip.Sample(Transform, state.SampleTime);
        return true;
    }

    /// <summary>
    /// Fades the clip named <paramref name="name"/> in over <paramref name="fadeLength"/> seconds while every other
    /// playing clip fades out (and stops once out). A clip that was not playing starts at 0 with weight 0.
    /// </summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!(fadeLength > 0f)) return Play(name);
        var state = Playable(name);
        if (state is null) return false;
        if (!state.Enabled) state.SetWeightRaw(0f);
        Start(state);
        FadeTo(state, 1f, fadeLength, stop: false);
        for (int i = 0; i < _states.Count; i++)
        {
            var other = _states[i];
            if (ReferenceEquals(other, state)) continue;
            if (other.Queued) StopState(other);
            else if (other.Enabled) FadeTo(other, 0f, fadeLength, stop: true);
        }
        return true;
    }

    /// <summary>
    /// Plays a copy of the clip named <paramref name="name"/> as a new state "<paramref name="name"/> - Queued Clone",
    /// after the clips playing now have finished (or at once with <see cref="QueueMode.PlayNow"/>). The copy is removed
    /// when it stops. Null when the clip cannot play.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        var source = Playable(name);
        if (source is null) return null;
        var clone = new AnimationState(name + QueuedCloneSuffix, source.Clip) { IsQueuedClone = true, WrapMode = source.WrapMode, Speed = source.Speed };
        _states.Add(clone);
        bool othersPlaying = IsPlaying;
        if (mode == QueueMode.PlayNow || !othersPlaying)
        {
            if (mode == QueueMode.PlayNow)
            {
                for (int i = _states.Count - 1; i >= 0; i--)
                    if (!ReferenceEquals(_states[i], clone) && (_states[i].Enabled || _states[i].Queued)) StopState(_states[i]);
            }
            Start(clone);
            clone.Clip.Sample(Transform, clone.SampleTime);
        }
        else
        {
            clone.Queued = true;
        }
        return clone;
    }

    /// <summary>
    /// Fades in a copy of the clip named <paramref name="name"/> (the state <see cref="PlayQueued"/> would make) over
    /// <paramref name="fadeLength"/> seconds: at once with <see cref="QueueMode.PlayNow"/>, while every playing clip,
    /// the clip's own state included, fades out and stops; so a clip that already plays starts again without a jump.
    /// With <see cref="QueueMode.CompleteOthers"/> and clips playing the copy waits for them and then starts at full
    /// weight, there being nothing left to fade from. A fade of 0 or less is <see cref="PlayQueued"/>. Null when the
    /// clip cannot play.
    /// </summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (!(fadeLength > 0f) || (mode == QueueMode.CompleteOthers && IsPlaying)) return PlayQueued(name, mode);
        var source = Playable(name);
        if (source is null) return null;
        var clone = new AnimationState(name + QueuedCloneSuffix, source.Clip) { IsQueuedClone = true, WrapMode = source.WrapMode, Speed = source.Speed };
        for (int i = _states.Count - 1; i >= 0; i--)
        {
            var other = _states[i];
            if (other.Queued) StopState(other);
            else if (other.Enabled) FadeTo(other, 0f, fadeLength, stop: true);
        }
        _states.Add(clone);
        clone.SetWeightRaw(0f);
        Start(clone);
        FadeTo(clone, 1f, fadeLength, stop: false);
        return clone;
    }

    /// <summary>Stops every clip and rewinds it.</summary>
    public void Stop()
    {
        for (int i = _states.Count - 1; i >= 0; i--) StopState(_states[i]);
    }

    /// <summary>Stops and rewinds the clip named <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        var state = FindState(name);
        if (state is not null) StopState(state);
    }

    /// <summary>Sets every state's time back to its start, playing or not.</summary>
    public void Rewind()
    {
        for (int i = 0; i < _states.Count; i++) Rewind(_states[i]);
    }

    /// <summary>Sets the time of the clip named <paramref name="name"/> back to its start.</summary>
    public void Rewind(string name)
    {
        var state = FindState(name);
        if (state is not null) Rewind(state);
    }

    /// <summary>Writes the current pose of every playing clip now (blended by weight); no time passes, no events fire.</summary>
    public void Sample()
    {
        _mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.IsPlaying) _mixer.Accumulate(Transform, s.Binding, s.Clip, s.SampleTime, s.Weight);
        }
        _mixer.Apply();
    }

    /// <summary>Copies the clip list (clips are shared), the default clip and the settings; states start stopped.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var c = (ClipAnimation)copy;
        c.PlayAutomatically = PlayAutomatically;
        c.UseUnscaledTime = UseUnscaledTime;
        foreach (var s in _states)
        {
            if (s.IsQueuedClone) continue;
            var n = c.AddClip(s.Clip, s.Name);
            n.Speed = s.Speed;
            n.WrapMode = s.WrapMode;
        }
        c._clip = _clip;
    }

    /// <summary>Resolves every curve's target again (after the animated hierarchy changed).</summary>
    public void Rebind() => _mixer.Reset();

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

    /// <summary>One frame: advances playing clips by <paramref name="dt"/> seconds, writes the blended pose, fires events.</summary>
    void IFrameStepped.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        bool anyEnded = false;
        _mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.IsPlaying) continue;
            float before = s.Time;
            float after = before + dt * s.Speed;
            s.SetTimeRaw(after);
            if (!s.Seeked || s.FreshStart)
                ClipEventScan.Collect(s.Clip, s.WrapMode, before, after, s.FreshStart, _pending);
            s.FreshStart = false;
            s.Seeked = false;
            if (s.FadeSpeed > 0f)
            {
                float w = MathEx.MoveTowards(s.Weight, s.FadeTarget, s.FadeSpeed * dt);
                if (MathF.Abs(w - s.FadeTarget) < 1e-4f)
                {
                    w = s.FadeTarget;
                    s.FadeSpeed = 0f;
                    if (s.StopWhenFaded && w <= 0f) anyEnded = true;
                }
                s.SetWeightRaw(w);
            }
            if (s.WrapMode == AnimationWrapMode.Once && (s.Speed >= 0f ? after >= s.Length : after <= 0f)) anyEnded = true;
            _mixer.Accumulate(Transform, s.Binding, s.Clip, s.SampleTime, s.Weight);
        }
        _mixer.Apply();

        if (anyEnded)
        {
            for (int i = _states.Count - 1; i >= 0; i--)
            {
                var s = _states[i];
                if (!s.IsPlaying) continue;
                bool faded = s.StopWhenFaded && s.FadeSpeed == 0f && s.Weight <= 0f;
                bool over = s.WrapMode == AnimationWrapMode.Once && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0f);
                if (faded || over) StopState(s);
            }
            if (!IsPlaying) StartFirstQueued();
        }
        DispatchPending();
    }

    private void DispatchPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (IsDestroyed) break;
            ClipEventRouter.Deliver(SceneObject, _pending[i], ref _reportedEvents);
        }
        _pending.Clear();
    }

    private void StartFirstQueued()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Queued) continue;
            s.Queued = false;
            Start(s);
            s.SetWeightRaw(1f);
            s.Clip.Sample(Transform, s.SampleTime);
            return;
        }
    }

    private AnimationState? Playable(string name)
    {
        var state = FindState(name);
        if (state is null)
        {
            Log.Warning($"'{Name}' has no clip named '{name}' to play.", this);
            return null;
        }
        return IsActiveAndEnabled ? state : null;
    }

    private static void Start(AnimationState state)
    {
        if (state.Enabled) return;
        state.SetTimeRaw(state.Speed < 0f ? state.Length : 0f);
        state.StopWhenFaded = false;
        state.Enabled = true;
        state.Seeked = false;
    }

    private static void FadeTo(AnimationState s, float target, float seconds, bool stop)
    {
        s.FadeTarget = target;
        s.FadeSpeed = 1f / seconds;
        s.StopWhenFaded = stop;
    }

    private static void Rewind(AnimationState s)
    {
        s.SetTimeRaw(s.Speed < 0f ? s.Length : 0f);
        s.Seeked = true;
    }

    private void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Queued = false;
        s.SetTimeRaw(0f);
        s.FadeSpeed = 0f;
        s.StopWhenFaded = false;
        s.SetWeightRaw(1f);
        if (s.IsQueuedClone) _states.Remove(s);
    }

    private AnimationState? FindState(string? name)
    {
        if (name is null) return null;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }
}
