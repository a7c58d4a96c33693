using Game.Race.Session;

namespace Game.App;

/// <summary>
/// Sends the game manager's scene changes through the loading scene controller: <see cref="GameManager.LoadScene"/>
/// (the login's End, the way back to login) and <see cref="GameManager.ReloadLobby"/>. The application installs it
/// once its scenes are registered (the empty, loading, login and lobby scenes). Main thread.
/// </summary>
public static class LoadingSceneRoad
{
    public static void Install()
    {
        GameManager.SceneLoader = LoadingSceneController.LoadScene;
        GameManager.LobbyReloader = LoadingSceneController.ReloadLobby;
    }
}
