/*
 * Carries one processor's data to and from JSON under the snake_case names in the attributes, so a
 * property can be renamed without changing the JSON, while a member absent from the input keeps
 * its default of empty text or zero.
 */
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>One processor of a desktop's hardware record.</summary>
public sealed class DeviceHardwareCPU
{
    [JsonPropertyName("cpu_name")] public string CpuName { get; set; } = string.Empty;
    [JsonPropertyName("cpu_manufacturer")] public string CpuManufacturer { get; set; } = string.Empty;
    [JsonPropertyName("cpu_socket_designation")] public string CpuSocketDesignation { get; set; } = string.Empty;
    [JsonPropertyName("cpu_thread_count")] public int CpuThreadCount { get; set; }
    [JsonPropertyName("cpu_system_name")] public string CpuSystemName { get; set; } = string.Empty;
    [JsonPropertyName("cpu_max_clock_speed")] public int CpuMaxClockSpeed { get; set; }
    [JsonPropertyName("cpu_ext_clock")] public int CpuExtClock { get; set; }
    [JsonPropertyName("cpu_architecture")] public string CpuArchitecture { get; set; } = string.Empty;
}
