using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.PublisherSdk.Core;
using Game.UI;
using Game.Tests.Net.Front;
using LocalServer;
using LocalServer.Content;

namespace Game.Tests.Login;

/// <summary>The asset, table and login steps against the local servers on loopback.</summary>
public sealed class LoginLoopbackTests : FrontTest
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "login-loop-" + Guid.NewGuid().ToString("N"));
    private string _device;

    public LoginLoopbackTests()
    {
        Directory.CreateDirectory(_temp);
        Settings.Store = new MemorySettingsStore();
        _device = Path.Combine(_temp, "device");
    }

    private LocalServers StartServers(TimeSpan? pace = null) =>
        Servers(new LocalServerOptions { ContentFolder = Sample.SampleTables.Folder, ContentPace = pace ?? TimeSpan.Zero });

    /// <summary>The login scene with the real SDK aimed at the servers' identity service.</summary>
    private LoginKit Flow(LocalServers servers, IServerHost? own = null)
    {
        SdkBackend.Aim(servers.Identity!, _device);
        return new(_temp, servers.Web.Port, servers: own);
    }

    /// <summary>
    /// The game's own servers as the program keeps them: stopped when the test says, started again on the ports they
    /// had (a new web API, lobby, content and identity service) when the login asks.
    /// </summary>
    private sealed class OwnServers(LoginLoopbackTests test, LocalServers first, string? store = null) : IServerHost
    {
        private readonly int _webPort = first.Web.Port, _identityPort = first.Identity!.Port;

        public LocalServers Current { get; private set; } = first;
        public bool Stopped { get; private set; }
        public int Restarts { get; private set; }

        public bool HasStopped => Stopped;

        public void Stop()
        {
            Current.DisposeAsync().AsTask().Wait(PeerStopping.Limit);
            Stopped = true;
        }

        public Task<bool> RestartAsync() => Task.Run(() =>
        {
            Restarts++;
            Current = test.Servers(new LocalServerOptions
            {
                ContentFolder = Sample.SampleTables.Folder, WebPort = _webPort, IdentityPort = _identityPort, DataFolder = store,
            });
            Stopped = false;
            return true;
        });
    }

    private bool ReachLogin(LoginKit kit) => PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000);

    // After the start button the web login and the lobby run within the login's 10 s game-time limit, so those waits
    // keep the game clock to the real one: the limit must not run out only because frames run faster than the servers.

    private IEnumerable<PopupCode> Shown => Popups.Shown.Select(p => new PopupCode(p.ErrorCode, p.ResponseCode));

    private readonly record struct PopupCode(ClientErrorCode Error, ResponseCode Response);

    [Fact]
    public void The_table_step_asks_the_web_api_downloads_from_the_named_folder_and_moves_to_login()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        Assert.Empty(Popups.Shown);
        Assert.Equal([("GET", "/api/tool/tableinfo")], servers.Web.Requests.Select(r => (r.Method, r.Path)));
        Assert.Equal($"http://127.0.0.1:{servers.Content!.Port}/tables/", kit.Hud.TableState.LastFolderAddress);
        Assert.Equal("Version.bytes", servers.Content.Requests[0].FileName);
        Assert.True(kit.Tables.Initialized);
        Assert.True(kit.Hud.TableState.IsDone);
        Assert.Equal(1f, kit.Hud.View.ProgressSlider.Value);
    }

    [Fact]
    public void A_paced_download_moves_the_bar_and_after_the_last_table_the_login_begins_within_a_second_and_a_fifth()
    {
        var servers = StartServers(TimeSpan.FromMilliseconds(15));
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => kit.Hud.TableState.TargetProgress is > 0.2f and < 0.9f, 30_000));
        Assert.True(PumpUntil(() => kit.Hud.TableState.IsDone, 30_000));
        var frames = 0;
        while (kit.Flow != LoginFlowType.Login && frames < 200) { PumpFrames(0); Runtime.Step(Frame); frames++; }
        Assert.InRange(frames, 1, (int)(1.2f / Frame) + 3);
    }

    [Fact]
    public void Nothing_is_fetched_while_the_splash_plays_the_table_step_asks_and_downloads_once_it_is_entered()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => GameManager.GetInstance?.InitializedGame == true, 30_000));
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
        PumpFrames(20);
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
        Assert.Empty(servers.Web.Requests);
        Assert.Empty(servers.Content!.Requests);

        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.TablePatch, 30_000));
        Assert.True(PumpUntil(() => kit.Hud.TableState.IsDone, 30_000));
        var frames = 0;
        while (kit.Flow != LoginFlowType.Login && frames < 200) { PumpFrames(0); Runtime.Step(Frame); frames++; }
        Assert.InRange(frames, 1, (int)(1.2f / Frame) + 3);
        Assert.Empty(Popups.Shown);
        Assert.Single(servers.Web.Requests, r => r.Path == "/api/tool/tableinfo");
        Assert.Single(servers.Content.Requests, r => r.FileName == "Version.bytes");
        Assert.True(kit.Tables.Initialized);
    }

    [Fact]
    public void A_500_with_body_101_logs_and_shows_101_and_ok_retries()
    {
        var servers = StartServers();
        servers.Web.TableInfoFailStatus = 500;
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal([new PopupCode(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, ResponseCode.Success)], Shown);
        Assert.Contains(LogSink.Entries, e => e.Text.Contains("HttpResponseMessage Internal Server Error 101", StringComparison.Ordinal));
        servers.Web.TableInfoFailStatus = null;
        Popups.Shown.Single().OnConfirm();
        Assert.True(ReachLogin(kit));
        Assert.Equal(2, servers.Web.Requests.Count(r => r.Path == "/api/tool/tableinfo"));
    }

    [Fact]
    public void With_the_games_own_servers_gone_the_table_step_tells_unverified_tables_and_retry_starts_them_again()
    {
        var own = new OwnServers(this, StartServers());
        var kit = Flow(own.Current, own);
        Assert.True(ReachLogin(kit));
        own.Stop();

        // Back to the table step (as the login scene after a lost server): nobody answers on the web port.
        kit.Hud.SetFlowState(LoginFlowType.TablePatch);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        // A table-info request without an answer is told as table data that could not be verified (101).
        Assert.Equal([new PopupCode(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, ResponseCode.Success)], Shown);
        Assert.Equal(0, own.Restarts);

        // Retry: the servers come back where the game talks to them, and the step goes through.
        Popups.Shown.Single().OnConfirm();
        Assert.True(ReachLogin(kit), string.Join(", ", Shown));
        Assert.Equal(1, own.Restarts);
        Assert.Empty(Popups.Shown);
        Assert.Contains(own.Current.Web.Requests, r => r.Path == "/api/tool/tableinfo");
        Assert.True(kit.Hud.TableState.IsDone);
    }

    [Fact]
    public void After_the_games_own_servers_came_back_the_player_logs_in_again_with_the_same_account()
    {
        var store = Path.Combine(_temp, "store");
        var own = new OwnServers(this, Servers(new LocalServerOptions { ContentFolder = Sample.SampleTables.Folder, DataFolder = store }), store);
        var kit = Flow(own.Current, own);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1), string.Join(", ", Shown));
        var account = UserData.Instance.AccountSN;
        own.Stop();

        kit.Hud.SetFlowState(LoginFlowType.TablePatch);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Popups.Shown.Single().OnConfirm();
        Assert.True(ReachLogin(kit), string.Join(", ", Shown));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 2 || Popups.Shown.Count > 0), "the login after the restart neither went through nor failed");
        Assert.Empty(Popups.Shown);
        Assert.Equal(account, UserData.Instance.AccountSN);
    }

    [Fact]
    public void With_the_games_own_servers_stopped_at_the_title_start_starts_them_again_and_the_same_player_logs_in()
    {
        var store = Path.Combine(_temp, "store");
        var own = new OwnServers(this, Servers(new LocalServerOptions { ContentFolder = Sample.SampleTables.Folder, DataFolder = store }), store);
        var kit = Flow(own.Current, own);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1), string.Join(", ", Shown));
        var account = UserData.Instance.AccountSN;
        kit.Hud.SetFlowState(LoginFlowType.Login);
        own.Stop();

        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 2 || Popups.Shown.Count > 0), "the login after the restart neither went through nor failed");
        Assert.Empty(Popups.Shown);
        Assert.Equal(1, own.Restarts);
        Assert.Equal(account, UserData.Instance.AccountSN);
    }

    [Fact]
    public void A_publisher_session_the_identity_service_no_longer_knows_is_renewed_once_and_the_login_goes_through()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1), string.Join(", ", Shown));
        var stale = ZunManager.Instance!.UserData!.AccessToken;

        // The identity service forgets the session (as one started again does); the game still holds it.
        servers.Identity!.Revoke(stale);
        kit.Hud.SetFlowState(LoginFlowType.Login);
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 2 || Popups.Shown.Count > 0), "the second login neither went through nor failed");

        Assert.Empty(Popups.Shown);
        Assert.NotEqual(stale, ZunManager.Instance!.UserData!.AccessToken);
        Assert.Equal(ZunManager.Instance.UserData.UserId, servers.Identity.UserOfAccessToken(ZunManager.Instance.UserData.AccessToken));
        Assert.Equal(3, servers.Web.Requests.Count(r => r.Path == "/api/auth/login")); // the first, the refused one, the renewed one
        Assert.DoesNotContain(stale, AllLogText());
    }

    [Fact]
    public void Servers_that_are_not_the_games_own_are_not_restarted_and_a_retry_just_asks_again()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        var port = servers.Web.Port;
        var stopping = servers.DisposeAsync().AsTask();
        Assert.True(PumpUntil(() => stopping.IsCompleted));

        kit.Hud.SetFlowState(LoginFlowType.TablePatch);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, Popups.Shown.Single().ErrorCode);
        Popups.Shown.Single().OnConfirm();
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, Popups.Shown.Single().ErrorCode);
        Assert.Null(kit.Hud.Servers);
        Assert.Equal(port, kit.Hud.Settings.Web.Port);
    }

    [Fact]
    public void A_failed_steps_popup_is_the_client_errors_one_button_ok_and_asks_again_only_when_pressed()
    {
        var servers = StartServers();
        servers.Web.TableInfoFailStatus = 500;
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));

        var shown = Popups.Shown.Single();
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, shown.ErrorCode);
        Assert.Equal(UIPopupMessage.eButtonType.OK, shown.Popup.ButtonType);
        PumpFrames(100);
        Assert.Equal(1, servers.Web.Requests.Count(r => r.Path == "/api/tool/tableinfo")); // no retry behind the player's back
        Assert.Equal(LoginFlowType.TablePatch, kit.Flow);
    }

    [Fact]
    public void A_content_endpoint_that_is_not_a_host_and_port_shows_101_and_downloads_nothing()
    {
        var servers = StartServers();
        servers.Web.ContentEndpoint = "127.0.0.1:" + servers.Content!.Port + "/elsewhere?x=";
        Flow(servers);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, Popups.Shown.Single().ErrorCode);
        Assert.Empty(servers.Content.Requests);
    }

    [Fact]
    public void A_forbidden_table_file_shows_the_code_the_download_reports()
    {
        var servers = StartServers();
        var file = Game.DataTables.DataTableCatalog.LoadOrder[0].FileName;
        servers.Content!.SetFault(file, ContentFault.Forbidden);
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        var shown = Popups.Shown.Single().ErrorCode;
        Assert.Equal(ClientErrorCode.DATATABLE_FORBIDDEN, shown);
        Assert.Equal(kit.Tables.DownloadError, shown);
        Assert.Equal(LoginFlowType.TablePatch, kit.Flow);
    }

    [Fact]
    public void A_corrupt_table_file_is_downloaded_and_refused_by_the_load()
    {
        var servers = StartServers();
        var file = Game.DataTables.DataTableCatalog.LoadOrder[0].FileName;
        servers.Content!.SetFault(file, ContentFault.Corrupt);
        var kit = Flow(servers);
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, Popups.Shown.Single().ErrorCode);
        Assert.True(kit.Tables.IsDoneDownloading, "the download does not compare digests");
        Assert.Equal(ClientErrorCode.SUCCESS, kit.Tables.DownloadError);
        Assert.False(File.Exists(Path.Combine(kit.Tables.Settings.TablePath, file)), "the load deletes the file it refused");
        Assert.Equal(LoginFlowType.TablePatch, kit.Flow);
    }

    [Fact]
    public void A_revision_whose_tables_do_not_all_load_shows_101_and_ok_fetches_the_list_again()
    {
        // A revision that lists and serves every sample table but the catalog's second: it downloads whole, then the
        // full load stops at the missing table.
        var folder = Path.Combine(_temp, "revision");
        var missing = Game.DataTables.DataTableCatalog.LoadOrder[1].FileName;
        var files = Directory.GetFiles(Sample.SampleTables.Folder, "*.bytes").Select(Path.GetFileName)
            .Where(n => Game.DataTables.TableVersion.IsValidFileName(n!) && n != missing)
            .Select(n => (n!, File.ReadAllBytes(Path.Combine(Sample.SampleTables.Folder, n!)))).ToList();
        Game.DataTables.TableRevisionWriter.WriteRevision(folder, files, Game.DataTables.TableCipher.For(new Game.DataTables.DataTableSettings()));
        var servers = Servers(new LocalServerOptions { ContentFolder = folder });
        var kit = Flow(servers);

        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000));
        Assert.Equal([new PopupCode(ClientErrorCode.DATATABLE_VERIFICATION_FAILED, ResponseCode.Success)], Shown);
        Assert.True(kit.Tables.IsDoneDownloading);
        Assert.Equal(LoginFlowType.TablePatch, kit.Flow);
        PumpFrames(300);
        Assert.NotEqual(LoginFlowType.Login, kit.Flow);

        Popups.Shown.Single().OnConfirm();
        Assert.True(PumpUntil(() => servers.Content!.Requests.Count(r => r.FileName == "Version.bytes") == 2, 30_000));
    }

    [Fact]
    public void Start_is_ignored_with_a_toggle_off_or_pressed_twice_and_the_login_sends_the_sdk_proof()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.Hud.View.PolicyToggle.IsOn = false;
        Assert.False(kit.Hud.LoginState.StartEnabled);
        kit.PressStart();
        PumpFrames(100);
        Assert.DoesNotContain(servers.Web.Requests, r => r.Path == "/api/auth/login");
        kit.Hud.View.PolicyToggle.IsOn = true;
        kit.PressStart();
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1));
        Assert.Single(servers.Web.Requests, r => r.Path == "/api/auth/login");
        Assert.Equal([("Lobby", false)], kit.Loads);
        var login = servers.Web.Requests.Single(r => r.Path == "/api/auth/login");
        var user = ZunManager.Instance!.UserData!;
        Assert.Equal(user.UserId, login.PlatformKey);
        // The web login's token is the SDK's, checked with the identity service; the key alone is refused now.
        Assert.Equal(user.UserId, servers.Identity!.UserOfAccessToken(user.AccessToken));
        Assert.False(servers.Book.CheckProof(login.PlatformKey!, null));
        Assert.True(GameManager.IsOnline);
        Assert.DoesNotContain(user.AccessToken, AllLogText());
        Assert.DoesNotContain(UserData.Instance.AuthToken, AllLogText());
    }

    [Fact]
    public void A_completed_login_offers_the_services_login_survey_in_its_toast()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunSurveyUI>() is not null));
        var toast = SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunSurveyUI>()!;
        Assert.Equal("How is your day?", toast.ToastMessage!.Message);
        Assert.Equal(Game.PublisherSdk.UI.Screens.ZunToastPosition.TOP, toast.ToastMessage.Position);
        Assert.Single(servers.Identity!.Requests, r => r.Method == "GET" && r.Path.EndsWith("/surveys", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("gpg-player-7")]
    public void The_games_platform_module_is_always_carried_and_a_player_without_a_stored_token_logs_in_as_a_guest(string? player)
    {
        if (player is not null) Settings.SetString(Game.PublisherSdk.UI.Extensions.ZunLocalGooglePlayGamesNative.PlayerIdKey, player);
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        Assert.True(Game.PublisherSdk.UI.Extensions.GooglePlayGamesExt.CanUse());
        var signedIn = Game.PublisherSdk.UI.Extensions.GooglePlayGamesExt.Impl()!.GetGpgInfo();
        Assert.Equal(player, signedIn?.PlayerId);
        kit.PressStart();
        // The stored token, else the guest login at once, whether or not the games platform signed a player in.
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1));
        Assert.Equal(["guest"], SdkBackend.TokenRequests(servers.Identity!));
        Assert.Null(SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunGPGSPopupUI>());
        Assert.Null(SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunLoginUI>());
    }

    [Fact]
    public void On_a_desktop_the_sign_in_screen_waits_for_the_player_and_follows_a_pad_to_its_console_twin_and_a_key_back()
    {
        PlatformUtil.SetProfile(PlatformProfile.Desktop);
        var input = new ScriptedInput();
        Input.Source = input;
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntil(() => SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunPcLoginUI>() is { Data: not null }));
        Assert.Equal(InputControllerType.KeyBoardMouse, ZunSDK.GetSDKInputController());
        var code = SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunPcLoginUI>()!.Data!.UserCode;

        // The player reads the code for longer than the bridge waits for an answer: the sign-in goes on.
        for (var i = 0; i < 45; i++) Runtime.Step(1f);
        Assert.Empty(Popups.Shown);

        // A pad's button: the console twin with the same code, in the pad's family.
        input.PadName = "DualSense Wireless Controller";
        input.ConnectGamepad();
        input.TapGamepad(GamepadButton.DpadDown);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        Assert.Null(SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunPcLoginUI>());
        Assert.Equal(code, SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunConsoleLoginUI>()!.Data!.UserCode);
        Assert.Equal(InputControllerType.DualSense, ZunSDK.GetSDKInputController());

        // A key: back to the keyboard-and-mouse screen.
        input.Tap(Key.Space);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        Assert.Null(SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunConsoleLoginUI>());
        Assert.Equal(code, SceneObject.FindObjectOfType<Game.PublisherSdk.UI.Screens.ZunPcLoginUI>()!.Data!.UserCode);
        Assert.Equal(InputControllerType.KeyBoardMouse, ZunSDK.GetSDKInputController());
        Assert.Empty(Popups.Shown);
    }

    [Theory]
    [InlineData("forged")]
    [InlineData("another user's")]
    [InlineData("revoked")]
    public async Task A_web_login_whose_sdk_token_is_not_the_key_users_valid_one_is_refused_with_401(string kind)
    {
        var servers = StartServers();
        var identity = servers.Identity!;
        var (mine, _) = identity.IssueTokens("u-key");
        var (theirs, _) = identity.IssueTokens("u-other");
        var parts = mine.Split('.');
        var token = kind switch
        {
            "forged" => parts[0] + "." + parts[1] + "." + parts[2][..^2] + (parts[2][^2..] == "AA" ? "BB" : "AA"),
            "another user's" => theirs,
            _ => mine,
        };
        if (kind == "revoked") identity.Revoke(mine);
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var task = api.LoginAsync("u-key", token);
        Assert.True(PumpUntil(() => task.IsCompleted));
        var result = await task;
        Assert.Equal(WebCallStatus.HttpFailure, result.Status);
        Assert.Equal(401, result.HttpStatus);
    }

    [Fact]
    public void Answer_code_6_shows_the_fixed_text_and_ok_quits()
    {
        var servers = StartServers();
        servers.Web.LoginRefusal = 6;
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => Popups.Shown.Count > 0));
        var popup = Popups.Shown.Single();
        Assert.Equal(LF_LoginState.BeforeOpeningText, popup.Text);
        Assert.Equal(Game.UI.UIPopupMessage.eButtonType.OK, popup.Popup.ButtonType);
        // The popup does not stop the login's time limit.
        Assert.True(kit.Hud.LoginState.IsLimitRunning);
        popup.OnConfirm();
        Runtime.Step(Frame);
        Assert.True(Runtime.HasQuit);
    }

    [Fact]
    public void A_silent_lobby_gives_one_201_after_ten_seconds_of_game_time_and_ok_lets_the_player_try_again()
    {
        var servers = StartServers();
        servers.Accounts.SilentLogin = true;
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntil(() => kit.Hud.LoginState.IsLimitRunning, 30_000));
        Assert.True(PumpUntil(() => servers.Lobby.Connections.Count == 1, 30_000));
        var started = Time.TimeSinceStartPrecise;
        Assert.True(PumpUntil(() => Popups.Shown.Count > 0, 30_000, dt: 0.05f));
        Assert.InRange(Time.TimeSinceStartPrecise - started, 8.5, 10.2);
        PumpFrames(300, dt: 0.1f);
        Assert.Equal([new PopupCode(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success)], Shown);
        Popups.Shown.Single().OnConfirm();
        Assert.Equal(LoginFlowType.Login, kit.Flow);
        Assert.True(kit.Hud.LoginState.StartEnabled);
    }

    [Theory]
    [InlineData(1002)]
    [InlineData(11)]
    public void A_refused_lobby_login_applies_nothing_and_shows_the_nickname_text_or_only_logs_the_code(int code)
    {
        var servers = StartServers();
        servers.Accounts.LoginRefusalCode = code;
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        var logged = string.Format(System.Globalization.CultureInfo.InvariantCulture, "RESPONSE_LOGIN [ResponseCode:{0}]", (ResponseCode)code);
        Assert.True(PumpUntilInRealTime(() => Popups.Shown.Count > 0 || LogSink.Contains(logged)));
        PumpFrames(100);
        if (code == 1002) Assert.Equal(Localization.Text("NickName_SettingFail_Duplicated"), Popups.Shown.Single().Text);
        else
        {
            // Any other refusal is logged only: the title stays, its Start enabled again.
            Assert.Empty(Popups.Shown);
            Assert.Equal(LoginFlowType.Login, kit.Flow);
            Assert.True(kit.Hud.LoginState.StartEnabled);
        }
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.False(GameManager.IsOnline);
        Assert.False(kit.Hud.LoginState.IsLimitRunning);
        Assert.Empty(kit.Loads);
    }

    [Fact]
    public void The_lobby_answer_before_the_careers_waits_with_the_button_disabled_then_requests_the_lobby()
    {
        var servers = StartServers();
        servers.Accounts.HistoryDelay = TimeSpan.FromSeconds(1.5);
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Hud.LoginState.IsLoginSuccessed));
        Assert.False(UserData.Instance.InitializedCareerData);
        Assert.False(kit.Hud.LoginState.StartEnabled);
        PumpFrames(300);
        Assert.Equal(LoginFlowType.Login, kit.Flow);
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1));
        Assert.Equal(LoginFlowType.End, kit.Flow);
    }

    [Fact]
    public void A_second_account_after_a_return_to_login_sees_nothing_of_the_first_and_the_held_sdk_user_skips_the_sdk_login()
    {
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1));
        var first = UserData.Instance.AccountSN;
        Assert.True(FirstDataManager.IsInitialized);

        // Back to login: the account and session state go; the login scene is current again.
        Assert.Equal(Game.Race.Session.SceneType.Login, Game.Race.Session.SceneManager.CurrentSceneType);
        GameManager.GotoLoginScene();
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.False(UserData.Instance.InitializedCareerData);
        Assert.False(FirstDataManager.IsInitialized);
        Assert.False(GameManager.IsOnline);
        Assert.Equal(LoginFlowType.Splash, kit.Flow);
        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000));

        // The same SDK user again: no SDK login call; the web login names the same key.
        var tokenRequests = SdkBackend.TokenRequests(servers.Identity!).Count();
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 2));
        Assert.Equal(tokenRequests, SdkBackend.TokenRequests(servers.Identity!).Count());
        Assert.Equal(first, UserData.Instance.AccountSN);

        // Another player on this device: a fresh SDK session, another account, nothing carried over.
        Assert.Equal(Game.Race.Session.SceneType.Login, Game.Race.Session.SceneManager.CurrentSceneType);
        GameManager.GotoLoginScene();
        _device = Path.Combine(_temp, "other-device");
        ZunSDK.StartAfreshForTests();
        SdkBackend.Aim(servers.Identity!, _device);
        ((FakeSystemInfo)Device.SystemInfo).DeviceUniqueIdentifier = "another-device";
        ZunManager.CreateInstance();
        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000));
        var init = ZunManager.Instance!.Initialize();
        Assert.True(PumpUntil(() => init.IsCompleted));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 3));
        Assert.NotEqual(first, UserData.Instance.AccountSN);
        Assert.NotEqual(0, UserData.Instance.AccountSN);
    }

    [Fact]
    public void Guest_login_a_token_refresh_and_a_relaunch_reach_the_same_account_also_when_the_stored_token_login_loses_its_connection()
    {
        var servers = StartServers();
        var identity = servers.Identity!;
        identity.AccessTokenLifetime = 12; // renewed after the shortest interval, 10 s of the engine clock
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1));
        var account = UserData.Instance.AccountSN;
        var user = ZunManager.Instance!.UserData!.UserId;
        Assert.Equal(["guest"], SdkBackend.TokenRequests(identity));

        var before = ZunSDK.GetSession()!.AccessToken;
        Assert.True(PumpUntil(() => ZunSDK.GetSession()!.AccessToken != before, 30_000, dt: 0.25f),
            string.Join(",", SdkBackend.TokenRequests(identity)) + " next " + ZunSDK.GetSession()!.NextRefreshTime.ToString("O") + " now " + Time.UtcNow.ToString("O")
            + " loop " + ZunSDK.GetSession()!.HasRefreshLoop + "\n" + string.Join("\n", LogSink.Entries.Select(e => e.Text).Where(t => t.Contains("ZUN", StringComparison.Ordinal))));
        Assert.Contains("refresh", SdkBackend.TokenRequests(identity));
        Assert.True(ZunSDK.IsLoggedIn);

        // Relaunch on the same device: the process ends (its session with it), a new SDK starts; the stored token logs
        // the same user in.
        Relaunch(kit);
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 2));
        Assert.Equal(user, ZunManager.Instance!.UserData!.UserId);
        Assert.Equal("halvane", SdkBackend.TokenRequests(identity).Last(r => r != "refresh"));

        // Once more, and the stored-token login loses its connection: that goes to the token error, and the game logs
        // in as the guest, the same account.
        Relaunch(kit);
        identity.Script("/iam/v3/oauth/platforms/halvane/PELKGA/token", new LocalServer.Identity.IdentityFault { CloseConnection = true, Times = 20 });
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 3));
        Assert.Empty(Popups.Shown);
        Assert.Equal("guest", SdkBackend.TokenRequests(identity).Last(r => r != "refresh"));
        Assert.Equal(user, ZunManager.Instance!.UserData!.UserId);
        Assert.Equal(account, UserData.Instance.AccountSN);
        Assert.Equal(1, identity.UserCount);
        Assert.True(File.Exists(Game.PublisherSdk.Auth.ZunTokenProvider.TokenPath));
    }

    /// <summary>A new start of the game on this device: the SDK session ends with the process, a new SDK and bridge start over the same files.</summary>
    private void Relaunch(LoginKit kit)
    {
        if (Game.Race.Session.SceneManager.CurrentSceneType != Game.Race.Session.SceneType.Login || kit.Flow != LoginFlowType.Login) GameManager.GotoLoginScene();
        ZunSDK.GetSession()?.ClearSession(false);
        ZunSDK.StartAfreshForTests();
        ZunManager.CreateInstance();
        Popups.Shown.Clear();
        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000));
        var init = ZunManager.Instance!.Initialize();
        Assert.True(PumpUntil(() => init.IsCompleted));
        Assert.True(init.Result);
    }

    [Fact]
    public void Launch_to_lobby_headless_over_loopback()
    {
        // What the launch does, over loopback; how long it takes is no test's verdict (a busy machine takes longer).
        var servers = StartServers();
        var kit = Flow(servers);
        Assert.True(ReachLogin(kit));
        kit.PressStart();
        Assert.True(PumpUntilInRealTime(() => kit.Loads.Count == 1, 60_000));
        Assert.Empty(Popups.Shown);
        Assert.NotEqual(0, UserData.Instance.AccountSN);
        Assert.True(UserData.Instance.InitializedCareerData);
        var names = File.ReadAllLines(ThirdPartyManager.Instance.EventFile.Path);
        foreach (var e in new[] { "Launch_Application", "TableLoad_Complete", "Login_Complete" }) Assert.Contains(names, l => l.Contains($"\"{e}\"", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        NetworkManager.GetInstance?.Clear();
        base.Dispose();
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
