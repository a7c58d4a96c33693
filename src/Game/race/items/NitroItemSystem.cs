using Game.App;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A racer's nitro item gauge in item races: a row of steps (0 to <see cref="MaxLevel"/>) whose charge the battle
/// server times (start and filled times on the server clock); the client shows the progress and asks for the use,
/// which grants the items of the highest complete step. Offline (no server connection, or a tutorial race) the gauge
/// times the steps itself and activates the items through the offline item simulation. Owned by the racer for its
/// life; the racer calls <see cref="OnUpdate"/> once per frame, which steps the charge and run-down loops (a loop's
/// first pass runs at once, in the frame it starts). Outside item races the gauge stays empty and every operation but
/// <see cref="ReceiveChangeCharging"/> returns at once. Main thread; a frame allocates nothing.
/// </summary>
public sealed class NitroItemSystem
{
    private sealed class State
    {
        public DataTableManager? Tables;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    private ActorUser? _user;
    private readonly Dictionary<byte, List<NitroGroupDataTable>> _nitroItemGroup = [];
    private readonly Dictionary<byte, List<TrackItemDataTable?>> _nitroItemList = [];
    private bool _requestedNitroItem;
    private byte _curLevel;
    private byte _maxLevel;
    private float _curProgress;
    private float _offsetTime;
    private float _totalTime;
    private DateTime _startTime = DateTime.MinValue;
    private DateTime _endTime = DateTime.MinValue;

    // The two loops, stepped by OnUpdate: whether each runs and the frame it started in (its first pass ran then).
    private bool _charging;
    private int _chargeFrame = -1;
    private bool _consuming;
    private int _consumeFrame = -1;
    private byte _consumeLevel;
    private float _consumeTotal;
    private float _consumeLeft;

    // The offline delay before the next charge after a use (seconds left; negative when none waits).
    private float _offlineRestartLeft = -1f;

    /// <summary>Charge progress of a step (level, 0 to 1); (0, 0) when the gauge is cleared with a report.</summary>
    public event Action<byte, float>? OnUpdateUpGauge;

    /// <summary>Run-down after a use (used step, fraction left), ending with (step, 0).</summary>
    public event Action<byte, float>? OnUpdateDownGauge;

    /// <summary>The server moved the filled time (level, the new progress).</summary>
    public event Action<byte, float>? OnChargeGauge;

    /// <summary>The gauge was cleared: the HUD stops its gauge sound.</summary>
    public event Action? OnStopSfx;

    /// <summary>The tables the gauge reads its steps from (the process-wide set unless a test names another).</summary>
    public static DataTableManager? Tables { get => S.Tables; set => S.Tables = value; }

    /// <summary>Creates the gauge of <paramref name="user"/> and builds its steps.</summary>
    public NitroItemSystem(ActorUser user) => Initialize(user);

    /// <summary>Item races only: the exact opposite of the nitro boost's switch.</summary>
    public static bool Enable => RaceStorage.RoomInfo.RoomRaceType == RaceType.Item;

    /// <summary>No server connection, or a tutorial race: the gauge plays the server's part.</summary>
    public static bool IsOffline => !GameManager.isServerConnected || TutorialManager.IsTutorialActive;

    public IReadOnlyDictionary<byte, List<TrackItemDataTable?>> NitroItemList => _nitroItemList;

    public ActorUser? User => _user;
    public byte CurLevel => _curLevel;
    public byte MaxLevel => _maxLevel;
    public DateTime EndTime => _endTime;
    public DateTime StartTime => _startTime;
    public float CurProgress => _curProgress;
    public bool IsRequested => _requestedNitroItem;
    public bool IsCharging => _charging;
    public bool IsConsuming => _consuming;

    /// <summary>How many times a use was asked for, accepted or not (diagnostics and tests).</summary>
    public int UseAsked { get; private set; }

    /// <summary>How many steps the racer's nitro group has.</summary>
    public int StepCount => _nitroItemGroup.Count;

    /// <summary>The step a use grants now: the current one when full, else the one below (0 at step 0).</summary>
    public byte UsableLevel => UsedStep(_curLevel, _curProgress);

