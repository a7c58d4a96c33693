using System.Collections;
using Engine;
using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The base of the SDK's service clients: the service's address (the configured base address, one slash, the service's
/// path word), the namespace, the session, the shared HTTP client and the SDK's routine runner, all taken when the
/// client is made. An operation starts one routine that builds its request, sends it and hands the answer on; it
/// returns at once.
/// </summary>
/// <remarks>
/// A request that cannot be built (no access token, an empty path value) is not sent, and the caller is answered at
/// once: <see cref="ErrorCode.NotLoggedIn"/> when the operation needs a login and nobody is logged in, otherwise
/// <see cref="ErrorCode.InvalidRequest"/> with the builder's message.
/// </remarks>
public abstract class ZunApi
{
    protected ZunApi()
    {
        Session = ZunSDK.GetSession();
        var config = ZunSDK.GetConfig();
        Namespace = config.Namespace;
        ServiceUrl = ZunUtil.EnsureTrailingSlash(config.BaseUrl) + GetServiceName();
        HttpClient = ZunSDK.GetHttpClient();
    }

    public LoginSession? Session { get; }

    public string Namespace { get; }

    public string ServiceUrl { get; }

    public ZunHttpClient HttpClient { get; }

    /// <summary>The SDK host's routine runner, looked up at each use (a client made before the host must not make it).</summary>
    public CoroutineRunner CoroutineRunner => ZunSDK.GetCoroutineRunner();

    /// <summary>The service's path word (the first segment after the base address).</summary>
    protected abstract string GetServiceName();

    /// <summary>Starts <paramref name="routine"/> on the SDK's runner.</summary>
    protected Routine Run(IEnumerator routine) => CoroutineRunner.Run(routine);

    /// <summary>The session's access token, empty without one (a Bearer header with it fails the build).</summary>
    protected string SessionToken => Session?.AccessToken ?? string.Empty;

    /// <summary>The session's user id, empty without one (a path value with it fails the build).</summary>
    protected string SessionUserId => Session?.UserId ?? string.Empty;

    /// <summary>
    /// Starts the routine of one operation: builds the request, sends it and gives the answer (or none) to
    /// <paramref name="answer"/>; a build failure goes to <paramref name="failed"/> and nothing is sent.
    /// </summary>
    protected void Send(Func<HttpRequestBuilder> build, bool needsLogin, Action<IHttpResponse?> answer, Action<Error> failed) =>
        Run(SendRoutine(build, needsLogin, (response, _) => answer(response), failed));

    /// <summary>
    /// As <see cref="Send(Func{HttpRequestBuilder}, bool, Action{IHttpResponse?}, Action{Error})"/>, the answer also
    /// taking the client's own error (set for a transport failure, whose response is only a stand-in).
    /// </summary>
    protected void Send(Func<HttpRequestBuilder> build, bool needsLogin, Action<IHttpResponse?, Error?> answer, Action<Error> failed) =>
        Run(SendRoutine(build, needsLogin, answer, failed));

    /// <summary>The routine of one operation, for callers that run it themselves and wait for its end.</summary>
    protected IEnumerator SendRoutine(Func<HttpRequestBuilder> build, bool needsLogin, Action<IHttpResponse?, Error?> answer, Action<Error> failed)
    {
        HttpRequestPrototype request;
        try
        {
            request = build().GetResult();
        }
        catch (ArgumentException e)
        {
            failed(BuildError(e, needsLogin));
            yield break;
        }
        IHttpResponse? response = null;
        Error? error = null;
        yield return HttpClient.SendRequest(request, (r, e) => (response, error) = (r, e));
        answer(response, error);
    }

    private Error BuildError(ArgumentException e, bool needsLogin)
    {
        var message = e.Message;
        ZunLog.LogWarning(GetType().Name + ": the request was not sent: " + message);
        return needsLogin && Session?.IsLoggedIn() != true ? new Error(ErrorCode.NotLoggedIn) : new Error(ErrorCode.InvalidRequest, message);
    }

    /// <summary>An operation answering a value: the body read as <typeparamref name="T"/>, or the error.</summary>
    protected void SendJson<T>(Func<HttpRequestBuilder> build, bool needsLogin, ResultCallback<T>? callback) =>
        Send(build, needsLogin, response => callback.Try(HttpErrorParser.TryParseJson<T>(response)), error => callback.TryError(error));

    /// <summary>An operation answering no value.</summary>
    protected void SendPlain(Func<HttpRequestBuilder> build, bool needsLogin, ResultCallback? callback) =>
        Send(build, needsLogin, response => callback.Try(HttpErrorParser.TryParse(response)), error => callback.TryError(error));
}
