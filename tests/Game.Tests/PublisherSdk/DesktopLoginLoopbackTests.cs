/*
 * Runs Steam logins, account checks and age checks of the SDK against a local identity service and
 * its auth socket. The constructor stores a ticket and selects the desktop profile, and each test
 * then calls Start. BeginLogin opens a login whose answer lands in a box, AwaitDeviceLogin waits
 * for its socket and screen, and the test plays the service by sending messages to the socket's
 * sid. The client reacts in its frames, so RunUntil steps the runtime until the effect shows.
 * CheckUrl, AccountCheck and BeginAgeCheck do the same for the checks that follow a login.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The desktop and console logins against the local identity service and its auth socket over loopback: the store
/// ticket's authorize, the device login on the socket (pings on the engine's clock, the messages and close reasons the
/// service sends), the account check, and what never reaches a log or telemetry.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DesktopLoginLoopbackTests : IdentityLoopbackTest
{
    /// <summary>
    /// Any text would do as a ticket, but it has to be distinctive, since the logs and telemetry
    /// are searched for it.
    /// </summary>
    private const string Ticket = "steam-ticket-5f1e0c9a77";

    /// <summary>
    /// The debug log is on because tests read it: PingsSent counts its lines, and the secrecy
    /// checks need the most talkative log there is to search.
    /// </summary>
    public DesktopLoginLoopbackTests() : base(debugLog: true)
    {
        Identity.RequireConsent = false;
        // The ticket comes from the settings here, so a login gets its credential without a
        // running store client.
        Settings.SetString(ZunLocalSteam.TicketKey, Ticket);
        PlatformUtil.SetProfile(PlatformProfile.Desktop);
        ZunBuiltInExtensions.Register();
    }

    private void Start()
    {
        var config = new ZunConfig { Stage = "live", Namespace = Ns, ClientId = Identity.ClientId, BaseUrl = Identity.BaseUrl, EnableDebugLog = true };
        Initialize(new ZunOptions { Configuration = config, AppVersion = "1.2.3", Store = StoreType.SteamStore });
    }

    /// <summary>Starts a Steam login; the answer lands in the returned box.</summary>
    private StrongBox<Result<ZunUser>?> BeginLogin(PlatformType platform = PlatformType.Steam)
    {
        // The callback runs in a later frame, after this method has returned, so the answer needs
        // a place that both sides hold. A null Value means that no answer has come yet.
        var box = new StrongBox<Result<ZunUser>?>();
        ZunSDK.Login(r => box.Value = r, platform, false);
        return box;
    }

    /// <summary>Waits for the device login's socket and its login screen; its sid.</summary>
    private string AwaitDeviceLogin(int count = 1)
    {
        // Both ends must be ready: the service has the session, and the screen has its data. A
        // restarted login adds a session to the list, so count 2 waits for the second one and
        // returns its sid.
        RunUntil(() => Identity.DeviceLogin.Socket.Sessions.Count >= count && SceneObject.FindObjectOfType<ZunPcLoginUI>() is { Data: not null });
        return Identity.DeviceLogin.Socket.Sessions[count - 1].Sid;
    }

    /// <summary>
    /// The same sid can connect more than once, as a restarted age check does, so the newest
    /// session is the live one.
    /// </summary>
    private LobbySocketSession SessionOf(string sid) => Identity.DeviceLogin.Socket.Sessions.Last(s => s.Sid == sid).Session;

    /// <summary>
    /// Counts what has arrived at the service. That can lag behind what the client has sent, which
    /// is why PingsSent exists beside it.
    /// </summary>
    private static int Pings(LobbySocketSession session) => session.Received.Count(m => m == "MSG_PING");

    /// <summary>The pings the client has sent: it logs each as it hands it to the socket, in the frame that sends it.</summary>
    private int PingsSent() => Logs().Count(l => l.EndsWith("WebSocket Send Message: MSG_PING", StringComparison.Ordinal));

    [Fact]
    public void A_device_login_pings_on_the_clock_walks_code_screen_waiting_screen_and_logs_in_then_the_next_login_needs_no_device_login()
    {
        Start();
        var login = BeginLogin();
        var sid = AwaitDeviceLogin();
        var session = SessionOf(sid);
        var screen = SceneObject.FindObjectOfType<ZunPcLoginUI>()!;
        // 600 seconds is the lifetime the service gives the code, and no time has been taken off
        // it yet on the new screen.
        Assert.Equal(ZunCountdown.RemainText(600), screen.remainTime!.Text);
        // The picture is decoded again, which proves that a phone reading it would get the very
        // address the screen was given.
        Assert.Equal(screen.Data!.RedirectUri, QrReader.Read((Texture)screen.qrImage!.Texture!));
        Assert.Contains("Steam", screen.description!.Text, StringComparison.Ordinal);

        // The first ping goes out on open, the next after 40 s of game time (not before).
        RunUntil(() => Pings(session) >= 1);
        // The steps run the engine's clock, so 38 seconds pass in an instant and stay short of the
        // 40 at which the next ping is due.
        for (var i = 0; i < 38; i++) Sdk.Runtime.Step(1f);
        // The pings go out in the frames that send them, so after those 38 s the client has sent all it will.
        Assert.Equal(1, PingsSent());
        Assert.Equal(1, Pings(session));
        // Three more seconds bring the total to at least 41, past the 40 of the second ping.
        for (var i = 0; i < 3; i++) Sdk.Runtime.Step(1f);
        // A small step lets frames pass while the ping travels to the service without moving the
        // game's clock much. Large steps could reach the third ping, and the count of 2 below
        // would fail.
        RunUntil(() => Pings(session) >= 2, dt: 0.01f);
        Assert.Equal(2, PingsSent());

        Assert.True(Identity.DeviceLogin.GrantAsync(sid).ResultWithin());
        // The service repeats the grant: the socket drops the second one.
        Identity.DeviceLogin.Socket.SendAsync(sid, "MSG_DEVICE_AUTH_GRANT_COMPLETE").WaitWithin();
        RunUntil(() => login.Value is not null);
        Assert.False(login.Value!.IsError, login.Value.ToString());
        Assert.Equal("p1", login.Value.Value!.UserId);
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcLoginUI>() is null && SceneObject.FindObjectOfType<ZunPcAuthWaitingUI>() is null);
        // The grant does not close the socket (the service or the next flow does), and its repeat was dropped.
        Assert.True(ZunSDK.GetAuthWebSocket()!.IsOpen);
        // The client logs a message it handles, so one line for two sent grants shows that the
        // second went no further.
        Assert.Single(Logs(), l => l.Contains("MSG_DEVICE_AUTH_GRANT_COMPLETE", StringComparison.Ordinal));

        // A platform token, its device code and the socket's address reach neither the logs nor telemetry.
        var secrets = new[] { Ticket, screen.Data!.DeviceCode!, sid };
        foreach (var line in Logs()) Assert.False(secrets.Any(s => line.Contains(s, StringComparison.Ordinal)), line);
        foreach (var post in Identity.Telemetry.Posts) Assert.DoesNotContain(secrets, s => post.Body.Contains(s, StringComparison.Ordinal));

        // The login noted its user and the store's account behind it (the merged-account check's files), and the platform.
        Assert.Equal("p1", ZunTokenProvider.GetUserId());
        var storeUser = ZunTokenProvider.GetLastLoginPlatformUserId();
        Assert.Matches("^7656[0-9]{13}$", storeUser);
        Assert.Equal(PlatformType.Steam, ZunTokenProvider.GetLastLoginType());

        // Logged out, the same ticket gets a code at once: no socket, no screen.
        ZunSDK.GetSession()!.ClearSession(true);
        // Clearing the session removes the login but keeps the note of which platform was used
        // last.
        Assert.Equal(PlatformType.Steam, ZunTokenProvider.GetLastLoginType());
        var again = BeginLogin();
        RunUntil(() => again.Value is not null);
        Assert.False(again.Value!.IsError, again.Value.ToString());
        Assert.Equal("p1", again.Value.Value!.UserId);
        // The list still holds just the first login's session, so the second login opened no
        // socket.
        Assert.Single(Identity.DeviceLogin.Socket.Sessions);
        // The code came with the account's tag and no e-mail: the tag stands for the e-mail.
        Assert.Equal(DeviceLoginRoutes.AccountTag, ZunSDK.GetSession()!.Email);
        Assert.Equal(storeUser, ZunTokenProvider.GetLastLoginPlatformUserId());
        Assert.DoesNotContain(Logs(), l => l.Contains("must not be null or empty", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sign_in_page_of_the_code_grants_the_device_login_once_as_a_player_in_a_browser_would()
    {
        Start();
        var login = BeginLogin();
        AwaitDeviceLogin();
        var screen = SceneObject.FindObjectOfType<ZunPcLoginUI>()!;
        // A plain HTTP client plays the browser on the player's other device. It shares nothing
        // with the SDK but the address on the screen.
        using var browser = new HttpClient();
        var page = browser.GetStringAsync(screen.Data!.RedirectUri).ResultWithin();
        Assert.Contains(screen.Data.UserCode!, page, StringComparison.Ordinal);
        HttpResponseMessage Post(string code) =>
            browser.PostAsync(Identity.BaseUrl + "/device", new FormUrlEncodedContent([new("user_code", code)])).ResultWithin();
        // A code nobody was given is not found, and the login must stay open after it.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, Post("000000").StatusCode);
        Assert.Null(login.Value);
        Assert.Equal(System.Net.HttpStatusCode.OK, Post(screen.Data.UserCode!).StatusCode);
        RunUntil(() => login.Value is not null);
        Assert.False(login.Value!.IsError, login.Value.ToString());
        // The right code was used up by the first post, so the same post now finds nothing.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, Post(screen.Data.UserCode!).StatusCode);
        // The user code travels in the form's body. This makes sure that no recorded address of
        // the page has it in its query.
        Assert.DoesNotContain(Identity.Requests, r => r.Path == "/device" && r.Query.Contains(screen.Data.UserCode!, StringComparison.Ordinal));
    }

    [Fact]
    public void A_close_frame_whose_reason_is_the_grant_finishes_the_login_and_a_message_42_is_ignored()
    {
        Start();
        var login = BeginLogin();
        var sid = AwaitDeviceLogin();
        var socket = ZunSDK.GetAuthWebSocket()!;
        // The count is taken before sending, so the wait below can tell the two new messages from
        // earlier ones.
        var handled = socket.MessagesHandled;
        Identity.DeviceLogin.Socket.SendAsync(sid, "42::x::y").WaitWithin();
        Identity.DeviceLogin.Socket.SendAsync(sid, "MSG_PONG").WaitWithin();
        // Both reached the client's handler, and the frames after it ran whatever the flow made of them.
        RunUntil(() => socket.MessagesHandled >= handled + 2);
        // Asserted after both messages have been handled. Without that wait the login might be
        // unanswered merely because nothing had arrived.
        Assert.Null(login.Value);
        // Marks the device as granted without sending a message. The close frame's reason is then
        // the one sign of the grant that the client gets.
        Assert.True(Identity.DeviceLogin.MarkGranted(sid));
        Identity.DeviceLogin.Socket.CloseAsync(sid, "MSG_DEVICE_AUTH_GRANT_COMPLETE").WaitWithin();
        RunUntil(() => login.Value is not null);
        Assert.False(login.Value!.IsError, login.Value.ToString());
    }

    /// <summary>
    /// The last part of the message gives the reason. Where it is missing, as in the third row, the
    /// number itself has to appear in the error's text.
    /// </summary>
    [Theory]
    [InlineData("MSG_DEVICE_AUTH_HAS_ISSUE::100002::age-restricted-access", ErrorCode.HaidLoginError, "age-restricted-access")]
    [InlineData("MSG_DEVICE_AUTH_HAS_ISSUE::100002::account-locked", ErrorCode.HaidLoginError, "account-locked")]
    [InlineData("MSG_DEVICE_AUTH_HAS_ISSUE::100777", ErrorCode.HaidLoginError, "100777")]
    public void A_device_login_issue_ends_the_login_with_its_reason(string message, ErrorCode code, string inMessage)
    {
        Start();
        var login = BeginLogin();
        var sid = AwaitDeviceLogin();
        Identity.DeviceLogin.Socket.SendAsync(sid, message).WaitWithin();
        RunUntil(() => login.Value is not null);
        Assert.Equal(code, login.Value!.Error!.Code);
        Assert.Contains(inMessage, login.Value.Error.Message, StringComparison.Ordinal);
        // The screen must be gone by the time the answer is delivered; there is no further wait
        // here.
        Assert.Null(SceneObject.FindObjectOfType<ZunPcLoginUI>());
    }

    [Fact]
    public void Issue_100001_starts_the_device_login_again_on_a_new_socket_and_closing_the_screen_reports_7013()
    {
        Start();
        var login = BeginLogin();
        var first = AwaitDeviceLogin();
        Identity.DeviceLogin.Socket.SendAsync(first, "MSG_DEVICE_AUTH_HAS_ISSUE::100001").WaitWithin();
        // The first session stays in the service's list, so the wait is for two in all.
        var second = AwaitDeviceLogin(2);
        Assert.NotEqual(first, second);
        // The restart happens within the same login, so the caller must not have heard of the
        // first socket's issue.
        Assert.Null(login.Value);
        SceneObject.FindObjectOfType<ZunPcLoginUI>()!.closeButton!.Click();
        RunUntil(() => login.Value is not null);
        Assert.Equal(ErrorCode.UserCancelled, login.Value!.Error!.Code);
    }

    [Fact]
    public void The_code_expiring_on_the_screen_reports_7044_once()
    {
        // Set before the login starts, because the service puts the lifetime into the answer that
        // opens the screen.
        Identity.DeviceLogin.ExpiresIn = 3;
        Start();
        var reports = 0;
        Result<ZunUser>? answer = null;
        // The calls are counted here, since the box of BeginLogin would hide a second answer
        // behind the first.
        ZunSDK.Login(r => { reports++; answer = r; }, PlatformType.Steam, false);
        AwaitDeviceLogin();
        RunUntil(() => answer is not null, dt: 0.25f);
        // 40 steps of 0.25 make 10 more seconds, well past the 3 of the code, so a countdown still
        // running would have reported again.
        for (var i = 0; i < 40; i++) Sdk.Runtime.Step(0.25f);
        Assert.Equal(1, reports);
        Assert.Equal(ErrorCode.AuthSessionExpired, answer!.Error!.Code);
    }

    [Fact]
    public void A_device_login_without_a_socket_address_reports_7006()
    {
        Identity.DeviceLogin.OmitSocketAddress = true;
        Start();
        var login = BeginLogin();
        RunUntil(() => login.Value is not null);
        // The last log lines are added to the failure text, because the error code alone would not
        // show where the login stopped.
        Assert.True(login.Value!.Error?.Code == ErrorCode.AuthWebsocketConnectFailed, login.Value.ToString() + string.Join("\n", Logs().TakeLast(15)));
        // The login has to end before any connection, so the service must have seen no session.
        Assert.Empty(Identity.DeviceLogin.Socket.Sessions);
    }

    [Theory]
    [InlineData(PlatformType.EpicGames)]
    [InlineData(PlatformType.PS5)]
    [InlineData(PlatformType.Discord)]
    public void A_platform_without_a_module_in_this_build_reports_7022(PlatformType platform)
    {
        Start();
        var login = BeginLogin(platform);
        RunUntil(() => login.Value is not null);
        Assert.Equal(ErrorCode.NotSupportPlatform, login.Value!.Error!.Code);
        // The message names the platform in lower case: EpicGames is looked for as "epicgames".
        Assert.Contains(platform.ToString().ToLowerInvariant(), login.Value.Error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ws://10.1.2.3:80/iam/v3/ws/auth?sid=a", false)]
    [InlineData("ws://example.test/iam/v3/ws/auth", false)]
    [InlineData("http://127.0.0.1/iam/v3/ws/auth", false)]
    [InlineData("not an address", false)]
    [InlineData("wss://auth.example.test/iam/v3/ws/auth?sid=a", true)]
    [InlineData("ws://127.0.0.1:7060/iam/v3/ws/auth", true)]
    [InlineData("ws://localhost:7060/iam/v3/ws/auth", true)]
    [InlineData("ws://[::1]:7060/iam/v3/ws/auth", true)]
    public void The_auth_socket_takes_wss_and_ws_only_to_this_machine(string url, bool allowed)
    {
        // Encrypted sockets are taken for any host, unencrypted ones for the loopback names and
        // addresses only. The http row shows that loopback does not excuse a wrong scheme.
        Assert.Equal(allowed, AuthWebSocket.IsAllowedAddress(url, out var why));
        // The reason may end up in a log, so it must not repeat the query with the sid.
        if (!allowed) Assert.DoesNotContain("sid=", why, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unencrypted_socket_to_another_machine_reports_7006_without_connecting()
    {
        Start();
        Result<string>? answer = null;
        // The connection is asked for directly, without a login before it. The address lies in a
        // range reserved for documentation, so no real host is meant.
        ZunAuth.ConnectAuthWebSocket(PlatformType.Steam, "ws://192.0.2.7/iam/v3/ws/auth?sid=x", new(), Ticket, r => answer = r, false);
        RunUntil(() => answer is not null);
        Assert.Equal(ErrorCode.AuthWebsocketConnectFailed, answer!.Error!.Code);
    }

    // ---- account check -----------------------------------------------------------------------------------------------

    /// <summary>The address of an account check's socket, as a service's answer hands it out (so the socket expects its sid).</summary>
    private string CheckUrl(string sid, string? code = null)
    {
        // Calling this method has an effect on the service as well: the sid is registered, and a
        // socket that connects with it is then accepted.
        Identity.DeviceLogin.Socket.Expect(sid);
        return "ws://127.0.0.1:" + Identity.Port + AuthSocketEndpoint.Path + "?sid=" + sid + (code is null ? "" : "&oidcDeviceCode=" + code);
    }

    private Result? AccountCheck(string url, string message, bool continueLogin = true)
    {
        Result? answer = null;
        ZunAuth.ConnectWebSocketForAccountCheck(PlatformType.Steam, url, r => answer = r, null, null, continueLogin, false);
        // The sid is read back from the address, so callers pass the address alone and the message
        // still goes to the right session.
        var sid = ZunAuth.ParseQueryString(new Uri(url).Query)["sid"][0];
        // The message can be sent only once the session exists, so the connection is waited for
        // first.
        RunUntil(() => Identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid == sid));
        Identity.DeviceLogin.Socket.SendAsync(sid, message).GetAwaiter().GetResult();
        // Two things can end the wait: an answer to the caller, or a token request, when a
        // resolved check logs in again. In the second case the return value may be null, and the
        // caller looks at the request instead.
        RunUntil(() => answer is not null || Identity.Requests.Any(r => r.Path.EndsWith("/oauth2/ns/" + Ns + "/token", StringComparison.Ordinal)));
        return answer;
    }

    /// <summary>
    /// The rows cover the three ways an issue is read: the age reason has its own error, another
    /// reason under 100002 is a failed login, and an unknown number counts as cancelled.
    /// </summary>
    [Theory]
    [InlineData("MSG_DEVICE_AUTH_HAS_ISSUE::100002::age-restricted-access", ErrorCode.UserUnderage)]
    [InlineData("MSG_USER_STATUS_HAS_ISSUE::100002::other", ErrorCode.HaidLoginError)]
    [InlineData("MSG_USER_STATUS_HAS_ISSUE::100555", ErrorCode.UserCancelled)]
    public void An_account_check_issue_reports_by_its_code(string message, ErrorCode code)
    {
        Start();
        var answer = AccountCheck(CheckUrl("c1"), message);
        Assert.Equal(code, answer!.Error!.Code);
    }

    [Fact]
    public void An_account_check_issue_100001_starts_a_new_login_for_the_same_platform()
    {
        Start();
        Result? answer = null;
        ZunAuth.ConnectWebSocketForAccountCheck(PlatformType.Steam, CheckUrl("c4"), r => answer = r, null, null, true, false);
        RunUntil(() => Identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid == "c4"));
        // Nothing has been authorized yet, so the single request found at the end must come from
        // the login that the message started.
        Assert.DoesNotContain(Identity.Requests, r => r.Path.EndsWith("/p/steam/authorize", StringComparison.Ordinal));
        Identity.DeviceLogin.Socket.SendAsync("c4", "MSG_USER_STATUS_HAS_ISSUE::100001").WaitWithin();
        // The new login asks for the store's credential again and authorizes it: a device login on a new socket.
        RunUntil(() => Identity.DeviceLogin.Socket.Sessions.Count(s => s.Sid != "c4") >= 1);
        Assert.Single(Identity.Requests, r => r.Path.EndsWith("/p/steam/authorize", StringComparison.Ordinal));
        // The new login takes over the callback, so the check itself reports nothing.
        Assert.Null(answer);
    }

    [Theory]
    [InlineData("oidc-V", "MSG_USER_STATUS_RESOLVED::msg-C", "oidc-V")]
    [InlineData(null, "MSG_USER_STATUS_RESOLVED::msg-C", "msg-C")]
    public void A_resolved_account_check_logs_in_again_with_the_address_code_before_the_message_code(string? urlCode, string message, string used)
    {
        Start();
        AccountCheck(CheckUrl("c2", urlCode), message);
        var exchange = Identity.Requests.Last(r => r.Path.EndsWith("/oauth2/ns/" + Ns + "/token", StringComparison.Ordinal));
        Assert.Equal("authorization_code", exchange.Form["grant_type"]);
        // The service records the code as "#" and a fingerprint, so the expected code is put
        // through the same function. In the first row the address and the message both bring a
        // code, and the address's one has to win.
        Assert.Equal("#" + IdentityService.Fingerprint(used), exchange.Form["code"]);
    }

    [Fact]
    public void A_resolved_account_check_with_neither_code_answers_ok_and_an_empty_address_7006()
    {
        Start();
        // Neither the address nor the message brings a code, so there is nothing to log in with
        // and the check just reports success.
        var answer = AccountCheck(CheckUrl("c3"), "MSG_USER_STATUS_RESOLVED");
        Assert.False(answer!.IsError);
        Result? empty = null;
        ZunAuth.ConnectWebSocketForAccountCheck(PlatformType.Steam, "", r => empty = r, null, null, true, false);
        // No frame is run between the call and this line, so an empty address must be answered
        // inside the call itself.
        Assert.Equal(ErrorCode.AuthWebsocketConnectFailed, empty!.Error!.Code);
    }

    /// <summary>
    /// The texts are read anew from the sink each time the sequence is walked.
    /// </summary>
    private IEnumerable<string> Logs() => Sdk.Sink.Entries.Select(e => e.Text);

    [Theory]
    [InlineData(7233, "MSG_USER_STATUS_RESOLVED", null)]
    [InlineData(10134, "cancel", ErrorCode.UserCancelled)]
    [InlineData(10130, "MSG_USER_STATUS_HAS_ISSUE::100002::age-restricted-access", ErrorCode.UserUnderage)]
    public void A_blocked_account_shows_the_account_status_screen_and_follows_the_check_on_the_socket(int code, string step, ErrorCode? expected)
    {
        Start();
        var first = BeginLogin();
        var sid = AwaitDeviceLogin();
        // Scripted before the grant, because the grant makes the client ask for the token at once.
        // Building the answer also registers the sid "acct" through CheckUrl, so the second socket
        // is expected.
        Identity.Script("/iam/oauth2/ns/" + Ns + "/token", IdentityFault.Answer(403,
            "{\"error_code\":" + code + ",\"message\":\"account blocked\",\"redirect_uri\":\"https://account.example.test/recover\",\"ws_uri\":\"" + CheckUrl("acct") + "\",\"expires_in\":600}"));
        Assert.True(Identity.DeviceLogin.GrantAsync(sid).ResultWithin());
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcAccountCheckUI>() is not null && Identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid == "acct"));
        // The refusal has opened the check instead of ending the login, so the caller must not
        // have an answer yet.
        Assert.Null(first.Value);
        // "cancel" is the test's own word for pressing the button; the other rows are messages for
        // the socket.
        if (step == "cancel") SceneObject.FindObjectOfType<ZunPcAccountCheckUI>()!.cancelButton!.Click();
        else Identity.DeviceLogin.Socket.SendAsync("acct", step).WaitWithin();
        RunUntil(() => first.Value is not null);
        // A null expectation stands for success: the resolved check brings no code, and the login
        // then answers without an error.
        if (expected is null) Assert.False(first.Value!.IsError, first.Value.ToString());
        else Assert.Equal(expected, first.Value!.Error!.Code);
        if (code == 10134) Assert.False(ZunSDK.GetSession()!.IsLoggedIn());
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcAccountCheckUI>() is null);
    }

    [Fact]
    public void A_store_server_error_on_the_stored_token_login_goes_on_with_the_stored_token_and_logs_in()
    {
        Start();
        // This first login is there to leave a stored refresh token behind, which the automatic
        // login below needs.
        var login = BeginLogin();
        var sid = AwaitDeviceLogin();
        Assert.True(Identity.DeviceLogin.GrantAsync(sid).ResultWithin());
        RunUntil(() => login.Value is not null);
        Assert.False(login.Value!.IsError, login.Value.ToString());

        // Drops the SDK's state in memory, as a restart of the game would, while the stored token
        // remains. The HTTP client and its sender have to be made again before Start can reach the
        // service.
        ZunSDK.StartAfreshForTests();
        ZunSDK.CreateZunHttpClient();
        ZunSDK.GetHttpClient().Sender = new HttpWebRequestSender();
        Start();
        // The fault is put in place before AutoLogin, so that its first token request meets it.
        Identity.Script("/iam/oauth2/ns/" + Ns + "/token", IdentityFault.Answer(500, "{\"error_code\":1074005,\"message\":\"store server error\"}"));
        Result<ZunUser>? auto = null;
        Error? tokenError = null;
        // Failure has a callback of its own. The wait ends on either one, so a token error shows
        // up in the assertion below and not as a timeout.
        ZunSDK.AutoLogin(r => auto = r, e => tokenError = e);
        RunUntil(() => auto is not null || tokenError is not null);
        Assert.Null(tokenError);
        Assert.False(auto!.IsError, auto.ToString());
        Assert.Equal("p1", auto.Value!.UserId);
        Assert.True(ZunTokenProvider.TryGetRefreshTokenData(out var stored));
        // The session's refresh token must be the stored one, or the next start of the game would
        // send an outdated token.
        Assert.Equal(ZunSDK.GetSession()!.RefreshToken, stored!.refresh_token);
    }
    // ---- age eligibility ---------------------------------------------------------------------------------------------

    /// <summary>A Steam player logged in through the device login.</summary>
    private string LogIn()
    {
        // Goes through the whole device login, socket and grant included, since the age checks
        // need a signed-in game user.
        var login = BeginLogin();
        var sid = AwaitDeviceLogin();
        Assert.True(Identity.DeviceLogin.GrantAsync(sid).GetAwaiter().GetResult());
        RunUntil(() => login.Value is not null);
        Assert.False(login.Value!.IsError, login.Value.ToString());
        return login.Value.Value!.UserId;
    }

    /// <summary>A logged-in Steam player whose publisher account's age is not confirmed starts the check; its screen and socket are up.</summary>
    private (string User, PublisherAccount Account, StrongBox<Result<ZunCheckEligibilityResult>?> Answer) BeginAgeCheck()
    {
        Start();
        var user = LogIn();
        var account = Identity.OAuth.CreateAccount("age@example.com", "age-pass")!;
        // Ties the game user from the Steam login to a publisher account, because the age status
        // belongs to the account.
        Identity.OAuth.AddGameUser(account, user);
        Identity.OAuth.SetAge(account, "UNKNOWN");
        // Set before the check starts, as the service hands this address out in its answer. The
        // fixed sid "age" lets the tests find the session.
        Identity.OAuth.AgeCheckSocket = CheckUrl("age");
        var answer = new StrongBox<Result<ZunCheckEligibilityResult>?>();
        ZunSDK.CheckEligibility(r => answer.Value = r);
        // Waits for the screen and the socket together, so that callers can click or send a
        // message right away.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is not null && Identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid == "age"));
        return (user, account, answer);
    }

    /// <summary>
    /// The first two rows settle the age on the page, and the last two end the check without an
    /// answer there. The age status is then still UNKNOWN, and only the expired check has a
    /// message.
    /// </summary>
    [Theory]
    [InlineData("verified", false, "ADULT", null)]
    [InlineData("under", true, "UNDER", null)]
    [InlineData("close", true, "UNKNOWN", null)]
    [InlineData("expire", true, "UNKNOWN", "Auth Session Expired.")]
    public void The_eligibility_check_shows_the_desktop_eligibility_screen_and_follows_the_account_check_on_its_socket(string road, bool isError, string ageStatus, string? message)
    {
        var (user, account, answer) = BeginAgeCheck();
        var screen = SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>()!;
        var session = SessionOf("age");
        var page = QrReader.Read((Texture)screen.qrImage!.Texture!);
        Assert.StartsWith("http://127.0.0.1:" + Identity.Port + "/", page);
        Assert.Equal(ZunCountdown.RemainText(600), screen.remainTime!.Text);
        screen.accountCheckButton!.Click();
        // The button has to open the same address as the one in the QR picture.
        RunUntil(() => Opened.Opened.Contains(page));
        Assert.Null(answer.Value);

        switch (road)
        {
            case "verified":
                // The player confirmed the age on the page; the service says so on the socket and the check asks again.
                Identity.OAuth.SetAge(account, "ADULT");
                // The age is changed before the message goes out, because the message makes the
                // check ask the service again and it would otherwise hear the old status.
                Identity.DeviceLogin.Socket.SendAsync("age", "MSG_DEVICE_AUTH_GRANT_COMPLETE").WaitWithin();
                break;
            case "under":
                Identity.OAuth.SetAge(account, "UNDER");
                Identity.DeviceLogin.Socket.SendAsync("age", "MSG_USER_STATUS_HAS_ISSUE::100002::age-restricted-access").WaitWithin();
                break;
            case "close":
                screen.cancelButton!.Click();
                break;
            case "expire":
                // The code on the screen lasts 600 seconds, so 601 steps of one second are enough.
                // The loop stops as soon as the answer is there.
                for (var i = 0; i < 601 && answer.Value is null; i++) Sdk.Runtime.Step(1f);
                break;
        }
        RunUntil(() => answer.Value is not null);
        var result = answer.Value!;
        // The check as a call succeeds on every road. Whether the player may go on is told by
        // IsError of the value inside.
        Assert.False(result.IsError, result.ToString());
        Assert.Equal(isError, result.Value!.IsError);
        Assert.Equal(ageStatus, result.Value.AgeStatus);
        Assert.Equal(message, result.Value.ErrorMessage);
        Assert.Equal(user, result.Value.User.UserId);
        // However it ends, the screen and its socket go with it, and an answer after the web check opens no second one.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is null && session.Ended.IsCompleted);
        Assert.Single(Identity.DeviceLogin.Socket.Sessions, s => s.Sid == "age");
        // The service is asked once to start the check. A message from the page makes the client
        // ask a second time, while closing or expiry ends it after the first.
        Assert.Equal(road is "verified" or "under" ? 2 : 1, Identity.Requests.Count(r => r.Path == "/iam/v4/public/users/me/age-verification"));
    }

    [Fact]
    public void A_check_started_on_the_page_swaps_the_screen_for_the_waiting_screen_and_cancelling_it_asks_the_service_again()
    {
        var (_, _, answer) = BeginAgeCheck();
        Identity.DeviceLogin.Socket.SendAsync("age", "MSG_USER_STATUS_CHECK_STARTED").WaitWithin();
        // The old screen must be gone as well, since two screens at once would leave the player
        // with two cancel buttons.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcAuthWaitingUI>() is not null && SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is null);
        SceneObject.FindObjectOfType<ZunPcAuthWaitingUI>()!.cancelButton!.Click();
        // Cancelled (7013): the check asks again, and the age still unconfirmed opens a new screen on a new socket.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is not null && Identity.DeviceLogin.Socket.Sessions.Count(s => s.Sid == "age") == 2);
        Assert.Null(SceneObject.FindObjectOfType<ZunPcAuthWaitingUI>());
        Assert.Null(answer.Value);
        // Cancelling the first screen, unlike the waiting screen, ends the check with the age
        // still unconfirmed.
        SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>()!.cancelButton!.Click();
        RunUntil(() => answer.Value is not null);
        Assert.True(answer.Value!.Value!.IsError);
        Assert.Equal("UNKNOWN", answer.Value.Value.AgeStatus);
        // There were two sockets in this test besides the login's own, and none may stay open.
        RunUntil(() => Identity.DeviceLogin.Socket.Sessions.All(s => s.Session.Ended.IsCompleted));
    }

    [Theory]
    [InlineData("yes", false, "ADULT")]
    [InlineData("no", true, "UNDER")]
    public void A_new_accounts_check_asks_on_the_page_its_screen_names_and_the_answer_there_ends_the_check_and_is_kept(string adult, bool isError, string ageStatus)
    {
        Start();
        var user = LogIn();
        var account = Identity.OAuth.CreateAccount("new@example.com", "new-pass")!;
        Identity.OAuth.AddGameUser(account, user);
        Assert.Equal("UNKNOWN", account.AgeStatus);                    // a new account is not verified yet
        Result<ZunCheckEligibilityResult>? result = null;
        ZunSDK.CheckEligibility(r => result = r);
        // No socket address is set in this test, so the service makes its own sid, known here by
        // its "age-" prefix.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is not null && Identity.DeviceLogin.Socket.Sessions.Any(s => s.Sid.StartsWith("age-", StringComparison.Ordinal)));
        var screen = SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>()!;
        var page = new Uri(QrReader.Read((Texture)screen.qrImage!.Texture!));
        // The page's query identifies the check. Its fields are kept, because the form's post has
        // to send them back.
        var fields = ZunAuth.ParseQueryString(page.Query).ToDictionary(p => p.Key, p => p.Value[0]);
        // Calls the page's handler directly, without HTTP, and gets the status and the HTML that a
        // browser would be given.
        var (status, html, _, _) = Identity.OAuth.Page("GET", page.AbsolutePath, fields, new Dictionary<string, string>());
        Assert.Equal(200, status);
        Assert.Contains("Are you 18 or older?", html);
        Assert.Null(result);                                             // nothing is answered before the player does
        // The post carries the query's fields plus the player's answer: "yes" makes the account
        // ADULT and "no" makes it UNDER.
        Identity.OAuth.Page("POST", page.AbsolutePath, new Dictionary<string, string>(), new Dictionary<string, string>(fields) { ["adult"] = adult });
        RunUntil(() => result is not null);
        Assert.Equal(isError, result!.Value!.IsError);
        Assert.Equal(ageStatus, result.Value.AgeStatus);
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is null);

        // The next check hears the kept answer at once.
        result = null;
        // The kept status must be enough this time, so the answer has to come without a screen or
        // anything typed by the player.
        ZunSDK.CheckEligibility(r => result = r);
        RunUntil(() => result is not null);
        Assert.Equal(ageStatus, result!.Value!.AgeStatus);
        Assert.Null(SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>());
    }

    [Fact]
    public void An_eligibility_answer_without_a_socket_address_ends_the_check_with_7006_and_takes_its_screen_away()
    {
        Start();
        var user = LogIn();
        var account = Identity.OAuth.CreateAccount("age@example.com", "age-pass")!;
        Identity.OAuth.AddGameUser(account, user);
        Identity.OAuth.SetAge(account, "UNKNOWN");
        // Set before the check starts, so the service's answer names a page but no socket to
        // follow it on.
        Identity.OAuth.AgeCheckSocket = string.Empty;
        Result<ZunCheckEligibilityResult>? result = null;
        ZunSDK.CheckEligibility(r => result = r);
        RunUntil(() => result is not null);
        // Here the result itself is the error. A cancelled or expired check differs: its result is
        // fine, and the value inside reports the trouble.
        Assert.Equal(ErrorCode.AuthWebsocketConnectFailed, result!.Error!.Code);
        // The screen may close a few frames after the answer, so its end is waited for and not
        // asserted at once.
        RunUntil(() => SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is null);
    }
}
