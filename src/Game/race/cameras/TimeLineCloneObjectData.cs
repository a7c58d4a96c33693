using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// One racer's podium clones: the copied car body and the directing driver, each either at home (<see
/// cref="ObjectState.Cached"/>) or lent to exactly one slot of a timeline set (<see cref="ObjectState.Used"/>).
/// </summary>
public sealed class TimeLineCloneObjectData
{
    public enum ModelType { Vehicle = 0, Driver = 1 }

    public enum ObjectState { None = 0, Cached = 1, Used = 2 }

    public byte UserIndex;
    public SceneObject? VehicleRoot;
    public SceneObject? AppliedVehicleTarget;
    public SceneObject? DriverRoot;
    public Animator? DriverAnimator;
    public SceneObject? AppliedDriverTarget;

    public ObjectState VehicleModelState => AppliedVehicleTarget is null ? ObjectState.Cached : ObjectState.Used;

    public ObjectState DriverModelState => AppliedDriverTarget is null ? ObjectState.Cached : ObjectState.Used;
}
