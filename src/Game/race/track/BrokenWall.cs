using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Track;

/// <summary>
/// One piece of a breakable wall: thrown by an explosion force from the vehicle that hits it (force grows with the
/// square of the hitter's speed, kept within 10..500), hidden after its duration (0: never), put home by the reset.
/// </summary>
public sealed class BrokenWall : Component
{
    public const float MIN_FORCE = 10f;
    public const float MAX_FORCE = 500f;

    private RigidBody? _rigid;
    private float _explosionRadius;
    private float _upwardModifer;
    private float _explosionForce;
    private float _brokenWallDuration;
    private Vector3 _originPos;
    private Quaternion _originRot = Quaternion.Identity;
    private float _durationAccTime;

    public RigidBody? Body => _rigid;

    public void Initalize(float brokenWallMass)
    {
        _rigid = SceneObject.GetComponentInChildren<RigidBody>(includeInactive: true);
        if (_rigid is null) return;
        _rigid.Mass = brokenWallMass;
        _originPos = _rigid.Transform.LocalPosition;
        _originRot = _rigid.Transform.LocalRotation;
    }

    public void SetData(float explosionRadius, float upwardModifer, float explosionForce, float brokenWallDuration)
    {
        _explosionRadius = explosionRadius;
        _upwardModifer = upwardModifer;
        _explosionForce = explosionForce;
        _brokenWallDuration = brokenWallDuration;
    }

    /// <summary>The explosion strength for a hitter moving at <paramref name="speed"/> m/s.</summary>
    public static float ForceFor(float explosionForce, float speed) => Math.Clamp(explosionForce * speed * speed, MIN_FORCE, MAX_FORCE);

    /// <summary>Throws the piece away from <paramref name="inRigidbody"/> (the hitter); nothing without one.</summary>
    public void OnExecuteCollisionAction(RigidBody? inRigidbody)
    {
        if (inRigidbody is null || _rigid is null) return;
        var v = inRigidbody.Velocity;
        _rigid.IsKinematic = false;
        _rigid.UseGravity = true;
        _rigid.AddExplosionForce(ForceFor(_explosionForce, v.Length()), inRigidbody.Position, _explosionRadius, _upwardModifer);
    }

    public override void OnContactEnter(Contact contact)
    {
        if (contact.Collider.Layer != Var.LAYER_VEHICLE_BODY) return;
        var hitter = contact.SceneObject.GetComponentInParent<RigidBody>();
        if (hitter is not null) OnExecuteCollisionAction(hitter);
    }

    public override void OnFrame() => Age(Time.DeltaTime);

    /// <summary>Ages a shown piece by <paramref name="dt"/>; hides it once past its duration (never with 0).</summary>
    public void Age(float dt)
    {
        if (_brokenWallDuration == 0f) return;
        _durationAccTime += dt;
        if (_durationAccTime > _brokenWallDuration) SceneObject.SetActive(false);
    }

    public void OnReset()
    {
        SceneObject.SetActive(true);
        if (_rigid is not null)
        {
            _rigid.Transform.LocalPosition = _originPos;
            _rigid.Transform.LocalRotation = _originRot;
            _rigid.Velocity = Vector3.Zero;
            _rigid.AngularVelocity = Vector3.Zero;
        }

        _durationAccTime = 0f;
    }
}
