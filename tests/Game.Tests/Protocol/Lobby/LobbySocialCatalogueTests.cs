/*
 * Pins the lobby message catalogue against the client's packet classes, PacketRegistry and the
 * local server's layouts. Rows holds one half and Whole joins it to the account table, so
 * completeness and pairing are checked over both. The main test first compares the codes with the
 * registry, then walks the rows: it resolves each name with TypeOf, creates a default instance and
 * collects mismatches as text. Two smaller tests pin the request-to-answer offsets and the
 * clearable messages. Rows, Whole and TypeOf also feed the wire and codec tests, so a row added
 * here widens those as well.
 */
using System.Reflection;
using Game.Protocol;
using Game.Protocol.Enums;
using LocalServer.Lobby.Account;

namespace Game.Tests.Protocol.Lobby;

/// <summary>
/// The matchmaking, league, time attack, friend, party, channel, lobby world and custom room messages as one table
/// (class, code, answer; 0 for a push or a notice), and the invariants of the whole lobby catalogue with the
/// account table beside it.
/// </summary>
public class LobbySocialCatalogueTests
{
    /// <summary>
    /// Each pair stands here twice, once from either side: RequestMatch is 5303 with answer 6304,
    /// and ResponseMatch is 6304 with answer 5303. Both rows must change together, or the catalogue
    /// test reports a broken pair.
    /// </summary>
    public static readonly (string Name, int Code, int Answer)[] Rows =
    [
        ("RequestTutorialRaceResult", 5301, 6301), ("RequestMatch", 5303, 6304), ("RequestMatchCancel", 5304, 6305),
        ("RequestTimeAttackMatch", 5305, 6306), ("ResponseTutorialRaceResult", 6301, 5301), ("ResponseMatch", 6304, 5303),
        ("ResponseMatchCancel", 6305, 5304), ("ResponseTimeAttackMatch", 6306, 5305),

        ("RequestDailyRanking", 5251, 6252), ("RequestDailyRankingReward", 5252, 6253), ("RequestLeagueCurrentSeasonTopRanker", 5253, 6256),
        ("RequestLeaguePreviousSeasonTopRanker", 5254, 6257), ("RequestLeagueSeasonMyRank", 5255, 6258), ("RequestLeaguePointReward", 5256, 6254),
        ("RequestLeagueWeeklyReward", 5257, 6259), ("RequestLeagueRankerInfo", 5258, 6260), ("RequestLeagueMyProfile", 5259, 6261),
        ("RequestLeaguePointRewardAll", 5260, 6262), ("NotifyRankingSeasonScore", 6251, 0), ("ResponseDailyRanking", 6252, 5251),
        ("ResponseDailyRankingReward", 6253, 5252), ("ResponseLeaguePointReward", 6254, 5256), ("NotifyLeaguePointRewardFlags", 6255, 0),
        ("ResponseLeagueCurrentSeasonTopRanker", 6256, 5253), ("ResponseLeaguePreviousSeasonTopRanker", 6257, 5254),
        ("ResponseLeagueSeasonMyRank", 6258, 5255), ("ResponseLeagueWeeklyReward", 6259, 5257), ("ResponseLeagueRankerInfo", 6260, 5258),
        ("ResponseLeagueMyProfile", 6261, 5259), ("ResponseLeaguePointRewardAll", 6262, 5260),

        ("RequestTimeAttackCurrentRanker", 5311, 6311), ("RequestTimeAttackPrevRanker", 5312, 6312), ("RequestTimeAttackTopRanker", 5313, 6314),
        ("NotifyTimeAttackStatus", 6021, 0), ("ResponseTimeAttackCurrentRanker", 6311, 5311), ("ResponseTimeAttackPrevRanker", 6312, 5312),
        ("NotifyTimeAttackRank", 6313, 0), ("ResponseTimeAttackTopRanker", 6314, 5313),

        ("NotifyFriend", 3001, 0), ("NotifyFriendCancel", 3002, 0), ("NotifyFriendReply", 3003, 0), ("NotifyFriendRemove", 3004, 0),
        ("NotifyFriendConnection", 3005, 0), ("RequestBlock", 5152, 6152), ("RequestBlockList", 5153, 6153), ("RequestBlockCancel", 5154, 6154),
        ("RequestFriendRejectChange", 5160, 6160), ("RequestFriend", 5161, 6161), ("RequestFriendCancel", 5162, 6162),
        ("RequestFriendReply", 5163, 6163), ("RequestFriendRemove", 5164, 6164), ("ResponseBlock", 6152, 5152),
        ("ResponseBlockList", 6153, 5153), ("ResponseBlockCancel", 6154, 5154), ("ResponseFriendRejectChange", 6160, 5160),
        ("ResponseFriend", 6161, 5161), ("ResponseFriendCancel", 6162, 5162), ("ResponseFriendReply", 6163, 5163),
        ("ResponseFriendRemove", 6164, 5164), ("NotifyFriendList", 6165, 0),

        ("NotifyPartyInvitaion", 3201, 0), ("NotifyPartyAcceptance", 3202, 0), ("NotifyPartyKick", 3203, 0), ("NotifyPartyLeave", 3204, 0),
        ("NotifyPartyRejection", 3205, 0), ("NotifyPartyState", 3206, 0), ("NotifyPartyMemberState", 3207, 0),
        ("NotifyPartyMemberDriverChange", 3208, 0), ("NotifyPartyMemberVehicleChange", 3209, 0), ("NotifyPartyMemberNicknameChange", 3210, 0),
        ("NotifyPartyMemberProfileImageChange", 3211, 0), ("NotifyPartyMemberLeagueChange", 3212, 0),
        ("RequestPartyInvitation", 5201, 6201), ("RequestPartyAcceptance", 5202, 6202), ("RequestPartyKick", 5203, 6203),
        ("RequestPartyLeave", 5204, 6204), ("NotificationPartyRejection", 5205, 0), ("RequestPartyMemberReady", 5206, 6206),
        ("RequestPartyStatus", 5207, 6207), ("ResponsePartyInvitation", 6201, 5201), ("ResponsePartyAcceptance", 6202, 5202),
        ("ResponsePartyKick", 6203, 5203), ("ResponsePartyLeave", 6204, 5204), ("NotifyPartyInfo", 6205, 0),
        ("ResponsePartyMemberReady", 6206, 5206), ("ResponsePartyStatus", 6207, 5207), ("NotifyPublicChannelJoin", 6901, 0),
        ("NotifyPublicChannelLeave", 6902, 0), ("NotifyPublicChannelJoinMember", 6903, 0), ("NotifyPublicChannelLeaveMember", 6904, 0),

        ("NotifyWorldPosition", 4001, 0), ("NotifyWorldEmoticonChat", 4002, 0), ("NotifyWorldItemUse", 4003, 0),
        ("NotifyWorldTrapCreate", 4004, 0), ("NotifyWorldTrapCollision", 4005, 0), ("NotifyWorldAim", 4006, 0),
        ("RequestWorldCoin", 5061, 6061), ("NotificationWorldPlayTime", 5998, 0), ("ResponseWorldCoin", 6061, 5061),
        ("NotifyWorldDriverChange", 6062, 0), ("NotifyWorldVehicleChange", 6063, 0), ("NotifyWorldNicknameChange", 6064, 0),
        ("NotifyWorldProfileImageChange", 6065, 0),

        ("RequestCustomRaceLobbyCreate", 5351, 6351), ("RequestCustomRaceLobbyJoin", 5352, 6352), ("RequestCustomRaceLobbyLeave", 5353, 6355),
        ("RequestCustomRaceLobbyReady", 5354, 6357), ("RequestCustomRaceLobbyReadyCancel", 5355, 6359), ("RequestCustomRaceLobbyKickout", 5356, 6361),
        ("NotificationCustomRaceLobbyLapChange", 5357, 0), ("NotificationCustomRaceLobbyTrackChange", 5358, 0),
        ("NotificationCustomRaceLobbyModeChange", 5359, 0), ("RequestCustomRaceLobbyVehicleChange", 5360, 6366),
        ("RequestCustomRaceLobbyDriverChange", 5361, 6368), ("RequestCustomRaceLobbySlotToggle", 5362, 6370),
        ("RequestCustomRaceLobbySlotSwitch", 5363, 6372), ("RequestCustomRaceLobbyInvite", 5364, 6374),
        ("RequestCustomRaceLobbyObserverToggle", 5365, 6376), ("RequestCustomRaceLobbyStart", 5366, 6378),
        ("ResponseCustomRaceLobbyCreate", 6351, 5351), ("ResponseCustomRaceLobbyJoin", 6352, 5352), ("ResponseCustomRaceLobbyLeave", 6355, 5353),
        ("ResponseCustomRaceLobbyReady", 6357, 5354), ("ResponseCustomRaceLobbyReadyCancel", 6359, 5355), ("ResponseCustomRaceLobbyKickout", 6361, 5356),
        ("ResponseCustomRaceLobbyVehicleChange", 6366, 5360), ("ResponseCustomRaceLobbyDriverChange", 6368, 5361),
        ("ResponseCustomRaceLobbySlotToggle", 6370, 5362), ("ResponseCustomRaceLobbySlotSwitch", 6372, 5363),
        ("ResponseCustomRaceLobbyInvite", 6374, 5364), ("ResponseCustomRaceLobbyObserverToggle", 6376, 5365),
        ("ResponseCustomRaceLobbyStart", 6378, 5366),

        ("NotifyCustomRaceLobbyJoin", 6353, 0), ("NotifyCustomRaceLobbySummary", 6354, 0), ("NotifyCustomRaceLobbyLeave", 6356, 0),
        ("NotifyCustomRaceLobbyReady", 6358, 0), ("NotifyCustomRaceLobbyKickout", 6362, 0), ("NotifyCustomRaceLobbyLapChange", 6363, 0),
        ("NotifyCustomRaceLobbyTrackChange", 6364, 0), ("NotifyCustomRaceLobbyModeChange", 6365, 0),
        ("NotifyCustomRaceLobbyVehicleChange", 6367, 0), ("NotifyCustomRaceLobbyDriverChange", 6369, 0),
        ("NotifyCustomRaceLobbySlotToggle", 6371, 0), ("NotifyCustomRaceLobbySlotSwitch", 6373, 0), ("NotifyCustomRaceLobbyInvite", 6375, 0),
        ("NotifyCustomRaceLobbyObserverToggle", 6377, 0), ("NotifyCustomRaceLobbyStart", 6379, 0),
    ];

