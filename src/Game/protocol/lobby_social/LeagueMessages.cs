using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Asks for the player's daily board.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_DAILY_RANKING)]
public sealed class RequestDailyRanking : PacketBase<RequestDailyRanking>
{
}

/// <summary>Claims the reward of the previous daily period.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_DAILY_RANKING_REWARD)]
public sealed class RequestDailyRankingReward : PacketBase<RequestDailyRankingReward>
{
}

/// <summary>Asks for the next page of the current season's board.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_CURRENT_SEASON_TOP_RANKER)]
public sealed class RequestLeagueCurrentSeasonTopRanker : PacketBase<RequestLeagueCurrentSeasonTopRanker>
{
    /// <summary>The snapshot being paged; empty for the first page.</summary>
    [Member(0)] public string? SnapshotSerial { get; set; } = string.Empty;
    /// <summary>Rows of the snapshot already held.</summary>
    [Member(1)] public int Count { get; set; }
}

/// <summary>Asks for the next page of the previous season's board.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_PREVIOUS_SEASON_TOP_RANKER)]
public sealed class RequestLeaguePreviousSeasonTopRanker : PacketBase<RequestLeaguePreviousSeasonTopRanker>
{
    [Member(0)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(1)] public int Count { get; set; }
}

/// <summary>Asks for the player's own place in the current and previous seasons.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_SEASON_MY_RANK)]
public sealed class RequestLeagueSeasonMyRank : PacketBase<RequestLeagueSeasonMyRank>
{
}

/// <summary>Claims one point reward.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_POINT_REWARD)]
public sealed class RequestLeaguePointReward : PacketBase<RequestLeaguePointReward>
{
    [Member(0)] public int LeaguePointRewardSN { get; set; }
}

/// <summary>Claims the waiting weekly league reward.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_WEEKLY_REWARD)]
public sealed class RequestLeagueWeeklyReward : PacketBase<RequestLeagueWeeklyReward>
{
}

/// <summary>Asks for another player's league record.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_RANKER_INFO)]
public sealed class RequestLeagueRankerInfo : PacketBase<RequestLeagueRankerInfo>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>Asks for the player's own league record.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_MY_PROFILE)]
public sealed class RequestLeagueMyProfile : PacketBase<RequestLeagueMyProfile>
{
}

/// <summary>Claims every point reward reached and not yet claimed.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_LEAGUE_POINT_REWARD_ALL)]
public sealed class RequestLeaguePointRewardAll : PacketBase<RequestLeaguePointRewardAll>
{
}

/// <summary>The player's season, score and league, pushed unasked.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_RANKING_SEASON_SCORE)]
public sealed class NotifyRankingSeasonScore : PacketBase<NotifyRankingSeasonScore>
{
    [Member(0)] public int SeasonSN { get; set; }
    [Member(1)] public int SeasonScore { get; set; }
    [Member(2)] public LeagueType League { get; set; }
    [Member(3)] public DateTime LastWeeklyResetTime { get; set; }
    [Member(4)] public DateTime NextWeeklyResetTime { get; set; }
    [Member(5)] public bool IsLeagueWeeklyRewardAvailable { get; set; }
}

/// <summary>The player's daily board; <see cref="Rankers"/> is not created on reading.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING)]
public sealed class ResponseDailyRanking : PacketBase<ResponseDailyRanking>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Ranker[]? Rankers { get; set; } = [];
    [Member(2)] public DateTime NextUpdateTime { get; set; }
    /// <summary>End of the current daily period.</summary>
    [Member(3)] public DateTime ExpiryTime { get; set; }
    [Member(4)] public LeagueType LeagueType { get; set; }
}

/// <summary>The player's row of the previous daily period.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING_REWARD)]
public sealed class ResponseDailyRankingReward : PacketBase<ResponseDailyRankingReward>
{
    private Ranker? _prevRank;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Ranker PrevRank { get => _prevRank ??= new(); set => _prevRank = value; }
}

/// <summary>The result of one point reward claim.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD)]
public sealed class ResponseLeaguePointReward : PacketBase<ResponseLeaguePointReward>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The claimed point rewards as blocks of 32 flags; replaces the whole list held.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_LEAGUE_POINT_REWARD_FLAGS)]
public sealed class NotifyLeaguePointRewardFlags : PacketBase<NotifyLeaguePointRewardFlags>
{
    private List<BitFlagEntity>? _leaguePointReward;

