namespace Game.Race.Session;

/// <summary>The kinds of scene the game runs.</summary>
public enum SceneType
{
    Login = 0,
    Lobby = 1,
    Game = 2,
    Loading = 3,
    None = 4,
}
