/*
 * Checks the picture that shows a 3D model inside a popup: UIRenderTextureModelView asks the
 * lobby's event viewer to load a vehicle or driver, and the viewer's target texture is then put on
 * a RawImage. LobbyView builds that chain, and the tests compare the state of the view with that
 * of the viewer. The view depends on the static GameManager.SceneHud, so the HUD has to be in
 * place before the view is initialised. Two further tests cover the inverted mask's material and
 * the popup opened from an item icon.
 */
using Engine;
using Game.App;
using Game.DataTables;
using Game.ClientState;
using Game.Core;
using Game.Lobby;
using Game.Lobby.Shell;
using Sample;
using Game.Protocol.Enums;
using Game.UI;
using EventType = Game.Lobby.Shell.Lobby3DEventViewer.LobbyEventType;

namespace Game.Tests.Ui;

public sealed class ModelViewTests : PopupTest
{
    /// <summary>
    /// Registers the templates and table rows first, because the viewer and the later model loads
    /// draw on them. With the type left at None the presentation follows from the item type;
    /// another value takes precedence over that.
    /// </summary>
    private (UIRenderTextureModelView View, Lobby3DEventViewer Viewer) LobbyView(EventType type = EventType.None)
    {
        RaceModelTemplates.RegisterAll();
        SampleDecorations.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        UserData.Instance.AddDriver(SampleTables.DriverItem, null);
        var viewer = SampleLobby3D.BuildEventViewer();
        // The view is never handed the viewer: it reaches it through the HUD, which is why this
        // assignment comes before Initialize.
        GameManager.SceneHud = new HUDLobby { EventViewer = viewer };
        var canvas = UiFactory.CreateCanvas("Popup", 10);
        var image = UiFactory.CreateStretched("Picture", canvas.Transform).SceneObject.AddComponent<RawImage>();
        var view = new UIRenderTextureModelView
        {
            Viewer = image, LobbyEventType = type,
            RenderTextureInitializeData = new Lobby3DEventViewer.RenderTextureInitializeData { RenderTextureSize = (300, 200) },
        };
        view.Initialize();
        return (view, viewer);
    }

