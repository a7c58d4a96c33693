using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Race.Actors;

public abstract partial class ActorUser
{
    /// <summary>
    /// The flight item's state: [speed km/h, take-off s]. The vehicle lifts off along the track's flight path at a
    /// fixed speed, untouchable and without control, blending from its pose over the take-off and then closing 80 %
    /// of the gap to the path each physics step. The client that simulates it sends its flown distance each step
    /// (online, outside the tutorial); the others jump to the sender's distance when it is stamped before their own
    /// race clock. On exit the vehicle leaves at its current maximum speed along the road. Main thread (physics step).
    /// </summary>
    public sealed class FlightState : ChannelFlagState
    {
        /// <summary>Share of the gap to the path pose closed each step once cruising.</summary>
        public const float CruiseClosing = 0.8f;

        private bool _isShortcut;
        private int _startWaypoint;
        private float _accDistance, _takeOffTime, _elapsedTime;
        private Vector3 _offset, _startPos, _startDir, _targetPosition, _targetDirection;
        private readonly Action _step;
        private readonly RaceSyncFlightDelegate _receive;

        public FlightState(ActorUser user) : base(user, 5, ActorState.GRAVITY_OFF, ActorState.INPUT_LOCK, ActorState.DRIFT_LOCK,
            ActorState.MOVE_LOCK, ActorState.COLLIDER_PASS_ON, ActorState.FRICTIONLESS_ON, ActorState.JUMP_TRIGGER_DISABLED)
        {
            _step = () => Step(Time.FixedDeltaTime);
            _receive = Receive;
        }

        /// <summary>Goal, Retire and Recovery end Flight whether or not the racer flies.</summary>
        protected override bool ExitsOnlyWhenActive => true;

        public float AccDistance => _accDistance;

        public int StartWaypoint => _startWaypoint;

        public bool IsShortcut => _isShortcut;

        public float ElapsedTime => _elapsedTime;

        public override void Enter(object[] objects)
        {
            if (_user.TrackData is { IsOnShortcut: true })
            {
                // A flight never starts on a shortcut; one already running ends.
                _user.ExitActionState(ActionState.Flight);
                return;
            }
            base.Enter(objects);
            _user.FixedUpdateAction -= _step;
            _user.FixedUpdateAction += _step;
            _user.Driving.SetDriftCancelation();
            _user.BoostSystem.StopAll();
            OffAll(ActorState.FLY_TRIGGER_ON);
            _isShortcut = false;
            _startWaypoint = _user.TrackData?.TargetWayPoint ?? 0;
            _elapsedTime = 0f;
            _accDistance = 0f;
            _startPos = _user.Transform.Position;
            _startDir = _user.Transform.Forward;
            _user.Driving.FlightSpeedMPS = FloatArg(objects, 0) / 3.6f;
            _takeOffTime = FloatArg(objects, 1);
            _offset = Vector3.Zero;
            _user.RigidBody.Velocity = Vector3.Zero;
            _user.RigidBody.AngularVelocity = Vector3.Zero;
            RaceManager.GetInstance?.SyncFlight.Register(_user.UserIndex, _receive);
        }

        /// <summary>One physics step of the flight.</summary>
        public void Step(float dt)
        {
            if (!_isActive) return;
            float speed = _user.Driving.FlightSpeedMPS;
            _elapsedTime += dt;
            _accDistance += speed * dt;
            var track = TrackManager.GetInstance;
            var t = _user.Transform;
            var current = t.Position;
            Vector3 p = current;
            var f = t.Forward;
            if (track is not null && track.WaypointCount > 0)
            {
                track.TryGetFlightPosition_v2(_startWaypoint, _isShortcut, _accDistance, _offset.X, out p, out var r);
                f = Vector3.Transform(Vector3.UnitZ, r);
            }

            if (_elapsedTime < _takeOffTime)
            {
                float u = _elapsedTime / _takeOffTime;
                float s = Math.Clamp(MathF.Sin(u * MathF.PI / 2f), 0f, 1f);
                _targetPosition = _startPos + (p - _startPos) * s;
                var toPath = p - current;
                var n = toPath.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(toPath);
                float q = MathF.Min(u * u, 1f);
                var d = n + (f - n) * q;
                _targetDirection = _startDir + (d - _startDir) * s;
            }
            else
            {
                _targetPosition = current + (p - current) * CruiseClosing;
                var g = t.Forward;
                _targetDirection = g + (f - g) * CruiseClosing;
            }

            t.Position = _targetPosition;
            // A zero direction leaves the heading as it is (a look rotation needs a direction).
            if (_targetDirection.LengthSquared() > 1e-10f) t.LookAt(_targetPosition + _targetDirection);
            var body = _user.RigidBody;
            body.Position = t.Position;
            body.Rotation = t.Rotation;
            body.Velocity = t.Forward * speed;
            body.AngularVelocity = Vector3.Zero;
            if (_user.IsLocalSimulation)
                RaceManager.GetInstance?.SyncFlight.SendFlightPosition(_user.UserIndex, _isShortcut, _startWaypoint, _accDistance, RaceStorage.ServerSyncTime);
        }

        /// <summary>Another client's flight progress of this racer; ignored for a racer simulated here or with non-finite values.</summary>
        public void Receive(bool isShortcut, int startWaypoint, float moveDist, float time)
        {
            if (_user.IsLocalSimulation) return;
            if (!float.IsFinite(moveDist) || !float.IsFinite(time))
            {
                Log.Warning($"[Flight] a flight position of user {_user.UserIndex} with non-finite values was dropped");
                return;
            }
            _startWaypoint = startWaypoint;
            _isShortcut = isShortcut;
            float d = RaceStorage.ServerSyncTime - time;
            if (d > 0f) _accDistance = d * _user.Driving.FlightSpeedMPS + moveDist;
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            _user.FixedUpdateAction -= _step;
            base.Exit(objects);
            var track = TrackManager.GetInstance;
            var tangent = Vector3.Zero;
            if (track is not null && track.WaypointCount > 0)
                tangent = track.GetTangentAtWaypoint_v2(_user.TrackData?.TargetWayPoint ?? 0, false);
            tangent = tangent.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(tangent);
            _user.RigidBody.Velocity = tangent * _user.Driving.CurMaxSpeedMPS;
            _user.RigidBody.AngularVelocity = Vector3.Zero;
            RaceManager.GetInstance?.SyncFlight.Unregister(_user.UserIndex);
        }
    }
}
