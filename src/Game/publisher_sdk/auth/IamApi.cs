/*
 * Builds the identity service's HTTP requests and turns their answers into results or session
 * tokens. A call captures the session's generation if it expects tokens, hands a request-building
 * lambda to Send or SendRoutine, and reads the answer in a handler. Plain answers go through
 * Failure and JsonAnswer; token answers end in TakeToken, which checks the record and stores it in
 * the session before reporting OK. A browser login needs an order of calls: AuthorizeMobile makes
 * the state and verifier, TakeVerifierFor accepts the returned state, and only then does the
 * mobile token exchange send the verifier. The two verifier fields carry that secret between the
 * steps.
 */
using System.Collections;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The identity service's client: the token exchange of every login, the refresh, logout and revoke, and the account
/// requests around a login (publisher-account authorization and info, id token, eligibility, archive, main game user,
/// link, a token bound to a game server, the help link). Token-issuing answers go to
/// <see cref="LoginSession.SetSession(TokenData, int)"/> before the callback's OK, and only when the session is still
/// the one the request started under. Each operation calls back exactly once.
/// </summary>
/// <remarks>
/// The handlers read the response; a transport failure reaches them as the client's stand-in answer (400, or 408
/// after its time-out retries). The refresh alone reads the client's own error first and reports a transport failure
/// as <see cref="ErrorCode.NetworkError"/>: the session ends and deletes the stored refresh token on a 400 of the
/// refresh, which a lost network must not be taken for.
/// </remarks>
public sealed class IamApi : ZunApi
{
    /// <summary>
    /// The paths are joined to ServiceUrl, and a word in braces is filled by a WithPathParam call
    /// of the same name. A new placeholder here therefore needs a matching call in every request
    /// that uses the path.
    /// </summary>
    public const string IamOAuthLoginUrl = "/v3/oauth/platforms/{platformId}/PELKGA/token";
    public const string IamOAuthRefreshTokenUrl = "/v3/oauth/token";
    public const string IamOAuthLogoutUrl = "/v3/logout";
    public const string IamOAuthRevokeTokenUrl = "/v3/oauth/revoke/token";
    public const string IamOAuthLoginHaidByWebUrl = "/oauth2/authorize";
    public const string IamOAuthMeUrl = "/oauth2/ns/{namespace}/p/{platformId}/me";
    public const string IamOAuthGetIdTokenUrl = "/oauth2/ns/{namespace}/p/{platformId}/authenticate";
    public const string IamOauthResolve = "/oauth2/ns/{namespace}/users/resolve";
    public const string IamPublicUpdateTokenUrl = "/v3/public/ns/{namespace}/users/me/token";
    public const string IamPublicAgeVerification = "/v4/public/users/me/age-verification";
    public const string IamPublicArchiveUser = "/v4/public/users/me/archive";
    public const string IamOAuthLinkUrl = "/v3/public/namespaces/{namespace}/platforms/{platformId}/PELKGA/link";
    /// <summary>
    /// Joined to the configuration's BaseUrl, not to ServiceUrl like the other paths.
    /// </summary>
    public const string IamExternalLinkUrl = "/ext/namespaces/{namespace}/redirect";
    public const string IamOAuthPcConsoleUrl = "/oauth2/ns/{namespace}/p/{platformId}/authorize";
    public const string IamOAuthPcConsoleHeadlessUrl = "/oauth2/ns/{namespace}/p/{platformId}/headless/authorize";
    public const string IamOAuthPcConsoleTokenUrl = "/oauth2/ns/{namespace}/token";
    public const string IamOAuthPcConsoleTokenHeadlessUrl = "/oauth2/ns/{namespace}/headless/token";

    /// <summary>The state nonce of the last publisher-account authorization (the browser login compares it).</summary>
    public string? LastAuthorizationState { get; private set; }

    // The PKCE verifier of the last authorization (one page at a time), then the one its code's exchange will carry.
    // Main thread, like every login step.
    private string? _lastVerifier;
    /// <summary>
    /// Filled by TakeVerifierFor and emptied by TakePendingVerifier, so a verifier reaches an
    /// exchange only after its state has been matched.
    /// </summary>
    private string? _pendingVerifier;

