using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Respawns a vehicle that flies over no road, is stuck, or (simulated elsewhere) fell through the road; lifts a
/// sunk vehicle back onto it. Frame component; the checks run only once the race has started, in the order road
/// missing, holding, falling.
/// </summary>
public partial class ComponentReset : ComponentBase, IUpdate
{
    /// <summary>Seconds of real time between two road or fall checks.</summary>
    public const float CHECKING_INTERVAL_TIME = 0.1f;

    /// <summary>The lift above the road that a sunk vehicle is put back to, m.</summary>
    public const float LiftAboveRoad = 0.2f;

    public enum eCheckType
    {
        RoadMissing = 0,
        VehicleHolding = 1,
        VehicleFalling = 2,
        Max = 3,
    }

    private CheckBase[] _update = [];
    private int _updateCount;

    public override void Init()
    {
        _update = [new CheckRoad(this), new CheckHold(this), new CheckFall(this)];
        _updateCount = _update.Length;
    }

    public CheckBase GetCheck(eCheckType type) => _update[(int)type];

    public virtual void OnUpdate()
    {
        if (_user is null || !RaceManager.IsGameStarting) return;
        for (int i = 0; i < _updateCount; i++) _update[i].Update();
    }

    private readonly List<eCheckType> _restartReasons = new(16);

    /// <summary>Why this component asked for respawns, in order (a list kept for the race log and tests).</summary>
    public IReadOnlyList<eCheckType> RestartReasons => _restartReasons;

    /// <summary>Moves the vehicle to the point's height, keeping its horizontal place, without vertical speed.</summary>
    public void SetPosition(Vector3 point)
    {
        var user = _user!;
        var p = user.Transform.Position;
        var target = new Vector3(p.X, point.Y, p.Z);
        user.Transform.Position = target;
        user.RigidBody.Position = target;
        var v = user.RigidBody.Velocity;
        user.RigidBody.Velocity = new Vector3(v.X, 0f, v.Z);
    }

    /// <summary>Asks for an animated respawn at the standard respawn position unless one is under way.</summary>
    public void SetRestartState(eCheckType reason)
    {
        var user = _user!;
        if (user.GetActorState(ActorState.RESPAWN_ON)) return;
        // Kept, not logged: a line's text would be made in a race frame (a whole field's respawns at 32 racers).
        _restartReasons.Add(reason);
        user.SyncRespawn.RequestRespawnInfo(true);
    }

    /// <summary>One check of the vehicle, run once per frame.</summary>
    public abstract class CheckBase(ComponentReset parent)
    {
        protected readonly ComponentReset _parent = parent;

        protected ActorUser User => _parent._user!;

        public abstract void Update();
    }

    /// <summary>An airborne vehicle over nothing is respawned 0.3 s of real time after no road was first found.</summary>
    public sealed class CheckRoad(ComponentReset parent) : CheckBase(parent)
    {
        public const float CHECKING_RAY_LENGTH = 400f;
        public const float MAX_IN_FLIGHT_TIME = 0.3f;

        private float _checkingInterval;
        private float _checkingFlightTime;

        public float FlightDeadline => _checkingFlightTime;

        public override void Update()
        {
            var u = User;
            if (!u.IsLocalSimulation || u.GetActorState(ActorState.RESPAWN_ON) || !u.GetActorState(ActorState.FLY_ON) ||
                u.GetActorState(ActorState.GRAVITY_OFF))
            {
                _checkingFlightTime = 0f;
                return;
            }

            float now = Time.RealtimeSinceStartup;
            if (now < _checkingInterval) return;
            _checkingInterval = now + CHECKING_INTERVAL_TIME;
            var pos = u.Transform.Position;
            if (Physics.Raycast(pos + Vector3.UnitY, -Vector3.UnitY, out _, CHECKING_RAY_LENGTH, Var.LAYER_MASK_ROAD | (1 << Var.LAYER_TRACK_TRIGGER)))
            {
                _checkingFlightTime = 0f;
                return;
            }

            if (Physics.Raycast(pos + Vector3.UnitY * 6f, -Vector3.UnitY, out var sunk, CHECKING_RAY_LENGTH, Var.LAYER_MASK_ROAD))
            {
                _parent.SetPosition(sunk.Point + Vector3.UnitY * LiftAboveRoad);
                _checkingFlightTime = 0f;
                return;
            }

            if (_checkingFlightTime == 0f) _checkingFlightTime = now + MAX_IN_FLIGHT_TIME;
            else if (now >= _checkingFlightTime)
            {
                _checkingFlightTime = 0f;
                _parent.SetRestartState(eCheckType.RoadMissing);
            }
        }
    }

    /// <summary>A vehicle that stands still with its throttle on for the hold time is respawned.</summary>
    public sealed class CheckHold : CheckBase
    {
        public const float HoldingDistance = 0.004f;

        private float _holdingAccTime;
        private readonly float _holdVehicleMaxTime;
        private Vector3 _prePosition;

        /// <summary>The hold time without a constant table, seconds.</summary>
        public const float DefaultHoldVehicleMaxTime = 3f;

        public CheckHold(ComponentReset parent) : base(parent) =>
            _holdVehicleMaxTime = ComponentAutoHandleBase.Constant(ConstantType.HoldVehicleMaxTime, DefaultHoldVehicleMaxTime);

        public float HoldingTime => _holdingAccTime;

        public float HoldVehicleMaxTime => _holdVehicleMaxTime;

        public override void Update()
        {
            var u = User;
            if (!u.IsLocalSimulation) return;
            if (IsHolding(u))
            {
                _holdingAccTime += Time.DeltaTime;
                if (_holdingAccTime >= _holdVehicleMaxTime) _parent.SetRestartState(eCheckType.VehicleHolding);
            }
            else
            {
                _holdingAccTime = 0f;
            }
        }

        private bool IsHolding(ActorUser u)
        {
            if (!RaceManager.IsIngame || u.GetActorState(ActorState.EXPLOSION) || u.GetActorState(ActorState.RESPAWN_ON) ||
                u.GetActorState(ActorState.FREEZING) || u.GetActorState(ActorState.MOVE_LOCK) || !u.GetActorState(ActorState.THROTTLE_ON))
                return false;
            var pos = u.Transform.Position;
            if (Vector3.Distance(pos, _prePosition) >= HoldingDistance)
            {
                _prePosition = pos;
                return false;
            }

            _prePosition = pos;
            return true;
        }
    }

    /// <summary>A vehicle simulated elsewhere that is off the road is put back onto the road below it.</summary>
    public sealed class CheckFall(ComponentReset parent) : CheckBase(parent)
    {
        public const float CheckingLength = 40f;

        private float _checkingTime;

        public override void Update()
        {
            var u = User;
            if (u.IsLocalSimulation || u.GetActorState(ActorState.RESPAWN_ON)) return;
            float now = Time.RealtimeSinceStartup;
            if (now < _checkingTime) return;
            _checkingTime = now + CHECKING_INTERVAL_TIME;
            u.Driving.IsLoadMissing = false;
            if (u.TrackData.IsOnRoad) return;
            u.Driving.IsLoadMissing = true;
            if (Physics.Raycast(u.Transform.Position + Vector3.UnitY * 10f, -Vector3.UnitY, out var hit, CheckingLength, Var.LAYER_MASK_ROAD))
            {
                u.Driving.IsLoadMissing = false;
                _parent.SetPosition(hit.Point + Vector3.UnitY * LiftAboveRoad);
            }
        }
    }
}
