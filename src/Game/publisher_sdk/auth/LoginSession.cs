using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.Auth;

using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The SDK's one record of the logged-in player: the cached token data and "logged in" derived from it, the shared
/// HTTP client's bearer token and path parameters, the stored refresh token and last login platform, the renewal of
/// the access token, and the session-wide values requests, telemetry and screens read (language, country, analytics
/// id, game server id, the login in progress). Everything runs on the main thread.
/// </summary>
/// <remarks>
/// <para>Renewal: a refresh loop renews the access token once 0.8 × (its lifetime − 1 s) has passed, polled every
/// <see cref="WaitExpiryDelay"/> ms. Every renewal's answer sends the KPI event
/// <see cref="ZunClientLogModels.LogType.TokenRefresh"/>; after a
/// renewal the lobby notification socket is connected again when it is down (it gives up reconnecting on its own
/// after a minute). A refused renewal (400) notifies the game's listener and ends the session; any other failure ends
/// only the loop: the player stays logged in with the current token until a Bearer request is rejected. Such a
/// rejection (401) stops the loop and runs one rejection refresh, which restarts the loop through its
/// <see cref="SetSession(TokenData)"/>; when it fails, the session ends.</para>
/// <para>Every session has a generation, bumped by <see cref="ClearSession"/>: the refresh loop of an ended session is
/// stopped, and a token answer started under an older generation is dropped
/// (<see cref="SetSession(TokenData, int)"/>), so a refresh answered after a logout cannot log the player back in.</para>
/// </remarks>
public sealed class LoginSession
{
    /// <summary>Poll interval of the refresh loop, milliseconds.</summary>
    public const uint WaitExpiryDelay = 100;

    public enum LoginType
    {
        auto = 0,
        manual = 1,
        link = 2,
    }

    public enum LoginFlowType
    {
        none = 0,
        headless = 1,
        full_haid = 2,
    }

    private readonly ZunHttpClient _httpClient;
    private CoroutineRunner? _runner;

    private DateTimeOffset _nextRefreshTime;
    private Routine? _refreshLoop;
    private Routine? _rejectionRefresh;
    private bool _rejecting;
    private int _generation;
    private LoginType _loginType = LoginType.auto;
    private LoginFlowType _loginFlowType = LoginFlowType.none;
    private TokenData? cachedTokenData;
    private PlatformType attemptingLoginPlatform = PlatformType.None;
    private string languageCode = string.Empty;
    private string countryCode = string.Empty;

    /// <summary>Takes the SDK's shared client and subscribes to its Bearer rejection and unauthorised events.</summary>
    /// <param name="runner">The routine runner; the SDK's own (made on first use) when none is given.</param>
    public LoginSession(ZunHttpClient httpClient, CoroutineRunner? runner = null)
    {
        _httpClient = httpClient ?? throw new ArgumentNullException(nameof(httpClient));
        _runner = runner;
        _httpClient.BearerAuthRejected += BearerAuthRejected;
        _httpClient.UnauthorizedOccured += UnauthorizedOccured;
    }

    // ---- seams the start-up fills --------------------------------------------------------------------------------------

    /// <summary>
    /// The identity service's refresh-grant request: a routine that, on success, takes the new tokens in with
    /// <see cref="SetSession(TokenData, int)"/> (the generation read when it started) and then reports ok; on failure
    /// it reports the error (a transport failure as 7000, a refused token as 400 or 401) and leaves the session.
    /// None set: the access token is never renewed.
    /// </summary>
    public Func<ResultCallback, IEnumerator>? RequestRefreshAccessToken { get; set; }

    /// <summary>Sends the session's new language to the player's profile (the profile service's update); none: not sent.</summary>
    public Action? UpdateUserProfile { get; set; }

    /// <summary>The device locale the language choice reads: language code, script ("Hans", "Hant" or empty) and region code.</summary>
    public Func<(string Language, string Script, string Region)> DeviceLocale { get; set; } = ReadDeviceLocale;

