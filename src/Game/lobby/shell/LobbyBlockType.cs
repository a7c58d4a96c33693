namespace Game.Lobby.Shell;

/// <summary>Why the lobby's pages refuse touches now; independent bits, the lobby blocks while any is set.</summary>
[Flags]
public enum LobbyBlockType
{
    None = 0,
    ChangePage = 1,
    ChangeModel = 2,
    InitializeLobby = 4,
}
