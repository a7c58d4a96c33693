using System.Collections.Concurrent;
using LocalServer.Web;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Content;

/// <summary>
/// A loopback content network for asset bundles: plain HTTP on 127.0.0.1 at an ephemeral port, serving the files of
/// one asset folder (catalogue, hash file, bundles) under "/assets/". Single files can fail in the ways of
/// <see cref="ContentFault"/>; the requests are recorded in order (the newest, bounded as the table peer's).
/// </summary>
public sealed class AssetContentServer : IAsyncDisposable
{
    public const string FOLDER_PATH = "/assets/";

    /// <summary>How long a hanging answer is held before its connection is closed.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private readonly Wire.RingLog<ContentRequest> _requests = new(ContentRequest.Kept, ContentRequest.BytesKept, r => r.Bytes);
    private readonly CancellationTokenSource _stop = new();
    private readonly LoopbackHttpHost _host;
    private volatile string _folder;

    private AssetContentServer(string folder)
    {
        _folder = Path.GetFullPath(folder);
        _host = LoopbackHttpHost.Start(0, new HttpPeerLimits(), Serve);
    }

    /// <summary>Starts a peer serving <paramref name="folder"/>.</summary>
    public static AssetContentServer Start(string folder) => new(folder);

    public int Port => _host.Port;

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

    private async Task Serve(HttpContext context)
    {
        var started = DateTime.UtcNow;
        // The path as sent (without a query), unescaped once.
        var target = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? string.Empty;
        var path = Uri.UnescapeDataString(target.Split('?')[0]);
        var relative = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : string.Empty;
        int status = 200;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
        try
        {
            var response = context.Response;
            var fault = _faults.GetValueOrDefault(relative);
            var file = Resolve(relative);
            status = context.Request.Method != "GET" ? 405
                : fault switch { ContentFault.Forbidden => 403, ContentFault.NotFound => 404, ContentFault.ServerError => 500, _ => file is null ? 404 : 200 };
            if (fault == ContentFault.Hang && status == 200)
            {
                status = -1;
                await Task.Delay(HangLimit, cancel.Token).ContinueWith(_ => { }, TaskScheduler.Default);
                context.Abort();
                return;
            }
            response.StatusCode = status;
            if (status != 200) return;
            var body = await File.ReadAllBytesAsync(file!, cancel.Token);
            if (fault == ContentFault.Corrupt) body = body.Select(b => (byte)~b).ToArray();
            response.ContentLength = body.Length;
            await response.Body.WriteAsync(body.AsMemory(0, fault == ContentFault.CutShort ? body.Length / 2 : body.Length), cancel.Token);
            await response.Body.FlushAsync(cancel.Token);
            if (fault == ContentFault.CutShort) context.Abort();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException)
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
        await _host.DisposeAsync().ConfigureAwait(false);
    }
}
