using System.Numerics;
using Engine;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A trap whose body reacts when a racer hits it: each BOUNCE_OFF action launches it away from the hit, lifted by its
/// elevation, spinning at random, and sets how long its removal then lasts. The trap itself goes only when the
/// server removes it. Main thread.
/// </summary>
public class TrackItemTrapCollisionAction : TrackItemTrapObject
{
    public enum ActionType { None = 0, BOUNCE_OFF = 1 }

    /// <summary>One reaction to a hit: its kind, the removal's length after it, launch speed (km/h) and elevation (degrees).</summary>
    public sealed class ActionProperty
    {
        public ActionType ActionType;
        public float DestroyDelay;
        public float FloatValue1;
        public float FloatValue2;
    }

    public RigidBody? _rigidBody;
    public List<ActionProperty> _collisionActions = [];

    /// <summary>The spin's generator; none: the race's shared one (seeded with the race).</summary>
    public Random? SpinRandom { get; set; }

    public float CurrentDestroyTime => _curDestroyTime;

    public override void Initialize(ActorUser? owner, TrackItemTrap trackItemTrap, bool isShortcut, int waypointIndex, Vector3 position, Vector3 direction)
    {
        base.Initialize(owner, trackItemTrap, isShortcut, waypointIndex, position, direction);
        if (_rigidBody is null) return;
        _rigidBody.IsKinematic = true;
        _rigidBody.Velocity = Vector3.Zero;
        _rigidBody.AngularVelocity = Vector3.Zero;
        if (!ReferenceEquals(_rigidBody.SceneObject, SceneObject))
        {
            _rigidBody.Transform.LocalPosition = Vector3.Zero;
            _rigidBody.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public override void ReceiveTrapCollsion(Vector3 hitDirection)
    {
        for (int i = 0; i < _collisionActions.Count; i++)
        {
            var action = _collisionActions[i];
            if (action.ActionType != ActionType.BOUNCE_OFF) continue;
            if (action.DestroyDelay > 0f) _curDestroyTime = action.DestroyDelay;
            if (_collider is not null) _collider.Enabled = false;
            if (_rigidBody is null) continue;
            _rigidBody.IsKinematic = false;
            _rigidBody.Velocity = LaunchDirection(hitDirection, action.FloatValue2) * (action.FloatValue1 / 3.6f);
            var spin = SpinRandom ?? Core.OrvanUtility.SharedRandom;
            _rigidBody.AngularVelocity = new Vector3(spin.NextSingle() * 4f, spin.NextSingle() * 4f, spin.NextSingle() * 4f);
        }
    }

    /// <summary>
    /// The hit direction flattened and normalised, lifted by <paramref name="elevation"/> degrees about
    /// Cross(hit direction, up) (zero when the flattened direction is too short).
    /// </summary>
    public static Vector3 LaunchDirection(Vector3 hitDirection, float elevation)
    {
        var flat = new Vector3(hitDirection.X, 0f, hitDirection.Z);
        float len = flat.Length();
        if (len < 1e-5f) return Vector3.Zero;
        flat /= len;
        var axis = Vector3.Cross(hitDirection, Vector3.UnitY);
        float axisLen = axis.Length();
        if (axisLen < 1e-5f) return flat;
        return Vector3.Transform(flat, Quaternion.CreateFromAxisAngle(axis / axisLen, elevation * MathF.PI / 180f));
    }
}
