namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The device's push library behind the push extension: permission, token and the system's notification settings.</summary>
public interface IZunPushService
{
    void GetPermissionGranted(Action<PermissionState> callback);
    void GetPermission(Action<PermissionState> callback);
    void GetPushToken(Action<string> callback);
    void OpenNotificationSetting();
}
