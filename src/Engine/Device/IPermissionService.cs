namespace Engine;

/// <summary>
/// The system's runtime permissions: whether one is granted, whether the system would show its rationale (it does
/// not for a permanent refusal), and a request whose answer comes back through <see cref="PermissionCallbacks"/> on
/// the main thread.
/// </summary>
public interface IPermissionService
{
    /// <summary>The system's version level (above 30 needs the Bluetooth-connect permission for headsets).</summary>
    int SdkLevel { get; }

    /// <summary>The Bluetooth-connect permission's name; empty where the system has none.</summary>
    string BluetoothConnectPermission { get; }

    bool HasUserAuthorizedPermission(string permission);

    bool ShouldShowRequestPermissionRationale(string permission);

    void RequestUserPermission(string permission, PermissionCallbacks callbacks);
}
