using Engine;
using Game.App;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The root of the in-race HUD: one object per race scene with the UI canvas, every HUD group in its hierarchy, the
/// control pad's root and the control-pad templates. <see cref="Initialize"/> (once per race, by the scene) builds the
/// control pad, registers the active groups and starts listening to the race, vehicle and spectator buses; each event
/// reaches the groups in registration order before the root's own UI state changes. The HUD is transparent until
/// PREVIEW. Main thread only.
/// </summary>
public sealed partial class HUDRace : HUDBase, Track.IRaceHud
{
    public enum UIState
    {
        Loading = 0,
        Preview = 1,
        Countdown = 2,
        Ingame = 3,
        Max = 4,
    }

    private readonly BaseState?[] _stateArr = new BaseState?[(int)UIState.Max];
    private readonly List<HudGroupBase> _hudActivateList = [];
    private readonly List<Func<Transform, SceneObject?>?> _controllers = [];
    private BaseState? _curState;
    private HUDRaceController? _controlPad;
    private CanvasGroup? _canvasGroup;
    private Canvas? _canvas;

    public HUDRaceCountDown? CountdownUI { get; set; }
    public HUDRaceInGame? InGameUI { get; set; }
    public HUDRaceRemainCountdown? RemainUI { get; set; }
    public Minimap? MinimapUI { get; set; }
    public HUDRaceUserHP? UserHPUI { get; set; }
    public HudUserTopUI? UserTopUI { get; set; }
    public HudRearIndicator? RearIndicatorUI { get; set; }
    public HudGroupBase? RankController { get; set; }

    /// <summary>The latency and battery widget.</summary>
    public DeviceStateInfo? DeviceStateUI { get; set; }

    /// <summary>The chat area (not used by the root itself).</summary>
    public Transform? ChatRoot { get; set; }

    /// <summary>The wrong-way panel.</summary>
    public SceneObject? ReversePanel { get; set; }

    /// <summary>The transform under which the control pad in use is placed (inside the HUD hierarchy).</summary>
    public Transform? ControllerRoot { get; set; }

    /// <summary>
    /// The control-pad templates, indexed by controller type: each builds a pad's object under the given parent.
    /// </summary>
    public List<Func<Transform, SceneObject?>?> Controllers => _controllers;

    public Camera? HUDCam => _canvas?.WorldCamera;

    public IReadOnlyList<HudGroupBase> HudActivateList => _hudActivateList;

    public UIState? CurrentUIState => _curState?.UIState;

    /// <summary>The control pad in use; setting it parents the pad under <see cref="ControllerRoot"/>.</summary>
    public HUDRaceController? ControlPad
    {
        get => _controlPad;
        set
        {
            _controlPad = value;
            if (value is not null && ControllerRoot is not null) value.Transform.SetParent(ControllerRoot, false);
        }
    }

    public CanvasGroup RootCanvasGroup => _canvasGroup ??= SceneObject.GetOrAddComponent<CanvasGroup>();

    public override void OnCreate()
    {
        _canvas = GetComponent<Canvas>();
        RootCanvasGroup.Alpha = 0f;
    }

    public override void OnFrame() => _curState?.Update();

