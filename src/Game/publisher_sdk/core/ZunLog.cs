using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK's logger: debug lines and HTTP/websocket dumps only with the configuration's debug log on, warnings and
/// exceptions always; every line goes to the engine log and to the daily SDK log file. Dumps never show credentials,
/// cookies or token-like fields. Also posts small records to the publisher's remote log (no time limit of its own;
/// failures become one warning).
/// </summary>
public static class ZunLog
{
    public const string Tag = "[ZUN]";

    private sealed class State
    {
        public readonly object Gate = new();
        // The display colour picked for each address.
        public readonly Dictionary<string, string> TempColorDict = new();
        public ZunLogHandler? Handler;
        public string? HashId;
        public LogType Filter = LogType.Info;
        public IWebRequestSender RemoteSender = HttpWebRequestSender.Shared;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>5 hex characters identifying this process run.</summary>
    public static string HashId
    {
        get => S.HashId ??= HashOf(Environment.ProcessId);
        set => S.HashId = value;
    }

    /// <summary>The sender of remote log posts (the desktop one unless a test puts its own).</summary>
    public static IWebRequestSender RemoteSender { get => S.RemoteSender; set => S.RemoteSender = value; }

    /// <summary>The base address with a trailing "/" and "client_logs/datadog".</summary>
    public static string RemoteLogPath => ZunUtil.EnsureTrailingSlash(ZunSDK.GetConfig().BaseUrl) + "client_logs/datadog";

    /// <summary>The logger's output, created at first use.</summary>
    internal static ZunLogHandler Handler
    {
        get
        {
            var s = S;
            lock (s.Gate) return s.Handler ??= new ZunLogHandler(Device.SystemInfo.PersistentDataPath);
        }
    }

    // The active stage when one is set (nothing is loaded for a debug switch).
    private static bool DebugEnabled => ZunSDK.PeekConfig()?.EnableDebugLog == true;

    public static void Log(object? message)
    {
        if (DebugEnabled) Write(LogType.Info, message);
    }

    public static void LogWarning(object? message) => Write(LogType.Warning, message);

    public static void LogException(object? message) => Write(LogType.Exception, message);

    public static void SetFilterLogType(LogType level) => S.Filter = level;

    /// <summary>The request dump: the coloured title line, the body and an empty line, then one line per header.</summary>
    public static void LogHttpReq(IHttpRequest request)
    {
        if (!DebugEnabled) return;
        var text = new StringBuilder();
        text.Append("HTTP <color=").Append(GetRandomColor(request.Url)).Append("> >> ").Append(request.Method).Append(' ')
            .Append(SecretMask.Url(request.Url)).Append("</color>\n");
        if (request.BodyBytes is { } body) text.Append(SecretMask.Body(body)).Append("\n\n");
        foreach (var (name, value) in request.Headers) text.Append(name).Append(" : ").Append(SecretMask.HeaderValue(name, value)).Append('\n');
        Write(LogType.Info, text.ToString());
    }

    /// <summary>The response dump: the coloured title line with the status and its phrase, the body, the headers as indented JSON.</summary>
    public static void LogHttpRes(IHttpRequest request, IHttpResponse response)
    {
        if (!DebugEnabled) return;
        var text = new StringBuilder();
        text.AppendFormat(CultureInfo.InvariantCulture, "HTTP <color={0}> << {1} {2}({3}) {4}</color>\n",
            GetRandomColor(request.Url), request.Method, response.Code, ParseHttpCodeToString(response.Code), SecretMask.Url(response.Url));
        text.Append(SecretMask.Body(response.BodyBytes)).Append("\n\n");
        text.Append(JsonSerializer.Serialize(SecretMask.Headers(response.Headers), new JsonSerializerOptions { WriteIndented = true, Encoder = SecretMask.Encoder }));
        text.Append('\n');
        Write(LogType.Info, text.ToString());
    }

    public static void LogWebSocketReq(string message)
    {
        if (DebugEnabled) Write(LogType.Info, "WebSocket Send Message: " + message);
    }

    public static void LogWebSocketRes(string message)
    {
        if (DebugEnabled) Write(LogType.Info, "WebSocket Receive Message: " + message);
    }

