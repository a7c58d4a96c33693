using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Sample;

/// <summary>
/// Stands in for the battle server in the offline developer test race (<see cref="RaceTestScene"/>), which has no
/// server to confirm a lap, show the checkered flag, send the result or answer a cube. It hands the game the server's
/// messages through the game's own dispatcher (the rows of <see cref="ResponseWrapper"/> and the race's listeners on
/// it), so the race takes the roads it takes online:
/// <list type="bullet">
/// <item>A lap the tracker counts (or one reported through <see cref="ReportLap"/>) is confirmed with
/// <see cref="NotifyLap"/>, carrying the time of the lap just completed; the racer's last lap finishes its race.</item>
/// <item>The first finisher brings <see cref="NotifyCheckeredFlag"/>, running out after the track row's end countdown
/// (<see cref="DefaultFlagSeconds"/> without one). The result (<see cref="NotifyRaceResult"/>, see
/// <see cref="OfflineRaceResult"/>) goes out once every racer has finished or when the flag's time has run out (real
/// time, as the server's clock); a time attack's player then hears its own record (<see cref="NotifyTimeAttackResult"/>).</item>
/// <item>A cube that went hidden since the last step was touched: the nearest racer simulated here gets its items
/// (<see cref="NotifyCubeCollision"/>; a racer with both slots full is refused with
/// <see cref="ResponseCubeCollision"/>), and the cube comes back <see cref="CubeRespawnSeconds"/> later
/// (<see cref="NotifyCubeRespawn"/>). Items are handed out from the loaded kinds in turn.</item>
/// <item>A listed player whose account is not the one at this device has no client: it is handed to the computer
/// when the race starts (<see cref="NotifyChangeAI"/>), this device's account becoming the room chief (a spectating
/// developer watches every car drive).</item>
/// </list>
/// Item uses need no answer: offline the game simulates them itself. The dispatcher is the network manager's, else
/// the client state's fallback (made here when there is none). Its message records are made when it starts, so a
/// racing frame allocates only what the game does with them. Main thread.
/// </summary>
public sealed class StandInBattleServer : Component
{
    /// <summary>Seconds of the checkered flag when the track row gives none.</summary>
    public const float DefaultFlagSeconds = 10f;

    /// <summary>Seconds from a pick-up to the cube's respawn (the local battle server's default).</summary>
    public const float CubeRespawnSeconds = 5f;

    /// <summary>Seconds between laps of the player's car reported by a scripted run (<c>--lap-every</c>); 0 none.</summary>
    public float LapEvery { get; set; }

    /// <summary>Items granted from cubes so far.</summary>
    public int Granted { get; private set; }

    /// <summary>Whether the result went out.</summary>
    public bool ResultSent => _resultSent;

    private readonly Dictionary<int, IMessageHandler> _handlers = new();
    private readonly NotifyLap _lap = new();
    private readonly NotifyCheckeredFlag _flag = new();
    private readonly NotifyCubeCollision _grant = new() { ItemInfo = new List<Item>(2) };
    private readonly Item[] _items = [new(), new()];
    private readonly ResponseCubeCollision _refusal = new();
    private readonly NotifyCubeRespawn _respawn = new() { Cubes = new List<CubeCreateInfo>(1) };
    private readonly CubeCreateInfo _cube = new();
    private readonly NotifyChangeAI _handOver = new();
    private readonly Dictionary<byte, int> _confirmed = new();
    private readonly Dictionary<byte, int> _counted = new();
    private readonly Dictionary<byte, TimeSpan> _lapTimes = new();
    private readonly List<byte> _order = new(16);
    private readonly List<int> _kinds = new(64);
    private ResponseWrapper? _wrapper;
    private bool _ownWrapper;
    private bool[] _wasVisible = [];
    private float[] _respawnAt = [];
    private int _nextKind;
    private bool _handedOver;
    private bool _flagShown;
    private float _flagLeft;
    private bool _resultSent;
    private float _lapTimer;

    public override void OnStart()
    {
        _wrapper = ClientRequest.Wrapper;
        if (_wrapper is null)
        {
            _wrapper = ClientRequest.FallbackWrapper = new ResponseWrapper();
            _ownWrapper = true;
        }

        foreach (int code in (int[])[BattleS2C.ProtocolCode.NOTIFY_LAP, BattleS2C.ProtocolCode.NOTIFY_CHECKERED_FLAG, BattleS2C.ProtocolCode.NOTIFY_RACE_RESULT,
                     BattleS2C.ProtocolCode.NOTIFY_TIME_ATTACK_RESULT, BattleS2C.ProtocolCode.NOTIFY_CUBE_COLLISION, BattleS2C.ProtocolCode.RESPONSE_CUBE_COLLISION,
                     BattleS2C.ProtocolCode.NOTIFY_CUBE_RESPAWN, BattleS2C.ProtocolCode.NOTIFY_CHANGE_AI])
        {
            foreach (var row in ResponseWrapper.Rows)
            {
                if (row.Code != code || row.Bind(_wrapper) is not { } handler) continue;
                _handlers[code] = handler;
                break;
            }
        }

        // The cube answers reach the item manager through the race's listeners, as a race scene registers them online.
        TrackItemResponseHandlers.Register(_wrapper);
    }

