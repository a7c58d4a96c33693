using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Lobby.World;

/// <summary>An entry of the time-attack board: entry 0 the in-progress sign, entries 1 to 3 the rankers by rank.</summary>
public sealed class Ranking
{
    public SceneObject? root;
    public Label? playerName;
    public Label? title;
    public bool hasRanker;
}

// The time-attack board: while an event runs its in-progress sign blinks every 5 s; between events the top three
// rankers of the last event show in turn. One animation at a time; each start cancels the previous one.
public partial class LobbyWorld
{
    public const float BoardBlinkPause = 5f;
    public const float BoardBlinkStep = 0.1f;
    public const float BoardRankerGap = 0.5f;

    private CancellationTokenSource? _cancelToken;
    private Action<HotTimeSchedule>? _timeAttackCallback;
    private HotTimeSchedules? _timeAttackSchedules;

    /// <summary>The board animation running now, if any.</summary>
    public bool IsBoardAnimating => _cancelToken is not null;

    /// <summary>The ranker entry shown now (1 to 3), 0 for the in-progress sign, −1 for none.</summary>
    public int ShownBoardEntry
    {
        get
        {
            for (int i = 0; i < _rank.Length; i++)
                if (_rank[i].root is { ActiveSelf: true }) return i;
            return -1;
        }
    }

    public void PlayBoardInfomation(HotTimeSchedule schedule)
    {
        if (!schedule.IsEmpty)
        {
            Watch(BoardInProgress());
            return;
        }
        SetEmptyBoard();
        ClientRequest.Wrapper?.RegisterResponseCallBack(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_TOP_RANKER, OnTopRankers, null);
        ClientRequest.Send(new RequestTimeAttackTopRanker(), false);
    }

    private void OnTopRankers(object? param)
    {
        if (!Exists(this) || param is not ResponseTimeAttackTopRanker answer) return;
        if (answer.ResponseCode != ResponseCode.Success || answer.Rankers is not { Length: > 0 } rankers) return;
        for (int i = 1; i < _rank.Length; i++) _rank[i].hasRanker = false;
        for (int i = 0; i < 3; i++)
        {
            if (i < rankers.Length && rankers[i] is { } r) SetRanking(r.Rank, r.Nickname ?? string.Empty);
        }
        Watch(BoardRanking());
    }

    /// <summary>Adds or removes the board's refresh on a change of today's time-attack state.</summary>
    public void RegisterTimeAttackCallback(bool register)
    {
        if (register)
        {
            if (_timeAttackSchedules is not null) return;
            _timeAttackSchedules = ContentsInstanceDataManager.HotTime.GetTodayHotTime(HotTimeEventType.TimeAttack);
            _timeAttackCallback ??= PlayBoardInfomation;
            _timeAttackSchedules.UpdateStateCallback += _timeAttackCallback;
            return;
        }
        if (_timeAttackSchedules is null) return;
        _timeAttackSchedules.UpdateStateCallback -= _timeAttackCallback;
        _timeAttackSchedules = null;
    }

    public void StopBoardInfomation() => _cancelToken?.Cancel();

    public void SetEmptyBoard()
    {
        foreach (var entry in _rank) entry.root?.SetActive(false);
    }

    /// <summary>A ranker on the entry of its rank; a rank the board has no entry for (outside 1 to 3) is ignored.</summary>
    public void SetRanking(int rank, string nickname)
    {
        if (rank < 1 || rank >= _rank.Length)
        {
            Log.Warning($"[LobbyWorld] a time-attack ranker of rank {rank} has no board entry; ignored");
            return;
        }
        var entry = _rank[rank];
        if (entry.playerName is not null) entry.playerName.Text = nickname;
        if (entry.title is not null) entry.title.Text = Localization.Text(_setting.rankingTitleKey);
        entry.hasRanker = true;
    }

    private CancellationTokenSource StartBoardAnimation()
    {
        _cancelToken?.Cancel();
        var source = new CancellationTokenSource();
        _cancelToken = source;
        SetEmptyBoard();
        return source;
    }

    private void EndBoardAnimation(CancellationTokenSource source)
    {
        if (ReferenceEquals(_cancelToken, source)) _cancelToken = null;
        source.Dispose();
    }

    private async Task BoardInProgress()
    {
        var source = StartBoardAnimation();
        var token = source.Token;
        try
        {
            if (_rank.Length == 0) return;
            var entry = _rank[0];
            entry.root?.SetActive(true);
            if (entry.playerName is not null) entry.playerName.Enabled = true;
            while (!token.IsCancellationRequested)
            {
                await Tasks.Delay(BoardBlinkPause, false, token);
                for (int i = 0; i < 2; i++)
                {
                    if (entry.playerName is not null) entry.playerName.Enabled = false;
                    await Tasks.Delay(BoardBlinkStep, false, token);
                    if (entry.playerName is not null) entry.playerName.Enabled = true;
                    await Tasks.Delay(BoardBlinkStep, false, token);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            EndBoardAnimation(source);
        }
    }

    private async Task BoardRanking()
    {
        var source = StartBoardAnimation();
        var token = source.Token;
        try
        {
            if (_rank.Length < 2) return;
            int index = 1;
            while (!token.IsCancellationRequested && Exists(this))
            {
                var entry = _rank[index];
                if (!entry.hasRanker) await Tasks.NextFrame(token);
                else
                {
                    entry.root?.SetActive(true);
                    await Tasks.Delay(_setting.rankingShowSec, false, token);
                    entry.root?.SetActive(false);
                    await Tasks.Delay(BoardRankerGap, false, token);
                }
                index = index + 1 < _rank.Length ? index + 1 : 1;
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            EndBoardAnimation(source);
        }
    }
}
