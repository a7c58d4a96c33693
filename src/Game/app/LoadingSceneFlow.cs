using Game.Race.Session;

namespace Game.App;

/// <summary>
/// Sends the game manager's scene changes through the loading scene controller: <see cref="GameManager.LoadScene"/>
/// (the login's End, the way back to login) and <see cref="GameManager.ReloadLobby"/>. The application installs it
/// once its scenes are registered (the empty, loading, login and lobby scenes) as the game manager's scene loader. Main thread.
/// </summary>
public sealed class LoadingSceneFlow : ISceneLoader
{
    public static void Install() => GameManager.SceneLoader = new LoadingSceneFlow();

    public void LoadScene(string name, bool immediately) => LoadingSceneController.LoadScene(name, immediately);

    public Task ReloadLobby() => LoadingSceneController.ReloadLobby();
}
