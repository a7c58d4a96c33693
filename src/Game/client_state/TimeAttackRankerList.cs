/*
 * Pages a time-attack ranking into memory and puts the player's own result in its place.
 * RequestFirstData and RequestData decide whether a fetch is due, RequestRanker sends it, and
 * SetRankerData stores the answer and asks again while rows are lacking. The snapshot serial ties
 * the chunks together: a different serial empties the list before its rows go in. SetMyRankData
 * holds the player's result apart from the rows until UpdateMyRankDataOnRankList merges it, which
 * it does only while no request is open.
 */
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// The ranking of the current or the previous time-attack event, fetched in chunks until the server's total is
/// held, with the player's own rank and record merged in. A chunk that adds no rows ends the fetching; a request that
/// is never answered keeps the list busy. Main thread only.
/// </summary>
public sealed class TimeAttackRankerList
{
    public const int MAX_COUNT = 100;

    /// <summary>The player's own rank and time, and the event it was received for.</summary>
    public readonly record struct MyRankData(int RankBasedSN, int Rank, long Record);

    private readonly bool _isCurrentRanker;
    private bool _isRequesting;
    private bool _isRequestingFirstData;
    /// <summary>
    /// Set by an answer without a snapshot serial; it lets RequestFirstData ask again although
    /// _updateTime then stands at its maximum.
    /// </summary>
    private bool _isStayedData;
    private string _snapshotSerial = string.Empty;
    /// <summary>
    /// Server time after which the held snapshot may be requested again; the minimum date means at
    /// once, the maximum holds RequestData back.
    /// </summary>
    private DateTime _updateTime;
    private readonly List<TimeAttackRanker> _rankers = [];
    private MyRankData _myRank;

    public TimeAttackRankerList(bool isCurrentRanker)
    {
        _isCurrentRanker = isCurrentRanker;
        Clear();
    }

    public bool IsCurrentRanker => _isCurrentRanker;

    public int TableSN { get; private set; }

    public int TotalCount { get; private set; }

    public HotTimeScheduleDataTable? Table { get; private set; }

    public bool HasRankers => Table is not null;

    public bool HasMyRank => _myRank.Rank != 0;

    public bool IsDone => !_isRequesting;

    public IReadOnlyList<TimeAttackRanker> Rankers => _rankers;

    public Action? OnChangeMyData { get; set; }

    /// <summary>
    /// Leaves the request flags and the player's own rank alone, because SetRankerData also calls
    /// this in the middle of an answer.
    /// </summary>
    public void Clear()
    {
        _snapshotSerial = string.Empty;
        _updateTime = DateTime.MinValue;
        TotalCount = 0;
        _rankers.Clear();
        Table = null;
        TableSN = 0;
    }

    public void RequestFirstData()
    {
        if (ClientClock.ServerUtcNow > _updateTime || Table is null || _isStayedData)
        {
            // Set even when a request is already open; RequestRanker then sends nothing, and the
            // open request's answer is treated as the first one.
            _isRequestingFirstData = true;
            RequestRanker();
        }
    }

    public void RequestData()
    {
        if (ClientClock.ServerUtcNow > _updateTime) RequestRanker();
    }

    public void RequestRanker()
    {
        if (_isRequesting) return;
        _isRequesting = true;
        // Count tells how many rows are held: with a total of 250 and chunks of 100, the requests
        // carry 0, 100 and 200.
        if (_isCurrentRanker) ClientRequest.Send(new RequestTimeAttackCurrentRanker { SnapshotSerial = _snapshotSerial, Count = _rankers.Count }, false);
        else ClientRequest.Send(new RequestTimeAttackPrevRanker { SnapshotSerial = _snapshotSerial, Count = _rankers.Count }, false);
    }

    public void SetRankerData(ResponseTimeAttackCurrentRanker response) =>
        SetRankerData(response.EventSN, response.SnapshotSerial, response.TotalCount, response.NextUpdateTime, response.Chunk);

