using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Data;

namespace Game.Net;

/// <summary>How a web call ended.</summary>
public enum WebCallStatus
{
    /// <summary>A success status and an answer that could be read.</summary>
    Success = 0,

    /// <summary>The server answered with a status outside 200 to 299.</summary>
    HttpFailure = 1,

    /// <summary>No answer: the server could not be reached or did not answer in time.</summary>
    Unreachable = 2,

    /// <summary>The call was not made: the address is unusable, or it would carry secrets over plain HTTP to a remote host.</summary>
    Refused = 3,

    /// <summary>A success status whose body is not the expected answer.</summary>
    BadAnswer = 4,
}

/// <summary>The outcome of one web call. Never carries the request address, which may hold the platform key.</summary>
public sealed record WebCallResult<T>(WebCallStatus Status, int HttpStatus, string ReasonPhrase, T? Value, ResponseCode? BodyCode, string? Problem)
    where T : class
{
    public bool IsSuccess => Status == WebCallStatus.Success && Value is not null;
}

/// <summary>
/// The game's web API calls: the data table version, the login and the voice token. Any status outside 200 to 299
/// is a failed call; transport trouble and time-outs end as <see cref="WebCallStatus.Unreachable"/>, never as an
/// exception. Request addresses and answer bodies are never written to the log.
/// </summary>
public sealed class GameWebApi : IDisposable
{
    public const string TableInfoPath = "api/tool/tableinfo";
    public const string LoginPath = "api/auth/login";
    public const string VoiceTokenPath = "api/vivox/token";

    /// <summary>The largest answer body read.</summary>
    public const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The problem of a successful call whose body is the JSON null (no record).</summary>
    public const string NullAnswer = "null answer";

    private readonly HttpClient _http;

    public GameWebApi(WebApiSettings settings, HttpMessageHandler? handler = null, TimeSpan? timeout = null)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        // No time limit of its own: the HTTP client's default, unless the caller gives one (the login step's own
        // 10 s limit is the flow's).
        if (timeout is { } limit) _http.Timeout = limit;
        _http.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    public WebApiSettings Settings { get; }

    /// <summary>
    /// Asks where the data tables are. On a failure status the body is read as a bare response code and the error
    /// "HttpResponseMessage {reason} {code}" is logged; the result then holds no answer.
    /// </summary>
    public async Task<WebCallResult<DataVersionInfo>> GetDataVersionInfoAsync(CancellationToken cancellationToken = default)
    {
        var result = await CallAsync<DataVersionInfo>(HttpMethod.Get, TableInfoPath, null, carriesSecrets: false, cancellationToken).ConfigureAwait(false);
        if (result.Status == WebCallStatus.HttpFailure)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "HttpResponseMessage {0} {1}", result.ReasonPhrase, (int)(result.BodyCode ?? 0)));
        return result;
    }

    /// <summary>The login with the account's platform key (sent in the query, as the server expects).</summary>
    public Task<WebCallResult<LoginData>> LoginAsync(string platformKey, CancellationToken cancellationToken = default) =>
        LoginAsync(platformKey, null, cancellationToken);

    /// <summary>
    /// The login with the platform key in the query and, when given, the publisher session token that proves it in
    /// the Authorization header ("Bearer"), so the server can check the key belongs to the caller.
    /// </summary>
    public Task<WebCallResult<LoginData>> LoginAsync(string platformKey, string? sessionToken, CancellationToken cancellationToken = default)
    {
        var query = LoginPath + "?platformKey=" + Uri.EscapeDataString(platformKey ?? string.Empty);
        var authorization = string.IsNullOrEmpty(sessionToken) ? null : new AuthenticationHeaderValue("Bearer", sessionToken);
        return CallAsync<LoginData>(HttpMethod.Get, query, null, carriesSecrets: true, cancellationToken, authorization);
    }

    /// <summary>Asks for a voice chat token; answers the token, or null when the server issued none or the call failed.</summary>
    public async Task<string?> RequestVoiceTokenAsync(string requestJson, CancellationToken cancellationToken = default)
    {
        var content = new StringContent(requestJson ?? "{}", Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
        var result = await CallAsync<VivoxToken>(HttpMethod.Post, VoiceTokenPath, content, carriesSecrets: true, cancellationToken).ConfigureAwait(false);
        return result.IsSuccess && result.Value!.IsSuccess ? result.Value.Token : null;
    }

    private async Task<WebCallResult<T>> CallAsync<T>(HttpMethod method, string pathAndQuery, HttpContent? content, bool carriesSecrets, CancellationToken cancellationToken, AuthenticationHeaderValue? authorization = null)
        where T : class
    {
        var baseAddress = Settings.BaseAddress;
        if (baseAddress is null)
            return Refused<T>("The web API address (scheme, host, port) is not usable.");
        if (carriesSecrets && !Settings.MayCarrySecrets)
            return Refused<T>($"Plain HTTP to {Settings.Host} would carry secrets in the clear; use https or set {WebApiSettings.AllowPlainHttpKey}.");

        using var request = new HttpRequestMessage(method, new Uri(baseAddress, pathAndQuery)) { Content = content };
        if (authorization is not null) request.Headers.Authorization = authorization;
        HttpResponseMessage response;
        string body;
        try
        {
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            var problem = e is TaskCanceledException ? "The web API did not answer in time." : $"The web API could not be reached ({e.GetType().Name}).";
            Debug.LogError("[WebApi] " + problem);
            return new WebCallResult<T>(WebCallStatus.Unreachable, 0, string.Empty, null, null, problem);
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            var reason = response.ReasonPhrase ?? string.Empty;
            if (!response.IsSuccessStatusCode)
            {
                ResponseCode? code = WebApiJson.TryParseResponseCode(body, out var parsed) ? parsed : null;
                return new WebCallResult<T>(WebCallStatus.HttpFailure, status, reason, null, code, $"status {status}");
            }
            if (!WebApiJson.TryParse<T>(body, out var value, out _))
            {
                // A JSON null is a readable answer that holds no record.
                if (body.AsSpan().Trim().SequenceEqual("null"))
                    return new WebCallResult<T>(WebCallStatus.BadAnswer, status, reason, null, null, NullAnswer);
                // The body may hold secrets: say only that it could not be read.
                Debug.LogError($"[WebApi] The answer of {typeof(T).Name} could not be read.");
                return new WebCallResult<T>(WebCallStatus.BadAnswer, status, reason, null, null, "unreadable answer");
            }
            return new WebCallResult<T>(WebCallStatus.Success, status, reason, value, null, null);
        }
    }

    private static WebCallResult<T> Refused<T>(string problem)
        where T : class
    {
        Debug.LogError("[WebApi] " + problem);
        return new WebCallResult<T>(WebCallStatus.Refused, 0, string.Empty, null, null, problem);
    }

    public void Dispose() => _http.Dispose();
}
