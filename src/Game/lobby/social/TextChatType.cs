namespace Game.Lobby.Social;

/// <summary>The kinds of text chat the chat screens show (a tab each).</summary>
public enum TextChatType
{
    System = 0,
    Lobby = 1,
    Friends = 2,
    Party = 3,
    GameRoom = 4,
    Team = 5,
    None = 6,
}
