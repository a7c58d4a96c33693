/*
 * Computes the throttle on each physics step, then either clears the steering state under a lock
 * or runs the left and right keys through a SteerRamp. The steering value is then clamped by the
 * drift settings, and a timing rule updates two timers, one of which switches over-steering on and
 * off. Results go into the vehicle's driving data, while the ramp's return timer and the
 * over-steer timer stay here between steps. Init replaces the default tuning values and looks up
 * the drift settings for the user's vehicle.
 */
using Engine;
using Game.Protocol.Enums;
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
    protected float _steerToZeroAccTime;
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
        _steerToMaxTime = DrivingConstants.Get(ConstantType.SteerToMaxTime);
        _steerToZeroTime = DrivingConstants.Get(ConstantType.SteerToZeroTime);
        _steerToOverTime = DrivingConstants.Get(ConstantType.SteerToOverTime);
        _inverseSteerStart = DrivingConstants.Get(ConstantType.InverseSteerStart);
        _driftMagnificationSteer = 0f;
        _driftOppositeSteerBlock = 0f;
        // Both drift values stay 0 when there is no user, no settings table or no row for this
        // vehicle.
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

        // Set before the lock test below, so a steering lock does not by itself stop the throttle;
        // the three states passed here decide it.
        d.CurThrottle = InputRules.Throttle(owner.GetActorState(ActorState.MOVE_LOCK), owner.GetActorState(ActorState.THROTTLE_ON),
            owner.GetActorState(ActorState.BREAK_ON));

        if (owner.GetActorState(ActorState.EXPLOSION) || owner.GetActorState(ActorState.FREEZING) || !owner.GetActorState(ActorState.INPUT_ON) ||
            owner.GetActorState(ActorState.INPUT_LOCK))
        {
            d.SetInputState(InputType.None);
            d.CurSteer = 0f;
            d.SaveSteer = 0f;
            d.SteerElapsedTime = 0f;
            d.SteerDirection = DirectionType.NONE;
            _elapsedOverSteerTime = 0f;
            // Called after the direction is cleared, so the wheel rule sees NONE here.
            if (d.IsOverSteering) SetWheelOverSteering(false);
            return;
        }

        // Kept before the ramp overwrites it, because the timing rule below compares the old
        // direction with the new one.
        var previous = d.SteerDirection;
        bool reverse = owner.GetActorState(ActorState.REVERSE);
        bool flying = owner.GetActorState(ActorState.FLY_ON);

        if (owner.GetActorState(ActorState.STEER_ON))
        {
            var ramp = new SteerRamp { CurSteer = d.CurSteer, SaveSteer = d.SaveSteer, SteerToZeroAccTime = _steerToZeroAccTime, SteerDirection = d.SteerDirection };
            // Share of the ramp covered in this step: 0.02 s with a time of 0.25 s gives 0.08. A
            // time of zero or less gives 1, which avoids dividing by zero.
            float step = _steerToMaxTime > 0f ? dt / _steerToMaxTime : 1f;
            ramp.Step(d.IsPressedLeft, d.IsPressedRight, reverse, step, _inverseSteerStart, dt, _steerToZeroTime);
            d.CurSteer = ramp.CurSteer;
            d.SaveSteer = ramp.SaveSteer;
            d.SteerDirection = ramp.SteerDirection;
            _steerToZeroAccTime = ramp.SteerToZeroAccTime;
        }
        else
        {
            // Only the direction is cleared here; the steering value carries over from the last
            // step and still passes through the clamp below.
            d.SteerDirection = DirectionType.NONE;
        }

        d.CurSteer = SteerRamp.ClampRange(d.CurSteer, d.IsDriftInAction, d.DriftDirectionSign, _driftMagnificationSteer, _driftOppositeSteerBlock);

        float steerTime = d.SteerElapsedTime;
        // Both timers are changed by reference, so the local copy of the elapsed time has to be
        // written back afterwards.
        InputRules.OverSteerTiming(ref steerTime, ref _elapsedOverSteerTime, flying, previous, d.SteerDirection, d.CurThrottle, d.IsDriftInAction,
            d.CurSpeedKPH, dt);
        d.SteerElapsedTime = steerTime;

        // The two thresholds differ on purpose of keeping the state steady: with a limit of 0.8, a
        // timer of 0.82 starts over-steering, and a later 0.5 leaves it on until the timer is
        // exactly 0.
        if (!d.IsOverSteering && _elapsedOverSteerTime > _steerToOverTime) SetWheelOverSteering(true);
        else if (d.IsOverSteering && _elapsedOverSteerTime == 0f) SetWheelOverSteering(false);
    }

    /// <summary>Sets the over-steering of the vehicle and of the wheels on the outside of the turn.</summary>
    public void SetWheelOverSteering(bool value)
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        vehicle.Driving.IsOverSteering = value;
        var direction = vehicle.Driving.SteerDirection;
        foreach (var w in vehicle.WheelFList) Apply(w, value, direction);
        foreach (var w in vehicle.WheelRList) Apply(w, value, direction);
        // Without a user the vehicle and wheel flags have still been changed; only the action
        // state is skipped.
        if (_user is null) return;
        if (value) _user.EnterActionState(ActionState.OverSteering);
        else _user.ExitActionState(ActionState.OverSteering);
    }

    private static void Apply(WheelData wheel, bool value, DirectionType direction)
    {
        // A null answer from the rule leaves the wheel's flag as it was.
        if (InputRules.WheelOverSteers(wheel.PositionType, value, direction) is { } v) wheel.IsOverSteering = v;
    }
}
