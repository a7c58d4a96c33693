using System.Collections;
using Engine;

namespace Game.Core;

/// <summary>
/// Joins several pieces of asynchronous work: each piece takes a completion callback (raising the goal),
/// each completion raises the done count, and when done reaches the goal the waiter's callbacks run.
/// Main thread only.
/// </summary>
public class WorkWaiter : IEnumerator, IDisposable
{
    public const string OvershootMessage = "counter is greater then goalCounter";

    private readonly List<Action> counterFiredCallback = new();
    protected int counter;
    protected int goalCounter;
    protected Exception? lastException;

    public static WorkWaiter Create(bool inHasWaitOnInit, bool autoCallback = false)
    {
        _ = autoCallback;
        var waiter = new WorkWaiter();
        waiter.Reset();
        waiter.goalCounter = inHasWaitOnInit ? 1 : 0;
        return waiter;
    }

    public int Counter => counter;

    public int GoalCounter => goalCounter;

    public int CounterGap => goalCounter - counter;

    public bool HasError => lastException != null;

    public Action Acquire()
    {
        goalCounter++;
        return onFired;
    }

    public Action<T> Acquire<T>(Action<T>? onNext)
    {
        goalCounter++;
        return value =>
        {
            onNext?.Invoke(value);
            onFired();
        };
    }

    public Action<Exception?> AcqWithException()
    {
        goalCounter++;
        return onFiredWithException;
    }

    public void Fire() => onFired();

    /// <summary>Counts completions until the done count reaches the goal.</summary>
    public void FireAll()
    {
        while (counter < goalCounter) onFired();
    }

    public void FireException(Exception e) => lastException = e;

    public void IncreaseGoal(int inc) => goalCounter += inc;

    public WorkWaiter Increase()
    {
        goalCounter++;
        return this;
    }

    public WorkWaiter SetGoalCounter(int n)
    {
        goalCounter = n;
        return this;
    }

    public Exception? FetchErrorAndReset()
    {
        var error = lastException;
        Reset();
        return error;
    }

    /// <summary>Registers <paramref name="cb"/> once (an equal callback is removed first).</summary>
    public WorkWaiter AddCounterCallback(Action cb)
    {
        counterFiredCallback.Remove(cb);
        counterFiredCallback.Add(cb);
        return this;
    }

    /// <summary>Removes <paramref name="cbOrNullForAll"/>, or every callback when none is given.</summary>
    public WorkWaiter RemoveCounterCallback(Action? cbOrNullForAll)
    {
        if (cbOrNullForAll == null) counterFiredCallback.Clear();
        else counterFiredCallback.Remove(cbOrNullForAll);
        return this;
    }

    public void Reset() => resetImpl();

    protected void resetImpl()
    {
        counterFiredCallback.Clear();
        counter = 0;
        goalCounter = 0;
        lastException = null;
    }

    public virtual void Dispose()
    {
        counterFiredCallback.Clear();
        lastException = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>True while there is no error and fewer completions than awaited.</summary>
    public virtual bool MoveNext() => lastException == null && counter < goalCounter;

    public object? Current => null;

    /// <summary>Rewinding the enumerator does nothing; <see cref="Reset"/> clears the waiter.</summary>
    void IEnumerator.Reset()
    {
    }

    /// <summary>True in the base; a derived waiter may hold the wait open longer.</summary>
    protected virtual bool timerExpired() => true;

    private bool IsOver => lastException != null || (counter >= goalCounter && timerExpired());

    /// <summary>A routine that ends once the waiting is over (error, or goal reached).</summary>
    public IEnumerator Wait()
    {
        while (!IsOver) yield return null;
    }

    /// <summary>Runs <paramref name="onNext"/> once the waiting is over (at once when it already is); callers test <see cref="HasError"/>.</summary>
    public void WaitAsync(Action? onNext)
    {
        if (counter >= goalCounter && timerExpired())
        {
            onNext?.Invoke();
            return;
        }
        WaitThen(onNext).Forget();
    }

    private async Task WaitThen(Action? onNext)
    {
        await Tasks.FromRoutine(Wait());
        onNext?.Invoke();
    }

    protected void onFired()
    {
        counter++;
        if (counter < goalCounter) return;
        if (counter > goalCounter) Log.Error(OvershootMessage);
        RunCallbacks();
    }

    protected void onFiredWithException(Exception? ex)
    {
        if (ex != null)
        {
            lastException = ex;
            return;
        }
        counter++;
        if (counter >= goalCounter) RunCallbacks();
    }

    /// <summary>Calls the callbacks in order, as a multicast call does (a throw goes to the completing caller).</summary>
    private void RunCallbacks()
    {
        if (counterFiredCallback.Count == 0) return;
        foreach (var callback in counterFiredCallback.ToArray()) callback();
    }
}

/// <summary>A small holder of a waiter.</summary>
public class WaitTaskBase
{
    public WorkWaiter? Waiter { get; set; }
}
