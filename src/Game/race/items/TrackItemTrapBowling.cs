using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Items;

/// <summary>
/// The rolling ball: leaves its owner at the launch angle (or along the direction it was placed with), rolls along
/// the road at its speed, falls back onto the road when it leaves it, bounces off fences at the reflection angle and
/// follows the target waypoint (at most one lap of waypoints a frame). The owner's client reports its position every
/// frame; the other clients correct towards the relayed one at 0.1 to 50 km/h by the size of the error. Main thread
/// (road sensing in the fixed step); a frame allocates nothing.
/// </summary>
public class TrackItemTrapBowling : TrackItemTrapObject
{
    private const float MinSyncKph = 0.1f, MaxSyncKph = 50f, FullSyncLength = 7f;
    private static readonly Vector3 NoRoad = new(0f, -100f, 0f);

    public RigidBody? _rigidBody;
    public float _launchAngle;
    public float _moveSpeedKPH = 40f;
    public float _rotationSpeed = 360f;
    public float _reflectionAngle = 45f;

    private int _totalWaypoint;
    private float _moveSpeed;
    private Vector3 _roadUpwards = Vector3.UnitY, _roadPosition = NoRoad;
    private Vector3 _moveForward, _moveRight;
    private Vector3 _syncPosition, _syncDirection;
    private Vector3 _gravityAccel, _gravitySpeed;
    private float _syncLength, _syncRemainLength, _syncSpeed;

    public Vector3 MoveForward => _moveForward;

    public Vector3 MoveRight => _moveRight;

    public int TargetWaypoint => _targetWaypoint;

    public float SyncRemainLength => _syncRemainLength;

    /// <summary>The speed of the running correction, metres per second (fixed by the error's size when it arrived).</summary>
    public float SyncSpeed => _syncSpeed;

