namespace Game.UI;

/// <summary>The chat popup's tabs: which chat a list shows.</summary>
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