    // ---- callbacks and plain values ------------------------------------------------------------------------------------

    /// <summary>Called with the new access token at every <see cref="SetSession(TokenData)"/>.</summary>
    public event Action<string>? RefreshTokenCallback;

    /// <summary>Called with the new language after a language change while logged in.</summary>
    public Action<string>? LanguageChangedCallback { get; set; }

    public string? AnalyticsId { get; set; }

    public string? GameServerId { get; set; }

    public string? Email { get; set; }

    /// <summary>The remote SDK configuration fetched before a login (its record joins with the service models).</summary>
    public object? RemoteSdkConfig { get; set; }

    public bool AttemptingHeadlessLogin { get; set; }

    /// <summary>True until the first <see cref="ClearSession"/>.</summary>
    public bool IsFirstSession { get; set; } = true;

    /// <summary>The generation of the current session; a token request started under another one is dropped.</summary>
    public int Generation => _generation;

    /// <summary>The cached token data; null: no session.</summary>
    public TokenData? CachedTokenData => cachedTokenData;

    /// <summary>When the refresh loop next renews the token.</summary>
    public DateTimeOffset NextRefreshTime => _nextRefreshTime;

    /// <summary>A refresh loop runs (or ended by itself after a failed renewal and is not restarted until a rejection refresh).</summary>
    public bool HasRefreshLoop => _refreshLoop is not null;

    public bool IsRejectionRefreshRunning => _rejecting;

    public LoginType GetLoginType() => _loginType;

    public void SetLoginType(LoginType type) => _loginType = type;

    public LoginFlowType GetLoginFlowType() => _loginFlowType;

    public void SetLoginFlowType(LoginFlowType type) => _loginFlowType = type;

    /// <summary>The platform of the login in progress or last made; when none, the build's usual one.</summary>
    public PlatformType AttemptingLoginPlatform
    {
        get => attemptingLoginPlatform != PlatformType.None ? attemptingLoginPlatform
            : PlatformUtil.IsPc ? PlatformType.Steam
            : PlatformUtil.IsAndroidOrEditor ? PlatformType.Google
            : PlatformType.iOS;
        set => attemptingLoginPlatform = value;
    }

    // ---- values of the cached token data ------------------------------------------------------------------------------

    /// <summary>The access token; setting writes into the cached record (nothing without one).</summary>
    public string? AccessToken
    {
        get => cachedTokenData?.AccessToken;
        set
        {
            if (cachedTokenData is not null) cachedTokenData.AccessToken = value ?? string.Empty;
        }
    }

    /// <summary>The refresh token; setting writes into the cached record (nothing without one).</summary>
    public string? RefreshToken
    {
        get => cachedTokenData?.RefreshToken;
        set
        {
            if (cachedTokenData is not null) cachedTokenData.RefreshToken = value ?? string.Empty;
        }
    }

    public string? UserId => cachedTokenData?.UserId;

    /// <summary>The token record in use, or none.</summary>
    public TokenData? TokenData => cachedTokenData;

    /// <summary>A token record is cached (its account ids can be read).</summary>
    public bool HasTokenData => cachedTokenData is not null;

    public string? HalvaneId => cachedTokenData?.HalvaneId;

    /// <summary>The token record's platform as the SDK's platform type; none when it names no known one.</summary>
    public PlatformType? TokenPlatformType =>
        Enum.TryParse<PlatformType>(cachedTokenData?.PlatformType, ignoreCase: true, out var type) ? type : null;

    public bool IsComply => cachedTokenData?.IsComply ?? false;

    public string? HalvaneTag => cachedTokenData?.HalvaneTag;

    public string? PlatformId => cachedTokenData?.PlatformType;

    public string? PlatformUserId => cachedTokenData?.PlatformUserId;

    public int AccessTokenExpireIn => cachedTokenData?.AccessTokenExpiresIn ?? 0;

    public int RefreshTokenExpireIn => cachedTokenData?.RefreshTokenExpiresIn ?? 0;

