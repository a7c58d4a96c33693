/*
 * Compares two serializers on identical data by pairing each benchmark with a reference one in the
 * same category. Setup builds the sample values, then passes each through the twin check, which
 * yields the mirror object for the reference writer and one body that both readers decode. Writes
 * go through two helpers, each with its own reused buffer, while reads build a new object graph on
 * every call. The sample builders at the end are deterministic, so every run measures the same
 * bytes.
 */
using System.Buffers;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Protocol.Mirrors;
using MemoryPack;

namespace Bench;

/// <summary>The reference serializer's twin of <see cref="ChannelMemberPage"/>.</summary>
[MemoryPackable]
public sealed partial class ChannelMemberPageMirror
{
    /// <summary>
    /// The list and its elements are nullable. The reference serializer writes members in
    /// declaration order, so a member added to the page must be added here at the matching place or
    /// setup throws.
    /// </summary>
    public List<ChannelMemberMirror?>? Members { get; set; }
}

/// <summary>
/// The record codec against the reference binary serializer on the same values (twin classes writing the same bytes,
/// checked at setup): the 8-racer position list, a track info notice, one vehicle and a page of 20 lobby members,
/// each written into a reused buffer and read. The reference serializer is each category's baseline, so the ratio
/// column is our time over its time.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CodecBenchmarks
{
    /// <summary>
    /// Starts at 65,536 bytes and is rewound rather than replaced, so a write that fits causes no
    /// buffer growth during measurement.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _output = new(1 << 16);
    /// <summary>
    /// A separate buffer of equal size, so neither serializer profits from growth caused by the
    /// other.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _referenceOutput = new(1 << 16);

    private NotificationPositionList _positions = null!;
    private NotificationPositionListMirror _positionsTwin = null!;
    private byte[] _positionsBody = null!;
    private NotifyTrackInfo _track = null!;
    private NotifyTrackInfoMirror _trackTwin = null!;
    private byte[] _trackBody = null!;
    /// <summary>
    /// Only the body is kept, because the full room is measured for reading alone. Its 100 cubes
    /// have indexes 0 to 99, which fit the byte, and every fourth one is double, 25 in total.
    /// </summary>
    private byte[] _fullTrackBody = null!;
    private Vehicle _vehicle = null!;
    private VehicleMirror _vehicleTwin = null!;
    private byte[] _vehicleBody = null!;
    private ChannelMemberPage _page = null!;
    private ChannelMemberPageMirror _pageTwin = null!;
    private byte[] _pageBody = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Eight poses with user indexes 0 to 7; the list time is fixed, so the body does not vary
        // between runs.
        _positions = new NotificationPositionList { Time = 12.5f, Positions = Enumerable.Range(0, 8).Select(Pose).ToList() };
        // The small notice has two racers and two cubes, one of them double. Its custom data
        // object is reused by the full room below, so changing it alters both track bodies.
        _track = new NotifyTrackInfo
        {
            MasterAccountSN = 100_001, RaceModeSN = 2, RaceTrackID = 1007, RoomID = 99,
            BattleUserInfo = [Racer(0), Racer(1)],
            Cubes = [new CubeCreateInfo { ItemID = 1, Index = 0 }, new CubeCreateInfo { ItemID = 2, Index = 1, IsDouble = true }],
            TrackCustomData = new TrackCustomData { RaceType = RaceType.Speed, MatchType = RaceMatchType.Team, LapCount = 3 },
            TimeAttackCointIdBegin = 100, TimeAttackCointIdEnd = 120,
        };
        _vehicle = Car(7);
        // Members differ by index: the last one, i = 19, has account 100019, picture 9019, driver
        // 319 and vehicle 519.
        _page = new ChannelMemberPage
        {
            Members = Enumerable.Range(0, 20).Select(i => new ChannelMember
            {
                AccountSN = 100_000 + i, Nickname = "Racer" + i, ProfileImgSN = 9000 + i,
                DriverInfo = new Driver { SerialNo = 300 + i, SkinSN = 1 }, VehicleInfo = Car(i),
            }).ToList(),
        };

        (_positionsTwin, _positionsBody) = Twin<NotificationPositionList, NotificationPositionListMirror>(_positions);
        (_trackTwin, _trackBody) = Twin<NotifyTrackInfo, NotifyTrackInfoMirror>(_track);
        // A full room: 8 racers and 100 cubes on the track.
        var fullTrack = new NotifyTrackInfo
        {
            MasterAccountSN = 100_001, RaceModeSN = 2, RaceTrackID = 1007, RoomID = 99,
            BattleUserInfo = Enumerable.Range(0, 8).Select(Racer).ToList(),
            Cubes = Enumerable.Range(0, 100).Select(i => new CubeCreateInfo { ItemID = 1 + i, Index = (byte)i, IsDouble = i % 4 == 0 }).ToList(),
            TrackCustomData = _track.TrackCustomData, TimeAttackCointIdBegin = 100, TimeAttackCointIdEnd = 120,
        };
        (_, _fullTrackBody) = Twin<NotifyTrackInfo, NotifyTrackInfoMirror>(fullTrack);
        (_vehicleTwin, _vehicleBody) = Twin<Vehicle, VehicleMirror>(_vehicle);
        (_pageTwin, _pageBody) = Twin<ChannelMemberPage, ChannelMemberPageMirror>(_page);
    }

    /// <summary>
    /// The category text is what pairs a benchmark with its baseline. It must be spelled
    /// identically on both methods and have a single baseline, or the ratio is lost.
    /// </summary>
    [BenchmarkCategory("positions x8 write"), Benchmark(Baseline = true)]
    public int PositionsWriteReference() => WriteReference(_positionsTwin);

    [BenchmarkCategory("positions x8 write"), Benchmark]
    public int PositionsWrite() => Write(_positions);

    [BenchmarkCategory("positions x8 read"), Benchmark(Baseline = true)]
    public object? PositionsReadReference() => MemoryPackSerializer.Deserialize<NotificationPositionListMirror>(_positionsBody);

    /// <summary>
    /// Decodes the same array as the baseline. Returning the object hands it to the benchmark
    /// harness, so the decoding cannot be dropped as unused work.
    /// </summary>
    [BenchmarkCategory("positions x8 read"), Benchmark]
    public object? PositionsRead() => PacketSerializer.Deserialize<NotificationPositionList>(_positionsBody);

    [BenchmarkCategory("track info write"), Benchmark(Baseline = true)]
    public int TrackWriteReference() => WriteReference(_trackTwin);

    [BenchmarkCategory("track info write"), Benchmark]
    public int TrackWrite() => Write(_track);

    [BenchmarkCategory("track info read"), Benchmark(Baseline = true)]
    public object? TrackReadReference() => MemoryPackSerializer.Deserialize<NotifyTrackInfoMirror>(_trackBody);

    [BenchmarkCategory("track info read"), Benchmark]
    public object? TrackRead() => PacketSerializer.Deserialize<NotifyTrackInfo>(_trackBody);

    /// <summary>
    /// Has no write counterpart. Against the two-racer category it shows how reading cost grows
    /// with list length.
    /// </summary>
    [BenchmarkCategory("track info x8 racers x100 cubes read"), Benchmark(Baseline = true)]
    public object? FullTrackReadReference() => MemoryPackSerializer.Deserialize<NotifyTrackInfoMirror>(_fullTrackBody);

    [BenchmarkCategory("track info x8 racers x100 cubes read"), Benchmark]
    public object? FullTrackRead() => PacketSerializer.Deserialize<NotifyTrackInfo>(_fullTrackBody);

    [BenchmarkCategory("vehicle write"), Benchmark(Baseline = true)]
    public int VehicleWriteReference() => WriteReference(_vehicleTwin);

    [BenchmarkCategory("vehicle write"), Benchmark]
    public int VehicleWrite() => Write(_vehicle);

    [BenchmarkCategory("vehicle read"), Benchmark(Baseline = true)]
    public object? VehicleReadReference() => MemoryPackSerializer.Deserialize<VehicleMirror>(_vehicleBody);

    [BenchmarkCategory("vehicle read"), Benchmark]
    public object? VehicleRead() => PacketSerializer.Deserialize<Vehicle>(_vehicleBody);

    [BenchmarkCategory("lobby members x20 write"), Benchmark(Baseline = true)]
    public int PageWriteReference() => WriteReference(_pageTwin);

    [BenchmarkCategory("lobby members x20 write"), Benchmark]
    public int PageWrite() => Write(_page);

    [BenchmarkCategory("lobby members x20 read"), Benchmark(Baseline = true)]
    public object? PageReadReference() => MemoryPackSerializer.Deserialize<ChannelMemberPageMirror>(_pageBody);

    [BenchmarkCategory("lobby members x20 read"), Benchmark]
    public object? PageRead() => PacketSerializer.Deserialize<ChannelMemberPage>(_pageBody);

    /// <summary>
    /// Returns the bytes written in this call, because the count is reset first. Without the reset
    /// each call would append and the buffer would keep growing.
    /// </summary>
    private int Write<T>(T value)
        where T : class
    {
        // Resets only the count and leaves old bytes in place, so the cost of clearing the buffer
        // stays out of the measurement.
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, value);
        return _output.WrittenCount;
    }

    /// <summary>
    /// Mirrors the steps of the other write helper exactly, so the difference in time comes from
    /// the serializers. Keep the two in step when changing either.
    /// </summary>
    private int WriteReference<T>(T value)
    {
        _referenceOutput.ResetWrittenCount();
        MemoryPackSerializer.Serialize(_referenceOutput, value);
        return _referenceOutput.WrittenCount;
    }

    /// <summary>The twin read from our bytes, after checking that the reference serializer writes it back byte for byte.</summary>
    private static (TTwin Twin, byte[] Body) Twin<T, TTwin>(T value)
        where T : class
    {
        // Starting from this codec's bytes means the twin is never filled by hand; it holds
        // whatever the reference serializer reads from them.
        var body = PacketSerializer.Serialize(value);
        var twin = MemoryPackSerializer.Deserialize<TTwin>(body)!;
        // Compares length and content. A twin with a missing or reordered member would make the
        // ratio compare different work, so setup stops here and names the type.
        if (!MemoryPackSerializer.Serialize(twin).AsSpan().SequenceEqual(body))
            throw new InvalidOperationException($"{typeof(T).Name}: the twin does not write the same bytes.");
        return (twin, body);
    }

    /// <summary>The pose of racer <paramref name="i"/> of the benchmark position lists.</summary>
    internal static PositionSync Pose(int i) => new()
    {
        Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0.01f, 0),
        Position = new Vector3(i * 3.5f, 0.2f, 120 + i),
        Velocity = new Vector3(0.5f, 0, 30 + i),
        AngularVelocity = new Vector3(0, 0.1f * i, 0),
        RaceDistance = 1000 + i * 7.25f,
        UserIndex = (byte)i,
        Key = (byte)(i % 3),
    };

    /// <summary>
    /// The accented letter takes two bytes in UTF-8, so the name is not plain ASCII. Racer 7, for
    /// example, gets number 49, vehicle 507 and driver 27.
    /// </summary>
    private static BattleUserInfo Racer(int i) => new()
    {
        No = 42 + i, UserIndex = (byte)i, NickName = "Ren\u00e9" + i, TeamType = TeamType.Blue, ProfileImgSN = 5, MaxHP = 100,
        VehicleInfo = Car(i), DriverInfo = new Driver { SerialNo = 20 + i, SkinSN = 1 },
    };

    /// <summary>
    /// Shared by the vehicle, track and lobby samples, so an edit here changes the bodies of all
    /// three. Each call creates its own lists and nested objects. Only the serial number and number
    /// plate depend on i: Car(7) has 507 and 7. The expiry is a constant date, not the current
    /// time, which keeps the bytes repeatable.
    /// </summary>
    private static Vehicle Car(int i) => new()
    {
        SerialNo = 500 + i, Paint = 0x336699, NumberPlate = i, Flag = 1, Accessories = [1, 2, 0],
        Decals = [new VehicleDecal { SerialNo = 7, Transform = new OrvanTransform { Scale = 1, Position = Vector3.One } }],
        Exp = 1200, Level = 10, StatTunings = [1, 2, 3, 4, 5],
        AbilityTunings = [new AbilityTuningData { AbilityGroupSN = 1, Count = 1 }, new AbilityTuningData { AbilityGroupSN = 2, Count = 0 }],
        ExpireDate = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
    };
}
