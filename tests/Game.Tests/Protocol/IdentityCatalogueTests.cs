/*
 * Compares the registered message classes with tables of expected codes, channels, log and
 * encryption settings, and request and answer pairs. Codes come from two sources: the constants of
 * the ProtocolCode classes, read by reflection, and the entries of PacketRegistry. ConstantName
 * joins the two by turning a class name into a constant name, so name, constant and registered
 * code have to agree. Codes in the tables that have no registered class are filtered out by Built
 * where that is allowed.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Game.Protocol;
using Game.Protocol.Enums;

namespace Game.Tests.Protocol;

/// <summary>The identity of every message class against the protocol's code bands, channels, flags and pairs.</summary>
public partial class IdentityCatalogueTests
{
    /// <summary>The game's own message classes: the registry also holds the networking library's packets (codes 0 and below) and test messages.</summary>
    private static IEnumerable<PacketType> GameMessages =>
        PacketRegistry.All.Where(e => e.Code >= 1 && e.Type.Namespace is "Game.Protocol.Packet" or "Game.Protocol.Packet.Lobby");

    /// <summary>
    /// Each band spans 1000 codes with both ends included, and Min is the band's OFFSET plus 1. The
    /// order matters: the OFFSET check compares by position, and BandOf takes the first match.
    /// </summary>
    private static readonly (string Band, Type Codes, int Min, int Max)[] Bands =
    [
        ("BattleC2C", typeof(Game.Protocol.BattleC2C.ProtocolCode), 1, 1000),
        ("BattleC2S", typeof(Game.Protocol.BattleC2S.ProtocolCode), 1001, 2000),
        ("BattleS2C", typeof(Game.Protocol.BattleS2C.ProtocolCode), 2001, 3000),
        ("CommonS2C", typeof(Game.Protocol.CommonS2C.ProtocolCode), 3001, 4000),
        ("LobbyC2C", typeof(Game.Protocol.LobbyC2C.ProtocolCode), 4001, 5000),
        ("LobbyC2S", typeof(Game.Protocol.LobbyC2S.ProtocolCode), 5001, 6000),
        ("LobbyS2C", typeof(Game.Protocol.LobbyS2C.ProtocolCode), 6001, 7000),
    ];

    /// <summary>The 22 messages that a packet trace leaves out (the trap laid in the lobby world is logged).</summary>
    private static readonly int[] Unlogged =
        [2, 12, 13, 14, 15, 16, 1023, 1025, 1030, 1034, 1035, 2018, 2019, 2021, 2022, 2027, 2047, 4001, 4003, 4005, 4006, 5998];

    /// <summary>
    /// Holds the complete set: a message class that encrypts without being listed fails the test,
    /// as does a listed class that does not encrypt.
    /// </summary>
    private static readonly int[] Encrypted = [2032, 5001, 5002, 6001];

    /// <summary>Every battle request and its answer's code.</summary>
    private static readonly (string Suffix, int Request, int Response)[] BattlePairs =
    [
        ("BattleConnection", 1001, 2001), ("RoomJoin", 1002, 2011), ("RoomLeave", 1003, 2012), ("RecommandLobby", 1005, 2007),
        ("FriendInvitation", 1006, 2049), ("Ready", 1010, 2004), ("Collision", 1023, 2018), ("CubeCollision", 1025, 2021),
        ("ItemValidation", 1027, 2024), ("ItemActivation", 1028, 2025), ("CreateTrap", 1031, 2028), ("ItemSlotChange", 1032, 2044),
        ("GameSnapshot", 1033, 2045), ("NitroItemUse", 1101, 2103),
    ];

    /// <summary>Messages per channel 2 to 7, per band.</summary>
    private static readonly (string Band, int Total, int[] PerChannel)[] ChannelDistribution =
    [
        ("BattleC2C", 10, [1, 4, 0, 2, 2, 1]),
        ("BattleC2S", 25, [8, 12, 1, 0, 3, 1]),
        ("BattleS2C", 52, [14, 35, 1, 0, 1, 1]),
    ];

    /// <summary>
    /// IsLiteral keeps const fields only, and OFFSET is dropped because it is a base, not a message
    /// code. The cast unboxes, so a constant of a type other than int would throw.
    /// </summary>
    private static IReadOnlyList<(string Band, string Name, int Value)> Constants() =>
        Bands.SelectMany(b => b.Codes.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral && f.Name != "OFFSET")
                .Select(f => (b.Band, f.Name, (int)f.GetValue(null)!)))
            .ToList();

    /// <summary>
    /// With no match, FirstOrDefault gives a default tuple whose Band is null. So 2000 yields
    /// BattleC2S, 2001 yields BattleS2C, and 0 or 7001 yields null.
    /// </summary>
    private static string? BandOf(int code) => Bands.FirstOrDefault(b => b.Min <= code && code <= b.Max).Band;

    /// <summary>The one constant declared outside the band its code lies in.</summary>
    private static readonly (string Band, string Name, int Value)[] Misplaced = [("BattleS2C", "NOTIFY_READY_SCENE_EXPIRED_TIME", 6)];

    /// <summary>The band whose constants hold <paramref name="code"/>.</summary>
    internal static string? BandOfConstant(int code) => Misplaced.FirstOrDefault(m => m.Value == code).Band ?? BandOf(code);

    [Fact]
    public void Code_constants_fill_their_bands()
    {
        var constants = Constants();

        var catalogue = MessageCatalogueTests.Catalogue;
        Assert.Equal(catalogue.Count, constants.Count);
        // Uses BandOfConstant, because code 6 is declared in BattleS2C although its number lies in
        // BattleC2C.
        Assert.Equal(Bands.Select(b => catalogue.Count(m => BandOfConstant(m.Code) == b.Band)), Bands.Select(b => constants.Count(c => c.Band == b.Band)));
        Assert.Equal(constants.Count, constants.Select(c => c.Value).Distinct().Count());
        var misplaced = constants.Where(c => BandOf(c.Value) != c.Band).ToList();
        Assert.Equal(Misplaced, misplaced);
        Assert.Equal([0, 1000, 2000, 3000, 4000, 5000, 6000], Bands.Select(b => (int)b.Codes.GetField("OFFSET")!.GetValue(null)!));
        Assert.Equal((6000, 7000), (Game.Protocol.LobbyC2S.ProtocolCode.REQUEST_CHEAT, Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_CHEAT));
    }

    [Fact]
    public void Band_ranges_are_inclusive()
    {
        foreach (var (band, codes, min, max) in Bands)
        {
            // Binding to Func<int, bool> also checks the signature: CreateDelegate throws if
            // Exists is not a static method of that form.
            var exists = (Func<int, bool>)codes.GetMethod("Exists")!.CreateDelegate(typeof(Func<int, bool>));
            Assert.True(exists(min) && exists(max), band);
            Assert.False(exists(min - 1) || exists(max + 1), band);
            Assert.False(exists(0) || exists(-1) || exists(short.MinValue), band);
        }
    }

    [Fact]
    public void Every_message_class_answers_to_its_named_constant()
    {
        // ToDictionary throws on a repeated key, so constant names must be unique across all
        // bands, not just within one.
        var constants = Constants().ToDictionary(c => c.Name);

        foreach (var entry in GameMessages)
        {
            var name = ConstantName(entry.Type.Name);
            Assert.True(constants.TryGetValue(name, out var constant), $"{entry.Type.Name}: no constant {name}");
            Assert.Equal(constant.Value, entry.Code);
            var packet = entry.Create();
            // The code is known both to the registry entry and to the instance, and the two must
            // match.
            Assert.Equal(entry.Code, packet.GetPacketID());
            Assert.False(packet.IsAckResponse(), entry.Type.Name);
            Assert.Equal(entry.Type.Name == "RequestWorldCoin" ? "Game.Protocol.Packet.Lobby" : "Game.Protocol.Packet", entry.Type.Namespace);
            Assert.True(KindFits(entry.Type.Name, constant.Band), $"{entry.Type.Name} in {constant.Band}");
        }
    }

    [Fact]
    public void Battle_bands_have_all_their_classes_and_channels()
    {
        var battle = GameMessages.Where(e => e.Code <= 3000).ToList();
        // 87 is the sum of the three totals in ChannelDistribution, 10 + 25 + 52.
        Assert.Equal(87, battle.Count);

        foreach (var (band, total, perChannel) in ChannelDistribution)
        {
            var classes = battle.Where(e => BandOf(e.Code) == band).ToList();
            Assert.Equal(total, classes.Count);
            // Covers channels 2 to 7. The per-channel counts add up to the band's total, so a
            // message on some other channel leaves one of them short.
            var counts = Enumerable.Range(2, 6).Select(ch => classes.Count(e => (int)e.Create().GetDataChannel() == ch));
            Assert.Equal(perChannel, counts);
        }
    }

    [Fact]
    public void Lobby_messages_travel_without_a_channel()
    {
        foreach (var entry in GameMessages.Where(e => e.Code > 4000))
            Assert.Equal(DataChannel.None, entry.Create().GetDataChannel());
    }

    [Fact]
    public void Unlogged_and_encrypted_sets_are_exact()
    {
        var entries = GameMessages.ToList();

        // Built drops listed codes that have no registered class. Both sides are sorted, so the
        // order of the registry does not matter.
        Assert.Equal(Unlogged.Where(Built).Order(), entries.Where(e => !e.Create().IsLogTracking()).Select(e => (int)e.Code).Order());
        Assert.Equal(Encrypted.Where(Built).Order(), entries.Where(e => e.Create().IsEncryption()).Select(e => (int)e.Code).Order());
        // Codes below 3000 must all have a class; otherwise the filter above would hide a missing
        // battle message.
        Assert.All(Unlogged.Where(c => c < 3000), c => Assert.True(Built(c), $"code {c}"));
        Assert.True(Built(2032));
    }

    [Fact]
    public void Every_battle_request_has_its_answer()
    {
        var byName = GameMessages.ToDictionary(e => e.Type.Name);
        var requests = byName.Keys.Where(n => n.StartsWith("Request", StringComparison.Ordinal) && byName[n].Code < 3000).Order().ToList();

        Assert.Equal(BattlePairs.Select(p => "Request" + p.Suffix).Order(), requests);
        foreach (var (suffix, request, response) in BattlePairs)
        {
            Assert.Equal(request, byName["Request" + suffix].Code);
            Assert.Equal(response, byName["Response" + suffix].Code);
        }
        // Only 1001 and 2001 are 1000 apart. RoomJoin, for example, goes from 1002 to 2011, so an
        // answer's code cannot be computed from its request.
        Assert.Equal(["BattleConnection"], BattlePairs.Where(p => p.Response == p.Request + 1000).Select(p => p.Suffix));
    }

    [Fact]
    public void Answers_begin_with_a_response_code()
    {
        var leading = GameMessages
            .Where(e => FirstMemberType(e.Type) == typeof(ResponseCode))
            .Select(e => e.Type.Name)
            .Order()
            .ToList();
        var responses = GameMessages.Where(e => e.Type.Name.StartsWith("Response", StringComparison.Ordinal)).Select(e => e.Type.Name);

        // Works in both directions: each Response class must start with a ResponseCode, and
        // NotifyTrapCollision is the one other class that may.
        Assert.Equal(responses.Append("NotifyTrapCollision").Order(), leading);
    }

    [Fact]
    public void Game_channels_and_their_delivery_kinds()
    {
        Assert.Equal(
            [(2, DataChannelType.ReliableUnordered), (3, DataChannelType.ReliableOrdered), (4, DataChannelType.UnreliableLatest),
             (5, DataChannelType.UnreliableLatest), (6, DataChannelType.Unreliable), (7, DataChannelType.UnreliableLatest)],
            UserDataChannel.Types.Select(kv => ((int)kv.Key, kv.Value)));
        Assert.Equal(UserDataChannel.Reliable, UserDataChannel.UserStart);
        Assert.False(UserDataChannel.Types.ContainsKey(DataChannel.SystemReliable) || UserDataChannel.Types.ContainsKey(DataChannel.None));
    }

    [Fact]
    public void Every_class_round_trips_as_its_constructor_leaves_it()
    {
        foreach (var entry in GameMessages)
        {
            var body = PacketSerializer.Serialize(entry.Create());
            // Reads by code instead of by type, so the registry's mapping from code to class is
            // exercised too.
            var read = PacketSerializer.Deserialize(entry.Code, body);
            Assert.IsType(entry.Type, read);
            Assert.Equal(body, PacketSerializer.Serialize(read!));
        }
    }

    [Fact]
    public void A_code_names_one_class()
    {
        var error = Assert.Throws<InvalidOperationException>(() => PacketRegistry.Register<CodeClash>());
        Assert.Contains("RequestRoomJoin", error.Message);
    }

    /// <summary>
    /// Takes the code of RequestRoomJoin on purpose. Its namespace keeps it out of GameMessages.
    /// </summary>
    [Game.Protocol.Packet(Game.Protocol.BattleC2S.ProtocolCode.REQUEST_ROOM_JOIN)]
    private sealed class CodeClash : PacketBase<CodeClash>
    {
    }

    private static bool Built(int code) => PacketRegistry.TryGet((short)code, out _);

    /// <summary>
    /// Finds the property whose [Member] order is 0. A message without members gives null, which
    /// equals no type in the comparison.
    /// </summary>
    private static Type? FirstMemberType(Type type) =>
        type.GetProperties().Where(p => p.GetCustomAttribute<MemberAttribute>()?.Order == 0).Select(p => p.PropertyType).FirstOrDefault();

    /// <summary>
    /// Request and Notification belong to C2S bands and Response to S2C bands, while Notify may be
    /// in any band except C2S. A name with another prefix gives false and fails the test.
    /// </summary>
    private static bool KindFits(string name, string band) =>
        name.StartsWith("Request", StringComparison.Ordinal) || name.StartsWith("Notification", StringComparison.Ordinal) ? band.EndsWith("C2S", StringComparison.Ordinal)
        : name.StartsWith("Response", StringComparison.Ordinal) ? band.EndsWith("S2C", StringComparison.Ordinal)
        : name.StartsWith("Notify", StringComparison.Ordinal) && !band.EndsWith("C2S", StringComparison.Ordinal);

    /// <summary>The code constant a message class answers to.</summary>
    internal static string ConstantName(string className) => className switch
    {
        "NotifyPartyInvitaion" => "NOTIFY_PARTY_INVITATION",
        _ => UpperSnake(className.Replace("BluePrint", "Blueprint", StringComparison.Ordinal)),
    };

    /// <summary>
    /// The matches have no width, so Replace inserts underscores without losing a letter.
    /// ConstantName folds BluePrint into Blueprint beforehand, or the result would contain
    /// BLUE_PRINT.
    /// </summary>
    private static string UpperSnake(string name) => WordBreak().Replace(name, "_").ToUpperInvariant();

    /// <summary>
    /// Breaks before a capital that follows a small letter or digit, and before the last capital of
    /// a run when a small letter comes next. RequestRoomJoin becomes REQUEST_ROOM_JOIN, and a name
    /// like MaxHPValue would become MAX_HP_VALUE.
    /// </summary>
    [GeneratedRegex("(?<=[a-z0-9])(?=[A-Z])|(?<=[A-Z])(?=[A-Z][a-z])")]
    private static partial Regex WordBreak();
}