    public override void Initialize(ActorUser? owner, TrackItemTrap trackItemTrap, bool isShortcut, int waypointIndex, Vector3 position, Vector3 direction)
    {
        base.Initialize(owner, trackItemTrap, isShortcut, waypointIndex, position, direction);
        _moveSpeed = _moveSpeedKPH / 3.6f;
        if (direction.LengthSquared() <= 1e-10f)
        {
            var up = owner?.Transform.Up ?? Vector3.UnitY;
            var forward = owner?.Transform.Forward ?? Vector3.UnitZ;
            direction = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.Normalize(up), _launchAngle * MathF.PI / 180f));
        }

        _moveForward = direction;
        _moveRight = Vector3.Cross(Vector3.UnitY, _moveForward);
        _roadUpwards = Vector3.UnitY;
        _roadPosition = position;
        _totalWaypoint = TrackManager.GetInstance?.WaypointCount ?? 0;
        _syncRemainLength = _syncLength = 0f;
        if (_rigidBody is not null)
        {
            _rigidBody.IsKinematic = true;
            _rigidBody.Velocity = Vector3.Zero;
        }

        _gravityAccel = Physics.Gravity + new Vector3(0f, ActorConstants.GetFloat(ConstantType.DropGravity), 0f);
        _gravitySpeed = Vector3.Zero;
    }

    /// <summary>Road sensing: the road's normal and contact point under the ball (none: it falls towards y −100).</summary>
    public override void OnFixedStep() => SenseRoad();

    public void SenseRoad()
    {
        if (Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 100f, Var.LAYER_MASK_ROAD))
        {
            _isShortcut = hit.Collider?.SceneObject.CompareTag(Var.TAG_ROAD_SHORTCUT) ?? false;
            _roadUpwards = hit.Normal;
            _roadPosition = hit.Point;
            return;
        }

        _isShortcut = false;
        _roadUpwards = Vector3.UnitY;
        _roadPosition = NoRoad;
    }

    public override void Step(float dt)
    {
        base.Step(dt);
        // It rolls on while its removal plays; back in the pool it is bound to no trap.
        if (Trap is null) return;
        StepSync(dt);
        AdvanceWaypoint();
        Move(dt);
        Spin(dt);
    }

    private void StepSync(float dt)
    {
        if (_syncRemainLength == 0f) return;
        float stepLength = _syncSpeed * dt;
        _syncRemainLength -= stepLength;
        if (_syncRemainLength <= 0f)
        {
            stepLength += _syncRemainLength;
            _syncRemainLength = 0f;
        }

        var velocity = _rigidBody?.Velocity ?? Vector3.Zero;
        MoveBy(_syncDirection * stepLength);
        if (_rigidBody is not null) _rigidBody.Velocity = velocity;
    }

    /// <summary>Past the plane of the target waypoint the target moves on to the next enabled one; at most one lap a frame.</summary>
    private void AdvanceWaypoint()
    {
        if (TrackManager.GetInstance is not { } track) return;
        int guard = Math.Max(_totalWaypoint, 1);
        var pos = Transform.Position;
        while (guard-- > 0)
        {
            var plane = track.GetCurrentPlane_v2(_targetWaypoint, _isShortcut);
            if (plane.Normal == Vector3.Zero || Plane.DotCoordinate(plane, pos) <= 0f) return;
            int next = _targetWaypoint + 1;
            if (_totalWaypoint > 0 && next >= _totalWaypoint) next = 0;
            _targetWaypoint = track.GetEnableWaypoint(next);
            if (_totalWaypoint > 0 && _targetWaypoint >= _totalWaypoint) _targetWaypoint = 0;
        }
    }

    private void Move(float dt)
    {
        if (ElapsedTime < MathF.Max(BeginAnimTime, 0f))
        {
            if (_rigidBody is not null) _rigidBody.IsKinematic = true;
            return;
        }

        _moveForward = OnRoadPlane(_moveForward);
        if (_rigidBody is not null)
        {
            _rigidBody.IsKinematic = false;
            _rigidBody.Velocity = _moveForward * _moveSpeed;
        }
        else MoveBy(_moveForward * _moveSpeed * dt);

        var pos = Transform.Position;
        if (pos.Y > _roadPosition.Y && Vector3.Distance(pos, _roadPosition) > 0.2f)
        {
            _gravitySpeed += _gravityAccel * dt;
            MoveBy(_gravitySpeed * dt);
        }
        else _gravitySpeed = Vector3.Zero;

        if (Trap is { } trap) TrackItemManager.NotifyTrapPosition(trap, Transform.Position, _moveForward);
    }

    private void Spin(float dt)
    {
        if (ElapsedTime < MathF.Max(BeginAnimTime, 0f) || _trapRoot is null) return;
        float len = _moveRight.Length();
        if (len < 1e-5f) return;
        var t = _trapRoot.Transform;
        t.Rotation = Quaternion.CreateFromAxisAngle(_moveRight / len, _rotationSpeed * dt * MathF.PI / 180f) * t.Rotation;
    }

    private void MoveBy(Vector3 step)
    {
        var p = Transform.Position + step;
        Transform.Position = p;
        if (_rigidBody is not null) _rigidBody.Position = p;
    }

    private Vector3 OnRoadPlane(Vector3 v)
    {
        var up = _roadUpwards.LengthSquared() > 1e-10f ? Vector3.Normalize(_roadUpwards) : Vector3.UnitY;
        var p = v - Vector3.Dot(v, up) * up;
        float len = p.Length();
        return len < 1e-5f ? Vector3.Zero : p / len;
    }

    /// <summary>A fence bounces the ball off at the reflection angle from the fence's surface, on the side it was heading to.</summary>
    public override void OnContactEnter(Contact contact)
    {
        if (contact.ContactCount == 0 || contact.SceneObject.Layer != Var.LAYER_TRACK_FENCE) return;
        ReflectOffFence(contact.GetContact(0).Normal);
    }

    /// <summary>The bounce off a fence whose contact normal (pointing away from the fence) is <paramref name="normal"/>.</summary>
    public void ReflectOffFence(Vector3 normal)
    {
        var up = _roadUpwards.LengthSquared() > 1e-10f ? Vector3.Normalize(_roadUpwards) : Vector3.UnitY;
        var n = OnRoadPlane(normal);
        float angle = Vector3.Cross(n, _moveForward).Y > 0f ? 90f - _reflectionAngle : _reflectionAngle - 90f;
        var dir = Vector3.Transform(n, Quaternion.CreateFromAxisAngle(up, angle * MathF.PI / 180f));
        _moveForward = OnRoadPlane(dir);
        _moveRight = Vector3.Cross(Vector3.UnitY, _moveForward);
    }

    /// <summary>A relayed position of a ball simulated by its owner's client: corrects towards where it should be now.</summary>
    public override void ReceiveSyncPosition(float time, Vector3 position, Vector3 forward)
    {
        _moveForward = forward;
        _moveRight = Vector3.Cross(Vector3.UnitY, forward);
        var expected = position + forward * _moveSpeed * (RaceStorage.ServerSyncTime - time);
        _syncPosition = expected - Transform.Position;
        float len = _syncPosition.Length();
        _syncDirection = len < 1e-5f ? Vector3.Zero : _syncPosition / len;
        _syncLength = _syncRemainLength = len < 1e-5f ? 0f : len;
        _syncSpeed = float.Lerp(MinSyncKph, MaxSyncKph, Math.Clamp(_syncLength / FullSyncLength, 0f, 1f)) / 3.6f;
    }
}