    /// <summary>
    /// Sets the token record's account ids without a login (tests and tools that speak for a signed-in account); a
    /// record is made when none is cached, which still counts as logged out without its tokens.
    /// </summary>
    public void SetTokenIdentity(string? halvaneId, string? platformUserId, PlatformType? platformType)
    {
        cachedTokenData ??= new TokenData();
        cachedTokenData.HalvaneId = halvaneId ?? string.Empty;
        cachedTokenData.PlatformUserId = platformUserId ?? string.Empty;
        cachedTokenData.PlatformType = platformType?.ToString() ?? string.Empty;
    }

    /// <summary>A record is cached and both its access token and user id are set.</summary>
    public bool IsLoggedIn() => cachedTokenData is { } t && !string.IsNullOrEmpty(t.AccessToken) && !string.IsNullOrEmpty(t.UserId);

    // ---- session ---------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes <paramref name="tokenData"/> into use: the client's bearer token and path parameters, fresh cookies, the
    /// stored refresh token and last login platform, the new token to <see cref="RefreshTokenCallback"/>, and the
    /// refresh loop when none is kept yet. A failed file write is logged and the session goes on in memory.
    /// </summary>
    public void SetSession(TokenData tokenData)
    {
        ArgumentNullException.ThrowIfNull(tokenData);
        if (ZunSDK.PeekConfig()?.EnableDebugLog == true) ZunLog.Log("SetSession " + Describe(tokenData));
        cachedTokenData = tokenData;
        _httpClient.SetImplicitBearerToken(tokenData.AccessToken);
        _httpClient.SetImplicitPathParams(new Dictionary<string, string>(2)
        {
            ["namespace"] = tokenData.Namespace ?? string.Empty,
            ["userId"] = tokenData.UserId ?? string.Empty,
        });
        _httpClient.ClearCookies();
        ZunTokenProvider.SaveLastLoginType(AttemptingLoginPlatform);
        ZunTokenProvider.SaveRefreshTokenData(tokenData);
        RefreshTokenCallback?.Invoke(tokenData.AccessToken);
        _refreshLoop ??= Runner.Run(MaintainSession());
        ZunSDK.PeekTelemetryManager()?.StartTelemetryScheduler();
        RegisterPushToken();
    }

    /// <summary>
    /// Fetches the device's push token and registers it with the push service while this session still holds its
    /// tokens, whatever text the extension answers (empty text after a device-side error). Off in the games
    /// platform's PC environment.
    /// </summary>
    private void RegisterPushToken()
    {
        if (!FirebasePushExt.CanUse() || ZunSDK.IsPlayGamesPcEnvironment) return;
        int generation = _generation;
        FirebasePushExt.Impl()!.GetPushToken(token =>
        {
            if (generation != _generation || !HasTokenData) return;
            ZunSDK.GetPushApi()?.RegisterToken(token.Value ?? string.Empty);
        });
    }

    /// <summary>
    /// <see cref="SetSession(TokenData)"/> for a token answer whose request started under <paramref name="generation"/>;
    /// false (and nothing changed) when the session was cleared since.
    /// </summary>
    public bool SetSession(TokenData tokenData, int generation)
    {
        if (generation != _generation) return false;
        SetSession(tokenData);
        return true;
    }

    /// <summary>
    /// Ends the session: stops the refresh loop, drops late token answers (a running rejection refresh ends without
    /// effect), deletes the stored refresh token when asked (the guest id and last login stay), disconnects the lobby
    /// socket, drops a cached games-platform sign-in of a non-guest login, and clears the cached tokens and the
    /// client's bearer token and path parameters.
    /// </summary>
    public void ClearSession(bool isDeleteTokenData)
    {
        ZunLog.Log(string.Format(CultureInfo.InvariantCulture, "ClearSession isDeleteTokenData : {0}", isDeleteTokenData));
        _generation++;
        if (_refreshLoop is { } loop)
        {
            _refreshLoop = null;
            Runner.Stop(loop);
        }
        if (isDeleteTokenData) ZunTokenProvider.DeleteTokenData();
        IsFirstSession = false;
        ZunSDK.DisconnectLobby();
        if (GooglePlayGamesExt.CanUse() && AttemptingLoginPlatform != PlatformType.Guest) GooglePlayGamesExt.Impl()!.SetGpgInfo(null);
        _httpClient.SetImplicitBearerToken(null);
        _httpClient.ClearImplicitPathParams();
        cachedTokenData = null;
        attemptingLoginPlatform = PlatformType.None;
    }