    [Member(0)] public List<BitFlagEntity> LeaguePointReward { get => _leaguePointReward ??= new(); set => _leaguePointReward = value; }
}

/// <summary>One page of the current season's board.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_CURRENT_SEASON_TOP_RANKER)]
public sealed class ResponseLeagueCurrentSeasonTopRanker : PacketBase<ResponseLeagueCurrentSeasonTopRanker>
{
    private List<Ranker>? _ranker;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(2)] public int TotalCount { get; set; }
    [Member(3)] public DateTime NextUpdateTime { get; set; }
    [Member(4)] public List<Ranker> Ranker { get => _ranker ??= new(); set => _ranker = value; }
}

/// <summary>One page of the previous season's board.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_PREVIOUS_SEASON_TOP_RANKER)]
public sealed class ResponseLeaguePreviousSeasonTopRanker : PacketBase<ResponseLeaguePreviousSeasonTopRanker>
{
    private List<Ranker>? _ranker;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public string? SnapshotSerial { get; set; } = string.Empty;
    [Member(2)] public int TotalCount { get; set; }
    [Member(3)] public DateTime NextUpdateTime { get; set; }
    [Member(4)] public List<Ranker> Ranker { get => _ranker ??= new(); set => _ranker = value; }
}

/// <summary>The player's place, score and league in the current and previous seasons.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_SEASON_MY_RANK)]
public sealed class ResponseLeagueSeasonMyRank : PacketBase<ResponseLeagueSeasonMyRank>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int CurrentSeasonRank { get; set; }
    [Member(2)] public int CurrentSeasonScore { get; set; }
    [Member(3)] public LeagueType CurrentSeasonLeagueType { get; set; }
    [Member(4)] public int PrevSeasonRank { get; set; }
    [Member(5)] public int PrevSeasonScore { get; set; }
    [Member(6)] public LeagueType PrevSeasonLeagueType { get; set; }
}

/// <summary>The result of the weekly reward claim.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_WEEKLY_REWARD)]
public sealed class ResponseLeagueWeeklyReward : PacketBase<ResponseLeagueWeeklyReward>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>Another player's league record.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_RANKER_INFO)]
public sealed class ResponseLeagueRankerInfo : PacketBase<ResponseLeagueRankerInfo>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
    [Member(2)] public int PfpCode { get; set; }
    [Member(3)] public int CurrentSeasonRank { get; set; }
    [Member(4)] public int CurrentSeasonScore { get; set; }
    [Member(5)] public LeagueType CurrentSeasonLeagueType { get; set; }
    [Member(6)] public int PrevSeasonRank { get; set; }
    [Member(7)] public int PrevSeasonScore { get; set; }
    [Member(8)] public LeagueType PrevSeasonLeagueType { get; set; }
    /// <summary>The best season's serial number.</summary>
    [Member(9)] public int BestSeason { get; set; }
    [Member(10)] public int BestSeasonRank { get; set; }
    [Member(11)] public int BestSeasonScore { get; set; }
    [Member(12)] public LeagueType BestSeasonLeagueType { get; set; }
}

/// <summary>The player's own league record with its part scores.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_MY_PROFILE)]
public sealed class ResponseLeagueMyProfile : PacketBase<ResponseLeagueMyProfile>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int CurrentSeasonRank { get; set; }
    [Member(2)] public int CurrentSeasonTotalScore { get; set; }
    [Member(3)] public int CurrentItemScore { get; set; }
    [Member(4)] public int CurrentSpeedScore { get; set; }
    [Member(5)] public LeagueType CurrentSeasonLeagueType { get; set; }
    [Member(6)] public int PrevSeasonRank { get; set; }
    [Member(7)] public int PrevSeasonTotalScore { get; set; }
    [Member(8)] public int PrevItemScore { get; set; }
    [Member(9)] public int PrevSpeedScore { get; set; }
    [Member(10)] public LeagueType PrevSeasonLeagueType { get; set; }
    [Member(11)] public int BestSeason { get; set; }
    [Member(12)] public int BestRank { get; set; }
    [Member(13)] public int BestScore { get; set; }
    [Member(14)] public LeagueType BestLeagueType { get; set; }
}

/// <summary>The result of claiming every reached point reward.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD_ALL)]
public sealed class ResponseLeaguePointRewardAll : PacketBase<ResponseLeaguePointRewardAll>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}
