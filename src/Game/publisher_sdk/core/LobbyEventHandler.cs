/*
 * Turns lobby notices and closes into listener calls, session changes, toasts and token renewals.
 * Lobby's constructor attaches the handlers, and Lobby queues its events to the main thread.
 * Handlers that need a notice's content check it first, while duplicate login and account deletion
 * act on the event alone. For closes, LobbyDisconnectedHandler shares the work with Lobby's loop:
 * it leaves transient codes to the loop and otherwise logs, ends the session, reconnects or goes
 * through Refresh. The class keeps no state; listener and session come from ZunSDK when needed.
 */
using System.Text.Json;
using Engine;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Localization;
using Game.PublisherSdk.UI.Screens;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The lobby's default reactions, on the main thread: a duplicate login ends the session (the stored token stays),
/// deleted accounts and refreshed surveys go to the game's listener, purchase, reward and in-game notices become
/// toasts, and certain closes refresh the token or reconnect. A notice that cannot be read is ignored with a warning.
/// </summary>
public static class LobbyEventHandler
{
    public const string MultipleSessionPhrase = "multiple session";
    public const string CodeRedeemedTopic = "e-commerce/codeRedeemed";
    public const string RewardsTopic = "e-commerce/rewards";
    public const string InGameNotificationTopic = "in-game-notification";

    private static IZunEventListener? Listener => ZunSDK.GetEventListener();

    /// <summary>
    /// Acts only when the message contains the phrase in exactly this letter case; other disconnect
    /// notices pass without effect. The listener is told before the session is cleared.
    /// </summary>
    public static void LobbyDisconnectingHandler(Result<DisconnectNotify> result)
    {
        if (!Readable(result, out var notify) || !notify.message.Contains(MultipleSessionPhrase, StringComparison.Ordinal)) return;
        Listener?.NotifyDuplicatedSession();
        ZunSDK.GetSession()?.ClearSession(false);
    }

    /// <summary>
    /// The result is not examined: the frame's type is enough, so even an unreadable payload ends
    /// the session.
    /// </summary>
    public static void LobbyDuplicatedSessionHandler(Result<DisconnectNotify> result)
    {
        Listener?.NotifyDuplicatedSession();
        ZunSDK.GetSession()?.ClearSession(false);
    }

    /// <summary>
    /// Also ignores the result, and leaves the session as it is.
    /// </summary>
    public static void LobbyAccountDeletionHandler(Result<DisconnectNotify> result) => Listener?.NotifyDeletedAccount();

    public static void LobbyNotificationHandler(Result<Notification> result)
    {
        if (!Readable(result, out var notification)) return;
        string L(string key) => LocalizationManager.Localise(key, ZunSDK.GetLanguageCode());
        switch (notification.topic)
        {
            case CodeRedeemedTopic:
                ZunUI.ShowToast(L(LocalizationKey.CodeRedeemedNotificationTitle), L(LocalizationKey.CodeRedeemedNotificationContent), ZunToastPosition.BOTTOM, 2f);
                break;
            case RewardsTopic:
                ZunUI.ShowToast(L(LocalizationKey.RewardReceivedNotificationTitle), L(LocalizationKey.RewardReceivedNotificationContent), ZunToastPosition.BOTTOM, 2f);
                break;
            case InGameNotificationTopic:
                // Null here covers an empty payload, malformed JSON and the JSON literal null.
                if (ReadInGame(notification.payload) is not { } payload)
                {
                    ZunLog.LogWarning("An in-game notice could not be read; it is not shown.");
                    return;
                }
                // Position names are case-sensitive. TryParse also accepts numbers, so IsDefined
                // rejects those without a member, and BOTTOM is used. The toast gets half the
                // given time: 4000 ms becomes 4000 / 1000 * 0.5 = 2 s.
                ZunUI.ShowToast(payload.title, payload.message, Enum.TryParse<ZunToastPosition>(payload.displayPosition, false, out var position) && Enum.IsDefined(position) ? position : ZunToastPosition.BOTTOM,
                    payload.displayDurationMillis / 1000f * 0.5f);
                break;
        }
    }

