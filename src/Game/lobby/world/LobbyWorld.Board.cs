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

    // The animation running now (a blink or a ranking round), which only acts while it is this one.
    private object? _board;
    private Action<HotTimeSchedule>? _timeAttackCallback;
    private HotTimeSchedules? _timeAttackSchedules;

    /// <summary>The board animation running now, if any.</summary>
    public bool IsBoardAnimating => _board is not null;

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
            StartBoardBlink();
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
        StartBoardRanking();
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

    public void StopBoardInfomation() => _board = null;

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

    // The animations run on frame timers from one record a start (a task delay a step would leave garbage in the
    // lobby's frames all the while the board is shown).
    private void StartBoardBlink()
    {
        SetEmptyBoard();
        _board = null;
        if (_rank.Length == 0) return;
        var entry = _rank[0];
        entry.root?.SetActive(true);
        if (entry.playerName is not null) entry.playerName.Enabled = true;
        var blink = new BoardBlink(this, entry);
        _board = blink;
        blink.Wait();
    }

    private void StartBoardRanking()
    {
        SetEmptyBoard();
        _board = null;
        if (_rank.Length < 2) return;
        var ranking = new BoardRanking(this);
        _board = ranking;
        ranking.Next();
    }

    /// <summary>The in-progress sign: every <see cref="BoardBlinkPause"/> s its name blinks off and on twice, <see cref="BoardBlinkStep"/> s a step.</summary>
    private sealed class BoardBlink(LobbyWorld world, Ranking entry)
    {
        private static readonly Action<object?> Step = static s => ((BoardBlink)s!).Run();

        // The wait that runs: 0 the pause, then four steps (off, on, off, on, each followed by its step's wait).
        private int _phase;

        public void Wait() => Tasks.After(_phase == 0 ? BoardBlinkPause : BoardBlinkStep, Step, this);

        private void Run()
        {
            if (!ReferenceEquals(world._board, this)) return;
            if (_phase < 4 && entry.playerName is not null) entry.playerName.Enabled = _phase % 2 == 1;
            _phase = (_phase + 1) % 5;
            Wait();
        }
    }

    /// <summary>Between events: each entry with a ranker shows for the setting's seconds, then a gap; an entry without one is passed over in a frame.</summary>
    private sealed class BoardRanking(LobbyWorld world)
    {
        private static readonly Action<object?> Passed = static s => ((BoardRanking)s!).AfterPass();
        private static readonly Action<object?> Shown = static s => ((BoardRanking)s!).AfterShow();

        private int _index = 1;

        private bool Current => ReferenceEquals(world._board, this);

        /// <summary>The round's top: the entry of the index, while the world exists.</summary>
        public void Next()
        {
            if (!Current) return;
            if (!Exists(world))
            {
                world._board = null;
                return;
            }
            var entry = world._rank[_index];
            if (!entry.hasRanker)
            {
                Tasks.After(0f, Passed, this);
                return;
            }
            entry.root?.SetActive(true);
            Tasks.After(world._setting.rankingShowSec, Shown, this);
        }

        private void AfterShow()
        {
            if (!Current) return;
            world._rank[_index].root?.SetActive(false);
            Tasks.After(BoardRankerGap, Passed, this);
        }

        private void AfterPass()
        {
            if (!Current) return;
            _index = _index + 1 < world._rank.Length ? _index + 1 : 1;
            Next();
        }
    }
}
