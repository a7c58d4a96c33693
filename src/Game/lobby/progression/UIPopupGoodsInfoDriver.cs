/*
 * Adds a driver row and a 3D model to the basic goods popup by extending its initialize,
 * UpdateData, UpdateView and Hide steps. The model is requested in UpdateView, so a RefreshGoods
 * call redraws the price and state without loading it again.
 */
using Engine;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>The goods popup of a driver product: the basic goods view and the driver's 3D model through the event viewer. Main thread only.</summary>
public sealed class UIPopupGoodsInfoDriver : UIPopupGoodsInfoBasic
{
    private DriverDataTable? _driverDataTable;

    public Engine.Button? StatInfoButton { get; set; }
    public UIRenderTextureModelView RenderTextureModelView { get; set; } = new();

    public DriverDataTable? DriverRow => _driverDataTable;

    public override void OnCreate()
    {
        base.OnCreate();
        StatInfoButton?.OnClick.AddListener(() => UIPopupManager.Show<UIPopupStatsInfo>());
    }

    public override void Show(UIPopupParameterBase? parameter) => base.Show(parameter);

    protected override void initialize()
    {
        // Must come before the base call, which runs UpdateView and so already asks this view for
        // a model.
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
        // Needs the base call above, which fills _itemDataTable for the current product.
        _driverDataTable = _itemDataTable is { } item ? ShopRows.Row<DriverDataTable>(item.ItemTypeId) : null;
    }

    protected override void UpdateView()
    {
        base.UpdateView();
        UIPopupItemInfoVehicle.QuietIcon(GoodsInfo?.ProductIcon?.ItemIcon);
        if (_itemDataTable is { } item) RenderTextureModelView.UpdateSimpleModel(item.ItemType, Lobby3DEventViewer.ModelSerialOf(item), false, null).Forget();
    }
}
