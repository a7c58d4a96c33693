using System.Net;

namespace LocalServer.Wire;

/// <summary>
/// Places for long-lived connections (websockets) shared out among client addresses: at most <see cref="MaxOpen"/> in
/// all and <see cref="MaxOpenPerSource"/> from one address. When every place is taken, a new connection from an
/// address holding fewer than the address that holds the most takes the place of that address's newest connection
/// (one that has held its place for the shortest time), so connections from any number of other addresses only push
/// out each other, and a player's connection from an address of its own still gets in (of addresses holding as many,
/// the one whose newest connection is the newest gives its place); one more from an address at
/// its share, or when no address holds more than one more than the newcomer's, is refused. IPv4 addresses mapped into
/// IPv6 count as themselves. Thread-safe.
/// </summary>
public sealed class AddressShares<T>
    where T : class
{
    private readonly object _gate = new();
    private readonly Dictionary<T, (IPAddress Source, LinkedListNode<T> Node, long Stamp)> _places = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IPAddress, LinkedList<T>> _sources = new();
    private long _refused;
    private long _pushedOut;
    private long _stamps;

    public AddressShares(int maxOpen, int maxOpenPerSource)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxOpen, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxOpenPerSource, 1);
        (MaxOpen, MaxOpenPerSource) = (maxOpen, maxOpenPerSource);
    }

    public int MaxOpen { get; }

    public int MaxOpenPerSource { get; }

    /// <summary>Connections holding a place now.</summary>
    public int Open
    {
        get { lock (_gate) return _places.Count; }
    }

    /// <summary>New connections refused since the start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Connections pushed out for newer ones since the start.</summary>
    public long PushedOut => Interlocked.Read(ref _pushedOut);

    /// <summary>The connections <paramref name="source"/> holds now.</summary>
    public int OpenFrom(IPAddress source)
    {
        lock (_gate) return _sources.TryGetValue(Key(source), out var own) ? own.Count : 0;
    }

    /// <summary>
    /// Takes a place for <paramref name="item"/>, a new connection from <paramref name="source"/>.
    /// <paramref name="pushedOut"/> is the connection whose place it took, which the caller closes (it holds no place
    /// any more).
    /// </summary>
    public Admission TryEnter(IPAddress source, T item, out T? pushedOut)
    {
        pushedOut = null;
        var key = Key(source);
        lock (_gate)
        {
            if (_places.ContainsKey(item)) throw new InvalidOperationException("The connection holds a place already.");
            var own = _sources.GetValueOrDefault(key)?.Count ?? 0;
            if (own >= MaxOpenPerSource || (_places.Count >= MaxOpen && !TryPushOutLocked(own, out pushedOut)))
            {
                Interlocked.Increment(ref _refused);
                return Admission.Refused;
            }
            if (!_sources.TryGetValue(key, out var list)) _sources[key] = list = new LinkedList<T>();
            _places[item] = (key, list.AddLast(item), ++_stamps);
            return pushedOut is null ? Admission.Taken : Admission.TakenInPlaceOfAnother;
        }
    }

    /// <summary>Gives back the place of a connection that closed (nothing when it holds none).</summary>
    public void Leave(T item)
    {
        lock (_gate) LeaveLocked(item);
    }

    /// <summary>Pushes out the newest connection of the address that holds the most, when it holds more than one more than the newcomer's.</summary>
    private bool TryPushOutLocked(int own, out T? pushedOut)
    {
        pushedOut = null;
        LinkedList<T>? most = null;
        foreach (var list in _sources.Values)
        {
            if (most is null || list.Count > most.Count || (list.Count == most.Count && StampOf(list) > StampOf(most))) most = list;
        }
        if (most is null || most.Count <= own + 1) return false;
        pushedOut = most.Last!.Value;
        LeaveLocked(pushedOut);
        Interlocked.Increment(ref _pushedOut);
        return true;
    }

    private long StampOf(LinkedList<T> list) => _places[list.Last!.Value].Stamp;

    private void LeaveLocked(T item)
    {
        if (!_places.Remove(item, out var place)) return;
        var list = _sources[place.Source];
        list.Remove(place.Node);
        if (list.Count == 0) _sources.Remove(place.Source);
    }

    private static IPAddress Key(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
