using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The pooled visual effects of one vehicle. Stand-in until the vehicle and driver presentation is built: it keeps what
/// the actors asked for, so the race flow can be seen in tests.
/// </summary>
public sealed class VehicleFXController : Component
{
    public enum FXType
    {
        Ready = 0,
        StartButton = 1,
        Driving = 2,
        Muzzle = 3,
        Wheel_R1 = 4,
        Wheel_R2 = 5,
        Explosion = 6,
        Drift = 7,
        Drift_Charging = 8,
        Collision = 16,
        Landing = 17,
        JumpTrigger = 18,
    }

    private readonly HashSet<FXType> _shown = [];

    public bool DriverVisible { get; private set; } = true;

    public bool VehicleVisible { get; private set; } = true;

    public bool MuzzleVisible { get; private set; } = true;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public bool IsShown(FXType type) => _shown.Contains(type);

    public void SetVisibleEffect(bool driverVisible, bool vehicleVisible, bool muzzleVisible)
    {
        DriverVisible = driverVisible;
        VehicleVisible = vehicleVisible;
        MuzzleVisible = muzzleVisible;
    }

    public void ShowEffect(FXType type, params object[] args) => _shown.Add(type);

    public void RemoveEffect(FXType type, params object[] args) => _shown.Remove(type);
}
