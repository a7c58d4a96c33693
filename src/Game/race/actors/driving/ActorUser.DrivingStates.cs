/*
 * Presents a racer's driving phases as action states that are entered and left through the user.
 * Most turn driving data into effects, skid marks, brake lights and driver animation.
 * OverSteeringState does part of its work by entering WheelDustState again with a flag, so the two
 * change together. JumpState and ReverseMoveState also hook a callback into the user's update
 * actions on Enter and unhook it on Exit, so a missing Exit would leave them running. Landing from
 * a jump can lead on to ImpulseFall, and a long wrong-way drive to a respawn request.
 */
using Engine;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;
using SkidMarkType = Game.Race.Presentation.VehicleSkidMarkPainter.SkidMarkType;

namespace Game.Race.Actors;

public abstract partial class ActorUser
{
    /// <summary>Skid mark effect name and width used by the drift and over-steer marks.</summary>
    public const string SKID_MARK_NAME = "FX_SkidMark";

    public const float SKID_MARK_WIDTH = 0.2f;

    /// <summary>Shows a drift: effects, skid marks, and for a local vehicle the drift input bit of its side.</summary>
    public sealed class DriftState(ActorUser user) : BaseActorState(user)
    {
        public override void Enter(object[] objects)
        {
            _isActive = true;
            _user.DriverController?.Execute(DriverController.DriverState.Race);
            _user.FxController?.ShowEffect(FXType.Drift, 0);
            _user.FxController?.ShowEffect(FXType.Drift_Charging, 0);
            _user.SkidMarkPainter?.Install(SkidMarkType.Drift, SKID_MARK_NAME, SKID_MARK_WIDTH);
            _user.LightController?.SetActiveBrakeLight(VehicleLightController.BrakeLightFlag.Drift, true);
            _user.DriverController?.AnimatorController.SetDriftState(_user.Driving.DriftKeyState);
            if (_user.IsLocalSimulation)
            {
                // Any key state but DRIFT_LEFT counts as right. The drift component lets a local
                // vehicle in only while a key is held, so NONE does not reach this choice from
                // there.
                var bit = _user.Driving.DriftKeyState == DriftKeyState.DRIFT_LEFT ? InputType.DriftLeft : InputType.DriftRight;
                _user.SetInputState(bit, true);
            }
        }

        public override void Exit(object[] objects)
        {
            // Leaving without having entered does nothing, so a repeated Exit cannot reset the
            // animation or input bits a second time.
            if (!_isActive) return;
            _isActive = false;
            _user.DriverController?.Execute(DriverController.DriverState.Race);
            _user.FxController?.RemoveEffect(FXType.Drift);
            _user.FxController?.RemoveEffect(FXType.Drift_Charging);
            _user.SkidMarkPainter?.Uninstall(SkidMarkType.Drift);
            _user.LightController?.SetActiveBrakeLight(VehicleLightController.BrakeLightFlag.Drift, false);
            _user.DriverController?.AnimatorController.SetDriftState(DriftKeyState.NONE);
            // Both bits are cleared because the side is no longer known here: the drift component
            // has usually set the key state back to NONE before it leaves this action.
            if (_user.IsLocalSimulation) _user.SetInputState(InputType.DriftLeft | InputType.DriftRight, false);
        }
    }

    /// <summary>
    /// Follows the vehicle while it is airborne: the flight flags on channel 0, the greatest height above the ground,
    /// and on landing the landing effect and, after a high enough jump, the landing bounce.
    /// </summary>
    public sealed class JumpState : BaseActorState
    {
        public const string TAG_JUMP_NORMAL = "JUMP_NORMAL";
        public const string TAG_JUMP_TRIGGER = "JUMP_TRIGGER";

        public enum eJumpType
        {
            FLY_NORMAL = 0,
            FLY_JUMP = 1,
            FLY_TRIGGER = 2,
        }

        /// <summary>
        /// Greatest finite height seen since the last Enter. It stays readable after landing, until
        /// the next jump resets it.
        /// </summary>
        private float _maxJumpingHeight;
        private readonly float _elasticityBounceMinHeightWhenLanding;
        /// <summary>
        /// Kept as one delegate so that hooking and unhooking on each jump use the same instance
        /// and allocate nothing.
        /// </summary>
        private readonly Action _update;

        public JumpState(ActorUser user) : base(user)
        {
            _elasticityBounceMinHeightWhenLanding = DrivingConstants.Get(ConstantType.ElasticityBounceMinHeightWhenLanding);
            _update = UpdateHeight;
        }

