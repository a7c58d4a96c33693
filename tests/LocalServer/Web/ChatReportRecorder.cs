using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Web;

namespace LocalServer.Web;

/// <summary>One form the recorder received: its path and fields.</summary>
public sealed record ReportForm(string Path, IReadOnlyDictionary<string, string> Fields, int Order);

/// <summary>
/// A test address of the web API peer that records team-chat report forms: plain HTTP on 127.0.0.1, any POST of a form
/// to "/api/chat.postMessage" is kept and answered {"ok":true}.
/// </summary>
public sealed class ChatReportRecorder : IAsyncDisposable
{
    public const string MethodPath = "/api/chat.postMessage";

    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<ReportForm> _forms = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _count;

    private ChatReportRecorder(int port)
    {
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Loop);
    }

    public static ChatReportRecorder Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            try { return new ChatReportRecorder(port); }
            catch (HttpListenerException) when (attempt < 5) { }
        }
    }

    public int Port { get; }

    /// <summary>The service address a client is configured with.</summary>
    public string ServiceAddress => $"http://127.0.0.1:{Port}/";

    public IReadOnlyList<ReportForm> Forms => _forms.ToArray();

    /// <summary>Waits until <paramref name="count"/> forms have arrived or <paramref name="timeout"/> passes.</summary>
    public async Task<bool> WaitFor(int count, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (_forms.Count < count)
        {
            if (DateTime.UtcNow > end) return false;
            await Task.Delay(10).ConfigureAwait(false);
        }
        return true;
    }

    private async Task Loop()
    {
        while (true)
        {
            HttpListenerContext context;
            // The wait ends on the stop itself: a listener closed just as a new wait began may never finish that wait.
            try { context = await _listener.GetContextAsync().WaitAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException) { return; }
            try
            {
                var request = context.Request;
                using var reader = new StreamReader(request.InputStream);
                var body = await reader.ReadToEndAsync().ConfigureAwait(false);
                if (request.HttpMethod != "POST" || request.Url?.AbsolutePath != MethodPath)
                {
                    context.Response.StatusCode = 404;
                    context.Response.Close();
                    continue;
                }
                var parsed = HttpUtility.ParseQueryString(body);
                var fields = parsed.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => parsed[k] ?? string.Empty, StringComparer.Ordinal);
                _forms.Enqueue(new ReportForm(request.Url.AbsolutePath, fields, Interlocked.Increment(ref _count)));
                var answer = "{\"ok\":true}"u8.ToArray();
                context.Response.ContentType = "application/json";
                context.Response.ContentLength64 = answer.Length;
                await context.Response.OutputStream.WriteAsync(answer).ConfigureAwait(false);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Close();
        try { await _loop.ConfigureAwait(false); }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException) { }
    }
}
