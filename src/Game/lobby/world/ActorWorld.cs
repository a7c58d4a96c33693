using Engine;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Presentation;
using Game.Race.Sound;
using static Game.Race.Actors.ActorUser;

namespace Game.Lobby.World;

/// <summary>
/// The car of the shared lobby world: my own car, driven by the world page's buttons, and the cars of the other
/// members of my channel, moved by the positions they broadcast. It keeps the vehicle of <see cref="ActorVehicle"/>
/// and adds a small state table of its own: the lobby states (<see cref="ExState"/>) and six states borrowed from
/// the race. Several states are active at once; the per-frame work of the active ones runs in
/// <see cref="UpdateAction"/>, in the order they were entered. Built by <c>Factory.CreateWorldUser</c>. Main thread.
/// </summary>
public partial class ActorWorld : ActorVehicle, IActorAction, IActorItemHandProvider
{
    /// <summary>The lobby-only states; keyed in the table after the race's states.</summary>
    public enum ExState
    {
        Loading = 1,
        Normal = 2,
        Hidden = 3,
        MenuPage = 4,
        TriggerBoost = 5,
    }

    /// <summary>The table key of a lobby state: the race states' <c>End</c> plus its value.</summary>
    public static int KeyOf(ExState state) => (int)ActionState.End + (int)state;

    private static readonly object[] NoArgs = [];

    private ActorType _actorType = ActorType.OTHER;
    private ButtonSourcesType _isInputLeft;
    private ButtonSourcesType _isInputRight;
    private bool _isInputDown;
    private DriverModel? _driverModel;
    private bool _actorVisible;
    private EngineSoundController? _engineSound;
    private readonly Dictionary<int, BaseActorState> _states = [];
    private BaseActorState? _curState;

    /// <summary>The loaded vehicle model description.</summary>
    public BattleVehicleInfo? VehicleInfo { get; set; }

    public AbilitySystem AbilitySystem = null!;

    public WorldItemSystem ItemSystem = null!;

    public TrackItemHandController ItemHand = null!;

    /// <summary>Extra acceleration of a running trigger boost on my car, m/s²; 0 otherwise.</summary>
    public float BoostAccel { get; private set; }

    /// <summary>Extra top speed of a running trigger boost on my car: the row's km/h value divided by 3.6; 0 otherwise.</summary>
    public float BoostMaxSpeed { get; private set; }

    /// <summary>Per-frame work of the active states, in the order they were entered.</summary>
    public StateHooks UpdateAction = new();

    public DriverAnimatorCtrl? AnimController;

    public override ActorType Type => _actorType;

    public bool IsInputLeft => _isInputLeft != 0;

    public bool IsInputRight => _isInputRight != 0;

    public bool IsInputDown => _isInputDown;

    public bool IsVisible => _actorVisible;

    public DriverModel? DriverModel => _driverModel;

    /// <summary>The state entered last (none before the first).</summary>
    public BaseActorState? CurrentState => _curState;

    public void SetActorType(ActorType type) => _actorType = type;

    // ---- set-up ----

    /// <summary>Vehicle, driver, abilities, items and the state table; ends in <see cref="ExState.Loading"/>.</summary>
    public override void Initialize(BattleVehicleInfo objectInfo, BattleUserInfo info)
    {
        InitActorVehicle(objectInfo, info);
        VehicleInfo = objectInfo;
        InitAnimationController();
        InitDriver();
        _actorVisible = true;
        AbilitySystem = new AbilitySystem(this);
        Stat.ApplyAbilityStat(AbilitySystem.stat);
        Driving.ApplyVehicleStat(Stat);
        ItemSystem = new WorldItemSystem(this);
        ItemHand = new TrackItemHandController(this);

        _states.Clear();
        _curState = null;
        _states[KeyOf(ExState.Loading)] = new LoadingState(this);
        _states[KeyOf(ExState.Normal)] = new NormalState(this);
        _states[KeyOf(ExState.Hidden)] = new HiddenState(this);
        _states[KeyOf(ExState.MenuPage)] = new MenuPageState(this);
        _states[KeyOf(ExState.TriggerBoost)] = new TriggerBoostState(this);
        _states[(int)ActionState.Jump] = new JumpState(this);
        _states[(int)ActionState.Collision] = new CollisionState(this);
        _states[(int)ActionState.Respawn] = new RespawnState(this);
        _states[(int)ActionState.ImpulseJumping] = new ImpulseJumpingState(this);
        _states[(int)ActionState.ImpulseFall] = new ImpulseFallState(this);
        _states[(int)ActionState.SpinVehicle] = new SpinVehicleState(this);
        EnterActionState(ExState.Loading);
    }

    public void InitAnimationController()
    {
        AnimController = SceneObject.GetComponent<DriverAnimatorCtrl>() ?? SceneObject.AddComponent<DriverAnimatorCtrl>();
        AnimController.Initialize(this);
        AnimController.SetVehicleDriver();
    }

