using Game.Core;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// The chain of daily blueprint goals: each needs a number of races, the current one counts the player's races, a
/// completed one waits until the next daily reset hour before the next one starts, and each has a reward to take.
/// Rebuilt from every blueprint notice or answer; moved on locally by races, by the reset hour and by reward
/// answers. Main thread only.
/// </summary>
public sealed class UserBluePrint
{
    public enum ProgressState
    {
        None = 0,
        Progressing = 1,
        Complicated = 2,
        WaitUntilStart = 3,
        Locked = 4,
    }

    /// <summary>One blueprint of the chain: its state, the server's record and its table row (absent: never complete).</summary>
    public sealed class BluePrintData
    {
        public BluePrintData(ProgressState state, BluePrint data, BluePrintRewardDataTable? table)
        {
            State = state;
            Data = data;
            Table = table;
        }

        public ProgressState State { get; set; }

        public BluePrint Data { get; }

        public BluePrintRewardDataTable? Table { get; }

        public int SerialNo => Table?.SerialNo ?? 0;

        public int Index => SerialNo - 1;

        public bool IsComplate => Table is not null && Data.Count >= Table.MissionCount;
    }

    private readonly List<BluePrintData> _bluePrintDatas = [];
    private bool _resetRegistered;
    // A notice raised the current blueprint's count after a race before the race result counted it (the lobby
    // counts the race too and its notice may come first): the result shows that piece without adding another.
    private bool _pieceCountedByServer;

    /// <summary>Stands in for the daily reset hour (hours after midnight, server time); none set reads the time manager's.</summary>
    internal static readonly Engine.RuntimeSeam<Func<double>> ResetHourSource = new("the blueprints' daily reset hour");

    public IReadOnlyList<BluePrintData> BluePrintDatas => _bluePrintDatas;

    public BluePrintData? CurrentBluePrintData { get; private set; }

    /// <summary>When the latest blueprint was completed (server time); the minimum date means none.</summary>
    public DateTime BluePrintLatastEndTime { get; private set; }

    /// <summary>The period end the server sent with the chain.</summary>
    public DateTime BluePrintEndTime => BluePrintLatastEndTime;

    public List<BluePrint> BluePrints => [.. _bluePrintDatas.Select(d => d.Data)];

    private static double ResetHour => ResetHourSource.Current?.Invoke() ?? TimeManager.GetInstance?.ResetTime ?? 0;

    public void InitializeBluePrintDatas(NotifyBluePrint notify) => Initialize(notify.BluePrint, notify.BluePrintEndTime);

    public void InitializeBluePrintDatas(ResponseBluePrint response) => Initialize(response.BluePrint, response.BluePrintEndTime);

    private void Initialize(List<BluePrint>? records, DateTime latestEnd)
    {
        var (heldIndex, heldCount) = CurrentBluePrintData is { } held ? (_bluePrintDatas.IndexOf(held), (int)held.Data.Count) : (-1, 0);
        CurrentBluePrintData = null;
        BluePrintLatastEndTime = latestEnd;
        _bluePrintDatas.Clear();
        BluePrintData? previous = null;
        var index = 0;
        foreach (var record in records ?? [])
        {
            if (record is null) continue;
            var row = ClientTables.Row<BluePrintRewardDataTable>(index + 1);
            var entry = new BluePrintData(GetProgressState(record, row, previous), record, row);
            if (entry.State is ProgressState.Progressing or ProgressState.WaitUntilStart) CurrentBluePrintData ??= entry;
            else if (entry.State == ProgressState.Locked && CurrentBluePrintData is null) CurrentBluePrintData = previous;
            _bluePrintDatas.Add(entry);
            previous = entry;
            index++;
        }
        if (CurrentBluePrintData is null && _bluePrintDatas.Count > 0) CurrentBluePrintData = _bluePrintDatas[^1];
        if (heldIndex >= 0 && heldIndex < _bluePrintDatas.Count && ReferenceEquals(_bluePrintDatas[heldIndex], CurrentBluePrintData)
            && CurrentBluePrintData.Data.Count > heldCount && !CurrentBluePrintData.Data.RewardTaken)
            _pieceCountedByServer = true;
        if (CurrentBluePrintData is not null && !_resetRegistered && TimeManager.GetInstance is { } time)
        {
            _resetRegistered = true;
            time.RegisterRegularScheduleResetEvent(ResetSchedule.ResetEventType.Daily, ResetSchedule.CallbackInvokeType.Lobby, RequestBluePrint, false);
        }
        RescheduleReminder();
    }

    private ProgressState GetProgressState(BluePrint record, BluePrintRewardDataTable? row, BluePrintData? previous)
    {
        if (record.RewardTaken) return ProgressState.Complicated;
        if (previous is null) return ProgressState.Progressing;
        if (CurrentBluePrintData is not null || previous.State != ProgressState.Complicated) return ProgressState.Locked;
        if (row is not null && record.Count == row.MissionCount) return ProgressState.Complicated;
        return IsEnableNextBluePrintAndOutRemainTime(out _, out _) ? ProgressState.Progressing : ProgressState.WaitUntilStart;
    }

