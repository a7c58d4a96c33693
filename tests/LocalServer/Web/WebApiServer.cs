using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;
using LocalServer.Wire;
using Microsoft.AspNetCore.Http;

namespace LocalServer.Web;

/// <summary>One request the web API server answered (the platform key is kept apart from the path).</summary>
public sealed record WebRequest(string Method, string Path, string? PlatformKey, int Status)
{
    /// <summary>About what the record holds in memory, in bytes.</summary>
    public long Bytes => 48 + RecordWeight.Of(Method) + RecordWeight.Of(Path) + RecordWeight.Of(PlatformKey);
}

/// <summary>
/// The game's web API on 127.0.0.1 over plain HTTP/1.1: the table version, the login (a fresh access token and
/// private key per login, recorded in the <see cref="LoginBook"/>) and the voice token. Its web server holds each
/// client to <see cref="Limits"/>, so a client that sends half a request, or thousands that come at once, are met as
/// a web server meets them: each served, or refused at once with a status. Test scripts change the answers through
/// the public properties.
/// </summary>
public sealed class WebApiServer : IAsyncDisposable
{
    private readonly RingLog<WebRequest> _requests = new(RingLog<WebRequest>.DefaultCapacity, 4L << 20, r => r.Bytes);
    private readonly int _port;
    private LoopbackHttpHost? _host;

    public WebApiServer(LoginBook book, int port = 0, HttpPeerLimits? limits = null)
    {
        Book = book ?? throw new ArgumentNullException(nameof(book));
        _port = port;
        Limits = limits ?? new HttpPeerLimits();
    }

    public LoginBook Book { get; }

    /// <summary>What the server takes from its clients (time-outs, sizes, connections and requests at once).</summary>
    public HttpPeerLimits Limits { get; }

    public int Port => _host?.Port ?? throw new InvalidOperationException("The web API is not started.");

    /// <summary>The places of the open connections per client address (those that have sent nothing yet apart); none before the server starts.</summary>
    public HandshakeShares<Microsoft.AspNetCore.Connections.ConnectionContext>? Connections => _host?.Connections;

    /// <summary>Requests refused with 503 because too many were being served.</summary>
    public int Refused => _host?.Refused ?? 0;

    /// <summary>Signs the voice tokens of logged-in accounts (the voice peer checks them with <see cref="VoiceTokenIssuer.Check"/>).</summary>
    public VoiceTokenIssuer VoiceTokens { get; } = new();

    /// <summary>The lobby address the login answers.</summary>
    public string LobbyHost { get; set; } = "127.0.0.1";

    public int LobbyPort { get; set; }

    /// <summary>The content address (without scheme) and table path the table version answers.</summary>
    public string ContentEndpoint { get; set; } = "127.0.0.1";

    public string DataPath { get; set; } = "tables";

    public int DataRevision { get; set; } = 1;

    /// <summary>When set, the table version call fails with this status and the code 101 as its body.</summary>
    public int? TableInfoFailStatus { get; set; }

    /// <summary>When set, the login call fails with this status.</summary>
    public int? LoginFailStatus { get; set; }

    /// <summary>When set, logins are refused with this response code.</summary>
    public int? LoginRefusal { get; set; }

    /// <summary>True: the login answer leaves out the private key.</summary>
    public bool OmitPrivateKey { get; set; }

    public IReadOnlyCollection<WebRequest> Requests => _requests.ToArray();

    /// <summary>Starts serving; a taken port throws its <see cref="System.Net.Sockets.SocketException"/>.</summary>
    public WebApiServer Start()
    {
        _host = LoopbackHttpHost.Start(_port, Limits, ServeAsync);
        return this;
    }

