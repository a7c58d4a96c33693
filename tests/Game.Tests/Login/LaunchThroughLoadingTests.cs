using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Race.Session;
using Game.Tests.Net.Front;
using LocalServer;

namespace Game.Tests.Login;

/// <summary>
/// The login flow with the game manager plugged into the loading scene controller, against the local servers on
/// loopback: the login's End goes through the loading scene to the lobby, the lobby reload and the way back to login
/// go the controller's immediate roads.
/// </summary>
public sealed class LaunchThroughLoadingTests : FrontTest
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "launch-loading-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _loaded = [];

    public LaunchThroughLoadingTests()
    {
        Directory.CreateDirectory(_temp);
        Settings.Store = new MemorySettingsStore();
        SessionScenes.Register();
        LoadingHudTemplate.Install();
        SceneSystem.Register(GameManager.LoginSceneName, _ => { });
        SceneSystem.SceneLoaded += (scene, _) => _loaded.Add(scene.Name);
    }

    private static Game.Lobby.Shell.HUDLobby? Lobby => SceneObject.Find(Game.Lobby.Shell.HUDLobbyTemplate.ObjectName)?.GetComponent<Game.Lobby.Shell.HUDLobby>();

    [Fact]
    public void Launch_to_lobby_through_the_loading_scene_then_reload_and_back_to_login()
    {
        var servers = Servers(new LocalServerOptions { ContentFolder = Sample.SampleTables.Folder });
        SdkBackend.Aim(servers.Identity!, Path.Combine(_temp, "device"));
        var kit = new LoginKit(_temp, servers.Web.Port);
        LoadingSceneFlow.Install();
        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000));
        kit.PressStart();

        // The loading scene shows the common page; its bar fills before the lobby is loaded behind it.
        Assert.True(PumpUntil(() => LoadingSceneController.Instance is { CurLoadingPage: not null }, 30_000));
        var loading = LoadingSceneController.Instance!;
        Assert.Equal(LoadingSceneController.PageType.Common, loading.Page);
        Assert.Equal(LoadingSceneController.SCENE_LOBBY + LoadingSceneController.SCENE_EXTENSION, LoadingSceneController.LoadNextSceneName);
        Assert.True(PumpUntil(() => Lobby is { IsInitialized: true, CurPageType: LobbyPageType.LobbyWorld, IsPageChanging: false }, 30_000));
        Assert.Equal(100f, loading.CurProgress);
        Assert.Null(LoadingSceneController.Instance); // the lobby removed the loading UI
        Assert.Equal([LoadingSceneController.SCENE_LOADING, LoadingSceneController.SCENE_EMPTY, "Lobby.orvan"], _loaded);
        Assert.Equal(SceneType.Lobby, SceneManager.CurrentSceneType);
        Assert.True(UserData.Instance.AccountSN != 0, "the account was forgotten on the way to the lobby:\n" + string.Join("\n", LogSink.Entries.TakeLast(25).Select(e => e.Text)));
        Assert.Empty(Popups.Shown);

        // The lobby reload: empty scene, then the lobby again, without the loading scene.
        _loaded.Clear();
        var reload = GameManager.ReloadLobby();
        Assert.True(PumpUntil(() => reload.IsCompleted, 30_000));
        Assert.Equal([LoadingSceneController.SCENE_EMPTY, "Lobby.orvan"], _loaded);
        Assert.True(PumpUntil(() => Lobby is { IsInitialized: true, CurPageType: LobbyPageType.LobbyWorld }, 30_000));

        // Back to login from the lobby: the immediate road through the empty scene to the built-in login scene.
        _loaded.Clear();
        GameManager.GotoLoginScene();
        Assert.True(PumpUntil(() => _loaded.Contains(GameManager.LoginSceneName), 30_000));
        Assert.Equal([LoadingSceneController.SCENE_EMPTY, GameManager.LoginSceneName], _loaded);
        Assert.Equal(0, UserData.Instance.AccountSN);
        Assert.Empty(Popups.Shown);
    }

    public override void Dispose()
    {
        NetworkManager.GetInstance?.Clear();
        base.Dispose();
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
