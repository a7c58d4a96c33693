namespace Engine;

/// <summary>The desktop's permissions: every one granted at once, and no Bluetooth-connect permission.</summary>
public sealed class DesktopPermissionService : IPermissionService
{
    public int SdkLevel => 0;
    public string BluetoothConnectPermission => string.Empty;
    public bool HasUserAuthorizedPermission(string permission) => true;
    public bool ShouldShowRequestPermissionRationale(string permission) => false;
    public void RequestUserPermission(string permission, PermissionCallbacks callbacks) => callbacks.Grant(permission);
}
