/*
 * Binds one scene object to its transform and forwards pose reads, pose writes and space
 * conversions straight to it. The constructor fetches the transform once and resets its world
 * pose. After that the class holds no pose of its own, so a read returns whatever the engine
 * transform has at that moment, including changes made by other code.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>Wraps the transform of an actor object: the only way components reach it.</summary>
public sealed class VehicleTransformMonitor
{
    private readonly Transform _transform;
    private readonly SceneObject _gameObject;

    /// <summary>Takes the object and puts it at the world origin with no rotation.</summary>
    public VehicleTransformMonitor(SceneObject gameObject)
    {
        _gameObject = gameObject;
        _transform = gameObject.Transform;
        // A world pose given to the object before wrapping is lost here, so place the vehicle
        // after constructing this.
        _transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    /// <summary>
    /// Hands out the wrapped transform itself; a caller can move or reparent the object through it,
    /// and the properties below then show the result.
    /// </summary>
    public Transform Real => _transform;
    public SceneObject gameObject => _gameObject;
    public Vector3 forward => _transform.Forward;
    public Vector3 right => _transform.Right;
    public Vector3 up => _transform.Up;
    /// <summary>
    /// Vector3 is a value type, so the getter returns a copy: to change one axis, read the vector,
    /// edit it and assign it back.
    /// </summary>
    public Vector3 position { get => _transform.Position; set => _transform.Position = value; }
    public Vector3 localPosition { get => _transform.LocalPosition; set => _transform.LocalPosition = value; }
    public Quaternion rotation { get => _transform.Rotation; set => _transform.Rotation = value; }
    public Quaternion localRotation { get => _transform.LocalRotation; set => _transform.LocalRotation = value; }
    public Vector3 eulerAngles { get => _transform.EulerAngles; set => _transform.EulerAngles = value; }
    public Vector3 localEulerAngles { get => _transform.LocalEulerAngles; set => _transform.LocalEulerAngles = value; }

    public void SetParent(Transform? parent) => _transform.SetParent(parent);

    public void SetParent(Transform? parent, bool worldPositionStays) => _transform.SetParent(parent, worldPositionStays);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) => _transform.SetPositionAndRotation(position, rotation);

    /// <summary>
    /// Both arguments are relative to the parent, including the one named rotation.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion rotation) =>
        _transform.SetLocalPositionAndRotation(localPosition, rotation);

    public void LookAt(Vector3 worldPosition) => _transform.LookAt(worldPosition);

    public void RotateAround(Vector3 point, Vector3 axis, float angle) => _transform.RotateAround(point, axis, angle);

    public void Translate(Vector3 translation, bool relativeToSelf) => _transform.Translate(translation, relativeToSelf);

    public Vector3 TransformDirection(Vector3 v) => _transform.TransformDirection(v);
    public Vector3 TransformPoint(Vector3 v) => _transform.TransformPoint(v);
    public Vector3 InverseTransformDirection(Vector3 v) => _transform.InverseTransformDirection(v);
    public Vector3 InverseTransformPoint(Vector3 v) => _transform.InverseTransformPoint(v);
    public Vector3 InverseTransformVector(Vector3 v) => _transform.InverseTransformVector(v);
}
