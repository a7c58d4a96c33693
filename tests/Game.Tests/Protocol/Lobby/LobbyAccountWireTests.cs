/*
 * Pins the byte layout of the lobby account messages and the way short, oversized and absent
 * records are read. Hand-worked hex rows fix the exact layout. Further tests feed partial or
 * overlong input to the reader, once building a new message and once filling one already held.
 * Seeded random messages then check that writing and reading agree for each class the lobby
 * catalogue lists, with reflection building the values. The tests share no mutable state, so they
 * can run in any order, and the two internal assert helpers take their input only as arguments.
 */
using System.Collections;
using System.Reflection;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.Protocol.Lobby;

/// <summary>The bytes of the account, garage, economy and progression messages, and how their reader treats short, long and absent records.</summary>
public class LobbyAccountWireTests
{
    /// <summary>
    /// Four zero bytes stand for whatever the row puts there: an int or enum of zero, or the entry
    /// count of an empty collection.
    /// </summary>
    private const string Z4 = "00 00 00 00";
    private const string Z8 = "00 00 00 00 00 00 00 00";

    /// <summary>
    /// Each record opens with one byte holding its member count, and FF there means the record is
    /// absent. Numbers are little-endian, so 0x1234 becomes 34 12. The token "abc" is written as -4
    /// (the bitwise complement of 3), then 3, then its three letters. In the race pass row, 01 is
    /// the header, then come map count 1, key 3, inner map count 1, key 01 (true), list count 1,
    /// and a three-member record holding 7, 2 and true.
    /// </summary>
    public static TheoryData<string, object, string> Golden => new()
    {
        { "memberless request", new RequestHistory(), "00" },
        { "login token", new RequestLobbyConnection { Token = "abc" }, "01 FC FF FF FF 03 00 00 00 61 62 63" },
        { "login answer: empty garage, absent attendance", new ResponseLobbyConnection(), $"0A {Z4} {Z8} {Z4} 05 {Z4} {Z4} {Z4} {Z4} {Z4} {Z8} 00 00 FF {Z8} 00" },
        { "attendance answer: empty state", new ResponseAttendanceReward(), $"02 {Z4} 02 {Z8} 00" },
        { "inventory: empty map", new NotifyInventory(), $"01 {Z4}" },
        { "accessories: empty array", new RequestUpdateVehicleAcc(), $"02 {Z4} {Z4}" },
        { "ticket purchase season in 16 bits", new RequestRacepassTicketPurchase { SeasonID = 0x1234 }, "01 34 12" },
        { "achievement step in 16 bits", new ResponseAchievementTake { TakenAchievementSN = 0x0102 }, $"02 {Z4} 02 01" },
        { "achievement steps in 16 bits", new ResponseAchievementTakeAll { TakenAchievementSNs = [1, 2] }, $"02 {Z4} 02 00 00 00 01 00 02 00" },
        { "stat step: points in 16 bits", new ResponseVehicleStatTuning { StatTuningType = StatTuningType.HP, Count = 4, RemainTuningPoint = 5 }, $"04 {Z4} 03 00 00 00 04 05 00" },
        { "ability step: points in 16 bits", new ResponseVehicleAbilityTuning { VehicleItemSN = 1, AbilityGroupSN = 2, Count = 3, RemainTuningPoint = 4 }, $"05 {Z4} 01 00 00 00 02 00 00 00 03 04 00" },
        { "level-up: points in 32 bits", new ResponseVehicleLevelUp { Level = 2, TuningPoint = 5 }, $"03 {Z4} 02 05 00 00 00" },
        { "tuning reset: points in 32 bits", new ResponseResetVehicleTuning { TuningPoint = 5 }, $"02 {Z4} 05 00 00 00" },
        {
            "race pass progress: nested map",
            new NotifyRacepassUpdate { Challenges = { [MissionGroupType.Season] = new() { [true] = [new RacepassChallenge { ChallengeSN = 7, Count = 2, RewardTaken = true }] } } },
            "01 01 00 00 00 03 00 00 00 01 00 00 00 01 01 00 00 00 03 07 00 00 00 02 00 00 00 01"
        },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Writes_the_worked_bytes_and_reads_them_back(string name, object message, string hex) => AssertWorkedBytes(name, (IPacket)message, hex);

    /// <summary>The message writes <paramref name="hex"/>, and what reads back from it writes the same.</summary>
    internal static void AssertWorkedBytes(string name, IPacket message, string hex)
    {
        var bytes = PacketSerializer.Serialize(message);
        Assert.True(hex == Hex.Format(bytes), $"{name}: {Hex.Format(bytes)}");
        // Reading goes through the packet ID, so the row also checks that the ID leads back to a
        // class with the same layout.
        var read = PacketSerializer.Deserialize(message.GetPacketID(), bytes)!;
        // Compares bytes, not objects, so the message classes need no equality of their own.
        Assert.Equal(hex, Hex.Format(PacketSerializer.Serialize(read)));
    }

    [Fact]
    public void A_short_read_gives_zero_values_and_absent_strings_not_the_constructor_defaults()
    {
        // Header 01 announces only the response code, so the nickname is never reached and reads
        // as null.
        var nickname = PacketSerializer.Deserialize<ResponseNicknameChange>(Hex.Parse("01 05 00 00 00"))!;
        Assert.Equal(((ResponseCode)5, (string?)null), (nickname.ResponseCode, nickname.Nickname));

        // 0B is 11, the value of InvalidToken. UserInfo is not reached either, yet it can be used
        // at once, while AttendanceInfo stays null.
        var login = PacketSerializer.Deserialize<ResponseLobbyConnection>(Hex.Parse("01 0B 00 00 00"))!;
        Assert.Equal((ResponseCode.InvalidToken, 0L, (string?)null, 0L, (AttendanceInfo?)null), (login.ResponseCode, login.AccountSN, login.Nickname, login.SessionKey, login.AttendanceInfo));
        Assert.Empty(login.UserInfo.Vehicles);

        // A new request writes an empty array, as its Golden row shows. Null here therefore proves
        // that the constructor's value does not survive a short read.
        var accessories = PacketSerializer.Deserialize<RequestUpdateVehicleAcc>(Hex.Parse("01 07 00 00 00"))!;
        Assert.Equal((7, (int[]?)null), (accessories.VehicleItemSN, accessories.AccessorySNs));
    }

    [Fact]
    public void Tokens_and_session_keys_never_appear_in_a_message_text()
    {
        // The list is kept by hand: a message class that gains a token or session key is covered
        // only once it is added here. Each text is searched for both values.
        var texts = new IPacket[]
        {
            new RequestLobbyConnection { Token = "tok-secret" }, new RequestLobbyReconnection { AccountSN = 1, SessionKey = 987654321 },
            new ResponseLobbyConnection { AccountSN = 2, SessionKey = 987654321 },
        }.Select(m => m.ToString()!).ToList();
        Assert.All(texts, t => Assert.DoesNotContain("tok-secret", t, StringComparison.Ordinal));
        Assert.All(texts, t => Assert.DoesNotContain("987654321", t, StringComparison.Ordinal));
    }

    [Fact]
    public void A_lazy_member_set_to_absent_reads_as_a_new_empty_one()
    {
        var mails = new ResponseMails { Mails = [new Mail { MailID = 1 }] };
        mails.Mails = null!;
        Assert.Empty(mails.Mails);
        // The getter must keep the object it creates. If it made a new list on each read, anything
        // added to the first one would be lost.
        Assert.Same(mails.Mails, mails.Mails);
        var profile = new ResponseUserProfile { UserProfile = null! };
        Assert.Equal(0, profile.UserProfile.AccountSN);
    }

    [Theory]
    [InlineData("RequestHistory", "01 00", 0, 1)]
    [InlineData("ResponseMailRead", "03 00 00 00 00 01 00 00 00 00 00 00 00 00", 2, 3)]
    public void Too_many_members_fail_with_the_class_name_and_both_counts(string name, string hex, int declared, int header)
    {
        // The class is found by name and created only to learn its packet ID, because this test
        // reads through the ID and not through a generic type.
        var code = ((IPacket)Activator.CreateInstance(LobbyAccountCatalogueTests.TypeOf(name))!).GetPacketID();
        var error = Assert.Throws<DeserializationException>(() => PacketSerializer.Deserialize(code, Hex.Parse(hex)));
        // The whole message is compared, spelling included, so any rewording of the exception
        // breaks this test.
        Assert.Equal($"Common.Protocol.Packet.{name} property count is {declared} but binary's header maked as {header}, can't deserialize about versioning.", error.Message);
    }

    /// <summary>
    /// The peers' names are not a single prefix swap: packets keep "Protocol" and any sub-namespace
    /// such as Lobby, while Mail becomes Common.Data.Mail. The last row shows that starting with
    /// "Game." is not enough to be renamed.
    /// </summary>
    public static TheoryData<Type, string> WireNames => new()
    {
        { typeof(ResponseMailRead), "Common.Protocol.Packet.ResponseMailRead" },
        { typeof(Game.Protocol.Packet.Lobby.RequestWorldCoin), "Common.Protocol.Packet.Lobby.RequestWorldCoin" },
        { typeof(Mail), "Common.Data.Mail" },
        // A class outside the protocol keeps its own name.
        { typeof(Game.Tests.Net.TestNotice), "Game.Tests.Net.TestNotice" },
    };

    [Theory]
    [MemberData(nameof(WireNames))]
    public void The_count_error_names_a_class_as_the_peers_know_it(Type type, string name) =>
        Assert.StartsWith(name + " property count is 0 but binary's header maked as 3,", DeserializationException.MemberCount(type, 0, 3).Message);

    [Fact]
    public void The_absent_header_takes_one_byte_and_gives_no_message()
    {
        // The two bytes after FF must stay unread, since in a larger message they would belong to
        // the next member.
        var reader = new WireReader(Hex.Parse("FF 01 02"));
        Assert.Null(WireFormatterRegistry.Get<ResponseMails>().Read(ref reader));
        Assert.Equal(1, reader.Consumed);
        ResponseMails? filled = new();
        // An absent header replaces even a message already held, so the caller's reference becomes
        // null.
        PacketSerializer.DeserializeInto(Hex.Parse("FF"), ref filled);
        Assert.Null(filled);
    }

    [Fact]
    public void The_fill_form_keeps_what_the_header_does_not_reach_and_reads_into_held_objects()
    {
        var held = new List<Mail> { new() { MailID = 1 } };
        ResponseMails? mails = new() { TotalCount = 9, UnreceiveMailCount = 8, NowPage = 3, Mails = held };
        // Header 02 covers the code and TotalCount. The count turns from 9 into 4, while the later
        // members keep 8, 3 and the same list. Deserialize would have given zeros there.
        PacketSerializer.DeserializeInto(Hex.Parse($"02 {Z4} 04 00 00 00"), ref mails);
        Assert.Equal((4, 8, (ushort)3), (mails!.TotalCount, mails.UnreceiveMailCount, mails.NowPage));
        Assert.Same(held, mails.Mails);

        // The held list is reused but its contents are replaced, not appended to: mail 1 is gone
        // and only mail 42 remains.
        var full = PacketSerializer.Serialize(new ResponseMails { TotalCount = 1, Mails = [new Mail { MailID = 42 }] });
        PacketSerializer.DeserializeInto(full, ref mails);
        Assert.Same(held, mails!.Mails);
        Assert.Equal(42, Assert.Single(held).MailID);

        var profileRecord = new UserProfile { AccountSN = 5, Nickname = "kept", ProfileImgSN = 9 };
        ResponseUserProfile? card = new() { UserProfile = profileRecord, LeagueRank = 3 };
        // The nested record's header announces only its first member: the rest of the held profile stays.
        PacketSerializer.DeserializeInto(Hex.Parse($"02 {Z4} 01 07 00 00 00 00 00 00 00"), ref card);
        Assert.Same(profileRecord, card!.UserProfile);
        Assert.Equal((7L, "kept", 9, 3), (profileRecord.AccountSN, profileRecord.Nickname, profileRecord.ProfileImgSN, card.LeagueRank));

        // With nothing held, a new message is created, and members that are not reached read as in
        // a plain short read.
        ResponseNicknameChange? fresh = null;
        PacketSerializer.DeserializeInto(Hex.Parse("01 00 00 00 00"), ref fresh);
        Assert.Null(fresh!.Nickname);

        // The count of 3 exceeds the two declared members and fails before any member is assigned,
        // so the held message keeps its MailID.
        ResponseMailRead? untouched = new() { MailID = 6 };
        Assert.Throws<DeserializationException>(() => PacketSerializer.DeserializeInto(Hex.Parse("03 00"), ref untouched));
        Assert.Equal(6, untouched!.MailID);
    }

    [Fact]
    public void Every_class_survives_a_seeded_random_round_trip() =>
        AssertRandomRoundTrips(LobbyAccountCatalogueTests.Rows.Select(r => LobbyAccountCatalogueTests.TypeOf(r.Name)), 32);

    /// <summary>Four seeded random messages of each class write, read back and write the same bytes again.</summary>
    internal static void AssertRandomRoundTrips(IEnumerable<Type> types, int seed)
    {
        // One generator serves the whole run, so a failure repeats under the same seed. Adding or
        // reordering a class changes the values of those after it.
        var random = new Random(seed);
        foreach (var type in types)
        {
            var name = type.Name;
            for (var round = 0; round < 4; round++)
            {
                var message = (IPacket)RandomValue(type, random, 0)!;
                var bytes = PacketSerializer.Serialize(message);
                var read = PacketSerializer.Deserialize(message.GetPacketID(), bytes);
                Assert.NotNull(read);
                // Equal bytes prove only that writer and reader agree with each other; the exact
                // layout is what the worked rows pin.
                Assert.True(bytes.AsSpan().SequenceEqual(PacketSerializer.Serialize(read!)), $"{name} round {round}");
            }
        }
    }

    /// <summary>A random value of a wire type; records get every member, collections up to three entries.</summary>
    internal static object? RandomValue(Type type, Random random, int depth)
    {
        if (type == typeof(bool)) return random.Next(2) == 1;
        if (type == typeof(byte)) return (byte)random.Next(256);
        if (type == typeof(short)) return (short)random.Next(short.MinValue, short.MaxValue);
        if (type == typeof(ushort)) return (ushort)random.Next(ushort.MaxValue);
        if (type == typeof(int)) return random.Next(int.MinValue, int.MaxValue);
        if (type == typeof(long)) return random.NextInt64(long.MinValue, long.MaxValue);
        if (type == typeof(float)) return (float)random.NextDouble() * 1000f;
        if (type == typeof(double)) return random.NextDouble() * 1e6;
        if (type == typeof(DateTime)) return new DateTime(random.NextInt64(DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        if (type == typeof(System.Numerics.Vector3)) return new System.Numerics.Vector3(random.Next(100), random.Next(100), random.Next(100));
        // One string in five is null. The others hold "é", which takes two bytes in UTF-8, so byte
        // and character counts differ: "aé7" is three characters but four bytes.
        if (type == typeof(string)) return random.Next(5) == 0 ? null : new string('a', random.Next(4)) + "é" + random.Next(1000);
        if (type.IsEnum)
        {
            // Draws only declared values, never an unnamed number.
            var values = Enum.GetValues(type);
            return values.GetValue(random.Next(values.Length));
        }
        // Collections nested deeper than level 3 stay empty, which ends the recursion for a record
        // that contains a list of its own kind. Records are still filled at any depth, so one that
        // held itself directly would never finish.
        var count = depth > 3 ? 0 : random.Next(4);
        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, count);
            for (var i = 0; i < count; i++) array.SetValue(RandomValue(type.GetElementType()!, random, depth + 1), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            for (var i = 0; i < count; i++) list.Add(RandomValue(type.GetGenericArguments()[0], random, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(type)!;
            var (key, value) = (type.GetGenericArguments()[0], type.GetGenericArguments()[1]);
            for (var i = 0; i < count; i++)
            {
                var k = RandomValue(key, random, depth + 1)!;
                // A repeated key is skipped because Add would throw, so a map may end up smaller
                // than the count. Three draws of a bool key, for instance, leave at most two
                // entries.
                if (!map.Contains(k)) map.Add(k, RandomValue(value, random, depth + 1));
            }
            return map;
        }
        // Any type not handled above is treated as a record and needs a parameterless constructor,
        // so a new primitive on the wire needs its own line earlier. Nested records are never null
        // here; the worked rows cover the absent ones.
        var record = Activator.CreateInstance(type)!;
        foreach (var member in LobbyAccountCatalogueTests.MembersOf(type)) member.SetValue(record, RandomValue(member.PropertyType, random, depth + 1));
        return record;
    }
}
