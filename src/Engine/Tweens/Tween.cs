namespace Engine;

/// <summary>
/// A value animation over time: an optional start delay, then <see cref="Loops"/> loops, each preceded by
/// <see cref="LoopDelay"/> and lasting <see cref="Duration"/>, eased by <see cref="Ease"/>. Tweens are advanced in the
/// frame loop's tween slot by scaled time (or unscaled, see <see cref="SetUnscaledTime"/>); a tween inside a
/// <see cref="Sequence"/> is driven by its sequence instead.
/// </summary>
/// <remarks>
/// <para>Tweens are pooled. Once a tween is killed (by <see cref="Kill"/>, by completing with auto-kill on, or because
/// its <see cref="Target"/> was destroyed) the engine takes it back at the next step and may hand the same object out
/// again: drop references to a tween once it is killed (<see cref="IsActive"/> false).</para>
/// <para>Callbacks run on the main thread inside the tween slot. A callback that throws is logged and kills its
/// tween. Advancing allocates nothing.</para>
/// </remarks>
public abstract class Tween
{
    private float _duration;
    private float _delay;
    private float _loopDelay;
    private int _loops = 1;
    private float _position;
    private int _completedLoops;
    private int _renderedLoop;
    private bool _captured;
    private bool _started;
    private bool _complete;
    private bool _playPending;

    private Action? _onPlay;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    internal TweenSystem? System;

    /// <summary>Length of one loop in seconds (never negative).</summary>
    public float Duration
    {
        get => _duration;
        protected internal set => _duration = value > 0f ? value : 0f;
    }

    /// <summary>Seconds waited once, before the first loop.</summary>
    public float Delay => _delay;

    /// <summary>Seconds waited before every loop (the first included, after <see cref="Delay"/>).</summary>
    public float LoopDelay => _loopDelay;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True when the tween runs on unscaled time (it goes on while the time scale is 0).</summary>
    public bool IsUnscaledTime { get; private set; }

    /// <summary>When true (default) the tween is killed as it completes; otherwise it stays, paused at its end.</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>The object whose destruction silently kills the tween (null: none).</summary>
    public EngineObject? Target { get; private set; }

    /// <summary>An optional id to find and kill tweens by (see <see cref="Tweens.Kill(object, bool)"/>).</summary>
    public object? Id { get; private set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True while the tween advances (not paused, not complete).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True once every loop has run.</summary>
    public bool IsComplete => _complete;

    /// <summary>Loops completed so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds since the tween started, its delay included.</summary>
    public float Elapsed => _position;

    /// <summary>The sequence driving this tween, or null.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Delay, all loops and their delays in seconds (infinity for endless loops).</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + _loops * (_loopDelay + _duration);

    // ---- settings (fluent) ---------------------------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop.</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs <paramref name="loops"/> loops (-1 for ever, 0 counts as 1) of <paramref name="type"/>.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before every loop.</summary>
    public Tween SetLoopDelay(float seconds)
    {
        _loopDelay = seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on unscaled time (true) or scaled game time (false, default).</summary>
    public Tween SetUnscaledTime(bool unscaled = true)
    {
        IsUnscaledTime = unscaled;
        return this;
    }

    public Tween SetAutoKill(bool autoKill)
    {
        AutoKill = autoKill;
        return this;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: once it is destroyed the tween dies without callbacks.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        Target = target;
        return this;
    }

    public Tween SetId(object? id)
    {
        Id = id;
        return this;
    }

    /// <summary>Called when the tween starts or resumes playing (at the next step).</summary>
    public Tween OnPlay(Action? callback) { _onPlay = callback; return this; }

    /// <summary>Called once, when the delay is over and the tween first writes its value.</summary>
    public Tween OnStart(Action? callback) { _onStart = callback; return this; }

    /// <summary>Called after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? callback) { _onUpdate = callback; return this; }

    /// <summary>Called at the end of every loop (the last included).</summary>
    public Tween OnStepComplete(Action? callback) { _onStepComplete = callback; return this; }

    /// <summary>Called once when every loop has run (or on <see cref="Complete"/>).</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    /// <summary>Called when the tween is killed (not when its target's destruction ends it).</summary>
    public Tween OnKill(Action? callback) { _onKill = callback; return this; }

    // ---- control -------------------------------------------------------------------------------------------------

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (!IsActive || IsPlaying || _complete) return;
        IsPlaying = true;
        _playPending = true;
    }

    public void Pause()
    {
        if (IsActive) IsPlaying = false;
    }

    /// <summary>Goes back to the start (the delay waited again unless <paramref name="includeDelay"/> is false) and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        ResetProgress();
        if (!includeDelay) GotoCore(_delay, fire: true);
        else if (_delay <= 0f) GotoCore(0f, fire: true);
        IsPlaying = true;
        _playPending = true;
    }

