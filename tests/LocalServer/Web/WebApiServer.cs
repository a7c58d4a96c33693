using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using LocalServer.Wire;

namespace LocalServer.Web;

/// <summary>One request the web API server answered (the platform key is kept apart from the path).</summary>
public sealed record WebRequest(string Method, string Path, string? PlatformKey, int Status);

/// <summary>
/// The game's web API on 127.0.0.1 over plain HTTP/1.1 (one request per connection): the table version, the login
/// (a fresh access token and private key per login, recorded in the <see cref="LoginBook"/>) and the voice token.
/// Test scripts change the answers through the public properties.
/// </summary>
public sealed class WebApiServer : IAsyncDisposable
{
    private const int MaxHeadBytes = 8 * 1024;
    private const int MaxBodyBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly RingLog<WebRequest> _requests = new();
    private readonly SemaphoreSlim _slots = new(16);
    private Task? _acceptLoop;

    public WebApiServer(LoginBook book, int port = 0)
    {
        Book = book ?? throw new ArgumentNullException(nameof(book));
        _listener = new TcpListener(IPAddress.Loopback, port);
    }

    public LoginBook Book { get; }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public int Port => EndPoint.Port;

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

    public WebApiServer Start()
    {
        _listener.Start();
        _acceptLoop = AcceptLoopAsync();
        return this;
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                await _slots.WaitAsync(_stop.Token).ConfigureAwait(false);
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = ServeAsync(socket);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(5));
            await using var stream = new NetworkStream(socket, ownsSocket: true);
            var request = await ReadRequestAsync(stream, timeout.Token).ConfigureAwait(false);
            var (status, body) = request is null ? (400, "400") : Answer(request.Value.Method, request.Value.Target, request.Value.Proof, request.Value.Body);
            await WriteResponseAsync(stream, status, body, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            _slots.Release();
        }
    }

    /// <summary>
    /// The request line's method and target, the bearer proof of the Authorization header (none without one) and the
    /// body; null for a malformed request.
    /// </summary>
    private static async Task<(string Method, string Target, string? Proof, string Body)?> ReadRequestAsync(Stream stream, CancellationToken token)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        var tail = 0u;
        while (tail != 0x0D0A0D0A)
        {
            if (head.Length >= MaxHeadBytes) return null;
            if (await stream.ReadAsync(one, token).ConfigureAwait(false) == 0) return null;
            head.WriteByte(one[0]);
            tail = (tail << 8) | one[0];
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        var length = 0;
        string? proof = null;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Authorization", StringComparison.OrdinalIgnoreCase))
            {
                var value = line[(colon + 1)..].Trim();
                proof = value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? value[7..].Trim() : null;
                continue;
            }
            if (colon <= 0 || !line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
            if (!int.TryParse(line[(colon + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out length) || length > MaxBodyBytes) return null;
        }
        var body = new byte[length];
        var filled = 0;
        while (filled < length)
        {
            var read = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0) return null;
            filled += read;
        }
        return (parts[0], parts[1], proof, Encoding.UTF8.GetString(body));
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
                answer = VoiceTokens.Answer(Book.FindByToken(proof), body);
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

    /// <summary>A proof in the SDK token's three-part form (tools and load clients present other proofs, bound as before).</summary>
    private static bool IsSdkToken([NotNullWhen(true)] string? proof) => proof is not null && proof.Count(c => c == '.') == 2;

    private (int, string) Login(string? platformKey, string? proof)
    {
        if (LoginFailStatus is { } failStatus) return (failStatus, "101");
        if (LoginRefusal is { } refusal) return (200, JsonSerializer.Serialize(new { ResponseCode = refusal }));
        // 10: the platform key is missing.
        if (string.IsNullOrEmpty(platformKey)) return (200, JsonSerializer.Serialize(new { ResponseCode = 10 }));
        if (SdkUserOf is { } userOf && IsSdkToken(proof))
        {
            // The publisher SDK's token names its user: it must be valid and this key's; the key is then bound, so the
            // key alone (or another proof) no longer logs in.
            if (userOf(proof) != platformKey) return (401, "11");
            Book.BindSdkUser(platformKey);
        }
        // Without the identity service: a platform key belongs to the first publisher session token that logged it in;
        // any other proof (or none, once bound) is refused.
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

    private static async Task WriteResponseAsync(Stream stream, int status, string body, CancellationToken token)
    {
        var payload = Encoding.UTF8.GetBytes(body);
        var reason = status switch { 200 => "OK", 400 => "Bad Request", 401 => "Unauthorized", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Error" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token).ConfigureAwait(false);
        await stream.WriteAsync(payload, token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        if (_acceptLoop is not null) await _acceptLoop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