    public void SetRankerData(ResponseTimeAttackPrevRanker response) =>
        SetRankerData(response.EventSN, response.SnapshotSerial, response.TotalCount, response.NextUpdateTime, response.Chunk);

    public void SetRankerData(int eventSN, string? snapshotSerial, int totalCount, DateTime nextUpdateTime, TimeAttackRanker[]? chunk)
    {
        if (string.IsNullOrEmpty(snapshotSerial))
        {
            // Without a serial, only a first request empties the list; a later one keeps the rows
            // already held.
            if (_isRequestingFirstData)
            {
                Clear();
                _isRequestingFirstData = false;
            }
            _isRequesting = false;
            _updateTime = DateTime.MaxValue;
            _isStayedData = true;
            return;
        }
        // Clear also zeroes TableSN, so the table row is looked up again below for a new snapshot
        // with a nonzero event.
        if (!string.Equals(snapshotSerial, _snapshotSerial, StringComparison.Ordinal)) Clear();
        _snapshotSerial = snapshotSerial;
        TotalCount = totalCount;
        _updateTime = nextUpdateTime;
        var added = 0;
        if (chunk is not null)
        {
            foreach (var ranker in chunk)
            {
                if (ranker is null) continue;
                _rankers.Add(ranker);
                added++;
            }
        }
        if (eventSN != TableSN)
        {
            TableSN = eventSN;
            Table = ClientTables.Row<HotTimeScheduleDataTable>(eventSN);
        }
        // Must come before the RequestRanker call below, which returns without sending while
        // _isRequesting is set.
        _isRequesting = _isRequestingFirstData = false;
        _isStayedData = false;
        if (added == 0)
        {
            if (_rankers.Count < totalCount) Game.Core.Debug.LogWarning($"[TimeAttackRankerList] an empty chunk at {_rankers.Count} of {totalCount}; the ranking stops there");
            return;
        }
        if (_rankers.Count < totalCount) RequestRanker();
    }

    public void SetMyRankData(NotifyTimeAttackRank notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        // The fraction is cut off, so 61234.9 becomes 61234; NaN or infinity becomes 0, which the
        // merge takes as no record.
        var record = double.IsFinite(notify.Time) ? (long)Math.Clamp(Math.Truncate(notify.Time), long.MinValue, long.MaxValue) : 0;
        _myRank = new MyRankData(TableSN, notify.Rank, record);
        OnChangeMyData?.Invoke();
    }

    public MyRankData GetMyRankData()
    {
        // A rank received under another event number is dropped here, on reading; HasMyRank and
        // the merge don't make this check.
        if (_myRank.RankBasedSN != TableSN) _myRank = default;
        return _myRank;
    }

    public TimeAttackRanker? GetRankerData(int index) => index >= 0 && index < _rankers.Count ? _rankers[index] : null;

    /// <summary>Merges the player's record into the list (held to 100, renumbered); true when the list changed.</summary>
    public bool UpdateMyRankDataOnRankList()
    {
        if (_isRequesting || _myRank.Record == 0) return false;
        var user = UserData.Instance;
        var mine = _rankers.Find(r => r.AccountSN == user.AccountSN);
        if (mine is not null)
        {
            if (mine.Rank == _myRank.Rank && mine.Time == _myRank.Record) return false;
            mine.Time = _myRank.Record;
        }
        else
        {
            mine = new TimeAttackRanker { AccountSN = user.AccountSN, Nickname = user.NickName, Time = _myRank.Record };
            _rankers.Add(mine);
        }
        _rankers.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        if (_rankers.Count > MAX_COUNT) _rankers.RemoveAt(MAX_COUNT);
        for (var i = 0; i < _rankers.Count; i++) _rankers[i].Rank = i + 1;
        // Storing the new rank makes a repeated call with the same record find nothing to change
        // and return false.
        _myRank = _myRank with { Rank = mine.Rank };
        return true;
    }

    internal void Reset()
    {
        Clear();
        _isRequesting = _isRequestingFirstData = _isStayedData = false;
        _myRank = default;
        OnChangeMyData = null;
    }
}