    /// <summary>now + (expiresIn − 1) × 0.8 seconds.</summary>
    public DateTimeOffset ScheduleNormalRefresh(int expiresIn) => Time.UtcNow + TimeSpan.FromSeconds((expiresIn - 1) * 0.8);

    private CoroutineRunner Runner => EngineObject.Exists(_runner) ? _runner! : _runner = ZunSDK.GetCoroutineRunner();

    /// <summary>
    /// The refresh loop, started only by <see cref="SetSession(TokenData)"/>: renews the access token when it is due,
    /// and ends with the session or with a failed renewal (its handle stays set, so only a rejection refresh starts
    /// the next one).
    /// </summary>
    public IEnumerator MaintainSession()
    {
        var generation = _generation;
        var poll = new PollWait();
        if (cachedTokenData is null) yield break;
        _nextRefreshTime = ScheduleNormalRefresh(cachedTokenData.AccessTokenExpiresIn);
        // Steps run from the next frame on and at most one renewal a frame: a renewal that answers at once cannot run
        // inside the SetSession that started the loop, nor renew again within its own frame.
        yield return null;
        while (cachedTokenData is not null && generation == _generation)
        {
            if (cachedTokenData.AccessToken is null || Time.UtcNow < _nextRefreshTime || RequestRefreshAccessToken is not { } refresh)
            {
                poll.Until = Time.UtcNow + TimeSpan.FromMilliseconds(WaitExpiryDelay);
                yield return poll;
                continue;
            }
            // The answer's holder is made only for a renewal: a closure over a local of this loop's body would be
            // made at every poll, ten times a second.
            var answer = new RenewalAnswer();
            yield return refresh(answer.Take);
            var result = answer.Result;
            if (generation != _generation) yield break; // the session ended meanwhile: a late answer changes nothing
            if (result is null || result.IsError)
            {
                var code = result?.Error?.Code ?? ErrorCode.NetworkError;
                if (code == ErrorCode.BadRequest)
                {
                    ZunSyncContext.RunOnOrvanThread(() =>
                    {
                        if (generation != _generation) return;
                        NotifyBrokenToken();
                        ClearSession(true);
                    });
                }
                // Any other failure only ends the loop: a rejected request renews the token later.
                yield break;
            }
            _nextRefreshTime = ScheduleNormalRefresh(cachedTokenData?.AccessTokenExpiresIn ?? 0);
            ZunSDK.ConnectLobby(true); // nothing while the lobby socket is up; after its own reconnects gave up, it is back
            yield return null;
        }
    }

    // ---- the HTTP client's events ----------------------------------------------------------------------------------------

    /// <summary>
    /// The client's Bearer request got 401: for the current token of a session whose refresh loop is kept, the loop
    /// stops and one rejection refresh runs. Any other event (another token, a rejection refresh already running, no
    /// loop: before the first session or after its end) is ignored; the client's own wait for the answer then ends it.
    /// </summary>
    public void BearerAuthRejected(string? accessToken, Action<string?> resume)
    {
        if (!string.Equals(accessToken, cachedTokenData?.AccessToken, StringComparison.Ordinal) || _rejecting || _refreshLoop is null) return;
        Runner.Stop(_refreshLoop);
        _refreshLoop = null;
        _rejecting = true;
        var handle = Runner.Run(BearerAuthRejectRefreshToken(resume));
        if (_rejecting) _rejectionRefresh = handle; // a refresh that answered at once has already ended
    }

