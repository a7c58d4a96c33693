/*
 * Tracks wheel contact in each fixed step while GROUND_HIT_ON is set, and derives the flight from
 * it. FixedUpdateGroundHit counts the wheels, sets the friction, advances the airborne timer and
 * calls CheckFlying, which enters or leaves the Jump action when the timer and the FLY_ON flag
 * disagree. JumpState keeps that flag, so the two form a loop. The extra gravity is settled last.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using static Game.Race.Actors.ActorUser;

namespace Game.Race.Actors;

/// <summary>
/// Counts the grounded wheels per axle, blends the wheels' side friction, times the flight, switches the Jump state
/// and adds extra gravity while some wheels are off the ground.
/// </summary>
public class ComponentGroundHit : ComponentBase, IFixedUpdate
{
    public const float ConstConsiderFlyStateTime = GroundRules.CONSIDER_FLY_STATE_TIME;

    /// <summary>The nitro gauge's charging type for air time.</summary>
    public const int CHARGING_AIR_TIME = (int)Items.BoostChargingType.AirTime;

    /// <summary>
    /// Seconds since a wheel last touched the ground; respawning also holds it at zero.
    /// </summary>
    protected float _accFromNonGroundedTime;
    protected float _curAddGravity;
    protected float _nitroAirTimeMinTime;

    public float AirborneTime => _accFromNonGroundedTime;

    public override void Init() => _nitroAirTimeMinTime = DrivingConstants.Get(ConstantType.NitroAirTimeMinTime);

    public virtual void OnFixedUpdate()
    {
        if (_owner?.GetActorState(ActorState.GROUND_HIT_ON) == true) FixedUpdateGroundHit();
    }

    public void FixedUpdateGroundHit()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        var d = vehicle.Driving;
        float dt = Time.DeltaTime;
        // The axle counts are stored before the grounded checks further down, so that Driving is
        // up to date for this step.
        d.NumOfGroundedFront = Count(vehicle.WheelFList);
        d.NumOfGroundedRear = Count(vehicle.WheelRList);

        float f = GroundRules.SideFriction(vehicle.WheelController.SideFriction, vehicle.GetActorState(ActorState.SLIP_ON),
            vehicle.GetActorState(ActorState.FRICTIONLESS_ON), dt);
        vehicle.SetWheelFricition(f);

        // Holding the timer at zero during a respawn keeps a vehicle set down above the road from
        // counting as a jump.
        if (d.IsWheelGroundedAny || vehicle.GetActorState(ActorState.RESPAWN_ON)) _accFromNonGroundedTime = 0f;
        else _accFromNonGroundedTime += dt;

        CheckFlying();

        // One lifted wheel is enough to add the force. Mass times AddGravity acts along Y, so a
        // mass of 100 and a value of 3 give 300, with the direction set by the sign of AddGravity.
        _curAddGravity = !d.IsWheelGroundedAll && !vehicle.GetActorState(ActorState.GRAVITY_OFF) ? vehicle.RigidBody.Mass * d.AddGravity : 0f;
        var force = vehicle.AdditionalForce;
        if (force is not null && force.Force.Y != _curAddGravity) force.Force = new Vector3(0f, _curAddGravity, 0f);
    }

    public virtual void CheckFlying()
    {
        var user = _user;
        if (user is null) return;
        bool airborne = _accFromNonGroundedTime > ConstConsiderFlyStateTime;
        bool fly = user.GetActorState(ActorState.FLY_ON);
        // Acts only on a change, so the Jump action is entered once per flight rather than at each
        // step.
        if (fly != airborne)
        {
            if (!airborne)
            {
                // Forgets the trigger on landing, so it cannot decide the type of the next
                // take-off.
                user.Driving.TriggerObject = null;
                user.ExitActionState(ActionState.Jump);
                return;
            }

            user.EnterActionState(ActionState.Jump, (int)JumpTypeOf(user.Driving));
        }

        // Charging starts once the air time passes the minimum, and then adds only each step's
        // time; the seconds before that are not credited afterwards.
        if (airborne && user.IsLocalSimulation && _accFromNonGroundedTime > _nitroAirTimeMinTime)
            user.BoostSystem.AddGauge(BoostType.NITRO_BOOST, CHARGING_AIR_TIME, Time.DeltaTime);
    }

    /// <summary>The kind of take-off: off a tagged jump, off a jump trigger, or a plain one.</summary>
    public static JumpState.eJumpType JumpTypeOf(DrivingData d)
    {
        // The ground's tag is checked before the trigger's, so a surface tagged JUMP_NORMAL wins
        // over a remembered jump trigger. References whose object no longer exists are passed
        // over.
        var ground = d.GroundObject;
        bool tagged = ground is not null && EngineObject.Exists(ground);
        if (tagged && ground!.CompareTag(JumpState.TAG_JUMP_NORMAL)) return JumpState.eJumpType.FLY_JUMP;
        if (tagged && ground!.CompareTag(JumpState.TAG_JUMP_TRIGGER)) return JumpState.eJumpType.FLY_TRIGGER;
        var trigger = d.TriggerObject;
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
