namespace LocalServer.Identity;

/// <summary>
/// The sessions a socket endpoint keeps for a look afterwards: every open one and the last <see cref="ClosedKept"/>
/// closed ones, in the order they opened; an older closed session is let go, with what it held. Thread-safe.
/// </summary>
public sealed class KeptSessions<T>(Func<T, LobbySocketSession> sessionOf)
{
    /// <summary>Closed sessions kept; older ones are forgotten.</summary>
    public const int ClosedKept = 32;

    private readonly List<T> _items = [];

    public T[] ToArray()
    {
        lock (_items) return _items.ToArray();
    }

    /// <summary>About what the kept sessions' frames hold, in bytes.</summary>
    public long ReceivedBytes
    {
        get
        {
            lock (_items) return _items.Sum(i => sessionOf(i).ReceivedBytes);
        }
    }

    public void Add(T item)
    {
        lock (_items) _items.Add(item);
    }

    /// <summary>A session has ended: the oldest closed ones beyond <see cref="ClosedKept"/> go.</summary>
    public void Ended()
    {
        lock (_items)
        {
            var closed = _items.Count(i => sessionOf(i).Ended.IsCompleted);
            for (var i = 0; i < _items.Count && closed > ClosedKept; i++)
            {
                if (!sessionOf(_items[i]).Ended.IsCompleted) continue;
                _items.RemoveAt(i--);
                closed--;
            }
        }
    }
}
