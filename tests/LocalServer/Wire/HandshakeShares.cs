using System.Net;

namespace LocalServer.Wire;

/// <summary>What became of a new connection at <see cref="HandshakeShares{T}.TryEnter"/>.</summary>
public enum Admission
{
    /// <summary>Taken: a place was free.</summary>
    Taken,

    /// <summary>Taken, and an older connection that had not completed its handshake was pushed out for it.</summary>
    TakenInPlaceOfAnother,

    /// <summary>Refused: its address, or the server, holds its cap, all of it in connections past their handshake.</summary>
    Refused,
}

/// <summary>
/// The places a server keeps for its connections (or client end points): at most <see cref="MaxOpen"/> in all and
/// <see cref="MaxOpenPerSource"/> from one client address, of which at most <see cref="MaxHandshakingPerSource"/> may
/// still be waiting for their handshake. A connection that completed its handshake (<see cref="Completed"/>) keeps
/// its place until it leaves. A new one that finds its address's share of handshaking connections taken, or its
/// address or the server full, pushes out the oldest connection still waiting for a handshake (its address's own
/// first, else the server's oldest) instead of being refused: a stranger's flood of connections that never complete
/// a handshake only ever pushes out its own, and a player's connection, which completes its handshake at once, still
/// gets in from the same address. Of the waiting ones, those that have sent nothing at all go before those that have
/// (<see cref="Heard"/>), so a flood of silent connections renewed as fast as they are pushed out never pushes out a
/// player's connection in the middle of its handshake. Only when every place it may take is held by connections past
/// their handshake is it refused. IPv4 addresses mapped into IPv6 count as themselves. Thread-safe.
/// </summary>
public sealed class HandshakeShares<T>
    where T : class
{
    private readonly object _gate = new();
    private readonly Dictionary<T, Place> _places = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IPAddress, Source> _sources = new();
    private readonly Waiting _waiting = new();
    private long _refused;
    private long _pushedOut;

    public HandshakeShares(int maxOpen, int maxOpenPerSource, int maxHandshakingPerSource)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxOpen, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxOpenPerSource, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxHandshakingPerSource, 1);
        (MaxOpen, MaxOpenPerSource, MaxHandshakingPerSource) = (maxOpen, maxOpenPerSource, maxHandshakingPerSource);
    }

    /// <summary>Shares from a server's limits.</summary>
    public HandshakeShares(ConnectionLimits limits)
        : this(limits.MaxConnections, limits.MaxConnectionsPerSource, limits.MaxHandshakingPerSource)
    {
    }

    public int MaxOpen { get; }

    public int MaxOpenPerSource { get; }

    public int MaxHandshakingPerSource { get; }

    /// <summary>Connections holding a place now.</summary>
    public int Open
    {
        get { lock (_gate) return _places.Count; }
    }

    /// <summary>Connections holding a place and still waiting for their handshake.</summary>
    public int Handshaking
    {
        get { lock (_gate) return _waiting.Count; }
    }

    /// <summary>New connections refused since the start.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>Connections pushed out for newer ones since the start.</summary>
    public long PushedOut => Interlocked.Read(ref _pushedOut);

    /// <summary>The connections <paramref name="source"/> holds now.</summary>
    public int OpenFrom(IPAddress source)
    {
        lock (_gate) return _sources.TryGetValue(Key(source), out var s) ? s.Open : 0;
    }

    /// <summary>The connections of <paramref name="source"/> still waiting for their handshake.</summary>
    public int HandshakingFrom(IPAddress source)
    {
        lock (_gate) return _sources.TryGetValue(Key(source), out var s) ? s.Waiting.Count : 0;
    }

    /// <summary>
    /// Takes a place for <paramref name="item"/>, a new connection from <paramref name="source"/> waiting for its
    /// handshake. <paramref name="pushedOut"/> is the connection whose place it took, which the caller closes (it
    /// holds no place any more).
    /// </summary>
    public Admission TryEnter(IPAddress source, T item, out T? pushedOut)
    {
        pushedOut = null;
        var key = Key(source);
        lock (_gate)
        {
            if (_places.ContainsKey(item)) throw new InvalidOperationException("The connection holds a place already.");
            _sources.TryGetValue(key, out var own);
            var ownOpen = own?.Open ?? 0;
            var ownHandshaking = own?.Waiting.Count ?? 0;
            var sourceFull = ownOpen >= MaxOpenPerSource;
            var serverFull = _places.Count >= MaxOpen;
            if ((sourceFull && ownHandshaking == 0) || (serverFull && _waiting.Count == 0))
            {
                Interlocked.Increment(ref _refused);
                return Admission.Refused;
            }
            if (sourceFull || ownHandshaking >= MaxHandshakingPerSource) pushedOut = own!.Waiting.Oldest;
            else if (serverFull) pushedOut = _waiting.Oldest;
            if (pushedOut is not null)
            {
                LeaveLocked(pushedOut);
                Interlocked.Increment(ref _pushedOut);
            }
            if (!_sources.TryGetValue(key, out own)) _sources[key] = own = new Source();
            own.Open++;
            _places[item] = new Place(key, _waiting.Silent.AddLast(item), own.Waiting.Silent.AddLast(item));
            return pushedOut is null ? Admission.Taken : Admission.TakenInPlaceOfAnother;
        }
    }

    /// <summary>
    /// The connection has sent something, not yet its handshake's end: while it waits it is pushed out only after
    /// every connection that has sent nothing at all.
    /// </summary>
    public void Heard(T item)
    {
        lock (_gate)
        {
            if (!_places.TryGetValue(item, out var place) || place.Handshaking is not { } node || node.List != _waiting.Silent) return;
            var waiting = _sources[place.Source].Waiting;
            _waiting.Silent.Remove(node);
            waiting.Silent.Remove(place.SourceHandshaking!);
            _places[item] = place with { Handshaking = _waiting.Spoken.AddLast(item), SourceHandshaking = waiting.Spoken.AddLast(item) };
        }
    }

    /// <summary>The connection completed its handshake: it keeps its place and is never pushed out.</summary>
    public void Completed(T item)
    {
        lock (_gate)
        {
            if (!_places.TryGetValue(item, out var place) || place.Handshaking is null) return;
            Unwait(place);
            _places[item] = place with { Handshaking = null, SourceHandshaking = null };
        }
    }

    /// <summary>Whether the connection holds a place and has not completed its handshake.</summary>
    public bool IsHandshaking(T item)
    {
        lock (_gate) return _places.TryGetValue(item, out var place) && place.Handshaking is not null;
    }

    /// <summary>Gives back the place of a connection that closed (nothing when it holds none).</summary>
    public void Leave(T item)
    {
        lock (_gate) LeaveLocked(item);
    }

    private void LeaveLocked(T item)
    {
        if (!_places.Remove(item, out var place)) return;
        var source = _sources[place.Source];
        if (place.Handshaking is not null) Unwait(place);
        if (--source.Open == 0) _sources.Remove(place.Source);
    }

    private void Unwait(Place place)
    {
        place.Handshaking!.List!.Remove(place.Handshaking);
        place.SourceHandshaking!.List!.Remove(place.SourceHandshaking);
    }

    private static IPAddress Key(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    private sealed record Place(IPAddress Source, LinkedListNode<T>? Handshaking, LinkedListNode<T>? SourceHandshaking);

    /// <summary>Connections waiting for their handshake, oldest first: those that have sent nothing, then those that have.</summary>
    private sealed class Waiting
    {
        public readonly LinkedList<T> Silent = new();
        public readonly LinkedList<T> Spoken = new();

        public int Count => Silent.Count + Spoken.Count;

        /// <summary>The one to push out first: the oldest silent one, else the oldest of those that have sent something.</summary>
        public T? Oldest => (Silent.First ?? Spoken.First)?.Value;
    }

    private sealed class Source
    {
        public int Open;
        public readonly Waiting Waiting = new();
    }
}