    public void InitDriver()
    {
        if (_driverModel is not null) return;
        _driverModel = new DriverModel();
        _driverModel.Initialize(this, VehicleInfo?.Character?.Transform);
    }

    /// <summary>A new driver model on the seat: it becomes the driver root, and the animation and the driver start anew.</summary>
    public void ReplaceDriver(SceneObject model)
    {
        if (VehicleInfo is { } info) info.Character = model;
        DriverRoot = model.Transform;
        _driverModel = null;
        InitAnimationController();
        InitDriver();
    }

    /// <summary>Starts the engine sound found among the car's children; a car without one stays silent.</summary>
    public void InitEngineSound()
    {
        _engineSound ??= SceneObject.GetComponentInChildren<EngineSoundController>(true);
        if (_engineSound is null) return;
        _engineSound.Init(this, true);
        _engineSound.Play();
    }

    // ---- states ----

    private BaseActorState? Find(int key) => _states.GetValueOrDefault(key);

    public void EnterActionState(ActionState state, params object[]? objects) => Enter(Find((int)state), objects);

    public void EnterActionState(ExState state, params object[]? objects) => Enter(Find(KeyOf(state)), objects);

    public void ExitActionState(ActionState state, params object[]? objects) => Exit(Find((int)state), objects);

    public void ExitActionState(ExState state, params object[]? objects) => Exit(Find(KeyOf(state)), objects);

    public bool IsActionState(ActionState state) => Find((int)state)?.IsActive == true;

    public bool IsActionState(ExState state) => Find(KeyOf(state))?.IsActive == true;

    public BaseActorState? GetActionState(ActionState state) => Find((int)state);

    public BaseActorState? GetActionState(ExState state) => Find(KeyOf(state));

    private void Enter(BaseActorState? state, object[]? objects)
    {
        if (state is null || !state.IsEnterCondition(_curState)) return;
        _curState = state;
        state.Enter(objects ?? NoArgs);
    }

    private void Exit(BaseActorState? state, object[]? objects)
    {
        if (state is null) return;
        state.Exit(objects ?? NoArgs);
        if (ReferenceEquals(_curState, state)) _curState = null;
    }

    // ---- input (my car) ----

    private bool InputAllowed => GetActorState(ActorState.INPUT_ON) && !GetActorState(ActorState.INPUT_LOCK);

    public void OnPressedLeft(bool pressed, ButtonSourcesType sources)
    {
        _isInputLeft = Press(_isInputLeft, pressed, sources);
        ApplyDirections();
    }

    public void OnPressedRight(bool pressed, ButtonSourcesType sources)
    {
        _isInputRight = Press(_isInputRight, pressed, sources);
        ApplyDirections();
    }

    public void OnPressedDown(bool pressed)
    {
        _isInputDown = pressed && InputAllowed;
        Driving.SetInputState(InputType.Down, _isInputDown);
    }

    private ButtonSourcesType Press(ButtonSourcesType mask, bool pressed, ButtonSourcesType sources)
    {
        if (!InputAllowed) return ButtonSourcesType.None;
        return pressed ? mask | sources : mask & ~sources;
    }

    private void ApplyDirections()
    {
        Driving.SetInputState(InputType.Left, IsInputLeft);
        Driving.SetInputState(InputType.Right, IsInputRight);
    }

    // ---- state flags and their body properties ----

    public override void SetActorState(ActorState state, bool isActive, byte chennel)
    {
        if (!WriteChannel(state, isActive, chennel)) return;
        if (GetActorState(state) == isActive) ApplyBodyProperty(state, isActive);
    }

    public override void SetActorStateOff(ActorState state)
    {
        base.SetActorStateOff(state);
        ApplyBodyProperty(state, false);
    }

    // ---- showing ----

    public void SetVisible(bool visible)
    {
        if (_actorVisible == visible) return;
        _actorVisible = visible;
        VehicleController?.SetVisibleModel(visible);
        _driverModel?.SetVisibleModel(visible);
        if (_engineSound is null) return;
        if (visible) _engineSound.Play();
        else _engineSound.Stop();
    }

    // ---- per frame ----

    public override void OnFrame()
    {
        base.OnFrame();
        UpdateAction.Invoke();
        ItemSystem?.Update();
    }

    // ---- item hand ----

    public ActorVehicle GetActorVehicle() => this;

    public void RegistInventoryCallback(Action<int> addCallback, Action updateCallback)
    {
        ItemSystem.AddItemCallback += addCallback;
        ItemSystem.UpdateItemCallback += updateCallback;
    }

    public void SetDriverAnimationEventCallback(int eventType, Action callback) =>
        AnimController?.SetCallback((AnimatorEvent.EventType)eventType, callback);

    public object? GetCurrentTrackItem() => ItemSystem.CurrentItem;

    public void SetItemOnHand(bool hasItem) => AnimController?.ItemOnHand(hasItem);

    /// <summary>Plays a driver animation with its arguments (a figure without an animator ignores it).</summary>
    internal void Animate(DriverController.DriverState state, params object[] payload) => AnimController?.SetAnimationType(state, payload);
}
