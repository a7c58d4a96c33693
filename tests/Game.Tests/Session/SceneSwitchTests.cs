using Engine;
using Game.App;
using Game.Protocol;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Core;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class SceneSwitchTests : CoreEngineTest
{
    private readonly List<string> _loaded = [];
    /// <summary>
    /// Due and Period as the controller passed them, with the engine time of the call, so that the
    /// gap between two settings can be measured.
    /// </summary>
    private readonly List<(int Due, int Period, double At)> _timers = [];
    private static List<Game.Tests.Ui.ShownMessage> Popups => Game.Tests.Ui.OpenPopups.Messages;

    public SceneSwitchTests()
    {
        SessionScenes.Register();
        // Registered after SessionScenes.Register so that these simple objects are the ones loaded
        // for the login and track names.
        SceneSystem.Register(LoadingSceneController.SCENE_LOGIN, _ => new SceneObject("LoginMenu"));
        SceneSystem.Register("Track_T" + LoadingSceneController.SCENE_EXTENSION, _ => new SceneObject("Track").AddComponent<FakeRaceScene>());
        SceneSystem.SceneLoaded += (s, _) => _loaded.Add(s.Name);
        // The callback only records the values and starts no timer, so no background tick can
        // interfere with the frames run by a test.
        LoadingSceneController.ServerSyncTimerSource.Set((due, period) => _timers.Add((due, period, Time.TimeSinceStartPrecise)));
    }

    /// <summary>A track scene whose race start-up takes a few frames, raising the bar as the real one does.</summary>
    private sealed class FakeRaceScene : Component
    {
        private int _frames;

        /// <summary>
        /// Start-up is spread over frames: the bar reaches START_PROGRESS at frame 5 and
        /// END_PROGRESS at frame 30, and only at frame 60 is the race reported as initialised. A
        /// test can therefore catch the bar while it is still short of full.
        /// </summary>
        public override void OnFrame()
        {
            if (++_frames == 5) LoadingSceneController.SetLoadingProgress(RaceScene.START_PROGRESS);
            if (_frames == 30) LoadingSceneController.SetLoadingProgress(RaceScene.END_PROGRESS);
            if (_frames == 60) RaceManager.Instance.InitializeFinished();
        }
    }

    /// <summary>
    /// The cast drops any fraction, so one frame is added to make sure that the asked time has
    /// passed.
    /// </summary>
    private void Run(float seconds) => Frames((int)(seconds / Frame) + 1);

    [Fact]
    public void Loading_the_loading_scene_by_name_changes_nothing()
    {
        LoadingSceneController.LoadScene("Loading", false);
        Run(0.5f);
        Assert.Empty(_loaded);
        Assert.True(LoadingSceneController.LastChange.IsCompleted);
    }

    /// <summary>
    /// The lobby is loaded under its name plus the scene extension, the login scene under its bare
    /// name. The same split shows in CurrentSceneHandle, which is null after login and set after
    /// the lobby.
    /// </summary>
    [Theory]
    [InlineData("Login", new[] { "Empty.orvan", "Login" })]
    [InlineData("Lobby", new[] { "Empty.orvan", "Lobby.orvan" })]
    public void An_immediate_change_goes_through_the_empty_scene_without_loading_ui(string scene, string[] loads)
    {
        LoadingSceneController.LoadScene(scene, true);
        Run(0.5f);
        Assert.Equal(loads, _loaded);
        Assert.True(LoadingSceneController.LoadingCompleted);
        Assert.Null(SceneObject.Find(LoadingSceneController.LOADING_SCENE_UI_NAME));
        Assert.Equal([(1000, 500)], _timers.Select(t => (t.Due, t.Period)));
        Assert.Equal(scene == "Login", LoadingSceneController.CurrentSceneHandle is null);
    }

    [Theory]
    [InlineData("Login", true, 1, new[] { "Empty.orvan", "Login" })]
    [InlineData("Lobby", false, 1, new[] { "Loading.orvan", "Empty.orvan", "Lobby.orvan" })]
    [InlineData("Lobby", false, 40, new[] { "Loading.orvan", "Empty.orvan", "Lobby.orvan" })] // the second asked while the loading scene loads the lobby
    public void A_second_change_to_the_scene_a_change_is_on_its_way_to_is_left_out(string scene, bool immediate, int framesBetween, string[] loads)
    {
        LoadingSceneController.LoadScene(scene, immediate);
        Frames(framesBetween);
        // Repeats the request while the first is under way, after 1 or 40 frames. Were it not left
        // out, the names in _loaded would appear twice.
        LoadingSceneController.LoadScene(scene, immediate);
        Run(4f);
        Assert.Equal(loads, _loaded);
        // Once there, the same scene can be asked for again.
        _loaded.Clear();
        LoadingSceneController.LoadScene(scene, true);
        Run(0.5f);
        // Only the login row is immediate, so the flag doubles here as the choice between the bare
        // name and the name with extension.
        Assert.Equal(["Empty.orvan", immediate ? scene : scene + ".orvan"], _loaded);
    }

    [Fact]
    public void A_normal_change_to_the_lobby_pauses_two_seconds_on_the_empty_scene_with_a_fast_sync()
    {
        LoadingSceneController.LoadScene("Lobby", false);
        // One second falls inside the two-second pause, so the empty scene is loaded and the lobby
        // is not there yet.
        Run(1f);
        Assert.Equal(["Loading.orvan", "Empty.orvan"], _loaded);
        var controller = LoadingSceneController.Instance!;
        Assert.Same(controller._commonLoadingPage, controller.CurLoadingPage);
        Assert.False(LoadingSceneController.LoadingCompleted);
        Run(2.5f);
        Assert.Equal(["Loading.orvan", "Empty.orvan", "Lobby.orvan"], _loaded);
        Assert.Equal([(10, 50), (-1, -1)], _timers.Select(t => (t.Due, t.Period)));
        // The two timer settings enclose the pause, so their distance should be two seconds; the
        // margin allows for whole frames.
        Assert.InRange(_timers[1].At - _timers[0].At, 1.99, 2.05);
        Assert.True(LoadingSceneController.LoadingCompleted);
        // The lobby's first page removes the loading UI.
        Run(0.1f);
        Assert.Null(LoadingSceneController.Instance);
        Assert.Equal(SceneType.Lobby, SceneManager.CurrentSceneType);
    }

    [Fact]
    public void A_race_change_fills_the_bar_through_the_race_start_up_and_keeps_the_ui()
    {
        RaceStorage.IsRacing = true;
        LoadingSceneController.LoadScene("Track_T", false);
        // After the pause on the empty scene, less than a second is left for the track. Its 60
        // frames are not over, so the bar may be at most at END_PROGRESS and loading is still
        // open.
        Run(3f);
        Assert.Equal(["Loading.orvan", "Empty.orvan", "Track_T.orvan"], _loaded);
        var controller = LoadingSceneController.Instance!;
        Assert.Same(controller._raceLoadingPage, controller.CurLoadingPage);
        Assert.InRange(controller.CurProgress, 0f, RaceScene.END_PROGRESS);
        Assert.False(LoadingSceneController.LoadingCompleted);
        // By now InitializeFinished has been called, and that call, not the loaded scene, is what
        // takes the bar to 100 and completes the change.
        Run(2f);
        Assert.Equal(100f, controller.CurProgress);
        Assert.True(LoadingSceneController.LoadingCompleted);
        Assert.NotNull(LoadingSceneController.Instance); // the race states remove it
    }

    /// <summary>
    /// The first name is registered nowhere. The other two point at the registered track but are no
    /// plain scene names: one holds a path, the other already has the extension that the controller
    /// adds.
    /// </summary>
    [Theory]
    [InlineData("Track_Missing")]
    [InlineData("../Track_T")]
    [InlineData("Track_T.orvan")]
    public void A_change_that_cannot_load_ends_in_301_with_the_way_back(string scene)
    {
        LoadingSceneController.LoadScene(scene, false);
        Run(4f);
        Assert.Equal(ClientErrorCode.RACE_EXCEPTION, Assert.Single(Popups).ErrorCode);
        Assert.True(LoadingSceneController.LoadingCompleted);
        Assert.Null(LoadingSceneController.Instance);
        int before = GameManager.LoginSceneRequestCount;
        // Confirming the popup is the way back: it must request the login scene exactly once,
        // measured against the count taken just before.
        Popups[0].OnConfirm();
        Assert.Equal(before + 1, GameManager.LoginSceneRequestCount);
    }

    [Fact]
    public void Reloading_the_lobby_waits_for_its_hud_however_long_it_takes()
    {
        // A lobby whose HUD is slow to come up: the reload waits for it, with no time limit of its own.
        SceneSystem.Register(LoadingSceneController.SCENE_LOBBY + LoadingSceneController.SCENE_EXTENSION, _ => new SceneObject("SlowLobby"));
        var reload = LoadingSceneController.ReloadLobby();
        Run(30f);
        Assert.False(reload.IsCompleted);
        Assert.True(LoadingSceneController.IsReloadingMode);

        // Raises the signal the reload is waiting for. The task then ends successfully, and the
        // empty popup list shows that the long wait was not treated as an error.
        HUDBase.OnInitialized?.Invoke();
        Run(0.1f);
        Assert.True(reload.IsCompletedSuccessfully);
        Assert.False(LoadingSceneController.IsReloadingMode);
        Assert.Empty(Popups);
    }

    [Fact]
    public void Reloading_the_lobby_ends_the_reloading_mode_when_its_hud_is_up()
    {
        var reload = LoadingSceneController.ReloadLobby();
        // Checked before any frame has run: the mode must be on as soon as the call returns, not
        // only once the first scene loads.
        Assert.True(LoadingSceneController.IsReloadingMode);
        Run(0.5f);
        Assert.True(reload.IsCompletedSuccessfully);
        Assert.False(LoadingSceneController.IsReloadingMode);
        Assert.Equal(["Empty.orvan", "Lobby.orvan"], _loaded);
    }
}
