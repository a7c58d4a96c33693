namespace Game.Core;

/// <summary>The device's wall clock as the core helpers read it; tests inject a fixed provider.</summary>
public static class DeviceClock
{
    static DeviceClock() => Engine.StaticServices.Register(() => _provider = null);

    private static TimeProvider? _provider;

    /// <summary>The clock in use; the engine's wall clock unless something was set.</summary>
    public static TimeProvider Provider
    {
        get => _provider ?? Engine.Time.Provider;
        set => _provider = value;
    }

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;

    public static TimeZoneInfo LocalTimeZone => Provider.LocalTimeZone;
}