    public override void OnDestroyed()
    {
        if (_wrapper is null) return;
        TrackItemResponseHandlers.Unregister(_wrapper);
        if (_ownWrapper && ReferenceEquals(ClientRequest.FallbackWrapper, _wrapper)) ClientRequest.FallbackWrapper = null;
        _wrapper = null;
    }

    public override void OnFixedStep()
    {
        if (!Answering || TrackItemManager.GetInstance is not { } manager) return;
        var cubes = manager.TrackItemCubeList;
        if (cubes.Count == 0) return;
        // The cubes come with the item manager's start, the item kinds' data a little later: both are taken once there.
        if (cubes.Count != _wasVisible.Length || _kinds.Count == 0) PrepareCubes(manager);
        if (_kinds.Count == 0) return;
        float now = Time.TimeSinceStart;
        for (int i = 0; i < cubes.Count; i++)
        {
            var cube = cubes[i];
            if (_wasVisible[i] && !cube.IsVisible)
            {
                if (Touch(manager, cube)) _respawnAt[i] = now + CubeRespawnSeconds;
            }
            else if (!cube.IsVisible && _respawnAt[i] > 0f && now >= _respawnAt[i])
            {
                _respawnAt[i] = 0f;
                _cube.Index = cube.ItemIndex;
                _cube.ItemID = cube.ItemID;
                _cube.IsDouble = cube.IsDouble;
                _respawn.Cubes.Clear();
                _respawn.Cubes.Add(_cube);
                Deliver(_respawn);
            }

            _wasVisible[i] = cube.IsVisible;
        }
    }

    public override void OnFrame()
    {
        if (!Answering) return;
        var state = RaceManager.StateType;
        if (state is not (RaceManager.RaceState.START or RaceManager.RaceState.GOAL_IN or RaceManager.RaceState.FINISH)) return;
        if (!_handedOver) HandOverAbsentPlayers();
        if (_resultSent) return;

        // A scripted run reports the player's laps on a timer.
        if (LapEvery > 0f && state == RaceManager.RaceState.START && RaceStorage.Me is { } me && (_lapTimer += Time.DeltaTime) >= LapEvery)
        {
            _lapTimer = 0f;
            ReportLap(me);
        }

        // The laps the trackers count are the lap notices the racers' clients would send.
        var racers = RaceStorage.UserRankList;
        for (int i = 0; i < racers.Count; i++)
        {
            var u = racers[i];
            if (!EngineObject.Exists(u) || u.TrackData is not { } track) continue;
            int counted = _counted.GetValueOrDefault(u.UserIndex);
            if (track.LapCount <= counted) continue;
            _counted[u.UserIndex] = track.LapCount;
            ReportLap(u);
        }

        if (_flagShown && (_flagLeft -= Time.UnscaledDeltaTime) <= 0f) SendResult();
    }

    /// <summary>A lap notice of <paramref name="racer"/>: its next lap is confirmed (nothing once it has finished or the result went out).</summary>
    public void ReportLap(ActorUser racer)
    {
        if (!Answering || _resultSent || _order.Contains(racer.UserIndex)) return;
        byte index = racer.UserIndex;
        int laps = _confirmed[index] = _confirmed.GetValueOrDefault(index) + 1;
        var raceTime = TimeSpan.FromSeconds(RaceManager.TimeRecord);
        var thisLap = raceTime - _lapTimes.GetValueOrDefault(index);
        _lapTimes[index] = raceTime;
        _lap.UserIndex = index;
        _lap.LapCount = (byte)Math.Min(laps, byte.MaxValue);
        _lap.LapTime = thisLap > TimeSpan.Zero ? thisLap : TimeSpan.Zero;
        Deliver(_lap);
        if (laps < RaceStorage.RoomInfo.TotalLaps) return;

        _order.Add(index);
        if (!_flagShown)
        {
            _flagShown = true;
            _flagLeft = RaceStorage.TrackTableData is { EndCountDownTime: > 0 } row ? row.EndCountDownTime : DefaultFlagSeconds;
            _flag.ExpiredTime = RaceBattleLink.UtcNow.AddSeconds(_flagLeft);
            _flag.WinnerUserIndex = index;
            Deliver(_flag);
        }

        // The others race on under the flag: the result waits for every racer, or for the flag.
        if (_order.Count >= RacerCount()) SendResult();
    }

    private static int RacerCount()
    {
        int n = 0;
        foreach (var u in RaceStorage.UserRankList)
            if (EngineObject.Exists(u)) n++;
        return n;
    }

