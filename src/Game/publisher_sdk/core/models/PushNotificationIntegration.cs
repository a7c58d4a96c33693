namespace Game.PublisherSdk.Core.Models;

/// <summary>Which push-notification consent a policy stands for (read as the member's name or its number).</summary>
public enum PushNotificationIntegration
{
    NONE = -1,
    IN_APP_MARKETING_CONSENT = 0,
    NIGHT_TIME_IN_APP_MARKETING_CONSENT = 1,
}