    public static void LobbyRefreshSurveyHandler(Result<RefreshSurvey> result)
    {
        // Decides only whether the listener hears of it; the surveys are loaded in either case.
        bool tell = false;
        if (!result.IsError && result.Value is { payload.Length: > 0 } refresh)
        {
            try
            {
                using var doc = JsonDocument.Parse(refresh.payload);
                // The kind checks come first because TryGetProperty on a non-object and GetString
                // on a number throw InvalidOperationException, which the catch below does not
                // cover.
                tell = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("refreshTarget", out var target)
                    && target.ValueKind == JsonValueKind.String && target.GetString() == "SURVEY";
            }
            catch (JsonException)
            {
                ZunLog.LogWarning("A survey refresh notice could not be read; the surveys are reloaded all the same.");
            }
        }
        ZunSDK.GetSurveys(surveys =>
        {
            if (!surveys.IsError && tell) Listener?.NotifyRefreshSurvey(surveys.Value ?? []);
        });
    }

    public static void LobbyDisconnectedHandler(Lobby lobby, WsCloseCode code)
    {
        ZunLog.Log($"Lobby Disconnected {(Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        switch (code)
        {
            case WsCloseCode.Normal or WsCloseCode.ClosedByServer or WsCloseCode.TokenRevoked or WsCloseCode.DisconnectedByServer:
                ZunLog.Log("Disconnected normally");
                break;
            case WsCloseCode.ProtocolError:
                Refresh(lobby, "Succeed to refresh token when protocol error.", "Failed to refresh token :");
                break;
            // Lobby's loop is still running for these codes and reconnects by itself; a connect
            // from here would compete with it.
            case WsCloseCode.Abnormal or WsCloseCode.ServerError or WsCloseCode.ServiceRestart or WsCloseCode.TryAgainLater or WsCloseCode.TlsHandshakeFailure:
                break;
            case WsCloseCode.DisconnectKeepExistingCode:
                Listener?.NotifyDuplicatedSession();
                ZunSDK.GetSession()?.ClearSession(false);
                break;
            default:
                // The loop has already been stopped for these codes, so a new Connect is needed,
                // and a logged-in session can do it at once. Otherwise the token is renewed first.
                if (ZunSDK.GetSession()?.IsLoggedIn() == true) lobby.Connect(true);
                else Refresh(lobby, "Succeed to refresh token when token revoked", "Failed to refresh token when token revoked ");
                break;
        }
    }

    /// <summary>Refreshes the access token; on success the lobby comes back after 30 s, on failure the session ends.</summary>
    private static void Refresh(Lobby lobby, string succeeded, string failed)
    {
        // Captured now, so a failure clears the session the renewal began with, even if the SDK
        // has another by then.
        var session = ZunSDK.GetSession();
        void Done(Result r)
        {
            if (!r.IsError)
            {
                Log.Info(succeeded);
                lobby.RestoreLobby(true);
                return;
            }
            ZunLog.Log(failed + r.Error?.Message);
            session?.ClearSession(true);
            Listener?.NotifyBrokenToken();
        }
        // Without a session or a renewal routine, Done runs immediately with an error, so the
        // listener still learns of the broken token.
        if (session?.RequestRefreshAccessToken is { } refresh) ZunSDK.GetCoroutineRunner().Run(refresh(Done));
        else Done(Result.CreateError(ErrorCode.NotLoggedIn, "No token renewal."));
    }

    /// <summary>
    /// Success with a null value counts as unreadable too. Callers may use value only after true,
    /// since the null-forgiving operator hides a possible null.
    /// </summary>
    private static bool Readable<T>(Result<T> result, out T value) where T : class
    {
        value = result.Value!;
        if (!result.IsError && result.Value is not null) return true;
        ZunLog.LogWarning("A lobby notice could not be read (" + result.Error + "); it is ignored.");
        return false;
    }

    private static InGameNotificationPayload? ReadInGame(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return JsonSerializer.Deserialize<InGameNotificationPayload>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
