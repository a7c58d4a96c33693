using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>The device identifier every SDK header, telemetry body and guest id carries.</summary>
public static class ZunDeviceProvider
{
    // The identifier last read from the platform and its form without dashes: the platform keeps one identifier, so
    // the form is made once, and made again only when the platform answers with another.
    private sealed class State
    {
        public DeviceId? Last;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>The device's unique identifier with every "-" removed.</summary>
    public static string GetZunDeviceId()
    {
        var source = Device.SystemInfo.DeviceUniqueIdentifier ?? string.Empty;
        var s = S;
        var last = Volatile.Read(ref s.Last);
        if (last is not null && ReferenceEquals(last.Source, source)) return last.Id;
        var made = new DeviceId(source, source.Replace("-", string.Empty, StringComparison.Ordinal));
        Volatile.Write(ref s.Last, made);
        return made.Id;
    }

    private sealed record DeviceId(string Source, string Id);
}
