/*
 * Checks the lobby message classes against one hand-written table. TypeOf turns a row's name into
 * its class and MembersOf lists the serialized properties in order; the tests build on these two.
 * The main test creates an instance per row, compares its code, flags, channel and members with
 * the table, the registry and LobbyLayouts, and collects the faults before asserting. The other
 * tests cover clearing a message and repeated registry lookups.
 */
using System.Reflection;
using Game.Protocol;
using Game.Protocol.Enums;
using LocalServer.Lobby.Account;

namespace Game.Tests.Protocol.Lobby;

/// <summary>
/// The account, garage, economy and progression messages as one table: class, code and the code of its answer (0 for
/// a push or a notice). The invariants of the whole set are checked over the table.
/// </summary>
public class LobbyAccountCatalogueTests
{
    /// <summary>
    /// Each pair appears twice, once from either side, so a new request needs two rows that name
    /// each other. The answer cannot be computed from the code: 5001 goes to 6001, but 5041 goes to
    /// 6042 and 5101 to 6111.
    /// </summary>
    public static readonly (string Name, int Code, int Answer)[] Rows =
    [
        ("NotifyHistory", 3104, 0), ("RequestLobbyConnection", 5001, 6001), ("RequestLobbyReconnection", 5002, 6002),
        ("RequestNicknameChange", 5003, 6003), ("RequestProfileImgChange", 5004, 6004), ("RequestUserProfile", 5151, 6151),
        ("RequestHistory", 5155, 6155), ("NotificationLobbyPause", 5999, 0), ("RequestCheat", 6000, 7000),
        ("ResponseLobbyConnection", 6001, 5001), ("ResponseLobbyReconnection", 6002, 5002), ("ResponseNicknameChange", 6003, 5003),
        ("ResponseProfileImgChange", 6004, 5004), ("ResponseUserProfile", 6151, 5151), ("ResponseHistory", 6155, 5155),
        ("ResponseCheat", 7000, 6000),

        ("NotifyItemReward", 3011, 0), ("RequestShopItemPurchase", 5005, 6005), ("RequestShopRenewal", 5006, 6006),
        ("RequestShops", 5007, 6007), ("RequestShop", 5008, 6008), ("ResponseShopItemPurchase", 6005, 5005),
        ("ResponseShopRenewal", 6006, 5006), ("ResponseShops", 6007, 5007), ("ResponseShop", 6008, 5008),
        ("NotifyCurrency", 6101, 0), ("NotifyInventory", 6102, 0),

        ("RequestConnectReward", 5041, 6042), ("RequestAttendanceReward", 5042, 6043), ("NotifyConnectRewardInfo", 6041, 0),
        ("ResponseConnectReward", 6042, 5041), ("ResponseAttendanceReward", 6043, 5042),

        ("RequestMails", 5101, 6111), ("RequestMailRecv", 5102, 6112), ("RequestMailRecvAll", 5103, 6113),
        ("RequestMailRead", 5104, 6114), ("RequestMailRemoveAll", 5105, 6116), ("ResponseMails", 6111, 5101),
        ("ResponseMailRecv", 6112, 5102), ("ResponseMailRecvAll", 6113, 5103), ("ResponseMailRead", 6114, 5104),
        ("NotifyMailCount", 6115, 0), ("ResponseMailRemoveAll", 6116, 5105),

        ("RequestChangeDriverCostumes", 5401, 6401), ("RequestSelectDriver", 5402, 6402), ("ResponseChangeDriverCostumes", 6401, 5401),
        ("ResponseSelectDriver", 6402, 5402), ("NotifyDriver", 6104, 0),

        ("RequestChangeVehicleDeco", 5501, 6501), ("RequestSelectVehicle", 5503, 6503), ("RequestChangeVehiclePaint", 5504, 6504),
        ("RequestResetVehiclePaint", 5505, 6505), ("RequestUpdateVehicleAcc", 5506, 6506), ("ResponseChangeVehicleDeco", 6501, 5501),
        ("ResponseSelectVehicle", 6503, 5503), ("ResponseChangeVehiclePaint", 6504, 5504), ("ResponseResetVehiclePaint", 6505, 5505),
        ("ResponseUpdateVehicleAcc", 6506, 5506), ("NotifyVehicle", 6105, 0),

        ("RequestUpsertDecal", 5510, 6510), ("RequestDeleteDecal", 5511, 6511), ("RequestDeleteAllDecals", 5512, 6512),
        ("ResponseUpsertDecal", 6510, 5510), ("ResponseDeleteDecal", 6511, 5511), ("ResponseDeleteAllDecals", 6512, 5512),

        ("RequestVehicleLevelUp", 5520, 6520), ("RequestResetVehicleTuning", 5521, 6521), ("RequestVehicleStatTuning", 5522, 6522),
        ("RequestVehicleAbilityTuning", 5523, 6523), ("ResponseVehicleLevelUp", 6520, 5520), ("ResponseResetVehicleTuning", 6521, 5521),
        ("ResponseVehicleStatTuning", 6522, 5522), ("ResponseVehicleAbilityTuning", 6523, 5523),

        ("NotifyMissionUpdate", 3101, 0), ("NotifyAchievementUpdate", 3102, 0), ("RequestMissions", 5031, 6031),
        ("RequestMissionTake", 5032, 6032), ("RequestMissionTakeAll", 5033, 6033), ("RequestAchievements", 5051, 6051),
        ("RequestAchievementTake", 5052, 6052), ("RequestAchievementTakeAll", 5053, 6053), ("ResponseMissions", 6031, 5031),
        ("ResponseMissionTake", 6032, 5032), ("ResponseMissionTakeAll", 6033, 5033), ("ResponseAchievements", 6051, 5051),
        ("ResponseAchievementTake", 6052, 5052), ("ResponseAchievementTakeAll", 6053, 5053),

        ("NotifyBluePrint", 3105, 0), ("RequestBluePrintReward", 5071, 6071), ("RequestBluePrint", 5072, 6072),
        ("ResponseBluePrintReward", 6071, 5071), ("ResponseBluePrint", 6072, 5072),

        ("NotifyRacepassUpdate", 3103, 0), ("RequestRacepassChallenges", 5601, 6602), ("RequestRacepassChallengeTake", 5602, 6603),
        ("RequestRacepassChallengeTakeAll", 5603, 6604), ("RequestRacepassRewardTake", 5604, 6605), ("RequestRacepassRewardTakeAll", 5605, 6606),
        ("RequestRacepassGoldpassActivate", 5606, 6607), ("RequestRacepassTicketPurchase", 5607, 6608), ("NotifyRacepassTicket", 6106, 0),
        ("NotifyRacepass", 6601, 0), ("ResponseRacepassChallenges", 6602, 5601), ("ResponseRacepassChallengeTake", 6603, 5602),
        ("ResponseRacepassChallengeTakeAll", 6604, 5603), ("ResponseRacepassRewardTake", 6605, 5604), ("ResponseRacepassRewardTakeAll", 6606, 5605),
        ("ResponseRacepassGoldpassActivate", 6607, 5606), ("ResponseRacepassTicketPurchase", 6608, 5607),
    ];

