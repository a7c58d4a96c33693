using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// A race user's driver: the race's action states, boosts, items, gimmicks and HUD messages tell it which driver state
/// to show with a small payload; each state's executor judges the call on its own (no priority) and passes it to the
/// driver's animator (<see cref="DriverAnimatorCtrl"/>). Created once by the race user; no per-frame work of its own.
/// Main thread.
/// </summary>
public sealed class DriverController
{
    public enum DriverState
    {
        Stop = 0,
        Ready = 1,
        Race = 2,
        Boost = 3,
        Landing = 4,
        Jump = 5,
        Collision = 6,
        AccessEnemy = 7,
        Reset = 8,
        Explosion = 9,
        GimmickTrigger = 10,
        OneShotAnimation = 11,
        GoalIn = 12,
        UseItem = 13,
        TrackItem = 14,
        End = 15,
    }

    private readonly ActorUser _user;
    private readonly DriverAnimatorCtrl _driverAnimCtrl;
    private readonly DriverModel _driverModel;
    private readonly DriverSoundData? _driverSounds;
    private readonly BaseExecutor[] _executors;
    private BaseExecutor? _curExecutor;
    private readonly RecentList<DriverState> _played = new(PlayedHistoryLength);
    private readonly Dictionary<int, Action> _animationCallbacks = [];

    public DriverController(ActorUser user)
    {
        _user = user;
        _driverAnimCtrl = user.SceneObject.AddComponent<DriverAnimatorCtrl>();
        _driverAnimCtrl.Initialize(user);
        _driverAnimCtrl.SetVehicleDriver();
        _driverModel = new DriverModel();
        _driverModel.Initialize(user, user.DriverRoot);
        _driverSounds = user.DriverRoot?.SceneObject.GetComponentInChildren<DriverSoundData>(true);
        _driverSounds?.Initialize(user);
        _executors = new BaseExecutor[(int)DriverState.End];
        for (int i = 0; i < _executors.Length; i++) _executors[i] = new BaseExecutor(this, (DriverState)i);
        // The item poses' argument boxes, made with the race rather than at the first hit.
        ActionArgs.Prepare<TrackItemAnimationType>();
        ActionArgs.Prepare<Game.Protocol.Enums.TrackItemType>();
        ActionArgs.Prepare<DirectionType>();
        ActionArgs.Prepare<AxisType>();
    }

    public ActorUser User => _user;

    public DriverAnimatorCtrl AnimatorController => _driverAnimCtrl;

    public DriverModel DriverModel => _driverModel;

    /// <summary>The figure's voice set, or none.</summary>
    public DriverSoundData? DriverSounds => _driverSounds;

    /// <summary>Plays the driver's voice of that type when the figure has a voice set; nothing otherwise.</summary>
    public void PlaySound(DriverSoundData.SoundType soundType) => _driverSounds?.PlaySound(soundType);

    /// <summary>The same model (the name the actors use).</summary>
    public DriverModel driverModel => _driverModel;

    /// <summary>The state of the executor that ran last; null before the first accepted call.</summary>
    public DriverState? CurrentState => _curExecutor?.State;

    /// <summary>How many of the latest accepted states <see cref="Played"/> keeps.</summary>
    public const int PlayedHistoryLength = 32;

    /// <summary>The latest accepted states, oldest first (the race state is asked for many times a lap).</summary>
    public IReadOnlyList<DriverState> Played => _played;

    public bool HasItemOnHand { get; private set; }

    /// <summary>Runs the state's executor when its enter condition holds; otherwise nothing.</summary>
    public void Execute(DriverState state, params object[] args)
    {
        if ((uint)state >= (uint)_executors.Length) return;
        var executor = _executors[(int)state];
        if (!executor.IsEnterCondition()) return;
        _curExecutor = executor;
        _played.Add(state);
        executor.Execute(args ?? []);
    }

    /// <summary>
    /// A state with one value argument, in an argument array and box reused across changes (the executors read their
    /// arguments while they run and keep none).
    /// </summary>
    public void Execute<T>(DriverState state, T value)
        where T : struct
    {
        var args = ActionArgs.Rent(value);
        try { Execute(state, args); }
        finally { ActionArgs.Return(args); }
    }

    /// <summary>A state with two value arguments, reused as the one-argument form's.</summary>
    public void Execute<T1, T2>(DriverState state, T1 first, T2 second)
        where T1 : struct
        where T2 : struct
    {
        var args = ActionArgs.Rent(first, second);
        try { Execute(state, args); }
        finally { ActionArgs.Return(args); }
    }

    public void ExecuteRaceState() => Execute(DriverState.Race);

    public bool IsActiveState(DriverState state) => _curExecutor is not null && _curExecutor.State == state;

    public void SetAnimationCallback(int eventType, Action action)
    {
        _animationCallbacks[eventType] = action;
        _driverAnimCtrl.SetCallback((AnimatorEvent.EventType)eventType, action);
    }

    public void SetAnimationEventCallback(AnimatorEvent.EventType eventType, Action action) => SetAnimationCallback((int)eventType, action);

    public bool HasAnimationCallback(int eventType) => _animationCallbacks.ContainsKey(eventType);

    public void ItemOnHand(bool on) => SetInventoryItem(on);

    public void SetInventoryItem(bool hasItem)
    {
        HasItemOnHand = hasItem;
        _driverAnimCtrl.ItemOnHand(hasItem);
    }

    public void SetEnableAnim(bool enable) => _driverAnimCtrl.SetEnable(enable);

    public void SetVisibleModel(bool visible) => _driverModel.SetVisibleModel(visible);

    public void SetActiveUpsideDown(bool on) => _driverModel.SetActiveUpsideDown(on);

    /// <summary>
    /// One state's executor. Enter conditions: a boost is refused while the racer is frozen; every other state is
    /// always accepted. Explosion hides the figure; stop and one-shot calls show nothing; the rest go to the animator.
    /// </summary>
    private sealed class BaseExecutor(DriverController parent, DriverState state)
    {
        public DriverState State { get; } = state;

        public bool IsEnterCondition() => State != DriverState.Boost || !parent._user.GetActorState(ActorState.FREEZING);

        public void Execute(object[] payload)
        {
            switch (State)
            {
                case DriverState.Stop:
                case DriverState.OneShotAnimation:
                    return;
                case DriverState.Explosion:
                    parent._driverModel.SetVisibleModel(false);
                    return;
                default:
                    parent._driverAnimCtrl.SetAnimationType(State, payload);
                    return;
            }
        }
    }
}
