/*
 * Checks how SceneManager follows scenes as they start, replace one another and get destroyed.
 * Make switches on a scene with a chosen type and HUD, which makes it the current one and closes
 * the scene before it; the counters in CountingScene and ProbeHud then tell how often each was
 * initialised or left. Destruction is checked only after a frame has run. The last test repeats
 * the closing with the real RaceScene, ended through the race manager.
 */
using Engine;
using Game.App;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Session;

/// <summary>The scene manager's current and previous scene, and a scene object's close (its HUD and its exit).</summary>
[Collection(EngineCollection.Name)]
public sealed class SceneManagerTests
{
    /// <summary>A scene of a given type that counts its exits, with a HUD on an object of its own.</summary>
    private sealed class CountingScene : BaseScene
    {
        public SceneType Type = SceneType.Lobby;
        public int Exits;
        public int Initialized;

        public override SceneType SceneType => Type;

        /// <summary>
        /// The count rises after the base call, so it stands for a start-up that ran through
        /// without throwing.
        /// </summary>
        public override void Initialize()
        {
            base.Initialize();
            Initialized++;
        }

        public override void Exit() => Exits++;
    }

    private sealed class ProbeHud : HUDBase
    {
        public int Initialized;

        /// <summary>
        /// Sets the inherited flag itself and leaves out the base method, so the probe counts as
        /// initialised without any real HUD set-up.
        /// </summary>
        public override void Initialize()
        {
            _initialized = true;
            Initialized++;
        }

        public override void Close() => _initialized = false;
    }

    private static CountingScene Make(SceneType type, ProbeHud? hud = null)
    {
        var host = new SceneObject($"{type}");
        // The object stays inactive until type and HUD are assigned. If it were active when the
        // component is added, the scene could start as the field's default, Lobby, and without its
        // HUD.
        host.SetActive(false);
        var scene = host.AddComponent<CountingScene>();
        scene.Type = type;
        scene.Hud = hud;
        host.SetActive(true);
        return scene;
    }

    [Fact]
    public void A_new_scene_closes_the_current_one_once_destroying_its_hud_and_keeps_its_type_as_the_previous()
    {
        using var f = new ActorFixture();
        var hud = new SceneObject("LoginHud").AddComponent<ProbeHud>();
        var login = Make(SceneType.Login, hud);
        var manager = SceneManager.Instance;
        Assert.Same(login, manager.CurScene);
        Assert.Equal((1, 1), (login.Initialized, hud.Initialized)); // the carried HUD is initialised with the scene
        Assert.Same(hud, GameManager.SceneHud);
        Assert.True(manager.ScenePlaying);
        // The first scene has nothing before it, so the previous type is None and not a copy of
        // its own type.
        Assert.Equal(SceneType.None, manager.PrSceneType);

        var lobby = Make(SceneType.Lobby);
        Assert.Equal(SceneType.Lobby, manager.CurSceneType);
        Assert.Equal(SceneType.Login, manager.PrSceneType);
        Assert.False(login.IsPlaying);
        Assert.Equal(1, login.Exits);
        Assert.Null(login.Hud);
        Assert.Null(GameManager.SceneHud);
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.False(EngineObject.Exists(hud));
        // The login scene was already closed when the lobby took over. Destroying its object
        // afterwards must not run Exit a second time or disturb the lobby's place as current
        // scene.
        EngineObject.Destroy(login.SceneObject);
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.Equal(1, login.Exits); // closed once
        Assert.Same(lobby, manager.CurScene);
    }

    [Fact]
    public void A_scene_destroyed_before_the_next_one_closes_itself_and_leaves_the_previous_type_as_it_was()
    {
        using var f = new ActorFixture();
        var manager = SceneManager.Instance;
        Make(SceneType.Login);
        var lobby = Make(SceneType.Lobby);
        EngineObject.Destroy(lobby.SceneObject);
        f.Runtime.RunFrames(1, 1f / 60f);
        Assert.Equal(1, lobby.Exits);
        Assert.Equal(SceneType.None, manager.CurSceneType); // a destroyed scene is no current scene
        Assert.False(manager.ScenePlaying);
        Make(SceneType.Game);
        // The destroyed lobby was no longer current when the game scene came, so it is not
        // recorded as previous. The value still dates from the change from login to lobby.
        Assert.Equal(SceneType.Login, manager.PrSceneType);
        Assert.Equal(SceneType.Game, SceneManager.CurrentSceneType);
    }

    [Theory]
    [InlineData(new SceneType[0], false)]
    [InlineData(new[] { SceneType.Lobby }, false)]
    [InlineData(new[] { SceneType.Lobby, SceneType.Game }, true)]
    public void IsCurrentScene_answers_whether_the_current_type_is_listed(SceneType[] types, bool expected)
    {
        using var f = new ActorFixture();
        Make(SceneType.Game);
        Assert.Equal(expected, SceneManager.Instance.IsCurrentScene(types));
    }

    [Fact]
    public void Without_a_scene_object_the_type_is_none_and_no_manager_is_made_by_asking()
    {
        using var f = new ActorFixture();
        // The order matters: the type is asked for first, so the null below proves that this
        // static read did not create the manager.
        Assert.Equal(SceneType.None, SceneManager.CurrentSceneType);
        Assert.Null(SceneManager.GetInstance);
    }

    [Fact]
    public void Ending_the_race_closes_the_race_scene_and_destroys_its_hud()
    {
        using var f = new RaceFixture();
        Sample.TrackGenerator.Load();
        RaceStorage.Initialize([ActorFixture.Participant(ActorFixture.PlayerNo, 0)]);
        var scene = new SceneObject("RaceScene").AddComponent<RaceScene>();
        // The scene creates its HUD during its asynchronous start-up, so the runtime is run until
        // that task is done before the HUD is read.
        f.Actors.Runtime.RunUntilComplete(scene.StartUp!);
        var hud = Assert.IsType<HUDRace>(scene.Hud);
        Assert.Same(hud, GameManager.SceneHud);
        f.Manager.EndRace(false);
        Assert.False(scene.IsPlaying);
        Assert.Null(GameManager.SceneHud);
        f.Frames(1);
        Assert.False(EngineObject.Exists(hud));
    }
}
