using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The player's league season: serial, score, tier and its row, the season rank (asked for at most every 5 minutes
/// of server time), the weekly reset and reward, the received point-reward flags, and the values the league pages
/// keep on the device per account (last shown score and rank, last tier, the remembered season). Main thread only.
/// </summary>
public sealed class UserLeague
{
    /// <summary>The device keys; each is stored as the account serial followed directly by the name.</summary>
    public enum eKey
    {
        DailyRaceExpireDay,
        DailyRaceLastRanking,
        UserLastLeagueScore,
        UserLastLeagueRanking,
        UserLastLeagueType,
        UserPrevSeasonSN,
        UserPrevSeasonLeague,
        UserPrevSeasonScore,
    }

    /// <summary>How long a season rank stays fresh.</summary>
    public static readonly TimeSpan MyRankCacheTime = TimeSpan.FromMinutes(5);

    private List<BitFlagEntity>? _rewardFlags;
    private DateTime _lastMyRankUpdateTime = DateTime.MinValue;

    /// <summary>The account serial as text, the prefix of the league's stored keys; empty until user information is applied.</summary>
    public static string AccountSN { get => S.AccountSN; private set => S.AccountSN = value; }

    private sealed class State
    {
        public string AccountSN = string.Empty;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static void SetAccountSN(string accountSN) => AccountSN = accountSN ?? string.Empty;

