using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The progress notices collected during a race for the result screens, and the league summary of the last race.
/// Main thread only.
/// </summary>
public sealed class ProgressNoticeDataContainer
{
    public const string GET_A_NEW_LEAGUE_RECEIVE = "ProgressNotice_Get_A_New_Reward";
    public const string GET__LEAGUE_LEVEL_UP = "ProgressNotice_League_Level_Up";

    private readonly List<ProgressNoticeData> _progressNoticeDatas = [];

    public LeagueIRewardData LeagueRewardData { get; } = new();

    public List<ProgressNoticeData> Values => _progressNoticeDatas;

    /// <summary>The completed missions and achievements, in order; null when there are no notices at all.</summary>
    public List<ProgressNoticeData>? ComplateValues
    {
        get
        {
            if (_progressNoticeDatas.Count == 0) return null;
            return _progressNoticeDatas.FindAll(n => n.NoticeType is NoticeType.Mission or NoticeType.Achievement && n.ProgressFinalValue >= n.MaxValue);
        }
    }

    public void AddData(ProgressNoticeData notice) => _progressNoticeDatas.Add(notice);

    public void AddDatas(IEnumerable<ProgressNoticeData> notices) => _progressNoticeDatas.AddRange(notices);

    public void ClearProgressNoticeData() => _progressNoticeDatas.Clear();

    public void ClearLeagueRewardData() => LeagueRewardData.ClearDatas();

    /// <summary>
    /// Fills the league summary of a race in which the player won <paramref name="gainScore"/> points and adds the
    /// first league point reward the points passed (both ends included), at most one.
    /// </summary>
    public void AddLeagueProgressDatas(int gainScore)
    {
        var league = UserData.Instance.League;
        var type = league.LeagueType;
        var score = league.LeagueScore;
        LeagueRewardData.ClearDatas();
        LeagueRewardData.IsSettingData = true;
        LeagueRewardData.SourceLeagueType = LeagueRewardData.DestLeagueType = type;
        LeagueRewardData.SourceScore = score;
        LeagueRewardData.GainScore = gainScore;
        var leagues = ClientTables.List<LeagueDataTable_List, LeagueDataTable>();
        if (leagues is not null && FindLeague(leagues, type) is { } row && score + gainScore >= row.MaxPoint
            && ExtensionFunctions.GetLeagueDataTableByScore(leagues, score + gainScore) is { } reached)
            LeagueRewardData.DestLeagueType = reached.LeagueType;
        if (ClientTables.List<LeaguePointRewardDataTable_List, LeaguePointRewardDataTable>() is not { } rewards) return;
        foreach (var reward in rewards.Rows)
        {
            if (reward.LeagueType != type || reward.LeaguePopint < score || reward.LeaguePopint > score + gainScore) continue;
            AddData(new ProgressNoticeData
            {
                ContentsText = App.Localization.Text(GET_A_NEW_LEAGUE_RECEIVE),
                NoticeType = NoticeType.League,
                ProgressOriginValue = 0,
                ProgressFinalValue = 10,
                MaxValue = 10,
                RewardDataTable = ClientTables.Row<ItemDataTable>(reward.Reward),
                RewardCount = reward.RewardCount,
            });
            return;
        }
    }

    private static LeagueDataTable? FindLeague(LeagueDataTable_List leagues, LeagueType type)
    {
        foreach (var row in leagues.Rows)
        {
            if (row.LeagueType == type) return row;
        }
        return null;
    }
}