    /// <summary>
    /// Takes the PKCE verifier of the last authorize request for the next code exchange when <paramref name="state"/>
    /// is that request's; false for another or a spent state (the code is then not exchanged).
    /// </summary>
    public bool TakeVerifierFor(string state)
    {
        // A null verifier means that no authorization was started or that its state was already
        // used, so a second call with the same state gives false. The comparison is exact, and a
        // newer AuthorizeMobile call replaces the state, which turns away the answer of an older
        // page.
        if (_lastVerifier is null || string.IsNullOrEmpty(state) || state != LastAuthorizationState) return false;
        _pendingVerifier = _lastVerifier;
        // Clearing the first slot is what makes the state single-use; LastAuthorizationState
        // itself keeps its value.
        _lastVerifier = null;
        return true;
    }

    /// <summary>
    /// Reads and clears in one step, so one verifier goes with one exchange at most and cannot leak
    /// into a later login.
    /// </summary>
    private string? TakePendingVerifier()
    {
        var v = _pendingVerifier;
        _pendingVerifier = null;
        return v;
    }

    protected override string GetServiceName() => "iam";

    /// <summary>"riziduvize://" + the lower-cased namespace + "/auth".</summary>
    public string RedirectUri => "riziduvize://" + Namespace.ToLowerInvariant() + "/auth";

    /// <summary>The configured store's name exactly as declared.</summary>
    public static string GetStore() => (ZunSDK.GetOptions()?.Store ?? ZunOptions.GetDefaultStore()).ToString();

    /// <summary>
    /// The enum member's name in lower case is the service's word, so AppleMac becomes "applemac".
    /// Renaming a member of the enum would change the requests.
    /// </summary>
    private static string PlatformWord(PlatformType type) => type.ToString().ToLowerInvariant();

    /// <summary>
    /// Looked up anew at each use, the SDK's session before the one this client holds. A request
    /// and its answer can thus see different sessions, which is why token requests remember a
    /// generation.
    /// </summary>
    private LoginSession? CurrentSession => ZunSDK.GetSession() ?? Session;

    /// <summary>
    /// Gives 0 without a session. That value cannot let a token through by itself, because
    /// TakeToken also refuses when there is no session at answer time.
    /// </summary>
    private int Generation => CurrentSession?.Generation ?? 0;

    // ---- token exchange --------------------------------------------------------------------------------------------

    public void GetToken(PlatformType platformType, string? authorizedCode, ResultCallback? callback, bool fromWeb, string? platformId) =>
        Exchange(platformType, authorizedCode, callback, fromWeb, platformId, headless: false);

    /// <summary>
    /// The headless flag changes only the desktop and console path of the exchange; the mobile
    /// token request does not receive it.
    /// </summary>
    public void GetTokenHeadless(PlatformType platformType, string? authorizedCode, ResultCallback? callback, bool fromWeb, string? platformId) =>
        Exchange(platformType, authorizedCode, callback, fromWeb, platformId, headless: true);

    /// <summary>
    /// Picks the token endpoint for a fresh code or platform token. The fromWeb and platformId
    /// arguments matter only when the mobile request is chosen.
    /// </summary>
    private void Exchange(PlatformType platformType, string? code, ResultCallback? callback, bool fromWeb, string? platformId, bool headless)
    {
        // Refused before any request starts, so the callback runs inside this call and a pending
        // verifier stays where it is.
        if (string.IsNullOrEmpty(code))
        {
            callback.TryError(ErrorCode.SdkPlatformTokenNotFound, "AuthorizedCode must not be null or empty.");
            return;
        }
        // On a PC every platform type takes this branch, Device included. On a console Device is
        // the exception and goes on to the platform token path below, as all types do elsewhere.
        if (PlatformUtil.IsPc || (PlatformUtil.IsConsole && platformType != PlatformType.Device))
        {
            Run(RequestPcConsoleToken(code, callback, headless));
            return;
        }
        Run(RequestMobileToken(platformType, code, callback, fromWeb, platformId, isAutoLogin: false));
    }

