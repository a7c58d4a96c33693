using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>An iPhone's hardware in the device-information format; nothing on this build fills it.</summary>
public sealed class IOSHardware
{
    [JsonPropertyName("total_memory")] public long TotalMemory { get; set; }
    [JsonPropertyName("model")] public string Model { get; set; } = string.Empty;
    [JsonPropertyName("name")] public string Name { get; set; } = string.Empty;
    [JsonPropertyName("device_name")] public string DeviceName { get; set; } = string.Empty;
}
