using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;

namespace Game.Race.Presentation;

/// <summary>
/// A loose debris part flung by an explosion: at rest it is kinematic, invisible and without collider; a show throws
/// it up and sideways from its parent by the explosion constants, and its first road contact later than 0.2 s (real
/// time) after the show ends the flight and calls back once.
/// </summary>
public sealed class ExplosionParts : Component
{
    /// <summary>Real-time seconds after a show before a road contact ends the flight.</summary>
    public const float MinFlightTime = 0.2f;

    private bool _isPlaying;
    private float _explostionTime;
    private float _explosionRange;
    private float _explosionPower;
    private Transform? _parent;
    private RigidBody? _rigidbody;
    private BoxCollider? _collider;
    private MeshRenderer? _mr;
    private Action? _callbackCollision;

    public bool IsPlaying => _isPlaying;

    public void Initialize(Transform parent)
    {
        SceneObject.Layer = Var.LAYER_VEHICLE_PARTS;
        _parent = parent;
        _rigidbody = SceneObject.GetOrAddComponent<RigidBody>();
        _collider = SceneObject.GetOrAddComponent<BoxCollider>();
        _mr = SceneObject.GetComponent<MeshRenderer>();
        _explosionRange = (float)ConstantManager.Instance.GetConstant(ConstantType.ExplosionRange);
        _explosionPower = (float)ConstantManager.Instance.GetConstant(ConstantType.ExplosionPower);
        ActivePart(false);
        _callbackCollision = null;
        _isPlaying = false;
    }

    public void ActivePart(bool active)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = active;
            _rigidbody.IsKinematic = !active;
        }

        if (_collider is not null) _collider.Enabled = active;
        if (_mr is not null) _mr.Enabled = active;
    }

    public void OnShow(Action? callback)
    {
        ActivePart(true);
        _isPlaying = true;
        _callbackCollision = callback;
        _explostionTime = Time.RealtimeSinceStartup;
        if (_parent is not null) Transform.SetPositionAndRotation(_parent.Position, _parent.Rotation);
        float a = RandomEx.Range(0f, _explosionRange) - _explosionRange / 2f;
        float b = RandomEx.Range(0f, _explosionRange) - _explosionRange / 2f;
        var dir = MathEx.Normalized(new Vector3(a, 1f, b));
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = dir * _explosionPower;
            _rigidbody.AngularVelocity = new Vector3(RandomEx.Range(0f, 2f), RandomEx.Range(0f, 2f), RandomEx.Range(0f, 2f));
        }
    }

    public override void OnContactEnter(Contact contact) => Touch(contact.Collider);

    public override void OnContactStay(Contact contact) => Touch(contact.Collider);

    private void Touch(Collider? other)
    {
        if (other is not null && other.SceneObject.Layer == Var.LAYER_TRACK_ROAD) OnCollisionRoad();
    }

    /// <summary>Ends the flight at a road contact more than 0.2 s of real time after the show.</summary>
    public void OnCollisionRoad()
    {
        if (!_isPlaying || Time.RealtimeSinceStartup - _explostionTime <= MinFlightTime) return;
        var callback = _callbackCollision;
        _callbackCollision = null;
        ActivePart(false);
        _isPlaying = false;
        callback?.Invoke();
    }

    public void OnHide()
    {
        ActivePart(false);
        _callbackCollision = null;
        _isPlaying = false;
    }
}
