/*
 * Fixes the wire layout through expected hex strings: a value must serialize to exactly that text,
 * read back, and serialize to it again. A record opens with one byte counting its members, or FF
 * when it is absent, and its members follow in order with little-endian numbers. Cases hold their
 * values as object, so Write and Read reach the generic PacketSerializer methods by reflection on
 * the run-time type. Further tests check named members after reading and the sizes of messages as
 * constructed.
 */
using System.Numerics;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.Tests.Protocol;

/// <summary>Test-only record shapes for layout rules that no race message exercises.</summary>
public sealed class InlinePairProbe
{
    /// <summary>
    /// Pairs in this list have no header byte: each is an eight-byte key and eight bytes for the
    /// state. Two pairs make 1 + 4 + 2 * 16 = 37 bytes. A Tuple, as in the "headed pair in a map"
    /// case, does carry its member count, 02.
    /// </summary>
    [Member(0)] public List<KeyValuePair<long, PartyMemberState>>? States { get; set; }
}

public sealed class EnumKeyedMapProbe
{
    /// <summary>
    /// An enum key is written as its number: Vehicle appears as 03 00 00 00, after the entry count
    /// and before the value 7.
    /// </summary>
    [Member(0)] public Dictionary<AchievementCategory, int>? Counts { get; set; }
}

/// <summary>Every worked byte string of the wire layout, written and read back.</summary>
public class GoldenBytesTests
{
    /// <summary>
    /// Four zero bytes stand for several things in the cases: a zero int or float, an empty string,
    /// or an empty collection.
    /// </summary>
    private static readonly string Z4 = "00 00 00 00";

