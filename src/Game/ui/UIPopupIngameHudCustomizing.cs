using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using AppPreset = Game.App.GameOptionController;

namespace Game.UI;

/// <summary>
/// The in-race HUD layout editor: a full-screen popup around a display-only copy of the race HUD in which the
/// player edits one preset slot: picks the race mode (item or speed) and the built-in control pad, selects a movable
/// element by touching it, drags it or nudges it with the four arrow buttons, sizes and fades it with two sliders,
/// resets to the built-in layout and saves. Saving writes the preset store at once; nothing else is stored.
/// </summary>
/// <remarks>
/// Per showing: <see cref="Show"/> builds the first HUD, switches rebuild it and <see cref="Hide"/> destroys every
/// control pad it created. The built-in layouts captured per pad type live as long as the popup object. The asset
/// (see <see cref="UIHudCustomizingTemplates"/>) sets every configured part. Main thread only; the per-frame step
/// allocates nothing.
/// </remarks>
public sealed partial class UIPopupIngameHudCustomizing : UIPopupBase
{
    public const string MESSAGE_ASK_RESET_LAYOUT = "Customizing_Popup_Ask_Reset_Layout";
    public const string MESSAGE_ASK_SAVE_EDIT_LAYOUT_AND_LEAVE = "Customizing_Popup_Ask_Save_EditLayout_And_Leave";
    public const string MESSAGE_SAVE_LAYOUT_DONE = "Customizing_Popup_Save_Layout_Done";
    public const string MESSAGE_RESET_LAYOUT_DONE = "Customizing_Popup_Reset_Layout_Done";
    public const string DROPDOWN_ITEM_TEXT_MODE_ITEM = "Customizing_ModeType_Item";
    public const string DROPDOWN_ITEM_TEXT_MODE_SPEED = "Customizing_ModeType_Speed";
    public const string DROPDOWN_ITEM_TEXT_CONTROLLER_01 = "Customizing_ControlType_A";
    public const string DROPDOWN_ITEM_TEXT_CONTROLLER_02 = "Customizing_ControlType_B";
    public const string DROPDOWN_ITEM_TEXT_CONTROLLER_03 = "Customizing_ControlType_C";

    /// <summary>The smallest element scale; the size slider's 0..1 spans this to <see cref="MinScale"/> + <see cref="ScaleSpan"/>.</summary>
    public const float MinScale = 0.5f, ScaleSpan = 1.5f;

    /// <summary>The built-in control pads A, B and C.</summary>
    public const int PadCount = 3;

    private enum MoveDirection { None, Up, Down, Left, Right }

    private readonly List<HudCustomizingComponent> _elements = [];
    private readonly Dictionary<int, HUDRaceController> _pads = [];
    private readonly Dictionary<int, AppPreset.HUDCustomizingDataSet> _builtIn = [];
    private readonly HashSet<HudCustomizingComponent> _subscribed = [];
    private readonly List<Component> _scratch = [];
    private readonly Action<HudCustomizingComponent> _onSelected;
    private HudCustomizingComponent? _selected;
    private Action? _closeCallback;
    private MoveDirection _held;
    private bool _sideShown;
    private AnimationClip? _appearClip;
    private AnimationClip? _disappearClip;

    public UIPopupIngameHudCustomizing() => _onSelected = OnSelectedHUD;

    /// <summary>True while the layout on screen differs from what was last saved or reset (shared with the HUD elements' drags).</summary>
    public static bool HasEditLayout { get => HudLayoutEditor.HasEditLayout; set => HudLayoutEditor.HasEditLayout = value; }

    // ---- configured parts (the popup's asset) -------------------------------------------------------------------

    public RectTransform? HudArea { get; set; }

    public HUDRace? HudCopy { get; set; }

    /// <summary>Where control pads not in use wait (outside the HUD copy).</summary>
    public Transform? ParkingRoot { get; set; }

    public HudCustomizingBorder SelectBorder { get; } = new();

    public HudCustomizingBorder DeselectBorder { get; } = new();

    public RectTransform? SidePanel { get; set; }

    public ClipAnimation? SidePanelAnimation { get; set; }

    public Button? SidePanelButton { get; set; }

    public Button? ExitButton { get; set; }

    public Button? ResetButton { get; set; }

    public Button? SaveButton { get; set; }

    public UIHoldButton? MoveUpButton { get; set; }

    public UIHoldButton? MoveDownButton { get; set; }

    public UIHoldButton? MoveLeftButton { get; set; }

    public UIHoldButton? MoveRightButton { get; set; }

    public Slider? SizeSlider { get; set; }

    public Slider? OpacitySlider { get; set; }

    public CustomDropdown? ModeDropdown { get; set; }

    public CustomDropdown? ControllerDropdown { get; set; }

    // ---- runtime state ------------------------------------------------------------------------------------------

    public int PresetNo { get; private set; }

    public int ControllerType { get; private set; }

    public RaceType ModeType { get; private set; } = RaceType.Item;

    public HudCustomizingComponent? Selected => _selected;

    /// <summary>The movable elements of the HUD copy as last built.</summary>
    public IReadOnlyList<HudCustomizingComponent> Elements => _elements;

    public bool IsSidePanelShown => _sideShown;

