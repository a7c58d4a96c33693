/*
 * Checks how the less regular lobby messages look as bytes and how they behave when unset, cleared
 * or read from a short body. Golden pairs messages with hand-worked hex and hands them to
 * AssertWorkedBytes of LobbyAccountWireTests; the facts after it serialize, alter or shorten
 * bodies and inspect the result. A body opens with one byte giving its member count, and numbers
 * follow in little-endian order. The last test sends the classes of the catalogue's Rows through
 * random round trips.
 */
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Protocol.Packet.Lobby;

namespace Game.Tests.Protocol.Lobby;

/// <summary>The special shapes of the social, competition, room and world messages: inline pairs, null-ignoring setters, clears, defaults.</summary>
public class LobbySocialWireTests
{
    /// <summary>
    /// An int or float of zero, or the count of an empty collection, depending on the member it
    /// stands for.
    /// </summary>
    private const string Z4 = "00 00 00 00";
    private const string Z8 = "00 00 00 00 00 00 00 00";
    /// <summary>
    /// The int -1 in place of a count: the collection is null, as opposed to Z4 for an empty one.
    /// </summary>
    private const string Absent = "FF FF FF FF";

    /// <summary>
    /// The first byte is the member count, so 05 opens a message of five members. An inline pair
    /// takes 16 bytes: an 8-byte key (0x0102 becomes 02 01 and six zeros), a 4-byte state and 4
    /// bytes of padding. In the match answer the address goes out as F6 FF FF FF, which is -10, the
    /// bitwise complement of its 9 bytes, then its length 9, then the characters.
    /// </summary>
    public static TheoryData<string, object, string> Golden => new()
    {
        {
            "member states as inline pairs",
            new NotifyPartyMemberState { MemberState = [new(0x0102, PartyMemberState.Ready), new(7, PartyMemberState.Battle)] },
            $"01 02 00 00 00 02 01 00 00 00 00 00 00 {(int)PartyMemberState.Ready:X2} 00 00 00 {Z4} 07 00 00 00 00 00 00 00 {(int)PartyMemberState.Battle:X2} 00 00 00 {Z4}"
        },
        { "member states unset: an empty list", new NotifyPartyMemberState(), $"01 {Z4}" },
        { "daily board with an absent array", new ResponseDailyRanking { Rankers = null }, $"05 {Z4} {Absent} {Z8} {Z8} {Z4}" },
        { "daily board unset: an empty array", new ResponseDailyRanking(), $"05 {Z4} {Z4} {Z8} {Z8} {Z4}" },
        { "room summary without members", new NotifyCustomRaceLobbySummary(), $"0B {Z8} {Z4} {Z8} 00 {Z4} {Z4} {Z4} 00 00 00 {Absent}" },
        { "observer toggle built: slot 255, no master record", new NotifyCustomRaceLobbyObserverToggle(), "03 00 FF FF" },
        { "friend list unset: three empty lists", new NotifyFriendList(), $"03 {Z4} {Z4} {Z4}" },
        { "world coin", new RequestWorldCoin { DailyCointSN = 3 }, "01 03 00 00 00" },
        { "memberless world play time", new NotificationWorldPlayTime(), "00" },
        { "tutorial result unset: empty list", new RequestTutorialRaceResult(), $"06 {Z8} {Z4} 00 00 00 {Z4}" },
        { "match answer", new ResponseMatch { RoomID = 9, BattleIP = "127.0.0.1", BattlePort = 0x1234 }, $"04 {Z4} 09 00 00 00 00 00 00 00 F6 FF FF FF 09 00 00 00 31 32 37 2E 30 2E 30 2E 31 34 12 00 00" },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Writes_the_worked_bytes_and_reads_them_back(string name, object message, string hex) =>
        LobbyAccountWireTests.AssertWorkedBytes(name, (IPacket)message, hex);

    /// <summary>
    /// Two pairs of 16 bytes follow the member count and the list count, 37 bytes in all. A header
    /// of 00 carries no members and reads back as a null list, although a newly built message
    /// writes an empty one.
    /// </summary>
    [Fact]
    public void Member_states_with_two_pairs_take_a_count_and_thirty_two_bytes()
    {
        var bytes = PacketSerializer.Serialize(new NotifyPartyMemberState { MemberState = [new(1, PartyMemberState.Lobby), new(2, PartyMemberState.Ready)] });
        Assert.Equal(1 + 4 + 32, bytes.Length);
        Assert.Equal("01 02 00 00 00", Hex.Format(bytes[..5]));
        var read = PacketSerializer.Deserialize<NotifyPartyMemberState>(Hex.Parse("00"))!;
        Assert.Null(read.MemberState);
    }

    /// <summary>
    /// Null is kept out on two paths: reading absent markers gives empty lists, and assigning null
    /// leaves the present list in place.
    /// </summary>
    [Fact]
    public void The_friend_list_never_holds_an_absent_list()
    {
        var read = PacketSerializer.Deserialize<NotifyFriendList>(Hex.Parse($"03 {Absent} {Absent} {Absent}"))!;
        Assert.Empty(read.Friends);
        Assert.Empty(read.SentRequests);
        Assert.Empty(read.RecvRequests);

        var held = new List<Friend> { new() { Online = true } };
        var list = new NotifyFriendList { Friends = held };
        list.Friends = null!;
        Assert.Same(held, list.Friends);
        // Clear must swap in another list object, so whoever still holds the earlier one no longer
        // shares it with the message.
        list.Clear();
        Assert.NotSame(held, list.Friends);
        Assert.Empty(list.Friends);
    }

    /// <summary>
    /// Each class clears in its own way, so callers that keep a reference see different things: the
    /// notice replaces its member record, the party answer empties its list and replaces it too,
    /// the room summary empties its dictionary but keeps it, and the friend list ends with empty
    /// requests.
    /// </summary>
    [Fact]
    public void The_four_clears_drop_or_empty_what_they_hold()
    {
        var acceptance = new NotifyPartyAcceptance { PartyMember = new PartyMember { MemberState = PartyMemberState.Ready } };
        var member = acceptance.PartyMember;
        ((IClearable)acceptance).Clear();
        Assert.NotSame(member, acceptance.PartyMember);

        var held = new List<PartyMember> { new(), new() };
        var answer = new ResponsePartyAcceptance { Members = held };
        answer.Clear();
        Assert.Empty(held);
        Assert.NotSame(held, answer.Members);

        var summary = new NotifyCustomRaceLobbySummary();
        // Clearing with Members still null must not throw, and must not create a dictionary
        // either.
        summary.Clear();
        Assert.Null(summary.Members);
        var slots = new Dictionary<byte, CustomRaceLobbyMemberSummary> { [0] = new() };
        summary.Members = slots;
        summary.Clear();
        Assert.Same(slots, summary.Members);
        Assert.Empty(slots);

        var friends = new NotifyFriendList();
        friends.SentRequests.Add(new FriendRequest());
        friends.Clear();
        Assert.Empty(friends.SentRequests);
    }

    /// <summary>
    /// The 255 comes from construction only. The body 01 01 carries one member, the observer flag,
    /// and reading sets the missing index to 0 instead of keeping the starting value.
    /// </summary>
    [Fact]
    public void The_observer_slot_starts_at_255_but_a_short_read_gives_0()
    {
        Assert.Equal(255, new NotifyCustomRaceLobbyObserverToggle().UserIndex);
        var read = PacketSerializer.Deserialize<NotifyCustomRaceLobbyObserverToggle>(Hex.Parse("01 01"))!;
        Assert.Equal((true, (byte)0), (read.EnableObserver, read.UserIndex));
    }

    /// <summary>
    /// The class has one member but the header says 2, which is refused even though enough bytes
    /// follow. The whole text is compared, including the Common prefix that differs from the
    /// namespace of the class.
    /// </summary>
    [Fact]
    public void The_world_coin_request_names_its_own_namespace_in_the_count_error()
    {
        var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize<RequestWorldCoin>(Hex.Parse("02 01 00 00 00 02 00 00 00")));
        Assert.Equal("Common.Protocol.Packet.Lobby.RequestWorldCoin property count is 1 but binary's header maked as 2, can't deserialize about versioning.", error.Message);
    }

