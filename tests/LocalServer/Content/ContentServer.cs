using System.Collections.Concurrent;
using LocalServer.Web;
using LocalServer.Wire;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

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
public sealed record ContentRequest(string Path, string FileName, DateTime Started, DateTime Ended, int Status)
{
    /// <summary>The newest requests a content peer keeps.</summary>
    public const int Kept = RingLog<ContentRequest>.DefaultCapacity;

    /// <summary>What the kept requests of a content peer may hold together, in bytes.</summary>
    public const long BytesKept = 4L << 20;

    /// <summary>About what the record holds in memory, in bytes.</summary>
    public long Bytes => 64 + RecordWeight.Of(Path) + RecordWeight.Of(FileName);
}

/// <summary>
/// A loopback content network for table revisions: plain HTTP/1.1 on 127.0.0.1 at an ephemeral port, serving the
/// files of one folder under "/tables/". Tests switch the folder (a new revision at the same address), make single
/// files fail in chosen ways, replace a file's bytes, and read back the requests in order (the newest
/// <see cref="ContentRequest.Kept"/>, holding at most <see cref="ContentRequest.BytesKept"/>).
/// </summary>
public sealed class ContentServer : IAsyncDisposable
{
    public const string FOLDER_PATH = "/tables/";

    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, byte[]> _bodies = new(StringComparer.Ordinal);
    private readonly RingLog<Slot> _requests = new(ContentRequest.Kept, ContentRequest.BytesKept, s => s.Entry.Bytes);
    private readonly LoopbackHttpHost _host;
    private volatile string _folder;

    private ContentServer(string folder)
    {
        _folder = folder;
        _host = LoopbackHttpHost.Start(0, new HttpPeerLimits(), Serve);
    }

    /// <summary>Starts a peer serving <paramref name="folder"/>.</summary>
    public static ContentServer Start(string folder) => new(folder);

    public int Port => _host.Port;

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

    public IReadOnlyList<ContentRequest> Requests => _requests.ToArray().Select(s => s.Entry).ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>A request's place in the record, updated as its answer goes on.</summary>
    private sealed class Slot(ContentRequest entry)
    {
        private volatile ContentRequest _entry = entry;

        public ContentRequest Entry
        {
            get => _entry;
            set => _entry = value;
        }
    }

    private async Task Serve(HttpContext context)
    {
        var started = DateTime.UtcNow;
        var path = string.Empty;
        var status = 0;
        Slot? slot = null;

        // Recorded as soon as the answer is decided, so a client that has its answer finds its request listed.
        void Record()
        {
            var fileName = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : path;
            var entry = new ContentRequest(path, fileName, started, DateTime.UtcNow, status);
            if (slot is null) _requests.Enqueue(slot = new Slot(entry));
            else slot.Entry = entry;
        }

        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token, context.RequestAborted);
        try
        {
            if (context.Request.Method != "GET")
            {
                status = 405;
                Record();
                await Respond(context, 405, [], cancel.Token);
                return;
            }

            // The target as sent, unescaped once (a query, were there one, stays part of the name and finds no file).
            var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "/";
            path = Uri.UnescapeDataString(target);
            var name = path.StartsWith(FOLDER_PATH, StringComparison.Ordinal) ? path[FOLDER_PATH.Length..] : string.Empty;
            var fault = _faults.GetValueOrDefault(name);
            byte[]? body = null;
            if (_bodies.TryGetValue(name, out var replaced)) body = replaced;
            else if (IsPlainName(name) && File.Exists(Path.Combine(_folder, name))) body = await File.ReadAllBytesAsync(Path.Combine(_folder, name), cancel.Token);

            switch (fault)
            {
                case ContentFault.Forbidden: status = 403; Record(); await Respond(context, 403, [], cancel.Token); return;
                case ContentFault.NotFound: status = 404; Record(); await Respond(context, 404, [], cancel.Token); return;
                case ContentFault.ServerError: status = 500; Record(); await Respond(context, 500, [], cancel.Token); return;
                case ContentFault.Hang:
                    status = -1;
                    Record();
                    await WaitForClose(cancel.Token);
                    context.Abort();
                    return;
            }

            if (body == null)
            {
                status = 404;
                Record();
                await Respond(context, 404, [], cancel.Token);
                return;
            }

            if (Pace > TimeSpan.Zero && !name.Equals("Version.bytes", StringComparison.Ordinal)) await Task.Delay(Pace, cancel.Token);
            status = 200;
            Record();
            if (fault == ContentFault.Corrupt) body = body.Select(b => (byte)~b).ToArray();
            if (fault == ContentFault.CutShort)
            {
                await Respond(context, 200, body, cancel.Token, sendOnly: body.Length / 2);
                context.Abort();
            }
            else await Respond(context, 200, body, cancel.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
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

    /// <summary>Holds the answer until the client closes its connection, the hang limit passes or the peer stops.</summary>
    private async Task WaitForClose(CancellationToken cancel)
    {
        try
        {
            await Task.Delay(HangLimit, cancel);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static async Task Respond(HttpContext context, int status, byte[] body, CancellationToken cancel, int? sendOnly = null)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body.AsMemory(0, sendOnly ?? body.Length), cancel);
        await context.Response.Body.FlushAsync(cancel);
    }

    public async ValueTask DisposeAsync()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        await _host.DisposeAsync().ConfigureAwait(false);
    }
}
