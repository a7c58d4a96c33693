using Game.DataTables;

namespace Game.Lobby.RaceEntry;

public sealed partial class UILeaguePageView
{
    /// <summary>One cell of the league strip: the tier starting at its point, the point reward at it, or both.</summary>
    public sealed class LeagueCellData
    {
        public LeagueDataTable? leagueTable;
        public LeaguePointRewardDataTable? pointRewardTable;
        public int point;
    }
}