    /// <summary>
    /// ISLogTracking and IsLogTracking differ only in case but are separate methods with opposite
    /// answers. The catalogue test relies on the interface's one, which must be true for code 4004.
    /// </summary>
    [Fact]
    public void The_extra_operations_answer_their_constants()
    {
        Assert.Equal(1.0f, new ResponseWorldCoin().GetResendSampleRate());
        var trap = new NotifyWorldTrapCreate();
        Assert.False(trap.ISLogTracking());
        Assert.True(((IPacket)trap).IsLogTracking());
    }

    [Fact]
    public void Short_reads_leave_later_members_at_zero()
    {
        var bytes = PacketSerializer.Serialize(new NotifyWorldPosition { TargetSN = 4, Time = 3, DeltaTime = 0.2f });
        // Turns the full body into a shorter one: the count drops from 4 to 2, and the slice
        // removes the last 8 bytes, the two floats. The null pose and TargetSN remain.
        bytes[0] = 2;
        var two = PacketSerializer.Deserialize<NotifyWorldPosition>(bytes[..^8])!;
        Assert.Equal((4L, 0f, 0f), (two.TargetSN, two.Time, two.DeltaTime));

        // Two of four members are present, the response code and EventSN; the missing string and
        // array become null, not empty.
        var ranking = PacketSerializer.Deserialize<ResponseTimeAttackCurrentRanker>(Hex.Parse($"02 {Z4} 05 00 00 00"))!;
        Assert.Equal((5, (string?)null, (TimeAttackRanker[]?)null), (ranking.EventSN, ranking.SnapshotSerial, ranking.Chunk));
    }

