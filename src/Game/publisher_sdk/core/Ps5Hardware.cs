using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>A console's model in the device-information format; nothing on the phone build fills it.</summary>
public sealed class Ps5Hardware
{
    [JsonPropertyName("model")] public string Model { get; set; } = string.Empty;
}
