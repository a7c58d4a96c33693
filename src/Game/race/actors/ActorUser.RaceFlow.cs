/*
 * Takes a racer through the phases of a race by switching its state flags, driver animation and
 * effects together. Ready holds the vehicle on the grid, and Start releases it through
 * ActionStartState, at once or when a pooled wait sees the start-boost grade. Goal and Retire
 * share FinishCommon, which hands the car to auto driving, and Ending then takes away steering,
 * throttle and input. Recovery rebuilds the driving flags directly, without going through the
 * start again. The pending wait lives in two fields of the racer, which OnDestroyed must clear.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;
using static Game.Race.Presentation.VehicleFXController;

namespace Game.Race.Actors;

// The race-flow action states: the grid, the start, the goal or retirement, the end of the race and the return
// to driving after a battle snapshot.
public abstract partial class ActorUser
{
    /// <summary>
    /// The StartBoostType value that means no grade has arrived yet. It differs from 0, which is a
    /// known grade that ends the wait but gives no boost.
    /// </summary>
    private const byte GradeOpen = 255;

    private UntilEvent? _startWait;
    /// <summary>
    /// Kept beside the event because stopping the event and dropping the racer reference are
    /// separate steps, and OnDestroyed needs both.
    /// </summary>
    private StartWait? _startWaitFor;

    /// <summary>The start action waits for the start-boost grade.</summary>
    public bool IsStartPending => _startWait?.IsActive == true;

    /// <summary>
    /// The wait of one start: the racer it releases, let go once it ran or the racer is gone, so that the pooled wait
    /// event keeps no racer of a race that is over.
    /// </summary>
    private sealed class StartWait(ActorUser user)
    {
        private ActorUser? _user = user;

        /// <summary>
        /// False once the racer has been let go, so a released wait can never satisfy its
        /// condition.
        /// </summary>
        public bool IsGraded() => _user is { } u && u.Driving.StartBoostType != GradeOpen;

        public void Run()
        {
            // The reference is cleared before the start runs, so a second call finds null and does
            // nothing.
            var u = _user;
            _user = null;
            u?.ActionStartState();
        }

        public void Release() => _user = null;
    }

    /// <summary>A racer taken out of the race no longer waits for its start.</summary>
    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _startWait?.Stop();
        _startWaitFor?.Release();
        _startWait = null;
        _startWaitFor = null;
    }

    /// <summary>
    /// Turns the grid flags into driving flags; it undoes what ReadyState.Enter set, so a flag
    /// added there usually needs its counterpart here. Reached directly from StartState or later
    /// through StartWait.Run, by which time the racer may be gone, hence the existence check.
    /// </summary>
    private void ActionStartState()
    {
        if (!EngineObject.Exists(this)) return;
        // Only the local player's auto driving follows the assistance option: 1 turns it on, any
        // other value turns it off.
        if (IsMe) SetActorState(ActorState.AUTO_HANDLE_ON, GameOptionController.GetIntValue(GameOptionController.OptionType.DrivingAssistance) == 1, 0);
        SetActorState(ActorState.READY_ON, false, 0);
        SetActorState(ActorState.INPUT_ON, true, 0);
        SetActorState(ActorState.THROTTLE_ON, true, 0);
        SetActorState(ActorState.GROUND_HIT_ON, true, 0);
        SetActorState(ActorState.STEER_ON, true, 0);
        SetActorStateOff(ActorState.KINEMATIC_ON);
        SetActorStateOff(ActorState.FLY_ON);
        SetActorStateOff(ActorState.DRIFT_LOCK);
        DriverController.Execute(DriverController.DriverState.Race);
        FxController.ShowEffect(FXType.Driving);
        FxController.ShowEffect(FXType.Muzzle);
        FxController.RemoveEffect(FXType.Ready);
        EnterActionState(ActionState.WheelDust);
        byte grade = Driving.StartBoostType;
        // The check for GradeOpen matters on the direct path from StartState, which does not wait
        // for a grade. For example, grade 2 starts the boost with 2, while 0 and 255 release the
        // vehicle without one.
        if (RaceStorage.IsRacing && grade != 0 && grade != GradeOpen) BoostSystem.Start(BoostType.START_BOOST, (int)grade);
        SetDisableCollision(ActorConstants.GetFloat(ConstantType.VehicleCollisionDelayStart));
        if (!GameManager.isServerConnected || TutorialManager.IsTutorialActive) NitroItem.StartOfflineNitroGauge();
    }

    /// <summary>
    /// Shared entry of Goal and Retire. Flight and Invincibility are ended before the finish flags
    /// are set, and the player's held input is dropped before auto driving takes over. Steering and
    /// input stay on so that the car can still be driven; the throttle is left alone here and is
    /// turned off when either state exits.
    /// </summary>
    private void FinishCommon()
    {
        ExitActionState(ActionState.Flight);
        ExitActionState(ActionState.Invincibility);
        SetActorState(ActorState.FINISH, true, 0);
        Driving.SetDriftCancelation();
        Driving.SetInputState(InputType.None);
        ItemEffectSystem.ClearFinished();
        SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        SetActorState(ActorState.STEER_ON, true, 0);
        SetActorState(ActorState.INPUT_ON, true, 0);
    }

    /// <summary>
    /// Puts the racer back on the grid: old tracking, sync and driving data are cleared first, then
    /// the vehicle is held kinematic with input, throttle and steering off. Entering again straight
    /// from Ready is refused. The callback comes last, so its listeners see the finished setup.
    /// </summary>
    public class ReadyState(ActorUser user) : OneShotState(user)
    {
        public override bool IsEnterCondition(ActionState prevState) => prevState != ActionState.Ready;

        public override void Enter(object[] objects)
        {
            var u = _user;
            u.SceneObject.SetActive(true);
            u.TrackData?.Clear();
            u.SyncController.Clear();
            u.Driving.Reset(u.Stat);
            OffAll(ActorState.FLY_ON);
            On(ActorState.KINEMATIC_ON);
            On(ActorState.READY_ON);
            Off(ActorState.INPUT_ON);
            Off(ActorState.THROTTLE_ON);
            Off(ActorState.GROUND_HIT_ON);
            Off(ActorState.STEER_ON);
            Off(ActorState.SLOW_ON);
            u.ExitActionState(ActionState.WheelDust);
            u.DriverController.Execute(DriverController.DriverState.Stop);
            u.DriverController.Execute(DriverController.DriverState.Ready);
            u.FxController.ShowEffect(FXType.Muzzle);
            u.FxController.ShowEffect(FXType.Ready);
            u.FxController.RemoveEffect(FXType.Driving);
            u.TransformContainer.RemoveFX(TransformContainer.PositionType.DRIVER_HEAD);
            u.TransformContainer.RemoveFX(TransformContainer.PositionType.VEHICLE_PIVOT);
            u.ReadyStateCallback?.Invoke();
        }
    }

    public class StartButtonState(ActorUser user) : OneShotState(user)
    {
        public override void Enter(object[] objects) => _user.FxController.ShowEffect(FXType.StartButton);
    }

    /// <summary>Releases the vehicle at the race start in the first frame in which the start-boost grade is known.</summary>
    public class StartState(ActorUser user) : OneShotState(user)
    {
        public override void Enter(object[] objects)
        {
            var u = _user;
            // Test races and the tutorial start do not wait for a grade, so the vehicle is
            // released within this call and no wait is stored.
            if (RaceStorage.TestInfo.IsTest || TutorialManager.IsRunningStart)
            {
                u.ActionStartState();
                return;
            }

            // The grade comes from the start count (this client's racers) or a car-start message (the others); the
            // action waits for it however long that takes.
            var wait = u._startWaitFor = new StartWait(u);
            u._startWait = UntilEventManager.Instance?.AddUntilEvent(wait.IsGraded, wait.Run);
        }
    }

    public class RaceState(ActorUser user) : OneShotState(user)
    {
        public override void Enter(object[] objects) => _user.DriverController?.Execute(DriverController.DriverState.Race);
    }

    /// <summary>The last lap is done: the computer driver takes the car over the line.</summary>
    public class GoalState(ActorUser user) : BaseActorState(user)
    {
        /// <summary>
        /// Makes the stop in Exit run once per entry: Enter resets it, and further exits leave the
        /// throttle and collision alone.
        /// </summary>
        private bool _isStop;

        /// <summary>
        /// FINISH is set by FinishCommon, so a racer that has already reached the goal or retired
        /// does not meet this condition.
        /// </summary>
        public override bool IsEnterCondition(ActionState prevState) => !Has(ActorState.FINISH);

        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            var u = _user;
            u.FinishCommon();
            // Only the local player's goal moves the race on, and only from START; a rival's goal
            // leaves the race state alone. The change is not awaited, so the notification and
            // nitro clearing below do not depend on its completion.
            if (RaceManager.CurrentState == RaceManager.RaceState.START && u.IsMe)
                RaceManager.SetRaceState(RaceManager.RaceState.GOAL_IN).Forget();
            _isStop = false;
            VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, u);
            u.NitroItem.Clear(true);
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            if (_isStop) return;
            _isStop = true;
            _user.SetDisableCollision(0f);
            Off(ActorState.THROTTLE_ON);
        }
    }

    /// <summary>The race finished before this racer did.</summary>
    public class RetireState(ActorUser user) : BaseActorState(user)
    {
        /// <summary>
        /// Ends like a goal but sends no GOAL notification and does not change the race state. The
        /// driving effect goes at once, although the throttle stays as it was until Exit.
        /// </summary>
        public override void Enter(object[] objects)
        {
            base.Enter(objects);
            _user.FinishCommon();
            _user.FxController.RemoveEffect(FXType.Driving);
            _user.NitroItem.Clear(true);
        }

        public override void Exit(object[] objects)
        {
            base.Exit(objects);
            _user.SetDisableCollision(0f);
            Off(ActorState.THROTTLE_ON);
        }
    }

    /// <summary>The race is over: everything stops.</summary>
    public class EndingState(ActorUser user) : OneShotState(user)
    {
        public override void Enter(object[] objects)
        {
            var u = _user;
            // Flight goes before the flags and input are cleared, because its exit gives the body
            // a new velocity along the road.
            if (u.IsActionState(ActionState.Invincibility)) u.ExitActionState(ActionState.Invincibility);
            if (u.IsActionState(ActionState.Flight)) u.ExitActionState(ActionState.Flight);
            SetIfDiffers(ActorState.STEER_ON, false);
            SetIfDiffers(ActorState.FINISH, true);
            SetIfDiffers(ActorState.THROTTLE_ON, false);
            SetIfDiffers(ActorState.ASSISTANT_ON, false);
            SetIfDiffers(ActorState.AUTO_HANDLE_ON, false);
            OffAll(ActorState.INPUT_ON);
            u.Driving.SetDriftCancelation();
            u.Driving.SetInputState(InputType.None);
            u.DriverController.Execute(DriverController.DriverState.Reset);
            u.FxController.RemoveEffect(FXType.Driving);
            u.ItemEffectSystem.ClearFinished();
        }

        /// <summary>
        /// Writes channel 0 only when the flag's current state is not the wanted one. After a goal
        /// FINISH is already on and is left untouched; a racer still driving gets it here. Turning
        /// a flag off this way does not release a hold on another channel.
        /// </summary>
        private void SetIfDiffers(ActorState state, bool on)
        {
            if (Has(state) != on) _user.SetActorState(state, on, 0);
        }
    }

    /// <summary>Back to driving after a battle snapshot; only while the race is in game.</summary>
    public class RecoveryState(ActorUser user) : OneShotState(user)
    {
        public override void Enter(object[] objects)
        {
            // Outside the game phase nothing is touched, so a late snapshot cannot give control
            // back to a racer.
            if (!RaceManager.IsIngame) return;
            var u = _user;
            Off(ActorState.READY_ON);
            On(ActorState.INPUT_ON);
            On(ActorState.THROTTLE_ON);
            On(ActorState.GROUND_HIT_ON);
            On(ActorState.STEER_ON);
            // These flags can be held by causes other than the grid, such as a flight or a push,
            // so clearing a single channel could leave the vehicle stuck or sliding.
            OffAll(ActorState.KINEMATIC_ON);
            OffAll(ActorState.FREEZING);
            OffAll(ActorState.FRICTIONLESS_ON);
            OffAll(ActorState.FLY_ON);
            OffAll(ActorState.DRIFT_LOCK);
            OffAll(ActorState.MOVE_LOCK);
            // Has no effect on a racer that is not flying. For one that is, Flight's exit also
            // unhooks its physics step, which would otherwise keep overwriting the position.
            u.ExitActionState(ActionState.Flight);
            u.DriverController.Execute(DriverController.DriverState.Race);
            u.FxController.ShowEffect(FXType.Driving);
            u.FxController.ShowEffect(FXType.Muzzle);
            u.EnterActionState(ActionState.WheelDust);
        }
    }
}
