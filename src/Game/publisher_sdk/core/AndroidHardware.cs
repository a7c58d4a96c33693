using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>The phone's hardware as the telemetry service receives it (under the key "android" of "device_info").</summary>
public sealed class AndroidHardware
{
    public const string JsonName = "android";

    [JsonPropertyName("model")] public string Model { get; set; } = string.Empty;

    [JsonPropertyName("manufacture")] public string Manufacture { get; set; } = string.Empty;

    [JsonPropertyName("brand")] public string Brand { get; set; } = string.Empty;

    [JsonPropertyName("board")] public string Board { get; set; } = string.Empty;

    [JsonPropertyName("hardware")] public string Hardware { get; set; } = string.Empty;

    /// <summary>Available memory in bytes.</summary>
    [JsonPropertyName("available_memory")] public long AvailMem { get; set; }

    /// <summary>Total memory in bytes.</summary>
    [JsonPropertyName("total_memory")] public long TotlaMem { get; set; }
}
