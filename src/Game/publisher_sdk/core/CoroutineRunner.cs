using System.Collections;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's timed routines, run on the SDK host object, and a queue of callbacks posted from any thread that its own
/// routine runs one per frame step, outside the lock. A callback that throws is logged and the next ones still run.
/// (The engine's interface event system always exists, so none is made here.)
/// </summary>
public sealed class CoroutineRunner : Component
{
    private readonly Queue<Action?> callbacks = new();
    private readonly Lock syncToken = new();
    private bool isRunning = true;

    /// <summary>Starts <paramref name="routine"/> on the host object and returns its handle.</summary>
    public Routine Run(IEnumerator routine) => StartRoutine(routine);

    /// <summary>Stops a routine started with <see cref="Run(IEnumerator)"/>.</summary>
    public void Stop(Routine? handle) => StopRoutine(handle);

    /// <summary>Queues <paramref name="callback"/> for the callback loop (any thread).</summary>
    public void Run(Action? callback)
    {
        lock (syncToken) callbacks.Enqueue(callback);
    }

    /// <summary>How many callbacks wait.</summary>
    public int PendingCallbacks
    {
        get
        {
            lock (syncToken) return callbacks.Count;
        }
    }

    public override void OnStart() => StartRoutine(CallbackLoop());

    public override void OnDestroyed() => isRunning = false;

    private IEnumerator CallbackLoop()
    {
        while (isRunning)
        {
            while (Volatile.Read(ref isRunning) && callbacks.Count == 0) yield return null;
            if (!isRunning) yield break;
            Action? callback;
            lock (syncToken) callback = callbacks.Dequeue();
            try
            {
                callback?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
            yield return null;
        }
    }
}
