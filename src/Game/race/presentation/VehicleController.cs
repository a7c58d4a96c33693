/*
 * Gives race code one access point to an actor's vehicle model, passing reads and pose changes
 * straight on to the VehicleModel found on the actor's body root. Initialize has to run first,
 * because it fills the two fields the other members rely on. Without a model, setters do nothing
 * and getters answer null or zero, so callers need no check of their own before a call.
 */
using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>What the vehicle and the driver models share.</summary>
public interface IModelController
{
    void ExecuteRaceState();

    void SetEnableAnim(bool enable);

    void SetVisibleModel(bool visible);
}

/// <summary>The actor's facade to its vehicle model.</summary>
public class VehicleController : IModelController
{
    /// <summary>
    /// Set even when no model is found, so a non-null actor does not prove that there is a model.
    /// </summary>
    private ActorVehicle? _actor;
    private VehicleModel? _vehicleModel;

    public VehicleModel? vehicleModel => _vehicleModel;

    /// <summary>Takes the model on the actor's body root and binds it to the actor.</summary>
    public void Initialize(ActorVehicle actor)
    {
        _actor = actor;
        // A missing body root short-circuits the whole chain to null. Calling again replaces the
        // earlier model, even with null.
        _vehicleModel = actor.VehicleBodyRoot?.SceneObject.GetComponent<VehicleModel>();
        // Runs after both fields are set, so code reached from here can already read the actor and
        // model through this controller.
        _vehicleModel?.InitializeActor(actor);
    }

    public ActorVehicle? Actor => _actor;

    /// <summary>
    /// Does nothing at this level; a subclass overrides it to add per-state work, and callers can
    /// invoke it through IModelController either way.
    /// </summary>
    public virtual void ExecuteRaceState()
    {
    }

    public virtual void SetEnableAnim(bool enable)
    {
    }

    public virtual void SetVisibleModel(bool visible) => _vehicleModel?.SetVisibleModel(visible);

    public void EnableRimLight(bool enable) => _vehicleModel?.EnableRimLight(enable);

    public Transform? SheetPoint => _vehicleModel?.SheetPoint;

    public Transform? Handle => _vehicleModel?.Handle;

    public Transform? PivotCenter => _vehicleModel?.PivotCenter;

    /// <summary>
    /// Vector3.Zero also stands for a missing model, so a caller that must tell the two apart
    /// checks vehicleModel first.
    /// </summary>
    public Vector3 PivotCenterCachedPos => _vehicleModel?.PivotCenterCachedPos ?? Vector3.Zero;

    public BoxCollider? VehicleCollider => _vehicleModel?.VehicleCollider;

    public BoxCollider? VehicleInnerCollider => _vehicleModel?.VehicleInnerCollider;

    public float VehicleBottomHeight => _vehicleModel?.BottomHeight ?? 0f;

    public void SetVisibleWheel(bool visible) => _vehicleModel?.SetVisibleWheel(visible);

    public float GetOverSuspensionZAngle() => _vehicleModel?.GetOverSuspensionZAngle() ?? 0f;

    public Vector3 GetSuspensionAngle() => _vehicleModel?.GetSuspensionAngle() ?? Vector3.Zero;

    public void SetSuspensionAngle(Vector3 euler) => _vehicleModel?.SetSuspensionAngle(euler);

    /// <summary>
    /// Goes through the Vector3 overload, so both forms share one null check and one path to the
    /// model.
    /// </summary>
    public void SetSuspensionAngle(float x, float y, float z) => SetSuspensionAngle(new Vector3(x, y, z));

    public void SetOverSuspensionLeftAngle(float angle) => _vehicleModel?.SetOverSuspensionLeftAngle(angle);

    public void SetOverSuspensionRightAngle(float angle) => _vehicleModel?.SetOverSuspensionRightAngle(angle);

    public void SetOverSuspensionFrontAngle(float angle) => _vehicleModel?.SetOverSuspensionFrontAngle(angle);

    public void SetOverSuspensionBackAngle(float angle) => _vehicleModel?.SetOverSuspensionBackAngle(angle);

    public void SetPivotDriftAngle(float angle) => _vehicleModel?.SetPivotDriftAngle(angle);

    public void SetHandleAngles(Vector3 euler) => _vehicleModel?.SetHandleAngles(euler);

    public void SetHandleAngles(float x, float y, float z) => SetHandleAngles(new Vector3(x, y, z));

    /// <summary>
    /// The type of the third argument picks the overload: a float offset lands here, a Vector3
    /// offset in the one below.
    /// </summary>
    public void SetPivotCenterRotation(AxisType axisType, float deltaAngle, float axisOffset) =>
        _vehicleModel?.SetPivotCenterRotation(axisType, deltaAngle, axisOffset);

    public void SetPivotCenterRotation(AxisType axisType, float localAngle, Vector3 localAxisOffset) =>
        _vehicleModel?.SetPivotCenterRotation(axisType, localAngle, localAxisOffset);

    public void SetPivotCenterPosition(Vector3 position) => _vehicleModel?.SetPivotCenterPosition(position);

    public void SetPivotCenterLocalPosition(Vector3 position) => _vehicleModel?.SetPivotCenterLocalPosition(position);

    public void SetPivotCenterLocalAngles(Vector3 euler) => _vehicleModel?.SetPivotCenterLocalAngles(euler);

    public void ResetPivotCenterTransform() => _vehicleModel?.ResetPivotCenterTransform();

    public void SetPivotHeight(float height) => _vehicleModel?.SetPivotHeight(height);
}
