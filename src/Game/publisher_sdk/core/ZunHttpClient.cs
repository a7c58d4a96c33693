using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The one HTTP sender of the SDK. It fills the implicit authorisation and path parameters, checks the address (https,
/// or http to a loopback host), sends with a 5-second limit per attempt, retries 408 and 5xx answers with exponential
/// back-off and jitter inside a total budget, and pauses bearer requests while a rejected access token is renewed.
/// Everything runs on the main thread inside timed routines (<see cref="SendRequest"/>); the clocks are the engine's.
/// </summary>
/// <remarks>
/// While a renewal is asked for, bearer requests wait; they go on when its answer comes (with the token it stored) or
/// when any request ends, which clears the pause. Implicit credentials go only to the base address's scheme, host and
/// port.
/// </remarks>
public sealed class ZunHttpClient
{
    /// <summary>Time limit of one attempt.</summary>
    public const int AttemptTimeoutMs = 5000;

    /// <summary>An exchange at least this long (whole seconds) is reported to the remote log.</summary>
    public const int SlowExchangeSeconds = 2;

    private readonly Dictionary<string, string> _pathParams = new();
    private Uri? _baseUri;
    private uint _totalTimeoutMs = 60000;
    private uint _initialDelayMs = 1000;
    private uint _maxDelayMs = 30000;
    private string? _clientId;
    private string? _clientSecret;
    private string? _accessToken;
    private bool _isBanDetected;
    private bool _isRequestingNewAccessToken;

    /// <summary>Raised before each retry wait.</summary>
    public event Action<IHttpRequest>? ServerErrorOccured;

    /// <summary>Raised when a request ends with a connection failure.</summary>
    public event Action<IHttpRequest>? NetworkErrorOccured;

    /// <summary>Asks for a new access token: the token that was rejected, and the answer taking the new one (null: none).</summary>
    public event Action<string?, Action<string?>>? BearerAuthRejected;

    /// <summary>Raised with the current token when a 401 ends a request that is not held for a renewal.</summary>
    public event Action<string?>? UnauthorizedOccured;

    /// <summary>The web request facility (the desktop one unless a test puts its own).</summary>
    public IWebRequestSender Sender { get; set; } = HttpWebRequestSender.Shared;

    /// <summary>Makes the random generator of each request's jitter (tests fix the seed).</summary>
    public Func<Random> RandomFactory { get; set; } = static () => new Random();

    public Uri? BaseUri => _baseUri;

    public void SetCredentials(string? clientId, string? clientSecret)
    {
        _clientId = clientId;
        _clientSecret = clientSecret;
    }

    public void SetBaseUri(string? uri) =>
        _baseUri = !string.IsNullOrEmpty(uri) && Uri.TryCreate(uri, UriKind.Absolute, out var parsed) ? parsed : null;

    public void SetBaseUri(Uri? uri) => _baseUri = uri;

    public void SetRetryParameters(uint totalTimeoutMs, uint initialDelayMs, uint maxDelayMs)
    {
        _totalTimeoutMs = totalTimeoutMs;
        _initialDelayMs = initialDelayMs;
        _maxDelayMs = maxDelayMs;
    }

    public void SetImplicitBearerToken(string? accessToken) => _accessToken = accessToken;

    public void SetImplicitPathParams(IEnumerable<KeyValuePair<string, string>> pathParams)
    {
        foreach (var (key, value) in pathParams) _pathParams[key] = value;
    }

    public void ClearImplicitPathParams() => _pathParams.Clear();

    public void ClearCookies()
    {
        if (_baseUri is not null) Sender.ClearCookies(_baseUri);
    }

    public void PauseBearerAuthRequest() => _isBanDetected = true;

    public void ResumeBearerAuthRequest() => _isBanDetected = false;

    public bool IsBearerAuthRequestPaused() => _isBanDetected;

    public bool IsRequestingNewAccessToken() => _isRequestingNewAccessToken;

    public void SetRequestingNewAccessToken(bool value) => _isRequestingNewAccessToken = value;

    /// <summary>True for an address the SDK may send to: https, or http to a loopback host.</summary>
    public static bool IsAllowedAddress(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>
    /// A routine (not started) doing the whole exchange with its retries; <paramref name="callback"/> gets (response,
    /// error) once when it ends. An HTTP error status is no error here: the error is set only for an address that
    /// cannot be used (14003) and a connection failure (7000).
    /// </summary>
    public IEnumerator SendRequest(IHttpRequest request, Action<IHttpResponse?, Error?> callback)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(callback);
        return new RequestRun(this, request, callback).Run();
    }

    /// <summary>One attempt with a time limit; <paramref name="callback"/> gets the answer, or a 408/400 stand-in with error 7000.</summary>
    public IEnumerator Send(IHttpRequest request, Action<IHttpResponse?, Error?> callback, int timeoutMs)
    {
        var data = AttemptData(request);
        var started = Time.RealtimeSinceStartupPrecise;
        ZunLog.LogHttpReq(request);
        var task = Sender.SendAsync(data, TimeSpan.FromMilliseconds(timeoutMs));
        if (!task.IsCompleted) yield return task;
        var (response, error) = Answered(request, task, started);
        callback(response, error);
    }

    /// <summary>The web request of one attempt: the Authorization header first, then the others in their order.</summary>
    private static WebRequestData AttemptData(IHttpRequest request)
    {
        var headers = new List<KeyValuePair<string, string>>(request.Headers.Count);
        if (request.Headers.TryGetValue("Authorization", out var authorization)) headers.Add(new("Authorization", authorization));
        foreach (var pair in request.Headers)
        {
            if (pair.Key != "Authorization") headers.Add(pair);
        }
        var redirects = request is HttpRequestPrototype prototype ? prototype.RedirectCount : -1;
        return new WebRequestData(request.Method, request.Url, headers, request.BodyBytes, redirects);
    }

    /// <summary>The response (or the 408/400 stand-in with error 7000) of a finished attempt's task.</summary>
    private static (IHttpResponse Response, Error? Error) Answered(IHttpRequest request, Task<WebRequestResult> task, double started)
    {
        var result = task.IsCompletedSuccessfully
            ? task.Result
            : new WebRequestResult(0, null, null, task.Exception?.GetBaseException().Message ?? "Request aborted");
        var elapsed = Time.RealtimeSinceStartupPrecise - started;
        if ((int)elapsed >= SlowExchangeSeconds) ReportSlowExchange(request.Url, result.Code, elapsed);
        if (result.TransportError is { } failure)
        {
            var code = failure.Contains("timeout", StringComparison.OrdinalIgnoreCase) ? 408 : 400;
            var stand = new OrvanHttpResponseAdapter(request.Url, code);
            ZunLog.LogHttpRes(request, stand);
            return (stand, new Error(ErrorCode.NetworkError, failure));
        }
        var response = new OrvanHttpResponseAdapter(request.Url, result.Code, result.Body, result.Headers);
        ZunLog.LogHttpRes(request, response);
        return (response, null);
    }

    /// <summary>
    /// Readies a request for its first attempt: the implicit path parameters, the address check and the implicit
    /// credentials; false, with the error, when the address is not one.
    /// </summary>
    private bool TryPrepare(IHttpRequest request, out Error? invalid)
    {
        ApplyImplicitPathParams(request);
        if (!TryResolveUri(request))
        {
            invalid = new Error(ErrorCode.InvalidRequest, "Invalid uri format: ", request.Url);
            return false;
        }
        ApplyImplicitAuthorization(request);
        invalid = null;
        return true;
    }

    /// <summary>The pause in seconds before retrying a 408 or 5xx answer (the delay, up to a quarter either way); the delay doubles, up to its maximum.</summary>
    private double NextRetryPause(Random random, ref uint delay)
    {
        var quarter = (int)(delay / 4);
        var jitter = random.Next(-quarter, quarter);
        var pause = (delay + (long)jitter) / 1000.0;
        delay = (uint)Math.Min(delay * 2UL, _maxDelayMs);
        return pause;
    }

    /// <summary>Whether an exchange that began at <paramref name="started"/> is still inside its total time budget.</summary>
    private bool WithinTotalBudget(double started) => (Time.RealtimeSinceStartupPrecise - started) * 1000 < _totalTimeoutMs;

    private static void ReportSlowExchange(string url, long code, double seconds)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
        var text = new ZunResponseTimeLog { HttpResponseTime = seconds, ResponseCode = code, UrlPath = SecretMask.Url(path) }.ToString();
        var record = new ZunClientRemoteLog(code.ToString(CultureInfo.InvariantCulture), string.Empty, string.Empty);
        record.SetLog(text, string.Empty);
        ZunLog.ReportLog(record);
    }

    /// <summary>Adds the implicit Authorization header, only for an address of the base address's origin.</summary>
    private void ApplyImplicitAuthorization(IHttpRequest request)
    {
        if (request.Headers.ContainsKey("Authorization")) return;
        if (_baseUri is null || !Uri.TryCreate(request.Url, UriKind.Absolute, out var target) || !HttpWebRequestSender.SameOrigin(_baseUri, target)) return;
        switch (request.AuthType)
        {
            case HttpAuth.Bearer when !string.IsNullOrEmpty(_accessToken):
                request.Headers["Authorization"] = "Bearer " + _accessToken;
                break;
            case HttpAuth.Basic when !string.IsNullOrEmpty(_clientId):
                request.Headers["Authorization"] = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(_clientId + ":" + _clientSecret));
                break;
        }
    }

    private void ApplyImplicitPathParams(IHttpRequest request)
    {
        if (_pathParams.Count == 0) return;
        var url = request.Url;
        foreach (var (key, value) in _pathParams) url = url.Replace("{" + key + "}", Uri.EscapeDataString(value ?? string.Empty));
        request.Url = url;
    }

    /// <summary>Resolves the address against the base; fails for an empty address, an unfilled placeholder or a refused scheme.</summary>
    private bool TryResolveUri(IHttpRequest request)
    {
        var url = request.Url;
        if (string.IsNullOrEmpty(url) || url.Contains('{') || url.Contains('}')) return false;
        Uri? resolved;
        if (Uri.TryCreate(url, UriKind.Absolute, out var absolute) && (absolute.Scheme == Uri.UriSchemeHttp || absolute.Scheme == Uri.UriSchemeHttps))
            resolved = absolute;
        else if (_baseUri is null || !Uri.TryCreate(_baseUri, url, out resolved))
            return false;
        if (!IsAllowedAddress(resolved)) return false;
        request.Url = resolved.AbsoluteUri;
        return true;
    }

    /// <summary>
    /// The rejection step: marks the pause and, unless a renewal is on its way, asks the subscriber for a new token;
    /// its answer ends the renewal (a token also ends the pause) and goes to <paramref name="completion"/>. Without a
    /// subscriber <paramref name="completion"/> hears null at once and the pause stays until a request ends.
    /// </summary>
    private void OnBearerAuthRejected(Action<string?>? completion)
    {
        _isBanDetected = true;
        if (_isRequestingNewAccessToken) return;
        var handlers = BearerAuthRejected;
        if (handlers is null)
        {
            completion?.Invoke(null);
            return;
        }
        _isRequestingNewAccessToken = true;
        handlers(_accessToken, token =>
        {
            _isRequestingNewAccessToken = false;
            if (token is not null) _isBanDetected = false;
            completion?.Invoke(token);
        });
    }

    /// <summary>A request's ending clears the pause and the renewal mark, whatever other requests are doing.</summary>
    private void EndRequest()
    {
        _isBanDetected = false;
        _isRequestingNewAccessToken = false;
    }

    /// <summary>Waits (one check per frame, nothing allocated) while requests are paused for a renewal that has not answered.</summary>
    private sealed class PauseWait(ZunHttpClient client) : RoutineWait
    {
        public override bool KeepWaiting => client._isBanDetected && client._isRequestingNewAccessToken;
    }

    /// <summary>The state of one request's routine.</summary>
    private sealed class RequestRun(ZunHttpClient client, IHttpRequest request, Action<IHttpResponse?, Error?> callback)
    {
        private IHttpResponse? _response;
        private Error? _error;

        private void Keep(IHttpResponse? response, Error? error)
        {
            _response = response;
            _error = error;
        }

        public IEnumerator Run()
        {
            var random = client.RandomFactory();
            uint delay = client._initialDelayMs;
            var started = Time.RealtimeSinceStartupPrecise;
            if (!client.TryPrepare(request, out var invalid))
            {
                callback(null, invalid);
                yield break;
            }
            var bearer = request.AuthType == HttpAuth.Bearer;
            var state = client._isBanDetected && bearer ? RequestState.Paused : RequestState.Running;
            var wait = new PauseWait(client);
            Action<IHttpResponse?, Error?> keep = Keep;
            while (true)
            {
                if (state == RequestState.Paused)
                {
                    if (client._isBanDetected)
                    {
                        client.OnBearerAuthRejected(null);
                        yield return wait;
                    }
                    state = RequestState.Resumed;
                    started = Time.RealtimeSinceStartupPrecise;
                    request.Headers.Remove("Authorization");
                    client.ApplyImplicitAuthorization(request);
                }

                _response = null;
                _error = null;
                yield return client.Send(request, keep, AttemptTimeoutMs);

                var code = _response?.Code ?? 0;
                switch (code)
                {
                    case 401:
                        if (state != RequestState.Resumed && bearer)
                        {
                            state = RequestState.Paused;
                            client.OnBearerAuthRejected(static _ => ZunLog.Log("Access token refresh completed."));
                            yield return wait;
                            client.EndRequest();
                            callback(_response, _error);
                            yield break;
                        }
                        client.EndRequest();
                        callback(_response, _error);
                        client.UnauthorizedOccured?.Invoke(client._accessToken);
                        yield break;
                    case 408 or 500 or 502 or 503 or 504:
                        client.ServerErrorOccured?.Invoke(request);
                        yield return new WaitSecondsRealtime((float)client.NextRetryPause(random, ref delay));
                        if (client.WithinTotalBudget(started) || client._isBanDetected) continue;
                        client.EndRequest();
                        callback(_response, null);
                        yield break;
                    default:
                        client.EndRequest();
                        if (_error is { Code: ErrorCode.NetworkError })
                        {
                            client.NetworkErrorOccured?.Invoke(request);
                            callback(_response, _error);
                        }
                        else
                        {
                            callback(_response, null);
                        }
                        yield break;
                }
            }
        }
    }
}