    /// <summary>Every lobby message of both tables.</summary>
    public static IEnumerable<(string Name, int Code, int Answer)> Whole => LobbyAccountCatalogueTests.Rows.Concat(Rows);

    /// <summary>
    /// Codes whose IsLogTracking must be false; for the rest of the catalogue it must be true.
    /// </summary>
    private static readonly int[] Unlogged = [4001, 4003, 4005, 4006, 5998];
    /// <summary>
    /// Codes whose IsEncryption must be true. None of them has a row in this table, so they can
    /// only match rows of the account table.
    /// </summary>
    private static readonly int[] Encrypted = [5001, 5002, 6001];
    /// <summary>
    /// Pushes that must name the reliable channel. 3101 to 3105 have no row here and concern the
    /// account table.
    /// </summary>
    private static readonly int[] ReliablePushes = [3001, 3002, 3003, 3004, 3101, 3102, 3103, 3104, 3105, 3202, 3203, 3204, 3205];
    /// <summary>
    /// Pushes that must name the unreliable channel. With the reliable list this covers each 3xxx
    /// row of this table, so a new push in that range needs an entry in one of the two unless its
    /// channel is None.
    /// </summary>
    private static readonly int[] UnreliablePushes = [3005, 3011, 3201, 3206, 3207, 3208, 3209, 3210, 3211, 3212];

