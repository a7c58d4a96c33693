using System.Collections;
using System.Text.Json;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The telemetry service's client: posts lists of records (their sent forms, in list order, as one JSON array) to the
/// game and KPI log endpoints, the authenticated ones with the session's access token as a Bearer header. Every
/// outcome goes to the callback once: OK, the error the answer stands for, or at once (no request) 7004 when an
/// authenticated post finds no access token.
/// </summary>
public class TelemetryApi : ZunApi
{
    public const string TelemetryGameUrl = "/v2/auth/namespaces/{namespace}/game-log";
    public const string TelemetryGameNoAuthUrl = "/v2/no-auth/namespaces/{namespace}/game-log";
    public const string TelemetryKpitUrl = "/v2/auth/namespaces/{namespace}/kpi-log";
    public const string TelemetryKpiNoAuthUrl = "/v2/no-auth/namespaces/{namespace}/kpi-log";

    private static readonly MediaType JsonUtf8 = MediaType.ApplicationJson;

    protected override string GetServiceName() => ServiceName;

    /// <summary>The configuration's base address with one slash, then the service name, read at each post (the stage may change after the client is made).</summary>
    public string GetServiceUrl() => ZunUtil.EnsureTrailingSlash(ZunSDK.GetConfig().BaseUrl) + GetServiceName();

    public void SendGameTelemetry(TelemetryBody body, ResultCallback? callback) => SendGameTelemetry([body], callback);

    public void SendGameTelemetry(List<TelemetryBody> bodies, ResultCallback? callback) => Run(RequestPostGameLog(bodies, callback));

    public void SendGameNoAuthTelemetry(TelemetryBody body, ResultCallback? callback) => SendGameNoAuthTelemetry([body], callback);

    public void SendGameNoAuthTelemetry(List<TelemetryBody> bodies, ResultCallback? callback) => Run(RequestPostGameNoAuthLog(bodies, callback));

    public void SendKpiTelemetry(TelemetryBody body, ResultCallback? callback) => SendKpiTelemetry([body], callback);

    public void SendKpiTelemetry(List<TelemetryBody> bodies, ResultCallback? callback) => Run(RequestPostKpiLog(bodies, callback));

    public void SendKpiNoAuthTelemetry(TelemetryBody body, ResultCallback? callback) => SendKpiNoAuthTelemetry([body], callback);

    public void SendKpiNoAuthTelemetry(List<TelemetryBody> bodies, ResultCallback? callback) => Run(RequestPostKpiNoAuthLog(bodies, callback));

    public IEnumerator RequestPostGameLog(List<TelemetryBody> bodies, ResultCallback? callback) => Post(TelemetryType.GameTelemetry, bodies, callback);

    public IEnumerator RequestPostGameNoAuthLog(List<TelemetryBody> bodies, ResultCallback? callback) => Post(TelemetryType.GameNoAuthTelemetry, bodies, callback);

    public IEnumerator RequestPostKpiLog(List<TelemetryBody> bodies, ResultCallback? callback) => Post(TelemetryType.KpiTelemetry, bodies, callback);

    public IEnumerator RequestPostKpiNoAuthLog(List<TelemetryBody> bodies, ResultCallback? callback) => Post(TelemetryType.KpiNoAuthTelemetry, bodies, callback);

    /// <summary>The JSON array of the sent forms, in list order.</summary>
    public static byte[] ToSentJson(IReadOnlyList<TelemetryBody> bodies)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, TelemetryBody.WriterOptions))
        {
            writer.WriteStartArray();
            foreach (var body in bodies) body.WriteSent(writer);
            writer.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The message of an authenticated post without an access token.</summary>
    private const string NoTokenMessage = "Telemetry needs a login: there is no access token.";

    /// <summary>True for the streams posted with the access token.</summary>
    private static bool IsAuthenticated(TelemetryType type) => type is TelemetryType.GameTelemetry or TelemetryType.KpiTelemetry;

    private static string PathOf(TelemetryType type) => type switch
    {
        TelemetryType.GameTelemetry => TelemetryGameUrl,
        TelemetryType.GameNoAuthTelemetry => TelemetryGameNoAuthUrl,
        TelemetryType.KpiTelemetry => TelemetryKpitUrl,
        _ => TelemetryKpiNoAuthUrl,
    };

    /// <summary>The post of a stream's records: the configuration's address and namespace, the sent forms as one JSON array, the token as a Bearer header on the authenticated streams.</summary>
    private static IHttpRequest BuildPost(ZunConfig config, TelemetryType type, IReadOnlyList<TelemetryBody> bodies, string? token)
    {
        var builder = HttpRequestBuilder.CreatePost(ZunUtil.EnsureTrailingSlash(config.BaseUrl) + ServiceName + PathOf(type))
            .WithPathParam("namespace", config.Namespace)
            .WithContentType(JsonUtf8)
            .WithBody(ToSentJson(bodies))
            .Accepts(JsonUtf8);
        if (IsAuthenticated(type)) builder.WithBearerAuth(token!);
        return builder.GetResult();
    }

    private const string ServiceName = "game-telemetry";

    /// <summary>The routine of a post on the main thread: the request as <see cref="BuildPost"/> makes it, sent by the SDK's client.</summary>
    private IEnumerator Post(TelemetryType type, List<TelemetryBody> bodies, ResultCallback? callback)
    {
        foreach (var body in bodies) body.CalculateQueueTime();
        var token = ZunSDK.GetSession()?.AccessToken;
        if (IsAuthenticated(type) && string.IsNullOrEmpty(token))
        {
            callback.TryError(ErrorCode.NotLoggedIn, NoTokenMessage);
            yield break;
        }
        Result? result = null;
        yield return ZunSDK.GetHttpClient().SendRequest(BuildPost(ZunSDK.GetConfig(), type, bodies, token), (response, _) => result = HttpErrorParser.TryParse(response));
        callback.Try(result ?? Result.CreateError(ErrorCode.NetworkError, "There is no response."));
    }
}
