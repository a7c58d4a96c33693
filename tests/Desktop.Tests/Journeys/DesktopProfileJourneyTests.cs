/*
 * Runs three headless games in turn on one data folder and one server store, so each run meets
 * what the previous one left behind. The first run creates an account with the default profile.
 * The second signs in on the desktop profile, with the test posting the device code in the
 * browser's place, and records the account number. The third must reach the lobby under that
 * number with no sign-in or terms screen seen on the way. The runs are disposed in order, because
 * each composes its own game on the same static state.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A player of the phone profile who starts the game with the SDK's desktop profile (<c>--sdk-platform desktop</c>) in
/// the same data folder: the desktop's sign-in is the store's credential, confirmed by the device code in a browser,
/// which is an account of its own; a new account is asked for the terms like any other; the next desktop run signs
/// in by itself as that account, asking nothing.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class DesktopProfileJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void The_desktop_profile_in_a_phone_players_folder_asks_the_terms_of_its_new_account_and_later_asks_nothing()
    {
        var store = Directory.CreateTempSubdirectory("journey-store-");
        var data = Directory.CreateTempSubdirectory("journey-data-");
        try
        {
            // The store path goes inside the single value after --server-args, so it reaches the
            // servers and not the game's own options.
            string[] args = ["--login", "--fresh-servers", "--server-args", $"--data {store.FullName}"];
            long phone;
            using (var first = new HeadlessGame(data, args))
            {
                LobbySteps.LogInNewAccount(first);
                phone = UserData.Instance.AccountSN;
                Note($"phone profile: account {phone}");
            }

            // Only the platform differs from the first run; the store and the data folder stay the
            // same.
            string[] desktop = [.. args, "--sdk-platform", "desktop"];
            long account;
            using (var second = new HeadlessGame(data, desktop))
            {
                Assert.True(second.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), second.LogText);
                second.Tap(Key.Enter);
                string? code = null;
                // The lambda keeps the latest code on every poll, so once the wait succeeds, code
                // is the non-empty text that ended it.
                Assert.True(second.StepUntil(() => (code = HeadlessGame.Shown<ZunPcLoginUI>()?.Data?.UserCode) is { Length: > 0 }, 60), second.LogText);
                Note($"device code {code} shown");
                // The player confirms the code in a browser: the identity service's device page.
                var port = OnlineRaceFlow.StartServers().Result.IdentityPort;
                using (var http = new HttpClient())
                {
                    // The post is not awaited: the game keeps stepping frames until it completes,
                    // and only then is Result read, so that read does not block.
                    var post = http.PostAsync($"http://127.0.0.1:{port}/device", new FormUrlEncodedContent(new Dictionary<string, string> { ["user_code"] = code }));
                    Assert.True(second.StepUntil(() => post.IsCompleted, 30), "the device page did not answer");
                    Assert.True(post.Result.IsSuccessStatusCode, $"the device page answered {(int)post.Result.StatusCode}");
                }
                Button? agree = null;
                // Reaching the lobby also ends the wait, so a sign-in that skips the terms fails
                // on the next assertion with its own message, not by timing out.
                Assert.True(second.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
                    || (agree = HeadlessGame.Shown<ZunPcLegalUI>()?.allAgreeStartButton) is { Interactable: true } shown && shown.SceneObject.ActiveInHierarchy, 60), second.LogText);
                Assert.True(agree is not null, "the store account's terms were not asked\n" + second.LogText);
                Note("the terms are asked");
                second.Click(agree!.TargetGraphic!);
                Assert.True(second.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby), second.LogText);
                account = UserData.Instance.AccountSN;
                Note($"desktop profile: account {account}");
            }

            using var third = new HeadlessGame(data, desktop);
            var asked = false;
            // The flag latches: once either screen has been seen, asked stays true even after that
            // screen closes.
            bool Asked() => asked |= HeadlessGame.Shown<ZunPcLegalUI>() is not null || HeadlessGame.Shown<ZunPcLoginUI>() is not null;
            Assert.True(third.StepUntil(() => Asked() | GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), third.LogText);
            third.Tap(Key.Enter);
            Assert.True(third.StepUntil(() =>
            {
                // Called on every frame for its side effect, so a screen shown only briefly on the
                // way to the lobby still counts.
                Asked();
                return HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby;
            }), third.LogText);
            Assert.False(asked, "the desktop profile asked again for a sign-in or the terms");
            Assert.Equal(account, UserData.Instance.AccountSN);
            Note("desktop profile again: the same account, nothing asked");
        }
        finally
        {
            foreach (var folder in new[] { store, data })
            {
                // A folder that fails to delete with an IOException is left behind, so cleanup
                // does not hide the test's own result.
                try { folder.Delete(recursive: true); }
                catch (IOException) { }
            }
        }
    }
}
