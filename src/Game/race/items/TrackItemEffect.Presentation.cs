using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Presentation;
using Game.Race.Session;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Race.Items;

/// <summary>
/// The effect kinds that reach other parts of the race: visual effects through the pooled effect manager, the race
/// camera, the driver's item animation, the spoiler, skid marks, visibility, exaggerated movement, impulse jumps and
/// teleports. A missing controller, camera or manager makes its kind do nothing. Loads that finish after the effect
/// stopped, or after it was started again for another item, are hidden at once.
/// </summary>
public sealed partial class TrackItemEffect
{
    // Room for the visual effects, loop objects and transforms one item effect holds, made with the effect (pooled at
    // the race's load): the first of each grew its list mid-race.
    private readonly List<EffectBase> _fxList = new(HeldObjectsRoom);
    private readonly List<TrackItemLoopObject> _loopList = new(HeldObjectsRoom);
    private readonly List<TrackItemTransform> _transformList = new(HeldObjectsRoom);
    private const int HeldObjectsRoom = 4;
    private readonly List<(EffectBase fx, Transform point)> _trails = new(HeldObjectsRoom);

    /// <summary>The visual effects held on the racer until this effect stops.</summary>
    public IReadOnlyList<EffectBase> HeldEffects => _fxList;

    /// <summary>The loop objects kept on the racer until this effect stops.</summary>
    public IReadOnlyList<TrackItemLoopObject> LoopObjects => _loopList;

    /// <summary>The transform objects worn by the racer until this effect stops.</summary>
    public IReadOnlyList<TrackItemTransform> TransformObjects => _transformList;

    /// <summary>World trails following their attachment point while this effect runs.</summary>
    public int TrailCount => _trails.Count;

    private void RegisterPresentationKinds()
    {
        On(EffectType.ItemHitCameraAnimation,
            d => { if (_user.IsFocused && RaceStorage.MainCamera is RaceCamera cam) cam.ExecuteCameraEffect((RaceCamera.EffectType)d.IntValue2, d); },
            d =>
            {
                if (_user.IsFocused && d.IntValue2 == (int)RaceCamera.EffectType.ItemHit && RaceStorage.MainCamera is RaceCamera cam)
                    cam.StopCameraEffect(RaceCamera.EffectType.ItemHit);
            });
        On(EffectType.CameraStay, _ => { if (_user.IsFocused && RaceStorage.MainCamera is RaceCamera cam) cam.ExecuteCameraEffect(RaceCamera.EffectType.Stay); });
        On(EffectType.DriverAnimation,
            d => _user.DriverController?.Execute(DriverController.DriverState.TrackItem, (TrackItemAnimationType)d.IntValue1, true),
            d => _user.DriverController?.Execute(DriverController.DriverState.TrackItem, (TrackItemAnimationType)d.IntValue1, false));
        On(EffectType.Spoiler, _ => _user.SpolierController?.TurnOn(VehicleSpolierController.BoostType.TrackItem), _ => _user.SpolierController?.TurnOff(VehicleSpolierController.BoostType.TrackItem));
        On(EffectType.SkidMark,
            d => _user.SkidMarkPainter?.Install(VehicleSkidMarkPainter.SkidMarkType.TrackItem, d.StringValue1 ?? string.Empty, d.FloatValue1),
            _ => _user.SkidMarkPainter?.Uninstall(VehicleSkidMarkPainter.SkidMarkType.TrackItem));
        On(EffectType.InvisibleObject, d => _user.SetVisible(VisibleType.TrackItemEffect, (VisiblePosType)d.IntValue1, false),
            d => _user.SetVisible(VisibleType.TrackItemEffect, (VisiblePosType)d.IntValue1, true));
        On(EffectType.ExaggeratedMovement, d =>
        {
            _user.Driving.ExaggeratedImpulseType = d.ExaggeratedType;
            _user.Driving.ExaggeratedImpulseAngle.X = -(_user.IsBike ? d.FloatValue2 : d.FloatValue1);
        });
        On(EffectType.ImpulseJumping, OnImpulseJumping);
        On(EffectType.Teleport, OnTeleport);
        On(EffectType.TeleportToTarget, d => { if (d.TimingType == TimingType.Begin) OnTeleportToTarget(); },
            d => { if (d.TimingType == TimingType.Ending) OnTeleportToTarget(); });
        On(EffectType.LoopObject, LoadLoopObjects);
        On(EffectType.TransformationVehicle, d => LoadTransform(d, TransformContainer.PositionType.VEHICLE_PIVOT));
        On(EffectType.TransformationDriver, d => LoadTransform(d, TransformContainer.PositionType.VEHICLE_SHEET));
        On(EffectType.TransformationAll, d => LoadTransform(d, TransformContainer.PositionType.VEHICLE_PIVOT));
        On(EffectType.WorldTrailFX, LoadWorldTrail);
        On(EffectType.PlayTransformAnimation, d => PlayTransformAnimation(d.StringValue1 ?? string.Empty));
    }

