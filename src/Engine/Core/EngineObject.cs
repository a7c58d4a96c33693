namespace Engine;

/// <summary>
/// Base of every object the engine owns (<see cref="SceneObject"/> and <see cref="Component"/>).
/// An engine object has a stable <see cref="InstanceId"/> and a liveness flag: once destroyed it tests as absent
/// through <see cref="Exists"/> even while references to it remain.
/// </summary>
public abstract class EngineObject
{
    private static int _lastId;

    /// <summary>Creates the object with the next instance id (ids grow with creation order, so id order is creation order).</summary>
    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _lastId);
    }

    /// <summary>Stable, process-unique id; ids grow with creation order.</summary>
    public int InstanceId { get; }

    /// <summary>Display name. A component reads and writes the name of its scene object.</summary>
    public abstract string Name { get; set; }

    /// <summary>False once the object has been destroyed (the destruction itself, not the request for it).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Set when the destruction has been carried out.</summary>
    internal bool IsDestroyed { get; private protected set; }

    /// <summary>Set while a deferred destruction waits for the end of the frame.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>The one liveness test: false for null and for a destroyed object.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>
    /// Destroys <paramref name="obj"/> at the end of the current frame (after the late-frame hooks and end-of-frame
    /// routines). Until then it keeps running. Null or an already destroyed object is ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Exists(obj) || obj!.DestroyQueued) return;
        EngineRuntime.Current.QueueDestroy(obj, 0f);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> once <paramref name="delaySeconds"/> of scaled time have passed, at the end of
    /// that frame. A delay of zero or less behaves like <see cref="Destroy(EngineObject?)"/>.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (!Exists(obj)) return;
        if (!(delaySeconds > 0f)) { Destroy(obj); return; }
        EngineRuntime.Current.QueueDestroy(obj!, delaySeconds);
    }

    /// <summary>
    /// Destroys <paramref name="obj"/> now: the disable and destruction hooks run inside this call. Null or an already
    /// destroyed object is ignored.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>Carries out the destruction (hooks, detaching, marking dead).</summary>
    internal abstract void DestroyNow();

    /// <inheritdoc />
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
