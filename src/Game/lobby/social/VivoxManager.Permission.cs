using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.UI;

namespace Game.Lobby.Social;

public static partial class VivoxManager
{
    public const string MicrophonePermission = "android.permission.RECORD_AUDIO";
    public const string PermissionNoticeKey = "Permission_Allow_Mic_and_Bluetooth";

    private static bool _showPermissionNotice;
    private static int _permissionAskedCount;
    private static PermissionCallbacks? _permissionCallbacks;
    private static Action<bool>? _askPermissionCallback;

    /// <summary>The microphone permission (and, where the system has one, the Bluetooth-connect permission) is granted.</summary>
    public static bool IsPermissionGranted { get; private set; }

    private static IPermissionService Permissions => Device.Permissions;

    private static string RequestedKey => string.Format(CultureInfo.InvariantCulture, "{0}_MicPermissionRequested", UserData.Instance.AccountSN);

    /// <summary>Asks for the missing permissions one at a time; the callback learns whether they are granted.</summary>
    public static void CheckPermission(Action<bool>? callback, bool showNotice)
    {
        _askPermissionCallback = callback;
        _showPermissionNotice = showNotice;
        AskNextPermission(string.Empty);
    }

    public static bool IsAndroid12AndUp() => Permissions.SdkLevel > 30;

    public static string GetBluetoothConnectPermissionCode() => IsAndroid12AndUp() ? Permissions.BluetoothConnectPermission : string.Empty;

    public static bool IsMicPermissionGranted()
    {
        bool granted = Permissions.HasUserAuthorizedPermission(MicrophonePermission)
            && (!IsAndroid12AndUp() || Permissions.HasUserAuthorizedPermission(GetBluetoothConnectPermissionCode()));
        IsPermissionGranted = granted;
        if (granted) ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Permission_Accept);
        return granted;
    }

    public static bool WasRequested()
    {
        bool requested = Settings.GetInt(RequestedKey, 0) == 1;
        if (requested) IsMicPermissionGranted();
        return requested;
    }

    public static bool IsPermissionsDenied()
    {
        if (_permissionAskedCount == 1 && !Permissions.HasUserAuthorizedPermission(MicrophonePermission)) return true;
        return _permissionAskedCount >= (IsAndroid12AndUp() ? 2 : 1);
    }

    public static bool ShouldShowRequest()
    {
        if (!WasRequested()) return true;
        bool notice;
        if (!Permissions.ShouldShowRequestPermissionRationale(MicrophonePermission)) notice = true;
        else if (!IsAndroid12AndUp()) return true;
        else if (Permissions.ShouldShowRequestPermissionRationale(GetBluetoothConnectPermissionCode())) return true;
        else notice = true;
        if (notice && _showPermissionNotice) ShowMessage(Localization.Text(PermissionNoticeKey));
        return false;
    }

    public static void AskForPermissions()
    {
        var name = IsAndroid12AndUp() && _permissionAskedCount == 1 ? GetBluetoothConnectPermissionCode() : MicrophonePermission;
        _permissionAskedCount++;
        Permissions.RequestUserPermission(name, _permissionCallbacks ??= NewPermissionCallbacks());
    }

    private static PermissionCallbacks NewPermissionCallbacks()
    {
        var callbacks = new PermissionCallbacks();
        callbacks.PermissionGranted += AskNextPermission;
        callbacks.PermissionDenied += AskNextPermission;
        return callbacks;
    }

    private static void AskNextPermission(string name)
    {
        while (!IsMicPermissionGranted() && !IsPermissionsDenied())
        {
            if (ShouldShowRequest())
            {
                AskForPermissions();
                return;
            }
            _permissionAskedCount++;
        }
        FinishPermission();
    }

    private static void FinishPermission()
    {
        _permissionAskedCount = 0;
        var callback = _askPermissionCallback;
        _askPermissionCallback = null;
        callback?.Invoke(IsPermissionGranted);
        if (!WasRequested() && _channels.Count > 0) RejoinAllChannels(null).Forget();
        else if (IsPermissionGranted && _channels.Count > 0 && SpeakerOn) CheckChannelSpeakerOn(_channels.Keys.First());
        Settings.SetInt(RequestedKey, 1);
        Settings.Save();
    }
}