    /// <summary>
    /// A non-empty string starts with the bitwise complement of its UTF-8 byte count, then its
    /// character count, then the bytes. "abc" gives ~3 = -4 (FC FF FF FF) and 3; e-acute gives ~2 =
    /// -3 and 1, since it is one character in two bytes. An absent string is -1, which is also ~0,
    /// so an empty one is written as plain 0. Collections start with their element count, or -1
    /// when absent.
    /// </summary>
    public static TheoryData<string, object, string> Cases => new()
    {
        { "empty message", new NotifyStartLoad(), "00" },
        { "empty request", new RequestRoomLeave(), "00" },
        { "kick-out", new NotifyKickout(), "00" },
        { "snapshot request", new RequestGameSnapshot(), "00" },
        { "lobby request", new RequestRecommandLobby(), "00" },
        { "room join", new RequestRoomJoin { RoomID = 5 }, "01 05 00 00 00 00 00 00 00" },
        { "ready answer", new ResponseReady { ResponseCode = ResponseCode.Success }, "01 00 00 00 00" },
        { "string abc", new RequestLobbyConnection { Token = "abc" }, "01 FC FF FF FF 03 00 00 00 61 62 63" },
        { "string e-acute", new RequestLobbyConnection { Token = "\u00e9" }, "01 FD FF FF FF 01 00 00 00 C3 A9" },
        { "empty string", new RequestLobbyConnection(), "01 00 00 00 00" },
        { "absent string", new RequestLobbyConnection { Token = null! }, "01 FF FF FF FF" },
        { "unset host goes out empty", new ResponseRecommandLobby(), "03 00 00 00 00 00 00 00 00 00 00 00 00" },
        { "absent list", new NotificationPositionList(), $"03 {Z4} {Z4} FF FF FF FF" },
        { "empty list", new NotificationPositionList { Positions = [] }, $"03 {Z4} {Z4} {Z4}" },
        { "greatest date", new DriverCostume(), "02 00 00 00 00 FF 3F 37 F4 75 28 CA 2B" },
        { "pose sample", new PositionSync(), "07" + string.Concat(Enumerable.Repeat(" 00", 58)) },
        { "result line", new GameEndData { LapTime = 1 }, "08 01 00 00 00 00 00 00 00 00 00 00 00 00 00 00" },
        { "room member default", new CustomRaceLobbyMemberSummary(), $"06 {Z4} {Z4} {Z4} {Z4} {Z4} {Z4} 00" },
        {
            "room member",
            new CustomRaceLobbyMemberSummary { AccountSN = 1, Nickname = "abc", VehicleSN = 2, DriverSN = 3, PfpCode = 4, VehicleLevel = 5 },
            "06 01 00 00 00 00 00 00 00 FC FF FF FF 03 00 00 00 61 62 63 02 00 00 00 03 00 00 00 04 00 00 00 05"
        },
        { "activation result", new TrackItemActiveResult { ResultCode = TrackItemActiveResultCode.Shield, UserIndex = 3, RemainingHP = 250 }, "03 04 03 FA 00 00 00" },
        { "item", new Item(), "02 00 00 00 00 00 00 00 00" },
        { "vehicle change", new NotifyChangeVehicle { UserIndex = 3, VehicleSN = 1001 }, "02 03 E9 03 00 00" },
        { "cube touch", new RequestCubeCollision { ItemID = 7, UserIndex = 2 }, "02 07 00 00 00 02" },
        {
            "cube grant",
            new NotifyCubeCollision { ItemInfo = [new Item { RoomItemID = 5, TrackItemSN = 101 }], ItemID = 9, UserIndex = 1, CubeIndex = 3 },
            "04 01 00 00 00 02 05 00 00 00 65 00 00 00 09 00 00 00 01 03"
        },
        { "activation, lazy members untouched", new NotifyItemActivation { ItemID = 5, ActiveUserIndex = 1 }, "04 00 00 00 00 00 00 00 00 05 00 00 00 01" },
        { "trap gone", new NotifyDestoryTrap { TrapID = 7 }, "01 07 00 00 00" },
        {
            "trap not found",
            new NotifyTrapCollision { ResponseCode = ResponseCode.NotFoundTrap },
            $"05 C1 0B 00 00 {Z4} {Z4} 00 {Z4} {Z4} {Z4}"
        },
        {
            "vehicle hit",
            new RequestCollision { Damage = 0.5f, AttackerUserIndex = 2, TargetUserIndex = 5, DamageType = DamageType.Collision },
            "04 00 00 00 3F 02 05 00"
        },
        {
            "hit answer order",
            new ResponseCollision { DamageType = DamageType.Item, AttackResultType = AttackResultType.Shield },
            $"06 {Z4} {Z4} 06 01 00 00"
        },
        {
            "hit notice order",
            new NotifyCollision { DamageType = DamageType.Item, AttackResultType = AttackResultType.Shield },
            $"05 {Z4} 01 06 00 00"
        },
        { "boost off", new NotifyBoostOff { BoostType = BoostType.DRIFT_BOOST, UserIndex = 3 }, "02 02 03" },
        { "nitro use", new RequestNitroItemUse { UserIndex = 5 }, "01 05" },
        {
            "ability with two targets",
            new NotifyAbilityEffectStart { VehicleAbilityGroupSN = 1, ApplyValue = 1f, ActivatorUserIndex = 2, TargetUserIndices = [3, 4] },
            "04 01 00 00 00 00 00 80 3F 02 02 00 00 00 03 04"
        },
        { "ability, no targets", new NotifyAbilityEffectStart(), $"04 {Z4} {Z4} 00 {Z4}" },
        { "nitro item, lazy members untouched", new NotifyNitroItemUse(), $"04 {Z4} {Z4} 02 {Z4} {Z4} 00" },
        {
            "inline pairs",
            new InlinePairProbe { States = [new(1, (PartyMemberState)2), new(-1, (PartyMemberState)3)] },
            "01 02 00 00 00 01 00 00 00 00 00 00 00 02 00 00 00 00 00 00 00 FF FF FF FF FF FF FF FF 03 00 00 00 00 00 00 00"
        },
        {
            "headed pair in a map",
            new NotifyPositionList { TimeInfo = new() { [1] = Tuple.Create(0.5f, 0.25f) } },
            "02 00 00 00 00 01 00 00 00 01 02 00 00 00 3F 00 00 80 3E"
        },
        { "enum-keyed map", new EnumKeyedMapProbe { Counts = new() { [AchievementCategory.Vehicle] = 7 } }, "01 01 00 00 00 03 00 00 00 07 00 00 00" },
        { "absent nested record", new NotifyRaceResult(), $"04 {Z4} {Z4} {Z4} FF" },
        {
            "nested boxes",
            new RewardCollection { Items = [new BoxItem { ItemID = 1, Amount = 2, Items = [new BoxItem { ItemID = 3 }] }] },
            "01 01 00 00 00 04 01 00 00 00 02 00 00 00 00 01 00 00 00 04 03 00 00 00 00 00 00 00 00 00 00 00 00"
        },
        { "decal without transform", new VehicleDecal(), $"02 {Z4} 05 00 {Z4} {Z4} {Z4} {Z4} {Z4} {Z4} {Z4} {Z4}" },
        { "lap time span", new NotifyLap { LapTime = TimeSpan.FromTicks(1), UserIndex = 2, LapCount = 3 }, "03 01 00 00 00 00 00 00 00 02 03" },
        { "date kind kept", new AttendanceInfo { RewardTime = new DateTime(1, DateTimeKind.Utc), Count = 1 }, "02 01 00 00 00 00 00 00 40 01" },
    };