    /// <summary>Builds the steps of the racer's nitro group (item races only), then clears with a report.</summary>
    public void Initialize(ActorUser user)
    {
        if (!Enable) return;
        _user = user;
        user.ItemInventory?.Reserve();
        _nitroItemGroup.Clear();
        _nitroItemList.Clear();
        var tables = Tables ?? DataTableManager.Instance;
        byte group = user.VehicleTable?.NitroGroupID ?? 0;
        if (tables.GetDataTableList(NitroGroupDataTable_List.NAME) is NitroGroupDataTable_List rows)
        {
            foreach (var row in rows.Rows)
            {
                if (row.GroupID != group) continue;
                if (!_nitroItemGroup.TryGetValue(row.Step, out var steps))
                {
                    _nitroItemGroup[row.Step] = steps = [];
                    _nitroItemList[row.Step] = [];
                }

                steps.Add(row);
                _nitroItemList[row.Step].Add(tables.GetDataTableOrNull<TrackItemDataTable>(row.TrackItemSN));
            }
        }

        _maxLevel = (byte)Math.Max(0, _nitroItemGroup.Count - 1);
        Clear(true);
    }

    /// <summary>Empties the gauge and ends both loops; reports (0, 0) when asked; always stops the gauge sound.</summary>
    public void Clear(bool needCallback)
    {
        _curLevel = 0;
        _startTime = _endTime = DateTime.MinValue;
        _offsetTime = _totalTime = _curProgress = 0f;
        _requestedNitroItem = false;
        _charging = false;
        _consuming = false;
        if (needCallback) OnUpdateUpGauge?.Invoke(0, 0f);
        OnStopSfx?.Invoke();
    }

    /// <summary>Some step is complete.</summary>
    public bool IsValid() => Enable && (_curLevel > 0 || _curProgress >= 1f);

    /// <summary>The step <paramref name="level"/> is complete (the rivals ask with the step they aim at).</summary>
    public bool IsValid(int level) => Enable && (level < _curLevel || (level == _curLevel && _curProgress >= 1f));

    /// <summary>The current step's progress from the server clock, 0 to 1 (0 while no step charges).</summary>
    public float GetProgress()
    {
        if (_startTime == DateTime.MinValue) return 0f;
        double elapsed = (RaceBattleLink.UtcNow - _startTime).TotalSeconds + _offsetTime;
        // A step of no length is full once its start has passed (the division's infinities, without the NaN).
        if (!(_totalTime > 0f)) return elapsed > 0 ? 1f : 0f;
        return (float)Math.Clamp(elapsed / _totalTime, 0, 1);
    }

    /// <summary>A step starts charging: whatever ran ends (no report but the sound stop), the charge loop starts.</summary>
    public void ReceiveStartCharging(byte nitroLevel, DateTime startTime, DateTime filledTime)
    {
        if (!Enable) return;
        Clear(false);
        _curLevel = nitroLevel;
        _startTime = startTime;
        _endTime = filledTime;
        _offsetTime = 0f;
        _totalTime = (float)(filledTime - startTime).TotalSeconds;
        _curProgress = 0f;
        ChargeNitroGauge();
    }

    /// <summary>The server moved the filled time of the step being charged; the shift works through the offset.</summary>
    public void ReceiveChangeCharging(byte nitroLevel, DateTime filledTime)
    {
        _offsetTime += (float)(_endTime - filledTime).TotalSeconds;
        _curLevel = nitroLevel;
        _endTime = filledTime;
        _curProgress = GetProgress();
        OnChargeGauge?.Invoke(_curLevel, _curProgress);
    }

    /// <summary>Asks to use the gauge (the HUD's button, the turbo key in item races, the rivals).</summary>
    public void UseNitro()
    {
        UseAsked++;
        if (!Enable || _user is null || !_user.IsLocalSimulation || _user.GetActorState(ActorState.ITEM_LOCK) || !IsValid() || _requestedNitroItem) return;
        _requestedNitroItem = true;
        if (IsOffline) RequestOfflienNitroItem();
        else
        {
            var request = RaceBattleLink.Message<RequestNitroItemUse>();
            request.UserIndex = _user.UserIndex;
            RaceBattleLink.Send(request, false);
        }
    }

    /// <summary>The answer to a use: success clears the gauge and runs it down over the used item's duration.</summary>
    public void ReceiveUseNitro(ResponseCode responseCode)
    {
        _requestedNitroItem = false;
        if (responseCode != ResponseCode.Success) return;
        byte level = _curLevel;
        float progress = _curProgress;
        Clear(false);
        ConsumeNitroGauge(level, progress);
        _user?.ItemInventory?.UsedCallback?.Invoke();
    }