    /// <summary>The first transform object on the racer's object tree plays <paramref name="animName"/>; nothing without one.</summary>
    public void PlayTransformAnimation(string animName) =>
        _user.SceneObject.GetComponentInChildren<TrackItemTransform>()?.PlayAnimation(animName);

    /// <summary>One loop object per attachment point of the entry's position, kept while the effect runs the same item.</summary>
    private void LoadLoopObjects(TrackItemEffectData d)
    {
        if (_trackItem is not { } item || string.IsNullOrEmpty(d.StringValue2)) return;
        if (TrackItemManager.GetInstance is not { } manager || _user.TransformContainer is not { } container) return;
        string name = item.DataContainer?.GetTeamResourceName(d.StringValue2, item.Owner?.TeamType ?? TeamType.None, d) ?? d.StringValue2;
        int itemId = TrackItemId;
        foreach (var point in container.GetAllTransform(d.PositionType))
        {
            // A pooled object arrives at once: the kept arrival reads what this request would have captured.
            if (manager.LoopObjectAtHand(d.StringValue1 ?? string.Empty, name))
            {
                _loopRequestId = itemId;
                _loopRequestItem = item;
                manager.LoadTrackItemLoopObjectPool(d.StringValue1 ?? string.Empty, name, point, _loopArrived!);
                continue;
            }

            LoadFreshLoopObject(manager, d.StringValue1 ?? string.Empty, name, point, item, itemId);
        }
    }

    // Apart, so that the arrival's closure is made only for a load.
    private void LoadFreshLoopObject(TrackItemManager manager, string path, string name, Transform point, ITrackItemBase item, int itemId) =>
        manager.LoadTrackItemLoopObjectPool(path, name, point, o => LoopArrived(o, item, itemId));

    private Action<SceneObject>? _loopArrived;
    private int _loopRequestId;
    private ITrackItemBase? _loopRequestItem;

    // The kept arrivals of pooled objects (a pooled object arrives before the request returns, so each reads what the
    // request left in the fields below), made with the effect: a use or hit mid-race makes no closure.
    private Action<SceneObject>? _transformArrived;
    private Action<EffectBase?>? _fxArrived;
    private EffectType _transformRequestKind;
    private Transform? _fxRequestPoint;
    private bool _fxRequestOneShot, _fxRequestInWorld;

    private void MakeArrivals()
    {
        _loopArrived = o => LoopArrived(o, _loopRequestItem!, _loopRequestId);
        _transformArrived = o => TransformArrived(o, _loopRequestItem!, _loopRequestId, _transformRequestKind);
        _fxArrived = fx => OnFXLoaded(fx, _fxRequestPoint!, _loopRequestId, _fxRequestOneShot, _fxRequestInWorld);
    }

    /// <summary>A loop object arrived for the item <paramref name="itemId"/>: kept while the effect still runs it, else sent back.</summary>
    private void LoopArrived(SceneObject o, ITrackItemBase item, int itemId)
    {
        var loop = o.GetComponent<TrackItemLoopObject>();
        if (loop is null)
        {
            TrackItemManager.GetInstance?.AddTrackItemLoopObjectPool(o);
            return;
        }

        if (_isStopped || itemId != TrackItemId) loop.OnDestoryObject();
        else
        {
            loop.Initialize(item, _user);
            _loopList.Add(loop);
        }
    }

    /// <summary>One transform object at the racer's attachment point, worn while the effect runs the same item.</summary>
    private void LoadTransform(TrackItemEffectData d, TransformContainer.PositionType position)
    {
        if (_trackItem is not { } item || string.IsNullOrEmpty(d.StringValue2)) return;
        if (TrackItemManager.GetInstance is not { } manager) return;
        var parent = _user.TransformContainer?.GetTransform(position) ?? _user.Transform;
        int itemId = TrackItemId;
        if (manager.TransformAtHand(d.StringValue1 ?? string.Empty, d.StringValue2))
        {
            _loopRequestId = itemId;
            _loopRequestItem = item;
            _transformRequestKind = d.EffectType;
            manager.LoadTrackItemTransformPool(d.StringValue1 ?? string.Empty, d.StringValue2, parent, _transformArrived!);
            return;
        }

        LoadFreshTransform(manager, d, parent, item, itemId);
    }

