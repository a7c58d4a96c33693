namespace Game.Core;

/// <summary>The device's wall clock as the core helpers read it; tests inject a fixed provider.</summary>
public static class DeviceClock
{
    private sealed class State
    {
        public TimeProvider? Provider;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The clock in use; the engine's wall clock unless something was set on the current runtime.</summary>
    public static TimeProvider Provider
    {
        get => S.Provider ?? Engine.Time.Provider;
        set => S.Provider = value;
    }

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static DateTime LocalNow => Provider.GetLocalNow().DateTime;

    public static TimeZoneInfo LocalTimeZone => Provider.LocalTimeZone;
}