    /// <summary>The result: the finishers in the order they crossed the line, then the others as far as they got.</summary>
    private void SendResult()
    {
        if (_resultSent) return;
        _resultSent = true;
        var finishers = new List<ActorUser>(_order.Count);
        var others = new List<ActorUser>();
        foreach (var index in _order)
            if (RaceStorage.TryGetActor(index, out var u)) finishers.Add(u!);
        foreach (var u in RaceStorage.UserRankList)
            if (EngineObject.Exists(u) && !_order.Contains(u.UserIndex)) others.Add(u);
        others.Sort(static (a, b) => b.Driving.TotalRaceDistance.CompareTo(a.Driving.TotalRaceDistance));
        var times = new Dictionary<byte, long>(_lapTimes.Count);
        foreach (var (index, time) in _lapTimes) times[index] = time.Ticks;
        var point = DataTableManager.Instance.GetDataTableOrNull<RacePointDataTable>(1);
        var result = new NotifyRaceResult { EndDatas = OfflineRaceResult.Build(finishers, others, times, RaceStorage.IsTeamBattle, point) };
        Deliver(result);
        if (RaceStorage.RaceType != RaceType.TimeAttack || RaceStorage.Me is not { } me) return;
        bool finished = _order.Contains(me.UserIndex);
        long ticks = finished ? times.GetValueOrDefault(me.UserIndex) : 0;
        Deliver(new NotifyTimeAttackResult { BestTime = ticks, Time = ticks, Rank = 0, Coin = TrackItemManager.GetInstance?.GainCoinCount ?? 0 });
    }

    /// <summary>Every listed player whose account is not this device's drives as a computer racer, this device's account the chief.</summary>
    private void HandOverAbsentPlayers()
    {
        _handedOver = true;
        long here = UserData.Instance.AccountSN;
        foreach (var u in RaceStorage.BattleUserList)
        {
            if (u.PlayerType != PlayerType.Player || u.No == here) continue;
            _handOver.UserIndex = u.UserIndex;
            _handOver.MasterAccountSN = here;
            _handOver.AILevel = u.AILevelSN;
            Deliver(_handOver);
        }
    }

    private void PrepareCubes(TrackItemManager manager)
    {
        var cubes = manager.TrackItemCubeList;
        _wasVisible = new bool[cubes.Count];
        _respawnAt = new float[cubes.Count];
        for (int i = 0; i < cubes.Count; i++) _wasVisible[i] = cubes[i].IsVisible;
        _kinds.Clear();
        foreach (var (serial, data) in manager.DataContainers)
            if (data is not null && DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(serial) is { } row
                && (!row.IsTeamOnly || RaceStorage.IsTeamBattle)) _kinds.Add(serial);
        _kinds.Sort();
    }

    /// <summary>The touch of a cube that went hidden: the nearest racer simulated here gets its items, or is refused when full; true when granted.</summary>
    private bool Touch(TrackItemManager manager, TrackItemCube cube)
    {
        ActorUser? picker = null;
        float best = float.MaxValue;
        var at = cube.Transform.Position;
        foreach (var racer in RaceStorage.LocalUserList)
        {
            if (!EngineObject.Exists(racer)) continue;
            float d = System.Numerics.Vector3.DistanceSquared(racer.Transform.Position, at);
            if (d < best) (picker, best) = (racer, d);
        }

        if (picker is null) return false;
        int free = 0;
        foreach (var slot in picker.ItemInventory.InventoryItems)
            if (slot is null) free++;
        if (free == 0)
        {
            _refusal.ResponseCode = ResponseCode.TrackItemFull;
            _refusal.CubeIndex = cube.ItemIndex;
            Deliver(_refusal);
            return false;
        }

        _grant.ItemInfo.Clear();
        for (int i = 0; i < Math.Min(cube.IsDouble ? 2 : 1, free); i++)
        {
            _items[i].RoomItemID = manager.GenerateTestTrackItemId();
            _items[i].TrackItemSN = _kinds[_nextKind++ % _kinds.Count];
            _grant.ItemInfo.Add(_items[i]);
        }

        _grant.ItemID = cube.ItemID;
        _grant.UserIndex = picker.UserIndex;
        _grant.CubeIndex = cube.ItemIndex;
        Deliver(_grant);
        Granted += _grant.ItemInfo.Count;
        return true;
    }

    /// <summary>Only offline: a race with a battle server hears the real one.</summary>
    private bool Answering => _wrapper is not null && !RaceBattleLink.IsServerConnected;

    /// <summary>Hands a message to the dispatcher's handler of its code, as the networking library does (a throwing handler is logged).</summary>
    private void Deliver(IPacket packet)
    {
        if (!_handlers.TryGetValue(packet.GetPacketID(), out var handler)) return;
        try
        {
            handler.Execute(packet);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
