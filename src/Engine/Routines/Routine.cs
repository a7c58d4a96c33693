using System.Collections;

namespace Engine;

/// <summary>
/// A timed routine: an enumerator stepped by the frame loop. What it yields decides when it resumes:
/// <list type="bullet">
/// <item><c>null</c> (or any unknown object): the next frame, after the frame hooks;</item>
/// <item><see cref="WaitSeconds"/> / <see cref="WaitSecondsRealtime"/>: once that much scaled / real time has passed;</item>
/// <item><see cref="RoutineWait"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>): when it stops waiting;</item>
/// <item><see cref="WaitEndOfFrame"/>: after this frame's late hooks; <see cref="WaitFixedStep"/>: after the next physics step;</item>
/// <item>an <see cref="IEnumerator"/>: runs it as a nested routine (starting at once) and resumes when it ends;</item>
/// <item>a <see cref="Routine"/> or a <see cref="Task"/>: resumes when it has finished.</item>
/// </list>
/// A step that throws ends the routine; the exception is logged with the owner as context (or, for a routine run as a
/// task, travels to the awaiting code).
/// </summary>
public sealed class Routine
{
    private IEnumerator _current;
    private List<IEnumerator>? _stack;

    internal WaitKind Kind;
    internal double Deadline;
    internal int ScheduledFrame;
    internal object? WaitObject;
    internal TaskCompletionSource? Completion;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _current = body;
        IsRunning = true;
    }

    /// <summary>The component that runs the routine, or null for a routine the runtime runs itself.</summary>
    public Component? Owner { get; }

    /// <summary>True until the routine ends, fails or is stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True when the routine ended because a step threw.</summary>
    public bool Faulted { get; private set; }

    internal static Routine Finished(Component? owner)
    {
        var r = new Routine(owner, EmptyEnumerator.Instance);
        r.IsRunning = false;
        return r;
    }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner?.ForgetRoutine(this);
        Completion?.TrySetCanceled();
    }

    /// <summary>Runs steps until the routine yields something that waits, then schedules it.</summary>
    internal void Advance(RoutineScheduler scheduler)
    {
        while (IsRunning)
        {
            bool moved;
            try
            {
                moved = _current.MoveNext();
            }
            catch (Exception ex)
            {
                Fail(ex);
                return;
            }
            if (!IsRunning) return; // stopped from inside the step
            if (!moved)
            {
                if (_stack is { Count: > 0 })
                {
                    _current = _stack[^1];
                    _stack.RemoveAt(_stack.Count - 1);
                    continue;
                }
                Complete();
                return;
            }

            var y = _current.Current;
            WaitObject = null;
            switch (y)
            {
                case null:
                    Schedule(scheduler, WaitKind.NextFrame);
                    return;
                case WaitSeconds ws:
                    Deadline = Time.TimeSinceStartPrecise + Math.Max(0f, ws.Seconds);
                    Schedule(scheduler, WaitKind.ScaledSeconds);
                    return;
                case WaitSecondsRealtime wr:
                    Deadline = Time.RealtimeSinceStartupPrecise + Math.Max(0f, wr.Seconds);
                    Schedule(scheduler, WaitKind.RealSeconds);
                    return;
                case RoutineWait rw:
                    bool keep;
                    try { keep = rw.KeepWaiting; }
                    catch (Exception ex) { Fail(ex); return; }
                    if (!keep) continue;
                    WaitObject = rw;
                    Schedule(scheduler, WaitKind.Custom);
                    return;
                case WaitEndOfFrame:
                    Schedule(scheduler, WaitKind.EndOfFrame);
                    return;
                case WaitFixedStep:
                    Schedule(scheduler, WaitKind.FixedStep);
                    return;
                case IEnumerator nested:
                    (_stack ??= new List<IEnumerator>(2)).Add(_current);
                    _current = nested;
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    WaitObject = other;
                    Schedule(scheduler, WaitKind.Routine);
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    WaitObject = task;
                    Schedule(scheduler, WaitKind.Task);
                    return;
                default:
                    Schedule(scheduler, WaitKind.NextFrame);
                    return;
            }
        }
    }

    /// <summary>True when a routine waiting in the frame phase may resume now.</summary>
    internal bool ReadyInFramePhase()
    {
        switch (Kind)
        {
            case WaitKind.NextFrame: return Time.FrameCount > ScheduledFrame;
            case WaitKind.ScaledSeconds: return Time.FrameCount > ScheduledFrame && Time.TimeSinceStartPrecise >= Deadline;
            case WaitKind.RealSeconds: return Time.FrameCount > ScheduledFrame && Time.RealtimeSinceStartupPrecise >= Deadline;
            case WaitKind.Custom:
                try { return !((RoutineWait)WaitObject!).KeepWaiting; }
                catch (Exception ex) { Fail(ex); return false; }
            case WaitKind.Routine: return !((Routine)WaitObject!).IsRunning;
            case WaitKind.Task: return ((Task)WaitObject!).IsCompleted;
            default: return true;
        }
    }

    private void Schedule(RoutineScheduler scheduler, WaitKind kind)
    {
        Kind = kind;
        ScheduledFrame = Time.FrameCount;
        scheduler.Enqueue(this);
    }

    private void Complete()
    {
        IsRunning = false;
        Owner?.ForgetRoutine(this);
        Completion?.TrySetResult();
    }

    private void Fail(Exception ex)
    {
        IsRunning = false;
        Faulted = true;
        Owner?.ForgetRoutine(this);
        if (Completion is not null) Completion.TrySetException(ex);
        else Log.Exception(ex, Owner);
    }

    private sealed class EmptyEnumerator : IEnumerator
    {
        public static readonly EmptyEnumerator Instance = new();
        public object? Current => null;
        public bool MoveNext() => false;
        public void Reset() { }
    }
}
