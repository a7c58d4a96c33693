/*
 * Runs the garage panel around one value, the page's SelectVehicle. Initialize wires the buttons
 * and caches the clip names and stat ranges that later calls read; Enter then fills the list, stat
 * panel, buttons and red dots. A list click changes the page's vehicle first and calls UpdateView
 * afterwards, so the cells, stats and decoration buttons all read the new serial. The other
 * buttons post a page change or open a popup. Enter also starts the first-visit welcome without
 * waiting for it.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Progression;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>
/// The garage page's panel: every vehicle in a horizontal list (owned first), the stat panel of the vehicle shown
/// (name, class icon, five stat bars, ability slots), the buttons to the decoration pages, the tuning page, the driver
/// page, the vehicle inventory and the stats help, and a one-time welcome on an account's first visit. The 3D vehicle
/// shows through the render texture. Main thread.
/// </summary>
public sealed partial class UIGaragePageView : UIRenderTextureBasePageView, IScrollSelection
{
    public const string FIRST_ENTER_KEY_FORMAT = "{0}_EnterGarage";
    public const string CLASS_ICON_FORMAT = "DN_Icon_Class_{0}";

    private readonly ListPanel _listPanel = new();
    /// <summary>
    /// Shared with ListPanel, which refills this same list in place; the indexes the scroller uses
    /// point into it.
    /// </summary>
    private readonly List<UserData.VehicleData> _vehicleDatas = [];
    /// <summary>
    /// The minimum and maximum of each stat bar by stat type, filled in Initialize; a later row of
    /// the same type replaces an earlier one.
    /// </summary>
    private readonly Dictionary<VehicleStatType, VehicleStatDataTable> _staTables = [];
    /// <summary>
    /// Clip names found in Initialize; while one is null, its animation is simply not played.
    /// </summary>
    private string? _statAppearAnim;
    private string? _statDisappearAnim;

    public Button? BackButton { get; set; }
    public Button? DriverPageButton { get; set; }
    public ClipAnimation? StateInfoRootAnim { get; set; }
    public Label? VehicleNameText { get; set; }
    public Image? VehicleClassIcon { get; set; }
    public Slider? AccelerationSlider { get; set; }
    public Slider? MaxSpeedSlider { get; set; }
    public Slider? HandlingSlider { get; set; }
    public Slider? PowerSlider { get; set; }
    public Slider? HpSlider { get; set; }
    public UIAbilitySlot[] Abilities { get; set; } = [];
    public Button? StatInfoButton { get; set; }
    public RectTransform? GarageButtonRoot { get; set; }
    public Button? PaintButton { get; set; }
    public SceneObject? PaintRedDot { get; set; }
    public Button? DecalButton { get; set; }
    public SceneObject? DecalRedDot { get; set; }
    public Button? WrappingButton { get; set; }
    public SceneObject? WrappingRedDot { get; set; }
    public Button? NumPlateButton { get; set; }
    public SceneObject? NumPlateRedDot { get; set; }
    public Button? FlagBalloonButton { get; set; }
    public Button? AccessoryButton { get; set; }
    public SceneObject? AccessoryRedDot { get; set; }
    public SceneObject? FlagRedDot { get; set; }
    public Button? TuningButton { get; set; }
    public Button? VehicleInvenButton { get; set; }
    public SceneObject? VehicleInvenRedDot { get; set; }

    public ListPanel List => _listPanel;

    public IReadOnlyList<UserData.VehicleData> VehicleDatas => _vehicleDatas;

    public UIGaragePage? GaragePage => Page as UIGaragePage;

    /// <summary>The lobby's open contents: the lobby scene's controller; none outside the lobby scene.</summary>
    internal static OpenContentsController? LobbyContents() => SceneObject.FindObjectOfType<LobbyScene>()?.ContentsController;

    public override void Initialize(Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        BackButton?.OnClick.AddListener(OnClickBack);
        DriverPageButton?.OnClick.AddListener(OnClickDriverPage);
        StatInfoButton?.OnClick.AddListener(OnClickStatInfo);
        PaintButton?.OnClick.AddListener(OnClickPaint);
        DecalButton?.OnClick.AddListener(OnClickDecal);
        WrappingButton?.OnClick.AddListener(OnClickWrapping);
        NumPlateButton?.OnClick.AddListener(OnClickNumberPlate);
        FlagBalloonButton?.OnClick.AddListener(OnClickFlagBalloon);
        AccessoryButton?.OnClick.AddListener(OnClickAccessory);
        TuningButton?.OnClick.AddListener(OnClickTuning);
        VehicleInvenButton?.OnClick.AddListener(OnClickVehicleInven);
        _listPanel.Initialize(this);
        // Cleared first, so that a repeated Initialize keeps no name from an earlier set of clips.
        _statAppearAnim = _statDisappearAnim = null;
        if (StateInfoRootAnim is { } anim)
        {
            foreach (var state in anim.States)
            {
                // The match is case-sensitive and includes the underscore, so a name ending in
                // "_DisAppear" does not pass the "_Appear" test and reaches the second branch.
                if (state.Name.Contains("_Appear", StringComparison.Ordinal)) _statAppearAnim = state.Name;
                else if (state.Name.Contains("_DisAppear", StringComparison.Ordinal)) _statDisappearAnim = state.Name;
            }
        }
        foreach (var slot in Abilities) slot.Initialize(null);
        _staTables.Clear();
        if (DataTableManager.Instance.GetDataTableList<VehicleStatDataTable_List>(VehicleStatDataTable_List.NAME) is { } stats)
            foreach (var row in stats.Rows) _staTables[row.StatType] = row;
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        _listPanel.ReloadListItem();
        UpdateStatInfoRoot(UserData.Instance.GetCurrentVehicleData());
        // Decoration is only for held vehicles. If the serial is unknown, the button group keeps
        // its present state here, whereas UpdateView hides it.
        if (GaragePage is { } page && UserData.Instance.VehicleClientDataList.TryGetValue(page.SelectVehicle, out var shown))
            GarageButtonRoot?.SceneObject.SetActive(shown.GetState() != UserData.VehicleData.State.None);
        var contents = LobbyContents();
        // Outside the lobby scene there is no contents controller, and the decoration buttons then
        // count as opened.
        bool decorating = contents?.IsOpened(ContentsType.VehicleDecorating) ?? true;
        foreach (var button in new[] { PaintButton, DecalButton, WrappingButton, NumPlateButton, FlagBalloonButton, AccessoryButton })
            button?.SceneObject.SetActive(decorating);
        // Paint has no new-item mark, so its dot depends on the pending guidance alone; the next
        // four also look at new items or guidance where they have it.
        PaintRedDot?.SetActive(Directing(contents, LobbyPageType.Paint));
        DecalRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.Decal) || Directing(contents, LobbyPageType.Decal));
        WrappingRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.Wrapping) || Directing(contents, LobbyPageType.Wrapping));
        NumPlateRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.NumberPlate) || Directing(contents, LobbyPageType.NumberPlate));
        FlagRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.FlagBalloon) || Directing(contents, LobbyPageType.FlagBalloon));
        VehicleInvenRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.Vehicle));
        AccessoryRedDot?.SetActive(FirstDataManager.HasNewData(ItemType.Accessory));
        // Not awaited, because CheckFirst may wait many frames for the page animation and Enter
        // must return before that.
        CheckFirst().Forget();
    }

    /// <summary>
    /// The page type, cast to a byte, is the sub-key of the guidance; without a controller the
    /// answer is false.
    /// </summary>
    private static bool Directing(OpenContentsController? contents, LobbyPageType page) =>
        contents?.NeedDirecting(ContentsType.VehicleDecorating, (byte)page) == true;

    /// <summary>The equipped vehicle.</summary>
    public bool IsEquip(int serialNo) => serialNo == UserData.Instance.UserInfo.SelectedVehicleItemSN;

    /// <summary>The vehicle the page shows.</summary>
    public bool IsSelected(int serialNo) => GaragePage is { } page && serialNo == page.SelectVehicle;

    /// <summary>After a list click: the cells and the stat panel follow the vehicle shown; decoration only for a held one.</summary>
    public void UpdateView()
    {
        if (GaragePage is { } page && UserData.Instance.VehicleClientDataList.TryGetValue(page.SelectVehicle, out var data))
        {
            _listPanel.RefreshList();
            UpdateStatInfoRoot(data);
            GarageButtonRoot?.SceneObject.SetActive(data.GetState() != UserData.VehicleData.State.None);
        }
        else GarageButtonRoot?.SceneObject.SetActive(false);
    }

    /// <summary>The stat panel of <paramref name="vehicleData"/>: name, class icon, abilities and the five bars of its row's base values.</summary>
    public void UpdateStatInfoRoot(UserData.VehicleData? vehicleData)
    {
        // OnEnable hides the panel and this shows it again. It comes before the null check, so a
        // null vehicle still shows the panel, with its earlier contents.
        StateInfoRootAnim?.SceneObject.SetActive(true);
        if (vehicleData is null) return;
        if (VehicleNameText is { } name) name.Text = vehicleData.ItemDataTable is { } item ? Localization.Text(item.Name) : string.Empty;
        if (VehicleClassIcon is { } icon)
        {
            // A vehicle without an item row falls back to grade E, which asks for the sprite
            // "DN_Icon_Class_E".
            var grade = vehicleData.ItemDataTable?.ItemGrade ?? ItemGrade.E;
            int serial = vehicleData.VehicleItemSN;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, string.Format(System.Globalization.CultureInfo.InvariantCulture, CLASS_ICON_FORMAT, grade), sprite =>
            {
                // The sprite may arrive after the icon is gone or another vehicle was picked;
                // comparing serials keeps a late sprite off the wrong vehicle. Without a garage
                // page the serial is compared with itself and passes.
                if (!EngineObject.Exists(icon) || (GaragePage?.SelectVehicle ?? serial) != serial) return;
                icon.Sprite = sprite;
                // A sprite that could not be loaded turns the image off instead of leaving a blank
                // one on screen.
                icon.Enabled = sprite is not null;
            });
        }
        var tunings = vehicleData.VehicleInfo.AbilityTunings ?? [];
        for (int k = 0; k < Abilities.Length; k++)
        {
            // Slot k shows tuning k. With three slots and two tunings the third slot is hidden, as
            // is any slot whose tuning is null.
            if (k < tunings.Length && tunings[k] is { } tuning)
                Abilities[k].Show(vehicleData, tuning, vehicleData.VehicleAbilityGroups.Find(g => g.GroupSN == tuning.AbilityGroupSN));
            else Abilities[k].Hide();
        }
        // Without a table row the bars keep their previous values.
        if (vehicleData.VehicleDataTable is { } row)
        {
            SetBar(AccelerationSlider, row.Acceleration, VehicleStatType.Acceleration);
            SetBar(MaxSpeedSlider, row.MaxVelocity, VehicleStatType.MaxVelocity);
            SetBar(HandlingSlider, row.AngleVelocity, VehicleStatType.AngleVelocity);
            SetBar(PowerSlider, row.Power, VehicleStatType.Power);
            SetBar(HpSlider, row.HP, VehicleStatType.HP);
        }
        if (_statAppearAnim is { } appear) StateInfoRootAnim?.Play(appear);
    }

    private void SetBar(Slider? slider, float value, VehicleStatType type)
    {
        if (slider is null) return;
        var range = _staTables.GetValueOrDefault(type);
        // Set without notifying, since this is display and not player input; a stat with no range
        // row shows an empty bar.
        slider.SetValueWithoutNotify(range is null ? 0f : StatFill(value, range.Min, range.Max));
    }

    /// <summary>
    /// The fill of a stat bar: (value − min) / (max − min) within 0 and 1; a range of 0 or less gives 0, or 1 for a
    /// value at or above the maximum.
    /// </summary>
    public static float StatFill(float value, float min, float max)
    {
        // With a minimum of 50 and a maximum of 150, a value of 75 gives 25 / 100 = 0.25, and 200
        // gives 1.5, clamped to 1.
        float range = max - min;
        // Written as a negation so that a NaN range lands here too, since every comparison with
        // NaN is false. With both limits at 100, a value of 100 gives 1 and 99 gives 0.
        if (!(range > 0f)) return value >= max ? 1f : 0f;
        float fill = (value - min) / range;
        // Math.Clamp would pass NaN through, so it is caught before the clamp.
        return float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
    }

    /// <summary>Plays the stat panel's disappear clip (the page's exit).</summary>
    public void PlayDisappearStatAnimation()
    {
        if (_statDisappearAnim is { } disappear) StateInfoRootAnim?.Play(disappear);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        // The panel stays hidden until UpdateStatInfoRoot has been called, so old stats do not
        // flash up when the view is enabled.
        StateInfoRootAnim?.SceneObject.SetActive(false);
    }

    public void OnClickDriverPage() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.Driver, true);

    public void OnClickPaint() => ToDecoration(LobbyPageType.Paint);

    public void OnClickDecal() => ToDecoration(LobbyPageType.Decal);

    public void OnClickWrapping() => ToDecoration(LobbyPageType.Wrapping);

    public void OnClickNumberPlate() => ToDecoration(LobbyPageType.NumberPlate);

    public void OnClickFlagBalloon() => ToDecoration(LobbyPageType.FlagBalloon);

    /// <summary>
    /// Accessory goes straight to its page without the guidance step, which matches its red dot:
    /// that one looks at new items only.
    /// </summary>
    public void OnClickAccessory() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.Accessory);

    public void OnClickVehicleInven() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.VehicleInventory);

    /// <summary>The tuning page of the vehicle in use (a garage button of this project's).</summary>
    public void OnClickTuning() => LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.Tuning);

    public void OnClickStatInfo() => UIPopupManager.Show<UIPopupStatsInfo>();

    private static void ToDecoration(LobbyPageType page)
    {
        var contents = LobbyContents();
        // The guidance for this page is reported finished before the page changes; the next Enter
        // asks NeedDirecting again when it sets the red dots.
        if (contents?.NeedDirecting(ContentsType.VehicleDecorating, (byte)page) == true) contents.SetDirectingFinished(ContentsType.VehicleDecorating, (byte)page);
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, page);
    }

    /// <summary>An account's first garage visit on this device: once the page's animation ended, the welcome, then the bonus vehicle.</summary>
    public async Task CheckFirst()
    {
        // The key carries the account, so each account on the device has its own first visit:
        // account 42 gives "42_EnterGarage".
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, FIRST_ENTER_KEY_FORMAT, UserData.Instance.AccountSN);
        if (Settings.GetInt(key, 0) >= 1) return;
        while (EngineObject.Exists(this) && IsPlayingAnimation) await Tasks.NextFrame();
        // Saved before the popup opens, so the welcome does not return on a later visit even if
        // the player never closes it.
        Settings.SetInt(key, 1);
        Settings.Save();
        UIPopupManager.Show<UIPopupFTUENewVehicle>(new UIPopupFTUENewVehicle.UIPopupFTUENewVehicleParam { popupType = 0 }, popup =>
        {
            if (popup is null) return;
            // The bonus popup is tied to the welcome's hiding, so the two follow each other and do
            // not overlap.
            popup.HideCallBack += () => ShowBonusItem(ConstantType.FTUE_BonusVehicle);
        });
    }

    /// <summary>The gain popup of the bonus item the constant names (none for a missing row).</summary>
    internal static void ShowBonusItem(ConstantType constant)
    {
        // The constant's value is used as an item serial. This method only shows the popup and
        // adds nothing to the player's data.
        int serial = (int)ConstantManager.Instance.GetConstant(constant);
        UIPopupManager.Show<UIPopupNewGainItem>(new UIPopupNewGainItemParam { itemDataTable = DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(serial) });
    }
}
