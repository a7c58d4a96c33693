using System.Security.Cryptography;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The push library of a desktop build. The phone's library is not on this machine: a local device side answers in
/// its place, on a worker thread and in its reply JSON, with the permission of the setting <see cref="PermissionKey"/>
/// (a library name; "Granted" unless set) once asked for, and a token made for this run. The replies are read on the
/// main thread and go to the callback of the latest request of their kind (both permission requests share one), which
/// stays stored after its reply. Tokens are never logged: a push token addresses the device.
/// </summary>
public sealed class ZunLocalPushService : IZunPushService
{
    public const string PermissionKey = "ZunLocalPush.Permission";
    public const string OpenedKey = "ZunLocalPush.SettingsOpened";

    private Action<PermissionState>? _onPermissionGranted;
    private Action<string>? _onGetTokenCallback;
    private readonly string _token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
    private bool _asked;

    public ZunLocalPushService() => ZunLog.Log("ZunLocalPushService Extension Init...");

    public void GetPermissionGranted(Action<PermissionState> callback)
    {
        _onPermissionGranted = callback;
        var granted = _asked ? Settings.GetString(PermissionKey, "Granted") : string.Empty;
        Reply(() => OnPermissionGranted(GrantedJson(granted)));
    }

    public void GetPermission(Action<PermissionState> callback)
    {
        _onPermissionGranted = callback;
        _asked = true;
        var granted = Settings.GetString(PermissionKey, "Granted");
        Reply(() => OnPermissionGranted(GrantedJson(granted)));
    }

    public void GetPushToken(Action<string> callback)
    {
        _onGetTokenCallback = callback;
        bool granted = PushPermissionNames.ToState(Settings.GetString(PermissionKey, "Granted")) == PermissionState.Granted;
        string reply = granted
            ? JsonExtension.ToJsonString(new PushTokenReply { ResponseObject = new PushTokenResult { PushToken = _token } })
            : JsonExtension.ToJsonString(new PushTokenReply { Code = 1, Message = "Notifications are not allowed on this device." });
        Reply(() => OnTokenReceived(reply));
    }

    public void OpenNotificationSetting()
    {
        // A desktop has no notification settings page of the game's own: the request is noted for the developer.
        ZunLog.Log("OpenNotificationSetting: the desktop has no notification settings; set " + PermissionKey + " instead.");
        Settings.SetInt(OpenedKey, Settings.GetInt(OpenedKey) + 1);
    }

    private static string GrantedJson(string granted) =>
        JsonExtension.ToJsonString(new PushGrantedReply { ResponseObject = new PushGrantedResult { IsGranted = granted } });

    /// <summary>
    /// How the device side sends a reply: on a thread of its own. Tests hold the replies here to deliver them, or
    /// a library reply of their own, in an order they choose.
    /// </summary>
    internal Action<Action> DeviceSide { get; init; } = static reply => Task.Run(reply);

    private void Reply(Action reply) => DeviceSide(reply);

    /// <summary>The library's token reply (any thread): the token, empty for an error reply, to the pending token callback.</summary>
    public void OnTokenReceived(string message) => ZunSyncContext.RunOnOrvanThread(() =>
    {
        PushTokenReply? reply = Read<PushTokenReply>(message);
        if (reply is null) return;
        ZunLog.Log("OnTokenReceived : " + (reply.Code != 0 ? "[" + reply.Code + "] " + reply.Message : "a token"));
        var token = reply.Code != 0 ? string.Empty : reply.ResponseObject?.PushToken ?? string.Empty;
        if (_onGetTokenCallback is null) ZunLog.Log("A push token came with nobody waiting for it.");
        else _onGetTokenCallback(token);
    });

    /// <summary>The library's permission reply (any thread): the state to the pending permission callback.</summary>
    public void OnPermissionGranted(string message) => ZunSyncContext.RunOnOrvanThread(() =>
    {
        ZunLog.Log("OnPermissionGranted : " + message);
        PushGrantedReply? reply = Read<PushGrantedReply>(message);
        if (reply is null) return;
        var state = PushPermissionNames.ToState(reply.ResponseObject?.IsGranted);
        if (_onPermissionGranted is null) ZunLog.Log("A push permission came with nobody waiting for it.");
        else _onPermissionGranted(state);
    });

    private static T? Read<T>(string message) where T : class
    {
        try
        {
            return JsonExtension.ToObject<T>(message);
        }
        catch (System.Text.Json.JsonException e)
        {
            ZunLog.LogWarning("An unreadable push reply is dropped: " + e.Message);
            return null;
        }
    }
}
