using System.Buffers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Net.Quelnet;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Sample;

namespace Bench;

/// <summary>
/// The race manager's per-frame work for 8 racers on the generated sample track, all simulated here: the position
/// send (each record refreshed from its car, the list serialised, compressed and framed by the battle link's encoder)
/// and the race order (sort, ranks and playing ranks). The position send stands beside its baseline: the same records
/// refreshed, serialised and compressed into reused buffers, without the race's send path and the framing.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RaceSessionBenchmarks
{
    private readonly BenchEncoderContext _context = new();
    private readonly UdpPacketEncoder _encoder = new(AES.Encrypt256);
    private EngineRuntime _runtime = null!;
    private RaceManager _manager = null!;
    private readonly ArrayBufferWriter<byte> _plain = new(2048);
    private readonly ArrayBufferWriter<byte> _packed = new(2048);
    private Game.Protocol.IPacket? _sent;
    private int _bytes;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        AES.AddKeyCache(_context.CryptoKey);
        UserData.Instance.AccountSN = 1;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        TrackGenerator.Load();
        var infos = BenchRacers.Eight();

        RaceStorage.Initialize(infos);
        RaceStorage.RoomInfo.RoomChiefNo = 1;
        RaceStorage.RoomInfo.RoomID = 100;
        for (int i = 0; i < 8; i++)
        {
            var task = i == 0
                ? Factory.CreateRaceUser<ActorPlayer>(infos[i]).ContinueWith(t => (ActorUser)t.Result!)
                : Factory.CreateRaceUser<ActorOther>(infos[i]).ContinueWith(t => (ActorUser)t.Result!);
            var car = task.GetAwaiter().GetResult();
            car.TrackData.RecalculateWayPoint(10f * i);
        }

        HudScene.Enter(SceneType.Game);
        GameManager.isServerConnected = true;
        RaceBattleLink.SenderSource.Set((packet, compress) =>
        {
            _sent = packet;
            _bytes = _encoder.EncodeFrame(packet.GetType(), packet, _context, compress).Count;
            return true;
        });
        _manager = RaceManager.Instance;
        _runtime.Step(1f / 60f);
        _manager.InitializeFinished();
        RaceManager.SetRaceState(RaceManager.RaceState.START).GetAwaiter().GetResult();
        _manager.SendPositions(1f / 60f); // builds the reused list
    }

    /// <summary>One frame's position message: 8 records refreshed, serialised, compressed and framed.</summary>
    [BenchmarkCategory("position send"), Benchmark]
    public int PositionSend()
    {
        _manager.SendPositions(1f / 60f);
        return _bytes;
    }

    /// <summary>The same 8 records refreshed, then the message serialised and compressed into reused buffers.</summary>
    [BenchmarkCategory("position send"), Benchmark(Baseline = true)]
    public int PositionSendRaw()
    {
        var local = RaceStorage.LocalUserList;
        for (int i = 0; i < local.Count; i++) local[i].SyncController.UpdateSyncInfo();
        _plain.ResetWrittenCount();
        Game.Protocol.PacketSerializer.Serialize(_plain, _sent!);
        _packed.ResetWrittenCount();
        BodyCompression.Compress(_plain.WrittenSpan, _packed);
        return _packed.WrittenCount;
    }

    /// <summary>Records refreshed only (the part the race owns).</summary>
    [BenchmarkCategory("race"), Benchmark]
    public int PositionRefresh()
    {
        var local = RaceStorage.LocalUserList;
        for (int i = 0; i < local.Count; i++) local[i].SyncController.UpdateSyncInfo();
        return local.Count;
    }

    /// <summary>One rebuild of the race order of 8 racers.</summary>
    [BenchmarkCategory("race"), Benchmark]
    public int RankUpdate()
    {
        RaceManager.RebuildRank();
        return RaceStorage.UserRankList[0].UserIndex;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
    }
}