    /// <summary>Restores the gauge of a rejoining player; a step beyond the last shows the last one full.</summary>
    public void SetNitroItemSnapshot(NitroGaugeSnapshot? snapshot)
    {
        if (!Enable || snapshot is null) return;
        Clear(false);
        _curLevel = Math.Min(_maxLevel, snapshot.NitroStep);
        _startTime = snapshot.StartTime;
        _endTime = snapshot.ExpiredTime;
        _offsetTime = 0f;
        _totalTime = (float)(snapshot.ExpiredTime - snapshot.StartTime).TotalSeconds;
        if (snapshot.NitroStep > _maxLevel)
        {
            _curProgress = 1f;
            OnUpdateUpGauge?.Invoke(_curLevel, 1f);
        }
        else
        {
            _curProgress = 0f;
            ChargeNitroGauge();
        }
    }

    /// <summary>Offline: starts charging step 0 when no step charges (the racer's start and reset states).</summary>
    public void StartOfflineNitroGauge()
    {
        if (!Enable || !IsOffline || _startTime != DateTime.MinValue || !_nitroItemGroup.TryGetValue(0, out var first)) return;
        var now = RaceBattleLink.UtcNow;
        ReceiveStartCharging(0, now, now.AddSeconds(first[0].ItemNitroTime));
    }

    /// <summary>Offline: a full step is followed by the next one; after the last the gauge stays full.</summary>
    public void NextOfflineNitroGauge()
    {
        if (!IsOffline || _curLevel + 1 >= _nitroItemGroup.Count || !_nitroItemGroup.TryGetValue((byte)(_curLevel + 1), out var next)) return;
        var now = RaceBattleLink.UtcNow;
        ReceiveStartCharging((byte)(_curLevel + 1), now, now.AddSeconds(next[0].ItemNitroTime));
    }

    /// <summary>Offline: the server's part of a use (clear and run down, the step's items activated, the next charge after the delay).</summary>
    public void RequestOfflienNitroItem()
    {
        if (!Enable || _user is null) return;
        byte step = UsedStep(_curLevel, _curProgress);
        ReceiveUseNitro(ResponseCode.Success);
        if (!_nitroItemList.TryGetValue(step, out var items) || items.Count == 0) return;
        if (TrackItemManager.GetInstance is { } manager)
            foreach (var item in items)
                if (item is not null) manager.TestNitroItemActivation(_user, item.SerialNo);
        AwaitStartNitroGauge(items[0]);
    }

    /// <summary>Offline: waits the item's charge delay in the frame loop, then starts step 0 again.</summary>
    private void AwaitStartNitroGauge(TrackItemDataTable? trackItemData) =>
        _offlineRestartLeft = Math.Max(0f, float.IsNaN(trackItemData?.NitroChargeDelay ?? 0f) ? 0f : trackItemData?.NitroChargeDelay ?? 0f);

    /// <summary>Steps the loops once a frame (a loop started in this frame already ran its first pass).</summary>
    public void OnUpdate()
    {
        int frame = Engine.Time.FrameCount;
        if (_charging && _chargeFrame != frame) ChargePass();
        if (_consuming && _consumeFrame != frame) ConsumePass(Engine.Time.DeltaTime);
        if (_offlineRestartLeft >= 0f)
        {
            _offlineRestartLeft -= Engine.Time.DeltaTime;
            if (_offlineRestartLeft < 0f) StartOfflineNitroGauge();
        }
    }

    private void ChargeNitroGauge()
    {
        _charging = true;
        _chargeFrame = Engine.Time.FrameCount;
        ChargePass();
    }

    private void ChargePass()
    {
        if (_curProgress < 1f)
        {
            _curProgress = GetProgress();
            OnUpdateUpGauge?.Invoke(_curLevel, _curProgress);
            // The loop waits a frame after every pass: a pass that reached 1 ends the loop only in the next one.
            return;
        }

        _curProgress = 1f;
        _charging = false;
        NextOfflineNitroGauge();
    }

    private void ConsumeNitroGauge(byte level, float progress)
    {
        _consumeLevel = UsedStep(level, progress);
        _consumeTotal = _consumeLeft = _nitroItemList.TryGetValue(_consumeLevel, out var items) && items.Count > 0 ? items[0]?.DurationTime ?? 0f : 0f;
        _consuming = true;
        _consumeFrame = Engine.Time.FrameCount;
        ConsumePass(Engine.Time.DeltaTime);
    }

    private void ConsumePass(float deltaTime)
    {
        if (_consumeLeft > 0f)
        {
            _consumeLeft -= deltaTime;
            OnUpdateDownGauge?.Invoke(_consumeLevel, _consumeTotal > 0f ? _consumeLeft / _consumeTotal : 0f);
            return;
        }

        _consuming = false;
        OnUpdateDownGauge?.Invoke(_consumeLevel, 0f);
        Clear(true);
    }

    private static byte UsedStep(byte level, float progress) => progress >= 1f ? level : level == 0 ? (byte)0 : (byte)(level - 1);
}
