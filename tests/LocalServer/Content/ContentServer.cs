using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LocalServer.Content;

/// <summary>What the content peer does for one file instead of serving it.</summary>
public enum ContentFault
{
    None,
    Forbidden,
    NotFound,
    ServerError,

    /// <summary>Answers nothing until the client gives up (or the hang limit passes).</summary>
    Hang,

    /// <summary>Announces the full length, sends half the body and closes.</summary>
    CutShort,

    /// <summary>Serves the file with its bytes flipped (same length).</summary>
    Corrupt,
}

/// <summary>One request the peer received.</summary>
public sealed record ContentRequest(string Path, string FileName, DateTime Started, DateTime Ended, int Status);

/// <summary>
/// A loopback content network for table revisions: plain HTTP/1.1 on 127.0.0.1 at an ephemeral port, serving the
/// files of one folder under "/tables/". Tests switch the folder (a new revision at the same address), make single
/// files fail in chosen ways, replace a file's bytes, and read back every request in order.
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string FOLDER_PATH = "/tables/";
    private const int MaxRequestHead = 8192;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> _bodies = new(StringComparer.Ordinal);
    private readonly List<ContentRequest> _requests = [];
    private readonly Task _acceptLoop;
    private volatile string _folder;

    private ContentServer(string folder)
    {
        _folder = folder;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _acceptLoop = AcceptLoop();
    }

    /// <summary>Starts a peer serving <paramref name="folder"/>.</summary>
    public static ContentServer Start(string folder) => new(folder);

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    /// <summary>Base address, such as "http://127.0.0.1:5123/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>The folder address a client downloads from: base address and "tables/".</summary>
    public string FolderUrl => BaseUrl + FOLDER_PATH.TrimStart('/');

    /// <summary>Longest time a hanging answer is held before the connection is closed.</summary>
    public TimeSpan HangLimit { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A pause before each table file is answered (the version list is never held), so a client's progress bar is
    /// seen moving; zero by default.
    /// </summary>
    public TimeSpan Pace { get; set; } = TimeSpan.Zero;

    /// <summary>Serves another folder from now on (a switch of revision).</summary>
    public void ServeFolder(string folder) => _folder = folder;

    public void SetFault(string fileName, ContentFault fault)
    {
        if (fault == ContentFault.None) _faults.TryRemove(fileName, out _);
        else _faults[fileName] = fault;
    }

    /// <summary>Serves these bytes for the file name in place of the folder's file.</summary>
    public void SetBody(string fileName, byte[] body) => _bodies[fileName] = body;

    public void ClearOverrides()
    {
        _faults.Clear();
        _bodies.Clear();
    }

    public IReadOnlyList<ContentRequest> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void ClearRequests()
    {
        lock (_requests) _requests.Clear();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var started = DateTime.UtcNow;
        var path = string.Empty;
        var status = 0;
        var index = -1;

        // Recorded as soon as the answer is decided, so a client that has its answer finds its request listed.
        void Record()
        {
            var fileName = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : path;
            var entry = new ContentRequest(path, fileName, started, DateTime.UtcNow, status);
            lock (_requests)
            {
                if (index < 0)
                {
                    index = _requests.Count;
                    _requests.Add(entry);
                }
                else _requests[index] = entry;
            }
        }

        try
        {
            var stream = client.GetStream();
            using var headTimeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            headTimeout.CancelAfter(TimeSpan.FromSeconds(5));
            var head = await ReadHead(stream, headTimeout.Token);
            var parts = head?.Split(' ', 3);
            if (parts is not { Length: 3 } || parts[0] != "GET")
            {
                status = 405;
                Record();
                await Respond(stream, 405, []);
                return;
            }

            path = Uri.UnescapeDataString(parts[1]);
            var name = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : string.Empty;
            var fault = _faults.GetValueOrDefault(name);
            byte[]? body = null;
            if (_bodies.TryGetValue(name, out var replaced)) body = replaced;
            else if (IsPlainName(name) && File.Exists(Path.Combine(_folder, name))) body = await File.ReadAllBytesAsync(Path.Combine(_folder, name));

            switch (fault)
            {
                case ContentFault.Forbidden: status = 403; Record(); await Respond(stream, 403, []); return;
                case ContentFault.NotFound: status = 404; Record(); await Respond(stream, 404, []); return;
                case ContentFault.ServerError: status = 500; Record(); await Respond(stream, 500, []); return;
                case ContentFault.Hang:
                    status = -1;
                    Record();
                    await WaitForClose(stream);
                    return;
            }

            if (body == null)
            {
                status = 404;
                Record();
                await Respond(stream, 404, []);
                return;
            }

            if (Pace > TimeSpan.Zero && !name.Equals("Version.bytes", StringComparison.Ordinal)) await Task.Delay(Pace, _stop.Token);
            status = 200;
            Record();
            if (fault == ContentFault.Corrupt) body = body.Select(b => (byte)~b).ToArray();
            if (fault == ContentFault.CutShort) await Respond(stream, 200, body, sendOnly: body.Length / 2);
            else await Respond(stream, 200, body);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the peer is stopping.
        }
        finally
        {
            Record();
        }
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\']) < 0 && name != "." && name != ".." && Path.GetFileName(name) == name;

    /// <summary>Holds the connection until the client closes it, the hang limit passes or the peer stops.</summary>
    private async Task WaitForClose(NetworkStream stream)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        limit.CancelAfter(HangLimit);
        var buffer = new byte[256];
        try
        {
            while (await stream.ReadAsync(buffer, limit.Token) > 0)
            {
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static async Task<string?> ReadHead(NetworkStream stream, CancellationToken ct)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1];
        while (bytes.Count < MaxRequestHead)
        {
            if (await stream.ReadAsync(buffer, ct) == 0) return null;
            bytes.Add(buffer[0]);
            var n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n')
            {
                var text = Encoding.ASCII.GetString(bytes.ToArray());
                return text[..text.IndexOf('\r')];
            }
        }

        return null;
    }

    private static async Task Respond(NetworkStream stream, int status, byte[] body, int? sendOnly = null)
    {
        var reason = status switch { 200 => "OK", 403 => "Forbidden", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Internal Server Error" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body.AsMemory(0, sendOnly ?? body.Length));
        await stream.FlushAsync();
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            await _acceptLoop.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }

        _stop.Dispose();
    }
}
