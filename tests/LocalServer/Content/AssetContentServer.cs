using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace LocalServer.Content;

/// <summary>
/// A loopback content network for asset bundles: plain HTTP on 127.0.0.1 at an ephemeral port, serving the files of
/// one asset folder (catalogue, hash file, bundles) under "/assets/". Single files can fail in the ways of
/// <see cref="ContentFault"/>; every request is recorded in order.
/// </summary>
public sealed class AssetContentServer : IAsyncDisposable
{
    public const string FOLDER_PATH = "/assets/";

    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ContentRequest> _requests = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private volatile string _folder;

    private AssetContentServer(string folder, int port)
    {
        _folder = Path.GetFullPath(folder);
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    /// <summary>Starts a peer serving <paramref name="folder"/>.</summary>
    public static AssetContentServer Start(string folder)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            try { return new AssetContentServer(folder, port); }
            catch (HttpListenerException) when (attempt < 5) { }
        }
    }

    public int Port { get; }

    /// <summary>The asset root a client is pointed at, such as "http://127.0.0.1:5123/assets/".</summary>
    public string RootUrl => $"http://127.0.0.1:{Port}{FOLDER_PATH}";

    public void ServeFolder(string folder) => _folder = Path.GetFullPath(folder);

    /// <summary>Makes the file at <paramref name="relativePath"/> (slash-separated) fail.</summary>
    public void SetFault(string relativePath, ContentFault fault)
    {
        if (fault == ContentFault.None) _faults.TryRemove(relativePath, out _);
        else _faults[relativePath] = fault;
    }

    public IReadOnlyList<ContentRequest> Requests => _requests.ToArray();

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // The wait ends on the stop itself: a listener closed just as a new wait for a request began may never
            // finish that wait, and the stop would then hang on this loop.
            try { context = await _listener.GetContextAsync().WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException) { return; }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        var started = DateTime.UtcNow;
        var path = Uri.UnescapeDataString(context.Request.Url?.AbsolutePath ?? string.Empty);
        var relative = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : string.Empty;
        int status = 200;
        try
        {
            var response = context.Response;
            var fault = _faults.GetValueOrDefault(relative);
            var file = Resolve(relative);
            status = context.Request.HttpMethod != "GET" ? 405
                : fault switch { ContentFault.Forbidden => 403, ContentFault.NotFound => 404, ContentFault.ServerError => 500, _ => file is null ? 404 : 200 };
            if (fault == ContentFault.Hang && status == 200)
            {
                status = -1;
                await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token).ContinueWith(_ => { });
                response.Abort();
                return;
            }
            response.StatusCode = status;
            if (status != 200)
            {
                response.Close();
                return;
            }
            var body = await File.ReadAllBytesAsync(file!);
            if (fault == ContentFault.Corrupt) body = body.Select(b => (byte)~b).ToArray();
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body.AsMemory(0, fault == ContentFault.CutShort ? body.Length / 2 : body.Length));
            if (fault == ContentFault.CutShort) response.Abort();
            else response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away or the peer is stopping.
        }
        finally
        {
            _requests.Enqueue(new ContentRequest(path, relative, started, DateTime.UtcNow, status));
        }
    }

    /// <summary>The file of a slash-separated path inside the folder; none for names that would leave it.</summary>
    private string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\\') || relative.Split('/').Any(p => p is "" or "." or "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_folder, relative));
        return full.StartsWith(_folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Close();
        try { await _loop.ConfigureAwait(false); }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException) { }
    }
}
