/*
 * Carries one graphics adapter's data under fixed JSON names, with empty text or zero for whatever
 * is not set.
 */
using System.Text.Json.Serialization;

namespace Game.PublisherSdk.Core;

/// <summary>One graphics adapter of a desktop's hardware record.</summary>
public sealed class DeviceHardwareGPU
{
    [JsonPropertyName("gpu_name")] public string GpuName { get; set; } = string.Empty;
    [JsonPropertyName("gpu_description")] public string GpuDescription { get; set; } = string.Empty;
    /// <summary>
    /// A long, since an adapter's memory size can exceed the int limit of 2147483647.
    /// </summary>
    [JsonPropertyName("gpu_adapter_ram")] public long GpuAdapterRam { get; set; }
    [JsonPropertyName("gpu_driver_version")] public string GpuDriverVersion { get; set; } = string.Empty;
}
