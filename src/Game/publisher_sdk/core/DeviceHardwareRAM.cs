/*
 * Carries one memory module's data under fixed JSON names, with empty text or zero for whatever is
 * not set.
 */
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>One memory module of a desktop's hardware record.</summary>
public sealed class DeviceHardwareRAM
{
    [JsonPropertyName("ram_name")] public string RamName { get; set; } = string.Empty;
    [JsonPropertyName("ram_model")] public string RamModel { get; set; } = string.Empty;
    /// <summary>
    /// A long, so capacities above 2147483647 fit.
    /// </summary>
    [JsonPropertyName("ram_capacity")] public long RamCapacity { get; set; }
    [JsonPropertyName("ram_manufacturer")] public string RamManufacturer { get; set; } = string.Empty;
}
