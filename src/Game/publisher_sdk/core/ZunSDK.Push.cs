/*
 * Runs the platform plug-ins' start-up as a chain of awaited steps and keeps the session token's
 * push flags in line with the basic service's answers. InitMobilePlatform waits for each step in
 * turn, so a plug-in that has not yet answered holds back the later ones and the final callback.
 * The push getters read only the token, while the setters send a request and write the answer into
 * the token held at that moment. A plug-in's Impl is reached only after its CanUse answers true;
 * otherwise the call does nothing or the step counts as finished.
 */
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The platform plug-ins' start, the account's push and night-push flags (kept in the session's token record and by
/// the basic service), the device's notification permission and the analytics events. Without a logged-in session
/// the push getters answer false and the setters call back false without a request.
/// </summary>
public sealed partial class ZunSDK
{
    /// <summary>Starts the plug-ins in order: push (when its permission is asked at start-up), analytics, Play Games, Braze.</summary>
    public static async Task InitMobilePlatform(Action? callback)
    {
        // A missing Extensions or FirebasePush section yields null, which is not true, so the push
        // step is then left out.
        if (GetConfig().Extensions?.FirebasePush?.EnableAutoRequestPermission == true) await InitFirebasePush();
        await InitGoogleAnalytics();
        await InitGooglePlayGameService();
        await InitBraze();
        callback?.Invoke();
    }

    private static bool InPlayGamesPcEmulator => IsPlayGamesPcEnvironment;

    /// <summary>The games platform reports its PC environment (push stays off there).</summary>
    public static bool IsPlayGamesPcEnvironment => GooglePlayGamesExt.CanUse() && GooglePlayGamesExt.Impl()!.IsPC();

    /// <summary>
    /// The result is true on each path, so it says that the step is over, not that permission was
    /// given or a token came.
    /// </summary>
    public static Task<bool> InitFirebasePush()
    {
        if (InPlayGamesPcEmulator)
        {
            ZunLog.Log("Push is disabled due to the Google Play Games PC emulator environment.");
            return Task.FromResult(true);
        }
        if (!FirebasePushExt.CanUse()) return Task.FromResult(true);
        // Turns the plug-in's callbacks into a task that can be awaited; TrySetResult lets a
        // repeated callback pass without an exception.
        var done = new TaskCompletionSource<bool>();
        var push = FirebasePushExt.Impl()!;
        push.GetPermission(result =>
        {
            // A failed permission query counts as Pending, so no token is requested and the log
            // reads "GetPushToken fail : Pending".
            var state = result.IsError ? PermissionState.Pending : result.Value;
            if (state != PermissionState.Granted)
            {
                ZunLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "GetPushToken fail : {0}", state));
                done.TrySetResult(true);
                return;
            }
            push.GetPushToken(token =>
            {
                // The token itself is a secret: only whether it came is logged.
                ZunLog.Log("GetPushToken : " + (token.IsError ? token.Error!.ToString() : "a token"));
                done.TrySetResult(true);
            });
        });
        return done.Task;
    }

    public static Task<bool> InitGoogleAnalytics()
    {
        if (GoogleAnalyticsExt.CanUse()) GoogleAnalyticsExt.Impl()!.Init();
        return Task.FromResult(true);
    }

    public static Task<bool> InitGooglePlayGameService()
    {
        if (!GooglePlayGamesExt.CanUse()) return Task.FromResult(true);
        var done = new TaskCompletionSource<bool>();
        GooglePlayGamesExt.Impl()!.Init(GetConfig().Extensions?.GooglePlayGames?.WebClientId ?? string.Empty, response =>
        {
            ZunLog.Log("GPG Init Result: [" + response.Code + "] " + response.Message);
            // Completes whatever code the response carries, so a failed Play Games start does not
            // keep Braze from starting.
            done.TrySetResult(true);
        });
        return done.Task;
    }

    public static Task<bool> InitBraze()
    {
        if (InPlayGamesPcEmulator) ZunLog.Log("Braze is disabled due to the Google Play Games PC emulator environment.");
        else if (BrazeExt.CanUse()) BrazeExt.Impl()!.Init();
        return Task.FromResult(true);
    }

    /// <summary>
    /// Evaluated afresh at each use; null without a session, when not logged in, or when the
    /// session has no token record.
    /// </summary>
    private static Models.TokenData? LoggedInToken => Instance._session is { } s && s.IsLoggedIn() ? s.TokenData : null;

    public static bool GetPushStatus() => LoggedInToken?.PushEnabled == true;

    /// <summary>
    /// Night push counts only on top of push: a token with PushEnabled false and NightPushEnabled
    /// true answers false.
    /// </summary>
    public static bool GetNightPushStatus() => LoggedInToken is { PushEnabled: true, NightPushEnabled: true };

    public static void SetPushStatus(bool isEnable, Action<bool>? callback)
    {
        if (LoggedInToken is not { } token || GetBasicApi() is not { } basic)
        {
            callback?.Invoke(false);
            return;
        }
        // The token already holds the wanted value: no request and no toast, only the callback.
        if (token.PushEnabled == isEnable)
        {
            callback?.Invoke(token.PushEnabled);
            return;
        }
        basic.SetPushStatus(isEnable, result =>
        {
            if (result.IsError || result.Value is null)
            {
                callback?.Invoke(isEnable);
                return;
            }
            // The answer may arrive after a logout, so the token is looked up again and the flag
            // is written only if one is there.
            if (LoggedInToken is { } now) now.PushEnabled = result.Value.pushEnable;
            ZunUI.ShowPushToast(false, isEnable);
            callback?.Invoke(result.Value.pushEnable);
        });
        // Switching push off takes night push with it. With both flags on, SetPushStatus(false)
        // sends two requests; the second goes out without waiting for the first one's answer and
        // only updates the token, with no toast or callback.
        if (!isEnable && token.NightPushEnabled)
        {
            basic.SetNightPushStatus(false, result =>
            {
                if (!result.IsError && result.Value is not null && LoggedInToken is { } now) now.NightPushEnabled = result.Value.pushNightEnable;
            });
        }
    }

    public static void SetNightPushStatus(bool isEnable, Action<bool>? callback)
    {
        // Needs push to be on, even for switching night push off. Unlike SetPushStatus, it sends
        // the request also when the flag already has the wanted value.
        if (LoggedInToken is not { PushEnabled: true } || GetBasicApi() is not { } basic)
        {
            callback?.Invoke(false);
            return;
        }
        basic.SetNightPushStatus(isEnable, result =>
        {
            if (result.IsError || result.Value is null)
            {
                callback?.Invoke(isEnable);
                return;
            }
            ZunUI.ShowPushToast(true, isEnable);
            if (LoggedInToken is { } now) now.NightPushEnabled = result.Value.pushNightEnable;
            callback?.Invoke(result.Value.pushNightEnable);
        });
    }

    /// <summary>Asks the push plug-in for the notification permission; nothing (no callback) without the plug-in.</summary>
    public static void RequestPushPermission(ResultCallback<PermissionState>? callback)
    {
        if (FirebasePushExt.CanUse()) FirebasePushExt.Impl()!.GetPermission(result => callback.Try(result));
    }

    /// <summary>
    /// Without the plug-in the callback is not called, so a caller must not wait for it.
    /// </summary>
    public static void GetPushPermissionGranted(ResultCallback<PermissionState>? callback)
    {
        if (FirebasePushExt.CanUse()) FirebasePushExt.Impl()!.GetPushPermissionGranted(result => callback.Try(result));
    }

    public static void OpenNotificationSetting()
    {
        if (FirebasePushExt.CanUse()) FirebasePushExt.Impl()!.OpenNotificationSetting();
    }

    /// <summary>
    /// Without the analytics plug-in the event is dropped, not kept for later.
    /// </summary>
    public static void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> payload)
    {
        if (GoogleAnalyticsExt.CanUse()) GoogleAnalyticsExt.Impl()!.SendEvent(eventName, payload);
    }

    public static void SetGAUserProperty(string key, string value)
    {
        if (GoogleAnalyticsExt.CanUse()) GoogleAnalyticsExt.Impl()!.SetUserProperty(key, value);
    }
}
