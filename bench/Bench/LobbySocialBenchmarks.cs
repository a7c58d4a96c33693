/*
 * Measures writing and reading four lobby messages of different shapes: a small pose, a keyed set
 * of members and two lists of a hundred entries. Setup builds each message once and serialises it
 * once, so the write benchmarks start from a ready object and the read benchmarks from a ready
 * byte array. Writes share one output buffer that is rewound before each use, while reads do not
 * touch it.
 */
using System.Buffers;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Bench;

/// <summary>
/// The lobby world's pose relay (written into a reused buffer, read back), a room summary of eight members, a season
/// board page of 100 rankers and a friend list of 100 friends.
/// </summary>
[MemoryDiagnoser]
public class LobbySocialBenchmarks
{
    /// <summary>
    /// Shared by the write benchmarks. It would grow if a message exceeded 64 KB, and rewinding
    /// keeps the capacity, so the buffer itself adds no allocation per write.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _output = new(64 * 1024);
    private NotifyWorldPosition _pose = null!;
    private byte[] _poseBody = null!;
    private NotifyCustomRaceLobbySummary _summary = null!;
    private byte[] _summaryBody = null!;
    private ResponseLeagueCurrentSeasonTopRanker _board = null!;
    private byte[] _boardBody = null!;
    private NotifyFriendList _friends = null!;
    private byte[] _friendsBody = null!;

    /// <summary>
    /// Gives each index its own account, name and picture: 7 becomes account 10007, Racer7 and
    /// picture 9007. The board and the friend list both use it, so their profiles match index for
    /// index.
    /// </summary>
    private static UserProfile Profile(int i) => new() { AccountSN = 10_000 + i, Nickname = "Racer" + i, ProfileImgSN = 9000 + i, League = Game.Protocol.Enums.LeagueType.GoldⅡ };

    [GlobalSetup]
    public void Setup()
    {
        _pose = new NotifyWorldPosition
        {
            PositionSync = new PositionSync { Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), Position = new Vector3(12, 0.5f, 40), Velocity = new Vector3(0, 0, 8), Key = 1 },
            TargetSN = 10_001,
            Time = 42.2f,
            DeltaTime = 0.2f,
        };
        // The read benchmarks need this stored body because they must not depend on a write
        // benchmark having run earlier.
        _poseBody = PacketSerializer.Serialize(_pose);

        var members = new Dictionary<byte, CustomRaceLobbyMemberSummary>();
        // Keys run from 0 to 7. The room's master account, 10000, is that of member 0, so it
        // refers to someone in the room.
        for (byte i = 0; i < 8; i++) members[i] = new CustomRaceLobbyMemberSummary { AccountSN = 10_000 + i, Nickname = "Racer" + i, VehicleSN = 500 + i, DriverSN = 300 + i, PfpCode = 9000, VehicleLevel = 10 };
        _summary = new NotifyCustomRaceLobbySummary { RoomID = 1001, RoomName = "Evening run", MasterAccountSN = 10_000, TrackSN = 101, LapCount = 3, ReadyFlag = 0xFE, Members = members };
        _summaryBody = PacketSerializer.Serialize(_summary);

        _board = new ResponseLeagueCurrentSeasonTopRanker { SnapshotSerial = "S1-17", TotalCount = 100 };
        // Ranks rise from 1 to 100 while scores fall from 5000 to 4901, so the entries are in
        // board order and agree with TotalCount.
        for (var i = 0; i < 100; i++) _board.Ranker.Add(new Ranker { Rank = i + 1, Score = 5000 - i, UserProfile = Profile(i) });
        _boardBody = PacketSerializer.Serialize(_board);

        _friends = new NotifyFriendList();
        // Every third friend is online, starting with index 0, which makes 34 online and 66
        // offline.
        for (var i = 0; i < 100; i++) _friends.Friends.Add(new Friend { UserProfile = Profile(i), Online = i % 3 == 0 });
        _friendsBody = PacketSerializer.Serialize(_friends);
    }

    [Benchmark(Description = "world pose 4001: write into a reused buffer")]
    public int PoseWrite()
    {
        // Without the rewind each call would append to the last one, so the buffer would keep
        // growing and the returned count would climb.
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _pose);
        return _output.WrittenCount;
    }

    /// <summary>
    /// Each call builds a new message from the same bytes, so the allocation figure includes the
    /// resulting object.
    /// </summary>
    [Benchmark(Description = "world pose 4001: read")]
    public NotifyWorldPosition? PoseRead() => PacketSerializer.Deserialize<NotifyWorldPosition>(_poseBody);

    [Benchmark(Description = "room summary 6354, 8 members: write")]
    public int SummaryWrite()
    {
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _summary);
        return _output.WrittenCount;
    }

    [Benchmark(Description = "room summary 6354, 8 members: read")]
    public NotifyCustomRaceLobbySummary? SummaryRead() => PacketSerializer.Deserialize<NotifyCustomRaceLobbySummary>(_summaryBody);

    [Benchmark(Description = "season board 6256, 100 rankers: write")]
    public int BoardWrite()
    {
        // Rewinding resets only the written count and does not clear the old bytes, which keeps
        // that cost out of the figure.
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _board);
        return _output.WrittenCount;
    }

    [Benchmark(Description = "season board 6256, 100 rankers: read")]
    public ResponseLeagueCurrentSeasonTopRanker? BoardRead() => PacketSerializer.Deserialize<ResponseLeagueCurrentSeasonTopRanker>(_boardBody);

    [Benchmark(Description = "friend list 6165, 100 friends: write")]
    public int FriendsWrite()
    {
        _output.ResetWrittenCount();
        PacketSerializer.Serialize(_output, _friends);
        return _output.WrittenCount;
    }

    /// <summary>
    /// Returning the message hands it to BenchmarkDotNet, so the read cannot be optimised away as
    /// unused.
    /// </summary>
    [Benchmark(Description = "friend list 6165, 100 friends: read")]
    public NotifyFriendList? FriendsRead() => PacketSerializer.Deserialize<NotifyFriendList>(_friendsBody);
}
