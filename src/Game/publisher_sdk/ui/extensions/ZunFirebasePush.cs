using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The push extension: the notification permission, the device's push token (an error reply gives the empty token,
/// as an ok result), the system's notification settings, and the device's removal from the push service at logout
/// (over HTTP only). Main thread.
/// </summary>
public sealed class ZunFirebasePush : IZunFirebasePush
{
    public const string TargetClassPath = "Zun.Extensions.FirebasePush.ZunFirebasePush";
    public const string PackageName = "com.halvane.zun.sdk.orvan.push.firebase";

    private readonly IZunPushService _pushService;

    /// <summary>Over the push library this build carries (the local one on a desktop).</summary>
    public ZunFirebasePush() : this(new ZunLocalPushService())
    {
    }

    public ZunFirebasePush(IZunPushService service) => _pushService = service;

    public void GetPermission(ResultCallback<PermissionState> callback)
    {
        ZunLog.Log("GetPermission Start...");
        _pushService.GetPermission(state => callback.Try(Result<PermissionState>.CreateOk(state)));
    }

    public void GetPushToken(ResultCallback<string> callback) =>
        _pushService.GetPushToken(token => callback.Try(Result<string>.CreateOk(token)));

    public void DeletePushToken(ResultCallback? callback)
    {
        if (ZunSDK.GetPushApi() is { } push) push.DeleteToken(callback);
        else callback.TryError(new Error(ErrorCode.NotInitialized));
    }

    public void GetPushPermissionGranted(ResultCallback<PermissionState> callback) =>
        _pushService.GetPermissionGranted(state => callback.Try(Result<PermissionState>.CreateOk(state)));

    public void OpenNotificationSetting() => _pushService.OpenNotificationSetting();
}
