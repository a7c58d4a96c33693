using System.Diagnostics;
using System.Numerics;
using Game.App;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Items;
using Game.Race.Session;
using Game.Race.Track;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;

namespace Game.Race.Actors;

/// <summary>
/// Puts a racer's vehicle back on the track: picks the respawn point, freezes and hides the vehicle when a request is
/// taken, and respawns it at once (offline, tutorial) or through the battle server's relayed notice. Main thread;
/// one per racer, built by its <see cref="ActorUser"/>.
/// </summary>
public sealed class ServerSyncRespawn(ActorUser user)
{
    /// <summary>Waypoints behind the target waypoint where the standard respawn point lies.</summary>
    public const int RespawnWaypointsBack = 5;

    /// <summary>The gate between two animated requests without a constant table, seconds.</summary>
    public const float DefaultRestartDelayTime = 2f;

    private readonly ActorUser _user = user;

    /// <summary>The monotonic time of the last animated request sent; none before one.</summary>
    private long _lastInactionRequestTicks;

    /// <summary>The clock of the animation gate: monotonic, so device clock changes cannot close it.</summary>
    internal Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    public ActorUser User => _user;

    internal static float RestartDelayTime => ComponentAutoHandleBase.Constant(ConstantType.RestartDelayTime, DefaultRestartDelayTime);

    /// <summary>The reset point five waypoints behind the target waypoint, stepped back past waypoints without resets.</summary>
    public Vector3 GetRespawnPosition()
    {
        var tm = TrackManager.GetInstance;
        if (tm is null) return _user.Transform.Position;
        int index = GetRespawnIndex(_user.TrackData.TargetWayPoint, tm.WaypointCount);
        int back = tm.GetDisableResetPointIdx(index);
        return tm.GetResetPoint(_user.SceneObject, _user.TrackData.IsOnShortcut, index - back);
    }

    internal static int GetRespawnIndex(int targetWaypoint, int waypointCount)
    {
        int index = targetWaypoint - RespawnWaypointsBack;
        return index < 0 ? index + waypointCount : index;
    }

    public bool RequestRespawnInfo(bool inaction) => RequestRespawnInfo(inaction, GetRespawnPosition());

    public bool RequestRespawnInfo(bool inaction, bool isShortcut, int waypoint)
    {
        var tm = TrackManager.GetInstance;
        var position = tm?.GetResetPoint(_user.SceneObject, isShortcut, waypoint) ?? _user.Transform.Position;
        return RequestRespawnInfo(inaction, position);
    }

    /// <summary>
    /// A respawn request at <paramref name="position"/>. Refused (vehicle untouched) while a respawn runs or while the
    /// animation gate is closed (only a request sent online closes it); every request not refused for a running respawn
    /// freezes and hides the vehicle.
    /// </summary>
    public bool RequestRespawnInfo(bool inaction, Vector3 position)
    {
        if (_user.GetActorState(ActorState.RESPAWN_ON)) return false;
        if (!GameManager.isServerConnected || TutorialManager.IsTutorialActive)
        {
            StopAllActorState();
            if (!CheckInactionPlayable()) return false;
            ReceiveRespawnInfo(inaction, position, _user.Stat.HP);
            return true;
        }

        if (_user.IsLocalSimulation)
        {
            // Frozen and hidden at once, even when the request itself is refused: the respawn of the last one is on its way.
            StopAllActorState();
            if (!CheckInactionPlayable()) return false;
            _lastInactionRequestTicks = inaction ? Math.Max(1, Clock()) : 0;
            var reset = RaceBattleLink.Message<NotificationWayPointReset>();
            reset.UserIndex = _user.UserIndex;
            reset.Position = position;
            reset.IsPlayAnimation = inaction;
            RaceBattleLink.Send(reset, false);
            return true;
        }

        StopAllActorState();
        return true;
    }

    /// <summary>Open before any animated request, then once the restart delay has passed.</summary>
    public bool CheckInactionPlayable()
    {
        if (_lastInactionRequestTicks == 0) return true;
        double seconds = (Clock() - _lastInactionRequestTicks) / (double)Stopwatch.Frequency;
        return seconds >= RestartDelayTime;
    }

    /// <summary>Performs the respawn: places the vehicle along the road, sets the HP, and enters the respawn states.</summary>
    public void ReceiveRespawnInfo(bool inaction, Vector3 position, int hp)
    {
        var tm = TrackManager.GetInstance;
        // One nearest-point search along every road gives both the direction and the waypoint.
        int nearest = 0;
        var direction = tm?.GetRoadDirectionAtPosition_v2(position, out nearest) ?? _user.Transform.Forward;
        if (!float.IsFinite(direction.X + direction.Y + direction.Z) || direction.LengthSquared() < 1e-10f) direction = _user.Transform.Forward;
        var t = _user.Transform;
        t.Position = position;
        t.LookAt(position + direction * 10f);
        _user.RigidBody.Position = t.Position;
        _user.RigidBody.Rotation = t.Rotation;
        if (tm is not null && tm.WaypointCount > 0) _user.TrackData.SetDistance(nearest);
        var d = _user.Driving;
        d.CurHP = d.PreHP = hp;
        _user.UpdateActorDamageHPCallback?.Invoke(hp, hp);
        StopAllActorState();
        if (!inaction)
        {
            _user.EnterActionState(ActorUser.ActionState.Invincibility);
            _user.EnterActionState(ActorUser.ActionState.Reset);
        }
        else
        {
            _user.EnterActionState(ActorUser.ActionState.Respawn, position, direction, RestartDelayTime);
        }
    }

    /// <summary>Freezes and hides the vehicle and drops what it was doing.</summary>
    public void StopAllActorState()
    {
        var d = _user.Driving;
        d.SetDriftCancelation();
        _user.RigidBody.Velocity = Vector3.Zero;
        _user.RigidBody.AngularVelocity = Vector3.Zero;
        d.CurSteer = 0f;
        d.MoveWithImpulse = d.RotateWithImpulse = d.RotateLockImpulse = null;
        _user.BoostSystem.ClearAll();
        _user.ItemEffectSystem.ClearEffect(new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Respawn, _user.Transform.Forward));
        _user.ItemInventory.ClearTrackItem();
        _user.NitroItem.Clear(true);
        _user.SetVisible(VisibleType.Reset, VisiblePosType.All, false);
        _user.SetActorState(ActorState.COLLIDER_OFF, true, 0);
        _user.SetActorState(ActorState.GRAVITY_OFF, true, 0);
        _user.SetActorState(ActorState.KINEMATIC_ON, true, 0);
        _user.SetActorState(ActorState.DRIFT_LOCK, true, 0);
        _user.FxController?.RemoveEffect(FXType.Driving);
        _user.ExitActionState(ActorUser.ActionState.Invincibility);
        _user.ExitActionState(ActorUser.ActionState.Jump);
        _user.ExitActionState(ActorUser.ActionState.WheelDust);
    }
}
