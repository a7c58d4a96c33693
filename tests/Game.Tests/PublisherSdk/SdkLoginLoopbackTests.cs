/*
 * Runs the SDK against an identity service on loopback and checks three things: what the game's
 * callbacks hear, which requests arrive, and which token files are on disk. A test normally calls
 * Start, scripts faulty answers for a path or sets EachFrame to act as the player, then calls an
 * operation and pumps frames with RunUntil until a callback has filled a local variable. Scripts
 * and EachFrame have to be in place before the wait that depends on them. ZunSDK is static, and
 * the service's request list and the device files outlive Restart, so later steps in a test see
 * what earlier ones left.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's start-up, login flows and account operations against the local identity service over loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class SdkLoginLoopbackTests : IdentityLoopbackTest
{
    /// <summary>
    /// A login that starts from a guest id posts here. Tests tell the kind of login by whether this
    /// path or HalvanePath was requested.
    /// </summary>
    private const string GuestPath = "/iam/v3/oauth/platforms/guest/PELKGA/token";
    /// <summary>
    /// A login from a stored refresh token posts here even when the user is a guest, and so does
    /// the fresh exchange after the terms are accepted.
    /// </summary>
    private const string HalvanePath = "/iam/v3/oauth/platforms/halvane/PELKGA/token";
    /// <summary>
    /// The client id is spelled out here while Config takes it from Identity.ClientId. The two must
    /// agree, or scripts and order checks on this path would miss the real query.
    /// </summary>
    private const string MaintenancePath = "/basic/v2/public/namespaces/" + Ns + "/clients/valto-local/maintenance";
    private const string GameServersPath = MaintenancePath + "/game-servers";

    public SdkLoginLoopbackTests()
    {
        // With consent off, a plain Login finishes without a terms screen. Tests about the terms
        // switch it back on after Start.
        Identity.RequireConsent = false;
    }

    private ZunConfig Config(bool enableGameServer = false) =>
        new() { Stage = "live", Namespace = Ns, ClientId = Identity.ClientId, BaseUrl = Identity.BaseUrl, EnableGameServer = enableGameServer };

    /// <summary>
    /// The game server flag goes into both the configuration and the options. A null country leaves
    /// the choice to the SDK's country step.
    /// </summary>
    private void Start(bool enableGameServer = false, string? country = null)
    {
        var options = new ZunOptions { Configuration = Config(enableGameServer), AppVersion = "1.2.3", Store = StoreType.GooglePlayStore, CountryCode = country, EnableGameServer = enableGameServer };
        Initialize(options);
    }

    /// <summary>
    /// Blocks the test, not the SDK: frames are pumped until the callback has run, so the returned
    /// result is not null. A refused login comes back as an error result, not as an exception.
    /// </summary>
    private Result<ZunUser> Login(PlatformType platform = PlatformType.Guest)
    {
        Result<ZunUser>? answer = null;
        ZunSDK.Login(r => answer = r, platform, false);
        RunUntil(() => answer is not null);
        return answer!;
    }

    /// <summary>
    /// The SDK answers through one of two callbacks, and the wait ends at the first that fires. A
    /// null Answer therefore means that the token error came first, and the reverse.
    /// </summary>
    private (Result<ZunUser>? Answer, Error? TokenError) AutoLogin()
    {
        Result<ZunUser>? answer = null;
        Error? tokenError = null;
        ZunSDK.AutoLogin(r => answer = r, e => tokenError = e);
        RunUntil(() => answer is not null || tokenError is not null);
        return (answer, tokenError);
    }

    /// <summary>
    /// Compares the bare path; the query string is held apart in Query. Requests made before a
    /// Restart are still counted.
    /// </summary>
    private IEnumerable<IdentityRequest> Requests(string path) => Identity.Requests.Where(r => r.Path == path);

    /// <summary>A second start of the SDK on the same device (its files stay).</summary>
    private void Restart()
    {
        // The order matters: the static state is dropped first, then a new client is made, and
        // that client needs its sender before Start can send anything through it.
        ZunSDK.StartAfreshForTests();
        ZunSDK.CreateZunHttpClient();
        ZunSDK.GetHttpClient().Sender = new HttpWebRequestSender();
        Start();
    }

    [Theory]
    [InlineData("desktop", PlatformProfile.Desktop)]
    [InlineData("", PlatformProfile.Phone)]
    public void The_start_takes_the_platform_of_the_developer_setting_and_keeps_it(string setting, PlatformProfile expected)
    {
        // The setting has to be written before Start, because the start reads it and then fixes
        // the profile.
        Settings.SetString(PlatformUtil.ProfileSettingKey, setting);
        Start();
        Assert.Equal((expected, true), (PlatformUtil.Profile, PlatformUtil.IsFixed));
        // Neither row expects Console, so SetProfile must return false in both. For "desktop" the
        // profile is still Desktop after the refused change.
        Assert.Equal(expected == PlatformProfile.Console, PlatformUtil.SetProfile(PlatformProfile.Console));
        Assert.Equal(expected, PlatformUtil.Profile);
    }

    [Fact]
    public void Cold_start_reports_a_token_error_without_a_request_then_the_guest_login_sends_the_exact_exchange_and_stores_its_files()
    {
        Start();
        // No token file exists yet, so the automatic login fails locally and the game is told to
        // log in by itself.
        var (answer, tokenError) = AutoLogin();
        Assert.Null(answer);
        Assert.Equal(ErrorCode.SdkRefreshTokenNotFound, tokenError!.Code);
        // Only /iam/ paths are checked, so what the start itself asks of other paths does not
        // disturb the test.
        Assert.DoesNotContain(Identity.Requests, r => r.Path.StartsWith("/iam/", StringComparison.Ordinal));

        var login = Login();
        Assert.False(login.IsError, login.ToString());
        var exchange = Assert.Single(Requests(GuestPath));
        Assert.Equal("?kickExisting=true&antiDuplication=false", exchange.Query);
        Assert.Equal(IdentityAuth.BasicValid, exchange.Auth);
        // The keys are compared as a sequence, so an extra, missing or moved field fails the test.
        Assert.Equal(["redirect_uri", "namespace", "device_id", "store", "platform_token"], exchange.Form.Keys);
        Assert.Equal("riziduvize://valtoracing/auth", exchange.Form["redirect_uri"]);
        Assert.Equal("GooglePlayStore", exchange.Form["store"]);
        var user = login.Value!;
        Assert.True(user.IsGuest);
        Assert.Equal(PlatformType.Guest, user.PlatformType);
        Assert.True(user.PushEnable);
        Assert.False(user.NightPushEnable);
        // The guest id is the device id, a "#" and a further part. It is kept in its own file so
        // that later guest logins reach the same user.
        Assert.StartsWith(ZunDeviceProvider.GetZunDeviceId() + "#", user.GuestUserId);
        Assert.True(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.Equal(PlatformType.Guest, ZunTokenProvider.GetLastLoginType());
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var stored));
        Assert.Equal(ZunSDK.GetSession()!.RefreshToken, stored!.refresh_token);
        // The refresh token was just read back intact through the provider, yet its plain text
        // must not appear in either file.
        foreach (var path in new[] { ZunTokenProvider.TokenPath, ZunTokenProvider.GuestUserIdPath })
            Assert.DoesNotContain(ZunSDK.GetSession()!.RefreshToken!, File.ReadAllText(path));
    }

    [Fact]
    public void Warm_start_exchanges_the_stored_token_as_halvane_for_the_same_user_and_writes_no_guest_id()
    {
        Start();
        var first = Login().Value!;
        // Taken before the restart, so that an equal time after the automatic login proves that
        // the guest id file was not written again.
        var guestWritten = File.GetLastWriteTimeUtc(ZunTokenProvider.GuestUserIdPath);
        Restart();
        var (answer, tokenError) = AutoLogin();
        Assert.Null(tokenError);
        Assert.False(answer!.IsError, answer.ToString());
        // The first login went to GuestPath, so a single request here shows that the stored token
        // was used and was sent just once.
        var exchange = Assert.Single(Requests(HalvanePath));
        // Compared with the guest exchange, platform_token gives way to grant_type and
        // refresh_token; the four leading fields stay the same.
        Assert.Equal(["redirect_uri", "namespace", "device_id", "store", "grant_type", "refresh_token"], exchange.Form.Keys);
        Assert.Equal("refresh_token", exchange.Form["grant_type"]);
        Assert.Equal(first.UserId, answer.Value!.UserId);
        Assert.Equal(guestWritten, File.GetLastWriteTimeUtc(ZunTokenProvider.GuestUserIdPath));
        Assert.Equal(1, Identity.UserCount);
    }

    [Theory]
    [InlineData(400, """{"error":"invalid_grant","error_description":"expired"}""")]
    [InlineData(401, """{"error":"invalid_client"}""")]
    public void A_refused_stored_token_gives_the_token_error_and_the_game_logs_in_as_the_same_guest(int status, string body)
    {
        Start();
        var first = Login().Value!;
        Restart();
        // Only the stored-token path is scripted. The guest exchange that follows is answered
        // normally by the service.
        Identity.Script(HalvanePath, IdentityFault.Answer(status, body));
        var (answer, tokenError) = AutoLogin();
        Assert.Null(answer);
        Assert.NotNull(tokenError);
        // The guest id file outlives the refused token, so this login resolves to the user of the
        // first one instead of creating another.
        var again = Login();
        Assert.Equal(first.UserId, again.Value!.UserId);
    }

    [Fact]
    public void A_transport_failure_at_the_stored_token_login_goes_to_the_token_error_and_the_token_stays()
    {
        Start();
        Login();
        Restart();
        // The fault repeats ten times so that the client's own retries also meet a closed
        // connection and cannot turn the failure into a success.
        Identity.Script(HalvanePath, new IdentityFault { CloseConnection = true, Times = 10 });
        // Must come after Restart, which makes a new client; parameters set on the earlier client
        // would be lost with it.
        ZunSDK.GetHttpClient().SetRetryParameters(500, 100, 100);
        var (answer, tokenError) = AutoLogin();
        Assert.Null(answer);
        // The client's stand-in answer of a lost connection (400, no body).
        Assert.Equal(ErrorCode.BadRequest, tokenError!.Code);
        // A lost connection says nothing about the token's validity, so it is kept for another
        // try. A ban on the same path deletes it.
        Assert.True(File.Exists(ZunTokenProvider.TokenPath));
    }

    [Fact]
    public void A_second_login_while_one_is_under_way_takes_the_callback_and_the_first_caller_hears_nothing()
    {
        Start();
        // Keeps the guest exchange unanswered until SetResult, so the second Login is certain to
        // arrive while the first is still running.
        var hold = new TaskCompletionSource();
        Identity.Script(GuestPath, new IdentityFault { Hold = hold });
        Result<ZunUser>? first = null, second = null;
        ZunSDK.Login(r => first = r, PlatformType.Guest, false);
        ZunSDK.Login(r => second = r, PlatformType.Guest, false);
        // The second call is not refused on the spot; it waits for the exchange already under way.
        Assert.Null(second);
        hold.SetResult();
        RunUntil(() => second is not null);
        Assert.False(second!.IsError, second.ToString());
        // Twenty steps of 0.05 s give one more second of game time in which a late callback to the
        // first caller would show itself.
        for (var i = 0; i < 20; i++) Sdk.Runtime.Step(0.05f);
        Assert.Null(first);
        Assert.True(ZunSDK.IsLoggedIn);
    }

    [Fact]
    public void A_token_answer_that_comes_after_the_session_ended_is_dropped_and_logs_nobody_back_in()
    {
        Start();
        Login();
        var hold = new TaskCompletionSource();
        Identity.Script("/iam/v3/oauth/token", new IdentityFault { Hold = hold });
        Result? refreshed = null;
        ZunSDK.GetIamApi()!.RefreshAccessToken(r => refreshed = r);
        // A few frames let the refresh get under way before the session is cleared; its answer is
        // held back until after that.
        for (var i = 0; i < 5; i++) Sdk.Runtime.Step(0.05f);
        ZunSDK.GetSession()!.ClearSession(true);
        hold.SetResult();
        RunUntil(() => refreshed is not null);
        // The caller still gets an answer, but as an error. The late token must neither restore
        // the session nor write the token file again.
        Assert.True(refreshed!.IsError);
        Assert.False(ZunSDK.IsLoggedIn);
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
    }

    [Fact]
    public void Before_initialisation_a_login_gets_7003_and_nothing_is_sent_and_a_logged_in_one_gets_7005()
    {
        Result<ZunUser>? early = null;
        ZunSDK.Login(r => early = r, PlatformType.Guest, false);
        // There is no RunUntil in between, so the callback has to run inside the Login call
        // itself.
        Assert.Equal(ErrorCode.NotInitialized, early!.Error!.Code);
        Assert.Empty(Identity.Requests);
        Start();
        Login();
        // The refusal is made without another exchange, which is why the guest path still has a
        // single request at the end.
        Assert.Equal(ErrorCode.AlreadyLoggedIn, Login().Error!.Code);
        Assert.Single(Requests(GuestPath));
    }

    /// <summary>
    /// Each row supplies the parameters of the test below in order. The bodies use both spellings,
    /// errorCode and error_code. The two rows with a redirect_uri make the SDK open a page, and the
    /// 10200 row raises a dialog, so those logins end only after the player has acted.
    /// </summary>
    public static TheoryData<string, string, string, ErrorCode, bool> Outcomes => new()
    {
        // case, scripted body of the guest exchange (status 400), screen answer, code the game hears, "-t" on disk afterwards
        { "10186", """{"errorCode":10186,"errorMessage":"not registered"}""", "", ErrorCode.NotRegisteredEmailUser, false },
        { "10146", """{"errorCode":10146,"errorMessage":"merged"}""", "", ErrorCode.HalvaneAccountAlreadyMerged, false },
        { "10200", """{"errorCode":10200,"errorMessage":"duplicated"}""", "confirm", ErrorCode.DuplicatedEmailFound, false },
        { "10134", """{"error_code":10134,"message":"banned","redirect_uri":"https://ban.example/page?code=secret"}""", "close page", ErrorCode.UserBanned, false },
        { "7233", """{"error_code":7233,"message":"deleting","redirect_uri":"https://ban.example/page"}""", "close page", ErrorCode.HaidLoginError, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Service_codes_of_the_exchange_reach_the_game_as_the_flow_says(string name, string body, string screen, ErrorCode expected, bool tokenAfter)
    {
        // The name only labels the row in the test list.
        _ = name;
        Start();
        // Runs on every frame, because the dialog appears only after the exchange has been
        // answered. Rows with an empty screen value leave EachFrame unset.
        if (screen == "confirm") EachFrame = () => Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Confirm", "HorizontalButtons");
        // The account's page opens in the in-app page; the player closes it.
        if (screen == "close page") EachFrame = () => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Close();
        Identity.Script(GuestPath, IdentityFault.Answer(400, body));
        var answer = Login();
        Assert.Equal(expected, answer.Error!.Code);
        // The token file is checked apart from the login state, because some failures, such as
        // maintenance, keep the token while nobody is logged in.
        Assert.Equal(tokenAfter, File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(ZunSDK.IsLoggedIn);
    }

    [Fact]
    public void A_failed_login_reports_its_code_by_name_and_the_errors_whole_message_to_the_funnel()
    {
        Start();
        const string message = "not registered, see https://help.example/account?topic=email for more";
        // With two dollar signs only the doubled braces insert a value, so the single ones stay
        // literal JSON. The message contains a link with a query, to show that it is not shortened
        // on its way.
        Identity.Script(GuestPath, IdentityFault.Answer(400, $$"""{"errorCode":10186,"errorMessage":"{{message}}"}"""));
        var answer = Login();
        Assert.Equal(ErrorCode.NotRegisteredEmailUser, answer.Error!.Code);
        // Pushes out the records waiting in the telemetry manager, so the wait below does not
        // depend on its own sending schedule.
        ZunSDK.GetTelemetryManager().Flush();
        JsonNode? failed = null;
        // Each post body is a JSON array of records. The assignment inside the condition leaves
        // the matching record in the variable when the wait ends, and posts still arriving are
        // searched again on the next pass.
        RunUntil(() => (failed = Identity.Telemetry.Posts.Where(p => p.Route.EndsWith("kpi-log", StringComparison.Ordinal))
            .SelectMany(p => JsonNode.Parse(p.Body)!.AsArray()).FirstOrDefault(r => (string?)r!["entry_step"] == "login_failed")) is not null);
        Assert.Equal(ErrorCodeConverter.Name(ErrorCode.NotRegisteredEmailUser), (string?)failed!["error_code"]);
        Assert.Equal(answer.Error.Message, (string?)failed["error_message"]);
    }

    [Fact]
    public void A_stored_token_login_that_meets_a_ban_reports_7014_to_the_token_error_and_deletes_the_token()
    {
        Start();
        Login();
        Restart();
        // The service's 10134 reaches the game as UserBanned, as in a guest login, but through the
        // token error callback because this login began from a stored token.
        Identity.Script(HalvanePath, IdentityFault.Answer(403, """{"error_code":10134,"message":"banned","redirect_uri":"https://ban.example/"}"""));
        EachFrame = () => SceneObject.FindObjectOfType<ZunWebViewPage>()?.Close(); // the player closes the ban page
        var (answer, tokenError) = AutoLogin();
        Assert.Null(answer);
        Assert.Equal(ErrorCode.UserBanned, tokenError!.Code);
        // After a ban the token is removed, so the next start does not try it again.
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
    }

    [Theory]
    [InlineData("ValtoRacing")]
    [InlineData("valtoracing")]
    public void A_token_record_of_another_namespace_even_by_case_is_refused_and_changes_nothing(string answeredNamespace)
    {
        Start();
        // The record is complete apart from the namespace, so a refusal can only come from that
        // field.
        var record = new JsonObject { ["access_token"] = "a.b.c", ["refresh_token"] = "r", ["expires_in"] = 3600, ["user_id"] = "u9", ["namespace"] = answeredNamespace, ["is_comply"] = true, ["platform_id"] = "guest" };
        Identity.Script(GuestPath, IdentityFault.Answer(200, record.ToJsonString()));
        var answer = Login();
        // The row equal to Ns is the control: the same record is accepted, which shows that the
        // other row fails by letter case alone.
        if (answeredNamespace == Ns)
        {
            Assert.False(answer.IsError, answer.ToString());
            return;
        }
        Assert.Equal(ErrorCode.BadRequest, answer.Error!.Code);
        Assert.Equal("Namespace mismatch. SDK: ValtoRacing Token: valtoracing", answer.Error.Message);
        Assert.False(ZunSDK.IsLoggedIn);
        // Neither file may exist, so the comparison has to come before anything is saved.
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
    }

    [Fact]
    public void A_refresh_answer_becomes_the_session_without_the_namespace_comparison_of_a_login()
    {
        Start();
        Login();
        var userId = ZunSDK.GetSession()!.UserId;
        // Carries the lower-case namespace that a login refuses. The user id is the session's own,
        // so only the namespace differs from what the session holds.
        var record = new JsonObject { ["access_token"] = "r.e.f", ["refresh_token"] = "r2", ["expires_in"] = 3600, ["user_id"] = userId, ["namespace"] = "valtoracing", ["is_comply"] = true, ["platform_id"] = "guest" };
        Identity.Script("/iam/v3/oauth/token", IdentityFault.Answer(200, record.ToJsonString()));
        Result? refreshed = null;
        ZunSDK.GetIamApi()!.RefreshAccessToken(r => refreshed = r);
        RunUntil(() => refreshed is not null);
        Assert.False(refreshed!.IsError, refreshed.ToString());
        // The new access token proves that the answer was really taken into the session, not
        // merely reported as a success.
        Assert.Equal("r.e.f", ZunSDK.GetSession()!.AccessToken);
        Assert.True(ZunSDK.IsLoggedIn);
    }

    [Fact]
    public void Several_game_users_open_the_choice_and_the_main_one_is_resolved_with_the_answers_token()
    {
        Start();
        ZunSelectMainGameUserIdUI? offered = null;
        string[] firstLines = [];
        EachFrame = () =>
        {
            // Acts once only. The screen can be found before its rows are built, so it also waits
            // for at least one row.
            if (offered is not null || SceneObject.FindObjectOfType<ZunSelectMainGameUserIdUI>() is not { Rows.Count: > 0 } screen) return;
            offered = screen;
            firstLines = screen.Rows.Select(r => r.SceneObject.GetComponentInChildren<Label>(true)!.Text.Split('\n')[0]).ToArray();
            // The toggle and the row have to be set before the button is clicked, since the click
            // sends them. Row 0 is u1 and the toggle is on, which gives is_main true and user_id
            // u1 in the request.
            screen.setMainToggle!.IsOn = true;
            screen.Rows[0].Click();
            screen.selectButton!.Click();
        };
        // Carries its own access token and one entry in error_body for each game user; those two
        // keys become the rows of the choice.
        Identity.Script(GuestPath, IdentityFault.Answer(409, """{"error_code":2045001,"message":"several","access_token":"T","error_body":{"u1":{},"u2":{}}}"""));
        Result<ZunUser>? answer = null;
        ZunSDK.Login(r => answer = r, PlatformType.Guest, false);
        RunUntil(() => answer is not null);
        var resolve = Assert.Single(Identity.Requests, r => r.Path == "/iam/oauth2/ns/" + Ns + "/users/resolve");
        Assert.Equal("""{"is_main":true,"user_id":"u1"}""", resolve.JsonBody);
        Assert.Equal(["UserId : u1", "UserId : u2"], firstLines);
        Assert.False(offered!.IsAlive, "the choice closes");
    }

    [Fact]
    public void A_maintenance_window_reports_7019_after_the_screen_and_keeps_the_token_a_failing_query_completes_the_login()
    {
        Start();
        Identity.Routes.MaintenanceWindow = "SYSTEM";
        // The login reports its error only after this screen is confirmed, so without the press
        // the wait would not end.
        EachFrame = () => Game.Tests.Login.SdkScreens.Press<ZunMaintenanceUI>("Confirm");
        Assert.Equal(ErrorCode.UnderMaintenance, Login().Error!.Code);
        EachFrame = null;
        // The exchange had succeeded and its token was saved before the maintenance query, so the
        // file is there although the login failed.
        Assert.True(File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(ZunSDK.IsLoggedIn);

        Identity.Routes.MaintenanceWindow = null;
        // A query that fails is not taken for a maintenance window, so the login goes through.
        Identity.Script(MaintenancePath, IdentityFault.Answer(403, """{"errorCode":20001}"""));
        var answer = Login();
        Assert.False(answer.IsError, answer.ToString());
    }

    [Fact]
    public void A_player_who_has_not_accepted_the_terms_meets_the_consent_first_then_a_fresh_exchange_then_the_maintenance_query()
    {
        Start();
        Identity.RequireConsent = true;
        var agreed = false;
        // The compound assignment calls Press on every frame and keeps the first true, so later
        // frames without a screen do not reset it.
        EachFrame = () => agreed |= Game.Tests.Login.SdkScreens.Press<ZunLegalUI>("AgreeAll");
        var answer = Login();
        Assert.False(answer.IsError, answer.ToString());
        Assert.True(agreed);
        var paths = Identity.Requests.Select(r => r.Path).ToList();
        var accepted = paths.IndexOf("/agreement/public/agreements/policies");
        // IndexOf gives -1 for a path that was not requested, and -1 is greater than no index, so
        // a missing acceptance fails here.
        Assert.True(accepted > paths.IndexOf(GuestPath));
        // A missing exchange would give -1 and fail too. The expected order is guest exchange,
        // acceptance, stored-token exchange, maintenance.
        Assert.True(paths.IndexOf(HalvanePath) > accepted, "the login goes on with a fresh exchange");
        Assert.True(paths.IndexOf(MaintenancePath) > paths.IndexOf(HalvanePath), "maintenance is asked only after the consent");
        Assert.DoesNotContain(MaintenancePath, paths.Take(accepted));
    }

    [Fact]
    public void Answers_that_cannot_be_sent_report_the_services_error_and_the_kept_consent_screen_completes_the_next_login()
    {
        Start();
        Identity.RequireConsent = true;
        const string accept = "/agreement/public/agreements/policies";
        // Repeated ten times so that the client's retries cannot get past the outage.
        Identity.Script(accept, IdentityFault.Answer(500, """{"errorCode":20000,"errorMessage":"agreements are down"}""", times: 10));
        var pressed = 0;
        // Agrees only once. The count is tested first, so after that press the screen stays open
        // and untouched.
        EachFrame = () => { if (pressed == 0 && Game.Tests.Login.SdkScreens.Press<ZunLegalUI>("AgreeAll")) pressed++; };
        var failed = Login();
        Assert.True(failed.IsError);
        Assert.Equal("agreements are down", failed.Error!.Message);
        Assert.NotNull(SceneObject.FindObjectOfType<ZunLegalUI>());

        // The game asks again while the screen is still open, and the player agrees on it at once: the answers are
        // taken, and the new login completes (on its own exchange, never a second use of the same refresh token).
        Identity.ClearScripts();
        // The counter starts again, and this time the button is pressed whenever it can be,
        // because the screen kept from the failed login is already open.
        pressed = 0;
        EachFrame = () => { if (Game.Tests.Login.SdkScreens.Press<ZunLegalUI>("AgreeAll")) pressed++; };
        // The first exchange left a stored token, so the automatic login has something to start
        // from and must not report a token error.
        var (answer, tokenError) = AutoLogin();
        Assert.Null(tokenError);
        Assert.False(answer!.IsError, answer.ToString());
        Assert.True(pressed >= 1);
        Assert.True(ZunSDK.IsLoggedIn);
        // A lower bound, because the failed sends and their retries are counted together with the
        // one that succeeded.
        Assert.True(Requests(accept).Count() >= 2);
    }

    [Fact]
    public void After_a_sign_out_the_login_screen_marks_the_platform_last_used_and_nothing_saves_an_empty_id()
    {
        Start();
        Assert.False(Login().IsError);
        Result? signedOut = null;
        ZunSDK.Logout(r => signedOut = r);
        RunUntil(() => signedOut is not null);
        Assert.False(signedOut!.IsError, signedOut.ToString());
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        // The last used platform outlives the sign-out although the token file is gone; the login
        // screen takes its mark from it.
        Assert.Equal(PlatformType.Guest, ZunTokenProvider.GetLastLoginType());

        // The game lets the player choose: the SDK's login screen, the guest's button marked as last used.
        ZunSDK.Login(_ => { }, PlatformType.None, false);
        // Waits for the balloons as well as the screen, since the screen can exist before they are
        // made.
        RunUntil(() => SceneObject.FindObjectOfType<ZunLoginUI>() is { LastLoginBalloons.Count: > 0 });
        var screen = SceneObject.FindObjectOfType<ZunLoginUI>()!;
        // Balloons of other platforms may exist but be hidden, so only the active ones count.
        Assert.Equal([PlatformType.Guest], screen.LastLoginBalloons.Where(b => b.Value.ActiveSelf).Select(b => b.Key));
        Assert.DoesNotContain(Sdk.Sink.Entries, e => e.Text.Contains("must not be null or empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fresh_exchange_that_still_reports_the_terms_missing_asks_for_the_consent_again()
    {
        Start();
        Identity.RequireConsent = true;
        // The first acceptance is answered but not taken: the fresh exchange still reports the terms missing.
        Identity.Script("/agreement/public/agreements/policies", IdentityFault.Answer(200, """{"proceed":true}""", times: 1));
        // A set, so a screen seen during many frames counts once and the size is the number of
        // separate screens.
        var screens = new HashSet<ZunLegalUI>();
        EachFrame = () =>
        {
            // Recorded before the press, because agreeing can close the screen.
            if (SceneObject.FindObjectOfType<ZunLegalUI>() is { } legal) screens.Add(legal);
            Game.Tests.Login.SdkScreens.Press<ZunLegalUI>("AgreeAll");
        };
        var answer = Login();
        Assert.False(answer.IsError, answer.ToString());
        Assert.Equal(2, screens.Count);
        var paths = Identity.Requests.Select(r => r.Path).ToList();
        Assert.Equal(2, paths.Count(p => p == "/agreement/public/agreements/policies"));
        // Each acceptance is followed by its own exchange: the first still finds the terms
        // missing, the second completes the login.
        Assert.Equal(2, paths.Count(p => p == HalvanePath));
    }

    [Fact]
    public void A_creator_code_is_set_when_none_is_in_force_refused_while_one_is_and_set_again_after_its_removal()
    {
        Start();
        Login();
        // Runs an operation to its end and returns its value. An error, or a success without a
        // value, throws with the result's text, so callers need no null checks.
        T Call<T>(Action<ResultCallback<T>> call) where T : class
        {
            Result<T>? answer = null;
            call(r => answer = r);
            RunUntil(() => answer is not null);
            return (answer!.IsError ? null : answer.Value) ?? throw new Xunit.Sdk.XunitException(answer.ToString());
        }
        Result<CreatorCodeResult>? none = null;
        ZunSDK.GetLastCreatorCode(r => none = r);
        RunUntil(() => none is not null);
        // No code in force: an answer without a body, an empty code.
        Assert.False(none!.IsError, none.ToString());
        Assert.True(string.IsNullOrEmpty(none.Value?.Code));

        var set = Call<CreatorCodeResult>(done => ZunSDK.SetCreatorCode("VALTOFAN", done));
        Assert.Equal(("VALTOFAN", false), (set.Code, set.IsExpired));
        // Leaves up to 5 for the time that passes before the value is read, so 2591995 still
        // passes.
        Assert.InRange(set.ExpireAfter, 2592000 - 5, 2592000);
        var posted = Identity.Requests.Last(r => r.Method == "POST" && r.Path.EndsWith("/users/me/code", StringComparison.Ordinal));
        Assert.Contains("\"associated_purchases\":[\"" + ZunUtil.ApplicationIdentifier + "\"]", posted.JsonBody);

        // Counted before the call so that Skip leaves only the requests this attempt causes.
        int before = Identity.Requests.Count;
        Result<CreatorCodeResult>? refused = null;
        ZunSDK.SetCreatorCode("PITCREW", r => refused = r);
        RunUntil(() => refused is not null);
        Assert.Equal(ErrorCode.HcnCodeAlreadySubmitted, refused!.Error!.Code);
        // One GET and no POST: the SDK reads the code in force and refuses by itself, without
        // submitting the new one.
        Assert.Equal(["GET"], Identity.Requests.Skip(before).Where(r => r.Path.EndsWith("/users/me/code", StringComparison.Ordinal)).Select(r => r.Method));

        Result? removed = null;
        ZunSDK.DeleteHcnCreatorCode(r => removed = r);
        RunUntil(() => removed is not null);
        Assert.False(removed!.IsError, removed.ToString());
        Assert.Equal("PITCREW", Call<CreatorCodeResult>(done => ZunSDK.SetCreatorCode("PITCREW", done)).Code);
    }

    [Fact]
    public void A_failed_read_of_the_code_in_force_goes_to_the_caller_and_nothing_is_submitted()
    {
        Start();
        Login();
        // Limited to GET, so a submission would not meet this fault but would still be recorded
        // and fail the check below.
        Identity.Script($"/hcn/v1/ns/{Ns}/users/me/code", IdentityFault.Answer(404, """{"errorCode":220005,"errorMessage":"creator code does not exist"}"""), "GET");
        int before = Identity.Requests.Count;
        Result<CreatorCodeResult>? answer = null;
        ZunSDK.SetCreatorCode("VALTOFAN", r => answer = r);
        RunUntil(() => answer is not null);
        // A failed read is not the same as having no code in force. That case is a success with an
        // empty code and lets the submission go ahead.
        Assert.Equal(ErrorCode.HcnCodeNotExist, answer!.Error!.Code);
        Assert.Equal(["GET"], Identity.Requests.Skip(before).Where(r => r.Path.EndsWith("/users/me/code", StringComparison.Ordinal)).Select(r => r.Method));
    }

    [Fact]
    public void The_game_server_gate_of_the_login_whitelists_refuses_an_absent_server_and_maps_220005()
    {
        Start(enableGameServer: true);
        // Has to be set before Login, which checks the id against the service's list. This id is
        // not on it.
        ZunSDK.SetGameServerIdBeforeLogin("gs-missing");
        Assert.Equal(ErrorCode.GameServerNotFound, Login().Error!.Code);
        Assert.False(ZunSDK.IsLoggedIn);

        Identity.Routes.GameServerNames = () => ["gs1"];
        ZunSDK.SetGameServerIdBeforeLogin("gs1");
        // The refused attempt left nobody logged in, so this one is not turned away with
        // AlreadyLoggedIn and no restart is needed.
        var answer = Login();
        Assert.False(answer.IsError, answer.ToString());
        Assert.Equal("gs1", answer.Value!.GameServerId);
    }

    [Fact]
    public void SetGameServerId_refuses_an_absent_server_without_a_token_request_and_binds_a_listed_one()
    {
        Start();
        Login();
        Identity.Routes.GameServerNames = () => ["42"];
        Result<ZunUser>? missing = null, bound = null;
        ZunSDK.SetGameServerId("7", r => missing = r);
        RunUntil(() => missing is not null);
        Assert.Equal(ErrorCode.GameServerNotFound, missing!.Error!.Code);
        // The list is checked before the token request, so an absent server costs no new token.
        Assert.DoesNotContain(Identity.Requests, r => r.Path.EndsWith("/users/me/token", StringComparison.Ordinal));
        ZunSDK.SetGameServerId("42", r => bound = r);
        RunUntil(() => bound is not null);
        Assert.False(bound!.IsError, bound.ToString());
        Assert.Equal("42", bound.Value!.GameServerId);
        // The binding has to reach the session too, not only the user handed to the callback.
        Assert.Equal("42", ZunSDK.GetSession()!.GameServerId);
    }

    [Fact]
    public void Logout_ends_the_session_and_its_stored_token_a_failed_one_keeps_both()
    {
        Start();
        Login();
        // Nothing clears this fault later; the second logout succeeds because the first has used
        // it up.
        Identity.Script("/iam/v3/logout", IdentityFault.Answer(403, """{"errorCode":20013}"""));
        Result? failed = null;
        ZunSDK.Logout(r => failed = r);
        RunUntil(() => failed is not null);
        Assert.True(failed!.IsError);
        Assert.True(ZunSDK.IsLoggedIn);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunToastUI>());

        Result? done = null;
        ZunSDK.Logout(r => done = r);
        RunUntil(() => done is not null);
        Assert.False(done!.IsError, done.ToString());
        Assert.False(ZunSDK.IsLoggedIn);
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        // Only the token goes. The guest id stays, so a later guest login finds the same user.
        Assert.True(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.True(SceneObject.FindObjectsOfType<ZunToastUI>().Count > 0 || SceneObject.FindObjectsOfType<ZunToastManager>().Count > 0, "the logged-out toast");
        var logout = Identity.Requests.Last(r => r.Path == "/iam/v3/logout");
        // The recorded body shows *** in place of the token, so this checks the form of the
        // request and not the token's value.
        Assert.Equal("""{"refresh_token":"***"}""", logout.JsonBody);
    }

    [Fact]
    public void Push_flags_need_a_login_and_turning_push_off_turns_night_push_off_too()
    {
        Start();
        Assert.False(ZunSDK.GetPushStatus());
        bool? early = null;
        ZunSDK.SetPushStatus(true, v => early = v);
        // Fails on null as well as on true, so the callback must already have run within the call,
        // without a frame.
        Assert.False(early);
        Login();
        Assert.True(ZunSDK.GetPushStatus());
        bool? same = null;
        // Counted before the call, so the check below sees only requests that arrive after it.
        var before = Identity.Requests.Count;
        ZunSDK.SetPushStatus(true, v => same = v);
        Assert.True(same);
        // Nothing is asked for it; the login's own telemetry posts, sent without waiting, may still be landing meanwhile.
        Assert.Empty(Identity.Requests.Skip(before).Where(r => TelemetryRoutes.RouteOf(r.Path) is null).Select(r => $"{r.Method} {r.Path}"));

        bool? night = null;
        ZunSDK.SetNightPushStatus(true, v => night = v);
        RunUntil(() => night is not null);
        Assert.True(ZunSDK.GetNightPushStatus());
        bool? off = null;
        ZunSDK.SetPushStatus(false, v => off = v);
        // Waits for both, because the night flag may change after the push callback has already
        // run.
        RunUntil(() => off is not null && !ZunSDK.GetSession()!.TokenData!.NightPushEnabled);
        // The callback carries the resulting state, not success or failure, so false here means
        // that push is now off.
        Assert.False(off);
        Assert.False(ZunSDK.GetNightPushStatus());
        bool? nightWhileOff = null;
        // Night push depends on push, so with push off this is answered with false at once.
        ZunSDK.SetNightPushStatus(true, v => nightWhileOff = v);
        Assert.False(nightWhileOff);
    }

    [Theory]
    [InlineData(true, false, "")]
    [InlineData(false, true, "https://store.example/app")]
    [InlineData(false, true, "")]
    [InlineData(false, true, "file:///etc/passwd")]
    public void The_update_dialog_ends_with_the_players_choice_and_opens_only_web_addresses(bool mandatory, bool optional, string url)
    {
        Start();
        Identity.Routes.AppUpdate = new JsonObject { ["mandatory"] = mandatory, ["updateAvailable"] = true, ["showOptionalUpdate"] = optional, ["latestVersion"] = "2.0.0", ["message"] = "new", ["url"] = url };
        var pressedConfirm = false;
        EachFrame = () =>
        {
            // Confirm opens the store address but does not end the dialog, so Cancel is pressed on
            // later frames to finish it. Pressing Cancel first would leave nothing opened.
            if (!pressedConfirm) pressedConfirm = Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Confirm", "HorizontalButtons");
            else Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Cancel", "HorizontalButtons");
        };
        Result<DcsModels.AppUpdateInfoResult>? answer = null;
        ZunSDK.CheckAppUpdate(r => answer = r, true);
        RunUntil(() => answer is not null);
        Assert.Equal(mandatory ? DcsModels.AppUpdateUserAction.MandatoryCancel : DcsModels.AppUpdateUserAction.OptionalLater, answer!.Value!.UserActionType);
        // Only the https row opens its own address. The empty and the file: rows fall back to the
        // market address of the store. Single also proves that one press opens one page.
        Assert.Equal(url.StartsWith("https:", StringComparison.Ordinal) ? url : ZunUtil.GetMarketUrl(StoreType.GooglePlayStore), Assert.Single(Opened.Opened));
        if (mandatory) return;
        // Later: the same version is not offered again.
        EachFrame = null;
        Result<DcsModels.AppUpdateInfoResult>? next = null;
        ZunSDK.CheckAppUpdate(r => next = r, true);
        RunUntil(() => next is not null);
        Assert.Equal(DcsModels.AppUpdateUserAction.None, next!.Value!.UserActionType);
        Assert.Empty(SceneObject.FindObjectsOfType<ZunModalUI>());
    }

    [Theory]
    [InlineData("KR", null, "KR")]
    [InlineData("KR", "US", "US")]
    public void The_country_step_takes_the_options_country_first(string served, string? option, string expected)
    {
        // The served country only documents the row: with no option the session gets KR, and with
        // US as the option it gets US.
        _ = served;
        Start(country: option);
        Login();
        Assert.Equal(expected, ZunSDK.GetSession()!.CountryCode);
    }

    [Fact]
    public void Initialisation_turns_the_facade_on_only_at_its_end_and_makes_every_client()
    {
        Assert.False(ZunSDK.IsInitialized);
        var seen = new List<bool>();
        var options = new ZunOptions { Configuration = Config(), AppVersion = "1.2.3", Store = StoreType.GooglePlayStore };
        Result? started = null;
        // Called directly instead of through Start, so the callback can look at the flag at the
        // very moment it runs.
        ZunSDK.Initialize(r =>
        {
            seen.Add(ZunSDK.IsInitialized);
            started = r;
        }, null, options);
        RunUntil(() => started is not null);
        // One entry that is true shows both that the callback ran once and that the flag was
        // already set by then.
        Assert.Equal([true], seen);
        Assert.NotNull(ZunSDK.GetIamApi());
        Assert.NotNull(ZunSDK.GetGdprApi());
        Assert.NotNull(ZunSDK.GetSession()!.AnalyticsId);
        ZunSDK.DisconnectSdk();
        Assert.False(ZunSDK.IsInitialized);
        // Disconnecting clears the flag but leaves the session object in place.
        Assert.NotNull(ZunSDK.GetSession());
    }
}
