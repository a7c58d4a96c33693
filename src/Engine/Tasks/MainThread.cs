using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Main-thread helpers of the current runtime.</summary>
public static class MainThread
{
    /// <summary>The main thread's synchronisation context.</summary>
    public static MainThreadContext Context => EngineRuntime.Current.Context;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsCurrent => EngineRuntime.CurrentOrNull is { } runtime && Environment.CurrentManagedThreadId == runtime.Context.ThreadId;

    /// <summary>Queues <paramref name="action"/> for the main thread's next task phase (from any thread).</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Context.Post(static s => ((Action)s!)(), action);
    }

    /// <summary>Awaiting this continues on the main thread (at once when already there).</summary>
    public static MainThreadAwaitable Switch() => new(Context);
}