    /// <summary>
    /// The rejection refresh: renews the token and resumes the held requests with it; when the renewal fails, the
    /// session ends (the stored refresh token is deleted) and the game's listener is told, and nothing is resumed.
    /// </summary>
    public IEnumerator BearerAuthRejectRefreshToken(Action<string?> resume)
    {
        var generation = _generation;
        Result? result = null;
        if (RequestRefreshAccessToken is { } refresh) yield return refresh(r => result ??= r);
        _rejecting = false;
        _rejectionRefresh = null;
        if (generation != _generation) yield break; // cleared meanwhile: its answer changes nothing
        if (result is { IsError: false })
        {
            resume(cachedTokenData?.AccessToken);
            yield break;
        }
        ClearSession(true);
        NotifyBrokenToken();
    }

    /// <summary>A 401 not held for a new token, with the current token (both none counts as equal): the session ends.</summary>
    public void UnauthorizedOccured(string? accessToken)
    {
        if (string.Equals(accessToken, cachedTokenData?.AccessToken, StringComparison.Ordinal)) ClearSession(true);
    }

    /// <summary>Tells the game's listener, when there is one, that the login ended; its failure is logged and changes nothing here.</summary>
    private static void NotifyBrokenToken()
    {
        try
        {
            ZunSDK.GetEventListener()?.NotifyBrokenToken();
        }
        catch (Exception e)
        {
            ZunLog.LogException(e);
        }
    }

    // ---- language and country ----------------------------------------------------------------------------------------

    /// <summary>The player's SDK language tag; when none is set yet, the device's supported one first.</summary>
    public string LanguageCode
    {
        get
        {
            if (languageCode.Length == 0) SetLanguageCode(GetSupportSdkLanguage());
            return languageCode;
        }
        set
        {
            if (!string.IsNullOrEmpty(value)) languageCode = value;
        }
    }

    /// <summary>The player's country code (empty until the sign-in sets it; null is ignored).</summary>
    public string CountryCode
    {
        get => countryCode;
        set
        {
            if (value is not null) countryCode = value;
        }
    }

    public string PlayerLocale => LanguageCode + "-" + countryCode;

    /// <summary>
    /// Maps <paramref name="language"/> to a supported SDK language tag and stores it ("_" as "-"); while logged in,
    /// also updates the player's profile and calls <see cref="LanguageChangedCallback"/>.
    /// </summary>
    public void SetLanguageCode(string language)
    {
        var mapped = MapLanguage(language);
        if (!IsLoggedIn()) return;
        UpdateUserProfile?.Invoke();
        LanguageChangedCallback?.Invoke(mapped);
    }

    /// <summary>Stores the supported SDK tag of <paramref name="language"/> ("_" as "-"); the tag before that replacement.</summary>
    private string MapLanguage(string language)
    {
        ArgumentNullException.ThrowIfNull(language);
        var text = language;
        if (text.Contains("zhs", StringComparison.Ordinal)) text = "zh-Hans";
        if (text.Contains("zht", StringComparison.Ordinal)) text = "zh-Hant";
        var region = DeviceRegion();
        if (text == "es" && region == "MX") text = "es-MX";
        else if (text == "pt" && region == "BR") text = "pt-BR";
        var mapped = ZunLanguageConverter.ZunGetLanguage(text) ?? ZunLanguageConverter.ZUN_DEFAULT_LANGUAGE;
        languageCode = mapped.Replace('_', '-');
        return mapped;
    }

    /// <summary>The SDK language of the device: Indonesian and the two Chinese scripts by name, any other through the converter.</summary>
    public string GetSupportSdkLanguage()
    {
        var (language, script, region) = DeviceLocale();
        if (language == "id") return "id";
        if (language == "zh") return script == "Hant" || (script.Length == 0 && region is "TW" or "HK" or "MO") ? "zh-Hant" : "zh-Hans";
        return ConvertSystemLangToZunLang();
    }

