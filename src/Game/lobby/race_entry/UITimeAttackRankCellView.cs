using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// One row of the time-attack ranking (current or previous period): rank, name and record, with a background for
/// the first three ranks and one for every other, and a marker on the player's own row. A row whose ranker has not
/// arrived shows "-", its position and "-" and fills in when its list has finished loading. Main thread.
/// </summary>
public sealed class UITimeAttackRankCellView : RecyclingCellView
{
    internal SceneObject? _myBG;
    internal SceneObject?[] _rankBG = new SceneObject?[4];
    internal Label? _rank;
    internal Label? _name;
    internal Label? _record;
    private bool _isCurrTimeAttack;
    private object? _parent;
    private CancellationTokenSource? _waitCancel;
    private int _dataIndex;

    public bool IsDone => List.IsDone;

    public string RankText => _rank?.Text ?? string.Empty;

    public string NameText => _name?.Text ?? string.Empty;

    public string RecordText => _record?.Text ?? string.Empty;

    /// <summary>Which rank backgrounds show.</summary>
    public bool[] ShownBackgrounds => [.. _rankBG.Select(b => b is { } o && EngineObject.Exists(o) && o.ActiveSelf)];

    private TimeAttackRankerList List => _isCurrTimeAttack ? ContentsInstanceDataManager.CurrTimeAttackRanker : ContentsInstanceDataManager.PrevTimeAttackRanker;

    public void Initialize(object? parent, bool isCurrTimeAttack)
    {
        _parent = parent;
        _isCurrTimeAttack = isCurrTimeAttack;
    }

    public TimeAttackRanker? GetRankData(int index) => List.GetRankerData(index);

    public void SetData(int index)
    {
        _dataIndex = index;
        _myBG?.SetActive(false);
        if (GetRankData(index) is { } ranker) SetRank(ranker.Nickname ?? string.Empty, ranker.Rank, (long)ranker.Time);
        else WaitForData().Forget();
    }

    private async Task WaitForData()
    {
        _waitCancel?.Cancel();
        var cancel = new CancellationTokenSource();
        _waitCancel = cancel;
        var index = _dataIndex;
        SetRankEmpty();
        try
        {
            await Engine.Tasks.WaitUntil(() => List.IsDone, cancel.Token);
            if (GetRankData(index) is { } ranker) SetRank(ranker.Nickname ?? string.Empty, ranker.Rank, (long)ranker.Time);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            cancel.Dispose();
            if (ReferenceEquals(_waitCancel, cancel)) _waitCancel = null;
        }
    }

    public override void OnDisable()
    {
        _waitCancel?.Cancel();
        base.OnDisable();
    }

    public void SetMyData()
    {
        _myBG?.SetActive(true);
        var mine = List.GetMyRankData();
        SetRank(UserData.Instance.NickName, mine.Rank, mine.Record);
    }

    public void SetRankEmpty() => SetRank("-", _dataIndex + 1, 0);

    public void SetRank(string name, int rank, long record)
    {
        if (_name is { } n) n.Text = name;
        if (_rank is { } r) r.Text = rank < 1 ? "-" : rank.ToString(CultureInfo.InvariantCulture);
        if (_record is { } t) t.Text = record < 1 ? "-" : ToStringColonTime(record);
        for (int i = 0; i < _rankBG.Length; i++)
        {
            var shown = rank >= 0 && (rank == i + 1 || (i == 3 && (rank > 3 || rank == 0)));
            _rankBG[i]?.SetActive(shown);
        }
    }

    /// <summary>A record in ticks as whole minutes, seconds and milliseconds: "01 : 15 : 456".</summary>
    public static string ToStringColonTime(long ticks)
    {
        var span = TimeSpan.FromTicks(ticks);
        return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:D2} : {2:D3}", (int)span.TotalMinutes, span.Seconds, span.Milliseconds);
    }
}
