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
    private readonly List<EffectBase> _fxList = [];

    /// <summary>The visual effects held on the racer until this effect stops.</summary>
    public IReadOnlyList<EffectBase> HeldEffects => _fxList;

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
    }

    /// <summary>Asks the effect manager for one visual effect per attachment point of the entry's position.</summary>
    private void LoadFX(TrackItemEffectData d, bool oneShot, bool inWorld)
    {
        if (_trackItem?.DataContainer is not { } data || string.IsNullOrEmpty(d.StringValue2)) return;
        if (EffectManager.GetInstance is not { } manager || _user.TransformContainer is not { } container) return;
        var team = (_trackItem as TrackItem)?.Owner?.TeamType ?? TeamType.None;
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
            manager.Load(path, name, inWorld ? null : point, focus, fx => OnFXLoaded(fx, point, itemId, oneShot, inWorld));
        }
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