    /// <summary>The device's language and region as an SDK language ("es" in "MX" and "pt" in "BR" keep their region).</summary>
    public string ConvertSystemLangToZunLang()
    {
        var (language, _, region) = DeviceLocale();
        if (language == "es" && region == "MX") language = "es-MX";
        else if (language == "pt" && region == "BR") language = "pt-BR";
        return ZunLanguageConverter.ZunGetLanguage(language) ?? ZunLanguageConverter.ZUN_DEFAULT_LANGUAGE;
    }

    /// <summary>True when the mapped language, cut at its first "-", equals the session's language exactly.</summary>
    public bool CompareWithPlayerLanguage(string languageCode)
    {
        var mapped = ZunLanguageConverter.ZunGetLanguage(languageCode) ?? ZunLanguageConverter.ZUN_DEFAULT_LANGUAGE;
        var dash = mapped.IndexOf('-', StringComparison.Ordinal);
        if (dash >= 0) mapped = mapped[..dash];
        return string.Equals(this.languageCode, mapped, StringComparison.Ordinal);
    }

    /// <summary>
    /// The device's own country for the request headers: on a phone its region code (the system locale's region stands
    /// in for the phone's region setting), elsewhere <see cref="GeoUtility.GetCountryCode"/>.
    /// </summary>
    public string GetSystemCountry() => PlatformUtil.IsMobileNotEditor ? DeviceRegion() : GeoUtility.GetCountryCode();

    private string DeviceRegion() => DeviceLocale().Region;

    /// <summary>
    /// The system locale: the POSIX locale variables (LC_ALL, LC_MESSAGES, LANG, as "es_MX.UTF-8"), else the installed
    /// culture's name; "en" without a region when neither names one. (The culture data is not used, so this works
    /// with the invariant globalisation the game runs under.)
    /// </summary>
    public static (string Language, string Script, string Region) ReadDeviceLocale()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (ParseLocale(Environment.GetEnvironmentVariable(name)) is { } parsed) return parsed;
        }
        return ParseLocale(CultureInfo.InstalledUICulture.Name) ?? ("en", string.Empty, string.Empty);
    }

    /// <summary>A locale text ("pt_BR.UTF-8", "zh-Hant-TW", "ko") as language, script and region; null when it names no language.</summary>
    public static (string Language, string Script, string Region)? ParseLocale(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var end = text.IndexOfAny(['.', '@']);
        var parts = (end >= 0 ? text[..end] : text).Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower)) return null;
        string script = string.Empty, region = string.Empty;
        foreach (var part in parts.AsSpan(1))
        {
            if (part.Length == 4 && part.All(char.IsAsciiLetter)) script = char.ToUpperInvariant(part[0]) + part[1..].ToLowerInvariant();
            else if (part.Length == 2 && part.All(char.IsAsciiLetter)) region = part.ToUpperInvariant();
        }
        return (language, script, region);
    }

    /// <summary>The token record as indented JSON without its two tokens (debug log only).</summary>
    private static string Describe(TokenData tokenData)
    {
        var node = JsonNode.Parse(JsonExtension.ToJsonString(tokenData))!.AsObject();
        node.Remove("access_token");
        node.Remove("refresh_token");
        return node.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The first answer of one renewal; each answer sends the renewal's KPI event.</summary>
    private sealed class RenewalAnswer
    {
        public Result? Result;

        public void Take(Result result)
        {
            if (Result is not null) return;
            Result = result;
            ZunSDK.SendZunTelemetry(ZunClientLogModels.LogType.TokenRefresh, null, null);
        }
    }

    /// <summary>Waits until a UTC time (the poll interval), one check per frame; reused, so polling allocates nothing.</summary>
    private sealed class PollWait : RoutineWait
    {
        public DateTimeOffset Until;

        public override bool KeepWaiting => Time.UtcNow < Until;
    }
}
