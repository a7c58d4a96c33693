using Engine;
using Game.App;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.UI;
using EventType = Game.Lobby.Lobby3DEventViewer.LobbyEventType;

namespace Game.Tests.Ui;

public sealed class ModelViewTests : PopupTest
{
    private readonly List<string> _built = [];

    private (UIRenderTextureModelView View, Lobby3DEventViewer Viewer) LobbyView(EventType type = EventType.None)
    {
        Lobby3DEventViewer.VehicleModelFactory = (sn, wrap) => { _built.Add($"vehicle {sn} {wrap?.SerialNo ?? 0}"); return new SceneObject("Car " + sn); };
        Lobby3DEventViewer.DriverModelFactory = sn => { _built.Add($"driver {sn}"); return new SceneObject("Driver " + sn); };
        var viewer = Lobby3DEventViewer.Create();
        GameManager.SceneHud = new HUDLobby { EventViewer = viewer };
        var canvas = UiFactory.CreateCanvas("Popup", 10);
        var image = UiFactory.CreateStretched("Picture", canvas.Transform).SceneObject.AddComponent<RawImage>();
        var view = new UIRenderTextureModelView
        {
            Viewer = image, LobbyEventType = type,
            RenderTextureInitializeData = new RenderTextureInitializeData { Width = 300, Height = 200, ShowBackground = false },
        };
        view.Initialize();
        return (view, viewer);
    }

    [Theory]
    [InlineData(ItemType.Vehicle, "vehicle 10001 0", EventType.EventShopModelVhicleView)]
    [InlineData(ItemType.Wrapping, "vehicle 10001 0", EventType.EventShopModelVhicleView)]
    [InlineData(ItemType.Driver, "driver 10001", EventType.EventShopModelDriverView)]
    [InlineData(ItemType.Decal, null, EventType.None)]
    public async Task A_simple_model_loads_by_item_type_into_the_picture_and_plays_its_default_presentation(ItemType type, string? built, EventType played)
    {
        var (view, viewer) = LobbyView();
        Assert.Equal(0f, view.Viewer!.Color.A); // transparent until a model shows
        Assert.Equal((300, 200), (viewer.Texture!.Width, viewer.Texture.Height));
        Assert.True(viewer.IsShown);

        await view.UpdateSimpleModel(type, 10001);

        Assert.Equal(built is null ? [] : [built], _built);
        Assert.Equal(Color.White, view.Viewer.Color);
        Assert.Equal(played, viewer.PlayingType);
        Assert.Equal(built is null ? null : viewer.Texture, view.Viewer.Texture);
        Assert.Equal(built is not null, viewer.Model is not null);
        if (viewer.Model is { } model) Assert.Equal(Lobby3DEventViewer.ViewerLayer, model.Layer);
    }

    [Fact]
    public async Task The_popups_presentation_type_wins_and_hiding_stops_the_viewer()
    {
        var (view, viewer) = LobbyView(EventType.EventNewGainDriver);
        await view.UpdateProfileModel(20002, null);
        Assert.Equal(EventType.EventNewGainDriver, viewer.PlayingType);
        var turn = viewer.Model!.Transform.Parent!.Rotation;
        Frames(10);
        Assert.NotEqual(turn, viewer.Model.Transform.Parent!.Rotation); // the turntable turns

        view.Hide();
        Assert.False(viewer.IsShown);
        Assert.Null(viewer.Model);
    }

    [Fact]
    public async Task Outside_the_lobby_the_view_does_nothing()
    {
        GameManager.SceneHud = null;
        var image = UiFactory.CreateStretched("Picture", UiFactory.CreateCanvas("Popup", 10).Transform).SceneObject.AddComponent<RawImage>();
        var view = new UIRenderTextureModelView { Viewer = image };
        view.Initialize();
        await view.UpdateSimpleModel(ItemType.Vehicle, 1);
        await view.UpdateVehicleModel(null);
        view.Hide();
        Assert.Null(image.Texture);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void An_inverted_mask_renders_with_its_own_material_copy_comparing_not_equal()
    {
        var shared = new UiMaterial("Shared");
        var image = UiFactory.CreateImage("Mask", UiFactory.CreateCanvas("Screen", 10).Transform, Color.White);
        image.Material = shared;
        image.SceneObject.AddComponent<MaskUI>();
        Assert.NotSame(shared, image.Material);
        Assert.Equal(MaskUI.NotEqual, image.Material!.GetInt(MaskUI.StencilCompProperty));
        Assert.False(shared.HasProperty(MaskUI.StencilCompProperty));
    }

    [Fact]
    public void Tapping_an_item_icon_opens_the_item_information_popup_with_its_row_and_count()
    {
        UIPopupManager.Initialize();
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", UiFactory.CreateCanvas("Screen", 30).Transform);
        var row = new ItemDataTable { SerialNo = 9001, ItemType = ItemType.Driver, StockType = ItemStockType.Stock, Name = "Item_Name", Description = "Item_Desc" };
        icon.SetItem(row, 3);
        icon.OnClickIcon();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupItemInfoBasic>();
        Assert.NotNull(popup);
        Assert.Same(row, popup!.ItemInfoParam!.ItemDataTable_);
        Assert.Equal(3, popup.ItemInfoParam.Count);
        Assert.Equal("Item_Name", popup.NameText!.Text);
    }
}