    // Apart, so that the arrival's closure is made only for a load.
    private void LoadFreshTransform(TrackItemManager manager, TrackItemEffectData d, Transform parent, ITrackItemBase item, int itemId) =>
        manager.LoadTrackItemTransformPool(d.StringValue1 ?? string.Empty, d.StringValue2!, parent, o => TransformArrived(o, item, itemId, d.EffectType));

    private void TransformArrived(SceneObject o, ITrackItemBase item, int itemId, EffectType kind)
    {
        var transform = o.GetComponent<TrackItemTransform>();
        if (transform is null)
        {
            TrackItemManager.GetInstance?.AddTrackItemTransformPool(o);
            return;
        }

        if (_isStopped || itemId != TrackItemId)
        {
            transform.OnDestoryObject();
            return;
        }

        _user.VehicleController?.ResetPivotCenterTransform();
        transform.Initialize(_user, item, kind);
        _transformList.Add(transform);
    }

    /// <summary>A trail left in the world: it follows its attachment point while the effect runs, and stays when it stops.</summary>
    private void LoadWorldTrail(TrackItemEffectData d)
    {
        var point = _user.TransformContainer?.GetTransform(d.PositionType);
        if (point is null)
        {
            Log.Error($"do not found position. {d.PositionType}");
            return;
        }

        if (string.IsNullOrEmpty(d.StringValue2) || EffectManager.GetInstance is not { } manager) return;
        string path = d.StringValue1 ?? string.Empty;
        if (!ContentNames.IsSafe(path, d.StringValue2))
        {
            Log.Warning($"[TrackItemEffect] skipped a trail with an unsafe name {d.StringValue2}");
            return;
        }

        var position = point.Position;
        var rotation = point.Rotation;
        int itemId = TrackItemId;
        manager.Load(path, d.StringValue2, null, _user.IsMe, fx =>
        {
            if (fx is null) return;
            fx.Transform.SetPositionAndRotation(position, rotation);
            fx.Replay();
            if (!_isStopped && itemId == TrackItemId && EngineObject.Exists(point.SceneObject)) _trails.Add((fx, point));
            else if (EngineObject.Exists(point.SceneObject)) fx.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        });
    }

    /// <summary>Moves the running trails to their attachment points.</summary>
    private void UpdateTrails()
    {
        for (int i = _trails.Count - 1; i >= 0; i--)
        {
            var (fx, point) = _trails[i];
            if (!fx.IsAlive || !EngineObject.Exists(point.SceneObject))
            {
                _trails.RemoveAt(i);
                continue;
            }

            fx.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        }
    }

    /// <summary>Releases the loop objects and the transform objects (which leave by how the effect ended).</summary>
    private void ReleaseObjects(TrackItemEffectEndedInfo endedInfo)
    {
        for (int i = 0; i < _loopList.Count; i++) _loopList[i].OnDestoryObject();
        _loopList.Clear();
        for (int i = 0; i < _transformList.Count; i++) _transformList[i].Destroy(endedInfo);
        _transformList.Clear();
    }

