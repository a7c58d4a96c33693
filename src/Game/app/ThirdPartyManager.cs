using Game.App.Analytice;
using Game.Core;

namespace Game.App;

/// <summary>
/// The bridge to the outside measurement services: analytics funnel events (the publisher SDK's analytics route and
/// the attribution route) and local notifications. On this machine nothing leaves it: both routes write to the
/// bounded funnel event file (<see cref="EventFile"/>) and the log; the SDK stand-in records analytics calls.
/// Initialised once by the game start-up; events raised before that are dropped. Main thread.
/// </summary>
public sealed class ThirdPartyManager : NormalSingleton<ThirdPartyManager>
{
    public enum ThirdPartyType
    {
        None = 0,
        Analytice = 1,
        CloudMessaging = 2,
    }

    /// <summary>A measurement service: its kind and its permission step.</summary>
    public abstract class Base
    {
        public virtual ThirdPartyType ThirdPartyType => ThirdPartyType.None;

        public virtual void CheckPermission(Action<int>? callback)
        {
        }
    }

    public bool IsInitialized { get; private set; }

    public AnalyticeManager? Analytice { get; private set; }

    public PushNotificationsManager? PushNotifications { get; private set; }

    /// <summary>The attribution route is on (a setting; the local route writes to the event file).</summary>
    public bool AdjustEnabled { get; set; } = Engine.Settings.GetInt(AdjustEnabledKey, 1) != 0;

    public const string AdjustEnabledKey = "Analytice.AttributionEnabled";

    /// <summary>Where events are written; replaced by tests before <see cref="Initialize"/>.</summary>
    public FunnelEventFile EventFile { get; set; } = new();

    /// <summary>The funnel table's text; none: the built-in resource.</summary>
    public string? FunnelTableText { get; set; }

    /// <summary>Once per process: the analytics manager (which loads the funnel table), the notifications, then <c>Launch_Application</c>.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        Analytice = new AnalyticeManager(this, FunnelTableText);
        PushNotifications = new PushNotificationsManager();
        IsInitialized = true;
        RequestAnalyticeFunnelEvent(EventFunnelType.Launch_Application, null, 0);
    }

    /// <summary>Raises a funnel event; ignored before initialisation.</summary>
    public void RequestAnalyticeFunnelEvent(EventFunnelType type, string? paramName = null, double paramValue = 0)
    {
        if (!IsInitialized || Analytice is null) return;
        Analytice.RequestFunnelEvent(type, string.IsNullOrEmpty(paramName) ? string.Empty : paramName, paramValue);
    }

    /// <summary>The lobby's permission sequence: network permissions, then the notification permission, whose outcome reaches the callback.</summary>
    public void CheckPermission(Action<int>? callback)
    {
        if (!IsInitialized || Analytice is null) return;
        Analytice.CheckPermission(_ => PushNotifications?.CheckPermission(callback));
    }

    /// <summary>Hands the account serial to the publisher SDK after the lobby login.</summary>
    public void LoginToFireBase(string playerId)
    {
        if (!IsInitialized || Analytice is null) return;
        ZunManager.Sdk.SetGameServerId(playerId, null);
    }

    public static int GetSDKInt() => PlatformPermissions.SdkInt;

    /// <summary>−1 when already granted; otherwise asks and answers 1 (granted) or 0 (refused).</summary>
    public static void RequestUserPermission(string permission, Action<int>? callback)
    {
        if (PlatformPermissions.IsGranted(permission))
        {
            callback?.Invoke(-1);
            return;
        }
        PlatformPermissions.Request(permission, granted => callback?.Invoke(granted ? 1 : 0));
    }
}
