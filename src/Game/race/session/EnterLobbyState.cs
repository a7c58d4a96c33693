namespace Game.Race.Session;

/// <summary>Progress of the lobby's entry check.</summary>
public enum EnterLobbyState
{
    None = 0,
    Begin = 1,
    Progressing = 2,
    Done = 3,
}
