using System.Web;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Web;

/// <summary>One form the recorder received: its path and fields.</summary>
public sealed record ReportForm(string Path, IReadOnlyDictionary<string, string> Fields, int Order)
{
    /// <summary>About what the record holds in memory, in bytes.</summary>
    public long Bytes => 48 + Wire.RecordWeight.Of(Path) + Wire.RecordWeight.Of(Fields);
}

/// <summary>
/// A test address of the web API peer that records team-chat report forms: plain HTTP on 127.0.0.1, any POST of a form
/// to "/api/chat.postMessage" is kept (the newest 4,096 holding at most 4 MiB together) and answered {"ok":true}.
/// </summary>
public sealed class ChatReportRecorder : IAsyncDisposable
{
    public const string MethodPath = "/api/chat.postMessage";

    private readonly Wire.RingLog<ReportForm> _forms = new(Wire.RingLog<ReportForm>.DefaultCapacity, 4L << 20, f => f.Bytes);
    private readonly LoopbackHttpHost _host;
    private int _count;

    private ChatReportRecorder() => _host = LoopbackHttpHost.Start(0, new HttpPeerLimits(), Serve);

    public static ChatReportRecorder Start() => new();

    public int Port => _host.Port;

    /// <summary>The service address a client is configured with.</summary>
    public string ServiceAddress => $"http://127.0.0.1:{Port}/";

    public IReadOnlyList<ReportForm> Forms => _forms.ToArray();

    /// <summary>Waits until <paramref name="count"/> forms have arrived or <paramref name="timeout"/> passes.</summary>
    public async Task<bool> WaitFor(int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (_forms.TotalAdded < count)
        {
            if (DateTime.UtcNow > end) return false;
            await Task.Delay(10).ConfigureAwait(false);
        }
        return true;
    }

    private async Task Serve(HttpContext context)
    {
        var request = context.Request;
        string body;
        try
        {
            using var reader = new StreamReader(request.Body);
            body = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            context.Response.StatusCode = e.StatusCode;
            return;
        }
        if (request.Method != "POST" || request.Path.Value != MethodPath)
        {
            context.Response.StatusCode = 404;
            return;
        }
        var parsed = HttpUtility.ParseQueryString(body);
        var fields = parsed.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => parsed[k] ?? string.Empty, StringComparer.Ordinal);
        _forms.Enqueue(new ReportForm(MethodPath, fields, Interlocked.Increment(ref _count)));
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync("{\"ok\":true}", context.RequestAborted).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