    /// <summary>
    /// The exact set: a code listed here must report encryption and a code left out, such as 6002,
    /// must not.
    /// </summary>
    private static readonly int[] Encrypted = [5001, 5002, 6001];
    /// <summary>
    /// Holds the exceptions only; a code without an entry is expected on DataChannel.None. The six
    /// entries are the rows with codes from 3001 to 4000.
    /// </summary>
    private static readonly Dictionary<int, DataChannel> Channels = new()
    {
        [3101] = UserDataChannel.Reliable, [3102] = UserDataChannel.Reliable, [3103] = UserDataChannel.Reliable,
        [3104] = UserDataChannel.Reliable, [3105] = UserDataChannel.Reliable, [3011] = UserDataChannel.Unreliable,
    };

    /// <summary>
    /// Assembly.GetType returns null for an unknown name, so the throw names the missing class
    /// instead of letting a null travel on. The name must match exactly, case included.
    /// </summary>
    public static Type TypeOf(string name) =>
        typeof(PacketSerializer).Assembly.GetType("Game.Protocol.Packet." + name) ?? throw new InvalidOperationException($"no message class {name}");

    /// <summary>
    /// Reflection promises no order for properties, hence the sort by the attribute's Order; the
    /// ResponseCode check depends on the first element being the first member. Properties without
    /// the attribute are ignored.
    /// </summary>
    public static PropertyInfo[] MembersOf(Type type) =>
        type.GetProperties().Where(p => p.GetCustomAttribute<MemberAttribute>() is not null).OrderBy(p => p.GetCustomAttribute<MemberAttribute>()!.Order).ToArray();