    public static void LogWebSocketNotificationRes(string message)
    {
        if (DebugEnabled) Write(LogType.Info, "WebSocket Receive Notification: " + message);
    }

    /// <summary>Posts a record to the remote log without waiting; a failure becomes one warning and is not retried.</summary>
    public static void ReportLog(ZunClientRemoteLog clientLog) => _ = PostAsync(clientLog);

    public static void ReportException(string log, string trace)
    {
        var record = new ZunClientRemoteLog(string.Empty, string.Empty, trace);
        record.SetLog(log, "Exception");
        ReportLog(record);
    }

    /// <summary>The posting itself; the task ends (never faulted) once the post is done or failed.</summary>
    internal static async Task PostAsync(ZunClientRemoteLog clientLog)
    {
        try
        {
            var path = RemoteLogPath;
            if (!Uri.TryCreate(path, UriKind.Absolute, out var uri) || !ZunHttpClient.IsAllowedAddress(uri))
                throw new InvalidOperationException("Remote log address refused: " + path);
            var body = JsonExtension.ToUtf8Json(clientLog);
            var request = new WebRequestData("POST", uri.AbsoluteUri, [new("Content-Type", "application/json")], body, 0);
            var result = await RemoteSender.SendAsync(request, Timeout.InfiniteTimeSpan);
            if (result.TransportError is { } failure) LogWarning(failure);
        }
        catch (Exception ex)
        {
            LogWarning(ex.Message);
        }
    }

    /// <summary>The reason phrase of an HTTP status (RFC 2616); "Unknown HTTP Code" for any other.</summary>
    public static string ParseHttpCodeToString(long code) => code switch
    {
        100 => "Continue",
        101 => "Switching Protocols",
        200 => "OK",
        201 => "Created",
        202 => "Accepted",
        203 => "Non-Authoritative Information",
        204 => "No Content",
        205 => "Reset Content",
        206 => "Partial Content",
        300 => "Multiple Choices",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        304 => "Not Modified",
        305 => "Use Proxy",
        307 => "Temporary Redirect",
        400 => "Bad Request",
        401 => "Unauthorized",
        402 => "Payment Required",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        406 => "Not Acceptable",
        407 => "Proxy Authentication Required",
        408 => "Request Time-out",
        409 => "Conflict",
        410 => "Gone",
        411 => "Length Required",
        412 => "Precondition Failed",
        413 => "Request Entity Too Large",
        414 => "Request-URI Too Large",
        415 => "Unsupported Media Type",
        416 => "Requested range not satisfiable",
        417 => "Expectation Failed",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Time-out",
        505 => "HTTP Version not supported",
        _ => "Unknown HTTP Code",
    };

    /// <summary>The display colour of an address: picked once at random (hue 0-0.7, saturation 0.7-1, value 1), then kept.</summary>
    public static string GetRandomColor(string key)
    {
        var colors = S.TempColorDict;
        lock (colors)
        {
            if (colors.TryGetValue(key, out var known)) return known;
            var hue = Random.Shared.NextDouble() * 0.7;
            var saturation = 0.7 + Random.Shared.NextDouble() * 0.3;
            var (r, g, b) = FromHsv(hue, saturation, 1);
            var color = string.Create(CultureInfo.InvariantCulture, $"#{r:X2}{g:X2}{b:X2}");
            colors[key] = color;
            return color;
        }
    }

    /// <summary>The first 5 lower-case hex characters of the MD5 digest of the process id's decimal text.</summary>
    internal static string HashOf(int processId)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(processId.ToString(CultureInfo.InvariantCulture)));
        return Convert.ToHexStringLower(digest)[..5];
    }

    private static void Write(LogType level, object? message)
    {
        if (level < S.Filter) return;
        Handler.LogFormat(level, null, "{0}: {1}", Tag, message);
    }

    private static (int R, int G, int B) FromHsv(double h, double s, double v)
    {
        var i = (int)Math.Floor(h * 6);
        var f = h * 6 - i;
        var p = v * (1 - s);
        var q = v * (1 - f * s);
        var t = v * (1 - (1 - f) * s);
        var (r, g, b) = (i % 6) switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return ((int)Math.Round(r * 255), (int)Math.Round(g * 255), (int)Math.Round(b * 255));
    }
}
