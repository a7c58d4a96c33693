using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Race.Sound;
using Game.Tests.DataTables.Managers;
using Game.Tests.Net.Front;
using Game.UI;

namespace Game.Tests.Login;

/// <summary>The game manager, the flow framework and the splash, headless without servers.</summary>
public sealed class LoginFlowTests : AppTest
{
    /// <summary>
    /// Records the popups raised during a test. xUnit creates a new instance of the class for each
    /// test, so this is in place before the test body runs.
    /// </summary>
    private readonly RecordingPopups _popups = new();

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_initialises_once()
    {
        var first = GameManager.Instance!;
        first.Initialize();
        // One frame is stepped after adding the copy, before its removal is checked. The
        // initialise count must still be 1, so neither the copy nor the explicit Initialize call
        // above may cause a second run.
        var copy = new SceneObject("Other").AddComponent<GameManager>();
        Steps(1);
        Assert.False(EngineObject.Exists(copy));
        Assert.Same(first, GameManager.Instance);
        Assert.Equal(1, GameManager.InitializeCount);
        Assert.NotNull(first.GraphicController);
        Assert.NotNull(first.InternetHandler);
        Assert.NotNull(first.BackButtonHandler);
        Assert.True(GameOptionController.IsInitialized);
    }

    [Fact]
    public void The_logo_shows_at_one_second_leaves_at_three_and_a_half_and_the_splash_ends_at_four()
    {
        var kit = new LoginKit(Temp, 1, startGame: false);
        kit.Hud.SplashState.InitializedGame = () => true;
        var view = kit.Hud.View;
        // Steps 10 ms frames until the condition holds and returns the clock reading, not the time
        // spent waiting, so the three results lie on one timeline. The 600 frame cap is six
        // seconds per call; a condition that is never met gives a late reading and fails the
        // assertion instead of hanging. Comparison is to one decimal place.
        double Seconds(Func<bool> condition)
        {
            var frames = 0;
            while (!condition() && frames < 600) { Runtime.Step(0.01f); frames++; }
            return Time.TimeSinceStartPrecise;
        }
        Assert.Equal(1.0, Seconds(() => view.CIRoot.ActiveSelf), 1);
        Assert.Equal(3.5, Seconds(() => !view.PanelCI.LastWasAppear), 1);
        Assert.Equal(4.0, Seconds(() => kit.Flow != LoginFlowType.Splash), 1);
    }

    [Fact]
    public void The_splash_waits_for_the_start_up_and_a_rewind_keeps_its_elapsed_time()
    {
        var kit = new LoginKit(Temp, 1, startGame: false);
        var ready = false;
        kit.Hud.SplashState.InitializedGame = () => ready;
        // Far more frames than the splash needs, so the only thing still holding it at CI_FINISHED
        // is the start-up flag, which stays false.
        Steps(60 * 6);
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
        Assert.Equal(LF_SplashState.UISplashStateType.CI_FINISHED, kit.Hud.SplashState.Step);

        kit.Hud.Rewind();
        Assert.Equal(LF_SplashState.UISplashStateType.WAIT, kit.Hud.SplashState.Step);
        // A single step is enough to leave WAIT because the elapsed time is already past the one
        // second at which the logo appears. Had the rewind cleared it, the state would still be
        // WAIT here.
        Steps(1);
        Assert.Equal(LF_SplashState.UISplashStateType.CI_APPEAR, kit.Hud.SplashState.Step);

        // End has no state object, so CurrentState is null. Moving on from it leaves the flow at
        // End, and exactly one lobby load is recorded, with the immediate flag false.
        kit.Hud.SetFlowState(LoginFlowType.End);
        kit.Hud.SetNextFlowState();
        Assert.Equal(LoginFlowType.End, kit.Flow);
        Assert.Null(kit.Hud.CurrentState);
        Assert.Equal([("Lobby", false)], kit.Loads);
    }