    /// <summary>The stored-token login: the refresh token exchanged at the token path as "halvane".</summary>
    public void AutoLogin(PlatformType type, string? refreshToken, ResultCallback? callback)
    {
        // Without a stored token there is nothing to exchange, and the caller gets its own error
        // code for it instead of a service refusal.
        if (string.IsNullOrEmpty(refreshToken))
        {
            callback.TryError(new Error(ErrorCode.SdkRefreshTokenNotFound));
            return;
        }
        // Goes to the platform token path on PC and console as well, since no platform test is
        // made here; PcAutoLogin is the call that uses the desktop and console token paths.
        Run(RequestMobileToken(type, refreshToken, callback, fromWeb: false, platformId: null, isAutoLogin: true));
    }

    /// <summary>The token path's platform word of a login that is not a stored-token login.</summary>
    public string TokenPlatformId(PlatformType platformType, bool fromWeb, string? platformId) => platformType switch
    {
        PlatformType.Google when GoogleSignInExt.CanUse() => "google",
        PlatformType.AppleMac => "applemac",
        PlatformType.CustomProviderId => string.IsNullOrEmpty(platformId) ? Namespace.ToLowerInvariant() : platformId.ToLowerInvariant(),
        PlatformType.Guest or PlatformType.Device when !fromWeb => PlatformWord(platformType),
        _ => "halvane",
    };

