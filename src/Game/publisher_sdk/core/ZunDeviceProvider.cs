using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>The device identifier every SDK header, telemetry body and guest id carries.</summary>
public static class ZunDeviceProvider
{
    /// <summary>The device's unique identifier with every "-" removed.</summary>
    public static string GetZunDeviceId() => (Device.SystemInfo.DeviceUniqueIdentifier ?? string.Empty).Replace("-", string.Empty, StringComparison.Ordinal);
}