    /// <summary>
    /// Members never touched are still written as built records and empty collections. In the first
    /// case the second 02 is the nested record's own member count, where a null record would show
    /// FF.
    /// </summary>
    [Fact]
    public void Lazy_records_and_collections_go_out_empty()
    {
        Assert.Equal($"02 {Z8} 02 {Z8}", Hex.Format(PacketSerializer.Serialize(new NotifyWorldDriverChange())));
        var empty = new ResponseTutorialRaceResult();
        var read = PacketSerializer.Deserialize<ResponseTutorialRaceResult>(PacketSerializer.Serialize(empty))!;
        Assert.Empty(read.TeamBattlePoints);
        Assert.Equal(0, read.EndData.Rank);
        Assert.Empty(PacketSerializer.Deserialize<NotifyLeaguePointRewardFlags>(PacketSerializer.Serialize(new NotifyLeaguePointRewardFlags()))!.LeaguePointReward);
    }

    /// <summary>
    /// A null record takes a single FF byte, unlike the four of a null collection. After it come
    /// TargetSN as 8 bytes, 3.0 as 00 00 40 40 and 0.2 as CD CC 4C 3E.
    /// </summary>
    [Fact]
    public void An_unset_world_pose_goes_out_as_the_absent_marker_and_reads_back_null()
    {
        var bytes = PacketSerializer.Serialize(new NotifyWorldPosition { TargetSN = 4, Time = 3, DeltaTime = 0.2f });
        Assert.Equal($"04 FF 04 00 00 00 00 00 00 00 00 00 40 40 CD CC 4C 3E", Hex.Format(bytes));
        var read = PacketSerializer.Deserialize<NotifyWorldPosition>(bytes)!;
        Assert.Null(read.PositionSync);
        Assert.Equal((4L, 3f), (read.TargetSN, read.Time));
    }

    /// <summary>
    /// Draws its classes from Rows and not from Whole, so account messages are not covered here,
    /// while a new row in this half is picked up by itself.
    /// </summary>
    [Fact]
    public void Every_class_survives_a_seeded_random_round_trip() =>
        LobbyAccountWireTests.AssertRandomRoundTrips(LobbySocialCatalogueTests.Rows.Select(r => LobbySocialCatalogueTests.TypeOf(r.Name)), 33);
}
