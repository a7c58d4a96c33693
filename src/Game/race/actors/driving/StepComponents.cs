/*
 * Drives a racing vehicle through one physics step with components that share results through its
 * DrivingData and rigid body rather than calling one another. Held keys become throttle and a
 * steering value; the speed limit, wheel contact, acceleration, yaw, attitude and scripted
 * impulses are worked out by separate components. Some values cross between them:
 * ComponentMaxSpeed writes the limit that ComponentThrottle reads, and ComponentBalance records
 * the pitch used for the hill help. Init loads the tuning values, so it has to run before the
 * first step. Velocity is read and rewritten by several components, so their order affects the
 * result.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;
using Game.Race.Session;
using static Game.Race.Actors.ActorUser;

namespace Game.Race.Actors;

/// <summary>
/// Turns the held controls into the vehicle's driving commands once per physics step: throttle, steering value and
/// direction, and over-steering of the vehicle and its outer wheels. The held keys are set by the HUD, its keyboard
/// twin and the auto-driving components; this component only reads them.
/// </summary>
public class ComponentInput : ComponentBase, IFixedUpdate
{
    /// <summary>
    /// The one part of the steering ramp's state kept here; the rest lives in the driving data. A
    /// stale value does no harm, because the ramp restarts it at 0 whenever SaveSteer is 0.
    /// </summary>
    protected float _steerToZeroAccTime;
    /// <summary>
    /// Seconds from centre to full lock. This default and the three below hold only until Init
    /// loads the tuning values.
    /// </summary>
    protected float _steerToMaxTime = 0.25f;
    protected float _steerToZeroTime = 0.15f;
    protected float _steerToOverTime = 0.8f;
    protected float _inverseSteerStart = 0.3f;
    protected float _driftMagnificationSteer;
    protected float _driftOppositeSteerBlock;
    protected float _elapsedOverSteerTime;

    public float ElapsedOverSteerTime => _elapsedOverSteerTime;
    public float DriftMagnificationSteer => _driftMagnificationSteer;
    public float DriftOppositeSteerBlock => _driftOppositeSteerBlock;

    public override void Init()
    {
        _steerToMaxTime = DrivingTuning.Get(ConstantType.SteerToMaxTime);
        _steerToZeroTime = DrivingTuning.Get(ConstantType.SteerToZeroTime);
        _steerToOverTime = DrivingTuning.Get(ConstantType.SteerToOverTime);
        _inverseSteerStart = DrivingTuning.Get(ConstantType.InverseSteerStart);
        // Zeroed before the lookup, so a repeated Init that finds no drift row does not keep the
        // previous vehicle's limits.
        _driftMagnificationSteer = 0f;
        _driftOppositeSteerBlock = 0f;
        if (_user is not null && RaceManager.DriftSettingData?.GetData(_user.VehicleType, _user.UserInfo.VehicleInfo.SerialNo) is { } row)
        {
            _driftMagnificationSteer = row.DriftMagnificationSteer;
            _driftOppositeSteerBlock = row.DriftOppositeSteerBlock;
        }
    }

    public virtual void OnFixedUpdate() => FixedUpdateInput();

    public void FixedUpdateInput()
    {
        var owner = _owner;
        var vehicle = _vehicle;
        if (owner is null || vehicle is null) return;
        var d = vehicle.Driving;
        float dt = Time.DeltaTime;

        // Set ahead of the input lock check, so the throttle follows its own three states even in
        // a step where the steering is cleared.
        d.CurThrottle = InputRules.Throttle(owner.GetActorState(ActorState.MOVE_LOCK), owner.GetActorState(ActorState.THROTTLE_ON),
            owner.GetActorState(ActorState.BREAK_ON));

        // Any one of these states wipes the steering and its timers, so no old lean or
        // half-finished return to centre resumes when control comes back.
        if (owner.GetActorState(ActorState.EXPLOSION) || owner.GetActorState(ActorState.FREEZING) || !owner.GetActorState(ActorState.INPUT_ON) ||
            owner.GetActorState(ActorState.INPUT_LOCK))
        {
            d.SetInputState(InputType.None);
            d.CurSteer = 0f;
            d.SaveSteer = 0f;
            d.SteerElapsedTime = 0f;
            d.SteerDirection = DirectionType.NONE;
            _elapsedOverSteerTime = 0f;
            // The direction is already NONE here, and SetWheelOverSteering passes that on to the
            // wheels. The check avoids leaving the action state again in each locked step.
            if (d.IsOverSteering) SetWheelOverSteering(false);
            return;
        }

        // Kept before the ramp overwrites it, since the over-steer timing below needs both the old
        // and the new direction.
        var previous = d.SteerDirection;
        bool reverse = owner.GetActorState(ActorState.REVERSE);
        bool flying = owner.GetActorState(ActorState.FLY_ON);

        if (owner.GetActorState(ActorState.STEER_ON))
        {
            // SteerRamp is a struct, so it works on copies and the four results have to be written
            // back. With a step of 0.08 and a start of 0.3, pressing left at 0.5 first jumps to
            // 0.3 and then moves to 0.22.
            var ramp = new SteerRamp { CurSteer = d.CurSteer, SaveSteer = d.SaveSteer, SteerToZeroAccTime = _steerToZeroAccTime, SteerDirection = d.SteerDirection };
            // A step of 0.02 s with 0.25 s to full lock gives 0.08. A time of 0 or less reaches
            // full lock in one step instead of dividing by zero.
            float step = _steerToMaxTime > 0f ? dt / _steerToMaxTime : 1f;
            ramp.Step(d.IsPressedLeft, d.IsPressedRight, reverse, step, _inverseSteerStart, dt, _steerToZeroTime);
            d.CurSteer = ramp.CurSteer;
            d.SaveSteer = ramp.SaveSteer;
            d.SteerDirection = ramp.SteerDirection;
            _steerToZeroAccTime = ramp.SteerToZeroAccTime;
        }
        else
        {
            // Without STEER_ON the direction is dropped but the steering value stays where it was;
            // no return to centre runs.
            d.SteerDirection = DirectionType.NONE;
        }

        // The ramp has no bounds of its own, so this must follow it. With a magnification of 1.5
        // and a block of 0.4, a left drift allows -1.5 to 0.6 and a right drift -0.6 to 1.5.
        d.CurSteer = SteerRamp.ClampRange(d.CurSteer, d.IsDriftInAction, d.DriftDirectionSign, _driftMagnificationSteer, _driftOppositeSteerBlock);

        float steerTime = d.SteerElapsedTime;
        // Changes both timers by reference; the vehicle's one is a local copy and is stored back
        // on the next line.
        InputRules.OverSteerTiming(ref steerTime, ref _elapsedOverSteerTime, flying, previous, d.SteerDirection, d.CurThrottle, d.IsDriftInAction,
            d.CurSpeedKPH, dt);
        d.SteerElapsedTime = steerTime;

        // Switches on above the time limit but off only at exactly 0, so any timer value in
        // between keeps the present state and the wheels do not flicker.
        if (!d.IsOverSteering && _elapsedOverSteerTime > _steerToOverTime) SetWheelOverSteering(true);
        else if (d.IsOverSteering && _elapsedOverSteerTime == 0f) SetWheelOverSteering(false);
    }

    /// <summary>Sets the over-steering of the vehicle and of the wheels on the outside of the turn.</summary>
    public void SetWheelOverSteering(bool value)
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        vehicle.Driving.IsOverSteering = value;
        // The turn direction of this moment decides which wheels are affected, so it must be up to
        // date before the call.
        var direction = vehicle.Driving.SteerDirection;
        foreach (var w in vehicle.WheelFList) Apply(w, value, direction);
        foreach (var w in vehicle.WheelRList) Apply(w, value, direction);
        // A vehicle without a user still gets its flags, but has no action state to change.
        // Nothing here checks for a real change; FixedUpdateInput does that before calling.
        if (_user is null) return;
        if (value) _user.EnterActionState(ActionState.OverSteering);
        else _user.ExitActionState(ActionState.OverSteering);
    }

    private static void Apply(WheelData wheel, bool value, DirectionType direction)
    {
        // A null answer means this wheel is not concerned and keeps its present flag.
        if (InputRules.WheelOverSteers(wheel.PositionType, value, direction) is { } v) wheel.IsOverSteering = v;
    }
}

/// <summary>
/// The current speed limit from the top speed, boosts, items, abilities, the catch-up bonus, the road, the steering
/// and the brake button.
/// </summary>
public class ComponentMaxSpeed : ComponentBase, IFixedUpdate
{
    /// <summary>
    /// This and the road loss below are carried from step to step and fed back into their rules
    /// together with the step length.
    /// </summary>
    protected float _preSpeedDecreaseRatioBySteer;
    protected float _curSpeedDecreaseRatioByRoad;
    protected float _speedDecreaseRatioBySteer;
    protected float _breakSpeedPercent;
    protected float _breakMaxTime;
    /// <summary>
    /// Seconds the brake button has been held without a break.
    /// </summary>
    protected float _breakElapsedTime;
    protected float _totalTrackLength;
    protected readonly List<EnemyMaxSpeedLimit> _tutorialMaxSpeedLimitData = [];

    /// <summary>The caps still ahead of a tutorial rival, sorted by their start.</summary>
    public IReadOnlyList<EnemyMaxSpeedLimit> TutorialSpeedLimits => _tutorialMaxSpeedLimitData;

    /// <summary>A tutorial rival's speed caps by race progress (the tutorial's data); sorted by their start.</summary>
    public void SetTutorialSpeedLimits(IEnumerable<EnemyMaxSpeedLimit> limits, float totalTrackLength)
    {
        // Replaces the earlier caps. The argument must not be this component's own list, which is
        // emptied before the copy.
        _tutorialMaxSpeedLimitData.Clear();
        _tutorialMaxSpeedLimitData.AddRange(limits);
        _tutorialMaxSpeedLimitData.Sort((a, b) => a.TotalLengthRate.CompareTo(b.TotalLengthRate));
        _totalTrackLength = totalTrackLength;
    }

    public override void Init()
    {
        _speedDecreaseRatioBySteer = DrivingTuning.Get(ConstantType.SpeedDecreaseRatioBySteer);
        // Percent to fraction: 60 becomes 0.6.
        _breakSpeedPercent = DrivingTuning.Get(ConstantType.BreakSpeedPercent) / 100f;
        _breakMaxTime = DrivingTuning.Get(ConstantType.BreakMaxTime);
        _breakElapsedTime = 0f;
    }

    /// <summary>The top speed, capped for a tutorial rival by its progress through the race.</summary>
    public float GetDefaultMaxSpeed()
    {
        // Needs a user; FixedUpdateMaxSpeed checks for one before calling.
        var user = _user!;
        float max = user.Stat.MaxSpeedMPS;
        // The caps touch only rivals in an active tutorial. The negated comparison also rejects a
        // NaN length, and it guards the division below.
        if (user.IsMe || !TutorialManager.IsTutorialActive || _tutorialMaxSpeedLimitData.Count == 0 || !(_totalTrackLength > 0f)) return max;
        // Once the local player has finished, rivals run at their full top speed.
        if (RaceStorage.Me is { } me && me.GetActorState(ActorState.FINISH)) return max;
        // Progress in percent: 1500 of 6000 gives 25. A rival without track data counts as being
        // at the start.
        float progress = (user.TrackData?.AccDistance ?? 0f) / _totalTrackLength * 100f;
        return ThrottleRules.TutorialTopSpeed(_tutorialMaxSpeedLimitData, max, progress);
    }

    /// <summary>The track's speed loss off the main road; none while no track row is loaded for the race.</summary>
    protected virtual float OutSideDeceleration => 0f;

    public virtual void OnFixedUpdate() => FixedUpdateMaxSpeed();

    public void FixedUpdateMaxSpeed()
    {
        var user = _user;
        if (user is null) return;
        var d = user.Driving;
        float dt = Time.DeltaTime;
        float v = GetDefaultMaxSpeed();

        // Flat bonuses are added before the percentages, so the losses below shrink them too. The
        // sum is floored at 0 in case the bonuses are negative.
        v += user.BoostSystem.AdditionalMaxSpeed + user.ItemEffectSystem.MaxSpeed + user.AbilitySystem.ActiveMaxSpeed;
        v = MathF.Max(v, 0f);

        // Road: side-road loss (none during nitro or twin boost) or a slow area, scaled by the torque stat.
        bool sideRoad = user.TrackData is { } track && track.IsSideRoad;
        bool boosting = user.BoostSystem.NitroBoost.IsActivity || user.BoostSystem.TwinBoost.IsActivity;
        // A slow area takes precedence over the side road, and boosting does not cancel it.
        float r = user.GetActorState(ActorState.SLOW_ON) ? d.DecelerationRatioOfArea : sideRoad && !boosting ? OutSideDeceleration : 0f;
        // A torque stat of 0.3 turns a loss of 0.5 into 0.35.
        r *= 1f - user.Stat.Torque;
        _curSpeedDecreaseRatioByRoad = ThrottleRules.RoadLoss(_curSpeedDecreaseRatioByRoad, r, dt);
        _preSpeedDecreaseRatioBySteer = ThrottleRules.SteerLoss(_preSpeedDecreaseRatioBySteer, d.CurSteer, _speedDecreaseRatioBySteer, dt);

        float brake = 1f;
        if (d.IsPressedDown)
        {
            // The brake factor depends on how long the button is held; releasing it resets the
            // time, so a new press starts from the beginning.
            _breakElapsedTime += dt;
            brake = ThrottleRules.BrakeFactor(_breakElapsedTime, _breakSpeedPercent, _breakMaxTime);
        }
        else
        {
            _breakElapsedTime = 0f;
        }

        // Losses multiply rather than add up: 50 m/s with 0.1 road loss, 0.2 steering loss and a
        // brake factor of 0.5 leaves 50 × 0.9 × 0.8 × 0.5 = 18, given an item factor of 1.
        v *= (1f - _curSpeedDecreaseRatioByRoad) * (1f - _preSpeedDecreaseRatioBySteer) * user.ItemEffectSystem.MaxSpeedPercent * brake;
        v = MathF.Max(v, 0f);
        // Comes after all the factors, so its result is not reduced by road, steering or brake.
        v = ThrottleRules.ProcessFix(v, user.ItemEffectSystem.MaxSpeedLock, 0f);
        // Both units are written together and must stay in step. ComponentThrottle compares the
        // km/h value, while ComponentSteering goes by the stat's top speed.
        d.CurMaxSpeedMPS = v;
        d.CurMaxSpeedKPH = RacingMath.ToKPH(v);
    }
}

/// <summary>
/// Counts the grounded wheels per axle, blends the wheels' side friction, times the flight, switches the Jump state
/// and adds extra gravity while some wheels are off the ground.
/// </summary>
public class ComponentGroundHit : ComponentBase, IFixedUpdate
{
    public const float ConstConsiderFlyStateTime = GroundRules.CONSIDER_FLY_STATE_TIME;

    /// <summary>The nitro gauge's charging type for air time.</summary>
    public const int CHARGING_AIR_TIME = 1;

    /// <summary>
    /// Seconds with no wheel on the ground; a single grounded wheel sets it back to 0.
    /// </summary>
    protected float _accFromNonGroundedTime;
    protected float _curAddGravity;
    protected float _nitroAirTimeMinTime;

    public float AirborneTime => _accFromNonGroundedTime;

    public override void Init() => _nitroAirTimeMinTime = DrivingTuning.Get(ConstantType.NitroAirTimeMinTime);

    public virtual void OnFixedUpdate()
    {
        // A missing owner compares as not true, so the step is skipped.
        if (_owner?.GetActorState(ActorState.GROUND_HIT_ON) == true) FixedUpdateGroundHit();
    }

    public void FixedUpdateGroundHit()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        var d = vehicle.Driving;
        float dt = Time.DeltaTime;
        d.NumOfGroundedFront = Count(vehicle.WheelFList);
        d.NumOfGroundedRear = Count(vehicle.WheelRList);

        // The present friction goes in and the next one comes out, so the change builds up over
        // steps.
        float f = GroundRules.SideFriction(vehicle.WheelController.SideFriction, vehicle.GetActorState(ActorState.SLIP_ON),
            vehicle.GetActorState(ActorState.FRICTIONLESS_ON), dt);
        vehicle.SetWheelFricition(f);

        // A respawning vehicle counts as grounded, which also makes CheckFlying end a running
        // jump.
        if (d.IsWheelGroundedAny || vehicle.GetActorState(ActorState.RESPAWN_ON)) _accFromNonGroundedTime = 0f;
        else _accFromNonGroundedTime += dt;

        // Must follow the timer update, because it compares the timer with the flight threshold.
        CheckFlying();

        // Starts as soon as one wheel is off the ground, earlier than the Jump state. Multiplying
        // by mass makes the acceleration the same for light and heavy vehicles: mass 200 and -5
        // give a force of -1000.
        _curAddGravity = !d.IsWheelGroundedAll && !vehicle.GetActorState(ActorState.GRAVITY_OFF) ? vehicle.RigidBody.Mass * d.AddGravity : 0f;
        var force = vehicle.AdditionalForce;
        if (force is not null && force.Force.Y != _curAddGravity) force.Force = new Vector3(0f, _curAddGravity, 0f);
    }

    public void CheckFlying()
    {
        var user = _user;
        if (user is null) return;
        // Short hops up to the threshold do not count as flight.
        bool airborne = _accFromNonGroundedTime > ConstConsiderFlyStateTime;
        bool fly = user.GetActorState(ActorState.FLY_ON);
        // Acts only while FLY_ON disagrees with the timer, so a lasting flight or a lasting drive
        // causes no further transition.
        if (fly != airborne)
        {
            if (!airborne)
            {
                // Forgets the trigger on landing; otherwise JumpTypeOf could classify the next
                // take-off by it.
                user.Driving.TriggerObject = null;
                user.ExitActionState(ActionState.Jump);
                return;
            }

            user.EnterActionState(ActionState.Jump, (int)JumpTypeOf(user.Driving));
        }

        // Only a locally simulated vehicle earns gauge. Credit starts once the minimum air time
        // has passed and grows by the step length; the time before it is not added afterwards.
        if (airborne && user.IsLocalSimulation && _accFromNonGroundedTime > _nitroAirTimeMinTime)
            user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_AIR_TIME, Time.DeltaTime);
    }

    /// <summary>The kind of take-off: off a tagged jump, off a jump trigger, or a plain one.</summary>
    public static JumpState.eJumpType JumpTypeOf(DrivingData d)
    {
        // The ground object is asked first, so its tag wins over a remembered trigger.
        var ground = d.GroundObject;
        bool tagged = ground is not null && EngineObject.Exists(ground);
        if (tagged && ground!.CompareTag(JumpState.TAG_JUMP_NORMAL)) return JumpState.eJumpType.FLY_JUMP;
        if (tagged && ground!.CompareTag(JumpState.TAG_JUMP_TRIGGER)) return JumpState.eJumpType.FLY_TRIGGER;
        var trigger = d.TriggerObject;
        // The trigger object counts only with the trigger tag; with any other tag the take-off is
        // a plain one.
        if (trigger is not null && EngineObject.Exists(trigger) && trigger.CompareTag(JumpState.TAG_JUMP_TRIGGER)) return JumpState.eJumpType.FLY_TRIGGER;
        return JumpState.eJumpType.FLY_NORMAL;
    }

    private static int Count(List<WheelData> wheels)
    {
        int n = 0;
        foreach (var w in wheels)
            if (w.IsGrounded) n++;
        return n;
    }
}

/// <summary>
/// Turns the speed limit, the acceleration stats and the throttle into an acceleration along the ground and applies
/// it to the body's velocity, with help on climbs and a coast-down when the throttle is released.
/// </summary>
public class ComponentThrottle : ComponentBase, IFixedUpdate
{
    public const float DECREASE_ACCEL_RATIO = ThrottleRules.DECREASE_ACCEL_RATIO;

    protected float _gravity;
    protected float _dcreasingAccelOnHill;
    protected float _accelDecreaseByOverSpeed;
    protected Vector3 _vehicleForward;
    protected Vector3 _vehicleVelocity;
    protected DrivingData? _vehicleData;

    public override void Init()
    {
        // Copied once, so a later change of the physics gravity does not reach the hill help.
        _gravity = Physics.Gravity.Y;
        _dcreasingAccelOnHill = DrivingTuning.Get(ConstantType.DecreasingAccelOnHill) * 0.01f;
        // Converted to metres per second to match the acceleration stats it is passed along with.
        _accelDecreaseByOverSpeed = RacingMath.ToMPS(DrivingTuning.Get(ConstantType.AccelDecreaseByOverSpeed));
    }

    public virtual void OnFixedUpdate()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        // In flight the velocity is left alone. This check comes before the kinematic one, so a
        // kinematic vehicle that is also flying is not stopped here.
        if (vehicle.GetActorState(ActorState.FLY_ON) || vehicle.GetActorState(ActorState.FLY_TRIGGER_ON) || vehicle.GetActorState(ActorState.GRAVITY_OFF)) return;
        if (vehicle.GetActorState(ActorState.KINEMATIC_ON))
        {
            vehicle.RigidBody.Velocity = Vector3.Zero;
            return;
        }

        // Has to run first: it takes the snapshot of velocity, forward direction and driving data
        // that FixedUpdateThrottle works on.
        FixedUpdateData();
        FixedUpdateThrottle();
    }

    public void FixedUpdateData()
    {
        var vehicle = _vehicle!;
        _vehicleData = vehicle.Driving;
        _vehicleVelocity = vehicle.RigidBody.Velocity;
        _vehicleForward = vehicle.Transform.Forward;
        // Takes out the part along the ground normal, so that acceleration runs along the slope
        // rather than into it or off it.
        if (_vehicleData.IsWheelGroundedAny) _vehicleForward = WheelMath.RemoveNormal(_vehicleForward, vehicle.WheelController.AverageGroundNormal);
    }

    public virtual void FixedUpdateThrottle()
    {
        var vehicle = _vehicle!;
        var d = _vehicleData!;
        // A remotely simulated vehicle gets neither a new acceleration nor a new velocity from
        // here.
        if (vehicle.IsRemoteSimulation) return;
        var stat = vehicle.Stat;
        var user = _user;
        float dt = Time.DeltaTime;

        float a = ThrottleRules.BaseAccel(d.CurSpeedKPH, d.CurMaxSpeedKPH, stat.AccelSwitchRatio, d.IsDriftInAction, stat.FirstAccelMPS,
            stat.SecondAccelMPS, stat.DriftAccelMPS, _accelDecreaseByOverSpeed);
        // Bonuses count only up to the speed limit; above it the base acceleration stands alone.
        if (d.CurSpeedKPH <= d.CurMaxSpeedKPH && user is not null)
        {
            a += user.BoostSystem.AdditionalAccel + user.ItemEffectSystem.Acceleration + user.AbilitySystem.ActiveAccel;
            // A percentage on a negative value would strengthen the slowing, so only a positive
            // one is scaled.
            if (a > 0f) a *= user.ItemEffectSystem.AccelerationPercent;
            // A lock replaces the whole sum, percentage included, but still passes through the
            // fade below.
            if (user.ItemEffectSystem.AccelerationLock > 0f) a = user.ItemEffectSystem.AccelerationLock;
        }

        a = ThrottleRules.Fade(a, d.CurSpeedKPH, d.CurMaxSpeedKPH);
        // The hill help is added after the throttle and the fade, so neither scales it: 8 at
        // throttle 1 with 1.5 of help gives 9.5.
        d.CurAccelMPS = a * d.CurThrottle + CalcThrottleAffectByTorque();

        // Driving needs both a grounded wheel and throttle, while coasting needs only a throttle
        // of 0. In the remaining cases, such as throttle with no wheel down, the velocity stays as
        // read.
        if (d.IsWheelGroundedAny && d.CurThrottle > 0f)
        {
            _vehicleVelocity += _vehicleForward * d.CurAccelMPS * dt;
            _vehicleVelocity += Vector3.UnitY * d.AddGravity * dt;
        }
        else if (d.CurThrottle == 0f)
        {
            _vehicleVelocity = ThrottleRules.CoastDown(_vehicleVelocity, dt, vehicle.GetActorState(ActorState.FREEZING));
        }

        // Writes back the snapshot, so a velocity set on the body between FixedUpdateData and this
        // line would be lost.
        vehicle.RigidBody.Velocity = _vehicleVelocity;
    }

    /// <summary>Help on a rising road (from the previous step's forward angle).</summary>
    public float CalcThrottleAffectByTorque()
    {
        var vehicle = _vehicle!;
        var d = vehicle.Driving;
        return ThrottleRules.HillTerm(d.CurForwardAngle, _gravity, d.AddGravity, _dcreasingAccelOnHill, GetTorque());
    }

    public float GetTorque()
    {
        var vehicle = _vehicle!;
        return ThrottleRules.Torque(vehicle.Stat.Torque, vehicle.Driving.CurSpeedKPH);
    }
}

/// <summary>
/// Yaws the vehicle about a pivot beside its rear axle by a rate that grows with handling and falls with speed, and
/// turns its velocity by most of the same angle, so every turn keeps a small slide.
/// </summary>
public class ComponentSteering : ComponentBase, IFixedUpdate
{
    protected float _steerSensitivityByFly;
    /// <summary>
    /// Yaw rate in degrees per second at top speed; the maximum below applies at standstill. With
    /// 90 and 30, half the top speed gives 60.
    /// </summary>
    protected float _minRotationAngle;
    protected float _maxRotationAngle;
    /// <summary>
    /// Multiplied by the handling stat alone it forms the floor of the yaw rate, which boosts and
    /// items do not move.
    /// </summary>
    protected float _minRotationAngleClamp;
    protected DrivingData? _drivingData;

    public override void Init()
    {
        _steerSensitivityByFly = DrivingTuning.Get(ConstantType.SteerSensitivityByFly);
        _minRotationAngle = DrivingTuning.Get(ConstantType.MinRotationAngle);
        _maxRotationAngle = DrivingTuning.Get(ConstantType.MaxRotationAngle);
        _minRotationAngleClamp = DrivingTuning.Get(ConstantType.MinRotationAngleClamp);
    }

    public virtual void OnFixedUpdate()
    {
        if (_vehicle is null) return;
        // No steering before the race starts, except during the tutorial's running start.
        if (!RaceManager.IsGameStarting && !TutorialManager.IsRunningStart) return;
        _drivingData = _vehicle.Driving;
        UpdateSteering();
    }

    public float CalcPercent(float oriValue)
    {
        float boost = _user?.BoostSystem.Handling ?? 1f;
        float item = _user?.ItemEffectSystem.Handling ?? 1f;
        // Factors multiply: a stat of 1.2 with an item factor of 1.1 gives 1.32. Without a user
        // both extra factors are 1.
        return _vehicle!.Stat.Handling * oriValue * boost * item;
    }

    public void UpdateSteering()
    {
        var vehicle = _vehicle!;
        var d = _drivingData!;
        // On a jump trigger ComponentBalance sets the heading, so the yaw is left out here.
        if (vehicle.GetActorState(ActorState.FLY_TRIGGER_ON)) return;
        bool flying = vehicle.GetActorState(ActorState.FLY_ON);
        // The square root makes small steering stronger: 0.25 acts as 0.5.
        float s = SteeringRules.Shape(d.CurSteer);
        // A drift keeps its full steering even in the air.
        if (flying && !d.IsDriftInAction) s *= _steerSensitivityByFly;
        // Clears the stored turn, so readers of the driving data do not see the last one.
        if (s == 0f)
        {
            d.CurRot = 0f;
            d.CurRotRadius = 0f;
            d.CurRotAxis = Vector3.Zero;
            d.CurRotPosition = Vector3.Zero;
            return;
        }

        var stat = vehicle.Stat;
        float percent = CalcPercent(1f);
        // With s 0.5, 10 of 40 m/s, angles 90 and 30 and a handling of 1, the rate is 0.5 × 75 =
        // 37.5 degrees, or about 0.654 radians, per second, provided the floor is lower. Driving
        // backwards flips the sign.
        d.CurRot = SteeringRules.YawRate(s, d.CurSpeedMPS, stat.MaxSpeedMPS, _maxRotationAngle, _minRotationAngle, _minRotationAngleClamp,
            stat.Handling, percent);
        d.CurRotRadius = SteeringRules.PivotRadius(s);
        var t = vehicle.Transform;
        d.CurRotAxis = t.Up;
        // In the air the vehicle turns on the spot; on the ground the pivot beside the rear axle
        // also shifts its position.
        d.CurRotPosition = flying
            ? t.Position
            : SteeringRules.PivotPosition(t.TransformPoint(d.RearWheelLocalPos), t.Position, t.Right, d.CurRotRadius);

        // Radians to degrees: 0.654 per second over 0.02 s is about 0.75 degrees.
        float angle = d.CurRot * 57.29578f * Time.DeltaTime;
        var body = vehicle.RigidBody;
        // Of a 0.75 degree turn the velocity follows 0.675, and the rest becomes slide.
        body.Velocity = Vector3.Transform(body.Velocity, MathEx.AngleAxis(angle * SteeringRules.VELOCITY_TURN_SHARE, d.CurRotAxis));
        t.RotateAround(d.CurRotPosition, d.CurRotAxis, angle);
        // Drops the body's own spin, so that it does not add to the turn made here.
        body.AngularVelocity = Vector3.Zero;
    }
}

/// <summary>
/// Turns the body back towards a sensible attitude: towards the road when tilted far from it, nose slightly down when
/// falling, along the launch direction on a jump trigger; records the body's pitch for the hill help.
/// </summary>
public class ComponentBalance : ComponentBase, IFixedUpdate
{
    public const float GroundSyncRatioOnPartial = GroundRules.GroundSyncRatioOnPartial;
    public const float GroundSyncRatioOnDrift = GroundRules.GroundSyncRatioOnDrift;
    public const float GroundSyncBikeSpeedOnPartial = GroundRules.GroundSyncBikeSpeedOnPartial;
    public const float GroundSyncBikeSpeedOnDrift = GroundRules.GroundSyncBikeSpeedOnDrift;
    public const float GroundSyncRatioOnAir = GroundRules.GroundSyncRatioOnAir;
    public const float XAxisMaxAngle = GroundRules.XAxisMaxAngle;
    public const float VehicleLimitAngle = GroundRules.VehicleLimitAngle;

    /// <summary>
    /// Launch velocity of the current trigger jump; zero means none has been taken yet.
    /// </summary>
    protected Vector3 _triggerDir;

    public virtual void OnFixedUpdate()
    {
        var vehicle = _vehicle;
        if (vehicle is null || vehicle.RigidBody.IsStopped) return;
        // The attitude is settled first, then the trigger's heading, and the pitch is recorded
        // last, so it describes the final rotation.
        if (vehicle.IsBike) FixedUpdateBikeBalance();
        else FixedUpdateBalance();
        FixedUpdateJumpTrigger();
        FixedUpdateCachedForwardAngle();
    }

    public void FixedUpdateBalance() => Balance(bike: false);

    public void FixedUpdateBikeBalance() => Balance(bike: true);

    private void Balance(bool bike)
    {
        var vehicle = _vehicle!;
        var d = vehicle.Driving;
        var t = vehicle.Transform;
        var q0 = t.Rotation;
        var f = t.Forward;
        int grounded = d.CurWheelGroundedCount;
        float rate = bike ? GroundRules.BikeRate(grounded, d.IsDriftInAction) : GroundRules.CarRate(grounded, d.NumOfTotalWheel, d.IsDriftInAction);
        if (!bike)
        {
            // Normalising a zero quaternion would give NaN, so identity stands in for it. It is
            // written back before the up axis is read below.
            q0 = q0.LengthSquared() < float.Epsilon ? Quaternion.Identity : Quaternion.Normalize(q0);
            t.Rotation = q0;
        }

        Quaternion target;
        if (grounded > 0)
        {
            var n = RoadNormal(vehicle);
            var up = t.Up;
            // The present rotation is the default target, so a tilt within the limit angle is not
            // corrected at all.
            target = q0;
            if (n.LengthSquared() > 0f && up.LengthSquared() > 0f && MathEx.Angle(n, up) > VehicleLimitAngle)
            {
                // A forward direction along the normal leaves no heading to look along; the
                // rotation is then kept.
                var flat = GroundRules.FlatDirection(f, n);
                if (flat != Vector3.Zero) target = MathEx.LookRotation(flat, n);
            }
        }
        else
        {
            // With no wheel down the target is level, keeping the present heading.
            var dir = GroundRules.FlatDirection(f, Vector3.UnitY);
            var up = Vector3.UnitY;
            if (vehicle.RigidBody.Velocity.Y < 0f && !d.IsDriftInAction && dir != Vector3.Zero)
            {
                // Tips the target about the sideways axis, only while falling outside a drift. A
                // bike's up direction is tipped along with it.
                var nose = MathEx.AngleAxis(XAxisMaxAngle, Vector3.Cross(Vector3.UnitY, f));
                dir = Vector3.Transform(dir, nose);
                if (bike) up = Vector3.Transform(up, nose);
            }

            target = dir == Vector3.Zero ? q0 : MathEx.LookRotation(dir, up);
        }

        // Covers a share of the remaining way: a rate of 2 over 0.02 s gives 0.04. The clamp
        // prevents overshooting on long steps, and a rate of 0 leaves the rotation alone.
        if (rate > 0f) t.Rotation = Quaternion.Normalize(Quaternion.Slerp(q0, target, Math.Clamp(rate * Time.DeltaTime, 0f, 1f)));
        vehicle.RigidBody.AngularVelocity = Vector3.Zero;
    }

    public void FixedUpdateJumpTrigger()
    {
        var vehicle = _vehicle!;
        if (!vehicle.GetActorState(ActorState.FLY_TRIGGER_ON))
        {
            // Cleared outside a trigger jump, so the next one takes its own direction.
            _triggerDir = Vector3.Zero;
            return;
        }

        // Taken once and then held, so later changes of velocity do not turn the nose. A launch
        // with almost no speed is tried again in the next step.
        if (_triggerDir.LengthSquared() < 1e-10f) _triggerDir = vehicle.RigidBody.Velocity;
        var flat = MathEx.Normalized(new Vector3(_triggerDir.X, 0f, _triggerDir.Z));
        // A purely vertical launch has no heading to follow.
        if (flat == Vector3.Zero) return;
        var t = vehicle.Transform;
        var toward = MathEx.LookRotation(flat, Vector3.UnitY);
        // Goes a fifth of the way per step, whatever the step's length.
        var blended = Quaternion.Normalize(Quaternion.Lerp(t.Rotation, toward, 0.2f));
        float yaw = RacingMath.ToSignedAngle(MathEx.ToEuler(blended).Y);
        var e = t.EulerAngles;
        // Only the yaw comes from the blend; pitch and roll stay as the balance step left them.
        t.EulerAngles = new Vector3(e.X, yaw, e.Z);
        vehicle.RigidBody.AngularVelocity = Vector3.Zero;
    }

    public void FixedUpdateCachedForwardAngle()
    {
        var vehicle = _vehicle!;
        vehicle.Driving.CurForwardAngle = GroundRules.ForwardAngle(vehicle.Transform.Forward);
    }

    internal static Vector3 RoadNormal(ActorVehicle vehicle)
    {
        // Falls back to world up without track data or with a near-zero normal, so callers get a
        // usable direction.
        var n = vehicle.TrackData is { } track ? track.UserBelowNormal : Vector3.UnitY;
        return n.LengthSquared() < 1e-10f ? Vector3.UnitY : n;
    }
}

/// <summary>Carries out the scripted pushes, spins and heading holds stored in the driving data.</summary>
public class ComponentImpulse : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() => FixedImpulseTransform();

    public void FixedImpulseTransform()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        var d = vehicle.Driving;
        // Update returning true means finished, which empties the slot. The push, the spin and the
        // hold run in this order, so a hold has the last word on the yaw.
        if (d.MoveWithImpulse is MoveWithImpulse move && move.Update(vehicle)) d.MoveWithImpulse = null;
        if (d.RotateWithImpulse is RotateWithImpulse spin)
        {
            // While the spin lasts the steering value is held at 0, so the keys do not turn the
            // vehicle against it.
            if (spin.Update(vehicle)) d.RotateWithImpulse = null;
            else d.CurSteer = 0f;
        }

        if (d.RotateLockImpulse is RotateLockImpulse hold)
        {
            // The velocity is read after the spin, which may just have rewritten it. An x of -3
            // keeps the hold, 0.4 ends it.
            if (hold.Update(vehicle, vehicle.RigidBody.Velocity)) d.RotateLockImpulse = null;
            else d.CurSteer = 0f;
        }
    }
}
