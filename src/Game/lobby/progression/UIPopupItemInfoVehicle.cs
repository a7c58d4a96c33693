using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The item information popup of a vehicle: the basic information, the grade, five stat gauges, the row of ability
/// slots that matches the vehicle's ability count and a button to the stats explanation. The icon inside opens
/// nothing. Main thread only.
/// </summary>
public sealed partial class UIPopupItemInfoVehicle : UIPopupItemInfoBasic
{
    public const string GRADE_FORMAT = "DN_Icon_Class_{0}";

    public Image? ItemGrade { get; set; }
    public UIStatSlider AccelerationSlider { get; set; } = new();
    public UIStatSlider MaxSpeedSlider { get; set; } = new();
    public UIStatSlider HandlingSlider { get; set; } = new();
    public UIStatSlider PowerSlider { get; set; } = new();
    public UIStatSlider DurabilitySlider { get; set; } = new();
    public Button? StatInfoButton { get; set; }
    public List<UIAbilityBundle> AbilityBundleList { get; } = [];

    private VehicleDataTable? _vehicleDataTable;
    private List<AbilityDataTable> _vehicleAbilityGroups = [];

    public VehicleDataTable? VehicleRow => _vehicleDataTable;

    public IEnumerable<UIStatSlider> Sliders => [AccelerationSlider, MaxSpeedSlider, HandlingSlider, PowerSlider, DurabilitySlider];

    public override void OnCreate()
    {
        base.OnCreate();
        StatInfoButton?.OnClick.AddListener(OnClickStatInfo);
        foreach (var bundle in AbilityBundleList) bundle.Bind();
    }

    public void OnClickStatInfo() => UIPopupManager.Show<UIPopupStatsInfo>();

    protected override void initialize()
    {
        _vehicleDataTable = _itemDataTable is { } item ? ShopRows.Row<VehicleDataTable>(item.ItemTypeId) : null;
        InitializeVehicleWidgets(_vehicleDataTable, _itemDataTable?.ItemType == ItemType.Vehicle, ref _vehicleAbilityGroups,
            [AccelerationSlider, MaxSpeedSlider, HandlingSlider, PowerSlider, DurabilitySlider], StatInfoButton, AbilityBundleList);
        UpdateView();
    }

    /// <summary>The gauges (acceleration, top speed, handling, power, durability), the stats button and the ability rows of a vehicle.</summary>
    internal static void InitializeVehicleWidgets(VehicleDataTable? vehicle, bool isShow, ref List<AbilityDataTable> abilities,
        UIStatSlider[] sliders, Button? statInfoButton, List<UIAbilityBundle> bundles)
    {
        VehicleStatType[] stats = [VehicleStatType.Acceleration, VehicleStatType.MaxVelocity, VehicleStatType.AngleVelocity, VehicleStatType.Power, VehicleStatType.HP];
        for (int i = 0; i < sliders.Length; i++) sliders[i].Initialize(vehicle, stats[i], isShow && vehicle is not null);
        OrvanUtility.SetActive(isShow, statInfoButton?.SceneObject);
        abilities = vehicle is null ? [] : ExtensionFunctions.GetVehicleAbilityGroupDataTables(vehicle.AbilityGroupID);
        foreach (var bundle in bundles) bundle.Initialize(abilities, isShow);
    }

    protected override void UpdateView()
    {
        base.UpdateView();
        if (_itemDataTable is { } item && ItemGrade is { } grade)
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, string.Format(System.Globalization.CultureInfo.InvariantCulture, GRADE_FORMAT, item.ItemGrade), sprite =>
            {
                if (sprite is not null && EngineObject.Exists(grade)) grade.Sprite = sprite;
            });
        QuietIcon(ItemIcon);
        foreach (var slider in Sliders) slider.UpdateView();
        foreach (var bundle in AbilityBundleList) bundle.UpdateView();
    }

    /// <summary>Hides the icon's name and new mark and disables its button (an icon inside a popup opens nothing).</summary>
    internal static void QuietIcon(RewardItemIconBasic? icon)
    {
        if (icon?.ItemIconCachedObject is not { } cached) return;
        cached.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.ItemName, false);
        cached.SetActive(RewardItemIconBasic.BasicItemIconGroupKey.NewIcon, false);
        icon.SetEnableButton(false);
    }
}
