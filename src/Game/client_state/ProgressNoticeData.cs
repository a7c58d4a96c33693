using Game.DataTables;
using Game.Protocol.Data;

namespace Game.ClientState;

/// <summary>The kind of a progress notice.</summary>
public enum NoticeType
{
    LeagueLvUp = 0,
    League = 1,
    Mission = 2,
    Achievement = 3,
    RacePass = 4,
    Sliver = 5,
    Gold = 6,
}

/// <summary>One advanced mission, achievement, challenge or league reward: its text, counts, target and reward.</summary>
public class ProgressNoticeData
{
    public NoticeType NoticeType;

    /// <summary>The mission group, the achievement category, or 0 for league notices.</summary>
    public int SubType;

    public string ContentsText = string.Empty;
    public int ProgressOriginValue;
    public int ProgressFinalValue;
    public int MaxValue;
    public ItemDataTable? RewardDataTable;
    public int RewardCount;

    /// <summary>The serial of the notice's source; 0 for race pass and league notices.</summary>
    public virtual int SerialNo => 0;
}

/// <summary>A mission's progress notice.</summary>
public sealed class MissionProgressNoticeData : ProgressNoticeData
{
    public Mission? MissionData;

    public override int SerialNo => MissionData?.MissionSN ?? 0;
}

/// <summary>An achievement's progress notice with the tier chosen for it and all tiers of the achievement.</summary>
public sealed class AchievementProgressNoticeData : ProgressNoticeData
{
    public Achievement? AchievementData;
    public AchievementDataTable? AchievementDataTable;
    public List<AchievementDataTable> AchievementDataTables = [];

    public override int SerialNo => AchievementDataTable?.SerialNo ?? 0;
}

/// <summary>The league points of the last race: before, won, and the league before and after.</summary>
public sealed class LeagueIRewardData
{
    public bool IsSettingData;
    public int SourceScore;
    public int GainScore;
    public Protocol.Enums.LeagueType SourceLeagueType;
    public Protocol.Enums.LeagueType DestLeagueType;

    public int DestScore => SourceScore + GainScore;

    public bool IsLeagueLevelUp => SourceLeagueType < DestLeagueType;

    public bool IsLeagueLevelDown => DestLeagueType < SourceLeagueType;

    public void ClearDatas()
    {
        IsSettingData = false;
        SourceScore = 0;
        GainScore = 0;
        SourceLeagueType = 0;
    }
}