    [Fact]
    public void A_failed_sdk_initialisation_still_reaches_the_update_check_and_start_up_completes()
    {
        var config = SdkBackend.Config(Identity.BaseUrl, Identity.ClientId);
        // With this stage name the SDK is left uninitialised, as asserted below, and start-up must
        // still run to its end and create the network and sound managers.
        config.stages[0].Stage = "dev";
        Game.PublisherSdk.Core.ZunConfigSO.UseForTests(config);
        var manager = GameManager.Instance!;
        // A message left open from before: the popup manager's start-up closes what is open.
        Game.UI.UIPopupWrapper.ShowMessageOneButtonPopup("left over");
        Assert.True(Game.UI.UIPopupManager.IsPopupOpen<Game.UI.UIPopupMessage>());
        Run(manager.InitializeGame());
        Assert.False(Game.PublisherSdk.Core.ZunSDK.IsInitialized);
        Assert.True(manager.InitializedGame);
        Assert.False(Game.UI.UIPopupManager.IsPopupOpen<Game.UI.UIPopupMessage>());
        Assert.NotNull(NetworkManager.GetInstance);
        Assert.NotNull(SoundManager.GetInstance);
        // Start-up created this network manager, so the test clears it before it finishes.
        NetworkManager.GetInstance!.Clear();
    }

    [Fact]
    public void A_declined_update_ends_start_up_before_the_managers_and_the_splash_stays()
    {
        // The answer is set before the kit is built, because the kit starts the game here. The SDK
        // screens are answered each frame until the runtime quits; the steps after that show that
        // the splash does not move on by itself.
        Identity.Routes.AppUpdate = new System.Text.Json.Nodes.JsonObject { ["mandatory"] = true, ["updateAvailable"] = true, ["latestVersion"] = "9.9.9" };
        EachFrame = () => SdkScreens.AnswerEachFrame();
        var kit = new LoginKit(Temp, 1);
        RunUntil(() => Runtime.HasQuit);
        Steps(60 * 6);
        Assert.False(kit.Manager.InitializedGame);
        Assert.Null(NetworkManager.GetInstance);
        Assert.Null(SoundManager.GetInstance);
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
    }

    [Fact]
    public void Going_to_login_while_the_login_scene_is_current_rewinds_without_a_load_and_clears_the_account()
    {
        var kit = new LoginKit(Temp, 1, startGame: false);
        kit.Hud.SplashState.InitializedGame = () => true;
        // The account and connection flag get non-default values so that the checks for 0 and
        // offline below prove a reset.
        UserData.Instance.AccountSN = 42;
        GameManager.isServerConnected = true;
        kit.Hud.SetFlowState(LoginFlowType.Login);
        // Started without being awaited, so the limit runs alongside the steps that follow.
        kit.Hud.LoginState.WaitLoginLimitTimer().Forget();
        Assert.True(kit.Hud.LoginState.IsLimitRunning);
        GameManager.GotoLoginScene();
        Steps(1);
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
        Assert.Empty(kit.Loads);
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.False(GameManager.IsOnline);
        // The rewind does not leave the login state: its time limit runs on and tells the failure when it runs out.
        Assert.True(kit.Hud.LoginState.IsLimitRunning);
        // Held on the splash, so that no later step (the table step finds no server on port 1) has its say meanwhile.
        kit.Hud.SplashState.InitializedGame = () => false;
        Steps(60 * 11);
        Assert.Equal([Game.Protocol.ClientErrorCode.SERVER_CONNECTION_FAILED], _popups.Codes);
    }