    /// <summary>The class of a lobby message by its name, in either of the two message namespaces.</summary>
    public static Type TypeOf(string name) =>
        typeof(PacketSerializer).Assembly.GetType("Game.Protocol.Packet." + name)
        ?? typeof(PacketSerializer).Assembly.GetType("Game.Protocol.Packet.Lobby." + name)
        ?? throw new InvalidOperationException($"no message class {name}");

    /// <summary>
    /// Ordinal and case-sensitive, so culture plays no part. "Notification" does not start with
    /// "Notify", which keeps the prefix tests below from overlapping.
    /// </summary>
    private static bool Starts(string name, string prefix) => name.StartsWith(prefix, StringComparison.Ordinal);

    /// <summary>
    /// Mismatches of single rows go into one list, so a run reports them together instead of
    /// stopping at the first. A name without a class still stops the test, because TypeOf throws.
    /// </summary>
    [Fact]
    public void The_whole_catalogue_keeps_its_bands_pairs_flags_and_channels()
    {
        var rows = Whole.ToList();
        // Only codes above 3000 in the two message namespaces count as lobby messages; packets
        // registered elsewhere or at lower codes need no row.
        var registered = PacketRegistry.All.Where(e => e.Code > 3000 && e.Type.Namespace is "Game.Protocol.Packet" or "Game.Protocol.Packet.Lobby").Select(e => (int)e.Code);
        // Sorting both sides makes this a comparison of contents, not of order: a registered class
        // without a row fails just as a row without a registered class does.
        Assert.Equal(registered.Order(), rows.Select(r => r.Code).Order());
        // Must come before the dictionary is built, since ToDictionary throws on a repeated key
        // and would hide this plainer failure.
        Assert.Equal(rows.Count, rows.Select(r => r.Code).Distinct().Count());
        var byCode = rows.ToDictionary(r => r.Code);
        var faults = new List<string>();
        foreach (var (name, code, answer) in rows)
        {
            var type = TypeOf(name);
            // Flags, code and channel are read from an instance with nothing set, so each message
            // class needs a public parameterless constructor.
            var packet = (IPacket)Activator.CreateInstance(type)!;
            // Ranges are inclusive at both ends. NotificationWorldPlayTime at 5998 fits the
            // request band, while NotifyTimeAttackStatus at 6021 fits the third Notify band. A
            // name with none of the four prefixes gets an empty list, which no code can satisfy,
            // and so ends up as a fault.
            var band = Starts(name, "Request") || Starts(name, "Notification") ? [(5001, 6000)]
                : Starts(name, "Response") ? [(6001, 7000)]
                : Starts(name, "Notify") ? new[] { (3001, 4000), (4001, 5000), (6001, 7000) }
                : [];
            if (!band.Any(b => b.Item1 <= code && code <= b.Item2)) faults.Add($"{name}: {code} outside the bands of its prefix");
            if (packet.GetPacketID() != code) faults.Add($"{name}: declares {packet.GetPacketID()}");
            // Looks the class up the other way round, from code to type, so two classes with
            // swapped codes are caught. The codes listed here fit a short; the highest is 6379.
            if (!PacketRegistry.TryGet((short)code, out var entry) || entry.Type != type) faults.Add($"{name}: not registered under {code}");
            // Equality is the fault here, because the list names the codes that are not logged:
            // 4001 is listed, so a logged 4001 gives true == true and is reported. The encryption
            // check below has the opposite sense.
            if (packet.IsLogTracking() == Unlogged.Contains(code)) faults.Add($"{name}: logged {packet.IsLogTracking()}");
            if (packet.IsEncryption() != Encrypted.Contains(code)) faults.Add($"{name}: encryption {packet.IsEncryption()}");
            if (packet.IsAckResponse()) faults.Add($"{name}: acknowledgement");
            // A code in neither list must answer DataChannel.None, which covers all requests and
            // responses of this table as well as its 4xxx and 6xxx pushes.
            var channel = ReliablePushes.Contains(code) ? UserDataChannel.Reliable : UnreliablePushes.Contains(code) ? UserDataChannel.Unreliable : DataChannel.None;
            if (packet.GetDataChannel() != channel) faults.Add($"{name}: channel {packet.GetDataChannel()}");
            var members = LobbyAccountCatalogueTests.MembersOf(type);
            // Compares only the number of members with the server's layout. ServerCodecTests
            // compares the bytes themselves.
            if (members.Length != LobbyLayouts.Message(code).Members.Count) faults.Add($"{name}: {members.Length} members, the local lobby's layout {LobbyLayouts.Message(code).Members.Count}");
            var isResponse = Starts(name, "Response");
            // Both name and type of the first member must match. A class without members gives
            // null here, which counts as not leading with a ResponseCode.
            var leads = members.FirstOrDefault() is { Name: "ResponseCode" } first && first.PropertyType == typeof(ResponseCode);
            // Works in both directions: a response must lead with its ResponseCode, and a request
            // or push must not.
            if (isResponse != leads) faults.Add($"{name}: ResponseCode first");
            // A response skips its leading member, which the check above has dealt with; in other
            // messages the search starts at the first member.
            if (members.Skip(isResponse ? 1 : 0).Any(m => m.PropertyType == typeof(ResponseCode))) faults.Add($"{name}: a further ResponseCode");
            // Zero means that no partner exists, which is allowed for pushes and notices only. The
            // continue keeps 0 from being looked up as a code.
            if (answer == 0)
            {
                if (Starts(name, "Request") || isResponse) faults.Add($"{name}: a pair without answer");
                continue;
            }
            // Three steps, each relying on the one before: the partner exists, it points back, and
            // both names agree once the prefix is cut. RequestMatch and ResponseMatch both leave
            // "Match".
            if (!byCode.TryGetValue(answer, out var other)) faults.Add($"{name}: answer {answer} not in the table");
            else if (other.Answer != code) faults.Add($"{name}: answer {answer} points back to {other.Answer}");
            else if (name[(isResponse ? "Response" : "Request").Length..] != other.Name[(isResponse ? "Request" : "Response").Length..]) faults.Add($"{name}: paired with {other.Name}");
        }
        Assert.Empty(faults);

        // A gap in the numbering: the ready-cancel answer is 6359 and the kickout answer 6361,
        // with nothing between them. As the rows equal the registered codes, this also says that
        // no lobby class is registered under 6360.
        Assert.DoesNotContain(6360, byCode.Keys);
        Assert.DoesNotContain(rows, r => r.Code is 5302 or 6302 or 6303);
        // Follows one pair whose answer is not at +1000: 5313 is answered by 6314, because 6313
        // belongs to the push NotifyTimeAttackRank.
        Assert.Equal("ResponseTimeAttackTopRanker", byCode[byCode[5313].Answer].Name);
    }

