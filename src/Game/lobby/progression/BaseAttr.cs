using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Lobby.Progression;

/// <summary>The data of one row of the mission and achievement lists.</summary>
public interface BaseAttr
{
    /// <summary>True for a <see cref="MissionAttr"/>, false for an <see cref="AchievementAttr"/>.</summary>
    bool IsMissionType();
}

/// <summary>One mission row: the player's mission record, its play type, and whether it can be or was claimed.</summary>
public record struct MissionAttr(Mission mission, PlayType type, bool canReceive, bool received) : BaseAttr
{
    public readonly bool IsMissionType() => true;
}

/// <summary>One achievement row: the tier's table row, whether it can be or was claimed, and the chain's count.</summary>
public record struct AchievementAttr(AchievementDataTable dataTable, bool canReceive, bool received, int myCount) : BaseAttr
{
    public readonly bool IsMissionType() => false;
}