    /// <summary>
    /// Answers each request with status 200 and the JSON literal null: the call succeeds at HTTP
    /// level but yields no record, which is neither a transport failure nor an error code.
    /// </summary>
    private sealed class NullAnswer : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent("null") });
    }

    [Fact]
    public void A_web_login_answer_of_no_record_shows_nothing_and_the_time_limit_tells_the_failure()
    {
        var kit = new LoginKit(Temp, 1, startGame: false);
        kit.Hud.SplashState.InitializedGame = () => false; // held on the splash: only the login call has its say
        // The handler answers by itself, so nothing has to listen on port 1.
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = 1 }, new NullAnswer());
        kit.Hud.Configure(api: api);
        var login = kit.Hud.LoginState.RequestLogin("127.0.0.1", 1);
        Assert.True(RunUntil(() => login.IsCompleted));
        // Sixty steps after the answer there is still no popup and the limit is running. Only the
        // longer wait below lets it run out, and it then reports one failure code.
        Steps(60);
        Assert.Empty(_popups.Shown);
        Assert.True(kit.Hud.LoginState.IsLimitRunning);
        Steps(60 * 10);
        Assert.Equal([Game.Protocol.ClientErrorCode.SERVER_CONNECTION_FAILED], _popups.Codes);
    }

    [Fact]
    public void Going_to_login_from_another_scene_fades_out_and_loads_the_login_scene_immediately()
    {
        var manager = GameManager.Instance!;
        var loads = new List<(string, bool)>();
        GameManager.SceneLoader = new RecordedScenes(loads);
        // Makes the lobby the current scene; with the login scene current, going to login would
        // rewind without a load.
        Game.Race.Session.HudScene.Enter(Game.Race.Session.SceneType.Lobby);
        GameManager.GotoLoginScene();
        // After 10 frames the fade is still covering the screen and nothing may be loaded; by
        // frame 25 the load must be recorded, with the immediate flag true.
        Steps(10);
        Assert.Empty(loads);
        Steps(15);
        Assert.Equal([("Login", true)], loads);
    }

    [Fact]
    public void Reloading_the_lobby_waits_350_ms_fades_for_one_and_a_half_seconds_and_hides_the_fade_a_second_later()
    {
        _ = GameManager.Instance;
        // Negative means the loader has not been called yet, and the loop below waits on that. The
        // reload is due at 0.35 + 1.5 = 1.85 seconds and the task ends one second later, at 2.85;
        // the ranges leave room for a few 10 ms frames.
        double reloadedAt = -1;
        GameManager.SceneLoader = new RecordedScenes([], () => reloadedAt = Time.TimeSinceStartPrecise);
        var task = GameManager.ReloadLobby();
        while (reloadedAt < 0 && Time.TimeSinceStartPrecise < 5) Runtime.Step(0.01f);
        Assert.InRange(reloadedAt, 1.84, 1.9);
        Assert.True(UIPopupSimpleFade.IsShowing());
        while (!task.IsCompleted && Time.TimeSinceStartPrecise < 6) Runtime.Step(0.01f);
        Assert.InRange(Time.TimeSinceStartPrecise, 2.84, 2.92);
        Assert.False(UIPopupSimpleFade.IsShowing());
    }

    [Fact]
    public void A_language_change_reloads_the_lobby_through_the_game_manager()
    {
        GameManager.Instance!.Initialize();
        // The test never calls ReloadLobby itself: the language change alone has to lead to the
        // loader.
        var reloads = 0;
        GameManager.SceneLoader = new RecordedScenes([], () => reloads++);
        LocalizationManager.Instance.ChangeLanguage(Game.Protocol.Enums.LanguageType.KO);
        while (reloads == 0 && Time.TimeSinceStartPrecise < 5) Runtime.Step(0.01f);
        Assert.Equal(1, reloads);
        Assert.InRange(Time.TimeSinceStartPrecise, 1.84, 1.9); // the 350 ms wait and the 1.5 s fade came first
    }

    [Fact]
    public void Offline_at_start_warns_after_three_seconds_lost_later_warns_at_once_then_every_three_seconds()
    {
        // Set before the manager is first touched, so the handler sees no connection from its
        // first frame.
        var network = new FakeNetworkReachability { Reachability = NetworkReachability.NotReachable };
        Device.Network = network;
        var toasts = new List<double>();
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            // Other popups pass through the same event, so only toasts carrying the warning text
            // are counted, each with its clock time.
            if (p is UIPopupToastMessage t && t.MessageText?.Text == Localization.Text(InternetHandler.WarningKey)) toasts.Add(Time.TimeSinceStartPrecise);
        });
        var manager = GameManager.Instance!;
        var connected = 0;
        manager.InternetHandler!.ConnectedHandler += () => connected++;
        while (Time.TimeSinceStartPrecise < 7) Runtime.Step(0.05f);
        // Times are rounded to whole seconds because a warning can only fall on a 50 ms frame.
        // Seven seconds has room for the warnings at 3 and 6 but not for one at 9.
        Assert.Equal([3.0, 6.0], toasts.Select(t => Math.Round(t)));

        network.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Runtime.Step(0.05f);
        Assert.Equal(1, connected);
        // Cleared so that the next three seconds show whether the warnings stop once the
        // connection is back.
        toasts.Clear();
        while (Time.TimeSinceStartPrecise < 10) Runtime.Step(0.05f);
        Assert.Empty(toasts);

        network.Reachability = NetworkReachability.NotReachable;
        // Later times are measured from the loss. It happens at about 10 seconds and the loop ends
        // at 16.5, so warnings at 0, 3 and 6 seconds fit and a fourth does not.
        var lostAt = Time.TimeSinceStartPrecise;
        while (Time.TimeSinceStartPrecise < 16.5) Runtime.Step(0.05f);
        Assert.Equal([0.0, 3.0, 6.0], toasts.Select(t => Math.Round(t - lostAt)));
    }

    /// <summary>
    /// Records what it is asked to open and never calls complete, so no page result comes back to
    /// the caller.
    /// </summary>
    private sealed class PageView : Game.PublisherSdk.UI.Screens.IZunWebViewHandler
    {
        public readonly List<string> Opened = [];
        public void openWebView(string requestJson, Action<string, string> complete) => Opened.Add(requestJson);
        public void openCustomTab(string url, string callbackScheme, bool useUnSupportBrowser, Action<string, string> complete) => Opened.Add(url);
        public bool canUseHaidSupportBrowser() => false;
        public string? defaultBrowserPackageName() => null;
    }

    // "The title is up" (the start-up probe's milestone) is logged when the title has wholly appeared on screen: not
    // when its step starts and its panel is still transparent, and once an entry.
    [Fact]
    public void The_title_is_up_in_the_log_at_the_end_of_the_first_frame_with_the_title_wholly_shown()
    {
        var kit = new LoginKit(Temp, 1, startGame: false);
        var fader = kit.Hud.View.PanelTitle;
        // Matches the whole text of the entry, so a reworded log line would make the count 0 and
        // fail the test.
        int Lines() => LogSink.Entries.Count(e => e.Text == "[Startup] the title is up");
        kit.Hud.SetFlowState(LoginFlowType.Login);
        Assert.True(fader.IsPlaying);
        Assert.Equal(0, Lines());
        int frames = 0;
        // The counter rises only while the clip plays, and the limit of 120 ends the loop if it
        // never stops. Inside the loop the line is checked only while the fade is still running,
        // since the frame that ends it may already log.
        while (fader.IsPlaying && frames++ < 120)
        {
            Runtime.Step(Frame);
            if (fader.IsPlaying) Assert.Equal(0, Lines());
        }
        // Guards against a clip that ends at once, which would leave the loop with nothing
        // checked. For example, a 0.5 second clip at 0.125 second frames gives 4, so at least 3
        // frames are required.
        Assert.True(frames >= (int)(fader.AppearLength / Frame) - 1, $"the clip ended after {frames} frames");
        Steps(2);
        Assert.Equal(1, Lines());
        // Thirty more frames with the title still up must not add a second line.
        Steps(30);
        Assert.Equal(1, Lines());
    }

    [Fact]
    public void The_terms_link_opens_in_the_browser_and_without_one_in_the_games_own_page_view()
    {
        const string terms = "http://127.0.0.1:9/legal/loc-tos-en";
        var opener = new RecordingUrlOpener();
        Device.UrlOpener = opener;
        var page = new PageView();
        // The handler is static, so the previous one is kept and put back in the finally block;
        // otherwise later tests would open pages through this recorder.
        var before = Game.PublisherSdk.UI.Screens.ZunWebView.Handler;
        Game.PublisherSdk.UI.Screens.ZunWebView.Handler = page;
        try
        {
            var kit = new LoginKit(Temp, 1, startGame: false, terms: terms);
            kit.Hud.LoginState.OnClickTermsButton();
            Assert.Equal([terms], opener.Opened);
            Assert.Empty(page.Opened);

            opener.Result = false; // no browser on this machine
            kit.Hud.LoginState.OnClickTermsButton();
            // The recorder may hold a whole JSON request, so the address is looked for inside it.
            // Assert.Single also fails if the page was opened twice.
            Assert.Contains(terms, Assert.Single(page.Opened));
        }
        finally
        {
            Game.PublisherSdk.UI.Screens.ZunWebView.Handler = before;
        }
    }

    [Fact]
    public void One_escape_on_the_terms_page_opened_without_a_browser_closes_the_page_and_asks_nothing_more()
    {
        // The address is on the test's own identity server, so the page can really finish loading.
        var terms = Identity.BaseUrl + "/legal/loc-tos-en";
        Device.UrlOpener = new RecordingUrlOpener { Result = false }; // no browser on this machine
        var quits = 0;
        // Quitting is replaced by a counter, so the last assertion can tell a question on screen
        // from a quit.
        BackButtonHandler.QuitSender.Set(() => quits++);
        BackButtonHandler.TablesInUseSource.Set(() => true);
        var kit = new LoginKit(Temp, 1, startGame: false, terms: terms);
        Assert.NotNull(kit.Manager.BackButtonHandler); // the game manager runs the back button
        new SceneObject("SdkHost").AddComponent<Game.PublisherSdk.Core.ZunSyncContext>(); // the started SDK's queue
        var keys = Runtime.ScriptedInput!;
        Game.PublisherSdk.UI.Screens.ZunWebViewPage? Page() => SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunWebViewPage>();

        kit.Hud.LoginState.OnClickTermsButton();
        Assert.True(RunUntil(() => Page() is { IsLoading: false }), "the in-app page did not load");
        Assert.False(LogSink.Contains("could not be opened"));

        keys.Tap(Key.Escape); // down in one frame, up in the next
        // Four steps cover the key going down, coming up and any late reaction, so a press handled
        // by both the page and the title would show up as an open question.
        Steps(4);
        Assert.Null(Page());
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>(true)); // the press closed the page, and only that

        keys.Tap(Key.Escape); // the next press is the title's: it asks to quit
        Steps(4);
        Assert.True(UIPopupManager.IsPopupOpen<UIPopupMessageYesNo>());
        Assert.Equal(0, quits);
    }

    /// <summary>
    /// 0.379 is 37.9 percent and must show as 37, where rounding would give 38. The other two cases
    /// pin the ends of the range.
    /// </summary>
    [Theory]
    [InlineData(0.379f, "37 %")]
    [InlineData(0f, "0 %")]
    [InlineData(1f, "100 %")]
    public void The_asset_bar_shows_whole_percent_truncated(float value, string text) => Assert.Equal(text, LF_AssetState.PercentText(value));

    /// <summary>
    /// 1536 / 1024 = 1.5, so the unit is 1024 bytes and the second decimal is kept even when it is
    /// zero.
    /// </summary>
    [Fact]
    public void The_download_question_names_the_size_in_two_decimals() => Assert.Equal("1.50 KB", Game.Core.OrvanUtility.FormatBytes(1536));
}