    /// <summary>
    /// Has no yield of its own, so the lines before the return run when the method is called, not
    /// when the routine is first stepped. The generation and verifier therefore belong to the
    /// moment the login was asked for.
    /// </summary>
    public IEnumerator RequestMobileToken(PlatformType platformType, string token, ResultCallback? callback, bool fromWeb, string? platformId, bool isAutoLogin)
    {
        var generation = Generation;
        // For example, Guest with fromWeb false gives "guest", but with fromWeb true it falls
        // through to "halvane". CustomProviderId without a platformId gives the lower-cased
        // namespace.
        var pathWord = isAutoLogin ? "halvane" : TokenPlatformId(platformType, fromWeb, platformId);
        // A code from the browser login goes with the verifier of its authorize request.
        var verifier = isAutoLogin || ZunExtension.IsGuest(platformType) ? null : TakePendingVerifier();
        // The verifier is taken outside this lambda because taking it clears it; the builder then
        // sends the same one however often it runs. Stored-token and guest logins do not take it,
        // so they leave a waiting browser login intact.
        return SendRoutine(() =>
        {
            var builder = HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthLoginUrl)
                .WithPathParam("platformId", pathWord)
                .WithBasicAuth()
                .WithContentType(MediaType.ApplicationForm)
                .Accepts(MediaType.ApplicationJson)
                .WithQueryParam("kickExisting", "true")
                .WithQueryParam("antiDuplication", "false")
                .WithFormParam("redirect_uri", RedirectUri);
            // The test looks at the platform type and not at isAutoLogin, so a stored-token login
            // of type Google also goes without these three fields when Google sign-in can be used.
            if (!(platformType == PlatformType.Google && GoogleSignInExt.CanUse()))
            {
                builder.WithFormParam("namespace", Namespace)
                    .WithFormParam("device_id", ZunDeviceProvider.GetZunDeviceId())
                    .WithFormParam("store", GetStore());
            }
            // The same argument holds two kinds of secret: a refresh token for a stored-token
            // login, otherwise the code or platform token. The field name tells the service which
            // one it gets.
            if (isAutoLogin) builder.WithFormParam("grant_type", "refresh_token").WithFormParam("refresh_token", token);
            else builder.WithFormParam("platform_token", token);
            // Logins that did not come through a matched authorize request have no verifier, and
            // the field is then left out.
            if (verifier is not null) builder.WithFormParam("code_verifier", verifier);
            // Guests are kept apart from the Play Games account. The access token may be null here
            // when there is no implementation or no info yet.
            if (GooglePlayGamesExt.CanUse() && !ZunExtension.IsGuest(platformType))
                builder.WithFormParam("gpgs_code", GooglePlayGamesExt.Impl()?.GetGpgInfo()?.AccessToken);
            return builder;
        }, false, (response, _) =>
        {
            if (Failure(response, ErrorCode.ServiceUnavailable, useDefaultText: true) is { } failure)
            {
                // Callers are given the SDK's own code for this case. The new error is made from
                // the code alone, so the service's message is not carried over.
                if (failure.Code == ErrorCode.IAMNotRegisteredEmailUser) failure = new Error(ErrorCode.NotRegisteredEmailUser);
                callback.TryError(failure);
                return;
            }
            // The response cannot be null here, since Failure gives an error for a missing one.
            // For a fresh guest login the token sent is also the guest user id, and it is saved
            // only once the answer has passed the checks in TakeToken.
            TakeToken(response!, generation, callback, checkNamespace: true,
                beforeSet: !isAutoLogin && ZunExtension.IsGuest(platformType) ? () => ZunTokenProvider.SaveGuestUserId(token) : null);
        }, callback.TryError);
    }

    // ---- refresh, logout, revoke -------------------------------------------------------------------------------------

    public void RefreshAccessToken(ResultCallback? callback) => Run(RequestRefreshAccessToken(callback));

    /// <summary>The refresh grant with the session's refresh token; the new tokens become the session as they come.</summary>
    public IEnumerator RequestRefreshAccessToken(ResultCallback? callback)
    {
        // Captured at the call, while the refresh token below is read when the request is built.
        // If the session changes in between, TakeToken refuses the answer by its generation.
        var generation = Generation;
        return SendRoutine(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthRefreshTokenUrl)
            .WithBasicAuth()
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson)
            .WithFormParam("client_id", ZunSDK.GetConfig().ClientId)
            .WithFormParam("grant_type", "refresh_token")
            .WithFormParam("refresh_token", CurrentSession?.RefreshToken), false, (response, transport) =>
        {
            if (transport is not null)
            {
                callback.TryError(new Error(ErrorCode.NetworkError, transport.Message));
                return;
            }
            if (Failure(response, ErrorCode.NetworkError, useDefaultText: false) is { } failure)
            {
                callback.TryError(failure);
                return;
            }
            // The namespace is not compared for a refresh; the generation check still applies.
            TakeToken(response!, generation, callback, checkNamespace: false, beforeSet: null);
        }, callback.TryError);
    }

    /// <summary>The service's logout; OK at once without a login. The session itself is the facade's to clear.</summary>
    public void Logout(ResultCallback? callback)
    {
        // Comparing with true covers both cases at once: no session at all, and a session that is
        // not logged in.
        if (CurrentSession?.IsLoggedIn() != true)
        {
            callback.TryOk();
            return;
        }
        // Copied before the request is built, so clearing the session meanwhile does not change
        // the token in the body.
        var refresh = CurrentSession.RefreshToken ?? string.Empty;
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthLogoutUrl)
            .WithBearerAuth(SessionAccessToken)
            .WithContentType(MediaType.ApplicationJson)
            .WithBody("{ \"refresh_token\": " + JsonStringLiteral.Write(refresh) + " }"), true, response =>
        {
            // TryParse yields either OK or the service's error, and both go to the callback. The
            // session is left untouched in either case.
            if (response is null) callback.TryError(new Error(ErrorCode.NetworkError));
            else callback.Try(HttpErrorParser.TryParse(response));
        }, callback.TryError);
    }

    public void RevokeToken(ResultCallback? callback)
    {
        // As in Logout, having no login counts as success, because there is no token to revoke.
        if (CurrentSession?.IsLoggedIn() != true)
        {
            callback.TryOk();
            return;
        }
        // The access token appears twice: as the bearer that authorizes the request and as the
        // form field naming the token to revoke. The body of a 2xx answer is not read.
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthRevokeTokenUrl)
            .WithBearerAuth(SessionAccessToken)
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson)
            .WithFormParam("token", SessionAccessToken), true, response =>
                callback.Try(Failure(response, ErrorCode.NetworkError, useDefaultText: false) is { } f ? Result.CreateError(f) : Result.CreateOk()),
            callback.TryError);
    }

    // ---- account requests -----------------------------------------------------------------------------------------------

    /// <summary>Starts the publisher-account login: a direct code, or the page to open (no redirect followed).</summary>
    public void AuthorizeMobile(ResultCallback<AuthorizeResult>? callback, PlatformType platformType, bool isLinking)
    {
        // Two separate nonces, because the state travels in the request and comes back with the
        // code, while the verifier stays here and only the challenge made from it is sent.
        var state = ZunUtil.GenerateNonce();
        var verifier = ZunUtil.GenerateNonce();
        // State and verifier are replaced together before the request goes out, so they always
        // form a pair. Starting a second authorization makes the first one's state useless.
        LastAuthorizationState = state;
        _lastVerifier = verifier;
        Send(() =>
        {
            var builder = HttpRequestBuilder.CreateGet(ServiceUrl + IamOAuthLoginHaidByWebUrl)
                .WithQueryParam("platform_id", PlatformWord(platformType))
                .WithQueryParam("redirect_uri", RedirectUri)
                .WithQueryParam("client_id", ZunSDK.GetConfig().ClientId)
                .WithQueryParam("response_type", "code")
                .WithQueryParam("code_challenge", ZunUtil.GenerateCodeChallenge(verifier))
                .WithQueryParam("code_challenge_method", "S256")
                .WithQueryParam("state", state)
                .WithQueryParam("ui_locales", CurrentSession?.LanguageCode.ToLowerInvariant())
                .WithQueryParam("store", GetStore())
                .Accepts(MediaType.ApplicationJson)
                .SetRedirect(0);
            if (GooglePlayGamesExt.CanUse()) builder.WithQueryParam("gpgs_code", GooglePlayGamesExt.Impl()?.GetGpgInfo()?.AccessToken);
            // Linking adds an account to the current login and so uses its access token; a new
            // login has none and uses the client's basic credentials. The flag after the lambda
            // follows the same split: true in this class for requests made with the session's own
            // token.
            return isLinking ? builder.WithBearerAuth(SessionAccessToken) : builder.WithBasicAuth();
        }, isLinking, response => AnswerJson(response, callback, ErrorCode.NetworkError, true), callback.TryError);
    }

    /// <summary>
    /// The language code is sent as the session holds it, whereas AuthorizeMobile lower-cases it.
    /// </summary>
    public void ExternalLink(ResultCallback<ExternalLink>? callback, string keyword) =>
        Send(() => HttpRequestBuilder.CreateGet(ZunSDK.GetConfig().BaseUrl + IamExternalLinkUrl)
            .WithPathParam("namespace", Namespace)
            .WithBearerAuth(SessionAccessToken)
            .Accepts(MediaType.ApplicationJson)
            .WithQueryParam("keyword", keyword)
            .WithQueryParam("ui_locales", CurrentSession?.LanguageCode), true,
            response => AnswerJson(response, callback, ErrorCode.NetworkError, false), callback.TryError);

    /// <summary>
    /// Works before login: it uses basic credentials and sends the platform token as the "code"
    /// field. It only reads the account's info and does not touch the session.
    /// </summary>
    public void GetHaidInfo(PlatformType type, string platformToken, ResultCallback<HaidInfoResult>? callback) =>
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthMeUrl)
            .WithPathParam("namespace", Namespace)
            .WithPathParam("platformId", PlatformWord(type))
            .WithBasicAuth()
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson)
            .WithFormParam("code", platformToken), false,
            response => AnswerJson(response, callback, ErrorCode.NetworkError, false), callback.TryError);

    /// <summary>
    /// Needs a logged-in session for its bearer token. The platform word is fixed, whichever
    /// platform the player logged in with.
    /// </summary>
    public void GetHaidIdToken(ResultCallback<HaidIdTokenResult>? callback) =>
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthGetIdTokenUrl)
            .WithPathParam("namespace", Namespace)
            .WithPathParam("platformId", "halvane")
            .WithBearerAuth(SessionAccessToken)
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson), true,
            response => AnswerJson(response, callback, ErrorCode.NetworkError, false), callback.TryError);

    /// <summary>Chooses the main one of several game users, with the access token of the answer that listed them.</summary>
    public void SelectMainGameUserId(string token, string userId, bool isMain, ResultCallback? callback)
    {
        // The answer is itself a token answer, so a successful choice stores new tokens in the
        // session, provided the generation is still this one.
        var generation = Generation;
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOauthResolve)
            .WithPathParam("namespace", Namespace)
            .WithBearerAuth(token)
            .WithContentType(MediaType.ApplicationJson)
            .WithBody(JsonExtension.ToJsonString(new ResolveBody(isMain, userId))), false,
            response => TokenAnswer(response, generation, callback, ErrorCode.NetworkError, checkNamespace: false), callback.TryError);
    }

    /// <summary>A new token that carries the game server id.</summary>
    public void GetTokenWithGameServerId(string gameServerId, ResultCallback? callback)
    {
        var generation = Generation;
        // The grant is a refresh, so the answer replaces the session's tokens as a whole. With no
        // response the caller gets ServiceUnavailable here, not NetworkError as in most of the
        // other requests.
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamPublicUpdateTokenUrl)
            .WithPathParam("namespace", Namespace)
            .WithBearerAuth(SessionAccessToken)
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson)
            .WithFormParam("grant_type", "refresh_token")
            .WithFormParam("refresh_token", CurrentSession?.RefreshToken)
            .WithFormParam("game_server_id", gameServerId), true,
            response => TokenAnswer(response, generation, callback, ErrorCode.ServiceUnavailable, checkNamespace: false), callback.TryError);
    }

    public void CheckEligibility(ResultCallback<CheckEligibilityResult>? callback) =>
        Send(() => HttpRequestBuilder.CreateGet(ServiceUrl + IamPublicAgeVerification)
            .WithBearerAuth(SessionAccessToken)
            .Accepts(MediaType.ApplicationJson), true, response =>
        {
            var result = JsonAnswer<CheckEligibilityResult>(response, ErrorCode.NetworkError, false);
            // An expiry of 0 would make the answer look expired at once, so it becomes 600; a
            // value such as 120 is kept. A result without a value skips this and goes to the
            // callback as it is.
            if (result.Value is { ExpiresIn: 0 } record) record.ExpiresIn = 600;
            callback.Try(result);
        }, callback.TryError);

    /// <summary>
    /// Reports OK for a 2xx without reading its body. The session is not cleared here, so that is
    /// left to the caller.
    /// </summary>
    public void ForceDeleteAccount(ResultCallback? callback) =>
        Send(() => HttpRequestBuilder.CreatePatch(ServiceUrl + IamPublicArchiveUser)
            .WithBearerAuth(SessionAccessToken)
            .Accepts(MediaType.ApplicationJson)
            .SetRedirect(0), true, response =>
                callback.Try(Failure(response, ErrorCode.NetworkError, false) is { } f ? Result.CreateError(f) : Result.CreateOk()),
            callback.TryError);

    public void LinkAccount(PlatformType platformType, string token, ResultCallback? callback)
    {
        // Linking issues new tokens for the same login, so it follows the generation rule of a
        // login and, unlike the game server request, also compares the namespace.
        var generation = Generation;
        Send(() => HttpRequestBuilder.CreatePost(ServiceUrl + IamOAuthLinkUrl)
            .WithPathParam("namespace", Namespace)
            .WithPathParam("platformId", PlatformWord(platformType))
            .WithBearerAuth()
            .WithContentType(MediaType.ApplicationForm)
            .Accepts(MediaType.ApplicationJson)
            .WithFormParam("redirect_uri", RedirectUri)
            .WithFormParam("platform_token", token)
            .WithFormParam("verify_email", "true")
            .WithFormParam("game_server_id", CurrentSession?.TokenData?.GameServerId), true,
            response => TokenAnswer(response, generation, callback, ErrorCode.NetworkError, checkNamespace: true), callback.TryError);
    }

    // ---- desktop and console ------------------------------------------------------------------------------------------------

    public void AuthorizePcConsole(PlatformType platformType, string platformToken, ResultCallback<PcConsoleAuthResult>? callback) =>
        AuthorizePc(IamOAuthPcConsoleUrl, platformType, platformToken, callback);

    /// <summary>
    /// Sends the same form as AuthorizePcConsole and differs only in the path.
    /// </summary>
    public void AuthorizePcConsoleHeadless(PlatformType platformType, string platformToken, ResultCallback<PcConsoleAuthResult>? callback) =>
        AuthorizePc(IamOAuthPcConsoleHeadlessUrl, platformType, platformToken, callback);

    private void AuthorizePc(string path, PlatformType platformType, string platformToken, ResultCallback<PcConsoleAuthResult>? callback)
    {
        // Answered at once, before any request is built, with the same error code Exchange uses
        // for a missing code.
        if (string.IsNullOrEmpty(platformToken))
        {
            callback.TryError(ErrorCode.SdkPlatformTokenNotFound, "PlatformToken must not be null or empty.");
            return;
        }
        Send(() => PcForm(path).WithPathParam("platformId", PlatformWord(platformType))
            .WithFormParam("platform_token", platformToken)
            .WithFormParam("response_type", "code")
            .WithFormParam("client_id", ZunSDK.GetConfig().ClientId)
            .WithFormParam("code_challenge", ZunUtil.GenerateCodeChallenge(ZunUtil.GenerateNonce()))
            .WithFormParam("code_challenge_method", "S256")
            .WithFormParam("state", ZunUtil.GenerateNonce())
            .WithFormParam("store", GetStore()), false, response =>
        {
            var result = JsonAnswer<PcConsoleAuthResult>(response, ErrorCode.NetworkError, false);
            // The same rule as in CheckEligibility: 0 becomes 600 before the callback sees the
            // record, and other values stay.
            if (result.Value is { ExpiresIn: 0 } record) record.ExpiresIn = 600;
            callback.Try(result);
        }, callback.TryError);
    }

    /// <summary>
    /// Exchanges a stored refresh token at the desktop and console token path, the headless one
    /// when asked. The new tokens go into the session through TokenAnswer.
    /// </summary>
    public void PcAutoLogin(PlatformType platformType, bool isHeadless, string token, ResultCallback? callback)
    {
        var generation = Generation;
        Send(() => PcForm(isHeadless ? IamOAuthPcConsoleTokenHeadlessUrl : IamOAuthPcConsoleTokenUrl)
            .WithFormParam("grant_type", "refresh_token")
            .WithFormParam("refresh_token", token)
            .WithFormParam("client_id", ZunSDK.GetConfig().ClientId)
            .WithFormParam("code_challenge", ZunUtil.GenerateCodeChallenge(ZunUtil.GenerateNonce()))
            .WithFormParam("code_challenge_method", "S256")
            .WithFormParam("store", GetStore()), false,
            response => TokenAnswer(response, generation, callback, ErrorCode.NetworkError, checkNamespace: false), callback.TryError);
    }

    /// <summary>
    /// Runs its first line at the call, like RequestMobileToken, so the generation is the one in
    /// force when Exchange was called. The game server id is read later, when the form is built.
    /// </summary>
    private IEnumerator RequestPcConsoleToken(string code, ResultCallback? callback, bool headless)
    {
        var generation = Generation;
        return SendRoutine(() => PcForm(headless ? IamOAuthPcConsoleTokenHeadlessUrl : IamOAuthPcConsoleTokenUrl)
            .WithFormParam("grant_type", "authorization_code")
            .WithFormParam("code", code)
            .WithFormParam("client_id", ZunSDK.GetConfig().ClientId)
            .WithFormParam("store", GetStore())
            .WithFormParam("game_server_id", CurrentSession?.TokenData?.GameServerId), false,
            (response, _) => TokenAnswer(response, generation, callback, ErrorCode.NetworkError, checkNamespace: false), callback.TryError);
    }

    /// <summary>
    /// The common start of the desktop and console requests. The platformId placeholder is not
    /// filled here because only the authorize paths have it; AuthorizePc adds it.
    /// </summary>
    private HttpRequestBuilder PcForm(string path) =>
        HttpRequestBuilder.CreatePost(ServiceUrl + path).WithPathParam("namespace", Namespace).WithBasicAuth()
            .WithContentType(MediaType.ApplicationForm).Accepts(MediaType.ApplicationJson);

    // ---- answers ------------------------------------------------------------------------------------------------------------

    private string SessionAccessToken => CurrentSession?.AccessToken ?? string.Empty;

    /// <summary>
    /// The error an answer stands for, or none for a 2xx: no response at all is <paramref name="noResponse"/>, anything
    /// else the parsed service error (a transport failure's stand-in answer included).
    /// </summary>
    private static Error? Failure(IHttpResponse? response, ErrorCode noResponse, bool useDefaultText)
    {
        // Only NetworkError with useDefaultText false gets the fixed text. ServiceUnavailable, for
        // example, is made from its code alone whatever the flag says.
        if (response is null) return useDefaultText || noResponse != ErrorCode.NetworkError ? new Error(noResponse) : new Error(noResponse, "There is no response.");
        return HttpErrorParser.ParseError(response);
    }

    /// <summary>
    /// The error test comes first, so the body is parsed as T only for a 2xx answer. A body that
    /// cannot be parsed is left to TryParseJson to report in the result.
    /// </summary>
    private static Result<T> JsonAnswer<T>(IHttpResponse? response, ErrorCode noResponse, bool useDefaultText) =>
        Failure(response, noResponse, useDefaultText) is { } failure ? Result<T>.CreateError(failure) : HttpErrorParser.TryParseJson<T>(response);

    private static void AnswerJson<T>(IHttpResponse? response, ResultCallback<T>? callback, ErrorCode noResponse, bool useDefaultText) =>
        callback.Try(JsonAnswer<T>(response, noResponse, useDefaultText));

    private void TokenAnswer(IHttpResponse? response, int generation, ResultCallback? callback, ErrorCode noResponse, bool checkNamespace)
    {
        // The third argument is derived from the code: NetworkError passes false and so gets the
        // "no response" text, while ServiceUnavailable passes true and keeps its default.
        if (Failure(response, noResponse, noResponse != ErrorCode.NetworkError) is { } failure)
        {
            callback.TryError(failure);
            return;
        }
        TakeToken(response!, generation, callback, checkNamespace, beforeSet: null);
    }

    /// <summary>
    /// A 2xx token answer: the record (one of the SDK's namespace when asked, compared exactly) into the session of
    /// the request's generation, then OK. An answer without a record, or one that ended with its session, is an error.
    /// </summary>
    private void TakeToken(IHttpResponse response, int generation, ResultCallback? callback, bool checkNamespace, Action? beforeSet)
    {
        var parsed = HttpErrorParser.TryParseJson<TokenData>(response);
        if (parsed.IsError)
        {
            callback.TryError(parsed.Error!);
            return;
        }
        // A 2xx whose JSON parses can still lack a record or an access token. Storing that would
        // replace a working login with an empty one.
        if (parsed.Value is not { } record || string.IsNullOrEmpty(record.AccessToken))
        {
            callback.TryError(ErrorCode.ErrorFromException, "The token answer holds no token record.");
            return;
        }
        // Ordinal comparison makes case count: "Abc" and "abc" do not match, although RedirectUri
        // lower-cases the same namespace.
        if (checkNamespace && !string.Equals(record.Namespace, Namespace, StringComparison.Ordinal))
        {
            callback.TryError(ErrorCode.BadRequest, "Namespace mismatch. SDK: " + Namespace + " Token: " + record.Namespace);
            return;
        }
        var session = CurrentSession;
        // If the request began under generation 3 and the session now stands at 4, the tokens
        // belong to a login that is over; storing them would bring it back.
        if (session is null || generation != session.Generation)
        {
            callback.TryError(ErrorCode.NotLoggedIn, "The session ended while the token request was under way.");
            return;
        }
        // Runs after the last check, so a refused answer leaves nothing saved.
        beforeSet?.Invoke();
        // Stored before the callback, so a handler of OK already finds the new tokens in the
        // session.
        session.SetSession(record, generation);
        callback.TryOk();
    }

    /// <summary>
    /// The attributes fix the JSON keys, so the properties can be renamed freely. A main user "u1"
    /// is sent as is_main true and user_id "u1".
    /// </summary>
    private sealed record ResolveBody(
        [property: System.Text.Json.Serialization.JsonPropertyName("is_main")] bool IsMain,
        [property: System.Text.Json.Serialization.JsonPropertyName("user_id")] string UserId);
}