    /// <summary>
    /// The "nested boxes" case shows the recursion. After the outer header 01 and list count 1, a
    /// box is 04, ItemID 1, Amount 2, a single zero byte and its own list count 1. The inner box
    /// repeats the same form with ItemID 3 and list count 0, which ends the nesting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Writes_the_worked_bytes_and_reads_them_back(string name, object value, string hex)
    {
        var written = Write(value);
        // Assert.True lets the message carry the case name together with the full bytes written.
        Assert.True(Hex.Format(written) == hex, $"{name}: wrote {Hex.Format(written)}");

        var read = Read(value.GetType(), written);
        Assert.NotNull(read);
        // The value read is judged by writing it again, so record classes need no equality of
        // their own. An absent string that came back empty would show up here, as FF FF FF FF
        // turning into zeros.
        Assert.Equal(hex, Hex.Format(Write(read)));
    }

    [Fact]
    public void Absent_top_record_is_one_byte()
    {
        // A null record is FF, which differs from 00, a record that is present but has no members.
        Assert.Equal("FF", Hex.Format(PacketSerializer.Serialize<NotifyStartLoad>(null)));
        Assert.Null(PacketSerializer.Deserialize<NotifyStartLoad>([0xFF]));
    }

    [Fact]
    public void Worked_values_read_as_they_were_written()
    {
        // Split up, this is header 04, list count 1, an item (02, 5, 0x65 = 101), ItemID 9, then
        // one byte each for UserIndex 1 and CubeIndex 3.
        var cube = PacketSerializer.Deserialize<NotifyCubeCollision>(Hex.Parse("04 01 00 00 00 02 05 00 00 00 65 00 00 00 09 00 00 00 01 03"))!;
        Assert.Equal((5, 101, 9, (byte)1, (byte)3), (cube.ItemInfo[0].RoomItemID, cube.ItemInfo[0].TrackItemSN, cube.ItemID, cube.UserIndex, cube.CubeIndex));

        // AccountSN takes eight bytes and the three codes after the name four each, while
        // VehicleLevel is the single last byte.
        var member = PacketSerializer.Deserialize<CustomRaceLobbyMemberSummary>(Hex.Parse("06 01 00 00 00 00 00 00 00 FC FF FF FF 03 00 00 00 61 62 63 02 00 00 00 03 00 00 00 04 00 00 00 05"))!;
        Assert.Equal((1L, "abc", 2, 3, 4, (byte)5), (member.AccountSN, member.Nickname, member.VehicleSN, member.DriverSN, member.PfpCode, member.VehicleLevel));

        // The eight bytes after the zero int are the ticks of DateTime.MaxValue,
        // 0x2BCA2875F4373FFF, lowest byte first. The kind sits in the top two bits, which is why
        // the UTC case in the table ends its date with 40.
        var costume = PacketSerializer.Deserialize<DriverCostume>(Hex.Parse("02 00 00 00 00 FF 3F 37 F4 75 28 CA 2B"))!;
        Assert.Equal(DateTime.MaxValue, costume.ExpireDate);

        // The seven components all differ, so two of them exchanged on the way would be noticed.
        var pose = new PositionSync { Rotation = new Quaternion(1, 2, 3, 4), Position = new Vector3(5, 6, 7), Key = (byte)(InputType.Left | InputType.DriftLeft) };
        var back = PacketSerializer.Deserialize<PositionSync>(PacketSerializer.Serialize(pose))!;
        Assert.Equal((pose.Rotation, pose.Position, pose.Key), (back.Rotation, back.Position, back.Key));
    }

