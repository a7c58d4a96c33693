using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The daily ranking: the cached list (fresh until the server-given next update time), the player's own entry and
/// daily score kept up to date locally between requests, dense ranks computed here, and whether the player's rank
/// went up since the lobby last asked. Emptied when the game returns to the login scene. Main thread only.
/// </summary>
public sealed class UserDailyRank
{
    private int _prevRank;
    private List<Ranker> _rankers = [];
    private ResponseDailyRanking? _lastPacket;

    public int CurrRank { get; private set; }

    public int PrevRank => _prevRank;

    public int LeagueScore { get; private set; }

    public DateTime NextUpdateTime { get; private set; }

    public DateTime ExpiryTime { get; private set; }

    public Ranker? MyRank { get; private set; }

    public IReadOnlyList<Ranker> Rankers => _rankers;

    public bool HasAnswer => _lastPacket is not null;

    /// <summary>
    /// Calls back at once while the held ranking is fresh; otherwise asks for it and calls back after applying the
    /// answer, or with the held values when the answer carries a failure code.
    /// </summary>
    public void SmartRequest(Action? callback)
    {
        var now = ClientClock.ServerUtcNow;
        if (_lastPacket is not null && NextUpdateTime > now)
        {
            callback?.Invoke();
            return;
        }
        const int code = LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING;
        var wrapper = ClientRequest.Wrapper;
        wrapper?.UnRegisterResponseCallBack(code);
        wrapper?.RegisterResponseCallBack(code, answer =>
        {
            if (answer is ResponseDailyRanking { ResponseCode: ResponseCode.Success } response) Apply(response);
            callback?.Invoke();
        }, _ => callback?.Invoke());
        ClientRequest.Send(new RequestDailyRanking(), false);
    }

    private void Apply(ResponseDailyRanking response)
    {
        var now = ClientClock.ServerUtcNow;
        _rankers = response.Rankers is { } rankers ? [.. rankers.Where(r => r is not null)] : [];
        var account = UserData.Instance.AccountSN;
        var mine = _rankers.Find(r => r.UserProfile.AccountSN == account);
        if (mine is not null)
        {
            // The local sum stands for the server's only once the player's entry was known: a player who joins the
            // board after an earlier answer (no race yet then, so nothing was summed) takes the server's score and rank.
            bool known = _lastPacket is not null && MyRank is not null;
            MyRank = mine;
            if (known) mine.Score = LeagueScore;
            else
            {
                _prevRank = CurrRank = mine.Rank;
                LeagueScore = mine.Score;
            }
        }
        SortRank();
        if (ExpiryTime < now) _prevRank = CurrRank;
        NextUpdateTime = response.NextUpdateTime;
        ExpiryTime = response.ExpiryTime;
        _lastPacket = response;
    }

    /// <summary>A race's league score: added within the daily period, replacing the score after it.</summary>
    public void AddLeagueScore(int score)
    {
        if (MyRank is null) return;
        LeagueScore = ExpiryTime > ClientClock.ServerUtcNow ? LeagueScore + score : score;
        MyRank.Score = LeagueScore;
        SortRank();
    }

    /// <summary>Sorts by score, highest first, and gives equal scores one rank (90, 90, 80 rank 1, 1, 2).</summary>
    public void SortRank()
    {
        if (_rankers.Count == 0) return;
        _rankers.Sort(static (a, b) => b.Score.CompareTo(a.Score));
        var rank = 0;
        var current = -1;
        for (var i = 0; i < _rankers.Count; i++)
        {
            var entry = _rankers[i];
            if (i == 0 || entry.Score < current)
            {
                rank++;
                current = entry.Score;
            }
            entry.Rank = rank;
        }
        var account = UserData.Instance.AccountSN;
        var mine = _rankers.Find(r => r.UserProfile.AccountSN == account);
        if (mine is null) return;
        CurrRank = mine.Rank;
        if (_prevRank < CurrRank) _prevRank = CurrRank;
    }

    /// <summary>Whether the rank went up since last asked; reported once.</summary>
    public bool IsRaised()
    {
        var raised = _lastPacket is not null && CurrRank < _prevRank;
        _prevRank = CurrRank;
        return raised;
    }

    /// <summary>The player just behind: the first entry ranked one below the player.</summary>
    public Ranker? GetLowerRankedUser() => _rankers.Find(r => r.Rank == CurrRank + 1);

    public void Clear()
    {
        _lastPacket = null;
        _prevRank = CurrRank = -1;
        _rankers = [];
    }
}
