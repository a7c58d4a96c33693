/*
 * Times PacketSerializer in both directions on two payloads, with allocations reported. Setup
 * builds the object graphs and serializes two bodies once, so the read benchmarks decode ready
 * bytes and the write benchmarks encode ready objects. Position writes use
 * NotificationPositionList while position reads use NotifyPositionList, so those timings cover
 * different record types. The two buffered writes share one output buffer, which each rewinds
 * before use.
 */
using System.Buffers;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Bench;

/// <summary>A lobby-shaped payload: twenty channel members, each with a vehicle and a driver.</summary>
public sealed class ChannelMemberPage
{
    [Member(0)] public List<ChannelMember>? Members { get; set; }
}

/// <summary>
/// Record serializer on its hottest paths: the per-frame position list of 8 racers (written into a reused buffer,
/// and read back as the server's relay) and a 20-member lobby record.
/// </summary>
[MemoryDiagnoser]
public class ProtocolBenchmarks
{
    /// <summary>
    /// 4096 bytes is only the starting capacity: the writer grows when a body needs more and keeps
    /// the larger array for later calls.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _output = new(4096);
    private NotificationPositionList _positions = null!;
    private byte[] _relayBody = null!;
    private ChannelMemberPage _page = null!;
    private byte[] _pageBody = null!;

    [GlobalSetup]
    public void Setup()
    {
        var poses = Enumerable.Range(0, 8).Select(CodecBenchmarks.Pose).ToList();
        _positions = new NotificationPositionList { Time = 12.5f, Positions = poses };

        var relay = new NotifyPositionList { Positions = poses };
        // Keys 0 to 7 follow the pose order, each time 0.01 s behind the one before: key 0 gets
        // 12.5 and key 7 gets 12.43.
        for (var i = 0; i < 8; i++) relay.TimeInfo[(byte)i] = Tuple.Create(12.5f - i * 0.01f, 0f);
        _relayBody = PacketSerializer.Serialize(relay);

        var members = new List<ChannelMember>();
        // Serials vary with the index, so the members differ: accounts run from 100000 to 100019,
        // and nicknames grow from six to seven characters at Racer10.
        for (var i = 0; i < 20; i++)
        {
            members.Add(new ChannelMember
            {
                AccountSN = 100_000 + i,
                Nickname = "Racer" + i,
                ProfileImgSN = 9000 + i,
                DriverInfo = new Driver { SerialNo = 300 + i, SkinSN = 1 },
                VehicleInfo = new Vehicle
                {
                    SerialNo = 500 + i,
                    Paint = 0x336699,
                    Accessories = [1, 2, 0],
                    Decals = [new VehicleDecal { SerialNo = 7, Transform = new OrvanTransform { Scale = 1, Position = Vector3.One } }],
                    Level = 10,
                    StatTunings = [1, 2, 3, 4, 5],
                    AbilityTunings = [new AbilityTuningData { AbilityGroupSN = 1, Count = 1 }, new AbilityTuningData { AbilityGroupSN = 2, Count = 0 }],
                },
            });
        }
        _page = new ChannelMemberPage { Members = members };
        _pageBody = PacketSerializer.Serialize(_page);
    }

    /// <summary>Bytes of each body, for the report.</summary>
    public int PositionBodyBytes => PacketSerializer.Serialize(_positions).Length;

    [Benchmark(Description = "position list x8: write into a reused buffer")]
    public int PositionWrite()
    {
        // Rewinds but keeps the array; without this each call would append after the last, growing
        // the buffer and the returned count.
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _positions);
        return _output.WrittenCount;
    }

    /// <summary>
    /// Takes the same record as PositionWrite, but every call returns an array of its own.
    /// </summary>
    [Benchmark(Description = "position list x8: write to a new array")]
    public byte[] PositionWriteArray() => PacketSerializer.Serialize(_positions);

    [Benchmark(Description = "position relay x8: read")]
    public NotifyPositionList? PositionRead() => PacketSerializer.Deserialize<NotifyPositionList>(_relayBody);

    [Benchmark(Description = "lobby record, 20 members: write into a reused buffer")]
    public int LobbyWrite()
    {
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _page);
        return _output.WrittenCount;
    }

    [Benchmark(Description = "lobby record, 20 members: read")]
    public ChannelMemberPage? LobbyRead() => PacketSerializer.Deserialize<ChannelMemberPage>(_pageBody);
}
