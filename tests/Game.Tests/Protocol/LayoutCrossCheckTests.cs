/*
 * Checks the record codec against MemoryPack: a case name picks a factory, the factory builds a
 * record, and the bytes of both writers are compared before the reference bytes are read back.
 * RecordCodec turns a run-time type into a generic PacketSerializer call, Mirror copies the record
 * into its twin class, and RecordAssert compares the values written and read. RecordMembers
 * supplies the ordered member list that copying, comparing, filling and the coverage test share,
 * so a wrong answer there affects them together. RandomRecords adds repeatable random records to
 * the hand-written ones.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using MemoryPack;

namespace Game.Tests.Protocol;

/// <summary>
/// Our record codec against an independent writer of the same layout (the reference serializer, on twin classes
/// declared in <c>LayoutMirrors.cs</c>): for each case the two must produce the same bytes, and our reader must read
/// the reference bytes back to the values that were written. Cases are hand-picked edge values plus seeded random
/// fills of every member kind.
/// </summary>
public class LayoutCrossCheckTests
{
    /// <summary>
    /// Holds factories rather than records, so a test builds its own instance and cannot see
    /// changes made by another. The theories pass just the name around and look the factory up
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Cases = BuildCases();

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Writes_the_reference_bytes_and_reads_them_back(string name)
    {
        var value = Cases[name]();
        // The codec is chosen by the run-time type, since the factories return plain objects.
        var ours = RecordCodec.For(value.GetType()).Write(value);
        var mirror = Mirror.Of(value);

        // The overload taking a Type is needed because the twin's class is known only at run time.
        var reference = MemoryPackSerializer.Serialize(mirror.GetType(), mirror);

        // Comparing hex text rather than arrays makes a failure show the differing bytes directly.
        Assert.Equal(Hex.Format(reference), Hex.Format(ours));
        // Reads the reference bytes, not our own, so a layout mistake shared by our writer and
        // reader cannot cancel itself out.
        var read = RecordCodec.For(value.GetType()).Read(reference);
        RecordAssert.Same(value, read);
    }

    /// <summary>
    /// These names must match keys of Cases exactly, or the lookup throws. Each case needs at least
    /// one non-empty string, because otherwise the two string forms would not differ and the
    /// inequality check below would fail.
    /// </summary>
    public static TheoryData<string> CasesWithText => new(
        "texts: empty, absent and non-ASCII", "texts: long, every UTF-8 width", "lobby: channel member", "race: result with a rejoin address");

    [Theory]
    [MemberData(nameof(CasesWithText))]
    public void Reads_the_reference_utf16_string_form(string name)
    {
        var value = Cases[name]();
        var mirror = Mirror.Of(value);

        var utf16 = MemoryPackSerializer.Serialize(mirror.GetType(), mirror, MemoryPackSerializerOptions.Utf16);

        // Proves that the UTF-16 option really changed the bytes; without this the read below
        // could be repeating the default form and still pass.
        Assert.NotEqual(RecordCodec.For(value.GetType()).Write(value), utf16);
        RecordAssert.Same(value, RecordCodec.For(value.GetType()).Read(utf16));
    }

    /// <summary>
    /// The two writers part only where the reference one leaves the layout: it copies a map entry whose key and value
    /// differ in width as one padded block (no map of the protocol has such an entry; ours writes key then value with no
    /// gap), and it refuses a string with an unpaired surrogate (ours never fails to write and sends U+FFFD instead).
    /// </summary>
    [Theory]
    [InlineData("uneven map widths", "02"
        + " 01 00 00 00" + " 01" + " 02 00 00 00"
        + " 01 00 00 00" + " 03 00" + " 04 00 00 00 00 00 00 00",
        "02 01 00 00 00 01 00 00 00 02 00 00 00 01 00 00 00 03 00 00 00 00 00 00 00 04 00 00 00 00 00 00 00")]
    [InlineData("unpaired surrogate", "07 FA FF FF FF 03 00 00 00 61 EF BF BD 62 FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF FF", null)]
    public void Departs_from_the_reference_only_where_the_reference_leaves_the_layout(string name, string ourHex, string? referenceHex)
    {
        // In the first map ours writes count 01 00 00 00, key 01, value 02 00 00 00, while the
        // reference puts three zero bytes after the key. In the surrogate case 07 is the member
        // count, FA FF FF FF is the complement of 5 UTF-8 bytes, 03 00 00 00 is the length in
        // UTF-16 units, and 61 EF BF BD 62 is the text. The six groups of FF FF FF FF after it are
        // the absent members.
        var value = Departures[name]();
        var mirror = Mirror.Of(value);

        var codec = RecordCodec.For(value.GetType());
        Assert.Equal(ourHex, Hex.Format(codec.Write(value)));
        // Checks by bytes rather than by value: the lone surrogate comes back as U+FFFD, so the
        // record read differs from the one made, but writing it again must give the same bytes.
        Assert.Equal(ourHex, Hex.Format(codec.Write(codec.Read(Hex.Parse(ourHex))!)));
        // A null reference hex means that the reference writer is expected to throw.
        if (referenceHex is null) Assert.ThrowsAny<MemoryPackSerializationException>(() => MemoryPackSerializer.Serialize(mirror.GetType(), mirror));
        else Assert.Equal(referenceHex, Hex.Format(MemoryPackSerializer.Serialize(mirror.GetType(), mirror)));
    }

    /// <summary>
    /// Kept apart from Cases because byte equality with the reference does not hold for these. The
    /// keys must match the names in the InlineData above.
    /// </summary>
    private static readonly Dictionary<string, Func<object>> Departures = new()
    {
        ["uneven map widths"] = () => new UnevenMaps { Narrow = new() { [1] = 2 }, Wide = new() { [3] = 4 } },
        ["unpaired surrogate"] = () => new Texts { First = "a\uD800b" },
    };

    /// <summary>Each mirror twins a class that some case writes, with the same member names in the same order.</summary>
    [Fact]
    public void Every_mirror_has_a_case_and_the_same_member_names_in_order()
    {
        // Starts as the set of twins found by namespace and name suffix; twins that a case reaches
        // are struck off below.
        var mirrored = typeof(Mirrors.NotifyStartLoadMirror).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(Mirrors.NotifyStartLoadMirror).Namespace && t.Name.EndsWith("Mirror", StringComparison.Ordinal))
            .ToHashSet();
        var covered = new HashSet<Type>();
        // Walks declared member types rather than values, so a nested record counts as covered
        // even where a case leaves it absent.
        foreach (var make in Cases.Values.Concat(Departures.Values)) CollectRecordTypes(make().GetType(), covered);

        foreach (var ours in covered)
        {
            var mirror = Mirror.TypeFor(ours);
            // Our names are sorted by Member order, and the twin's are taken in the order
            // reflection returns them. Only public twin properties are read, so a non-public
            // serialized member of ours needs a public twin property of the same name.
            Assert.Equal(
                RecordMembers.Of(ours).Select(p => p.Name),
                mirror.GetProperties(BindingFlags.Instance | BindingFlags.Public).Select(p => p.Name));
            mirrored.Remove(mirror);
        }
        // What remains is a twin that no case reaches, either left over or still lacking a case.
        Assert.Empty(mirrored);
    }

    /// <summary>
    /// Adds to the set each record class reachable from the type, looking through arrays and
    /// generic arguments to the element types.
    /// </summary>
    private static void CollectRecordTypes(Type type, HashSet<Type> seen)
    {
        if (type.IsArray)
        {
            CollectRecordTypes(type.GetElementType()!, seen);
            return;
        }
        if (type.IsGenericType)
        {
            // The generic type itself is not recorded, just its arguments: a Dictionary<int,
            // Driver> leads to Driver, while int falls out at the value type check below.
            foreach (var argument in type.GetGenericArguments()) CollectRecordTypes(argument, seen);
            return;
        }
        // Adding to the set doubles as the visited check, so a record type that refers back to
        // itself ends the recursion instead of looping.
        if (!type.IsClass || type == typeof(string) || !seen.Add(type)) return;
        foreach (var member in RecordMembers.Of(type)) CollectRecordTypes(member.PropertyType, seen);
    }

    /// <summary>
    /// Builds the hand-written cases and then the random ones. Names must be unique, because
    /// assigning through the indexer replaces an earlier case of the same name without an error.
    /// </summary>
    private static Dictionary<string, Func<object>> BuildCases()
    {
        // The null! entries put absent elements into collections whose element type is declared
        // non-null, as the wire format can carry an absent record in such a place.
        var cases = new Dictionary<string, Func<object>>
        {
            ["no members"] = () => new NotifyStartLoad(),
            ["one int64"] = () => new RequestRoomJoin { RoomID = 5 },
            ["time span"] = () => new NotifyLap { LapTime = TimeSpan.FromTicks(-1234567890123), UserIndex = 7, LapCount = 3 },
            ["every kind at zero"] = () => new EveryKind(),
            ["every kind at its greatest"] = () => new EveryKind
            {
                Flag = true, Int8 = sbyte.MaxValue, UInt8 = byte.MaxValue, Int16 = short.MaxValue, UInt16 = ushort.MaxValue,
                Int32 = int.MaxValue, UInt32 = uint.MaxValue, Int64 = long.MaxValue, UInt64 = ulong.MaxValue,
                Float32 = float.MaxValue, Float64 = double.PositiveInfinity, Point = new Vector2(float.Epsilon, float.NaN),
                Float3 = new Vector3(1, 2, 3), Rotation = Quaternion.Identity, Date = DateTime.MaxValue, Span = TimeSpan.MaxValue,
                Text = "\uFFFD\u07FF\U0010FFFF",
                ByteWide = (ByteWide)byte.MaxValue, SByteWide = (SByteWide)sbyte.MaxValue, ShortWide = (ShortWide)short.MaxValue,
                UShortWide = (UShortWide)ushort.MaxValue, IntWide = (IntWide)int.MaxValue, UIntWide = (UIntWide)uint.MaxValue,
                LongWide = (LongWide)long.MaxValue, ULongWide = (ULongWide)ulong.MaxValue, Last = true,
            },
            ["every kind at its least"] = () => new EveryKind
            {
                Int8 = sbyte.MinValue, Int16 = short.MinValue, Int32 = int.MinValue, Int64 = long.MinValue,
                Float32 = float.NegativeInfinity, Float64 = -0.0, Point = new Vector2(-0f, float.MinValue),
                Float3 = new Vector3(-1.5f, 1e-30f, -1e30f), Rotation = new Quaternion(-0.5f, 0.5f, -0.5f, 0.5f),
                Date = DateTime.MinValue, Span = TimeSpan.MinValue, Text = "",
                ByteWide = ByteWide.First, SByteWide = (SByteWide)sbyte.MinValue, ShortWide = (ShortWide)short.MinValue,
                UShortWide = UShortWide.First, IntWide = (IntWide)int.MinValue, UIntWide = UIntWide.First,
                LongWide = (LongWide)long.MinValue, ULongWide = ULongWide.First,
            },
            ["dates of each kind"] = () => new Mail
            {
                MailID = 77, MailSN = 65535, SendDate = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234567),
                ExpireDate = new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Local), Read = true,
                Items = new() { [1] = -1, [int.MaxValue] = int.MinValue, [-5] = 0 },
            },
            ["greatest date and an unspecified date"] = () => new NitroGaugeSnapshot(DateTime.MaxValue, new DateTime(2030, 1, 2, 3, 4, 5), 9),
            ["texts: empty, absent and non-ASCII"] = () => new Texts
            {
                First = "", Second = null, Third = "\u00E9", Fourth = "日本語 🏁 Fahrer",
                Array = ["", null, "abc"], List = [null, "ü", ""], ByKey = new() { [1] = "", [2] = null, [-3] = "名前" },
            },
            ["texts: long, every UTF-8 width"] = () => new Texts
            {
                First = string.Concat(Enumerable.Repeat("a\u00E9\u4E2D\U0001F3CE", 250)), Second = new string('x', 4000),
                Third = "\0\u007F\u0080\u07FF\u0800\uFFFF", Fourth = "\U00010000\U0010FFFF", Array = [], List = [], ByKey = [],
            },
            ["nested records: a ready notice"] = () => new NotifyReady { UserIndex = 3, Vehicle = SampleVehicle(1), Driver = new Driver { SerialNo = 300, SkinSN = 2 }, MaxHP = 1500 },
            ["constructor defaults"] = () => new NotifyReady { Vehicle = new Vehicle() },
            ["absent arrays inside a vehicle"] = () => new NotifyReady { Vehicle = new Vehicle { Accessories = null, StatTunings = null, AbilityTunings = [null!, new AbilityTuningData { AbilityGroupSN = 4, Count = 2 }] } },
            ["byte arrays"] = () => new NotifyAbilityEffectStart { VehicleAbilityGroupSN = 12, ApplyValue = 0.75f, ActivatorUserIndex = 2, TargetUserIndices = [0, 7, 255] },
            ["absent byte array"] = () => new NotifyAbilityEffectStart { TargetUserIndices = null },
            ["race: list of records with absent elements"] = () => new NotifyRaceResult
            {
                EndDatas = [SampleEnd(0), null!, SampleEnd(5)], RewardExp = 120, LeagueScore = -8, CustomRaceLobbyReconnection = null,
            },
            ["race: result with a rejoin address"] = () => new NotifyRaceResult
            {
                EndDatas = [SampleEnd(1)],
                CustomRaceLobbyReconnection = new CustomRaceLobbyReconnection { RoomID = 9_000_000_001, Password = "pässwörd", LobbyDomain = "lobby.example.test", LobbyPort = 7001 },
            },
            ["race: track info without custom data"] = () => new NotifyTrackInfo
            {
                MasterAccountSN = 100_001, RaceModeSN = 2, RaceTrackID = 11, RoomID = 42,
                BattleUserInfo = [SampleRacer(0), SampleRacer(1), null!],
                Cubes = [new CubeCreateInfo { ItemID = 1, Index = 0, IsDouble = true }, new CubeCreateInfo { ItemID = 2, Index = 1 }],
                TimeAttackCointIdBegin = 10, TimeAttackCointIdEnd = 20,
            },
            ["race: track info with custom data"] = () => new NotifyTrackInfo
            {
                BattleUserInfo = [SampleRacer(4)], TrackCustomData = new TrackCustomData { RaceType = (RaceType)1, MatchType = (RaceMatchType)1, LapCount = 5 },
            },
            ["race: resume snapshot"] = () => new BattleUserSnapshot
            {
                Rotation = new Quaternion(0, 0.7071f, 0, 0.7071f), Position = new Vector3(10, 0.5f, -20), Velocity = new Vector3(0, 0, 30),
                RaceDistance = 1234.5f, LapCount = 2, CurrentHP = 900, UserIndex = 5,
                Items = [new Item { RoomItemID = 1, TrackItemSN = 1001 }, new Item { RoomItemID = 2, TrackItemSN = 1002 }], ActiveItems = [7, 8, 9],
            },
            ["race: 8 racers, position list"] = () => new NotificationPositionList { Time = 12.5f, Positions = EightPoses() },
            ["race: absent position list"] = () => new NotificationPositionList { Time = 1, Positions = null },
            ["race: 8 racers, relayed poses with time pairs"] = () =>
            {
                // TimeInfo is filled in place rather than assigned, so this case relies on the
                // constructor leaving a usable map there.
                var relay = new NotifyPositionList { Positions = EightPoses() };
                // Keys 0 to 6 get a pair whose first item falls by 0.01 per step, for example
                // 12.48 for key 2.
                for (var i = 0; i < 7; i++) relay.TimeInfo[(byte)i] = Tuple.Create(12.5f - i * 0.01f, 0.016f);
                // The eighth racer has a key with an absent pair, which must survive as an entry
                // and not be dropped.
                relay.TimeInfo[7] = null!;
                return relay;
            },
            ["map of byte to byte"] = () => new NotifyNitroItemUse
            {
                TargetUserIndices = [new TrackItemActiveResult { ResultCode = (TrackItemActiveResultCode)1, UserIndex = 3, RemainingHP = 250 }],
                ProjectileInfo = new() { [3] = 1, [0] = 255, [255] = 0 }, Item = new Item { RoomItemID = 5, TrackItemSN = 2001 }, ActiveUserIndex = 1,
            },
            ["maps of int to record"] = () => new UserInfo
            {
                Drivers = new() { [300] = new Driver { SerialNo = 300, SkinSN = 1 }, [-1] = null! },
                Vehicles = new() { [1] = SampleVehicle(1), [2] = SampleVehicle(2) },
                SelectedDriverItemSN = 300, SelectedVehicleItemSN = 2, ProfileImgSN = 9001,
            },
            ["lobby: channel member"] = () => new ChannelMember
            {
                AccountSN = 100_005, Nickname = "Rennfahrer_ü", VehicleInfo = SampleVehicle(3), DriverInfo = new Driver { SerialNo = 301, SkinSN = 4 }, ProfileImgSN = 9005,
            },
            ["lobby: party member"] = () => new PartyMember
            {
                Profile = new UserProfile { AccountSN = 7, Nickname = "パーティ", LastConnection = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc), ProfileImgSN = 3, League = (LeagueType)2 },
                Driver = new Driver { SerialNo = 5 }, Vehicle = SampleVehicle(4), MemberState = PartyMemberState.Battle,
            },
            ["lobby: custom room member"] = () => new CustomRaceLobbyMemberSummary { AccountSN = -1, Nickname = null, VehicleSN = 1, DriverSN = 2, PfpCode = 3, VehicleLevel = 250 },
            ["inline pairs"] = () => new InlinePairs
            {
                States = [new(1, PartyMemberState.Ready), new(long.MinValue, PartyMemberState.Battle), new(-1, (PartyMemberState)int.MinValue)],
                Narrow = new(0xAB, -2), Wide = new(int.MinValue, long.MaxValue), Even = new(-1, 2), After = 0x5A,
            },
        };

        // Types listed here are created without constructor arguments and filled through their
        // property setters, so both must exist. Seventeen types with six seeds each add 102 cases.
        Type[] randomised =
        [
            typeof(EveryKind), typeof(Texts), typeof(InlinePairs), typeof(NotifyLap), typeof(NotifyTrackInfo), typeof(NotifyReady),
            typeof(NotificationPositionList), typeof(NotifyPositionList), typeof(NotifyRaceResult), typeof(BattleUserSnapshot),
            typeof(UserInfo), typeof(ChannelMember), typeof(PartyMember), typeof(CustomRaceLobbyMemberSummary), typeof(Mail),
            typeof(NotifyNitroItemUse), typeof(NotifyAbilityEffectStart),
        ];
        foreach (var type in randomised)
        {
            for (var seed = 1; seed <= 6; seed++)
            {
                // Computed into a local inside the loop because the lambda runs later: capturing
                // the loop variable itself would give all six cases its final value. For
                // EveryKind, nine letters long, seed 1 gives 7919 + 9 = 7928.
                var fixedSeed = seed * 7919 + type.Name.Length;
                // A fresh generator per call makes the case build the same record each time it is
                // asked for, so a failing name can be run again alone.
                cases[$"random {type.Name} #{seed}"] = () => new RandomRecords(fixedSeed).Make(type);
            }
        }
        return cases;
    }

    /// <summary>
    /// Key wraps in the cast to byte: racer 6 gets 222, while racer 7 has 7 * 37 = 259 and gets 3.
    /// </summary>
    private static List<PositionSync> EightPoses() => Enumerable.Range(0, 8).Select(i => new PositionSync
    {
        Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, 0.01f, 0),
        Position = new Vector3(i * 3.5f, 0.2f, 120 + i),
        Velocity = new Vector3(0.5f, 0, 30 + i),
        AngularVelocity = new Vector3(0, 0.1f * i, 0),
        RaceDistance = 1000 + i * 7.25f,
        UserIndex = (byte)i,
        Key = (byte)(i * 37),
    }).ToList();

    /// <summary>
    /// The index drives the variation: 0 is the winner, and 5 is the one that did not finish, with
    /// team 5 % 3 = 2 and rank 6.
    /// </summary>
    private static GameEndData SampleEnd(byte index) => new()
    {
        LapTime = 1_234_567_890 + index, UserIndex = index, Team = (TeamType)(index % 3), Rank = (byte)(index + 1), Star = 3, TeamPoint = 10, Win = index == 0, IsFinished = index != 5,
    };

    /// <summary>
    /// Index 1 has an empty nickname and the others end in a non-ASCII letter, so a list of racers
    /// mixes both string shapes. AIStatSN is negative for an index above zero.
    /// </summary>
    private static BattleUserInfo SampleRacer(byte index) => new()
    {
        No = 100_000 + index, UserIndex = index, NickName = index == 1 ? "" : "Racer" + index + "é", VehicleInfo = SampleVehicle(index),
        DriverInfo = new Driver { SerialNo = 300 + index }, TeamType = (TeamType)1, PlayerType = (PlayerType)(index % 2),
        ProfileImgSN = 9000 + index, AILevelSN = index, AIStatSN = -index, MaxHP = 1000,
    };

    /// <summary>
    /// An even n expires at the greatest date, whose kind is unspecified, and an odd n at a UTC
    /// date, so two neighbouring vehicles exercise different kind bits. Wrapping and the last
    /// accessory bring in negative numbers.
    /// </summary>
    private static Vehicle SampleVehicle(int n) => new()
    {
        SerialNo = 1000 + n, Paint = 0x00FF8800, NumberPlate = n, Wrapping = -n, Flag = 1, Accessories = [n, 0, -1],
        Decals = [new VehicleDecal { SerialNo = 5, Transform = new OrvanTransform { Reverse = true, Rotation = 90, Scale = 1.5f, Position = new Vector3(0.1f, 0.2f, 0.3f), Angle = new Vector3(0, 180, 0) } }],
        Exp = 12345, Level = 20, TuningPoint = -3, StatTunings = [1, 2, 3, 4, 5], AbilityTunings = [new AbilityTuningData { AbilityGroupSN = 1, Count = 3 }],
        ExpireDate = n % 2 == 0 ? DateTime.MaxValue : new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc),
    };
}

/// <summary>One member of every fixed-width word, the string and an enum of every underlying width.</summary>
public sealed class EveryKind
{
    /// <summary>
    /// The Member numbers set the wire order, and EveryKindMirror has to declare the same names in
    /// that order. A kind added here also needs a branch in RandomRecords.Value.
    /// </summary>
    [Member(0)] public bool Flag { get; set; }
    [Member(1)] public sbyte Int8 { get; set; }
    [Member(2)] public byte UInt8 { get; set; }
    [Member(3)] public short Int16 { get; set; }
    [Member(4)] public ushort UInt16 { get; set; }
    [Member(5)] public int Int32 { get; set; }
    [Member(6)] public uint UInt32 { get; set; }
    [Member(7)] public long Int64 { get; set; }
    [Member(8)] public ulong UInt64 { get; set; }
    [Member(9)] public float Float32 { get; set; }
    [Member(10)] public double Float64 { get; set; }
    [Member(11)] public Vector2 Point { get; set; }
    [Member(12)] public Vector3 Float3 { get; set; }
    [Member(13)] public Quaternion Rotation { get; set; }
    [Member(14)] public DateTime Date { get; set; }
    [Member(15)] public TimeSpan Span { get; set; }
    /// <summary>
    /// The variable-length member in the middle: where the enums after it begin depends on the
    /// length of this text.
    /// </summary>
    [Member(16)] public string? Text { get; set; }
    [Member(17)] public ByteWide ByteWide { get; set; }
    [Member(18)] public SByteWide SByteWide { get; set; }
    [Member(19)] public ShortWide ShortWide { get; set; }
    [Member(20)] public UShortWide UShortWide { get; set; }
    [Member(21)] public IntWide IntWide { get; set; }
    [Member(22)] public UIntWide UIntWide { get; set; }
    [Member(23)] public LongWide LongWide { get; set; }
    [Member(24)] public ULongWide ULongWide { get; set; }
    /// <summary>
    /// Comes after the enums of every width, so a wrong width read for any of them would move this
    /// flag.
    /// </summary>
    [Member(25)] public bool Last { get; set; }
}

/// <summary>Strings alone, in arrays, in lists and as map values.</summary>
public sealed class Texts
{
    /// <summary>
    /// Absent and empty are distinct values here and must both survive the round trip; RecordAssert
    /// does not treat null as equal to an empty string.
    /// </summary>
    [Member(0)] public string? First { get; set; }
    [Member(1)] public string? Second { get; set; }
    [Member(2)] public string? Third { get; set; }
    [Member(3)] public string? Fourth { get; set; }
    [Member(4)] public string?[]? Array { get; set; }
    [Member(5)] public List<string?>? List { get; set; }
    [Member(6)] public Dictionary<int, string?>? ByKey { get; set; }
}

/// <summary>Inline pairs of several widths: in a list, as in the party state notice, and as plain members.</summary>
public sealed class InlinePairs
{
    [Member(0)] public List<KeyValuePair<long, PartyMemberState>>? States { get; set; }
    /// <summary>
    /// In memory a byte key before an int value leaves a three-byte gap, an int before a long
    /// leaves four bytes, and two shorts leave none, so the three plain pairs cover different
    /// paddings.
    /// </summary>
    [Member(1)] public KeyValuePair<byte, int> Narrow { get; set; }
    [Member(2)] public KeyValuePair<int, long> Wide { get; set; }
    [Member(3)] public KeyValuePair<short, short> Even { get; set; }
    /// <summary>
    /// Follows the pairs so that a pair read with the wrong size would show up in this byte.
    /// </summary>
    [Member(4)] public byte After { get; set; }
}

/// <summary>Maps whose key and value differ in width (none in the protocol).</summary>
public sealed class UnevenMaps
{
    [Member(0)] public Dictionary<byte, int>? Narrow { get; set; }
    /// <summary>
    /// One entry takes 2 + 8 = 10 bytes in our form and 16 in the reference form, where six bytes
    /// of padding follow the key.
    /// </summary>
    [Member(1)] public Dictionary<short, long>? Wide { get; set; }
}

/// <summary>The serialized members of one of our record classes, in wire order.</summary>
internal static class RecordMembers
{
    /// <summary>
    /// Includes non-public properties, because a serialized member may sit behind a private or
    /// internal one, and ignores those without the attribute. Sorting by Order makes the result
    /// independent of the order in which reflection lists the properties.
    /// </summary>
    public static PropertyInfo[] Of(Type type) => type
        .GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .Select(p => (Property: p, Attribute: p.GetCustomAttribute<MemberAttribute>(inherit: true)))
        .Where(p => p.Attribute is not null)
        .OrderBy(p => p.Attribute!.Order)
        .Select(p => p.Property)
        .ToArray();
}

/// <summary>Our serializer called for a record type known only at run time.</summary>
internal abstract class RecordCodec
{
    /// <summary>
    /// Closes RecordCodec&lt;T&gt; over the given type and creates it. The type must be a class, or
    /// the constraint on T makes this throw. The codec holds no state, so creating one per call
    /// costs nothing but time.
    /// </summary>
    public static RecordCodec For(Type type) => (RecordCodec)Activator.CreateInstance(typeof(RecordCodec<>).MakeGenericType(type))!;

    /// <summary>
    /// The value must be of the type given to For, or the cast in the subclass fails.
    /// </summary>
    public abstract byte[] Write(object value);

    public abstract object? Read(ReadOnlySpan<byte> body);
}

/// <summary>
/// Confines reflection to creating the object. The calls themselves are ordinary virtual ones,
/// which lets Read take a span; a span cannot be boxed for a reflected call.
/// </summary>
internal sealed class RecordCodec<T> : RecordCodec
    where T : class
{
    public override byte[] Write(object value) => PacketSerializer.Serialize((T)value);

    public override object? Read(ReadOnlySpan<byte> body) => PacketSerializer.Deserialize<T>(body);
}

/// <summary>Copies one of our records into its reference twin, member by member (lazy members through their accessors).</summary>
internal static class Mirror
{
    public static object Of(object record) => Copy(record, TypeFor(record.GetType()))!;

    /// <summary>
    /// Finds the twin by simple class name alone, so EveryKind leads to EveryKindMirror in the
    /// namespace of the mirrors. A twin must be a top-level class of this assembly, and two record
    /// classes with the same simple name would share one.
    /// </summary>
    public static Type TypeFor(Type ours) =>
        typeof(Mirror).Assembly.GetType($"{typeof(Mirrors.NotifyStartLoadMirror).Namespace}.{ours.Name}Mirror")
        ?? throw new InvalidOperationException($"{ours.Name} has no reference twin.");

    /// <summary>
    /// Recursive copy led by the target type: the twin's property says what to build, and the
    /// source supplies the values. Null stays null at any level.
    /// </summary>
    private static object? Copy(object? value, Type target)
    {
        if (value is null) return null;
        var source = value.GetType();
        if (source.IsValueType || source == typeof(string))
        {
            // Value types and strings pass through unchanged, so a twin has to use the very same
            // enums, vectors and pairs as our record. A twin declared with another width or enum
            // stops here instead of being converted silently.
            if (source != target) throw new InvalidOperationException($"A {source.Name} value cannot stand for a {target.Name}.");
            return value;
        }
        if (target.IsArray)
        {
            var items = (Array)value;
            var copy = Array.CreateInstance(target.GetElementType()!, items.Length);
            // Elements are copied one by one because the element type may itself be a record that
            // has to become its twin.
            for (var i = 0; i < items.Length; i++) copy.SetValue(Copy(items.GetValue(i), target.GetElementType()!), i);
            return copy;
        }
        if (target.IsGenericType)
        {
            var definition = target.GetGenericTypeDefinition();
            var arguments = target.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                // Created from the target type, so a list of PositionSync turns into a list of its
                // twin class.
                var list = (IList)Activator.CreateInstance(target)!;
                foreach (var item in (IEnumerable)value) list.Add(Copy(item, arguments[0]));
                return list;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var map = (IDictionary)Activator.CreateInstance(target)!;
                // Entries are added in the order the source map lists them. The bytes follow that
                // order, so a copy that reordered them would break the comparison.
                foreach (DictionaryEntry entry in (IDictionary)value) map.Add(Copy(entry.Key, arguments[0])!, Copy(entry.Value, arguments[1]));
                return map;
            }
            if (definition == typeof(Tuple<,>))
            {
                // A tuple has no setters, so both items are copied first and passed to the
                // constructor.
                return Activator.CreateInstance(target, Copy(source.GetProperty("Item1")!.GetValue(value), arguments[0]), Copy(source.GetProperty("Item2")!.GetValue(value), arguments[1]));
            }
            // A collection kind not handled above fails here rather than being copied as a record
            // without members.
            throw new InvalidOperationException($"No copy for {target}.");
        }
        var mirror = Activator.CreateInstance(target)!;
        foreach (var member in RecordMembers.Of(source))
        {
            var twin = target.GetProperty(member.Name) ?? throw new InvalidOperationException($"{target.Name} lacks {member.Name}.");
            // The twin's property type becomes the target of the next level, which is how nested
            // records find their twins without a lookup by name.
            twin.SetValue(mirror, Copy(member.GetValue(value), twin.PropertyType));
        }
        return mirror;
    }
}

/// <summary>
/// Compares two records member by member, naming the path of the first difference. Fixed-width values are compared
/// as their bytes, so NaN payloads, negative zero and the kind bits of dates count.
/// </summary>
internal static class RecordAssert
{
    /// <summary>
    /// BytesOf is private and generic, hence the explicit flags; it is closed over the actual value
    /// type where it is used.
    /// </summary>
    private static readonly MethodInfo BytesOfMethod = typeof(RecordAssert).GetMethod(nameof(BytesOf), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Chooses the comparison from the type of the expected value and recurses, extending the path
    /// as it goes, for example to record.EndDatas[0].LapTime. Assert.Fail throws, so the code after
    /// a check may rely on it having passed.
    /// </summary>
    public static void Same(object? expected, object? actual, string path = "record")
    {
        if (expected is null || actual is null)
        {
            if (expected is not null || actual is not null) Assert.Fail($"{path}: expected {expected ?? "absent"}, read {actual ?? "absent"}.");
            return;
        }
        var type = expected.GetType();
        // Requires the exact type, which lets the branches below cast the actual value without a
        // further check.
        if (type != actual.GetType()) Assert.Fail($"{path}: expected a {type.Name}, read a {actual.GetType().Name}.");
        if (expected is string text)
        {
            if (!string.Equals(text, (string)actual, StringComparison.Ordinal)) Assert.Fail($"{path}: expected \"{text}\", read \"{actual}\".");
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            // Pairs are split before the general value type branch: comparing a pair as raw memory
            // would include its padding bytes, whose content means nothing.
            Same(type.GetProperty("Key")!.GetValue(expected), type.GetProperty("Key")!.GetValue(actual), path + ".Key");
            Same(type.GetProperty("Value")!.GetValue(expected), type.GetProperty("Value")!.GetValue(actual), path + ".Value");
        }
        else if (type.IsValueType)
        {
            var bytes = BytesOfMethod.MakeGenericMethod(type);
            var want = (byte[])bytes.Invoke(null, [expected])!;
            var got = (byte[])bytes.Invoke(null, [actual])!;
            // The message shows the bytes beside the values because two different values can print
            // alike, such as dates that differ only in kind.
            if (!want.AsSpan().SequenceEqual(got)) Assert.Fail($"{path}: expected {expected} ({Hex.Format(want)}), read {actual} ({Hex.Format(got)}).");
        }
        else if (expected is IDictionary map)
        {
            var other = (IDictionary)actual;
            if (map.Count != other.Count) Assert.Fail($"{path}: expected {map.Count} entries, read {other.Count}.");
            foreach (DictionaryEntry entry in map)
            {
                // Needed because the untyped indexer returns null for a missing key, which would
                // otherwise pass as equal to an absent value. With equal counts, finding every
                // expected key also rules out extra ones; entry order is not compared.
                if (!other.Contains(entry.Key)) Assert.Fail($"{path}: key {entry.Key} missing.");
                Same(entry.Value, other[entry.Key], $"{path}[{entry.Key}]");
            }
        }
        else if (expected is IList list)
        {
            // Serves arrays and lists alike, and here order does count.
            var other = (IList)actual;
            if (list.Count != other.Count) Assert.Fail($"{path}: expected {list.Count} elements, read {other.Count}.");
            for (var i = 0; i < list.Count; i++) Same(list[i], other[i], $"{path}[{i}]");
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Tuple<,>))
        {
            // Tuples carry no Member attributes, so without this branch they would reach the
            // record branch and compare as equal whatever they hold.
            Same(type.GetProperty("Item1")!.GetValue(expected), type.GetProperty("Item1")!.GetValue(actual), path + ".Item1");
            Same(type.GetProperty("Item2")!.GetValue(expected), type.GetProperty("Item2")!.GetValue(actual), path + ".Item2");
        }
        else
        {
            // A record with no serialized members passes once the types match.
            foreach (var member in RecordMembers.Of(type)) Same(member.GetValue(expected), member.GetValue(actual), $"{path}.{member.Name}");
        }
    }

    /// <summary>
    /// Takes the value boxed because it is called through reflection. It is unboxed into a local so
    /// that a span can be laid over it, and the bytes are copied out before that local goes away.
    /// </summary>
    private static byte[] BytesOf<T>(object boxed)
        where T : unmanaged
    {
        var value = (T)boxed;
        return MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref value, 1)).ToArray();
    }
}

/// <summary>
/// Seeded random records: every member of every nested record gets a value of its kind, with edge values mixed in
/// (extremes, NaN and negative zero, the greatest date, dates of every kind, empty and absent strings, collections
/// and records). Strings are well-formed UTF-16: the reference writer refuses unpaired surrogates, which ours writes
/// as U+FFFD.
/// </summary>
internal sealed class RandomRecords(int seed)
{
    /// <summary>
    /// The outermost record is at depth 0 and a record due at depth 6 is left absent, which stops
    /// types that contain themselves. Collections pass their own depth on to their elements and add
    /// no level.
    /// </summary>
    private const int MaxDepth = 6;

    /// <summary>
    /// Covers absent, empty, an embedded NUL, a long run, and characters at the edges of the
    /// three-byte and four-byte UTF-8 ranges.
    /// </summary>
    private static readonly string?[] StringPool =
        [null, "", "a", "abc", "\u00E9", "Fahrer_ü", "日本語の名前", "🏎🏁", "a\0b", new string('x', 300), "\u0800\uFFFF", "\U0010FFFF"];

    /// <summary>
    /// The values depend on the sequence of draws, so adding, removing or reordering a draw
    /// anywhere in this class changes what the existing seeds produce.
    /// </summary>
    private readonly Random _random = new(seed);

    public object Make(Type recordType) => Fill(recordType, 0);

    private object Fill(Type type, int depth)
    {
        var record = Activator.CreateInstance(type)!;
        // Overwrites the constructor defaults, also with null, and reaches non-public properties
        // as well. A serialized member without a setter makes this throw.
        foreach (var member in RecordMembers.Of(type)) member.SetValue(record, Value(member.PropertyType, depth + 1));
        return record;
    }

    /// <summary>
    /// True with a chance of 1 in n, since Next(n) gives 0 to n - 1.
    /// </summary>
    private bool OneIn(int n) => _random.Next(n) == 0;

    /// <summary>
    /// Returns a boxed value of exactly the requested type, because the property setters and the
    /// generic constructors receive it by reflection.
    /// </summary>
    private object? Value(Type type, int depth)
    {
        if (type == typeof(bool)) return OneIn(2);
        // The upper bound of Next is exclusive, so one is added to include 127; the sum is an int
        // and does not overflow. The same holds for the byte and short ranges below.
        if (type == typeof(sbyte)) return (sbyte)_random.Next(sbyte.MinValue, sbyte.MaxValue + 1);
        if (type == typeof(byte)) return (byte)_random.Next(256);
        if (type == typeof(short)) return (short)_random.Next(short.MinValue, short.MaxValue + 1);
        if (type == typeof(ushort)) return (ushort)_random.Next(ushort.MaxValue + 1);
        // The plain draw cannot produce int.MaxValue, as its bound is exclusive; that value comes
        // from the picked edges.
        if (type == typeof(int)) return OneIn(5) ? Pick(0, -1, 1, int.MinValue, int.MaxValue) : _random.Next(int.MinValue, int.MaxValue);
        // Next covers int alone, so the draw is made over 64 bits, from 0 up to but not including
        // 2^32.
        if (type == typeof(uint)) return (uint)_random.NextInt64(0, 1L << 32);
        if (type == typeof(long)) return OneIn(5) ? Pick(0L, -1L, long.MinValue, long.MaxValue) : _random.NextInt64(long.MinValue, long.MaxValue);
        // Negative draws wrap to the upper half of the range, so -1 becomes the greatest ulong.
        if (type == typeof(ulong)) return (ulong)_random.NextInt64(long.MinValue, long.MaxValue);
        if (type == typeof(float)) return Float();
        if (type == typeof(double)) return OneIn(5) ? Pick(0.0, -0.0, double.NaN, double.MaxValue, double.NegativeInfinity) : (_random.NextDouble() - 0.5) * 1e9;
        if (type == typeof(Vector2)) return new Vector2(Float(), Float());
        if (type == typeof(Vector3)) return new Vector3(Float(), Float(), Float());
        if (type == typeof(Quaternion)) return new Quaternion(Float(), Float(), Float(), Float());
        if (type == typeof(TimeSpan)) return TimeSpan.FromTicks(_random.NextInt64(long.MinValue, long.MaxValue));
        if (type == typeof(DateTime)) return Date();
        if (type == typeof(string)) return Text();
        if (type.IsEnum)
        {
            var defined = Enum.GetValuesAsUnderlyingType(type);
            // About half the time a named value is taken, otherwise any number that fits the
            // underlying type, so values without a name are tried too. An enum with no names goes
            // straight to the second way.
            var raw = OneIn(2) && defined.Length > 0 ? defined.GetValue(_random.Next(defined.Length)) : Value(Enum.GetUnderlyingType(type), depth);
            return Enum.ToObject(type, raw!);
        }
        if (type.IsArray)
        {
            if (OneIn(6)) return null;
            // Gives a length of 0 to 5, so empty arrays occur as well as the absent ones above.
            var array = Array.CreateInstance(type.GetElementType()!, _random.Next(6));
            for (var i = 0; i < array.Length; i++) array.SetValue(Value(type.GetElementType()!, depth), i);
            return array;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            // Handled before the draw for null because a pair is a struct and cannot be absent;
            // the collections and tuples below can.
            if (definition == typeof(KeyValuePair<,>)) return Activator.CreateInstance(type, Value(arguments[0], depth), Value(arguments[1], depth));
            if (OneIn(6)) return null;
            if (definition == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                for (var count = _random.Next(6); count > 0; count--) list.Add(Value(arguments[0], depth));
                return list;
            }
            if (definition == typeof(Dictionary<,>))
            {
                var map = (IDictionary)Activator.CreateInstance(type)!;
                var wanted = _random.Next(6);
                // The number of tries is capped because a key type with few values may not have
                // enough distinct keys: a bool key can fill two entries at most, however many are
                // wanted. With five wanted the loop gives up after 20 tries and keeps a smaller
                // map.
                for (var attempt = 0; attempt < 4 * wanted && map.Count < wanted; attempt++)
                {
                    var key = Value(arguments[0], depth);
                    // A drawn string key may be null, which a dictionary refuses, and a repeated
                    // key would make Add throw. Absent values are allowed.
                    if (key is not null && !map.Contains(key)) map.Add(key, Value(arguments[1], depth));
                }
                return map;
            }
            if (definition == typeof(Tuple<,>)) return Activator.CreateInstance(type, Value(arguments[0], depth), Value(arguments[1], depth));
            throw new NotSupportedException(type.ToString());
        }
        // Whatever no branch above has taken is treated as a record, so a new fixed-width kind
        // needs its own line before this point.
        if (depth >= MaxDepth || OneIn(6)) return null;
        return Fill(type, depth);
    }

    private T Pick<T>(params T[] choices) => choices[_random.Next(choices.Length)];

    /// <summary>
    /// One draw in eight takes an edge value, one takes arbitrary bits, which can give NaNs with
    /// unusual payloads, and the other six give ordinary numbers between -2000 and 2000.
    /// </summary>
    private float Float() => _random.Next(8) switch
    {
        0 => Pick(0f, -0f, float.NaN, float.PositiveInfinity, float.MinValue, float.Epsilon),
        1 => BitConverter.Int32BitsToSingle(_random.Next(int.MinValue, int.MaxValue)),
        _ => (float)((_random.NextDouble() - 0.5) * 4000),
    };

    private DateTime Date()
    {
        if (OneIn(5)) return Pick(DateTime.MaxValue, DateTime.MinValue, new DateTime(2020, 2, 29, 0, 0, 0, DateTimeKind.Utc));
        // Builds the 64-bit form of a date: ticks in the low 62 bits and the kind in the top two.
        // The greatest tick count is below 2^62, so the parts cannot overlap, and the added one
        // makes that greatest value reachable.
        var raw = (ulong)_random.NextInt64(0, DateTime.MaxValue.Ticks + 1) | ((ulong)_random.Next(4) << 62);
        // Reinterprets the bits because the public constructors offer three kinds, while the top
        // two bits have four states, the fourth being a second form of local time.
        return Unsafe.As<ulong, DateTime>(ref raw);
    }

    private string? Text()
    {
        if (OneIn(2)) return StringPool[_random.Next(StringPool.Length)];
        var text = new StringBuilder();
        // Gives 1 to 39 code points; one above U+FFFF takes two chars, so the text can reach 78
        // chars.
        for (var count = _random.Next(1, 40); count > 0; count--)
        {
            // The branches yield UTF-8 widths of 1, 2, 3, 3 and 4 bytes. The gap from 0xD800 to
            // 0xDFFF is the surrogate range, for which ConvertFromUtf32 throws.
            var codePoint = _random.Next(5) switch
            {
                0 => _random.Next(0x20, 0x7F),
                1 => _random.Next(0x80, 0x800),
                2 => _random.Next(0x800, 0xD800),
                3 => _random.Next(0xE000, 0x10000),
                _ => _random.Next(0x10000, 0x110000),
            };
            text.Append(char.ConvertFromUtf32(codePoint));
        }
        return text.ToString();
    }
}
