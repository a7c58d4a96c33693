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
    // The runtime's queues: a post from a worker thread goes to the runtime current when it posts.
    private sealed class State
    {
        public readonly Lock QueueGate = new();
        public Queue<Posted> RunInUpdate = new();
        // Taken out of RunInUpdate and not run yet; only the main thread touches it.
        public Queue<Posted> Draining = new();
        public readonly List<Action> AlwaysRunInUpdate = [];
        public readonly List<TimerAction> TimerActions = [];
        // Main-thread copies of the lists for one step, filled again at each step.
        public readonly List<Action> AlwaysBuffer = [];
        public readonly List<TimerAction> TimerBuffer = [];
    }

    private static State S => RuntimeServices.Of<State>();

    private float timer;

    /// <summary>Frame time accumulated since this component was created.</summary>
    public float Timer => timer;

    /// <summary>Queues <paramref name="action"/> for the main thread (any thread; returns at once).</summary>
    public static void RunOnOrvanThread(Action? action)
    {
        var s = S;
        lock (s.QueueGate) s.RunInUpdate.Enqueue(new Posted(action, null, WithState: false));
    }

    /// <summary>
    /// Queues <paramref name="action"/> with <paramref name="state"/> for the main thread (any thread; returns at
    /// once), in order with the other posts: a kept action with its state, where a closure would be made at each post.
    /// </summary>
    public static void RunOnOrvanThread(Action<object?>? action, object? state)
    {
        var s = S;
        lock (s.QueueGate) s.RunInUpdate.Enqueue(new Posted(action, state, WithState: true));
    }

    /// <summary>Adds an action run in every frame step from now on (any thread).</summary>
    public static void AddAlwaysRunInUpdateMethod(Action action)
    {
        var s = S;
        lock (s.AlwaysRunInUpdate) s.AlwaysRunInUpdate.Add(action);
    }

    /// <summary>Adds an interval action (any thread); it first runs in the first step whose clock is above 0.</summary>
    public static void AddTimerAction(float interval, Action action)
    {
        var s = S;
        lock (s.TimerActions) s.TimerActions.Add(new TimerAction { Interval = interval, LastInvokedTime = -interval, InvokeAction = action });
    }

    /// <summary>How many posted actions wait (tests and the benchmark).</summary>
    public static int PendingCount
    {
        get
        {
            var s = S;
            lock (s.QueueGate) return s.RunInUpdate.Count + s.Draining.Count;
        }
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>The application quits: the SDK disconnects (its lobby channel and auth socket close).</summary>
    public override void OnApplicationQuit() => ZunSDK.DisconnectSdk();

    /// <summary>One frame step of <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        timer += deltaTime;
        var s = S;
        try
        {
            Drain(s);
            RunAlways(s);
            RunTimers(s);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>Runs every queued action; one that throws leaves the rest queued ahead of later posts.</summary>
    private static void Drain(State s)
    {
        while (true)
        {
            if (s.Draining.Count == 0)
            {
                lock (s.QueueGate)
                {
                    if (s.RunInUpdate.Count == 0) return;
                    (s.RunInUpdate, s.Draining) = (s.Draining, s.RunInUpdate);
                }
            }
            var posted = s.Draining.Dequeue();
            if (posted.WithState) ((Action<object?>?)posted.Action)?.Invoke(posted.State);
            else ((Action?)posted.Action)?.Invoke();
        }
    }

    private static void RunAlways(State s)
    {
        var buffer = s.AlwaysBuffer;
        buffer.Clear();
        lock (s.AlwaysRunInUpdate) buffer.AddRange(s.AlwaysRunInUpdate);
        foreach (var action in buffer) action?.Invoke();
    }

    private void RunTimers(State s)
    {
        var buffer = s.TimerBuffer;
        buffer.Clear();
        lock (s.TimerActions) buffer.AddRange(s.TimerActions);
        foreach (var t in buffer)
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
}
