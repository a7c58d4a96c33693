namespace Engine;

/// <summary>
/// Holds waiting routines per phase. Each phase list is double-buffered: a phase takes the current list, and
/// routines that go on waiting (or yield again) go to the fresh one, so nothing is copied or allocated per frame.
/// </summary>
internal sealed class RoutineScheduler
{
    private List<Routine> _frame = new();
    private List<Routine> _frameSpare = new();
    private List<Routine> _fixed = new();
    private List<Routine> _fixedSpare = new();
    private List<Routine> _end = new();
    private List<Routine> _endSpare = new();

    /// <summary>Routines waiting in any phase (stopped ones included until their phase drops them).</summary>
    public int WaitingCount => _frame.Count + _fixed.Count + _end.Count;

    public void Start(Routine r) => r.Advance(this);

    public void Enqueue(Routine r)
    {
        switch (r.Kind)
        {
            case WaitKind.EndOfFrame: _end.Add(r); break;
            case WaitKind.FixedStep: _fixed.Add(r); break;
            default: _frame.Add(r); break;
        }
    }

    /// <summary>Frame phase: resumes routines whose wait is over.</summary>
    public void RunFrame()
    {
        var list = _frame;
        _frame = _frameSpare;
        _frameSpare = list;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            if (r.ReadyInFramePhase()) r.Advance(this);
            else if (r.IsRunning) _frame.Add(r);
        }
        list.Clear();
    }

    /// <summary>After the physics step of a fixed step.</summary>
    public void RunFixed() => RunAll(ref _fixed, ref _fixedSpare);

    /// <summary>After the late-frame hooks.</summary>
    public void RunEndOfFrame() => RunAll(ref _end, ref _endSpare);

    private void RunAll(ref List<Routine> current, ref List<Routine> spare)
    {
        var list = current;
        current = spare;
        spare = list;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsRunning) r.Advance(this);
        }
        list.Clear();
    }

    public void Clear()
    {
        _frame.Clear(); _frameSpare.Clear(); _fixed.Clear(); _fixedSpare.Clear(); _end.Clear(); _endSpare.Clear();
    }
}
