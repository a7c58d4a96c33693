/*
 * Extends the basic goods popup with a vehicle's gauges, abilities, grade picture and 3D model.
 * UpdateData resolves the vehicle, directly or through a wrapping, and passes it to the widget
 * setup shared with UIPopupItemInfoVehicle; UpdateView then draws the widgets and requests the
 * model. These steps run at opening, while RefreshGoods repeats only the base part.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The goods popup of a vehicle or wrapping product: the basic goods view, the grade, the vehicle's stat gauges and
/// abilities (vehicles only) and its 3D model through the event viewer (a wrapping shows its vehicle wearing it).
/// Main thread only.
/// </summary>
public sealed class UIPopupGoodsInfoVehicle : UIPopupGoodsInfoBasic
{
    private VehicleDataTable? _vehicleDataTable;
    private VehicleDecoDataTable? _vehicleDecoDataTable;
    private List<AbilityDataTable> _vehicleAbilityGroups = [];

    public Label? ItemName { get; set; }
    public Label? ItemDesc { get; set; }
    public Image? ItemGrade { get; set; }
    public UIPopupItemInfoVehicle.UIStatSlider AccelerationSlider { get; set; } = new();
    public UIPopupItemInfoVehicle.UIStatSlider MaxSpeedSlider { get; set; } = new();
    public UIPopupItemInfoVehicle.UIStatSlider HandlingSlider { get; set; } = new();
    public UIPopupItemInfoVehicle.UIStatSlider PowerSlider { get; set; } = new();
    public UIPopupItemInfoVehicle.UIStatSlider DurabilitySlider { get; set; } = new();
    public Button? StatInfoButton { get; set; }
    public List<UIPopupItemInfoVehicle.UIAbilityBundle> AbilityBundleList { get; } = [];
    public UIRenderTextureModelView RenderTextureModelView { get; set; } = new();

    public VehicleDataTable? VehicleRow => _vehicleDataTable;
    public VehicleDecoDataTable? WrappingRow => _vehicleDecoDataTable;
    /// <summary>
    /// The order must match the stats array in InitializeVehicleWidgets, which pairs sliders and
    /// stats by index; swapping two here would show one stat on the other's gauge.
    /// </summary>
    private UIPopupItemInfoVehicle.UIStatSlider[] Sliders => [AccelerationSlider, MaxSpeedSlider, HandlingSlider, PowerSlider, DurabilitySlider];

    public override void OnCreate()
    {
        base.OnCreate();
        StatInfoButton?.OnClick.AddListener(() => UIPopupManager.Show<UIPopupStatsInfo>());
    }

    protected override void initialize()
    {
        // Prepared first because the base call reaches UpdateView, which requests the model.
        RenderTextureModelView.Initialize();
        base.initialize();
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        RenderTextureModelView.Hide();
    }

    protected override void UpdateData()
    {
        base.UpdateData();
        // Cleared each time, so a plain vehicle shown after a wrapping isn't drawn with the old
        // wrapping.
        _vehicleDecoDataTable = null;
        int vehicleSN = _itemDataTable?.ItemTypeId ?? 0;
        if (_itemDataTable is { ItemType: ItemType.Wrapping } item)
        {
            _vehicleDecoDataTable = ShopRows.Row<VehicleDecoDataTable>(item.ItemTypeId);
            // A wrapping's ItemTypeId is the key of a deco row, not of a vehicle. With ItemTypeId
            // 7 and an ApplyVehicleID of 3 in row 7, the model is vehicle 3 wearing deco 7.
            vehicleSN = _vehicleDecoDataTable?.ApplyVehicleID ?? 0;
        }
        _vehicleDataTable = ShopRows.Row<VehicleDataTable>(vehicleSN);
        // The flag is false for a wrapping, which hides gauges, stats button and abilities
        // although the vehicle row is loaded for the model.
        UIPopupItemInfoVehicle.InitializeVehicleWidgets(_vehicleDataTable, _itemDataTable?.ItemType == ItemType.Vehicle, ref _vehicleAbilityGroups,
            Sliders, StatInfoButton, AbilityBundleList);
    }

    protected override void UpdateView()
    {
        base.UpdateView();
        var item = _itemDataTable;
        if (ItemName is not null) ItemName.Text = item is null ? string.Empty : Localization.Text(item.Name);
        if (ItemDesc is not null) ItemDesc.Text = item is null ? string.Empty : Localization.Text(item.Description);
        if (item is not null && ItemGrade is { } grade)
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconVehicleInfo, string.Format(System.Globalization.CultureInfo.InvariantCulture, UIPopupItemInfoVehicle.GRADE_FORMAT, item.ItemGrade), sprite =>
            {
                // The sprite may arrive after the popup's image was destroyed, so the image is
                // checked again at that point.
                if (sprite is not null && EngineObject.Exists(grade)) grade.Sprite = sprite;
            });
        UIPopupItemInfoVehicle.QuietIcon(GoodsInfo?.ProductIcon?.ItemIcon);
        foreach (var slider in Sliders) slider.UpdateView();
        foreach (var bundle in AbilityBundleList) bundle.UpdateView();
        if (item is not null && _vehicleDataTable is { } vehicle)
            RenderTextureModelView.UpdateSimpleModel(item.ItemType, vehicle.SerialNo, false, _vehicleDecoDataTable).Forget();
    }
}