        public float MaxJumpingHeight => _maxJumpingHeight;

        public float BounceMinHeight => _elasticityBounceMinHeightWhenLanding;

        /// <summary>
        /// Refuses a second entry while FLY_ON is set. Enter sets that flag and Exit clears it, so
        /// the flag spans exactly one flight.
        /// </summary>
        public override bool IsEnterCondition(ActionState prevState) => !Has(ActorState.FLY_ON);

        public override void Enter(object[] objects)
        {
            // Closes a jump that is still open, with its landing effects and bounce, so the
            // callback is never hooked twice. It must come before the height is reset below,
            // because Exit judges the bounce by the old height.
            Exit(objects);
            _isActive = true;
            _user.UpdateAction += _update;
            // The jump type has to arrive as a boxed int. A boxed eJumpType does not match "is
            // int" and would fall back to FLY_NORMAL, which is why the ground component casts it
            // first.
            var type = objects.Length > 0 && objects[0] is int t ? (eJumpType)t : eJumpType.FLY_NORMAL;
            // Only FLY_TRIGGER leaves a mark of its own. ComponentBalance reads this flag to turn
            // the body along the launch direction.
            if (type == eJumpType.FLY_TRIGGER) On(ActorState.FLY_TRIGGER_ON);
            On(ActorState.FLY_ON);
            _user.DriverController?.Execute(DriverController.DriverState.Jump);
            // Starting from the lowest float lets the first reading win even when it is negative.
            // If no reading arrives, the height stays far below the bounce threshold.
            _maxJumpingHeight = float.MinValue;
        }

        /// <summary>Records the height of this frame (also callable directly by whoever measures it).</summary>
        public void RecordHeight(float height)
        {
            // NaN and infinite readings are dropped, since an infinite one would stay the maximum
            // and force a bounce. For example, 1.2, NaN, 0.8 leaves 1.2.
            if (float.IsFinite(height)) _maxJumpingHeight = MathF.Max(_maxJumpingHeight, height);
        }

        private void UpdateHeight()
        {
            // Without track data nothing is recorded, so such a flight ends without a bounce
            // unless someone else calls RecordHeight.
            if (_user.TrackData is { } track) RecordHeight(track.UserBelowDistance);
        }

        public override void Exit(object[] objects)
        {
            if (!_isActive) return;
            _isActive = false;
            _user.UpdateAction -= _update;
            // The flight flags go down before the landing reactions run, so whatever those start
            // already sees the racer as landed.
            Off(ActorState.FLY_ON);
            Off(ActorState.FLY_TRIGGER_ON);
            if (!Has(ActorState.LANDING_FX_OFF)) _user.FxController?.ShowEffect(FXType.Landing);
            if (!Has(ActorState.FINISH)) _user.DriverController?.Execute(DriverController.DriverState.Landing);
            // The threshold itself counts: with a minimum of 2, a peak of 2 bounces and 1.9 does
            // not. The peak height and the velocity at landing are handed over to shape the
            // bounce.
            if (_maxJumpingHeight >= _elasticityBounceMinHeightWhenLanding)
                _user.EnterActionState(ActionState.ImpulseFall, _maxJumpingHeight, _user.RigidBody.Velocity);
        }
    }

    /// <summary>Shows over-steering: the over-steer skid marks and the matching rear-wheel dust.</summary>
    public sealed class OverSteeringState(ActorUser user) : BaseActorState(user)
    {
        public override void Enter(object[] objects)
        {
            _isActive = true;
            // Passes the flag explicitly, so the dust narrows to one wheel whatever
            // Driving.IsOverSteering says at this moment. Dust that is not showing is left alone;
            // over-steering does not start it.
            if (_user.IsActionState(ActionState.WheelDust)) _user.EnterActionState(ActionState.WheelDust, true);
            _user.SkidMarkPainter?.Install(SkidMarkType.OverSteering, SKID_MARK_NAME, SKID_MARK_WIDTH);
        }

        public override void Exit(object[] objects)
        {
            _isActive = false;
            // Passing false brings the dust back to both rear wheels.
            if (_user.IsActionState(ActionState.WheelDust)) _user.EnterActionState(ActionState.WheelDust, false);
            _user.SkidMarkPainter?.Uninstall(SkidMarkType.OverSteering);
        }
    }