    /// <summary>Puts the racer beside its target (on the side the hit came from), facing the target's road, keeping its speed.</summary>
    private void OnTeleportToTarget()
    {
        if (_target is not { } target || !EngineObject.Exists(target.SceneObject)) return;
        _user.ExitActionState(ActorUser.ActionState.Flight);
        var right = target.Transform.Right;
        var offset = Vector3.Zero;
        float rightLen = right.Length();
        if (rightLen > 1e-5f)
        {
            right /= rightLen;
            var projected = Vector3.Dot(_hitDirection, right) * right;
            float len = projected.Length();
            if (len >= 1e-5f) offset = projected / len;
        }

        float width = (_user.VehicleController?.VehicleCollider?.Size.X ?? 0f) + (target.VehicleController?.VehicleInnerCollider?.Size.X ?? 0f);
        var position = target.Transform.Position + offset * (width * 0.5f);
        float speed = _user.RigidBody?.Velocity.Length() ?? 0f;
        var direction = target.TrackData?.RoadClearlyDirection ?? target.Transform.Forward;
        _user.Transform.Position = position;
        if (_user.RigidBody is { } rb) rb.Position = position;
        if (direction.LengthSquared() > 1e-8f)
        {
            direction = Vector3.Normalize(direction);
            _user.Transform.Rotation = MathEx.LookRotation(direction);
            if (_user.RigidBody is { } body) body.Velocity = direction * speed;
        }

        if (target.TrackData is { } tracker) _user.TrackData?.SetDistance(tracker.TargetWayPoint);
        VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, _user, EffectType.TeleportToTarget, target);
    }

    /// <summary>Asks the effect manager for one visual effect per attachment point of the entry's position.</summary>
    private void LoadFX(TrackItemEffectData d, bool oneShot, bool inWorld)
    {
        if (_trackItem?.DataContainer is not { } data || string.IsNullOrEmpty(d.StringValue2)) return;
        if (EffectManager.GetInstance is not { } manager || _user.TransformContainer is not { } container) return;
        var team = _trackItem.Owner?.TeamType ?? TeamType.None;
        string name = data.GetTeamResourceName(d.StringValue2, team, d);
        string path = d.StringValue1 ?? string.Empty;
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Warning($"[TrackItemEffect] skipped a visual effect with an unsafe name {name}");
            return;
        }

        int itemId = TrackItemId;
        bool focus = _user.IsMe;
        foreach (var point in container.GetAllTransform(d.PositionType))
        {
            FxShown++;
            if (manager.PoolCount(name) > 0)
            {
                _loopRequestId = itemId;
                _fxRequestPoint = point;
                _fxRequestOneShot = oneShot;
                _fxRequestInWorld = inWorld;
                manager.Load(path, name, inWorld ? null : point, focus, _fxArrived);
                continue;
            }

            LoadFreshFX(manager, path, name, point, focus, itemId, oneShot, inWorld);
        }
    }

    // Its arrival may come after this ask returned (placed in the effect manager's frame): a kept request carries it.
    private void LoadFreshFX(EffectManager manager, string path, string name, Transform point, bool focus, int itemId, bool oneShot, bool inWorld)
    {
        var request = TakeFxRequest();
        request.Set(point, itemId, oneShot, inWorld);
        manager.Load(path, name, inWorld ? null : point, focus, request.Arrived);
    }

    private void OnFXLoaded(EffectBase? fx, Transform point, int itemId, bool oneShot, bool inWorld)
    {
        if (fx is null) return;
        if (inWorld) fx.Transform.SetPositionAndRotation(point.Position, point.Rotation);
        if (oneShot) return;
        if (!_isStopped && itemId == TrackItemId)
        {
            fx.SetIgnorePool(true);
            _fxList.Add(fx);
        }
        else fx.Hide();
    }

    /// <summary>Gives the held visual effects back to the effect pool.</summary>
    private void ReleaseFX()
    {
        for (int i = 0; i < _fxList.Count; i++)
        {
            var fx = _fxList[i];
            fx.SetIgnorePool(false);
            if (fx.IsAlive) fx.Hide();
        }

        _fxList.Clear();
    }

    /// <summary>Thrown up by a hit: the road's direction first when asked, then the hit side by the entry's axis rule.</summary>
    private void OnImpulseJumping(TrackItemEffectData d)
    {
        if (d.BoolValue2 && _user.TrackData is { } tracker)
        {
            var road = tracker.RoadClearlyDirection;
            if (road.LengthSquared() > 1e-8f) _user.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(road));
        }

        var side = d.BoolValue1 ? d.CollisionType : HitSide(d.AxisType);
        _user.EnterActionState(ActorUser.ActionState.ImpulseJumping, TrackItemId, side, d.FloatValue4, d.IntValue1, d.FloatValue1, d.FloatValue2, d.FloatValue3);
    }

    /// <summary>The side of the racer the hit came from, in the racer's own frame (x right, z forward).</summary>
    public CollisionType HitSide(AxisType axis)
    {
        var t = _user.Transform;
        float x = Vector3.Dot(_hitDirection, t.Right);
        float z = Vector3.Dot(_hitDirection, t.Forward);
        bool sideRule = axis == AxisType.X || (axis == AxisType.Y && MathF.Abs(x) > MathF.Abs(z));
        return sideRule ? x > 0f ? CollisionType.Side_R : CollisionType.Side_L
            : z > 0f ? CollisionType.Front : CollisionType.Back;
    }

    /// <summary>Moves the racer ahead along the track, keeping its speed along the new direction.</summary>
    private void OnTeleport(TrackItemEffectData d)
    {
        if (_user.TrackData is null) return;
        TrackItemManager.GetJumpPosition(_user, d.FloatValue1, d.Vector3Value1, out _, out int waypoint, out var position, out var direction);
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        float speed = _user.RigidBody?.Velocity.Length() ?? 0f;
        _user.Transform.Position = position;
        if (direction.LengthSquared() > 1e-8f)
        {
            direction = Vector3.Normalize(direction);
            _user.Transform.Rotation = MathEx.LookRotation(direction);
            if (_user.RigidBody is { } rb)
            {
                rb.Position = position;
                rb.Velocity = direction * speed;
            }
        }

        _user.TrackData.SetDistance(waypoint);
        VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, _user, EffectType.Teleport, d);
    }
}
