using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Extensions;
using LocalServer.Identity;

namespace Game.Tests.Login;

/// <summary>
/// The real SDK behind the game's bridge, aimed at a local identity service: the configuration's "live" stage names
/// the service, the device folder (the SDK's token files) is a folder of the test's own, and the optional platform
/// modules are recording ones (analytics events, a push module whose permission answer the test chooses).
/// </summary>
internal static class SdkBackend
{
    public const string Namespace = "ValtoRacing";

    /// <summary>Aims the SDK at <paramref name="identity"/>, keeping its token files under <paramref name="deviceFolder"/>.</summary>
    public static FakeSystemInfo Aim(IdentityService identity, string deviceFolder)
    {
        // The login flow's tests are not about the consent (its own tests ask for it).
        identity.RequireConsent = false;
        var info = new FakeSystemInfo { PersistentDataPath = deviceFolder };
        Device.SystemInfo = info;
        ZunConfigSO.UseForTests(Config(identity.BaseUrl, identity.ClientId));
        ZunExtensionRegistry.Register(new GoogleAnalyticsExt().TargetClassPath(), new GoogleAnalyticsExt().PackageName(), typeof(RecordingAnalytics));
        ZunExtensionRegistry.Register(new FirebasePushExt().TargetClassPath(), new FirebasePushExt().PackageName(), typeof(ScriptedPush));
        RecordingAnalytics.Events.Clear();
        ScriptedPush.Answer = PermissionState.Granted;
        ScriptedPush.Asked = 0;
        return info;
    }

    public static ZunConfigSO Config(string baseUrl, string clientId, string stage = "live") => new()
    {
        activeStage = stage,
        stages = [new ZunConfig { Stage = "live", Namespace = Namespace, ClientId = clientId, BaseUrl = baseUrl }],
    };

    /// <summary>Token requests the identity service took, by the token path's platform word ("guest", "halvane") or "refresh".</summary>
    public static IEnumerable<string> TokenRequests(IdentityService identity) => identity.Requests
        .Where(r => r.Method == "POST" && (r.Path.EndsWith("/PELKGA/token", StringComparison.Ordinal) || r.Path == "/iam/v3/oauth/token"))
        .Select(r => r.Path == "/iam/v3/oauth/token" ? "refresh" : r.Path.Split('/')[5]);
}

/// <summary>An analytics module that records every event.</summary>
public sealed class RecordingAnalytics : IZunGoogleAnalytics
{
    public static readonly List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events = [];

    public void Init() { }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, object> payload) => Events.Add((eventName, new Dictionary<string, object>(payload)));

    public void AddCommonEventParameters(IReadOnlyDictionary<string, object> parameters) { }

    public void SetUserProperty(string key, string value) { }

    public void SetUserId(string userId) { }
}

/// <summary>A push module whose permission answer the test sets; it counts the questions.</summary>
public sealed class ScriptedPush : IZunFirebasePush
{
    public static PermissionState Answer = PermissionState.Granted;
    public static int Asked;

    public void GetPermission(ResultCallback<PermissionState> callback)
    {
        Asked++;
        callback(Result<PermissionState>.CreateOk(Answer));
    }

    public void GetPushToken(ResultCallback<string> callback) => callback(Result<string>.CreateOk("push-token"));

    public void DeletePushToken(ResultCallback? callback) => callback?.Invoke(Result.CreateOk());

    public void GetPushPermissionGranted(ResultCallback<PermissionState> callback) => callback(Result<PermissionState>.CreateOk(Answer));

    public void OpenNotificationSetting() { }
}
