/*
 * Holds desktop hardware details for JSON, with attributes fixing the keys so that renaming a
 * property leaves the format unchanged. Lists and strings start empty rather than null, so a new
 * record can be filled or serialized straight away.
 */
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>A desktop's hardware in the device-information format (JSON name "pc"); nothing on the phone build fills it.</summary>
public sealed class PCHardware
{
    public const string JsonName = "pc";

    [JsonPropertyName("cpu")] public List<DeviceHardwareCPU> Cpu { get; set; } = [];
    [JsonPropertyName("gpu")] public List<DeviceHardwareGPU> Gpu { get; set; } = [];
    [JsonPropertyName("ram")] public List<DeviceHardwareRAM> Ram { get; set; } = [];
    /// <summary>
    /// A stored figure of its own: adding entries to Ram does not update it.
    /// </summary>
    [JsonPropertyName("ram_total_capacity")] public long RamTotalCapacity { get; set; }
    [JsonPropertyName("mainboard_name")] public string MainboardName { get; set; } = string.Empty;
    [JsonPropertyName("mainboard_model")] public string MainboardModel { get; set; } = string.Empty;
    [JsonPropertyName("mainboard_product")] public string MainboardProduct { get; set; } = string.Empty;
    [JsonPropertyName("mainboard_manufacturer")] public string MainboardManufacturer { get; set; } = string.Empty;
}
