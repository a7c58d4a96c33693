/*
 * Exercises the separate 3D stage that popups use to show a driver or a vehicle in a render
 * texture. A test first calls InitializeByPopup, which sets up the texture, the background and the
 * camera, then starts a load and has the fixture complete it, and then inspects the loaded models,
 * the camera or the animation queue. The fixture supplies the lobby, the user data, the frames and
 * the captured logs. The screen size is static state shared with other tests, so it is set for
 * each test and put back afterwards.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Race.Actors;
using Game.DataTables;
using Game.Lobby.Shell;
using Sample;
using static Game.Lobby.Shell.Lobby3DEventViewer;

namespace Game.Tests.Lobby;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because these tests
/// change static state such as Camera.ScreenSize.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class EventViewerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the fixture is set up before the
    /// viewer is built. Keep it first.
    /// </summary>
    private readonly Lobby3DFixture _fx = new();
    private readonly Lobby3DEventViewer _viewer = SampleLobby3D.BuildEventViewer();

    /// <summary>
    /// The full-screen results and the 16:9 ratio in the size cases below depend on this value.
    /// </summary>
    public EventViewerTests() => Camera.ScreenSize = new Vector2(1920, 1080);

    public void Dispose()
    {
        // Later tests would otherwise inherit the 1920 by 1080 screen.
        Camera.ScreenSize = new Vector2(1280, 720);
        _fx.Dispose();
    }

    /// <summary>
    /// For ScreeneResolution the second number is a height when the first is positive (300 * 1920 /
    /// 1080 = 533) and a width when the first is 0 (300 * 1080 / 1920 = 168.75, cut to 168). A
    /// first number of -1 means the whole screen. Square takes its side from the first number, or
    /// from the screen height on -1. CustomResolution falls back to the screen when a side is -1,
    /// and an undefined type gives 0 by 0.
    /// </summary>
    [Theory]
    [InlineData(RenderTextureType.ScreeneResolution, 512, 300, 533, 300)]
    [InlineData(RenderTextureType.ScreeneResolution, 0, 300, 300, 168)]
    [InlineData(RenderTextureType.ScreeneResolution, -1, 300, 1920, 1080)]
    [InlineData(RenderTextureType.Square, -1, 0, 1080, 1080)]
    [InlineData(RenderTextureType.Square, 256, 9, 256, 256)]
    [InlineData(RenderTextureType.CustomResolution, 640, 360, 640, 360)]
    [InlineData(RenderTextureType.CustomResolution, 640, -1, 1920, 1080)]
    [InlineData(RenderTextureType.FullScreen, 5, 5, 1920, 1080)]
    [InlineData((RenderTextureType)9, 5, 5, 0, 0)]
    public void Texture_sizes_follow_the_type_and_the_screen(RenderTextureType type, int p1, int p2, int w, int h) =>
        Assert.Equal((w, h), GetRenderTextureSize(type, p1, p2));

    [Fact]
    public void An_image_rectangle_sizes_the_texture_in_whole_pixels_and_equal_sizes_reuse_it()
    {
        var image = new SceneObject("Image").AddComponent<RectTransform>();
        image.SizeDelta = new Vector2(512.7f, 300.2f);
        _viewer.InitializeByPopup(new RenderTextureInitializeData { RenderTextureType = RenderTextureType.CustomResolution, RenderTextureImage = image });
        var first = _viewer.TargetTexture!;
        Assert.Equal((512, 300, 24), (first.Width, first.Height, first.DepthBits));

        // Fractions are cut, not rounded, so this is again 512 by 300. Rounding 300.9 to 301 would
        // call for a new texture and break the checks for a single, reused one.
        image.SizeDelta = new Vector2(512.1f, 300.9f);
        _viewer.InitializeByPopup(new RenderTextureInitializeData { RenderTextureImage = image });
        Assert.Same(first, _viewer.TargetTexture);
        Assert.Single(_viewer.RenderTextures);
        Assert.Same(first, _viewer.ViewerCamera!.TargetTexture);
    }

    [Fact]
    public void The_stage_camera_draws_only_the_popup_layer_where_every_stage_part_lies()
    {
        // The lobby gives no camera before its first page, and the layer checks below need one to
        // compare with.
        _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);
        _viewer.InitializeByPopup(new RenderTextureInitializeData { RenderTextureSize = (256, 256), IsActiveBg = true, BGType = BGType.NewDriver });
        Lobby3DFixture.Done(_viewer.LoadEventViewerProfile(SampleTables.DriverItem, Lobby3DEventViewer.CatalogueOrOwnVehicle(SampleTables.CarItem, false)));

        // Equality, not a bit test: the mask may hold this one layer and no other.
        Assert.Equal(1 << Var.LAYER_UI_POPUP, _viewer.ViewerCamera!.CullingMask);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), _viewer.ViewerCamera.ClearColor);
        // Inactive objects are included, so a hidden background on a wrong layer is caught as
        // well.
        var stage = _viewer.SceneObject.GetComponentsInChildren<Renderer>(true);
        Assert.All(stage, r => Assert.Equal(Var.LAYER_UI_POPUP, r.SceneObject.Layer));
        // The lobby's own cameras never draw the stage's layer, and nothing of the lobby is on it.
        Assert.False(_fx.Controller.Cam!.Draws(Var.LAYER_UI_POPUP));
        Assert.DoesNotContain(_fx.Studio.SceneObject.GetComponentsInChildren<Renderer>(true), r => r.SceneObject.Layer == Var.LAYER_UI_POPUP);
        // Groups: the background shows with only its chosen type.
        Assert.True(OrvanUtility.FindGameObjectByNameRecursive(_viewer.SceneObject, "BGRoot")!.ActiveSelf);
        Assert.Equal([false, false, true], new[] { "BG_None", "BG_NewVehicle", "BG_NewDriver" }.Select(n => OrvanUtility.FindGameObjectByNameRecursive(_viewer.SceneObject, n)!.ActiveSelf));
        Assert.True(_viewer.IsShown);
        Assert.NotNull(_viewer.LoadedDriver);
        Assert.NotNull(_viewer.LoadedVehicle);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_serial_below_one_loads_nothing_and_leaves_the_stage(int serial)
    {
        _viewer.InitializeByPopup(null);
        Assert.Null(Lobby3DFixture.Done(_viewer.LoadEventViewerDriverSimple(serial)));
        Assert.Null(Lobby3DFixture.Done(_viewer.LoadEventViewerVehicleSimple(serial)));
        // The driver serial is valid here, yet the missing vehicle alone keeps the whole profile
        // from loading.
        Assert.Null(Lobby3DFixture.Done(_viewer.LoadEventViewerProfile(SampleTables.DriverItem, null)));
        Assert.False(_viewer.IsShown);
        Assert.Null(_viewer.LoadedDriver);
    }

    [Fact]
    public void A_driver_item_is_shown_by_its_item_serial_never_by_the_driver_row_it_names()
    {
        // The item (30001) names driver row 3001: the new-item showcase and the shop's driver card hand the viewer the
        // item serial, the key of the user's driver list; the row serial is no key there and fails the load.
        var driver = TableLookups.Row<ItemDataTable>(SampleTables.DriverItem)!;
        Assert.NotEqual(driver.SerialNo, driver.ItemTypeId);
        // The two kinds of item differ: a driver's model serial is the item's own SerialNo, a
        // car's is its ItemTypeId.
        Assert.Equal(SampleTables.DriverItem, ModelSerialOf(driver));
        var car = TableLookups.Row<ItemDataTable>(SampleTables.CarItem)!;
        Assert.Equal(car.ItemTypeId, ModelSerialOf(car));

        _viewer.InitializeByPopup(null);
        Assert.NotNull(Lobby3DFixture.Done(_viewer.LoadEventViewerDriverSimple(ModelSerialOf(driver))));
        Assert.NotNull(_viewer.LoadedDriver);
        // This load is expected to fail, so its task is kept and a few frames are run. The error
        // is then read from the task, which wraps it in an AggregateException; hence
        // InnerException.
        var rowLoad = _viewer.LoadEventViewerDriverSimple(driver.ItemTypeId);
        _fx.Frames(2);
        Assert.IsType<KeyNotFoundException>(rowLoad.Exception?.InnerException);
    }

    /// <summary>
    /// Joins the world bounds of all renderers under the model, inactive ones included. The box
    /// starts from the first renderer, because starting from an empty one would pull the world
    /// origin into it. The model must therefore have at least one renderer.
    /// </summary>
    private static Bounds DrawnBounds(SceneObject model)
    {
        var renderers = model.GetComponentsInChildren<Renderer>(true);
        var bounds = renderers[0].WorldBounds;
        foreach (var r in renderers) bounds.Encapsulate(r.WorldBounds);
        return bounds;
    }

    [Fact]
    public void The_new_driver_showcase_stands_the_driver_on_the_rings_centre_and_frames_it_in_its_box()
    {
        _viewer.InitializeByPopup(new RenderTextureInitializeData { BGType = BGType.NewDriver, IsActiveBg = true });
        Lobby3DFixture.Done(_viewer.LoadEventViewerDriverSimple(SampleTables.DriverItem));
        var driver = _viewer.LoadedDriver!.Root!;
        var axis = _viewer._driverRoot!.Position;
        var centre = DrawnBounds(driver).Center;
        // Only X and Z are compared, as the driver's middle lies above the ring. The tolerance is
        // 0.02 on each axis.
        Assert.True(MathF.Abs(centre.X - axis.X) < 0.02f && MathF.Abs(centre.Z - axis.Z) < 0.02f, $"the driver's middle {centre} is off the ring's centre {axis}");
        Assert.Equal(SampleLobby3D.ShowcaseCameraAt, _viewer.ViewerCamera!.Transform.LocalPosition);
    }

    [Fact]
    public void The_shops_vehicle_card_has_its_own_framing_with_the_car_and_its_ring_in_the_middle()
    {
        _viewer.InitializeByPopup(new RenderTextureInitializeData { BGType = BGType.NewVehicle });
        Lobby3DFixture.Done(_viewer.LoadEventViewerVehicleSimple(SampleTables.CarItem));
        // Kept before the viewer is set up again, so that the two framings can be compared.
        var showcase = _viewer.ViewerCamera!.Transform.LocalRotation;

        _viewer.InitializeByPopup(new RenderTextureInitializeData { BGType = BGType.None });
        Lobby3DFixture.Done(_viewer.LoadEventViewerVehicleSimple(SampleTables.CarItem));
        var cam = _viewer.ViewerCamera!;
        Assert.Equal(SampleLobby3D.ModelCardCameraAt, cam.Transform.LocalPosition);
        Assert.NotEqual(showcase, cam.Transform.LocalRotation);
        // The picture's lowest point (the ring's near edge) and highest (the car's roof) sit evenly about its middle.
        var car = DrawnBounds(_viewer.LoadedVehicle!.Root!);
        // The ring's near edge is taken as 2.4 units towards negative Z from the root on which the
        // models stand.
        var ringNear = _viewer._driverRoot!.Position - new Vector3(0f, 0f, 2.4f);
        float bottom = cam.WorldToViewportPoint(ringNear).Y;
        float top = cam.WorldToViewportPoint(new Vector3(car.Center.X, car.Max.Y, car.Center.Z)).Y;
        // The average of the two heights has to be near 0.5: a bottom at 0.2 and a top at 0.8
        // pass, while 0.1 and 0.6 give 0.35 and fail.
        Assert.InRange((bottom + top) * 0.5f, 0.45f, 0.55f);
    }

    [Fact]
    public void A_catalogue_vehicle_takes_its_rows_colour_packed_and_a_wrapping_changes_only_the_copy()
    {
        var row = TableLookups.Row<VehicleDataTable>(SampleTables.CarItem)!;
        (row.R, row.G, row.B) = (255, 128, 0);
        // The row has to be coloured before this call, which packs the colour as red << 16 | green
        // << 8 | blue: 255, 128, 0 becomes 0xFF8000.
        var data = CatalogueOrOwnVehicle(SampleTables.CarItem, false);
        Assert.Equal(0xFF8000, data.VehicleInfo.Paint);
        Assert.Equal((255, 128, 0), ((data.VehicleInfo.Paint >> 16) & 255, (data.VehicleInfo.Paint >> 8) & 255, data.VehicleInfo.Paint & 255));

        var own = Game.ClientState.UserData.Instance.VehicleClientDataList[SampleTables.CarItem];
        _viewer.InitializeByPopup(null);
        Lobby3DFixture.Done(_viewer.LoadEventViewerVehicleSimple(SampleTables.CarItem, true, new VehicleDecoDataTable { SerialNo = 777 }));
        // The load was given wrapping 777. The user's own entry still reading 0 shows that the
        // wrapping was not written into it.
        Assert.Equal(0, own.VehicleInfo.Wrapping);
        Assert.NotNull(_viewer.LoadedVehicle);
    }

    [Fact]
    public void A_queue_plays_its_clips_in_turn_with_their_actions_and_hiding_mid_clip_runs_no_ended_action()
    {
        var log = new List<string>();
        // Start and end actions are registered per type and write to one log, so the log shows
        // their order across both clips.
        _viewer.RegisterAnimationStartedEvent(LobbyEventType.EventShopModelDriverView, () => log.Add("start 3"));
        _viewer.RegisterAnimationEndedEvent(LobbyEventType.EventShopModelVhicleView, () => log.Add("end 2"));
        _viewer.RegisterAnimationEndedEvent(LobbyEventType.EventShopModelDriverView, () => log.Add("end 3"));
        _viewer.InitializeByPopup(null);
        Lobby3DFixture.Done(_viewer.LoadEventViewerDriverSimple(SampleTables.DriverItem));

        _viewer.PlayEventViewAnimation(LobbyEventType.EventShopModelVhicleView, LobbyEventType.EventShopModelDriverView);
        Assert.Equal(LobbyEventType.EventShopModelVhicleView, _viewer.PlayingType);
        // At 60 frames a second this is 6 seconds plus three spare frames, enough to cross into
        // the second clip.
        _fx.Frames(6 * 60 + 3); // the first clip's 6 s
        Assert.Equal(["end 2", "start 3"], log);
        Assert.Equal(LobbyEventType.EventShopModelDriverView, _viewer.PlayingType);

        // Hides the viewer one second into the second clip, then runs six more seconds. Had the
        // clip gone on, "end 3" would be in the log by then.
        _fx.Frames(60);
        _viewer.HideEventViewer();
        _fx.Frames(6 * 60);
        Assert.Equal(["end 2", "start 3"], log);
        Assert.Equal(LobbyEventType.None, _viewer.PlayingType);
        Assert.Null(_viewer.LoadedDriver);
        Assert.False(_viewer.IsShown);
    }

    [Fact]
    public void A_type_without_a_clip_plays_nothing_and_says_so()
    {
        // The queue starts with a type that has no clip. The error is logged, and the second type
        // is not started either.
        _viewer.PlayEventViewAnimation(LobbyEventType.None, LobbyEventType.EventInfolView);
        Assert.Equal(LobbyEventType.None, _viewer.PlayingType);
        Assert.Contains(_fx.Logs.Entries, e => e.Type >= LogType.Error && e.Text.Contains("None has no clip"));
    }

    [Fact]
    public void A_clip_named_after_no_presentation_type_fails_initialisation()
    {
        // Initialize matches clip names to presentation types, and "Spin" matches none.
        _viewer._animation!.AddClip(new AnimationClip("Spin", 1f));
        Assert.Throws<InvalidDataException>(_viewer.Initialize);
    }
}
