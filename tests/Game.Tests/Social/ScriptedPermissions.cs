using Engine;

namespace Game.Tests.Social;

/// <summary>
/// A permission service that answers from a script: granted permissions, those whose rationale the system would
/// show, and the player's answer to each request (allow or refuse), in order. Records every request.
/// </summary>
internal sealed class ScriptedPermissions : IPermissionService
{
    public const string Bluetooth = "android.permission.BLUETOOTH_CONNECT";

    public readonly HashSet<string> Granted = [];
    public readonly HashSet<string> Rationale = [];
    public readonly Queue<bool> Answers = new();
    public readonly List<string> Requests = [];

    public ScriptedPermissions(int sdkLevel) => SdkLevel = sdkLevel;

    public int SdkLevel { get; }
    public string BluetoothConnectPermission => SdkLevel > 30 ? Bluetooth : string.Empty;
    public bool HasUserAuthorizedPermission(string permission) => Granted.Contains(permission);
    public bool ShouldShowRequestPermissionRationale(string permission) => Rationale.Contains(permission);

    public void RequestUserPermission(string permission, PermissionCallbacks callbacks)
    {
        Requests.Add(permission);
        if (Answers.Count > 0 && Answers.Dequeue())
        {
            Granted.Add(permission);
            callbacks.Grant(permission);
        }
        else callbacks.Deny(permission);
    }
}
