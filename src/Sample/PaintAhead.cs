using System.Collections.Concurrent;
using Engine;

namespace Sample;

/// <summary>
/// Sample pictures painted on worker threads while the main thread registers the rest of the content. A part that
/// paints hands its painting over as a <see cref="PaintedSet"/>: <see cref="Start"/> begins the paintings,
/// <see cref="Register"/> takes one (waiting for it if it is still being painted, painting it in place if it was never
/// started) and registers it on the calling thread, in the order the part registered it before. A painting reads only
/// its own constants; registering is left to the main thread. Painting again registers new pictures, as before.
/// </summary>
public static class PaintAhead
{
    // The runtime's paintings not yet taken: a new runtime forgets them (they finish on their own).
    private sealed class State
    {
        public readonly ConcurrentDictionary<Func<PaintedSet>, Task<PaintedSet>> Started = new();
    }

    private static ConcurrentDictionary<Func<PaintedSet>, Task<PaintedSet>> Started => RuntimeServices.Of<State>().Started;

    /// <summary>Starts each painting on a worker thread (one already started is left running).</summary>
    public static void Start(params Func<PaintedSet>[] paintings)
    {
        var started = Started;
        foreach (var paint in paintings)
            if (!started.ContainsKey(paint)) started[paint] = Task.Run(paint);
    }

    /// <summary>Registers what <paramref name="paint"/> paints: the started painting when there is one, else painted now.</summary>
    public static void Register(Func<PaintedSet> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var set = Started.TryRemove(paint, out var started) ? started.GetAwaiter().GetResult() : paint();
        set.Apply();
    }
}
