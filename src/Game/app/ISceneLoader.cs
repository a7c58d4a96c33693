namespace Game.App;

/// <summary>How the game manager changes scenes when the application gives it a way (the loading scene's).</summary>
public interface ISceneLoader
{
    /// <summary>Loads a scene by name: immediately (true) or through the loading scene.</summary>
    void LoadScene(string name, bool immediately);

    /// <summary>Reloads the lobby scene.</summary>
    Task ReloadLobby();
}