    /// <summary>Keeps the dust behind the rear wheels in step with the driving (only the outer wheel while over-steering).</summary>
    public sealed class WheelDustState(ActorUser user) : BaseActorState(user)
    {
        /// <summary>
        /// Enter may be called again while active. It only shows or removes effects to match the
        /// current steering, so calling it again is how the dust is refreshed.
        /// </summary>
        public override void Enter(object[] objects)
        {
            _isActive = true;
            // An explicit bool from the caller wins; without one, the driving data decides.
            bool overSteering = objects.Length > 0 && objects[0] is bool b ? b : _user.Driving.IsOverSteering;
            var rear = _user.WheelRList;
            var fx = _user.FxController;
            if (fx is null) return;
            // With a single rear wheel there is no outer side to choose, so the first effect is
            // used whether or not the vehicle over-steers.
            if (rear.Count < 2)
            {
                fx.ShowEffect(FXType.Wheel_R1, GroundOf(rear, 0)!);
                return;
            }

            if (!overSteering)
            {
                fx.ShowEffect(FXType.Wheel_R1, GroundOf(rear, 0)!);
                fx.ShowEffect(FXType.Wheel_R2, GroundOf(rear, 1)!);
                return;
            }

            switch (_user.Driving.SteerDirection)
            {
                case DirectionType.RIGHT:
                    fx.ShowEffect(FXType.Wheel_R1, GroundOf(rear, 0)!);
                    fx.RemoveEffect(FXType.Wheel_R2);
                    break;
                case DirectionType.LEFT:
                    fx.RemoveEffect(FXType.Wheel_R1);
                    fx.ShowEffect(FXType.Wheel_R2, GroundOf(rear, 1)!);
                    break;
                // Over-steering with no steering direction has no outer wheel, so neither wheel
                // shows dust.
                default:
                    fx.RemoveEffect(FXType.Wheel_R1);
                    fx.RemoveEffect(FXType.Wheel_R2);
                    break;
            }
        }

        public override void Exit(object[] objects)
        {
            _isActive = false;
            _user.FxController?.RemoveEffect(FXType.Wheel_R1);
            _user.FxController?.RemoveEffect(FXType.Wheel_R2);
        }

        /// <summary>
        /// Returns null for an index past the end, which here happens only when the rear wheel list
        /// is empty.
        /// </summary>
        private static object? GroundOf(List<WheelData> wheels, int i) => i < wheels.Count ? wheels[i].GroundCollider : null;
    }

    /// <summary>
    /// Counts how long a racer keeps driving the wrong way and, past the reset time, asks for an animated respawn at
    /// its standard respawn point.
    /// </summary>
    public sealed class ReverseMoveState : BaseActorState
    {
        public const float DEFAULT_RESET_TIME = 3f;

        private float _resetTime = DEFAULT_RESET_TIME;
        private float _elapsedSec;
        private readonly Action _fixedUpdate;

        public ReverseMoveState(ActorUser user) : base(user) => _fixedUpdate = FixedUpdate;

        public float ResetTime => _resetTime;
        public float ElapsedSec => _elapsedSec;

        public override void Enter(object[] objects)
        {
            // Hooks the callback only on the first entry. Entering again merely restarts the
            // clock; a second hook would count each step twice.
            if (!_isActive) _user.FixedUpdateAction += _fixedUpdate;
            _isActive = true;
            _elapsedSec = 0f;
            float t = DrivingConstants.Get(ConstantType.ReverseMoveResetSec);
            // A configured time of zero or less falls back to 3 seconds, since it would otherwise
            // cause a respawn on the first step.
            _resetTime = t > 0f ? t : DEFAULT_RESET_TIME;
        }

        private void FixedUpdate()
        {
            _elapsedSec += Time.DeltaTime;
            // The comparison is strict: with a reset time of 3, an elapsed time of exactly 3 waits
            // one more step.
            if (!(_elapsedSec > _resetTime)) return;
            // The state is left before the respawn is requested, so the count has stopped and
            // later steps do not repeat the request.
            _user.ExitActionState(ActionState.ReverseMove);
            Log.Info($"[ReverseMove] racer {_user.UserIndex} drove the wrong way for {_resetTime} s; respawning");
            _user.SyncRespawn.RequestRespawnInfo(true);
        }

        public override void Exit(object[] objects)
        {
            _isActive = false;
            _user.FixedUpdateAction -= _fixedUpdate;
        }
    }
}
