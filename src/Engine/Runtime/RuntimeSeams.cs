namespace Engine;

/// <summary>
/// The stand-ins set on one runtime (<see cref="RuntimeSeam{T}"/>). They go with the runtime. Written on the main
/// thread; a write publishes a new map, so a read from another thread (a network or audio thread's clock or sender)
/// needs no lock.
/// </summary>
public sealed class RuntimeSeams
{
    private static readonly Dictionary<object, object> Empty = new();
    private volatile Dictionary<object, object> _standIns = Empty;

    internal object? Of(object seam) => _standIns.Count == 0 ? null : _standIns.GetValueOrDefault(seam);

    internal void Set(object seam, object? standIn)
    {
        var next = new Dictionary<object, object>(_standIns);
        if (standIn is null) next.Remove(seam);
        else next[seam] = standIn;
        _standIns = next.Count == 0 ? Empty : next;
    }

    /// <summary>How many stand-ins are set.</summary>
    public int Count => _standIns.Count;

    /// <summary>The names of the seams with a stand-in set, for a check that the game itself sets none.</summary>
    public IReadOnlyList<string> SetNames => _standIns.Keys.Select(k => k.ToString() ?? "?").ToList();
}
