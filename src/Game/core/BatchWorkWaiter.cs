namespace Game.Core;

/// <summary>A waiter with a list of start actions launched together on the first query.</summary>
public class BatchWorkWaiter : WorkWaiter
{
    public readonly List<Action<WorkWaiter>> TaskList = new();
    private bool _taskLaunched;

    public BatchWorkWaiter AddAction(Action<WorkWaiter> t)
    {
        goalCounter++;
        TaskList.Add(t);
        return this;
    }

    /// <summary>Launches the actions on the first query (which reports false for a batch with actions); later queries report completion.</summary>
    public bool WasDone
    {
        get
        {
            if (_taskLaunched) return counter >= goalCounter;
            foreach (var task in TaskList.ToArray())
            {
                task(this);
                onFired();
            }
            _taskLaunched = true;
            return TaskList.Count == 0 && counter >= goalCounter;
        }
    }

    public override void Dispose()
    {
        TaskList.Clear();
        base.Dispose();
    }
}
