using System.Collections.Concurrent;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Net.Front;

/// <summary>
/// One headless game client for a race against the local servers: its own engine runtime, network manager, login and
/// race objects. Made to live alone in its own load context (the game keeps its state in process-wide singletons, so
/// two clients in one process need two copies of the game), and therefore spoken to only in plain values: user
/// indexes, item rows, codes and counts. Every call is non-blocking and made on the test's thread, which also steps
/// the runtime; the test waits on the answers while it steps every client.
/// </summary>
public sealed partial class HeadlessRaceClient : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly EngineRuntime _runtime;
    private readonly MemoryLogSink _log = new();
    private readonly ConcurrentQueue<IPacket> _seen = new();
    private NetworkManager? _network;
    private GameWebApi? _api;
    private Task<bool>? _login;
    private int _battleAnswers;
    private LoopbackRaceObjects? _race;

    public HeadlessRaceClient()
    {
        _runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(_log);
    }

    /// <summary>Runs one frame of this client.</summary>
    public void Step() => _runtime.Step(Frame);

    /// <summary>Starts the network manager and the web login of <paramref name="platformKey"/> (the lobby login follows).</summary>
    public void Login(int webPort, string platformKey)
    {
        _network = NetworkManager.Instance!;
        _runtime.Step(Frame);
        var w = _network.ResponseWrapper;
        w.AddCallback<ResponseBattleConnection>(2001, _ => _battleAnswers++);
        w.AddCallback<NotifyTrackInfo>(2032, _seen.Enqueue);
        w.AddCallback<NotifyRaceStartInfo>(2033, _seen.Enqueue);
        w.AddCallback<NotifyCubeCollision>(2022, _seen.Enqueue);
        w.AddCallback<NotifyItemActivation>(2036, _seen.Enqueue);
        w.AddCallback<NotifyItemTrigger>(2026, _seen.Enqueue);
        w.AddCallback<NotifyCreateTrap>(2029, _seen.Enqueue);
        w.AddCallback<NotifyTrapCollision>(2023, _seen.Enqueue);
        w.AddCallback<NotifyNitroChargeStart>(2101, _seen.Enqueue);
        w.AddCallback<NotifyNitroChargeUpdate>(2102, _seen.Enqueue);
        w.AddCallback<ResponseNitroItemUse>(2103, _seen.Enqueue);
        w.AddCallback<NotifyNitroItemUse>(2104, _seen.Enqueue);
        w.AddCallback<NotifyLap>(2017, _seen.Enqueue);
        w.AddCallback<NotifyRaceResult>(2034, _seen.Enqueue);
        _api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = webPort });
        _login = new LF_LoginState(_api).RequestLogin(platformKey, "proof-of-" + platformKey);
    }

    public bool LoggedIn => _login is { IsCompletedSuccessfully: true, Result: true } && UserData.Instance.AccountSN != 0;

    public long AccountSN => UserData.Instance.AccountSN;

    public void ConnectBattle(int port) => _network!.Connect("127.0.0.1", port, ServerType.Battle, true);

    public bool BattleConnected => _battleAnswers == 1;

    /// <summary>The battle log-in answers: one per move to the battle server.</summary>
    public int BattleAnswers => _battleAnswers;

    /// <summary>The room start pushes: one per start of the room's race.</summary>
    public int StartCount => Seen<NotifyCustomRaceLobbyStart>().Count();

    /// <summary>The room summaries: one per entry into the room.</summary>
    public int SummaryCount => Seen<NotifyCustomRaceLobbySummary>().Count();

    /// <summary>Whether the lobby link is the current one and up (back from a race).</summary>
    public bool OnLobby => _network!.CurrentServerType == ServerType.Lobby && _network.IsConnected;

    public bool Join(long roomID) => _network!.Request(new RequestRoomJoin { RoomID = roomID }, false);

    public bool HasTrackInfo => Seen<NotifyTrackInfo>().Any();

    /// <summary>The track infos received: one per race of a room joined.</summary>
    public int TrackInfoCount => Seen<NotifyTrackInfo>().Count();

    public int ResultCount => Seen<NotifyRaceResult>().Count();

    /// <summary>This client's user index in the room (from the track info).</summary>
    public byte MyIndex => Seen<NotifyTrackInfo>().Last().BattleUserInfo.Single(u => u.No == AccountSN).UserIndex;

    /// <summary>
    /// Builds the race objects of the room's racers (the sample car and driver for each, the track info's teams), with
    /// <paramref name="enemyRows"/> aimed at the enemy, then tells the server this client is ready and loaded.
    /// </summary>
    public void BuildRace(int laps, int[] enemyRows)
    {
        var track = Seen<NotifyTrackInfo>().Single();
        var who = track.BattleUserInfo.OrderBy(u => u.UserIndex).Select(u => ActorFixture.Participant(u.No, u.UserIndex, team: u.TeamType)).ToList();
        _race = LoopbackRaceObjects.Build(_runtime, _network!.ResponseWrapper, track, who, track.MasterAccountSN, laps,
            [.. enemyRows.Select(r => (r, TargetType.Enemy))]);
        _ = RaceManager.Instance; // after the track's scene load, which would have taken it away
        _network.Request(new RequestReady { SelectedDriverItemSN = ActorFixture.DriverItem, SelectedVehicleItemSN = ActorFixture.CarItem }, false);
        _network.Request(new NotificationSceneLoadEnd { UserIndex = MyIndex }, false);
    }

    public bool StartInfoArrived => Seen<NotifyRaceStartInfo>().Any();

    public void StartRace() => _race!.Start();

    private ActorUser Racer(byte index) => _race!.Racers[index];

    private ActorUser Me => Racer(MyIndex);

    // ---- items ----

    public void DriveThroughCube(byte cubeIndex) => _race!.DriveThroughCube(Me, cubeIndex);

    /// <summary>The rows the racer holds in this client's view, slot order.</summary>
    public int[] HeldRows(byte index) => [.. Racer(index).ItemInventory.InventoryItems.Where(i => i is not null).Select(i => i!.TableSN)];

    /// <summary>Uses this client's current item once it is usable; false while it is not yet.</summary>
    public bool UseCurrentItem()
    {
        if (!LoopbackRaceObjects.Usable(Me)) return false;
        Me.ItemInventory.RequestUseTrackItem(Me.ItemInventory.CurrentTrackItem!.Id);
        return true;
    }

    /// <summary>Activations seen, as "owner:row->target/result,..." of the item rows this client knows for the owner.</summary>
    public string[] Activations() => [.. Seen<NotifyItemActivation>().Select(a =>
        $"{a.ActiveUserIndex}->{string.Join(",", a.TargetUserIndices.Select(r => $"{r.UserIndex}/{r.ResultCode}"))}")];

    /// <summary>Projectile hits seen, as "attacker->target/result".</summary>
    public string[] Triggers() => [.. Seen<NotifyItemTrigger>().Select(t => $"{t.AttackUserIndex}->{t.TargetIndex}/{t.ResultCode}")];

    /// <summary>Whether the racer shows a hit in this client's view: the spin, or an item effect on it.</summary>
    public bool ShowsHit(byte index) =>
        Racer(index).CurrentStateType == ActorUser.ActionState.SpinVehicle || Racer(index).ItemEffectSystem.Effects.Count > 0;

    public bool SawSpin(byte index) => Racer(index).CurrentStateType == ActorUser.ActionState.SpinVehicle;

    /// <summary>The trap laid by the racer once this client has it armed; 0 before.</summary>
    public int ArmedTrapOf(byte layer)
    {
        var laid = Seen<NotifyCreateTrap>().FirstOrDefault(t => t.UserIndex == layer);
        return laid is not null && _race!.Items.Traps.TryGetValue(laid.TrapID, out var trap) && trap.TrapObject is { IsActive: true } ? laid.TrapID : 0;
    }

    /// <summary>This client's racer runs into the trap.</summary>
    public void RunIntoTrap(int trapID) => _race!.RunInto(Me, _race.Items.Traps[trapID]);

    /// <summary>Trap collisions seen, as "racer/code".</summary>
    public string[] TrapCollisions() => [.. Seen<NotifyTrapCollision>().Select(c => $"{c.UserIndex}/{c.ResponseCode}")];

    // ---- nitro ----

    /// <summary>The racer's gauge in this client's view: its step, its progress, the filled time's ticks.</summary>
    public (int Level, float Progress, long EndTicks) Gauge(byte index)
    {
        var gauge = Racer(index).NitroItem!;
        return (gauge.CurLevel, gauge.GetProgress(), gauge.EndTime.Ticks);
    }

    public int ChargeStarts(byte index) => Seen<NotifyNitroChargeStart>().Count(s => s.UserIndex == index);

    public int ChargeUpdates(byte index) => Seen<NotifyNitroChargeUpdate>().Count(s => s.UserIndex == index);

    public bool UsableNitro => Me.NitroItem!.IsValid();

    public void UseNitro() => Me.NitroItem!.UseNitro();

    public int[] NitroAnswers() => [.. Seen<ResponseNitroItemUse>().Select(a => (int)a.ResponseCode)];

    /// <summary>Nitro items seen, as "owner:row:room item id".</summary>
    public string[] NitroItems() => [.. Seen<NotifyNitroItemUse>().Select(n => $"{n.ActiveUserIndex}:{n.Item.TrackItemSN}:{n.Item.RoomItemID}")];

    /// <summary>Whether the racer holds the item of the room item id in this client's view (a nitro item is kept outside the slots).</summary>
    public bool Holds(byte index, int roomItemID) => Racer(index).ItemInventory.GetTrackItem(roomItemID) is not null;

    // ---- laps and result ----

    /// <summary>A lap of this client's racer, as the lap tracker reports it.</summary>
    public void CompleteLap() => LoopbackRaceObjects.CompleteLap(Me);

    public int Laps(byte index) => Racer(index).Driving.CurLaps;

    public bool ResultArrived => Seen<NotifyRaceResult>().Any();

    /// <summary>The racer's end record as this client's race took it: (rank, finished, win); rank 0 without one.</summary>
    public (int Rank, bool Finished, bool Win) Result(byte index) =>
        Racer(index).GameEndData is { } end ? (end.Rank, end.IsFinished, end.Win) : (0, false, false);

    /// <summary>Warnings and errors this client logged, for failure messages.</summary>
    public string Problems() => string.Join(" | ", _log.Entries.Where(e => e.Type != LogType.Info).Select(e => e.Text).TakeLast(12));

    /// <summary>The race state and the racers' action states, for failure messages.</summary>
    public string State() => $"{RaceManager.StateType} {string.Join(",", _race?.Racers.Select(r => $"{r.UserIndex}:{r.CurrentStateType}") ?? [])} traps {TrapCollisions().Length}";

    private IEnumerable<T> Seen<T>() where T : class, IPacket => _seen.OfType<T>();

    public void Dispose()
    {
        _network?.Clear();
        _api?.Dispose();
        _runtime.Dispose();
    }
}
