using System.Net;
using System.Net.Sockets;
using System.Text;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// A small loopback listener that hands upgrade requests for "/lobby/" to a <see cref="LobbySocketEndpoint"/> (the
/// identity service maps the same endpoint among its routes); anything else gets 404.
/// </summary>
public sealed class LobbySocketHost : IAsyncDisposable
{
    private const int MaxHeadBytes = 8 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _accepting;

    public LobbySocketHost(LobbySocketEndpoint? endpoint = null)
    {
        Endpoint = endpoint ?? new LobbySocketEndpoint();
        _listener.Start();
        // Off the caller's thread: a test's thread is the engine's main thread, whose context would otherwise run
        // every continuation of this peer only while frames are stepped (and never while a test waits for the stop).
        _accepting = Task.Run(AcceptAsync);
    }

    public LobbySocketEndpoint Endpoint { get; }

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{LobbySocketEndpoint.Path}";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                if (head is null) return;
                var target = head.Split(' ', 3) is [_, var t, ..] ? t : "";
                if (!target.StartsWith(LobbySocketEndpoint.Path, StringComparison.Ordinal))
                {
                    await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), _stop.Token);
                    return;
                }
                await Endpoint.ServeAsync(stream, head, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    /// <summary>The request head up to its blank line, read byte by byte so no frame byte is taken; null past the limit.</summary>
    private async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < MaxHeadBytes)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) return null;
            bytes.Add(one[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray());
        }
        return null;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _accepting.ConfigureAwait(false); } catch (OperationCanceledException) { }
    }
}
