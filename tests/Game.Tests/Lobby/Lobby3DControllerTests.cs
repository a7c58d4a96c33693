/*
 * Drives the controller that gives each lobby page its 3D area, model, camera and lighting. Most
 * tests open a page through the fixture's Change, which takes the page left and the page entered
 * and returns the fade-out time, the fade-in time and the entered model. LobbyPageType.Max as the
 * page left stands for the first page opened. After that the tests load models, ask for cameras or
 * change page again, and check which objects were kept, hidden or destroyed. Render settings and
 * the race's track row are static, so the order of setting and opening matters.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Race.Session;
using Sample;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Tests.Lobby;

/// <summary>
/// Shares the engine collection, so xUnit does not run these tests beside others that touch the
/// same static render settings.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class Lobby3DControllerTests : IDisposable
{
    private readonly Lobby3DFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private Lobby3DController C => _fx.Controller;

    [Fact]
    public void The_first_page_enters_the_world_without_a_fade_installing_its_main_lobby_and_lighting()
    {
        // Captured before any page opens, to be compared with the settings once the world area has
        // been left.
        var scene = RenderSettings.CaptureLighting();
        Assert.False(C.LobbyMainController!.IsLoadedLobbyMain);

        var (fadeOut, fadeIn, model) = _fx.Change(LobbyPageType.Max, LobbyPageType.LobbyWorld, Lobby3DFixture.Page(LobbyPageType.LobbyWorld, fov: 52f));

        Assert.Equal(0f, fadeOut); // the HUD fades in by step A's time
        Assert.Equal(0.5f, fadeIn);
        Assert.Equal(AreaType.World, C.CurArea);
        Assert.Equal(LobbyMainModelController.LOBBY_MAIN_WORLD, model!.SceneObject.Name);
        Assert.True(model.SceneObject.ActiveInHierarchy);
        Assert.Equal(AreaType.World, model.CurAreaType);
        Assert.Equal(52f, C.Cam!.FieldOfView);
        Assert.Equal(C.LobbyMainController.LobbyLighting!.Ambient, RenderSettings.AmbientColor);
        // Without this difference the later check that the scene's ambient colour is back would
        // prove nothing.
        Assert.NotEqual(scene.Ambient, RenderSettings.AmbientColor);
        Assert.Equal(ReflectionMode.Custom, RenderSettings.DefaultReflectionMode);
        Assert.True(RenderSettings.FogEnabled);

        // Into a studio area the scene's own lighting comes back exactly.
        _fx.Change(LobbyPageType.LobbyWorld, LobbyPageType.Garage);
        Assert.Equal(scene.Ambient, RenderSettings.AmbientColor);
        Assert.Equal(scene.SkyTint, RenderSettings.SkyColor);
        Assert.Equal((scene.ReflectionMode, scene.ReflectionTexture, scene.ReflectionTint), (RenderSettings.DefaultReflectionMode, RenderSettings.CustomReflection, RenderSettings.ReflectionTint));
        Assert.Empty(RenderSettings.Lightmaps);
        // The world model is switched off when its area is left; the same object is still there.
        Assert.False(model.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Null stands for no track row at all, and the empty string for a row that names no prefab.
    /// Both fall back to the base lobby.
    /// </summary>
    [Theory]
    [InlineData(null, "LobbyMain_Base")]
    [InlineData("", "LobbyMain_Base")]
    [InlineData("LobbyMain_World", "LobbyMain_World")]
    public void The_lobby_menu_installs_the_tracks_lobby_or_the_base_lobby(string? prefabName, string installed)
    {
        // Set before the page change, because the lobby to install is chosen while the area is
        // entered.
        RaceStorage.TrackTableData = prefabName is null ? null : new RaceTrackDataTable { LobbyPrefabName = prefabName };
        var (_, _, model) = _fx.Change(LobbyPageType.Max, LobbyPageType.LobbyMenu);
        Assert.Equal(installed, model!.SceneObject.Name);
        // Asking for the area's model again hands back the installed one and does not build a
        // second.
        Assert.Same(model, C.AssureModel(AreaType.Lobby));
    }

    [Fact]
    public void A_main_lobby_that_cannot_be_installed_is_logged_and_the_page_opens_without_its_3D()
    {
        RaceStorage.TrackTableData = new RaceTrackDataTable { LobbyPrefabName = "LobbyMain_Gone" };
        var (_, _, model) = _fx.Change(LobbyPageType.Max, LobbyPageType.LobbyMenu);
        Assert.Null(model);
        // The area still changes although its model is missing, so only the 3D part of the page is
        // lost.
        Assert.Equal(AreaType.Lobby, C.CurArea);
        Assert.Contains(_fx.Logs.Entries, e => e.Type >= LogType.Error && e.Text.Contains("LobbyMain_Gone"));
    }

    [Fact]
    public void The_same_area_is_not_entered_again_and_keeps_its_models()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);
        C.LoadVehicle(LobbyPageType.Garage, SampleTables.CarItem, null).WaitWithin();
        var car = C.VehicleInfo!.Root;

        var (fadeOut, fadeIn, _) = _fx.Change(LobbyPageType.Garage, LobbyPageType.Garage);

        Assert.Equal((0f, 0f), (fadeOut, fadeIn));
        Assert.Same(car, C.VehicleInfo!.Root);
        // The same reference alone would not show that the car survived, so its engine object is
        // checked too.
        Assert.True(EngineObject.Exists(car));
    }

    [Fact]
    public void An_each_individual_area_fades_and_is_entered_anew_and_leaving_a_studio_area_clears_it()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.Profile);
        C.LoadDriver(LobbyPageType.Profile, SampleTables.DriverItem, false, null).WaitWithin();
        // The root is kept here because DriverInfo is null after the change.
        var driver = C.DriverInfo!.Root;
        var (fadeOut, fadeIn, _) = _fx.Change(LobbyPageType.Profile, LobbyPageType.Profile);
        Assert.Equal((0.5f, 0.5f), (fadeOut, fadeIn));
        Assert.Null(C.DriverInfo); // the exit step cleared the area
        // The reference is cleared at once; a frame is run before the object itself is expected to
        // be gone.
        _fx.Frames(1);
        Assert.False(EngineObject.Exists(driver));
    }

    [Fact]
    public void A_page_without_an_area_keeps_the_previous_model_and_area()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);

        var (fadeOut, _, model) = _fx.Change(LobbyPageType.Garage, LobbyPageType.Shop);

        Assert.Equal(0f, fadeOut);
        // No model is returned for this change, but the garage stays the current area and its
        // studio stays visible behind the page.
        Assert.Null(model);
        Assert.Equal(AreaType.Garage, C.CurArea);
        Assert.True(_fx.Studio.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_render_texture_camera_is_made_once_on_the_vehicle_layers_and_then_switched()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);
        var texture = new RenderTexture(320, 180);
        C.OnCameraRenderTexture(LobbyPageType.Garage, texture);
        var area = C.Cam!;
        // The texture camera lies under the same parent as the area's camera and is found by name.
        // Single also fails if there are two.
        var rt = area.Transform.Parent!.SceneObject.GetComponentsInChildren<Camera>(true).Single(c => c.SceneObject.Name == RENDER_TEXTURE_CAMERA);
        // Tests each of the 32 layer bits, so an extra layer fails as surely as a missing one.
        var layers = Enumerable.Range(0, 32).Where(rt.Draws).ToArray();
        Assert.Equal([1, 14, 16, 20], layers);
        Assert.Equal((true, texture, new Color(0f, 0f, 0f, 0f)), (rt.Enabled, rt.TargetTexture, rt.ClearColor));
        Assert.Equal(area.FieldOfView, rt.FieldOfView);
        Assert.Equal(1, texture.ClearCount);

        C.OnCameraRenderTexture(LobbyPageType.Garage, null);
        // A null texture switches the camera off and releases its target, but keeps the camera for
        // the next request.
        Assert.Equal((false, (RenderTexture?)null), (rt.Enabled, rt.TargetTexture));
        C.OnCameraRenderTexture(LobbyPageType.Garage, texture);
        Assert.True(rt.Enabled);
        Assert.Single(area.Transform.Parent!.SceneObject.GetComponentsInChildren<Camera>(true), c => c.SceneObject.Name == RENDER_TEXTURE_CAMERA);
    }

    [Fact]
    public void Requests_for_a_page_without_an_option_fail_and_an_area_without_a_model_does_nothing_but_loads_still_call_back()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.Garage);
        int called = 0;
        // Mail has no option: the lookup fails and the caller's operation ends with the error.
        Assert.Throws<KeyNotFoundException>(() => C.ClearObject(LobbyPageType.Mail));
        Assert.Throws<KeyNotFoundException>(() => C.GetVariableTransform(LobbyPageType.Mail, 0, 0));
        // The load does not throw at the call as the two lookups above do. Its error is held in
        // the returned task, and the callback is not run.
        Assert.IsType<KeyNotFoundException>(C.LoadDriver(LobbyPageType.Mail, SampleTables.DriverItem, false, () => called++).Exception?.InnerException);
        Assert.Equal(0, called);

        // The lobby area has an option but no model yet: nothing happens, and the loads still call back.
        C.LoadDriver(LobbyPageType.LobbyMenu, SampleTables.DriverItem, false, () => called++).WaitWithin();
        C.LoadVehicle(LobbyPageType.LobbyMenu, SampleTables.CarItem, () => called++).WaitWithin();
        C.ClearObject(LobbyPageType.LobbyMenu);
        Assert.Null(C.GetVariableTransform(LobbyPageType.LobbyMenu, 0, 0));
        // One call from each of the two loads, so a caller waiting on its callback goes on even
        // when no model exists.
        Assert.Equal(2, called);
    }

    [Fact]
    public void The_lobby_world_is_given_only_when_the_world_areas_model_is_one()
    {
        Assert.Null(C.GetLobbyWorld()); // not installed yet
        _fx.Change(LobbyPageType.Max, LobbyPageType.LobbyWorld);
        Assert.IsType<Game.Lobby.World.LobbyWorld>(C.GetLobbyWorld());
        // Puts the studio in the world area's place to show that the model's class is checked, not
        // just its presence.
        C.SetLobbyModel(AreaType.World, _fx.Studio);
        Assert.Null(C.GetLobbyWorld()); // a model of another class
    }

    [Fact]
    public void Before_the_first_page_the_asset_check_drops_its_action_and_no_camera_is_given()
    {
        int ran = 0;
        C.CheckAssetInitialized(() => ran++);
        Assert.Equal(0, ran);
        Assert.False(C.TryGetCam(out _));
        _fx.Change(LobbyPageType.Max, LobbyPageType.Driver);
        C.CheckAssetInitialized(() => ran++);
        // The count is 1, not 2: the action passed before the first page was dropped, not queued
        // for later.
        Assert.Equal(1, ran);
        Assert.True(C.TryGetCam(out var cam) && cam is not null);
    }

    [Fact]
    public void A_second_option_for_one_page_fails_initialisation()
    {
        var controller = SampleLobby3D.BuildController();
        // The sample controller already has a Garage option. The different area does not help,
        // since options are keyed by page. A fresh controller is used so that the fixture's own
        // stays usable.
        controller._pageOptions.Add(new PageOption { Page = LobbyPageType.Garage, Area = AreaType.Driver });
        Assert.Throws<InvalidOperationException>(() => controller.Initialize(_fx.Hud, () => { }));
    }
}