    /// <summary>Body sizes the message tables state, for messages as their constructor leaves them.</summary>
    [Theory]
    [InlineData(typeof(RequestCreateTrap), 28)]
    [InlineData(typeof(NotifyCreateTrap), 28)]
    [InlineData(typeof(NotificationTrapCollision), 18)]
    [InlineData(typeof(NotifyTrapCollision), 26)]
    [InlineData(typeof(NotifyTrapPosition), 33)]
    [InlineData(typeof(ResponseCreateTrap), 6)]
    [InlineData(typeof(NotificationWayPointReset), 15)]
    [InlineData(typeof(NotifyWayPointReset), 19)]
    [InlineData(typeof(NotifyGimmickCollision), 22)]
    [InlineData(typeof(NotifyExplosionEnd), 2)]
    [InlineData(typeof(NotifyImmuneEnd), 2)]
    [InlineData(typeof(NotifyGimmickEffectEnd), 2)]
    [InlineData(typeof(ResponseCollision), 13)]
    [InlineData(typeof(NotifyCollision), 9)]
    [InlineData(typeof(NotifyBoostOn), 16)]
    [InlineData(typeof(ResponseNitroItemUse), 6)]
    [InlineData(typeof(NotifyNitroChargeStart), 19)]
    [InlineData(typeof(NotifyNitroChargeUpdate), 11)]
    [InlineData(typeof(NotifyAbilityEffectEnd), 6)]
    [InlineData(typeof(NitroGaugeSnapshot), 18)]
    [InlineData(typeof(RequestCubeCollision), 6)]
    [InlineData(typeof(ResponseCubeCollision), 6)]
    [InlineData(typeof(RequestItemSlotChange), 2)]
    [InlineData(typeof(ResponseItemSlotChange), 6)]
    [InlineData(typeof(RequestItemValidation), 6)]
    [InlineData(typeof(RequestItemActivation), 6)]
    [InlineData(typeof(ResponseItemValidation), 10)]
    [InlineData(typeof(ResponseItemActivation), 10)]
    [InlineData(typeof(NotifyAim), 7)]
    [InlineData(typeof(NotificationItemTrigger), 19)]
    [InlineData(typeof(NotifyItemTrigger), 28)]
    [InlineData(typeof(NotificationEscapeTouch), 6)]
    [InlineData(typeof(NotifyEscapeTouch), 9)]
    [InlineData(typeof(NotifyItemForceClose), 11)]
    [InlineData(typeof(NotifyTrackItemEffectEnd), 6)]
    [InlineData(typeof(NotificationCoinCollision), 5)]
    [InlineData(typeof(CubeCreateInfo), 7)]
    [InlineData(typeof(TrackCustomData), 10)]
    [InlineData(typeof(TrackItemTriggerResult), 19)]
    [InlineData(typeof(PositionSync), 59)]
    [InlineData(typeof(GameEndData), 16)]
    [InlineData(typeof(NotifyNitroItemUse), 19)]
    [InlineData(typeof(NotifyAbilityEffectStart), 14)]
    public void Default_bodies_have_their_stated_size(Type type, int size) =>
        Assert.Equal(size, Write(Activator.CreateInstance(type)!).Length);

    [Fact]
    public void Snapshot_writes_its_fixed_run_first()
    {
        var bytes = Write(new BattleUserSnapshot());
        // header, 53 bytes of fixed members, two empty lists, then the lazy nitro gauge at the greatest dates
        Assert.Equal(1 + 53 + 4 + 4 + 18, bytes.Length);
        // Counts back from the end, so it relies on the gauge being the last member. Its 18 bytes
        // are the header 03, two eight-byte dates and one zero byte.
        Assert.Equal("03 FF 3F 37 F4 75 28 CA 2B FF 3F 37 F4 75 28 CA 2B 00", Hex.Format(bytes.AsSpan(bytes.Length - 18)));
    }

    /// <summary>
    /// T has to be the run-time class, since a direct call would bind it to object. Single also
    /// insists on exactly one generic overload with one parameter; adding another makes this throw.
    /// </summary>
    internal static byte[] Write(object value) =>
        (byte[])typeof(PacketSerializer).GetMethods()
            .Single(m => m.Name == nameof(PacketSerializer.Serialize) && m.IsGenericMethod && m.GetParameters().Length == 1)
            .MakeGenericMethod(value.GetType()).Invoke(null, [value])!;

    /// <summary>
    /// Goes through ReadAs, a single method with a plain byte[] parameter, so there is no overload
    /// to pick by reflection. ReadAs is private and static, and GetMethod finds it only with both
    /// binding flags.
    /// </summary>
    internal static object? Read(Type type, byte[] body) =>
        typeof(GoldenBytesTests).GetMethod(nameof(ReadAs), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [body]);

    private static T? ReadAs<T>(byte[] body)
        where T : class => PacketSerializer.Deserialize<T>(body);
}
