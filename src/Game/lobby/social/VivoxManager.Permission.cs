/*
 * Runs the microphone permission flow, asking for one permission at a time and reporting once at
 * the end. CheckPermission stores the callback and enters AskNextPermission, which either sends
 * one request and returns or finishes. The answer to a request, granted or denied, re-enters
 * AskNextPermission, so the flow's position lives in S.PermissionAskedCount between calls.
 * FinishPermission resets that count, reports the result and marks the account as asked.
 */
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

    /// <summary>The microphone permission (and, where the system has one, the Bluetooth-connect permission) is granted.</summary>
    public static bool IsPermissionGranted { get => S.IsPermissionGranted; private set => S.IsPermissionGranted = value; }

    private static IPermissionService Permissions => Device.Permissions;

    private static string RequestedKey => string.Format(CultureInfo.InvariantCulture, "{0}_MicPermissionRequested", UserData.Instance.AccountSN);

    /// <summary>Asks for the missing permissions one at a time; the callback learns whether they are granted.</summary>
    public static void CheckPermission(Action<bool>? callback, bool showNotice)
    {
        S.AskPermissionCallback = callback;
        S.ShowPermissionNotice = showNotice;
        AskNextPermission(string.Empty);
    }

    public static bool IsAndroid12AndUp() => Permissions.SdkLevel > 30;

    public static string GetBluetoothConnectPermissionCode() => IsAndroid12AndUp() ? Permissions.BluetoothConnectPermission : string.Empty;

    /// <summary>
    /// Not a pure query: it refreshes IsPermissionGranted, which the voice code reads, and sends
    /// the funnel event on each call that finds the permissions granted.
    /// </summary>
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
        // A refused microphone ends the flow after one step, so Bluetooth is not asked for. With
        // SDK 31 and the microphone granted, a count of 1 continues and 2 ends it.
        if (S.PermissionAskedCount == 1 && !Permissions.HasUserAuthorizedPermission(MicrophonePermission)) return true;
        return S.PermissionAskedCount >= (IsAndroid12AndUp() ? 2 : 1);
    }

    public static bool ShouldShowRequest()
    {
        // The flag is written only when a flow finishes, so an account's first flow requests
        // without consulting the rationale.
        if (!WasRequested()) return true;
        bool notice;
        if (!Permissions.ShouldShowRequestPermissionRationale(MicrophonePermission)) notice = true;
        else if (!IsAndroid12AndUp()) return true;
        else if (Permissions.ShouldShowRequestPermissionRationale(GetBluetoothConnectPermissionCode())) return true;
        else notice = true;
        if (notice && S.ShowPermissionNotice) ShowMessage(Localization.Text(PermissionNoticeKey));
        return false;
    }

    public static void AskForPermissions()
    {
        var name = IsAndroid12AndUp() && S.PermissionAskedCount == 1 ? GetBluetoothConnectPermissionCode() : MicrophonePermission;
        // Counted before the request goes out, so its answer already sees the new count.
        S.PermissionAskedCount++;
        Permissions.RequestUserPermission(name, S.PermissionCallbacks ??= NewPermissionCallbacks());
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
            // A skipped request counts as asked; otherwise this loop would not end.
            S.PermissionAskedCount++;
        }
        FinishPermission();
    }

    private static void FinishPermission()
    {
        var s = S;
        s.PermissionAskedCount = 0;
        var callback = s.AskPermissionCallback;
        // Cleared before the call, so a callback that starts another check keeps its own callback.
        s.AskPermissionCallback = null;
        callback?.Invoke(IsPermissionGranted);
        // Must run before the flag is stored below: an account's first finished flow rejoins its
        // channels, whether granted or not.
        if (!WasRequested() && s.Channels.Count > 0) RejoinAllChannels(null).Forget();
        else if (IsPermissionGranted && s.Channels.Count > 0 && SpeakerOn) CheckChannelSpeakerOn(s.Channels.Keys.First());
        Settings.SetInt(RequestedKey, 1);
        Settings.Save();
    }
}
