/*
 * Turns race events and vehicle state into parameter writes on a driver's animator, along two
 * paths. Event calls enter through SetAnimationType, which picks a handler by driver state and
 * lets it check the untyped payload; OnFrame polls the vehicle for the values that change
 * continuously. Initialize must run first, because it finds the animator, rig and event component
 * that the other methods use. A ride set-up call (SetVehicleDriver or one of the SetAnimRide
 * methods) must follow, since OnFrame stays idle until the rig flag is set.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using static Game.Race.Presentation.DriverAnimatorData;

namespace Game.Race.Presentation;

/// <summary>The driver's special item poses.</summary>
public enum TrackItemAnimationType
{
    /// <summary>
    /// Apart from Nitro, which only switches the boost bool, HandleTrackItem writes these numbers
    /// unchanged into the controller's TrackItemAnimationType parameter, so they must keep matching
    /// the values its transitions test.
    /// </summary>
    Nitro = 0,
    IceCube = 1,
    Rolling = 2,
    BattleElephant = 3,
    Bicycle = 4,
    Thunderbolt = 5,
    ForceJump = 6,
}

/// <summary>
/// Links game code to one driver figure's animation controller: sets up the ride (car or bike pose, arm and hip rig),
/// turns driver states into parameter writes (the handler table below) and every frame feeds the steering, airborne
/// and spin parameters of a riding figure. Lobby and podium figures get no per-frame writes. Every write is skipped
/// when the figure has no controller; every rig request when it has no rig. Main thread; no allocation per frame.
/// </summary>
public sealed class DriverAnimatorCtrl : Component
{
    public const string ACTOR_POSE_NAME = "@ActorPose";
    /// <summary>
    /// InitRig searches the vehicle body for these node names; renaming a node in a vehicle model
    /// leaves the hand targets unset.
    /// </summary>
    public const string NAME_LEFT_HAND_POS = "LeftHandPos", NAME_RIGHT_HAND_POS = "RightHandPos";
    public const string NAME_LEFT_PEDAL = "@Bicycle_Left_Pedal", NAME_RIGHT_PEDAL = "@Bicycle_Right_Pedal";

    /// <summary>Height below the vehicle that must be free of road before the airborne pose starts, metres.</summary>
    public const float FlyOnCheckDistance = 5f;

    private ActorRigController? _rig;
    private ActorVehicle? _vehicle;
    private ActorUser? _actorAction;
    /// <summary>
    /// Means that ride set-up has run, not that a rig exists: a figure without a rig also gets
    /// true, so its steering and airborne parameters are still fed.
    /// </summary>
    private bool _isInitRig;
    private bool _isLobby;
    /// <summary>
    /// Latched for one flight: set when the road check first finds nothing below, cleared only when
    /// the vehicle leaves its FLY_ON state.
    /// </summary>
    private bool _isFlyOn;
    private Animator? _animator;
    private AnimatorEvent? _event;
    private readonly Dictionary<DriverController.DriverState, Action<object[]>> _animationActions = [];

    public Animator? Animator => _animator;

    public ActorRigController? Rig => _rig;

    public AnimatorEvent? Event => _event;

    public bool IsLobby => _isLobby;

    public bool IsInitRig => _isInitRig;

    /// <summary>Number of airborne poses started (one jump pose drawn per flight).</summary>
    public int FlightCount { get; private set; }

    /// <summary>Finds the figure's controller (below the vehicle's driver root, else below this object) and its rig.</summary>
    public void Initialize(ActorVehicle? vehicle)
    {
        // Fills the shared hash tables before any write, so that later parameter writes index an
        // array instead of hashing a name.
        InitParamDictionary();
        _vehicle = vehicle;
        // Null for a vehicle that is not a race user; the spin parameter then stays false.
        _actorAction = vehicle as ActorUser;
        _isLobby = vehicle is null;
        _animator = vehicle is not null
            ? vehicle.DriverRoot?.SceneObject.GetComponentInChildren<Animator>(true)
            : SceneObject.GetComponentInChildren<Animator>(true);
        if (_animator is not null)
        {
            // Reuses an event component already on the animator's object, so a second Initialize
            // does not add another.
            _event = _animator.SceneObject.GetComponent<AnimatorEvent>() ?? _animator.SceneObject.AddComponent<AnimatorEvent>();
            _rig = _animator.SceneObject.GetComponentInChildren<ActorRigController>(true);
            if (_rig is not null)
            {
                // The rig has no influence until ride set-up gives it targets and raises the
                // weight.
                _rig.SetAllWeight(0f);
                _event.SetRig(_rig);
            }
            _event.SetActor(vehicle);
        }
        _animationActions.Clear();
        // Ready and Race share a handler that writes nothing. States absent from this table, such
        // as Landing or Collision, also pass through SetAnimationType without effect.
        _animationActions[DriverController.DriverState.Ready] = HandleRace;
        _animationActions[DriverController.DriverState.Race] = HandleRace;
        _animationActions[DriverController.DriverState.Boost] = HandleBoost;
        _animationActions[DriverController.DriverState.AccessEnemy] = HandleAccessEnemy;
        _animationActions[DriverController.DriverState.GoalIn] = HandleGoalIn;
        _animationActions[DriverController.DriverState.UseItem] = HandleUseItem;
        _animationActions[DriverController.DriverState.TrackItem] = HandleTrackItem;
    }

    public void SetAnimationType(DriverController.DriverState state, object[] payload)
    {
        if (_animator is null) return;
        if (_animationActions.TryGetValue(state, out var handler)) handler(payload ?? []);
    }

    // ---- handlers ----

    private void HandleRace(object[] payload)
    {
    }

    private void HandleBoost(object[] p)
    {
        if (p.Length < 1 || p[0] is not bool on) return;
        SetBool(AnimatorBoolParameter.IsOnBoost, on);
        // The level is written only when the boost starts and is held to 0..2: a payload of (true,
        // 5) gives BoostType 2, while (false, 5) clears the bool and leaves BoostType as it was.
        if (on && p.Length >= 2 && ToInt(p[1]) is { } level) SetInt(AnimatorIntParameter.BoostType, Math.Clamp(level, 0, 2));
    }

    private void HandleAccessEnemy(object[] p)
    {
        // Without a readable side neither write happens, so the trigger cannot fire here with the
        // side of an earlier check.
        if (p.Length < 1 || ToInt(p[0]) is not { } side) return;
        SetInt(AnimatorIntParameter.CheckEnemyType, side);
        SetTrigger(AnimatorTriggerParameter.CheckTrigger);
    }

    private void HandleGoalIn(object[] p)
    {
        // Takes the rig's influence off first, so that hands and feet follow the finish pose
        // rather than the vehicle's targets. An empty payload, or anything but true in first
        // place, counts as retiring.
        _rig?.SetAllWeight(0f);
        SetBool(AnimatorBoolParameter.IsFinished, true);
        SetTrigger(p.Length >= 1 && p[0] is true ? AnimatorTriggerParameter.GoalInTrigger : AnimatorTriggerParameter.RetireTrigger);
    }

    private void HandleUseItem(object[] p)
    {
        // The payload's length tells the phase: two values report the outcome, with the second as
        // success, and one value starts the use of that item. The first of two values is not read.
        if (p.Length >= 2)
        {
            SetTrigger(p[1] is true ? AnimatorTriggerParameter.ItemSuccess : AnimatorTriggerParameter.ItemFail);
            return;
        }
        if (p.Length < 1 || ToInt(p[0]) is not { } raw) return;
        var item = (TrackItemType)raw;
        // These two items start no use pose, so neither UsingItem nor a trigger is written for
        // them.
        if (item is TrackItemType.BattleElephant or TrackItemType.PepperRocket) return;
        SetBool(AnimatorBoolParameter.UsingItem, true);
        SetTrigger(item == TrackItemType.NanoSuit ? AnimatorTriggerParameter.NanoSuitTrigger : AnimatorTriggerParameter.UseItemTrigger);
    }

    private void HandleTrackItem(object[] p)
    {
        // Needs a number and a bool; anything else is dropped before a parameter changes.
        if (p.Length < 2 || ToInt(p[0]) is not { } raw || p[1] is not bool on) return;
        var type = (TrackItemAnimationType)raw;
        switch (type)
        {
            case TrackItemAnimationType.Bicycle:
                SetBool(AnimatorBoolParameter.IsHitItem, on);
                if (on)
                {
                    SetInt(AnimatorIntParameter.TrackItemAnimationType, (int)TrackItemAnimationType.Bicycle);
                    var pivot = _vehicle?.TransformContainer?.GetTransform(TransformContainer.PositionType.VEHICLE_PIVOT, 0);
                    var left = pivot?.FindDescendant(NAME_LEFT_PEDAL);
                    var right = pivot?.FindDescendant(NAME_RIGHT_PEDAL);
                    // The pose parameters are already written here, so a vehicle without both
                    // pedals still shows the riding pose, only without feet bound to pedals.
                    if (left is null || right is null || _rig is null) return;
                    _rig.SetFootTarget(left, right, 0f);
                    _rig.SetWeight(ActorRigController.ERigPosition.LeftFoot, 1f);
                    _rig.SetWeight(ActorRigController.ERigPosition.RightFoot, 1f);
                }
                else if (_rig is not null)
                {
                    // Hands the feet back to the rig's own targets before their weights drop to 0,
                    // so the rig no longer refers to the pedals.
                    _rig.SetFootTarget(_rig.LeftFootTarget, _rig.RightFootTarget, 1f);
                    _rig.SetWeight(ActorRigController.ERigPosition.LeftFoot, 0f);
                    _rig.SetWeight(ActorRigController.ERigPosition.RightFoot, 0f);
                }
                return;
            case TrackItemAnimationType.Nitro:
                // Shares IsOnBoost with HandleBoost, so the latest call from either one decides
                // the value. BoostType is not touched.
                SetBool(AnimatorBoolParameter.IsOnBoost, on);
                return;
            default:
                // On a vehicle with IK the hit pose needs the limbs free, so the rig goes to 0 for
                // its duration and back to 1 after it. Other vehicles keep their weights, which
                // car set-up left at 0.
                if (_vehicle is not null && _vehicle.IsUsedIK) _rig?.SetAllWeight(on ? 0f : 1f);
                SetBool(AnimatorBoolParameter.IsHitItem, on);
                if (on) SetInt(AnimatorIntParameter.TrackItemAnimationType, raw);
                return;
        }
    }

    /// <summary>
    /// A boxed enumeration does not match the int pattern, hence its own arms: a boxed Bicycle
    /// gives 4. Null, a bool or any other type gives null, which the handlers take as an unusable
    /// payload.
    /// </summary>
    private static int? ToInt(object o) => o switch
    {
        int i => i,
        byte b => b,
        short s => s,
        long l => (int)l,
        // The kinds the race passes, read without asking the runtime for the type's code (its record of the type may
        // have been let go since the last ask, and is made again).
        TrackItemType t => (int)t,
        TrackItemAnimationType a => (int)a,
        DirectionType d => (int)d,
        Enum e => EnumToInt(e),
        _ => null,
    };

    /// <summary>An enumeration value as an int, read from its box without the boxing <see cref="Convert.ToInt32(object)"/> does.</summary>
    private static int EnumToInt(Enum e) => Type.GetTypeCode(e.GetType()) switch
    {
        TypeCode.Int32 => System.Runtime.CompilerServices.Unsafe.Unbox<int>(e),
        TypeCode.Byte => System.Runtime.CompilerServices.Unsafe.Unbox<byte>(e),
        TypeCode.SByte => System.Runtime.CompilerServices.Unsafe.Unbox<sbyte>(e),
        TypeCode.Int16 => System.Runtime.CompilerServices.Unsafe.Unbox<short>(e),
        TypeCode.UInt16 => System.Runtime.CompilerServices.Unsafe.Unbox<ushort>(e),
        _ => Convert.ToInt32(e),
    };

    // ---- ride set-up ----

    public void SetVehicleDriver()
    {
        // Runs after Initialize, which supplies the animator and vehicle. The vehicle's IK flag,
        // not its class, decides between the bike and car set-up.
        if (_animator is null) return;
        _isLobby = false;
        if (_vehicle is not null && _vehicle.IsUsedIK) SetAnimRideBike();
        else SetAnimRideCar();
    }

    public void SetAnimRideBike()
    {
        if (_animator is null) return;
        SetBool(AnimatorBoolParameter.IsBike, true);
        SetBool(AnimatorBoolParameter.IsCar, false);
        // With no vehicle to ask, the type falls back to 1.
        SetInt(AnimatorIntParameter.BikeIKType, _vehicle is null ? 1 : (int)_vehicle.BikeIKType);
        InitBikeRig();
    }

    public void InitBikeRig()
    {
        InitRig();
        _isInitRig = true;
    }

    public void SetAnimRideCar()
    {
        if (_animator is null) return;
        SetBool(AnimatorBoolParameter.IsBike, false);
        SetBool(AnimatorBoolParameter.IsCar, true);
        InitCarRig();
    }

    public void InitCarRig()
    {
        // An IK vehicle gets its rig built even when the car pose is requested directly; otherwise
        // the rig is switched off.
        if (_vehicle is not null && _vehicle.IsUsedIK) InitRig();
        else _rig?.SetAllWeight(0f);
        _isInitRig = true;
    }

    public void InitRig()
    {
        if (_vehicle is null || _rig is null) return;
        var body = _vehicle.VehicleBody;
        var left = body?.FindDescendant(NAME_LEFT_HAND_POS);
        var right = body?.FindDescendant(NAME_RIGHT_HAND_POS);
        // Both hand nodes are needed: with only one present neither target is set, though the rig
        // is still built and weighted.
        if (left is not null && right is not null) _rig.SetHandIKTarget(left, right);
        _rig.SetActorPose(_vehicle.SceneObject.GetComponentInChildren<VehicleActorPose>(true));
        // Built after the hand targets and actor pose are handed over, and weighted last, so the
        // rig does not pull towards targets it has not been given.
        _rig.RigBuild();
        _rig.SetAllWeight(1f);
    }

    public void SetLobbyDriver()
    {
        if (_animator is null) return;
        // Stops the per-frame writes until SetVehicleDriver clears the flag again. With both ride
        // bools false, neither the car nor the bike pose is selected.
        _isLobby = true;
        SetBool(AnimatorBoolParameter.IsBike, false);
        SetBool(AnimatorBoolParameter.IsCar, false);
        _rig?.SetAllWeightImmediately(0f);
    }

    public void SetDriftState(DriftKeyState state)
    {
        if (_animator is null) return;
        // NONE only resets DriftType; firing the trigger for it would start a drift pose as the
        // drift ends.
        if (state != DriftKeyState.NONE) SetTrigger(AnimatorTriggerParameter.DriftTrigger);
        SetInt(AnimatorIntParameter.DriftType, (int)state);
    }

    public void ItemOnHand(bool hasItem) => SetBool(AnimatorBoolParameter.HasItem, hasItem);

    public void SetEnable(bool enable)
    {
        if (_animator is not null) _animator.Enabled = enable;
    }

    /// <summary>
    /// Dropped when Initialize found no animator, since there is then no event component to hold
    /// it.
    /// </summary>
    public void SetCallback(AnimatorEvent.EventType eventType, Action callback) => _event?.SetCallback(eventType, callback);

    public void StopAnimation()
    {
    }

    // ---- parameter writes ----

    public void SetTrigger(AnimatorTriggerParameter p) => _animator?.SetTrigger(ToParameterHash(p));

    public void SetBool(AnimatorBoolParameter p, bool value) => _animator?.SetBool(ToParameterHash(p), value);

    public void SetInt(AnimatorIntParameter p, int value) => _animator?.SetInteger(ToParameterHash(p), value);

    public void SetFloat(AnimatorFloatParameter p, float value) => _animator?.SetFloat(ToParameterHash(p), value);

    /// <summary>Writes a parameter given by name, looked up as a trigger, bool, int and float in that order; false when unknown.</summary>
    public bool SetParameter(string name, float value)
    {
        // Enum.TryParse also accepts digits, so the range check is what refuses "99" as well as
        // None and MAX. A trigger fires whatever the value is, even 0.
        if (Enum.TryParse<AnimatorTriggerParameter>(name, out var t) && t is > 0 and < AnimatorTriggerParameter.MAX) { SetTrigger(t); return true; }
        if (Enum.TryParse<AnimatorBoolParameter>(name, out var b) && b is > 0 and < AnimatorBoolParameter.MAX) { SetBool(b, value != 0f); return true; }
        // The cast cuts the fraction: 2.9 is written as 2.
        if (Enum.TryParse<AnimatorIntParameter>(name, out var i) && i is > 0 and < AnimatorIntParameter.MAX) { SetInt(i, (int)value); return true; }
        return false;
    }

    // ---- per frame ----

    public override void OnFrame()
    {
        // The existence check covers a vehicle destroyed while this component still holds a
        // reference to it.
        if (_animator is null || _isLobby || !_isInitRig || _vehicle is null || !EngineObject.Exists(_vehicle)) return;
        var input = _vehicle.Driving.InputState;
        // Each direction is its own bit, so holding both keys sets both bools.
        SetBool(AnimatorBoolParameter.D_Left, (input & InputType.Left) != 0);
        SetBool(AnimatorBoolParameter.D_Right, (input & InputType.Right) != 0);
        SetBool(AnimatorBoolParameter.IsSpinVehicle, _actorAction is not null && _actorAction.HasActionStates
            && _actorAction.IsActionState(ActorUser.ActionState.SpinVehicle));
        UpdateFlyOn();
    }

    private void UpdateFlyOn()
    {
        var vehicle = _vehicle!;
        if (!vehicle.GetActorState(ActorState.FLY_ON))
        {
            _isFlyOn = false;
        }
        else if (!_isFlyOn)
        {
            var from = vehicle.transform is null ? vehicle.Transform.Position : vehicle.transform.position;
            // Casts straight down in world space, whatever the vehicle's tilt. With road 3 m
            // below, the pose waits and the cast repeats next frame; at 6 m nothing is hit and the
            // flight begins.
            if (!MultiRaycaster.Raycast(from, -Vector3.UnitY, FlyOnCheckDistance, Var.LAYER_MASK_ROAD))
            {
                _isFlyOn = true;
                FlightCount++;
                // Drawn once per flight and written before FlyOn turns true below, so the pose
                // number is in place and does not change in mid-air.
                SetInt(AnimatorIntParameter.JumpAnimNo, RandomEx.Range(0, 2));
            }
        }
        SetBool(AnimatorBoolParameter.FlyOn, _isFlyOn);
    }
}
