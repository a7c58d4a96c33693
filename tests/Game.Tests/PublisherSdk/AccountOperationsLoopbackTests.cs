/*
 * Drives the SDK's account operations against an identity service running in the same process and
 * checks both sides: the results the SDK hands to its callbacks, and the requests, lobby sessions
 * and accounts the service holds. The operations answer through callbacks, so a test starts one,
 * runs frames with RunUntil until the captured result is no longer null, and then asserts. The
 * player is played by the EachFrame delegate, which has to be set before the wait in which it
 * should act and cleared once a later step must not see it. Each test starts from a guest login
 * with one open lobby socket, and service faults are scripted before the call that should meet
 * them.
 */
using System.Diagnostics;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The account operations over loopback: a guest's link to a publisher account through the sign-in page, deletion,
/// forced deletion and the age-eligibility check, with the SDK lobby socket the identity service serves.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AccountOperationsLoopbackTests : IdentityLoopbackTest
{
    private const string AgePath = "/iam/v4/public/users/me/age-verification";

    public AccountOperationsLoopbackTests()
    {
        WaitSeconds = 20;
        // Pages open as ZunWebViewPage objects in the scene through this handler, which is what
        // lets OpenPage find them and the scripted player press their buttons.
        ZunWebView.Handler = new ZunInAppWebViewHandler();
    }

    /// <summary>The SDK started and a guest logged in, with the lobby socket open.</summary>
    private ZunUser StartAsGuest()
    {
        var guest = LogInAsGuest();
        // The login can finish before the socket is open. Waiting for exactly one session here
        // means that a later count of zero shows a close, and a second entry in Sessions shows a
        // reconnection.
        RunUntil(() => OpenLobbies == 1);
        return guest;
    }

    /// <summary>
    /// Ended sessions stay in the service's list, so the open ones are those whose Ended task has
    /// not completed. Tests read the whole list when they want to prove that a new connection was
    /// made.
    /// </summary>
    private int OpenLobbies => Identity.Lobby.Sessions.Count(s => !s.Ended.IsCompleted);

    /// <summary>
    /// Gives a page only when it is alive, has finished loading and has content; until then the
    /// result is null and callers try again on the next frame. Their page.Page! relies on this
    /// check.
    /// </summary>
    private static ZunWebViewPage? OpenPage() => SceneObject.FindObjectOfType<ZunWebViewPage>() is { IsAlive: true, IsLoading: false, Page: not null } page ? page : null;

    /// <summary>The player on the sign-in page: types into the fields (by placeholder) and presses <paramref name="button"/>, once.</summary>
    private void SignInOnThePage(string button, params (string Field, string Text)[] typing)
    {
        // The delegate runs frame after frame, so this flag makes the typing and the press happen
        // once. It is set before the click, so nothing the click triggers can start the typing
        // again.
        var done = false;
        EachFrame = () =>
        {
            if (done || OpenPage() is not { } page || page.Page!.Title != "Sign in") return;
            done = true;
            // A field is matched by a label beneath it with exactly the given text, inactive
            // labels included. First throws when nothing matches, so a renamed placeholder is not
            // passed over.
            foreach (var (field, text) in typing)
                page.SceneObject.GetComponentsInChildren<InputField>().First(i => i.SceneObject.GetComponentsInChildren<Label>(true).Any(l => l.Text == field)).Text = text;
            page.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == button).Click();
        };
    }

    /// <summary>
    /// Starts a link and waits for its answer, whether success or error. The page script must be in
    /// place beforehand, as nothing here signs in; EachFrame is cleared afterwards so that the
    /// player does not act in later steps.
    /// </summary>
    private Result<ZunUser> Link()
    {
        Result<ZunUser>? linked = null;
        ZunSDK.LinkHalvaneId(PlatformType.Halvane, r => linked = r);
        RunUntil(() => linked is not null);
        EachFrame = null;
        return linked!;
    }

    [Fact]
    public void A_guests_link_closes_the_lobby_first_deletes_the_guest_id_only_after_success_then_reconnects_and_reads_the_push_flags()
    {
        var guest = StartAsGuest();
        // The authorize answer waits until the test has seen the lobby closed.
        var hold = new TaskCompletionSource();
        Identity.Script("/iam/oauth2/authorize", new IdentityFault { Hold = hold });
        SignInOnThePage("Create an account", ("E-mail", "guest@example.com"), ("Password", "grid-start-1"));
        Result<ZunUser>? linked = null;
        ZunSDK.LinkHalvaneId(PlatformType.Halvane, r => linked = r);
        // Either event ends this wait, since the order in which the test sees them is not fixed.
        // The next wait then insists on the closed lobby, while the authorize answer is still held
        // back.
        RunUntil(() => Identity.Requests.Any(r => r.Path == "/iam/oauth2/authorize") || OpenLobbies == 0);
        RunUntil(() => OpenLobbies == 0);
        // 1000 is the WebSocket code for a normal closure, so the client closed the socket itself
        // and the connection did not merely drop.
        Assert.Equal(1000, Identity.Lobby.Sessions[0].ClientClose?.Code);
        Assert.True(File.Exists(ZunTokenProvider.GuestUserIdPath), "the guest id stays while the link is under way");
        // Changed on the service after the guest's login and before the held answer is released.
        // The linked user can then show the new value only if the flags are read again, which the
        // growing count of reads confirms.
        Identity.Routes.Account(guest.UserId).PushNightEnable = true;
        var pushReads = Identity.Requests.Count(r => r.Path.EndsWith("/pushNightEnable", StringComparison.Ordinal));
        hold.SetResult();
        RunUntil(() => linked is not null);

        Assert.False(linked!.IsError, linked.ToString());
        var user = linked.Value!;
        Assert.Equal(guest.UserId, user.UserId);                         // the guest's progress is the linked account's
        Assert.False(user.IsGuest);
        Assert.True(user.NightPushEnable, "the push flags are read after the link");
        Assert.True(Identity.Requests.Count(r => r.Path.EndsWith("/pushNightEnable", StringComparison.Ordinal)) > pushReads);
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.True(ZunSDK.GetSession()!.TokenData!.IsFullHaid);
        Assert.Equal(PlatformType.Halvane, ZunTokenProvider.GetLastLoginType());   // the login screen marks it as last used
        RunUntil(() => OpenLobbies == 1);
        Assert.True(Identity.Lobby.Sessions.Count >= 2, "a new lobby connection");
        Assert.Contains(guest.UserId, Identity.OAuth.AccountOfEmail("guest@example.com")!.GameUsers);

        // Linked already: 7018 with no request.
        var requests = Identity.Requests.Count;
        var again = Link();
        Assert.Equal(ErrorCode.AlreadyLinked, again.Error!.Code);
        Assert.Equal(requests, Identity.Requests.Count);
    }

    [Fact]
    public void A_cancelled_link_keeps_the_guest_id_and_reconnects_the_lobby()
    {
        StartAsGuest();
        // With no fields passed, the params array is empty and the typing loop does nothing; only
        // the button is pressed.
        SignInOnThePage("Cancel");
        var cancelled = Link();
        Assert.Equal(ErrorCode.HaidLoginError, cancelled.Error!.Code);
        Assert.True(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.True(ZunSDK.IsLoggedIn);
        RunUntil(() => OpenLobbies == 1);
    }

    [Fact]
    public void A_link_to_an_account_with_its_own_game_user_asks_which_is_the_main_one()
    {
        var guest = StartAsGuest();
        // The publisher account already owns the game user u-old before the guest links, and this
        // is what brings up the choice between two main users.
        var account = Identity.OAuth.CreateAccount("owner@example.com", "owner-pass")!;
        Identity.OAuth.AddGameUser(account, "u-old");
        SignInOnThePage("Sign in", ("E-mail", "owner@example.com"), ("Password", "owner-pass"));
        var choice = false;
        // EachFrame holds a single delegate, so the sign-in script is kept and called from the new
        // one. Without that chain nobody would sign in and the selection screen would not be
        // reached.
        var previous = EachFrame;
        EachFrame = () =>
        {
            previous?.Invoke();
            // Acts only once both candidates, u-old and the guest, have their rows; choosing
            // earlier could miss the guest's row.
            if (choice || SceneObject.FindObjectOfType<ZunSelectMainGameUserIdUI>() is not { Rows.Count: 2 } screen) return;
            choice = true;
            screen.setMainToggle!.IsOn = true;
            // The row is found by the user id inside its label rather than by position, so the
            // order of the rows does not matter.
            screen.Rows.First(r => r.SceneObject.GetComponentInChildren<Label>(true)!.Text.Contains(guest.UserId, StringComparison.Ordinal)).Click();
            screen.selectButton!.Click();
        };
        Result<ZunUser>? linked = null;
        // The choice ends the link: its caller hears it (not the facade's login callback).
        ZunSDK.LinkHalvaneId(PlatformType.Halvane, r => linked = r);
        RunUntil(() => linked is not null);
        Assert.True(choice);
        Assert.False(linked!.IsError, linked.ToString());
        Assert.Equal(guest.UserId, linked.Value!.UserId);
        Assert.True(ZunSDK.GetSession()!.TokenData!.IsFullHaid);
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.Equal(guest.UserId, account.MainGameUser);
        // Choosing the guest as the main user does not remove the old one: u-old stays first in
        // the list and the guest follows it.
        Assert.Equal(["u-old", guest.UserId], account.GameUsers);
    }

    [Fact]
    public void A_deletion_clears_the_session_with_a_toast_and_a_failed_one_reconnects_the_lobby()
    {
        var guest = StartAsGuest();
        var path = "/gdpr/public/PELKGA/namespace/" + Ns + "/user/" + guest.UserId + "/deletion";
        // The failure is scripted for ten answers, so a client that repeats the request keeps
        // meeting it. The wait below is given a higher limit than usual to leave room for such
        // repeats.
        Identity.Script(path, IdentityFault.Answer(500, """{"errorCode":20000,"errorMessage":"try later"}""", times: 10));
        Result? failed = null;
        ZunSDK.DeleteAccount(r => failed = r);
        RunUntil(() => failed is not null, 60);
        Assert.True(failed!.IsError);
        Assert.True(ZunSDK.IsLoggedIn);
        // The failed deletion leaves the guest logged in, so the lobby has to come back; the count
        // of at least two sessions shows it is a new connection and not the first one left open.
        RunUntil(() => OpenLobbies == 1);
        Assert.True(Identity.Lobby.Sessions.Count >= 2, "a new lobby connection");

        // Some of the ten scripted failures may be left over and would otherwise answer the second
        // deletion too.
        Identity.ClearScripts();
        Result? deleted = null;
        ZunSDK.DeleteAccount(r => deleted = r);
        RunUntil(() => deleted is not null);
        Assert.False(deleted!.IsError, deleted.ToString());
        Assert.False(ZunSDK.IsLoggedIn);
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.True(Identity.OAuth.DeletionRequested(guest.UserId));
        // Either object is accepted as proof of the toast, so the check does not depend on the
        // toast itself being in the scene at this moment.
        Assert.True(SceneObject.FindObjectsOfType<ZunToastUI>().Count > 0 || SceneObject.FindObjectsOfType<ZunToastManager>().Count > 0, "the deletion toast");
        RunUntil(() => OpenLobbies == 0);
        // The guest's credential named the closed account: it goes with it, and the next guest login is a new player.
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Result<ZunUser>? next = null;
        ZunSDK.Login(r => next = r, PlatformType.Guest, false);
        RunUntil(() => next is not null);
        Assert.False(next!.IsError, next.ToString());
        Assert.NotEqual(guest.UserId, next.Value!.UserId);
    }

    /// <summary>The loopback sender, noting the address of each exchange as it is handed over.</summary>
    private sealed class NotingSender(IWebRequestSender inner) : IWebRequestSender
    {
        /// <summary>
        /// A concurrent queue, because an exchange may be sent from another thread while the test's
        /// wait condition is reading the addresses.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Sent = new();

        public Task<WebRequestResult> SendAsync(WebRequestData request, TimeSpan timeout)
        {
            // Noted before the inner sender is called, so an address in the queue means the
            // request was handed over, not that it has been answered.
            Sent.Enqueue(request.Url);
            return inner.SendAsync(request, timeout);
        }

        public void ClearCookies(Uri address) => inner.ClearCookies(address);
    }

    [Fact]
    public void A_guest_deletion_whose_answer_comes_after_the_session_ended_still_drops_the_guest_id()
    {
        var guest = StartAsGuest();
        // Wraps the sender already in use, and only after the guest login, so the queue holds
        // nothing from the login.
        var sender = new NotingSender(Sdk.Client.Sender);
        Sdk.Client.Sender = sender;
        var hold = new TaskCompletionSource();
        Identity.Script("/gdpr/public/PELKGA/namespace/" + Ns + "/user/" + guest.UserId + "/deletion", new IdentityFault { Hold = hold });
        Result? deleted = null;
        ZunSDK.DeleteAccount(r => deleted = r);
        // The deletion must be on its way before the session ends; otherwise the test would cover
        // a deletion started without a session instead of an answer that comes late.
        RunUntil(() => sender.Sent.Any(u => u.EndsWith("/deletion", StringComparison.Ordinal)));
        // The session ends while the answer is on its way: a duplicate-login notice here, another request's failed
        // token renewal alike (the service revokes the account's tokens before it answers the deletion).
        LobbyEventHandler.LobbyDuplicatedSessionHandler(Result<DisconnectNotify>.CreateOk(new DisconnectNotify { message = "multiple session" }));
        // Checked without running a frame: the handler ends the session at once, while the
        // deletion is still waiting for its answer.
        Assert.False(ZunSDK.IsLoggedIn);
        hold.SetResult();
        RunUntil(() => deleted is not null);
        Assert.False(deleted!.IsError, deleted.ToString());
        Assert.True(Identity.OAuth.DeletionRequested(guest.UserId));
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
    }

    [Fact]
    public void A_failed_forced_deletion_still_clears_the_session_and_the_guest_id_a_good_one_closes_the_account()
    {
        var guest = StartAsGuest();
        // The service refuses the archive request, so the account stays open there, yet the token
        // file, the guest id and the session must all be gone from the client.
        Identity.Script("/iam/v4/public/users/me/archive", IdentityFault.Answer(403, """{"errorCode":20013,"errorMessage":"no"}"""));
        Result? failed = null;
        ZunSDK.ForceDeleteAccount(r => failed = r);
        RunUntil(() => failed is not null);
        Assert.True(failed!.IsError);
        Assert.False(ZunSDK.IsLoggedIn);
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(File.Exists(ZunTokenProvider.GuestUserIdPath));
        Assert.False(Identity.OAuth.IsClosed(guest.UserId));
    }

    [Fact]
    public void A_good_forced_deletion_closes_the_account_so_its_tokens_are_no_longer_issued()
    {
        var guest = StartAsGuest();
        // Read before the deletion, because the session that holds it is cleared by it. It is then
        // used to try a login to the closed account.
        var refresh = ZunSDK.GetSession()!.RefreshToken!;
        Result? archived = null;
        ZunSDK.ForceDeleteAccount(r => archived = r);
        RunUntil(() => archived is not null);
        Assert.False(archived!.IsError, archived.ToString());
        Assert.True(Identity.OAuth.IsClosed(guest.UserId));
        Result? again = null;
        ZunSDK.GetIamApi()!.AutoLogin(PlatformType.Guest, refresh, r => again = r);
        RunUntil(() => again is not null);
        Assert.Equal(ErrorCode.BadRequest, again!.Error!.Code);
    }

    [Fact]
    public void A_native_link_with_a_taken_e_mail_shows_the_dialog_then_10200_and_a_free_one_links()
    {
        StartAsGuest();
        Identity.OAuth.CreateAccount("taken@example.com", "taken-pass");
        Result? refused = null;
        var dialog = false;
        // The non-short-circuit |= calls Press on each frame and keeps the flag true once a press
        // has succeeded, even though later frames find no dialog.
        EachFrame = () => dialog |= Game.Tests.Login.SdkScreens.Press<ZunModalUI>("Confirm", "HorizontalButtons");
        ZunAuth.ZunLinkNativeLogin(PlatformType.Google, "google:g-1:taken@example.com", r => refused = r);
        RunUntil(() => refused is not null);
        Assert.True(dialog);
        Assert.Equal(ErrorCode.DuplicatedEmailFound, refused!.Error!.Code);
        // The refusal leaves the guest's token as it was, so the same session can go on to try a
        // second link with a free address.
        Assert.False(ZunSDK.GetSession()!.TokenData!.IsFullHaid);

        Result? linked = null;
        ZunAuth.ZunLinkNativeLogin(PlatformType.Google, "google:g-2:free@example.com", r => linked = r);
        RunUntil(() => linked is not null);
        Assert.False(linked!.IsError, linked.ToString());
        Assert.True(ZunSDK.GetSession()!.TokenData!.IsFullHaid);
        Assert.Contains("google:g-2", Identity.OAuth.AccountOfEmail("free@example.com")!.Providers);
    }

    [Theory]
    [InlineData("local-gpg.racer-one.0a1b", "racer-one@play.local")]
    [InlineData("local-gpg.", null)]
    [InlineData("someone-else", null)]
    public void The_games_platform_lookup_names_the_local_players_account(string credential, string? email)
    {
        StartAsGuest();
        Result<HaidInfoResult>? info = null;
        ZunSDK.GetIamApi()!.GetHaidInfo(PlatformType.Gpgs, credential, r => info = r);
        RunUntil(() => info is not null);
        if (email is null)
        {
            Assert.True(info!.IsError);
            return;
        }
        Assert.False(info!.IsError, info.ToString());
        Assert.Equal(email, info.Value!.HaidInfo!.Email);
        Assert.StartsWith("Racer-one#", info.Value.HaidInfo.HalvaneTag);
    }

    /// <summary>
    /// A check can fail on two levels. The outer result is an error when the check itself could not
    /// be completed; otherwise its Value carries the verdict, with an IsError of its own for a
    /// player who was not verified. The tests read both, so keep them apart.
    /// </summary>
    private Result<ZunCheckEligibilityResult> Check()
    {
        Result<ZunCheckEligibilityResult>? result = null;
        ZunSDK.CheckEligibility(r => result = r);
        RunUntil(() => result is not null);
        return result!;
    }

    /// <summary>Makes the guest's user a game user of a publisher account with the given age status.</summary>
    private void Age(ZunUser user, string status)
    {
        // The address is fixed, so a test calls this at most once, and the id token test finds the
        // account again by the same address.
        var account = Identity.OAuth.CreateAccount("age@example.com", "age-pass")!;
        Identity.OAuth.AddGameUser(account, user.UserId);
        Identity.OAuth.SetAge(account, status);
    }

    [Fact]
    public void A_verified_check_reports_no_error_with_the_push_flags_read_after_it_and_under_age_reports_an_error_without_a_screen()
    {
        var guest = StartAsGuest();
        // Changed after the login has finished, so a false in the check's result shows that the
        // flags were read anew.
        Identity.Routes.Account(guest.UserId).PushEnable = false;
        Identity.OAuth.SetUserAge(guest.UserId, "ADULT");
        var verified = Check();
        Assert.False(verified.Value!.IsError);
        Assert.True(verified.Value.Verified);
        Assert.False(verified.Value.User.PushEnable);

        // The user's own status is still ADULT from above; the UNDER of the account it now belongs
        // to is what the next check reports.
        Age(guest, "UNDER");
        var shown = false;
        // Replaces the screen with a callback. Its arguments include the service's answer, the
        // cancel and expire callbacks and, last, one that takes the result of the web check; here
        // only the fact of being called matters.
        ZunAuth.EligibilityScreen.Set((_, _, _, _, _) => shown = true);
        var under = Check();
        Assert.True(under.Value!.IsError);
        Assert.False(under.Value.Verified);
        Assert.Equal("UNDER", under.Value.AgeStatus);
        Assert.Null(under.Value.ErrorMessage);
        Assert.False(shown);
    }

    [Theory]
    [InlineData("close", null)]
    [InlineData("expire", "Auth Session Expired.")]
    public void Closing_or_letting_the_eligibility_screen_expire_reports_an_error_result(string action, string? message)
    {
        var guest = StartAsGuest();
        Age(guest, "UNKNOWN");
        CheckEligibilityResult? shownFor = null;
        ZunAuth.EligibilityScreen.Set((answer, _, onCancel, onExpire, _) =>
        {
            shownFor = answer;
            if (action == "close") onCancel();
            else onExpire();
        });
        var result = Check();
        Assert.StartsWith("http://127.0.0.1:", shownFor!.RedirectUri);
        Assert.True(result.Value!.IsError);
        Assert.Equal(message, result.Value.ErrorMessage);
        Assert.Equal("UNKNOWN", result.Value.AgeStatus);
    }

    [Fact]
    public void The_check_asks_again_at_most_three_times_then_reports_the_last_error()
    {
        StartAsGuest();
        // Ten scripted answers must outnumber the first request plus the allowed repeats;
        // otherwise the script would run out and the bound would not be what stops the check.
        Identity.Script(AgePath, IdentityFault.Answer(400, """{"errorCode":10146,"errorMessage":"merged"}""", times: 10));
        var merged = Check();
        Assert.Equal((ErrorCode)10146, merged.Error!.Code);
        Assert.Equal(1 + ZunAuth.MaxEligibilityRepeats, Identity.Requests.Count(r => r.Path == AgePath));

        // The web check reporting success, 10130 or 7013 also asks again, within the same bound.
        Identity.ClearScripts();
        var guest = new ZunUser(ZunSDK.GetSession()!.TokenData);
        Age(guest, "UNKNOWN");
        // Clearing the scripts does not clear the request log, so the requests of the first half
        // are subtracted below.
        var before = Identity.Requests.Count(r => r.Path == AgePath);
        var screens = 0;
        ZunAuth.EligibilityScreen.Set((_, _, _, _, connection) =>
        {
            screens++;
            // The counter is raised first, so odd screens report UserUnderage and even ones
            // success. Both kinds therefore occur within the bound, and both must lead to another
            // request.
            connection(screens % 2 == 0 ? Result.CreateOk() : Result.CreateError(new Error(ErrorCode.UserUnderage)));
        });
        var bounded = Check();
        Assert.Equal(1 + ZunAuth.MaxEligibilityRepeats, screens);
        Assert.Equal(1 + ZunAuth.MaxEligibilityRepeats, Identity.Requests.Count(r => r.Path == AgePath) - before);
        Assert.True(bounded.IsError);

        // Another connection error ends the check with it at once.
        screens = 0;
        ZunAuth.EligibilityScreen.Set((_, _, _, _, connection) => { screens++; connection(Result.CreateError(new Error(ErrorCode.NetworkError))); });
        Assert.Equal(ErrorCode.NetworkError, Check().Error!.Code);
        Assert.Equal(1, screens);
    }

    /// <summary>
    /// Runs a check on the eligibility screen: the player presses its button, the age page opens (no browser takes it,
    /// so the game's own page view stands in), the player answers "I am 18 or older" and the screen's socket hears it.
    /// </summary>
    private Result<ZunCheckEligibilityResult> CheckConfirmingOnTheAgePage()
    {
        // Makes opening the browser fail, which sends the age page to the in-game view where its
        // button can be pressed. The address is still recorded in Opened.
        Opened.Result = false;
        bool opened = false, pressed = false;
        // Counted only while the screen and its button exist, because the increment comes last in
        // the condition: the first two such frames do nothing and the third one clicks.
        var shownFrames = 0;
        EachFrame = () =>
        {
            // The screen binds its buttons as it starts: the player presses a frame after it showed.
            if (!opened && SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>() is { } screen && screen.accountCheckButton is { } check && ++shownFrames > 2)
            {
                opened = true;
                check.Click();
                return;
            }
            if (pressed || OpenPage() is not { } page || page.Page!.Title != "Confirm your age") return;
            pressed = true;
            page.SceneObject.GetComponentsInChildren<Button>().First(b => b.SceneObject.GetComponentInChildren<Label>()?.Text == "I am 18 or older").Click();
        };
        Result<ZunCheckEligibilityResult>? result = null;
        ZunSDK.CheckEligibility(r => result = r);
        // The page is closed only after it shows the confirmation, so closing it cannot be taken
        // for a player who left without answering.
        RunUntil(() => pressed && OpenPage()?.Page?.Title == "Age confirmed");
        OpenPage()!.Close();
        RunUntil(() => result is not null);
        EachFrame = null;
        // Restored along with EachFrame, so a test can go on with other checks after this helper.
        Opened.Result = true;
        return result!;
    }

    [Fact]
    public void The_eligibility_screen_opens_the_age_page_and_a_confirmed_age_verifies()
    {
        var guest = StartAsGuest();
        Age(guest, "UNKNOWN");
        var result = CheckConfirmingOnTheAgePage();
        Assert.False(result.Value!.IsError, result.ToString());
        Assert.Equal("ADULT", result.Value.AgeStatus);
        Assert.Null(SceneObject.FindObjectOfType<ZunPcCheckEligibilityUI>());
        Assert.StartsWith("http://127.0.0.1:", Assert.Single(Opened.Opened));
    }

    [Fact]
    public void A_guest_is_asked_for_the_age_on_the_first_check_and_its_answer_is_kept_so_the_next_check_asks_nothing()
    {
        var guest = StartAsGuest();
        CheckEligibilityResult? shownFor = null;
        ZunAuth.EligibilityScreen.Set((answer, _, onCancel, _, _) => { shownFor = answer; onCancel(); });
        var first = Check();
        Assert.Equal("UNKNOWN", first.Value!.AgeStatus);
        Assert.False(first.Value.Verified);
        // The address names the user, escaped for a query string, so that the service can keep the
        // answer for a guest who has no publisher account.
        Assert.Contains("?user=" + Uri.EscapeDataString(guest.UserId) + "&", shownFor!.RedirectUri);

        // The player confirms on the page the screen names; the service keeps it for the user.
        ZunAuth.EligibilityScreen.Set(null);
        var confirmed = CheckConfirmingOnTheAgePage();
        Assert.True(confirmed.Value!.Verified, confirmed.ToString());
        Assert.Equal("ADULT", Identity.OAuth.UserAge(guest.UserId));

        EachFrame = null;
        shownFor = null;
        ZunAuth.EligibilityScreen.Set((answer, _, onCancel, _, _) => { shownFor = answer; onCancel(); });
        var again = Check();
        Assert.True(again.Value!.Verified);
        Assert.False(again.Value.IsError);
        Assert.Null(shownFor);
    }

    [Fact]
    public void The_id_token_names_the_publisher_account_and_a_guest_without_one_gets_the_services_error()
    {
        var guest = StartAsGuest();
        Result<HaidIdTokenResult>? none = null;
        ZunSDK.GetHaidIdToken(r => none = r);
        RunUntil(() => none is not null);
        Assert.True(none!.IsError);

        Age(guest, "ADULT");
        Result<HaidIdTokenResult>? token = null;
        ZunSDK.GetHaidIdToken(r => token = r);
        RunUntil(() => token is not null);
        Assert.False(token!.IsError, token.ToString());
        Assert.Equal(Identity.OAuth.AccountOfEmail("age@example.com")!.Id, token.Value!.HalvaneId);
        // A signed JSON Web Token in compact form has three parts joined by dots: header, payload
        // and signature.
        Assert.Equal(3, token.Value.IdToken!.Split('.').Length);
    }
}