    /// <summary>The control pads made during this showing, by pad type.</summary>
    public IReadOnlyDictionary<int, HUDRaceController> CreatedPads => _pads;

    /// <summary>The built-in layout captured for a pad type the first time it was built.</summary>
    public bool TryGetBuiltInLayout(int controllerType, out AppPreset.HUDCustomizingDataSet? set) => _builtIn.TryGetValue(controllerType, out set);

    public override void OnCreate()
    {
        base.OnCreate();
        _builtIn.Clear();
        ExitButton?.OnClick.AddListener(OnClickExit);
        ResetButton?.OnClick.AddListener(OnClickReset);
        SaveButton?.OnClick.AddListener(OnClickSaveButton);
        SizeSlider?.OnValueChanged.AddListener(OnChangeScale);
        OpacitySlider?.OnValueChanged.AddListener(OnChangeOpacity);
        if (MoveUpButton is not null) MoveUpButton.OnHold = OnClickMoveUp;
        if (MoveDownButton is not null) MoveDownButton.OnHold = OnClickMoveDown;
        if (MoveLeftButton is not null) MoveLeftButton.OnHold = OnClickMoveLeft;
        if (MoveRightButton is not null) MoveRightButton.OnHold = OnClickMoveRight;
        Game.Core.OrvanUtility.TryGetAnimClips(SidePanelAnimation, ref _appearClip, ref _disappearClip);
        SidePanelButton?.OnClick.AddListener(() => AppearController(!_sideShown));
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        _selected = null;
        PresetNo = 0;
        _closeCallback = null;
        ControllerType = 0;
        ModeType = RaceType.Item;
        if (ParamAs<UIPopupIngameHudCustomizingParam>(parameter) is { } param)
        {
            PresetNo = param.PressetNo;
            _closeCallback = param.CloseCallback;
        }
        HasEditLayout = false;
        _held = MoveDirection.None;
        _pads.Clear();
        MakeDisplayOnly();
        HudCopy?.SetActiveReverse(false);

        var presets = AppPreset.HudCustomizingValues;
        presets.TryGetValue(PresetNo, RaceType.Item, out var itemSet);
        if (itemSet is not null) ControllerType = PadOf(itemSet);
        BuildHud(itemSet, RaceType.Item, ControllerType);

        if (SidePanel is not null) SidePanel.AnchoredPosition = Vector2.Zero;
        _sideShown = true;
        ModeDropdown?.Initialize(Captions(OnChangeModeType, 0, DROPDOWN_ITEM_TEXT_MODE_ITEM, DROPDOWN_ITEM_TEXT_MODE_SPEED));
        ControllerDropdown?.Initialize(Captions(OnChangeControllerType, ControllerType,
            DROPDOWN_ITEM_TEXT_CONTROLLER_01, DROPDOWN_ITEM_TEXT_CONTROLLER_02, DROPDOWN_ITEM_TEXT_CONTROLLER_03));
        SelectBorder.Hide();
        DeselectBorder.Hide();
    }

    /// <summary>The pad a stored layout names; one that is not a built-in pad (a damaged store) is logged and pad 0 is used.</summary>
    private static int PadOf(AppPreset.HUDCustomizingDataSet set)
    {
        if ((uint)set.ContorllerType < PadCount) return set.ContorllerType;
        Log.Warning($"[HudLayout] A stored layout names the control pad {set.ContorllerType}, which does not exist; pad 0 is shown.");
        return 0;
    }

    private static CustomDropdown.CustomDropDownParam Captions(Action<int> action, int initial, params string[] keys)
    {
        var list = new List<string>(keys.Length);
        foreach (var key in keys) list.Add(Localization.Text(key));
        return new CustomDropdown.CustomDropDownParam { ItemCaptionList = list, OnClickAction = action, InitialIndex = initial };
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        ResetCustomizingData(false);
        foreach (var pad in _pads.Values)
            if (EngineObject.Exists(pad)) Destroy(pad.SceneObject);
        _pads.Clear();
        if (HudCopy is not null) HudCopy.ControlPad = null;
        _elements.Clear();
        _subscribed.Clear();
        _selected = null;
        _held = MoveDirection.None;
        var callback = _closeCallback;
        _closeCallback = null;
        callback?.Invoke();
    }

    public override void OnFrame()
    {
        float now = Time.RealtimeSinceStartup;
        SelectBorder.Update(now);
        DeselectBorder.Update(now);
        if (_selected is null || !EngineObject.Exists(_selected)) return;
        if (_held != MoveDirection.None)
        {
            _selected.Root.AnchoredPosition += _held switch
            {
                MoveDirection.Up => new Vector2(0f, 1f),
                MoveDirection.Down => new Vector2(0f, -1f),
                MoveDirection.Left => new Vector2(-1f, 0f),
                _ => new Vector2(1f, 0f),
            };
        }
    }

    /// <summary>The frame follows the selection every frame, once the element's place for the frame is known (nudged, dragged or laid out).</summary>
    public override void OnLateFrame()
    {
        if (_selected is null || !EngineObject.Exists(_selected)) return;
        _selected.Root.EnsureLaidOut();
        SelectBorder.MoveTo(_selected.Root.Transform.Position);
    }
}