    public override void Initialize()
    {
        if (_initialized)
        {
            RunPendingCallback();
            return;
        }

        try
        {
            _initialized = true;
            HudIconAtlases.Prepare();
            Sound.SoundManager.GetInstance?.LoadUISounds();
            HUDRaceItemButton.PrepareShortNames();
            // The vibration hook registers its reset at its first use: now, not at the first full nitro tank.
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(HudVibration).TypeHandle);
            RaceNotify.AddObserver(this, ReceiveRaceEvent);
            VehicleNotify.AddObserver(this, ReceiveVehicleEvent);
            SpectatorNotify.AddObserver(this, ReceiveSpectatorEvent);

            _stateArr[(int)UIState.Loading] = new LoadingState(this);
            _stateArr[(int)UIState.Preview] = new PreviewState(this);
            _stateArr[(int)UIState.Countdown] = new CountdownState(this);
            _stateArr[(int)UIState.Ingame] = new IngameState(this);

            InitializeController();
            _hudActivateList.Clear();
            if (HudActivate.TryGetAllComponentsInTargetObject(SceneObject, out var all))
            {
                foreach (var element in all!)
                {
                    element.Initialize();
                    if (element.IsActive && element is HudGroupBase group) _hudActivateList.Add(group);
                }
            }

            ReversePanel?.SetActive(false);
            RacePopupHooks.Show(RacePopupHooks.BattleResult);
            RacePopupHooks.Show(RacePopupHooks.TrackPreview);
        }
        finally
        {
            RunPendingCallback();
        }
    }

    public override void Close()
    {
        _initialized = false;
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
        SpectatorNotify.RemoveObserver(this);
        CloseAllHud();
        _hudActivateList.Clear();
    }

    /// <summary>Builds the control pad the player's options choose (a preset without data for this race type: layout 0).</summary>
    public void InitializeController()
    {
        int option = GameOptionController.GetIntValue(GameOptionController.OptionType.Controller);
        if (option > 2 && GameOptionController.HudCustomizingValues.TryGetValue(option - 3, RaceStorage.RaceType, out var stored) && stored is not null)
        {
            var set = stored.ToRaceHudSet();
            CreateController(set.ContorllerType);
            ApplyCustomizingSettings(set);
            return;
        }

        CreateController(option is >= 0 and <= 2 ? option : 0);
        ApplyCustomizingSettings(null);
    }

    /// <summary>Builds a control pad from the template of <paramref name="controllerType"/>; false (logged) on failure.</summary>
    public bool CreateController(int controllerType)
    {
        if ((uint)controllerType >= (uint)_controllers.Count || _controllers[controllerType] is not { } template)
        {
            Log.Error($"CreateController() fail... Invaild controllerType [controllerType : {controllerType}]", this);
            return false;
        }

        SceneObject? copy;
        try { copy = template(ControllerRoot ?? Transform); }
        catch (Exception e) { Log.Exception(e, this); copy = null; }
        if (copy is null)
        {
            Log.Error($"CreateController() In Instantiate fail... [controllerType : {controllerType}]", this);
            return false;
        }

        copy.Transform.SetParent(ControllerRoot ?? Transform, false);
        _controlPad = copy.GetComponent<HUDRaceController>();
        if (_controlPad is null)
        {
            Log.Error($"CreateController() In GetComponent<HUDRaceController> fail... [controllerType : {controllerType}]", this);
            return false;
        }

        _controlPad.SetupBase();
        return true;
    }

    /// <summary>Gives every customisable element under the root its entry from the data set, or none.</summary>
    public List<HudCustomizingComponent> ApplyCustomizingSettings(HUDCustomizingDataSet? customizingPresetData)
    {
        var list = SceneObject.GetComponentsInChildren<HudCustomizingComponent>(includeInactive: true);
        foreach (var component in list)
        {
            IHUDCustomizingData? entry = null;
            if (customizingPresetData is not null && customizingPresetData.TryGetValue(component.SerialNo, out var found)) entry = found;
            component.Initialize(entry);
        }

        return list;
    }

    public void HideAllHud()
    {
        foreach (var group in _hudActivateList) group.HideHud();
    }

    public void CloseAllHud()
    {
        for (int i = 0; i < _hudActivateList.Count; i++) _hudActivateList[i].Close();
    }

    public void SetActiveReverse(bool value) => ReversePanel?.SetActive(value);

    public void ReceiveRaceEvent(object? obj)
    {
        if (obj is not RaceNotify notify) return;
        for (int i = 0; i < _hudActivateList.Count; i++)
            if (_hudActivateList[i] is { IsActive: true } g && g is IReceiveRaceEventInHud r) r.ReceiveRaceEvent(notify);
        ApplyRaceEvent(notify);
    }

    public void ReceiveVehicleEvent(object? obj)
    {
        if (obj is not VehicleNotify notify) return;
        for (int i = 0; i < _hudActivateList.Count; i++)
            if (_hudActivateList[i] is { IsActive: true } g && g is IReceiveVehicleEventInHud r) r.ReceiveVehicleEvent(notify);
    }

    public void ReceiveSpectatorEvent(object? obj)
    {
        if (obj is not SpectatorNotify notify) return;
        bool forcing = notify.Event.Type == SpectatorEvent.eType.FORCING_SPECTATOR_MODE;
        for (int i = 0; i < _hudActivateList.Count; i++)
        {
            var group = _hudActivateList[i];
            if (forcing) group.SceneObject.SetActive(group.IsActive);
            if (group.IsActive) group.ReceiveSpectatorEvent(notify);
        }
    }

    private void ApplyRaceEvent(RaceNotify notify)
    {
        switch (notify.Event.Type)
        {
            case RaceEvent.EventType.LOADING: SetState(UIState.Loading); break;
            case RaceEvent.EventType.PREVIEW: SetState(UIState.Preview); break;
            case RaceEvent.EventType.START_COUNT:
                SetState(UIState.Countdown);
                // Every racer's marks are made by now: their parts and the banners shown later get their drawing
                // ready here, so a part's first show mid-race allocates nothing.
                _canvas?.PrepareHidden();
                break;
            case RaceEvent.EventType.START: SetState(UIState.Ingame); break;
            case RaceEvent.EventType.GOAL_IN or RaceEvent.EventType.FINISH or RaceEvent.EventType.ENDING:
                if (!RacePopupHooks.IsOpen(RacePopupHooks.BattleResult)) RacePopupHooks.Show(RacePopupHooks.BattleResult, notify);
                break;
        }
    }

    /// <summary>Leaves the current UI state and enters <paramref name="state"/> (again, when it is current).</summary>
    public void SetState(UIState state)
    {
        if ((uint)state >= (uint)UIState.Max || _stateArr[(int)state] is not { } next) return;
        _curState?.Exit();
        _curState = next;
        next.Enter();
    }
}