    [Fact]
    public void Every_row_keeps_the_rules_of_its_band_and_pairing()
    {
        // Uniqueness comes first because ToDictionary below would throw on a repeated code.
        Assert.Equal(Rows.Length, Rows.Select(r => r.Code).Distinct().Count());
        var byCode = Rows.ToDictionary(r => r.Code);
        // Faults are gathered rather than asserted one at a time, so a single run reports each
        // broken row.
        var faults = new List<string>();
        foreach (var (name, code, answer) in Rows)
        {
            var type = TypeOf(name);
            // Needs a public parameterless constructor on the message class; the flags are then
            // read from a default instance.
            var packet = (IPacket)Activator.CreateInstance(type)!;
            // The prefix picks the band, and only names matching none of these prefixes fall back
            // on the code: NotifyHistory at 3104 gets 3001 to 4000, NotifyCurrency at 6101 gets
            // 6001 to 7000. "Notification" does not begin with "Notify", so NotificationLobbyPause
            // at 5999 belongs with the requests.
            var band = name.StartsWith("Request", StringComparison.Ordinal) || name.StartsWith("Notification", StringComparison.Ordinal) ? (5001, 6000)
                : name.StartsWith("Response", StringComparison.Ordinal) ? (6001, 7000)
                : code <= 4000 ? (3001, 4000) : (6001, 7000);
            // The low band comes only from the fallback, so a name that reaches it without
            // "Notify" has no known prefix.
            if (!name.StartsWith("Notify", StringComparison.Ordinal) && band == (3001, 4000)) faults.Add($"{name}: no class prefix");
            // Both ends are inclusive: RequestCheat sits on 6000 and ResponseCheat on 7000.
            if (code < band.Item1 || code > band.Item2) faults.Add($"{name}: {code} outside {band}");
            if (packet.GetPacketID() != code) faults.Add($"{name}: declares {packet.GetPacketID()}");
            // The registry is keyed by short; the table's codes stop at 7000, so the cast loses
            // nothing. The entry must also lead back to the same class, not merely exist.
            if (!PacketRegistry.TryGet((short)code, out var entry) || entry.Type != type) faults.Add($"{name}: not registered under {code}");
            if (packet.IsEncryption() != Encrypted.Contains(code)) faults.Add($"{name}: encryption {packet.IsEncryption()}");
            if (packet.GetDataChannel() != Channels.GetValueOrDefault(code, DataChannel.None)) faults.Add($"{name}: channel {packet.GetDataChannel()}");
            if (!packet.IsLogTracking() || packet.IsAckResponse()) faults.Add($"{name}: log or acknowledgement flag");
            var members = MembersOf(type);
            // Compares the count only, not names or types, with the layout held for this code.
            if (members.Length != LobbyLayouts.Message(code).Members.Count) faults.Add($"{name}: {members.Length} members");
            // Null for a message without members, which the pattern below treats as having no
            // ResponseCode.
            var first = members.FirstOrDefault();
            var isResponse = name.StartsWith("Response", StringComparison.Ordinal);
            // Works in both directions: a response must open with a member of this name and type,
            // and other messages must not.
            if (isResponse != (first is { Name: "ResponseCode" } && first.PropertyType == typeof(ResponseCode))) faults.Add($"{name}: ResponseCode member");
            // Looks beyond the first member, so a ResponseCode further down a request or notice is
            // found as well.
            if (!isResponse && members.Any(m => m.PropertyType == typeof(ResponseCode))) faults.Add($"{name}: carries a ResponseCode");
            if (answer == 0)
            {
                // Only pushes and notices may have 0 as their answer; the remaining checks concern
                // pairs and are skipped for them.
                if (name.StartsWith("Request", StringComparison.Ordinal) || isResponse) faults.Add($"{name}: pair without answer");
                continue;
            }
            // Follows the link there and back: 5041 names 6042, whose row must name 5041. The
            // names must then agree once their prefixes are cut, here "ConnectReward" on both
            // sides.
            if (!byCode.TryGetValue(answer, out var other)) faults.Add($"{name}: answer {answer} not in the table");
            else if (other.Answer != code) faults.Add($"{name}: answer {answer} points back to {other.Answer}");
            else if (name[(isResponse ? "Response" : "Request").Length..] != other.Name[(isResponse ? "Request" : "Response").Length..]) faults.Add($"{name}: paired with {other.Name}");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void The_clearable_message_drops_its_map()
    {
        var message = new Game.Protocol.Packet.NotifyInventory();
        // The map gets an entry first, since an empty map would pass whether or not Clear did
        // anything.
        message.Inventory[10001] = 1;
        Assert.IsAssignableFrom<Game.Net.Quelnet.IClearable>(message).Clear();
        Assert.Empty(message.Inventory);
        // Exactly one class in the table may implement IClearable; a second one fails here and
        // calls for a check of its own.
        Assert.Single(Rows, r => typeof(Game.Net.Quelnet.IClearable).IsAssignableFrom(TypeOf(r.Name)));
    }

    [Fact]
    public void Registration_is_idempotent_and_safe_from_many_threads()
    {
        var types = Rows.Select(r => TypeOf(r.Name)).ToArray();
        // Iterations add from several threads, which a plain list would not allow.
        var seen = new System.Collections.Concurrent.ConcurrentBag<PacketType>();
        Parallel.For(0, 64, i =>
        {
            var entry = PacketRegistry.Get(types[i % types.Length]);
            seen.Add(entry);
            // A failure inside the loop reaches the test wrapped in an AggregateException by
            // Parallel.For.
            Assert.Equal(types[i % types.Length], entry.Type);
        });
        foreach (var group in seen.GroupBy(e => e.Type)) Assert.Single(group.Distinct());
        // Repeated lookups must return the same instance, not just an equal one.
        Assert.Same(PacketRegistry.Get(types[0]), PacketRegistry.Get(types[0]));
    }
}
