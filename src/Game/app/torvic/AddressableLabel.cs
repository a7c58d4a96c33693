namespace Game.App.Torvic;

/// <summary>Content labels; the text handed to the content system is the value's name.</summary>
public enum AddressableLabel
{
    Local = 0,
    Remote = 1,
    Common = 2,
    Lobby = 3,
    Ingame = 4,
    Scene_Common = 5,
    Scene_Race = 6,
    LobbyMain = 7,
    Tutorial = 8,
}

/// <summary>Server stages; the name is a folder of the content version file's address.</summary>
public enum ServerType
{
    DEV = 0,
    QA = 1,
    REVIEW = 2,
    LIVE = 3,
}