    [Theory]
    [InlineData(ItemType.Vehicle, SampleTables.CarItem, true, EventType.EventShopModelVhicleView)]
    [InlineData(ItemType.Wrapping, SampleTables.CarItem, true, EventType.EventShopModelVhicleView)]
    [InlineData(ItemType.Driver, SampleTables.DriverItem, false, EventType.EventShopModelDriverView)]
    public async Task A_simple_model_loads_by_item_type_into_the_picture_and_plays_its_default_presentation(ItemType type, int serial, bool vehicle, EventType played)
    {
        var (view, viewer) = LobbyView();
        Assert.Equal(0f, view.Viewer!.Color.A); // transparent until a model shows
        // The target texture already exists before a model is loaded, in the size given by the
        // initialisation data.
        Assert.Equal((300, 200), (viewer.TargetTexture!.Width, viewer.TargetTexture.Height));
        Assert.False(viewer.IsShown);

        await view.UpdateSimpleModel(type, serial);

        Assert.True(viewer.IsShown);
        // White has full alpha, so the picture that began transparent is now visible and untinted.
        Assert.Equal(Color.White, view.Viewer.Color);
        Assert.Equal(played, viewer.PlayingType);
        Assert.Same(viewer.TargetTexture, view.Viewer.Texture);
        // The null-conditional access turns a model that was not loaded into a failed assertion
        // below instead of an exception.
        var model = vehicle ? viewer.LoadedVehicle?.Root : viewer.LoadedDriver?.Root;
        Assert.NotNull(model);
        // Checks the whole hierarchy and not just the root, since a child left on another layer
        // would be missed by a check of the root alone.
        Assert.All(model!.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Var.LAYER_UI_POPUP, t.SceneObject.Layer));
    }

    [Fact]
    public async Task An_item_without_a_model_shows_nothing()
    {
        var (view, viewer) = LobbyView();
        await view.UpdateSimpleModel(ItemType.Decal, 1);
        // The viewer has a target texture from Initialize, but the picture must not receive it
        // when the item type has no model; otherwise an empty render would be shown.
        Assert.Null(view.Viewer!.Texture);
        Assert.Null(viewer.LoadedVehicle);
        Assert.Null(viewer.LoadedDriver);
    }

    [Fact]
    public async Task The_popups_presentation_type_wins_and_hiding_stops_the_viewer()
    {
        // The type differs from what a driver shows by default, EventShopModelDriverView, so the
        // check on PlayingType can tell the popup's choice from the default.
        var (view, viewer) = LobbyView(EventType.EventNewGainDriver);
        await view.UpdateProfileModel(SampleTables.DriverItem, Lobby3DEventViewer.CatalogueOrOwnVehicle(SampleTables.CarItem, false));
        Assert.Equal(EventType.EventNewGainDriver, viewer.PlayingType);
        // Read two levels above the model's root, because it is the stand that turns. Rotation is
        // kept as a value here, so it can be compared after ten more frames.
        var turn = viewer.LoadedDriver!.Root!.Transform.Parent!.Parent!.Rotation;
        Frames(10);
        Assert.NotEqual(turn, viewer.LoadedDriver.Root.Transform.Parent!.Parent!.Rotation); // the clip turns the stands

        view.Hide();
        // Hiding also gives up both loaded models, so showing the view again means loading them
        // again.
        Assert.False(viewer.IsShown);
        Assert.Null(viewer.LoadedDriver);
        Assert.Null(viewer.LoadedVehicle);
    }

    [Theory]
    [InlineData(EventType.EventNewGainDriver, false)]
    [InlineData(EventType.EventNewGainVehicle, true)]
    [InlineData(EventType.EventShopModelDriverView, false)]
    public async Task Every_presentation_ends_with_the_models_face_towards_the_camera(EventType type, bool vehicle)
    {
        var (view, viewer) = LobbyView(type);
        if (vehicle) await view.UpdateSimpleModel(ItemType.Vehicle, SampleTables.CarItem);
        else await view.UpdateSimpleModel(ItemType.Driver, SampleTables.DriverItem);
        Assert.Equal(type, viewer.PlayingType);
        Frames(60 * 7); // past the longest clip
        var model = (vehicle ? viewer.LoadedVehicle?.Root : viewer.LoadedDriver?.Root)!.Transform;
        var camera = viewer.ViewerCamera!.Transform.Position;
        // Both vectors have length one, so their dot product is the cosine of the angle between
        // them. A limit of 0.7 allows about 45 degrees off the camera, while a model seen from
        // behind gives a negative value.
        var towards = System.Numerics.Vector3.Normalize(camera - model.Position);
        // The model's front (its forward axis) looks at the camera, not away: three-quarters on, as the stand rests.
        Assert.True(System.Numerics.Vector3.Dot(model.Forward, towards) > 0.7f, $"{type}: forward {model.Forward}, to the camera {towards}");
    }

    [Fact]
    public async Task Outside_the_lobby_the_view_does_nothing()
    {
        // The HUD is static, so it is cleared explicitly rather than relied on to be empty.
        GameManager.SceneHud = null;
        var image = UiFactory.CreateStretched("Picture", UiFactory.CreateCanvas("Popup", 10).Transform).SceneObject.AddComponent<RawImage>();
        var view = new UIRenderTextureModelView { Viewer = image };
        view.Initialize();
        await view.UpdateSimpleModel(ItemType.Vehicle, 1);
        await view.UpdateVehicleModel(null);
        view.Hide();
        Assert.Null(image.Texture);
        // Alpha 0 keeps a picture without a texture from appearing as a plain white rectangle.
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void An_inverted_mask_renders_with_its_own_material_copy_comparing_not_equal()
    {
        var shared = new UiMaterial("Shared");
        var image = UiFactory.CreateImage("Mask", UiFactory.CreateCanvas("Screen", 10).Transform, Color.White);
        image.Material = shared;
        // Adding the mask replaces the image's material, so the material must be assigned before
        // this line for the test to see a copy being made.
        image.SceneObject.AddComponent<MaskUI>();
        Assert.NotSame(shared, image.Material);
        Assert.Equal(MaskUI.NotEqual, image.Material!.GetInt(MaskUI.StencilCompProperty));
        // The shared material must stay untouched, or other graphics drawn with it would take on
        // the inverted comparison as well.
        Assert.False(shared.HasProperty(MaskUI.StencilCompProperty));
    }

    [Fact]
    public void Tapping_an_item_icon_opens_the_item_information_popup_with_its_row_and_count()
    {
        // The tap opens its popup through the manager, so the manager has to be ready first.
        UIPopupManager.Initialize();
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", UiFactory.CreateCanvas("Screen", 30).Transform);
        var row = new ItemDataTable { SerialNo = 9001, ItemType = ItemType.Driver, StockType = ItemStockType.Stock, Name = "Item_Name", Description = "Item_Desc" };
        icon.SetItem(row, 3);
        icon.OnClickIcon();
        Frames(2);
        var popup = UIPopupManager.GetOpenPopup<UIPopupItemInfoBasic>();
        Assert.NotNull(popup);
        // Compares references: the popup must hold the very row given to the icon, not an equal
        // one.
        Assert.Same(row, popup!.ItemInfoParam!.ItemDataTable_);
        Assert.Equal(3, popup.ItemInfoParam.Count);
        Assert.Equal("Item_Name", popup.NameText!.Text);
    }
}
