/*
 * Declares the contracts through which the SDK calls its optional platform modules. Each interface
 * is the type argument of a descriptor derived from ZunExtension, whose Impl hands out the
 * implementation or null. An implementation is created with its default constructor, so arguments
 * such as a client id can only reach it through the calls declared here. Operations that take a
 * callback deliver their result through it, while the others return it directly.
 */
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

// What the optional platform modules offer; the modules themselves are outside this system.

public interface IZunXboxPc
{
    void Init(Action<int> callback);
    bool CanUse();
    void GetToken(ResultCallback<string> callback);
}

public interface IZunXbox
{
    void Init(Action<int> callback);
    bool CanUse();
    void GetToken(ResultCallback<string> callback);
    string DeviceId();
    string OSVersion();
}

public interface IZunSteam
{
    void Init();
    void GetAuthSessionTicket(ResultCallback<string> callback);
    /// <summary>
    /// Returns a ticket at once, whereas GetAuthSessionTicket delivers one through its callback.
    /// </summary>
    string GetLatestAuthSessionTicket();
    bool IsOnline();
    string GetAppId();
    string GetSteamUserId();
    bool IsSteamDeck();
    void GetUserDLCAppIdList(ResultCallback<List<string>> callback);
}

public interface IZunPs5
{
    /// <summary>
    /// Reports a bool, where the Xbox modules' Init reports an int.
    /// </summary>
    void Init(Action<bool> callback);
    bool CanUse();
    void GetToken(ResultCallback<string> callback);
    string GetCountryCode();
}

public interface IZunMac
{
    void Init();
    void Login(ResultCallback<AppleSignInResultObject> callback);
    string GetAppStoreAppId();
}

public interface IZunGoogleSignIn
{
    void Login(Action<GoogleSignInResponse> callback);
}

public interface IZunGoogleAnalytics
{
    void Init();
    /// <summary>
    /// Takes objects as values, while IZunGoogleAnalyticsService takes the payload as JSON text.
    /// </summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, object> payload);
    void AddCommonEventParameters(IReadOnlyDictionary<string, object> parameters);
    void SetUserProperty(string key, string value);
    void SetUserId(string userId);
}

public interface IZunGooglePlayGames
{
    void Init(string clientId, Action<GpgResponse> callback);
    void Login(Action<GpgResponse> callback);
    /// <summary>
    /// Null when no identity is held; SetGpgInfo accepts null as well.
    /// </summary>
    GpgResponseObject? GetGpgInfo();
    void SetGpgInfo(GpgResponseObject? info);
    bool IsPC();
}

public interface IZunFirebasePush
{
    void GetPermission(ResultCallback<PermissionState> callback);
    void GetPushToken(ResultCallback<string> callback);
    /// <summary>
    /// The callback may be null here, unlike in the other calls of this interface, so an
    /// implementation must check it before invoking it.
    /// </summary>
    void DeletePushToken(ResultCallback? callback);
    void GetPushPermissionGranted(ResultCallback<PermissionState> callback);
    void OpenNotificationSetting();
}

public interface IZunEpicGames
{
    void Init();
    void GetAuthSessionTicket(ResultCallback<string> callback);
}

public interface IZunBraze
{
    void Init();
}