    /// <summary>
    /// An answer normally has its request's code plus 1000, as 5301 and 6301 do. Each case lists
    /// the requests with another distance: RequestLeaguePointReward gives 6254 - 5256 = 998. Names
    /// within a case must stay in ordinal order, since the sequences are compared position by
    /// position.
    /// </summary>
    [Theory]
    [InlineData(1001, "RequestDailyRanking RequestDailyRankingReward RequestMatch RequestMatchCancel RequestTimeAttackMatch RequestTimeAttackTopRanker")]
    [InlineData(1003, "RequestLeagueCurrentSeasonTopRanker RequestLeaguePreviousSeasonTopRanker RequestLeagueSeasonMyRank")]
    [InlineData(998, "RequestLeaguePointReward")]
    [InlineData(1002, "RequestLeagueMyProfile RequestLeaguePointRewardAll RequestLeagueRankerInfo RequestLeagueWeeklyReward")]
    public void Answers_off_the_plain_offset_are_the_listed_ones(int offset, string names)
    {
        // The limit of 5351 leaves out the custom room requests, whose distance varies from pair
        // to pair. Without it RequestCustomRaceLobbyLeave, 5353 to 6355, would join the 1002 case.
        var subsystem = Rows.Where(r => Starts(r.Name, "Request") && r.Code < 5351 && r.Answer - r.Code == offset).Select(r => r.Name).Order(StringComparer.Ordinal);
        Assert.Equal(names.Split(' '), subsystem);
    }

    /// <summary>
    /// Four of the five codes are rows of this table, and LobbySocialWireTests checks what their
    /// Clear does; 6102 comes from the account table. A class that gains or loses IClearable must
    /// be changed here too.
    /// </summary>
    [Fact]
    public void The_clearable_messages_are_the_five_listed()
    {
        var clearable = Whole.Where(r => typeof(Game.Net.Quelnet.IClearable).IsAssignableFrom(TypeOf(r.Name))).Select(r => r.Code).Order();
        Assert.Equal([3202, 6102, 6165, 6202, 6354], clearable);
    }
}
