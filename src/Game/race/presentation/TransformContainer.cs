using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The named attachment points of a vehicle and its driver. Stand-in until the vehicle and driver presentation is
/// built: it keeps what the actors asked for, so the race flow can be seen in tests.
/// </summary>
public sealed class TransformContainer
{
    public enum PositionType
    {
        VEHICLE_PIVOT = 2,
        VEHICLE_HEADLIGHT = 9,
        VEHICLE_HEADLIGHT_ME = 10,
        VEHICLE_BRAKELIGHT = 11,
        DRIVER_HEAD = 102,
    }

    private readonly List<PositionType> _removedFx = [];

    public ActorVehicle? Actor { get; private set; }

    public bool IsVehicleVisible { get; private set; } = true;

    public bool IsMuzzleVisible { get; private set; } = true;

    public bool IsDriverVisible { get; private set; } = true;

    /// <summary>The attachment kinds whose effects were removed, in order.</summary>
    public IReadOnlyList<PositionType> RemovedFx => _removedFx;

    public void Initialize(ActorVehicle actor) => Actor = actor;

    public void SetVisibleVehicle(bool visible) => IsVehicleVisible = visible;

    public void SetVisibleMuzzle(bool visible) => IsMuzzleVisible = visible;

    public void SetVisibleDriver(bool visible) => IsDriverVisible = visible;

    public Transform? GetTransform(PositionType positionType) => positionType == PositionType.VEHICLE_PIVOT ? Actor?.VehicleBody : null;

    public void RemoveFX(PositionType positionType) => _removedFx.Add(positionType);
}