    /// <summary>Jumps to the end: the final value is written and the completion callbacks run (endless loops: the end of the current loop).</summary>
    public void Complete()
    {
        if (!IsActive || _complete) return;
        if (_loops < 0)
        {
            Render(_renderedLoop, EndEased(_renderedLoop));
            FinishCompletion();
            return;
        }
        GotoCore(FullDuration, fire: true);
        CheckAutoKill();
    }

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end (callbacks included).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Invoke(_onKill);
    }

    /// <summary>Moves to <paramref name="seconds"/> since the start (delay included), writing the value there; playing is unchanged.</summary>
    public void Goto(float seconds)
    {
        if (!IsActive) return;
        if (seconds < _position) ResetProgress();
        GotoCore(seconds, fire: true);
        CheckAutoKill();
    }

    // ---- engine side ---------------------------------------------------------------------------------------------

    /// <summary>Puts every setting and state back to new, before the pool hands the tween out.</summary>
    internal virtual void ResetAll()
    {
        _duration = 0f;
        _delay = 0f;
        _loopDelay = 0f;
        _loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        IsUnscaledTime = false;
        AutoKill = true;
        Target = null;
        Id = null;
        Parent = null;
        _onPlay = _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
        _captured = false;
        ResetProgress();
        IsActive = true;
        IsPlaying = true;
        _playPending = true;
    }

    /// <summary>
    /// Lets go of what the tween points at (its target, id and callbacks) as it goes back to the pool, so a pooled
    /// tween keeps nothing of the scene it animated alive; its state stays as it ended.
    /// </summary>
    internal virtual void DropReferences()
    {
        Target = null;
        Id = null;
        _onPlay = _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    /// <summary>Back to time 0 without forgetting the captured start value.</summary>
    internal void ResetProgress()
    {
        _position = 0f;
        _completedLoops = 0;
        _renderedLoop = 0;
        _started = false;
        _complete = false;
    }

    /// <summary>One frame: <paramref name="dt"/> seconds of the tween's own clock.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || !IsPlaying) return;
        if (TargetGone()) return;
        if (_playPending)
        {
            _playPending = false;
            Invoke(_onPlay);
            if (!IsActive || !IsPlaying) return;
        }
        GotoCore(_position + dt, fire: true);
        CheckAutoKill();
    }

    /// <summary>When the target has been destroyed, ends the tween without callbacks and answers true.</summary>
    internal bool TargetGone()
    {
        if (Target is null || EngineObject.Exists(Target)) return false;
        IsActive = false;
        IsPlaying = false;
        return true;
    }

    /// <summary>
    /// Writes the state at <paramref name="position"/> seconds since the start. Before the delay is over nothing is
    /// written. Callbacks fire only when <paramref name="fire"/> and moving forwards.
    /// </summary>
    internal void GotoCore(float position, bool fire)
    {
        float full = FullDuration;
        if (position > full) position = full;
        bool forward = position >= _position;
        _position = position;
        if (position < _delay)
        {
            if (!forward)
            {
                _completedLoops = 0;
                _complete = false;
                _renderedLoop = 0;
            }
            return;
        }
        if (!_captured)
        {
            _captured = true;
            Capture();
        }
        bool firstWrite = !_started;
        _started = true;

        float p = position - _delay;
        float cycle = _loopDelay + _duration;
        bool atEnd = position >= full;
        int loop;
        float t;
        if (atEnd)
        {
            loop = _loops - 1;
            t = 1f;
        }
        else if (cycle <= 0f)
        {
            loop = 0;
            t = 1f;
        }
        else
        {
            loop = (int)(p / cycle);
            if (_loops >= 0 && loop >= _loops) loop = _loops - 1;
            float inLoop = p - loop * cycle - _loopDelay;
            t = _duration > 0f ? MathEx.Clamp01(inLoop / _duration) : 1f;
        }
        int completed = atEnd ? _loops : loop;

        if (loop != _renderedLoop)
        {
            if (loop > _renderedLoop && DrivesChildren) Render(_renderedLoop, EndEased(_renderedLoop));
            if (DrivesChildren) LoopChanged(loop, IsBackwards(loop));
            _renderedLoop = loop;
        }
        float shaped = IsBackwards(loop) ? 1f - t : t;
        Render(loop, Easing.Evaluate(Ease, shaped));

        if (firstWrite && fire && forward) Invoke(_onStart);
        if (forward && fire)
        {
            while (_completedLoops < completed && IsActive)
            {
                _completedLoops++;
                Invoke(_onStepComplete);
            }
        }
        _completedLoops = completed;
        if (fire && IsActive) Invoke(_onUpdate);
        if (atEnd && !_complete && IsActive)
        {
            if (fire && forward) FinishCompletion();
            else _complete = true;
        }
        else if (!atEnd) _complete = false;
    }

    private void FinishCompletion()
    {
        _complete = true;
        if (Parent is null) IsPlaying = false;
        Invoke(_onComplete);
    }

    private void CheckAutoKill()
    {
        if (_complete && IsActive && AutoKill && Parent is null)
        {
            IsActive = false;
            IsPlaying = false;
            Invoke(_onKill);
        }
    }

    private bool IsBackwards(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private float EndEased(int loop) => Easing.Evaluate(Ease, IsBackwards(loop) ? 0f : 1f);

    /// <summary>Reads the start value (once, when the tween first writes).</summary>
    protected abstract void Capture();

    /// <summary>Writes the value of loop <paramref name="loop"/> at eased progress <paramref name="eased"/>.</summary>
    protected abstract void Render(int loop, float eased);

    /// <summary>True for tweens that drive others (sequences): they hear of loop changes.</summary>
    private protected virtual bool DrivesChildren => false;

    /// <summary>A new loop begins; <paramref name="backwards"/> for the reversed loops of a yoyo.</summary>
    private protected virtual void LoopChanged(int loop, bool backwards) { }

    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            Log.Exception(ex);
            IsActive = false;
            IsPlaying = false;
        }
    }
}
