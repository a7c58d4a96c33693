using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>The JSON object a notification of the topic "in-game-notification" carries in its payload.</summary>
public sealed class InGameNotificationPayload
{
    [JsonPropertyName("title")] public string title { get; set; } = string.Empty;

    [JsonPropertyName("message")] public string message { get; set; } = string.Empty;

    /// <summary>The name of a toast position, such as "BOTTOM".</summary>
    [JsonPropertyName("displayPosition")] public string displayPosition { get; set; } = string.Empty;

    [JsonPropertyName("displayDurationMillis")] public float displayDurationMillis { get; set; }
}
