using System.Text;
using System.Text.Json;
using LocalServer.Wire;

namespace LocalServer.Identity;

/// <summary>One list of records the telemetry service took: the route, whether it came with a valid bearer token, and the JSON text.</summary>
public sealed record TelemetryPost(string Route, bool Authenticated, string Body);

/// <summary>
/// The telemetry service's four routes under "/game-telemetry/v2": game and KPI logs, each authenticated (a valid
/// bearer token, else 401) or not. A post must be a JSON array (else 400). The posts taken are kept, the newest
/// <see cref="MaxPosts"/> of them holding at most <see cref="MaxBytes"/> together.
/// </summary>
public sealed class TelemetryRoutes
{
    public const string Prefix = "/game-telemetry/v2/";
    public const int MaxPosts = 512;

    public const long MaxBytes = 8L << 20;

    private readonly RingLog<TelemetryPost> _posts = new(MaxPosts, MaxBytes, p => 48 + RecordWeight.Of(p.Route) + RecordWeight.Of(p.Body));

    /// <summary>The posts taken, oldest first.</summary>
    public IReadOnlyList<TelemetryPost> Posts => _posts.ToArray();

    /// <summary>About what the kept posts hold, in bytes.</summary>
    public long Bytes => _posts.Bytes;

    /// <summary>The route of a telemetry path ("auth/game-log", "no-auth/kpi-log" …), or null for another path.</summary>
    public static string? RouteOf(string path)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var parts = path[Prefix.Length..].Split('/');
        if (parts.Length != 4 || parts[1] != "namespaces" || parts[2].Length == 0) return null;
        if (parts[0] is not ("auth" or "no-auth") || parts[3] is not ("game-log" or "kpi-log")) return null;
        return parts[0] + "/" + parts[3];
    }

    /// <summary>Answers a telemetry post; false for a request that is not one.</summary>
    public bool TryAnswer(string method, string path, byte[] body, IdentityAuth auth, out (int Status, string? Body) answer)
    {
        answer = default;
        if (method != "POST" || RouteOf(path) is not { } route) return false;
        var authenticated = auth == IdentityAuth.BearerValid;
        if (route.StartsWith("auth/", StringComparison.Ordinal) && !authenticated)
        {
            answer = (401, """{"error":"invalid_token"}""");
            return true;
        }
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                answer = (400, """{"errorCode":20002,"errorMessage":"a list of records is expected"}""");
                return true;
            }
        }
        catch (JsonException)
        {
            answer = (400, """{"errorCode":20002,"errorMessage":"the body is not JSON"}""");
            return true;
        }
        _posts.Enqueue(new TelemetryPost(route, authenticated, Encoding.UTF8.GetString(body)));
        answer = (204, null);
        return true;
    }
}
