/*
 * Moves a projectile from a start point to a target that may move, or along an arc when there is
 * no target. OnPlay picks the path and stores the start point, the total distance and a zeroed
 * clock. OnStep then advances the clock and lets one of the two path methods set position and
 * heading. Both paths take their progress from elapsed time over flight time, so OnPlay has to run
 * before the first step in the Play state.
 */
using System.Numerics;
using Engine;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>
/// A homing missile: flies from a point on its owner to the target's attach point, closing in linearly in time and
/// turning 30 % of the way towards the target each frame; reaches it at the flight time. Without a target it flies a
/// failure arc the failure distance ahead. Main thread.
/// </summary>
public class TrackItemProjectileMissile : TrackItemProjectile
{
    public SceneObject? _missileObject;
    public Vector3 _startingPosition = new(0f, 1f, 2f);
    public TransformContainer.PositionType _targetingPosition = TransformContainer.PositionType.VEHICLE_PIVOT;
    public float _flightTime = 1.2f;
    public float _failureHeight = 5f;
    public float _failureDistance = 25f;
    public KeyframeCurve? _failureHeightCurve;

    private bool _isFailure;
    private float _totalDis, _remainDis, _elapsedTime;
    private Vector3 _startingPoint, _failurePoint, _lastTargetPosition;
    private Transform? _targetTransform;

    public override bool IsHoming => true;

    public bool IsFailure => _isFailure;

    public override void OnPlay()
    {
        base.OnPlay();
        _missileObject?.SetActive(true);
        _isFailure = _targetUser is null;
        var owner = _ownerUser?.Transform;
        // The start offset is in the owner's local space, so the default (0, 1, 2) turns with the
        // vehicle; without an owner the flight starts where the object already is.
        _startingPoint = owner is null ? Transform.Position : owner.TransformPoint(_startingPosition);
        // The owner's heading sets the failure point; the missile keeps its own heading, its roll removed.
        Vector3 forward = owner?.Forward ?? Vector3.UnitZ;
        if (_isFailure)
        {
            _failurePoint = _startingPoint + forward * _failureDistance;
            _totalDis = _remainDis = _failureDistance;
        }
        else
        {
            _targetUser!.ItemEffectSystem.RaiseTrackItemWarning();
            _targetTransform = _targetUser.TransformContainer?.GetTransform(_targetingPosition) ?? _targetUser.Transform;
            _lastTargetPosition = _targetTransform.Position;
            _totalDis = _remainDis = Vector3.Distance(_startingPoint, _lastTargetPosition);
        }

        Transform.Position = _startingPoint;
        LookAlong(Transform.Forward);
        _elapsedTime = 0f;
    }

    protected override void OnStep(float dt)
    {
        if (_state != ProjectileState.Play) return;
        _elapsedTime += dt;
        if (_isFailure) FailurePath();
        else HomingPath();
        // The path runs before this test, so the last frame, its progress clamped to 1, puts a
        // homing missile on the target before it is hidden.
        if (_elapsedTime < _flightTime) return;
        _missileObject?.SetActive(false);
        OnDestroyOrRequestPacket();
    }

    private void HomingPath()
    {
        // When the target is destroyed in flight, its last position stays in force and the missile
        // finishes there.
        if (_targetTransform is not null && EngineObject.Exists(_targetTransform.SceneObject)) _lastTargetPosition = _targetTransform.Position;
        float t = _flightTime > 0f ? Math.Clamp(_elapsedTime / _flightTime, 0f, 1f) : 1f;
        // Distance comes from the clock, not from a speed, so a target cannot outrun it: with 24
        // units and 1.2 s, 0.3 s gives t = 0.25 and 18 units left, measured from the target's
        // present position.
        _remainDis = _totalDis * (1f - t);
        var d = Normalized(Transform.Position - _lastTargetPosition);
        var pos = _lastTargetPosition + d * _remainDis;
        Transform.Position = pos;
        LookAlong(Vector3.Lerp(Transform.Forward, -d, 0.3f));
    }

    private void FailurePath()
    {
        float t = _flightTime > 0f ? _elapsedTime / _flightTime : 1f;
        // Without a curve the height is a parabola: t = 0.5 gives 1, which is 5 units up by
        // default, and t = 1 gives 0.
        float curve = _failureHeightCurve?.Evaluate(t) ?? 4f * Math.Clamp(t, 0f, 1f) * (1f - Math.Clamp(t, 0f, 1f)) + Math.Max(0f, t - 1f);
        var pos = Vector3.Lerp(_startingPoint, _failurePoint, Math.Clamp(t, 0f, 1f)) + Vector3.UnitY * _failureHeight * curve;
        var d = Normalized(pos - Transform.Position);
        Transform.Position = pos;
        if (d != Vector3.Zero) LookAlong(d);
    }

    private void LookAlong(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.LookAt(Transform.Position + dir, Vector3.UnitY);
    }

    private static Vector3 Normalized(Vector3 v)
    {
        // A near-zero vector gives zero instead of a division by almost nothing; HomingPath then
        // lands on the target and keeps its heading.
        float len = v.Length();
        return len < 1e-5f ? Vector3.Zero : v / len;
    }
}
