/*
 * Checks how LobbyMainModelController installs, replaces and lights the lobby's main 3D model. The
 * fixture supplies the controller and steps the frames, while Folder registers the JSON asset a
 * lobby name leads to, so a test can make up a lobby or a broken one. An install returns a task,
 * which Done turns into the finished model. ShowLobbyLightMap writes to the global RenderSettings
 * and HideLobbyLightMap puts the scene's light back, so the two are called as a pair.
 */
using Engine;
using Game.ClientState;
using Game.Lobby.Shell;
using Sample;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Tests.Lobby;

/// <summary>
/// RenderSettings and Assets are static, and sharing one xUnit collection keeps these tests from
/// running in parallel with others in it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LobbyMainModelTests : IDisposable
{
    private readonly Lobby3DFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private LobbyMainModelController Main => _fx.Controller.LobbyMainController!;

    /// <summary>
    /// The asset's key is the folder name, a slash and LOBBY_MAIN_DATA. The text is registered
    /// unparsed, so malformed JSON only shows when an install reads it.
    /// </summary>
    private static void Folder(string name, string json) => Assets.Register(name + "/" + LobbyMainModelController.LOBBY_MAIN_DATA, new TextAsset("LobbyMainData", json));

    [Fact]
    public void An_empty_name_installs_the_base_lobby_for_the_lobby_area()
    {
        // The call names the World area, yet the base model ends up under Lobby and World stays
        // without one.
        var model = Lobby3DFixture.Done(Main.InstallLobbyMain("", AreaType.World));
        Assert.Equal(LobbyMainModelController.LOBBY_MAIN_BASE, model.SceneObject.Name);
        Assert.Same(model, _fx.Controller.AssureModel(AreaType.Lobby));
        Assert.Null(_fx.Controller.AssureModel(AreaType.World));
        Assert.False(model.SceneObject.ActiveSelf); // not the current area
    }

    [Fact]
    public void Every_sample_track_row_names_a_lobby_that_installs_after_a_race_on_it()
    {
        // Climbs from the test's output folder to the one that holds Racing.slnx. If the root is
        // passed without finding it, dir is null and the path below throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) dir = dir.Parent;
        var rows = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "data", "sample", "RaceTrackDataTable.json")));
        // Several tracks may name the same lobby. Duplicates must go, because the number of names
        // is compared with the number of different ambient colours at the end.
        var names = rows.RootElement.EnumerateArray().Select(r => r.GetProperty("LobbyPrefabName").GetString()).Distinct().ToArray();
        Assert.NotEmpty(names);
        var ambients = new HashSet<Color>();
        foreach (var name in names)
        {
            var model = Lobby3DFixture.Done(Main.InstallLobbyMain(name, AreaType.Lobby));
            Assert.Equal(name, model.SceneObject.Name);
            Main.ShowLobbyLightMap();
            ambients.Add(RenderSettings.AmbientColor);
            // Hidden again before the next install, so each lobby is lit from the scene's own
            // state.
            Main.HideLobbyLightMap();
        }

        Assert.Equal(names.Length, ambients.Count); // each hall in its own light
    }

    [Fact]
    public void Three_light_maps_become_three_colour_only_entries_in_order_and_hiding_restores_the_scene()
    {
        var maps = new[] { "Maps/A", "Maps/B", "Maps/C" };
        foreach (var m in maps) Assets.Register(m, new Texture(2, 2, m));
        Folder("LobbyMain_Three", $$"""{ "Prefab": "{{SampleLobby3D.HallBaseTemplate}}", "LightmapLight": ["Maps/A", "Maps/B", "Maps/C"], "Ambient": [0.9, 0.1, 0.1] }""");
        // Captured before the install, as the state that hiding must bring back.
        var scene = RenderSettings.CaptureLighting();

        Lobby3DFixture.Done(Main.Install("LobbyMain_Three", AreaType.Lobby));
        Main.ShowLobbyLightMap();

        Assert.Equal(maps, RenderSettings.Lightmaps.Select(l => ((Texture)l.LightmapColor!).Name));
        // Only the colour map of each entry is filled; direction and shadow mask stay null.
        Assert.All(RenderSettings.Lightmaps, l => Assert.Equal((null, null), (l.LightmapDir, l.ShadowMask)));
        Assert.Equal(new Color(0.9f, 0.1f, 0.1f), RenderSettings.AmbientColor);
        Assert.Equal(ReflectionMode.Custom, RenderSettings.DefaultReflectionMode);

        Main.HideLobbyLightMap();
        var back = RenderSettings.CaptureLighting();
        Assert.Equal((scene.Ambient, scene.SkyTint, scene.ReflectionMode, scene.ReflectionTexture, scene.ReflectionTint),
            (back.Ambient, back.SkyTint, back.ReflectionMode, back.ReflectionTexture, back.ReflectionTint));
        Assert.Equal(scene.Lightmaps, back.Lightmaps);
    }

    /// <summary>
    /// Four ways to fail: no asset at all, data without a Prefab, JSON that does not parse, and a
    /// template whose object carries no lobby model.
    /// </summary>
    [Theory]
    [InlineData("LobbyMain_Missing", null)]
    [InlineData("LobbyMain_NoPrefab", """{ "LightmapLight": [] }""")]
    [InlineData("LobbyMain_Broken", """{ "Prefab": [1, 2 """)]
    [InlineData("LobbyMain_NotAModel", """{ "Prefab": "Plain/Object" }""")]
    public void A_bad_folder_fails_the_install_after_the_old_model_went(string folder, string? json)
    {
        if (json is not null) Folder(folder, json);
        Assets.RegisterTemplate("Plain/Object", () => new SceneObject("Plain"));
        // A sound model is installed first, so the test can see that a failed install still costs
        // the old one.
        var first = Lobby3DFixture.Done(Main.Install(LobbyMainModelController.LOBBY_MAIN_BASE, AreaType.Lobby));

        var failed = Main.Install(folder, AreaType.Lobby);
        Assert.False(Main.IsLoadedLobbyMain); // the old model goes before the new asset is asked for
        // The frame lets the failure reach the task and the old model's removal take effect before
        // both are checked.
        _fx.Frames(1);

        Assert.True(failed.IsFaulted);
        Assert.False(EngineObject.Exists(first));
        Assert.Null(Main.CurrentLobbyMain);
        Assert.Null(_fx.Controller.AssureModel(AreaType.Lobby));
        if (folder == "LobbyMain_NoPrefab") Assert.Contains(_fx.Logs.Entries, e => e.Text == "Missing LobbyData Prefab! [LobbyMain_NoPrefab]");

        // The next entry into the area installs a main lobby again.
        Lobby3DFixture.Done(Main.InstallLobbyMain("", AreaType.Lobby));
        Assert.True(Main.IsLoadedLobbyMain);
    }

    [Fact]
    public void A_second_install_replaces_the_first_model_and_a_lobby_change_keeps_the_shown_models()
    {
        _fx.Change(LobbyPageType.Max, LobbyPageType.LobbyMenu);
        var first = Main.CurrentLobbyMain!;
        _fx.Controller.LoadVehicle(LobbyPageType.LobbyMenu, SampleTables.CarItem, null).WaitWithin();
        _fx.Controller.LoadDriver(LobbyPageType.LobbyMenu, SampleTables.DriverItem, false, null).WaitWithin();
        var car = first.VehicleInfo!.Root;

        // The swap finishes within the call, so the task is complete before any frame; the frame
        // after it is for the old model to disappear.
        var change = _fx.Controller.ChangeLobbyMainModel(LobbyMainModelController.LOBBY_MAIN_WORLD);
        Assert.True(change.IsCompletedSuccessfully);
        _fx.Frames(1);

        Assert.False(EngineObject.Exists(first));
        var second = (Lobby3DMain)_fx.Controller.AssureModel(AreaType.Lobby)!;
        Assert.NotSame(first, second);
        Assert.True(second.SceneObject.ActiveSelf);
        // The car is the same object, moved under the new model's VehicleRoot. Left under the
        // first model, it would have been destroyed with it.
        Assert.Same(car, second.VehicleInfo!.Root);
        Assert.Same(second.GetAreaInfo(AreaType.Lobby).VehicleRoot, car.Transform.Parent);
        Assert.True(EngineObject.Exists(car));
    }
}