    private async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        string text;
        try
        {
            using var reader = new StreamReader(request.Body, Encoding.UTF8);
            text = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            // A body over the size limit (413) or one that came too slowly.
            await WriteAsync(context, e.StatusCode, e.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)).ConfigureAwait(false);
            return;
        }
        var (status, body) = Answer(request.Method, request.Path.Value + request.QueryString.Value, Bearer(request.Headers.Authorization.ToString()), text);
        await WriteAsync(context, status, body).ConfigureAwait(false);
    }

    /// <summary>The bearer proof of an Authorization header; none without one or for another scheme.</summary>
    private static string? Bearer(string authorization)
    {
        var value = authorization.Trim();
        return value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? value[7..].Trim() : null;
    }

    private (int Status, string Body) Answer(string method, string target, string? proof, string body)
    {
        var question = target.IndexOf('?');
        var path = question < 0 ? target : target[..question];
        var query = question < 0 ? string.Empty : target[(question + 1)..];
        string? platformKey = null;
        (int, string) answer;
        switch (method, path)
        {
            case ("GET", "/api/tool/tableinfo"):
                answer = TableInfoFailStatus is { } failStatus
                    ? (failStatus, "101")
                    : (200, JsonSerializer.Serialize(new { DataRevision, DataPath, CDNEndpoint = ContentEndpoint }));
                break;
            case ("GET", "/api/auth/login"):
                platformKey = QueryValue(query, "platformKey");
                answer = Login(platformKey, proof);
                break;
            case ("POST", "/api/vivox/token"):
                // The game's request names its account only in the claims: that account must have logged in at the
                // lobby (a current lobby session); a request that carries a bearer may act only for the bearer's own account.
                answer = VoiceTokens.Answer(account => proof is null ? Book.HasLobbySession(account) : Book.FindByToken(proof)?.AccountSN == account, body);
                break;
            default:
                answer = (404, "404");
                break;
        }
        _requests.Enqueue(new WebRequest(method, path, platformKey, answer.Item1));
        return answer;
    }

    /// <summary>
    /// The user of a publisher SDK access token, from the identity service (none for an invalid one); when set, a
    /// login that presents an SDK token must present a valid one of the platform key's user.
    /// </summary>
    public Func<string, string?>? SdkUserOf { get; set; }

    /// <summary>A proof in the SDK token's three-part form (tools, tests and load clients present other proofs, each bound to its key).</summary>
    private static bool IsSdkToken([NotNullWhen(true)] string? proof) => proof is not null && proof.Count(c => c == '.') == 2;

    private (int, string) Login(string? platformKey, string? proof)
    {
        if (LoginFailStatus is { } failStatus) return (failStatus, "101");
        if (LoginRefusal is { } refusal) return (200, JsonSerializer.Serialize(new { ResponseCode = refusal }));
        // 10: the platform key is missing.
        if (string.IsNullOrEmpty(platformKey)) return (200, JsonSerializer.Serialize(new { ResponseCode = 10 }));
        if (SdkUserOf is { } userOf && IsSdkToken(proof))
        {
            // The publisher SDK's token names its user: it must be valid and this key's; the key is then its user's, so
            // no other proof (one a client bound before the user first came included) logs it in any more.
            if (userOf(proof) != platformKey) return (401, "11");
            Book.BindSdkUser(platformKey);
        }
        // Any other proof: a new key is bound to its first login's proof at once, and a login without one is refused.
        else if (!Book.CheckProof(platformKey, proof)) return (401, "11");
        var session = Book.Issue(platformKey);
        return (200, OmitPrivateKey
            ? JsonSerializer.Serialize(new { ResponseCode = 0, Domain = LobbyHost, Port = LobbyPort, JwtToken = session.Token })
            : JsonSerializer.Serialize(new { ResponseCode = 0, Domain = LobbyHost, Port = LobbyPort, JwtToken = session.Token, session.PrivateKey }));
    }

    private static string? QueryValue(string query, string name)
    {
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = equals < 0 ? pair : pair[..equals];
            if (!string.Equals(Uri.UnescapeDataString(key), name, StringComparison.Ordinal)) continue;
            return equals < 0 ? string.Empty : Uri.UnescapeDataString(pair[(equals + 1)..].Replace('+', ' '));
        }
        return null;
    }

    private static async Task WriteAsync(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        if (_host is not null) await _host.DisposeAsync().ConfigureAwait(false);
    }
}
