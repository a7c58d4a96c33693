namespace Engine;

/// <summary>
/// A tween made of tweens and callbacks placed on one time line: <see cref="Append"/> after the current end,
/// <see cref="Join"/> alongside the last appended one, <see cref="Insert"/> at a time. The sequence drives its
/// children (they leave the engine's own list) and owns them: killing the sequence kills them. A child's endless
/// loops count as one loop. Build the sequence before it first advances; its length follows its children.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _lastAppendStart;
    private float _lastTime;

    private readonly record struct Entry(float Start, Tween Tween);

    /// <summary>Number of children (callbacks included).</summary>
    public int ChildCount => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendStart = Duration;
        return Add(Duration, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last appended child.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds.</summary>
    public Sequence Insert(float time, Tween tween) => Add(time > 0f ? time : 0f, tween);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0f) Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once per pass when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> once per pass when the sequence reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var system = System ?? throw new InvalidOperationException("The sequence is no longer active.");
        var marker = system.Rent<CallbackTween>();
        marker.OnComplete(callback);
        return Add(time > 0f ? time : 0f, marker);
    }

    private Sequence Add(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!IsActive) throw new InvalidOperationException("The sequence is no longer active.");
        if (!tween.IsActive) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (tween.Parent is not null || ReferenceEquals(tween, this)) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.Loops < 0) tween.SetLoops(1, tween.LoopType);
        tween.Parent = this;
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > start) index--;
        _entries.Insert(index, new Entry(start, tween));
        float end = start + tween.FullDuration;
        if (end > Duration) Duration = end;
        return this;
    }

    internal override void ResetAll()
    {
        base.ResetAll();
        SetEase(Ease.Linear);
        _entries.Clear();
        _lastAppendStart = 0f;
        _lastTime = 0f;
    }

    /// <summary>Hands the children back to <paramref name="system"/>'s pools.</summary>
    internal void ReleaseChildren(TweenSystem system)
    {
        for (int i = 0; i < _entries.Count; i++) system.Recycle(_entries[i].Tween);
        _entries.Clear();
    }

    internal void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.Kill();
    }

    protected override void Capture() { }

    private protected override bool DrivesChildren => true;

    private protected override void LoopChanged(int loop, bool backwards)
    {
        if (backwards) return;
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween.ResetProgress();
        _lastTime = 0f;
    }

    protected override void Render(int loop, float eased)
    {
        float time = eased * Duration;
        if (time >= _lastTime)
        {
            for (int i = 0; i < _entries.Count; i++) Drive(_entries[i], time);
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--) Drive(_entries[i], time);
        }
        _lastTime = time;
    }

    private static void Drive(in Entry e, float time)
    {
        if (!e.Tween.IsActive || e.Tween.TargetGone()) return;
        float local = time - e.Start;
        // Children not yet reached and not touched before stay as they are.
        if (local < 0f && e.Tween.Elapsed <= 0f) return;
        e.Tween.GotoCore(local, fire: true);
    }
}

/// <summary>A zero-length child of a sequence whose completion callback is the work.</summary>
internal sealed class CallbackTween : Tween
{
    protected override void Capture() { }

    protected override void Render(int loop, float eased) { }
}
