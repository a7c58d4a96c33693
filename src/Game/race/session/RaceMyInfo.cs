using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>Whether the local user drives or watches.</summary>
public enum UserType
{
    None = 0,
    Player = 1,
    Spectator = 2,
}

/// <summary>The local user's account, role and team in the running race.</summary>
public sealed class RaceMyInfo
{
    public long AccountNo;
    public UserType UserType;
    public TeamType Team;
}
