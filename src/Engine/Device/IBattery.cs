namespace Engine;

/// <summary>Battery level and charging state.</summary>
public interface IBattery
{
    /// <summary>Charge 0..1, negative when unknown (no battery).</summary>
    float Level { get; }

    /// <summary>Charging state.</summary>
    BatteryStatus Status { get; }
}