    /// <summary>Asks the server for the chain again (the daily reset).</summary>
    public static void RequestBluePrint() => ClientRequest.Send(new RequestBluePrint(), false);

    public bool IsInitializedBluePrintDatas => _bluePrintDatas.Count > 0 && CurrentBluePrintData is not null;

    public bool IsReceivableReward => IsInitializedBluePrintDatas && ReceivableRewardBPData is not null;

    public BluePrintData? ReceivableRewardBPData => _bluePrintDatas.Find(d => d.IsComplate && !d.Data.RewardTaken);

    public bool IsComplated => IsInitializedBluePrintDatas && CurrentBluePrintData!.IsComplate;

    public bool HasRewardBluePrint(int index) =>
        index >= 0 && index < _bluePrintDatas.Count && !_bluePrintDatas[index].Data.RewardTaken && _bluePrintDatas[index].IsComplate;

    /// <summary>Moves the current blueprint on: a wait ends at the reset hour, a complete one hands over to the next.</summary>
    public void UpdateCurrentBluePrintData()
    {
        if (!IsInitializedBluePrintDatas) return;
        for (var guard = 0; guard <= _bluePrintDatas.Count * 3; guard++)
        {
            var current = CurrentBluePrintData!;
            switch (current.State)
            {
                case ProgressState.WaitUntilStart:
                    if (IsEnableNextBluePrintAndOutRemainTime(out _, out _)) current.State = ProgressState.Progressing;
                    return;
                case ProgressState.Progressing:
                    if (!current.IsComplate) return;
                    current.State = ProgressState.Complicated;
                    continue;
                case ProgressState.Complicated:
                    var next = current.SerialNo;
                    if (current.Table is null || next <= 0 || next >= _bluePrintDatas.Count) return;
                    CurrentBluePrintData = _bluePrintDatas[next];
                    CurrentBluePrintData.State = ProgressState.WaitUntilStart;
                    continue;
                default:
                    return;
            }
        }
    }

    /// <summary>A reward answer: that blueprint is done and taken; the current one moves on.</summary>
    public void UpdateRewardedBluePrint(int index)
    {
        if (!IsInitializedBluePrintDatas) return;
        if (index < 0 || index >= _bluePrintDatas.Count)
        {
            Debug.LogError($"[UserBluePrint] reward of unknown blueprint {index} was ignored");
            return;
        }
        var entry = _bluePrintDatas[index];
        entry.State = ProgressState.Complicated;
        entry.Data.RewardTaken = true;
        if (CurrentBluePrintData?.Index == index) UpdateCurrentBluePrintData();
        RescheduleReminder();
    }

    /// <summary>The device's blueprint reminder follows the chain: pending while the current blueprint is open, none once complete.</summary>
    private static void RescheduleReminder() =>
        App.ThirdPartyManager.Instance.PushNotifications?.ReservationByChannel(LocalPushChannelId.BluePrint_Progress);

    /// <summary>
    /// Counts one race on the current blueprint; true when it was counted. When the lobby's notice has already
    /// brought this race's piece (it may come before the result gets here), nothing more is added, and the answer
    /// is still true so the result reveals that piece, whole blueprint included.
    /// </summary>
    public bool SetCountingBluePrint()
    {
        if (_pieceCountedByServer)
        {
            _pieceCountedByServer = false;
            if (IsInitializedBluePrintDatas && CurrentBluePrintData!.State == ProgressState.Progressing && CurrentBluePrintData.Data.Count > 0) return true;
        }
        if (!IsInitializedBluePrintDatas || CurrentBluePrintData!.IsComplate) return false;
        UpdateCurrentBluePrintData();
        var current = CurrentBluePrintData;
        if (current is null || current.State != ProgressState.Progressing || current.Table is null || current.IsComplate) return false;
        current.Data.Count++;
        if (current.IsComplate)
        {
            BluePrintLatastEndTime = ClientClock.ServerUtcNow;
            RescheduleReminder();
        }
        return true;
    }

    /// <summary>
    /// Whether the next blueprint may start: at once when none has ended; otherwise at the reset hour of the end's
    /// day when the end came before that hour, else at the reset hour of the day after.
    /// </summary>
    public bool IsEnableNextBluePrintAndOutRemainTime(out DateTime beginTime, out TimeSpan remainTime)
    {
        beginTime = default;
        remainTime = TimeSpan.Zero;
        if (BluePrintLatastEndTime.Ticks == 0) return true;
        var resetHour = ResetHour;
        var end = BluePrintLatastEndTime;
        beginTime = (end.Hour < resetHour ? end.Date : end.Date.AddDays(1)).AddHours(resetHour);
        var now = ClientClock.ServerUtcNow;
        if (now >= beginTime) return true;
        remainTime = beginTime - now;
        return false;
    }

    internal void Reset()
    {
        _pieceCountedByServer = false;
        _bluePrintDatas.Clear();
        CurrentBluePrintData = null;
        BluePrintLatastEndTime = default;
    }
}