    public static void SetAccountSN(long accountSN) => SetAccountSN(accountSN.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static string KeyStr(eKey key) => AccountSN + key;

    public int SeasonSN { get; private set; }

    public int Score { get; set; }

    public int PrevScore { get; private set; }

    public LeagueType CurrentLeague { get; set; }

    public LeagueType PrevLeague { get; private set; }

    public DateTime NextWeeklyResetTime { get; private set; }

    public LeagueDataTable? Table { get; private set; }

    public int Rank { get; private set; }

    public int PrevRank { get; private set; }

    public int LastSavedScore { get; private set; }

    public int LastSavedRanking { get; private set; }

    public int PrevSeasonSN { get; private set; }

    public int PrevSeasonLeague { get; private set; }

    public int PrevSeasonScore { get; private set; }

    public bool HasWeeklyReward { get; private set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<BitFlagEntity>? RewardFlags => _rewardFlags;

    public event Action? OnChangedRewardFlags;

    /// <summary>The tier under its older name.</summary>
    public LeagueType LeagueType { get => CurrentLeague; set => CurrentLeague = value; }

    /// <summary>The score under its older name.</summary>
    public int LeagueScore { get => Score; set => Score = value; }

    public void LoadPrefsData()
    {
        LastSavedScore = Engine.Settings.GetInt(KeyStr(eKey.UserLastLeagueScore));
        LastSavedRanking = Engine.Settings.GetInt(KeyStr(eKey.UserLastLeagueRanking));
        PrevSeasonSN = Engine.Settings.GetInt(KeyStr(eKey.UserPrevSeasonSN));
        PrevSeasonLeague = Engine.Settings.GetInt(KeyStr(eKey.UserPrevSeasonLeague));
        PrevSeasonScore = Engine.Settings.GetInt(KeyStr(eKey.UserPrevSeasonScore));
    }

    /// <summary>The season score notice: season, score, tier and its row; the first season seen is remembered.</summary>
    public void SetData(NotifyRankingSeasonScore notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        SeasonSN = notify.SeasonSN;
        Score = notify.SeasonScore;
        CurrentLeague = notify.League;
        if (ClientTables.List<LeagueDataTable_List, LeagueDataTable>() is { } leagues)
            Table = leagues.Rows.FirstOrDefault(r => r.LeagueType == CurrentLeague);
        NextWeeklyResetTime = notify.NextWeeklyResetTime;
        HasWeeklyReward = notify.IsLeagueWeeklyRewardAvailable;
        if (PrevSeasonSN == 0) SavePrefsSeasonSN();
        if (PrevSeasonSN == SeasonSN) SavePrefsLeagueType();
        IsInitialized = Table is not null;
    }

    public void SetRewardFlags(List<BitFlagEntity>? flags)
    {
        _rewardFlags = flags;
        OnChangedRewardFlags?.Invoke();
    }

    public bool IsReceivedReward(int rewardSN) => BitFlagChecker.HasFlag(_rewardFlags, rewardSN);

    public bool HasPointReward(LeagueType league) =>
        PointRewards().Any(r => r.LeagueType == league && r.LeaguePopint <= Score && !IsReceivedReward(r.SerialNo));

    /// <summary>Whether a point reward at or below the score is not received yet, walking the rows in table order.</summary>
    public bool HasReward()
    {
        foreach (var row in PointRewards())
        {
            if (row.LeaguePopint > Score) return false;
            if (!IsReceivedReward(row.SerialNo)) return true;
        }
        return false;
    }

    private static IEnumerable<LeaguePointRewardDataTable> PointRewards() =>
        ClientTables.List<LeaguePointRewardDataTable_List, LeaguePointRewardDataTable>()?.Rows ?? [];

    /// <summary>
    /// The season rank: the held one while it is fresh, otherwise asked for. The callback gets the new rank, or the
    /// held rank when the server answers with a failure code (which changes nothing here).
    /// </summary>
    public void UpdateCurrentSeasonMyRank(Action<int>? callback)
    {
        var now = ClientClock.ServerUtcNow;
        if (now - _lastMyRankUpdateTime < MyRankCacheTime)
        {
            callback?.Invoke(Rank);
            return;
        }
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_SEASON_MY_RANK, answer =>
        {
            if (answer is ResponseLeagueSeasonMyRank { ResponseCode: ResponseCode.Success } response)
            {
                Rank = response.CurrentSeasonRank;
                CurrentLeague = response.CurrentSeasonLeagueType;
                Score = response.CurrentSeasonScore;
                PrevRank = response.PrevSeasonRank;
                PrevLeague = response.PrevSeasonLeagueType;
                PrevScore = response.PrevSeasonScore;
            }
            callback?.Invoke(Rank);
        }, _ => callback?.Invoke(Rank));
        ClientRequest.Send(new RequestLeagueSeasonMyRank(), false);
        _lastMyRankUpdateTime = now;
    }

    public void SavePrefsData()
    {
        LastSavedScore = Score;
        LastSavedRanking = Rank;
        Write(eKey.UserLastLeagueScore, LastSavedScore);
        Write(eKey.UserLastLeagueRanking, LastSavedRanking);
    }

    public void ResetLastScore() => LastSavedScore = 0;

    public void SavePrefsSeasonSN()
    {
        PrevSeasonSN = SeasonSN;
        Write(eKey.UserPrevSeasonSN, PrevSeasonSN);
    }

    public void SavePrefsLeagueType()
    {
        PrevSeasonLeague = (int)CurrentLeague;
        PrevSeasonScore = Score;
        Write(eKey.UserPrevSeasonLeague, PrevSeasonLeague);
        Write(eKey.UserPrevSeasonScore, PrevSeasonScore);
    }

    public void SaveLastLeagueType() => Write(eKey.UserLastLeagueType, (int)CurrentLeague);

    public int GetSavedLastLeagueType() => Engine.Settings.GetInt(KeyStr(eKey.UserLastLeagueType));

    /// <summary>The league saved at the last league page visit, or none before the first save.</summary>
    public LeagueType? SavedLastLeagueType =>
        Engine.Settings.HasKey(KeyStr(eKey.UserLastLeagueType)) && Enum.IsDefined((LeagueType)GetSavedLastLeagueType()) ? (LeagueType)GetSavedLastLeagueType() : null;

    private static void Write(eKey key, int value)
    {
        Engine.Settings.SetInt(KeyStr(key), value);
        Engine.Settings.Save();
    }

    internal void Reset()
    {
        AccountSN = string.Empty;
        SeasonSN = Score = PrevScore = Rank = PrevRank = 0;
        CurrentLeague = PrevLeague = default;
        NextWeeklyResetTime = default;
        Table = null;
        _rewardFlags = null;
        _lastMyRankUpdateTime = DateTime.MinValue;
        LastSavedScore = LastSavedRanking = PrevSeasonSN = PrevSeasonLeague = PrevSeasonScore = 0;
        HasWeeklyReward = false;
        IsInitialized = false;
    }
}
