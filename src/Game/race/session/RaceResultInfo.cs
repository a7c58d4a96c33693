using Game.Protocol.Enums;

namespace Game.Race.Session;

/// <summary>The race result as the race manager stored it.</summary>
public sealed class RaceResultInfo
{
    public TeamType WinTeam;
    public int RewardExp;
    public int LeagueScore;

    /// <summary>The server's time-attack best time, as a whole number.</summary>
    public long BestRecordTime;

    /// <summary>The server's time-attack time of this race, as a whole number.</summary>
    public long CurrRecordTime;
    public int Rank;
    public int GainCoin;
    public bool IsHotTime;
}
