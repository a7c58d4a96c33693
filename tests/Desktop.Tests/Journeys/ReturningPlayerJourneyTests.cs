using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A player who comes back, headless, through the game as the desktop puts it together: the first run makes a new
/// account (the terms agreed to) and looks into the garage; the second run, on the same data folder (its settings and
/// the remembered sign-in) and the same account store, starts again, logs in from the title without the terms and
/// lands in the lobby world as the same player, with what the first run left. A phone player's folder started with the
/// SDK's desktop profile (<c>--sdk-platform desktop</c>): the desktop's sign-in is the store's credential, confirmed by
/// the device code in a browser, an account of its own whose terms are asked like any new account's; the next desktop
/// run signs in by itself as that account, asking nothing. And a player whose game's own servers died at the title:
/// Start starts them again and the game goes on to the lobby.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class ReturningPlayerJourneyTests(ITestOutputHelper output)
{
    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    [Fact]
    public void A_returning_player_logs_in_without_the_terms_and_finds_what_the_first_run_left()
    {
        var store = Directory.CreateTempSubdirectory("journey-store-");
        var data = Directory.CreateTempSubdirectory("journey-data-");
        try
        {
            string[] args = ["--login", "--fresh-servers", "--server-args", $"--data {store.FullName}"];
            long account;
            string nickname;
            Progress left;
            using (var first = new HeadlessGame(data, args))
            {
                LobbySteps.LogInNewAccount(first);
                account = UserData.Instance.AccountSN;
                nickname = UserData.Instance.NickName;
                left = NewcomerJourneyTests.ClientProgress();
                Assert.Equal(LocalStore.Read(store.FullName, account), left);
                Note($"first run: account {account} '{nickname}', {left}");
            }

            using var again = new HeadlessGame(data, args);
            var termsShown = false;
            Assert.True(again.StepUntil(() =>
            {
                termsShown |= HeadlessGame.Shown<ZunLegalUI>() is not null;
                return GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login };
            }), again.LogText);
            again.Tap(Key.Enter);
            Assert.True(again.StepUntil(() =>
            {
                termsShown |= HeadlessGame.Shown<ZunLegalUI>() is not null;
                return HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby
                    && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done };
            }), again.LogText);
            Assert.False(termsShown, "the terms were asked again of a player who agreed to them");
            Assert.Equal(account, UserData.Instance.AccountSN);
            Assert.Equal(nickname, UserData.Instance.NickName);
            Progress now = left;
            Assert.True(again.StepUntil(() => (now = NewcomerJourneyTests.ClientProgress()) == left, 30, every: 10), $"first run left {left}\nsecond run finds {now}");
            Assert.Equal(left, LocalStore.Read(store.FullName, account));
            Assert.DoesNotContain(again.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
            Note("second run: the same player, nothing asked again");
        }
        finally
        {
            Remove(store, data);
        }
    }

    [Fact]
    public void The_desktop_profile_in_a_phone_players_folder_asks_the_terms_of_its_new_account_and_later_asks_nothing()
    {
        var store = Directory.CreateTempSubdirectory("journey-store-");
        var data = Directory.CreateTempSubdirectory("journey-data-");
        try
        {
            string[] args = ["--login", "--fresh-servers", "--server-args", $"--data {store.FullName}"];
            long phone;
            using (var first = new HeadlessGame(data, args))
            {
                LobbySteps.LogInNewAccount(first);
                phone = UserData.Instance.AccountSN;
                Note($"phone profile: account {phone}");
            }

            string[] desktop = [.. args, "--sdk-platform", "desktop"];
            long account;
            using (var second = new HeadlessGame(data, desktop))
            {
                Assert.True(second.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), second.LogText);
                second.Tap(Key.Enter);
                string? code = null;
                Assert.True(second.StepUntil(() => (code = HeadlessGame.Shown<ZunPcLoginUI>()?.Data?.UserCode) is { Length: > 0 }, 60), second.LogText);
                Note($"device code {code} shown");
                // The player confirms the code in a browser: the identity service's device page.
                var port = OnlineRaceFlow.StartServers().Result.IdentityPort;
                using (var http = new HttpClient())
                {
                    var post = http.PostAsync($"http://127.0.0.1:{port}/device", new FormUrlEncodedContent(new Dictionary<string, string> { ["user_code"] = code }));
                    Assert.True(second.StepUntil(() => post.IsCompleted, 30), "the device page did not answer");
                    Assert.True(post.Result.IsSuccessStatusCode, $"the device page answered {(int)post.Result.StatusCode}");
                }
                Button? agree = null;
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
            bool Asked() => asked |= HeadlessGame.Shown<ZunPcLegalUI>() is not null || HeadlessGame.Shown<ZunPcLoginUI>() is not null;
            Assert.True(third.StepUntil(() => Asked() | GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), third.LogText);
            third.Tap(Key.Enter);
            Assert.True(third.StepUntil(() =>
            {
                Asked();
                return HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby;
            }), third.LogText);
            Assert.False(asked, "the desktop profile asked again for a sign-in or the terms");
            Assert.Equal(account, UserData.Instance.AccountSN);
            Note("desktop profile again: the same account, nothing asked");
        }
        finally
        {
            Remove(store, data);
        }
    }

    [Fact]
    public void When_the_games_own_servers_die_at_the_title_start_starts_them_again_and_the_game_reaches_the_lobby()
    {
        using var game = new HeadlessGame("--login", "--fresh-servers");
        Assert.True(game.StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), game.LogText);
        // The game's frames run on this thread: nothing here waits on a continuation that only a frame would run.
        var killed = OnlineRaceFlow.StartServers().GetAwaiter().GetResult().ProcessId;
        using (var process = System.Diagnostics.Process.GetProcessById(killed))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Assert.True(OnlineRaceFlow.OwnServers.HasStopped);
        Note("servers killed at the title");

        // Start: the servers are started again first, and the login goes on to the lobby.
        game.Tap(Key.Enter);
        Note("Start pressed");
        Button? agree = null;
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
            || (agree = HeadlessGame.Shown<ZunLegalUI>()?.SceneObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.SceneObject.Name == "AgreeAll" && b.SceneObject.ActiveInHierarchy)) is { Interactable: true }, 180), game.LogText);
        if (agree is not null) game.Click(agree.TargetGraphic!);
        Assert.True(game.StepUntil(() => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby), game.LogText);
        Assert.False(OnlineRaceFlow.OwnServers.HasStopped);
        var again = OnlineRaceFlow.StartServers();
        Assert.True(again.IsCompletedSuccessfully, "the servers started again are not the game's own");
        Assert.NotEqual(killed, again.Result.ProcessId);
        Note("back in the lobby on servers started again");
    }

    private static void Remove(params DirectoryInfo[] folders)
    {
        foreach (var folder in folders)
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
