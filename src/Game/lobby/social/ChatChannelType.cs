namespace Game.Lobby.Social;

/// <summary>The kinds of voice and text chat channel; at most one joined channel of each kind.</summary>
public enum ChatChannelType
{
    Party = 0,
    RaceAll = 1,
    RaceTeam = 2,
    Club = 3,
    World = 4,
    None = 5,
}
