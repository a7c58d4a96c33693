using System.Net;

namespace LocalServer.Wire;

/// <summary>
/// Open connections per source address, so that one client address cannot take the connections a server keeps for
/// everyone: <see cref="TryEnter"/> admits a connection while its address holds fewer than the cap, and
/// <see cref="Leave"/> gives its place back when it closes. An address with no open connection is forgotten, so the
/// count never holds more addresses than there are open connections. IPv4 addresses mapped into IPv6 count as
/// themselves. Thread-safe.
/// </summary>
public sealed class SourceCounter(int perSource)
{
    private readonly Dictionary<IPAddress, int> _open = new();

    /// <summary>Connections one address may hold open at once.</summary>
    public int PerSource { get; } = perSource >= 1 ? perSource : throw new ArgumentOutOfRangeException(nameof(perSource));

    /// <summary>Connections refused because their address held its cap.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    private long _refused;

    /// <summary>Addresses holding at least one connection now.</summary>
    public int Sources
    {
        get { lock (_open) return _open.Count; }
    }

    /// <summary>The connections <paramref name="source"/> holds now.</summary>
    public int OpenFrom(IPAddress source)
    {
        lock (_open) return _open.GetValueOrDefault(Key(source));
    }

    /// <summary>Takes a place for a connection from <paramref name="source"/>; false (nothing taken) when it holds its cap.</summary>
    public bool TryEnter(IPAddress source)
    {
        var key = Key(source);
        lock (_open)
        {
            var open = _open.GetValueOrDefault(key);
            if (open >= PerSource)
            {
                Interlocked.Increment(ref _refused);
                return false;
            }
            _open[key] = open + 1;
            return true;
        }
    }

    /// <summary>Gives back the place a connection from <paramref name="source"/> took.</summary>
    public void Leave(IPAddress source)
    {
        var key = Key(source);
        lock (_open)
        {
            if (!_open.TryGetValue(key, out var open)) return;
            if (open <= 1) _open.Remove(key);
            else _open[key] = open - 1;
        }
    }

    private static IPAddress Key(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
