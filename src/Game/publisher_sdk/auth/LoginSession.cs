using System.Globalization;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Auth;

/// <summary>
/// The SDK's login session (stand-in: the token record, token, user id, language, country, analytics id, game server
/// id, login flow type, the token data's account ids that telemetry reads, and the HTTP client's subscriptions; the SDK
/// login and session issue adds the refresh routine and the identity calls).
/// </summary>
/// <remarks>
/// A rejected bearer token is renewed through <see cref="RenewAccessToken"/> (the identity client fills it). The
/// renewal always answers the HTTP client, with the new token or with none, so the requests it holds resume or fail
/// at once instead of waiting out the client's limit.
/// </remarks>
public sealed class LoginSession
{
    private readonly ZunHttpClient _httpClient;
    private string _languageCode = string.Empty;
    private string _countryCode = string.Empty;
    private bool _renewing;
    private LoginFlowType _loginFlowType;

    /// <summary>The login flow telemetry names (its member names are sent).</summary>
    public enum LoginFlowType
    {
        none = 0,
        headless = 1,
        full_haid = 2,
    }

    public LoginSession(ZunHttpClient httpClient)
    {
        _httpClient = httpClient ?? throw new ArgumentNullException(nameof(httpClient));
        _httpClient.BearerAuthRejected += BearerAuthRejected;
        _httpClient.UnauthorizedOccured += UnauthorizedOccured;
    }

    /// <summary>The token record of the last login or renewal; null without a session.</summary>
    public TokenData? TokenData { get; private set; }

    public string? AccessToken { get; private set; }

    public string? UserId { get; private set; }

    public string? Namespace { get; private set; }

    public bool IsLoggedIn => !string.IsNullOrEmpty(AccessToken) && !string.IsNullOrEmpty(UserId);

    public string? AnalyticsId { get; set; }

    /// <summary>The session language; when empty it becomes the device's language first, so it is never empty when read.</summary>
    public string LanguageCode
    {
        get
        {
            if (_languageCode.Length == 0) _languageCode = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
            return _languageCode;
        }
        set
        {
            if (!string.IsNullOrEmpty(value)) _languageCode = value;
        }
    }

    /// <summary>The player's country (empty until the sign-in sets it; null is ignored).</summary>
    public string CountryCode
    {
        get => _countryCode;
        set
        {
            if (value is not null) _countryCode = value;
        }
    }

    /// <summary>The game server id of the player (none until the game sets one).</summary>
    public string? GameServerId { get; set; }

    /// <summary>True while the session holds token data (the ids below come from it).</summary>
    public bool HasTokenData { get; private set; }

    /// <summary>The token data's publisher account id (none without token data).</summary>
    public string? HalvaneId { get; private set; }

    /// <summary>The token data's platform user id (none without token data).</summary>
    public string? PlatformUserId { get; private set; }

    /// <summary>The token data's platform (none without token data).</summary>
    public Core.PlatformType? TokenPlatformType { get; private set; }

    public LoginFlowType GetLoginFlowType() => _loginFlowType;

    public void SetLoginFlowType(LoginFlowType type) => _loginFlowType = type;

    /// <summary>Keeps the account ids of a login's token data (the token answer of the identity service).</summary>
    public void SetTokenIdentity(string? halvaneId, string? platformUserId, Core.PlatformType? platformType)
    {
        HasTokenData = true;
        HalvaneId = halvaneId;
        PlatformUserId = platformUserId;
        TokenPlatformType = platformType;
    }

    public string PlayerLocale => LanguageCode + "-" + CountryCode;

    /// <summary>Called with each new access token after a session is set.</summary>
    public event Action<string>? RefreshTokenCallback;

    /// <summary>
    /// Renews the access token (refresh grant): gets the answer callback, which takes the new token, or null when the
    /// renewal failed. None set: a rejected token cannot be renewed.
    /// </summary>
    public Action<Action<string?>>? RenewAccessToken { get; set; }

    /// <summary>Raised when the token could not be renewed (the game's broken-token notice).</summary>
    public event Action? TokenBroken;

    /// <summary>Takes a token answer into use as <see cref="SetSession(string, string, string?)"/> does, keeping the record.</summary>
    public void SetSession(TokenData tokenData)
    {
        ArgumentNullException.ThrowIfNull(tokenData);
        TokenData = tokenData;
        SetSession(tokenData.AccessToken, tokenData.UserId, tokenData.Namespace);
    }

    /// <summary>Takes a new login's (or refresh's) token: the client's bearer token and path parameters, fresh cookies.</summary>
    public void SetSession(string accessToken, string userId, string? ns)
    {
        TokenData ??= new TokenData();
        TokenData.AccessToken = accessToken;
        TokenData.UserId = userId;
        TokenData.Namespace = ns ?? string.Empty;
        AccessToken = accessToken;
        UserId = userId;
        Namespace = ns;
        _httpClient.SetImplicitBearerToken(accessToken);
        var pathParams = new Dictionary<string, string> { ["userId"] = userId };
        if (!string.IsNullOrEmpty(ns)) pathParams["namespace"] = ns;
        _httpClient.SetImplicitPathParams(pathParams);
        _httpClient.ClearCookies();
        ZunSDK.PeekTelemetryManager()?.StartTelemetryScheduler();
        RefreshTokenCallback?.Invoke(accessToken);
    }

    /// <summary>Forgets the login: the client's token and path parameters too.</summary>
    public void ClearSession(bool isDeleteTokenData)
    {
        ZunLog.Log(string.Format(CultureInfo.InvariantCulture, "ClearSession isDeleteTokenData : {0}", isDeleteTokenData));
        TokenData = null;
        AccessToken = null;
        UserId = null;
        if (isDeleteTokenData)
        {
            HasTokenData = false;
            HalvaneId = null;
            PlatformUserId = null;
            TokenPlatformType = null;
        }
        _httpClient.SetImplicitBearerToken(null);
        _httpClient.ClearImplicitPathParams();
    }

    /// <summary>"Unknown" off a phone (the device region is a phone's locale service).</summary>
    public string GetSystemCountry() => "Unknown";

    /// <summary>
    /// The client's request for a new token. A token that is no longer the current one is answered with the current
    /// one at once; otherwise one renewal runs and its outcome answers (a failure also clears the session).
    /// </summary>
    private void BearerAuthRejected(string? accessToken, Action<string?> answer)
    {
        if (!string.Equals(accessToken, AccessToken, StringComparison.Ordinal))
        {
            answer(AccessToken);
            return;
        }
        if (_renewing) return;
        if (RenewAccessToken is not { } renew)
        {
            Fail(answer);
            return;
        }
        _renewing = true;
        renew(token =>
        {
            _renewing = false;
            if (string.IsNullOrEmpty(token))
            {
                Fail(answer);
                return;
            }
            SetSession(token, UserId ?? string.Empty, Namespace);
            answer(token);
        });
    }

    private void Fail(Action<string?> answer)
    {
        ClearSession(true);
        TokenBroken?.Invoke();
        answer(null);
    }

    private void UnauthorizedOccured(string? accessToken)
    {
        if (AccessToken is not null && string.Equals(accessToken, AccessToken, StringComparison.Ordinal)) ClearSession(true);
    }
}
