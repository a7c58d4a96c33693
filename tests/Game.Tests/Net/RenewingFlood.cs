using System.Net;
using System.Net.Sockets;

namespace Game.Tests.Net;

/// <summary>
/// A stranger's connections that send nothing, spread over several loopback addresses, each opened again as soon as
/// the server closes (or refuses) it, for as long as the flood runs: the server never gets its places back by closing
/// them. Every connect and every wait is bounded; disposing ends the flood and closes what it holds.
/// </summary>
internal sealed class RenewingFlood : IAsyncDisposable
{
    /// <summary>A connect that has found no room in the server's backlog this long is given up and tried again.</summary>
    private const int ConnectTimeoutMs = 2000;

    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _slots;
    private long _opened;
    private long _closedByServer;
    private int _open;

    private RenewingFlood(IReadOnlyList<IPAddress> sources, int perSource, IPEndPoint server)
    {
        Sources = sources;
        _slots = [.. sources.SelectMany(source => Enumerable.Range(0, perSource).Select(_ => Task.Run(() => HoldAsync(source, server))))];
    }

    /// <summary>
    /// Starts <paramref name="perSource"/> silent connections from each of <paramref name="sourceCount"/> loopback
    /// addresses other than 127.0.0.1 to 127.0.0.1:<paramref name="port"/>.
    /// </summary>
    public static RenewingFlood Start(int sourceCount, int perSource, int port) =>
        new([.. StrangerAddresses(sourceCount)], perSource, new IPEndPoint(IPAddress.Loopback, port));

    /// <summary><paramref name="count"/> distinct loopback addresses other than 127.0.0.1, drawn anew for each flood.</summary>
    public static IEnumerable<IPAddress> StrangerAddresses(int count)
    {
        var first = LoopbackFlood.OtherLoopbackAddress().GetAddressBytes();
        // One third octet of their own, so the addresses never meet 127.0.0.1 nor each other.
        return Enumerable.Range(0, count).Select(i => new IPAddress([127, first[1], (byte)(first[2] % 200 + 1 + i / 250), (byte)(i % 250 + 1)]));
    }

    public IReadOnlyList<IPAddress> Sources { get; }

    /// <summary>Connections opened (each renewal counts).</summary>
    public long Opened => Interlocked.Read(ref _opened);

    /// <summary>Connections the server closed or refused (each one opened again).</summary>
    public long ClosedByServer => Interlocked.Read(ref _closedByServer);

    /// <summary>Connections connected now.</summary>
    public int Open => Volatile.Read(ref _open);

    private async Task HoldAsync(IPAddress source, IPEndPoint server)
    {
        var buffer = new byte[64];
        while (!_stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            var connected = false;
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                using (var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    limit.CancelAfter(ConnectTimeoutMs);
                    await socket.ConnectAsync(server, limit.Token).ConfigureAwait(false);
                }
                connected = true;
                Interlocked.Increment(ref _opened);
                Interlocked.Increment(ref _open);
                // Sends nothing; the read ends when the server closes or resets the connection.
                while (await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token).ConfigureAwait(false) > 0)
                {
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Refused, reset, or a connect that found no room in the backlog in time: opened again below.
            }
            finally
            {
                if (connected) Interlocked.Decrement(ref _open);
            }
            if (!_stop.IsCancellationRequested) Interlocked.Increment(ref _closedByServer);
        }
    }

    /// <summary>Waits (bounded) until <paramref name="count"/> connections are connected at once.</summary>
    public bool WaitUntilOpen(int count, int timeoutMs = 30_000) => NetKit.WaitUntil(() => Open >= count, timeoutMs);

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await Task.WhenAll(_slots).WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
        _stop.Dispose();
    }
}
