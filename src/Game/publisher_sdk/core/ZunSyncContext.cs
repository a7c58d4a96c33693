using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's main-thread queue, on the SDK host object: actions posted from any thread run in the host's next frame
/// step, in posting order, then the every-frame actions, then the interval actions.
/// </summary>
/// <remarks>
/// No lock is held while an action runs: the drain takes the posted actions out under the lock and runs them outside
/// it, so a thread posting during a long action never waits for it, and an action may wait for a worker that posts.
/// The drain takes again until nothing is left, so an action posted by an action runs in the same step. An action
/// that throws ends the step there: the error goes to the engine log, the actions behind it run first in the next
/// step, and the every-frame and interval actions are skipped for this frame. An empty action is skipped.
/// </remarks>
public sealed class ZunSyncContext : Component
{
    private static readonly Lock QueueGate = new();
    private static Queue<Posted> runInUpdate = new();
    // Taken out of runInUpdate and not run yet; only the main thread touches it.
    private static Queue<Posted> draining = new();
    private static readonly List<Action> alwaysRunInUpdate = [];
    private static readonly List<TimerAction> timerActions = [];
    private static readonly List<Action> alwaysBuffer = [];
    private static readonly List<TimerAction> timerBuffer = [];

    private float timer;

    static ZunSyncContext() => StaticServices.Register(Clear);

    /// <summary>Frame time accumulated since this component was created.</summary>
    public float Timer => timer;

    /// <summary>Queues <paramref name="action"/> for the main thread (any thread; returns at once).</summary>
    public static void RunOnOrvanThread(Action? action)
    {
        lock (QueueGate) runInUpdate.Enqueue(new Posted(action, null, WithState: false));
    }

    /// <summary>
    /// Queues <paramref name="action"/> with <paramref name="state"/> for the main thread (any thread; returns at
    /// once), in order with the other posts: a kept action with its state, where a closure would be made at each post.
    /// </summary>
    public static void RunOnOrvanThread(Action<object?>? action, object? state)
    {
        lock (QueueGate) runInUpdate.Enqueue(new Posted(action, state, WithState: true));
    }

    /// <summary>Adds an action run in every frame step from now on (any thread).</summary>
    public static void AddAlwaysRunInUpdateMethod(Action action)
    {
        lock (alwaysRunInUpdate) alwaysRunInUpdate.Add(action);
    }

    /// <summary>Adds an interval action (any thread); it first runs in the first step whose clock is above 0.</summary>
    public static void AddTimerAction(float interval, Action action)
    {
        lock (timerActions) timerActions.Add(new TimerAction { Interval = interval, LastInvokedTime = -interval, InvokeAction = action });
    }

    /// <summary>How many posted actions wait (tests and the benchmark).</summary>
    public static int PendingCount
    {
        get
        {
            lock (QueueGate) return runInUpdate.Count + draining.Count;
        }
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>The application quits: the SDK disconnects (its lobby channel and auth socket close).</summary>
    public override void OnApplicationQuit() => ZunSDK.DisconnectSdk();

    /// <summary>One frame step of <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        timer += deltaTime;
        try
        {
            Drain();
            RunAlways();
            RunTimers();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>Runs every queued action; one that throws leaves the rest queued ahead of later posts.</summary>
    private static void Drain()
    {
        while (true)
        {
            if (draining.Count == 0)
            {
                lock (QueueGate)
                {
                    if (runInUpdate.Count == 0) return;
                    (runInUpdate, draining) = (draining, runInUpdate);
                }
            }
            var posted = draining.Dequeue();
            if (posted.WithState) ((Action<object?>?)posted.Action)?.Invoke(posted.State);
            else ((Action?)posted.Action)?.Invoke();
        }
    }

    private static void RunAlways()
    {
        alwaysBuffer.Clear();
        lock (alwaysRunInUpdate) alwaysBuffer.AddRange(alwaysRunInUpdate);
        foreach (var action in alwaysBuffer) action?.Invoke();
    }

    private void RunTimers()
    {
        timerBuffer.Clear();
        lock (timerActions) timerBuffer.AddRange(timerActions);
        foreach (var t in timerBuffer)
        {
            if (timer > t.Interval + t.LastInvokedTime)
            {
                t.LastInvokedTime = timer;
                t.InvokeAction?.Invoke();
            }
        }
    }

    /// <summary>A posted action: an <see cref="Action"/>, or (<paramref name="WithState"/>) an action of one argument with its state.</summary>
    private readonly record struct Posted(Delegate? Action, object? State, bool WithState);

    private static void Clear()
    {
        lock (QueueGate)
        {
            runInUpdate.Clear();
            draining.Clear();
        }
        lock (alwaysRunInUpdate) alwaysRunInUpdate.Clear();
        lock (timerActions) timerActions.Clear();
    }
}
