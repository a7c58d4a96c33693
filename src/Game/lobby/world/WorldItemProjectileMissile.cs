using System.Numerics;
using Engine;
using Game.Race.Presentation;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Lobby.World;

/// <summary>
/// The homing missile of the lobby world: from a point on the owner's car it closes in on the target car so that it
/// arrives exactly at the end of its flight time and runs the item's trigger group there; without a target it flies an
/// arc straight ahead and harms nobody. A target that leaves the world during the flight takes nothing.
/// </summary>
public sealed class WorldItemProjectileMissile : WorldItemProjectile
{
    public SceneObject? _missileObject;
    public Vector3 _startingPosition;
    public TransformContainer.PositionType _targetingPosition;
    public float _flightTime;
    public float _failureHeight = 5f;
    public float _failureDistance = 25f;
    public KeyframeCurve? _failureHeightCurve;

    private bool _isFailure;
    private float _totalDis;
    private float _remainDis;
    private float _elapsedTime;
    private Vector3 _startingPoint;
    private Vector3 _failurePoint;
    private Transform? _targetTransform;
    private Vector3 _lastTargetPosition;

    public bool IsFailure => _isFailure;

    public override void OnPlay()
    {
        base.OnPlay();
        _missileObject?.SetActive(true);
        _isFailure = _targetUser is null;
        var owner = _ownerUser;
        _startingPoint = owner is not null ? owner.Transform.TransformPoint(_startingPosition) : Transform.Position;
        if (_isFailure)
        {
            _failurePoint = _startingPoint + (owner?.Transform.Forward ?? Vector3.UnitZ) * _failureDistance;
            _targetTransform = null;
        }
        else
        {
            _targetTransform = _targetUser!.TransformContainer?.GetTransform(_targetingPosition) ?? _targetUser.Transform;
            _lastTargetPosition = _targetTransform.Position;
        }

        Transform.Position = _startingPoint;
        _totalDis = _remainDis = _isFailure ? _failureDistance : Vector3.Distance(_startingPoint, _lastTargetPosition);
        _elapsedTime = 0f;
    }

    public override void Step(float dt)
    {
        // The flight starts on the frame after the one that started the play.
        bool wasPlaying = _state == ProjectileState.Play;
        base.Step(dt);
        if (!wasPlaying || _state != ProjectileState.Play) return;
        _elapsedTime += dt;
        // A flight time of 0 or less arrives at once instead of dividing by it.
        float t = _flightTime > 0f ? _elapsedTime / _flightTime : 1f;
        float tc = Math.Clamp(t, 0f, 1f);
        var old = Transform.Position;
        if (_isFailure)
        {
            float h = _failureHeightCurve?.Evaluate(t) ?? 0f;
            var next = _startingPoint + (_failurePoint - _startingPoint) * tc + Vector3.UnitY * (_failureHeight * h);
            Transform.Position = next;
            var step = next - old;
            float len = step.Length();
            if (len >= 1e-5f) Transform.LookAt(next + step / len, Vector3.UnitY);
        }
        else
        {
            if (_targetTransform is not null && EngineObject.Exists(_targetTransform.SceneObject) && TargetStillThere())
                _lastTargetPosition = _targetTransform.Position;
            _remainDis = _totalDis * (1f - tc);
            var toMissile = old - _lastTargetPosition;
            float len = toMissile.Length();
            var d = len < 1e-5f ? Vector3.Zero : toMissile / len;
            var pos = _lastTargetPosition + d * _remainDis;
            Transform.Position = pos;
            var f = Transform.Forward;
            var look = f + (-d - f) * 0.3f;
            if (look.LengthSquared() > 1e-10f) Transform.LookAt(pos + look, Vector3.UnitY);
        }

        if (_flightTime <= 0f || _elapsedTime >= _flightTime)
        {
            _missileObject?.SetActive(false);
            OnDestroyOrRequestPacket();
        }
    }

    // The target is still a member of the world (a car that left is destroyed or taken out of the world).
    private bool TargetStillThere() => _targetUser is { } t && EngineObject.Exists(t) && WorldItemManager.FindActor(t.AccountNo) is { } found && ReferenceEquals(found, t);

    public override void OnDestroyOrRequestPacket()
    {
        base.OnDestroyOrRequestPacket();
        if (!_isFailure && TargetStillThere() && _worldItem is { TrackItemData: { } data } item)
        {
            var target = _targetUser!;
            var toMissile = Transform.Position - target.Transform.Position;
            float len = toMissile.Length();
            var dir = len < 1e-5f ? Vector3.Zero : toMissile / len;
            var group = data.GetTrackItemEffectGroup(ActivationType.Trigger, ApplyTargetType.None);
            target.ItemSystem.ExecuteEffect(item, group, dir);
        }

        OnDestory();
    }
}
