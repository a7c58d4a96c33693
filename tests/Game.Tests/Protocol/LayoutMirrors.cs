/*
 * Supplies the MemoryPack half of a byte comparison: the source generator builds a formatter for
 * each class marked [MemoryPackable], so the classes hold data and no logic. MemoryPack writes a
 * member count, then the values in declaration order, without names or type tags, so moving,
 * adding or retyping a property changes the bytes. The classes nest: NotifyTrackInfoMirror holds
 * BattleUserInfoMirror, which holds VehicleMirror, its decals and their transforms, so a change to
 * a leaf reaches the messages that contain it. A null object is the single byte 255 and a null
 * collection or string a length of -1.
 */
using System.Numerics;
using Game.Protocol.Enums;
using MemoryPack;

// Reference-serializer twins of our record classes, one per class that the cross check writes. A twin is named
// after its class with "Mirror" appended and declares the same members in the same order; enums and vectors are
// shared. Only the test project references the reference serializer: the game never does.
namespace Game.Tests.Protocol.Mirrors;

[MemoryPackable]
public sealed partial class NotifyStartLoadMirror
{
}

[MemoryPackable]
public sealed partial class RequestRoomJoinMirror
{
    /// <summary>
    /// One member makes 9 bytes: the count byte 1, then the long. A class without members, such as
    /// NotifyStartLoadMirror, is just the count byte 0.
    /// </summary>
    public long RoomID { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyLapMirror
{
    /// <summary>
    /// Members are packed without padding: the count byte, 8 bytes of ticks and two single bytes
    /// give 11.
    /// </summary>
    public TimeSpan LapTime { get; set; }
    public byte UserIndex { get; set; }
    public byte LapCount { get; set; }
}

[MemoryPackable]
public sealed partial class PositionSyncMirror
{
    /// <summary>
    /// A non-null entry takes 59 bytes: the count byte, 16 for the quaternion, 36 for three
    /// vectors, 4 for the float and 2 for the last two members.
    /// </summary>
    public Quaternion Rotation { get; set; }
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float RaceDistance { get; set; }
    public byte UserIndex { get; set; }
    public byte Key { get; set; }
}

[MemoryPackable]
public sealed partial class NotificationPositionListMirror
{
    public float Time { get; set; }
    public float DeltaTime { get; set; }
    /// <summary>
    /// The elements are class instances, so each starts with its own count byte 7, or is a lone 255
    /// when null. Two full entries take 4 + 2 * 59 = 122 bytes, the 4 being the list length.
    /// </summary>
    public List<PositionSyncMirror?>? Positions { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyPositionListMirror
{
    public List<PositionSyncMirror?>? Positions { get; set; }
    /// <summary>
    /// Tuple is a class, so key and value are written one after the other: 1 byte of key, the
    /// tuple's count byte 2 and two floats give 10 bytes, while a null tuple leaves 2.
    /// </summary>
    public Dictionary<byte, Tuple<float, float>?>? TimeInfo { get; set; }
}

[MemoryPackable]
public sealed partial class GameEndDataMirror
{
    /// <summary>
    /// A plain long here, a TimeSpan in NotifyLapMirror; both take 8 bytes.
    /// </summary>
    public long LapTime { get; set; }
    public byte UserIndex { get; set; }
    /// <summary>
    /// An enum is written at the width of its underlying type, so changing that type moves Rank and
    /// the members after it.
    /// </summary>
    public TeamType Team { get; set; }
    public byte Rank { get; set; }
    public byte Star { get; set; }
    public byte TeamPoint { get; set; }
    public bool Win { get; set; }
    public bool IsFinished { get; set; }
}

[MemoryPackable]
public sealed partial class CustomRaceLobbyReconnectionMirror
{
    public long RoomID { get; set; }
    /// <summary>
    /// With MemoryPack's default UTF-8 setting a non-empty string is the complement of its byte
    /// count, its UTF-16 length and then the bytes: "ab" takes 4 + 4 + 2 = 10. Null and empty stay
    /// distinct, as lengths -1 and 0.
    /// </summary>
    public string? Password { get; set; }
    public string? LobbyDomain { get; set; }
    public int LobbyPort { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyRaceResultMirror
{
    public List<GameEndDataMirror?>? EndDatas { get; set; }
    public int RewardExp { get; set; }
    public int LeagueScore { get; set; }
    /// <summary>
    /// Optional: null costs one byte, and a present value starts with its count byte 4.
    /// </summary>
    public CustomRaceLobbyReconnectionMirror? CustomRaceLobbyReconnection { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyTrackInfoMirror
{
    public long MasterAccountSN { get; set; }
    public int RaceModeSN { get; set; }
    public int RaceTrackID { get; set; }
    public long RoomID { get; set; }
    public List<BattleUserInfoMirror?>? BattleUserInfo { get; set; }
    public List<CubeCreateInfoMirror?>? Cubes { get; set; }
    public TrackCustomDataMirror? TrackCustomData { get; set; }
    public int TimeAttackCointIdBegin { get; set; }
    public int TimeAttackCointIdEnd { get; set; }
}

[MemoryPackable]
public sealed partial class BattleUserInfoMirror
{
    public long No { get; set; }
    public byte UserIndex { get; set; }
    public string? NickName { get; set; }
    public VehicleMirror? VehicleInfo { get; set; }
    public DriverMirror? DriverInfo { get; set; }
    public TeamType TeamType { get; set; }
    public PlayerType PlayerType { get; set; }
    public int ProfileImgSN { get; set; }
    public int AILevelSN { get; set; }
    public int AIStatSN { get; set; }
    public ushort MaxHP { get; set; }
}

[MemoryPackable]
public sealed partial class CubeCreateInfoMirror
{
    /// <summary>
    /// Takes 7 bytes with the count byte; the two trailing single-byte members are not rounded up
    /// to 8.
    /// </summary>
    public int ItemID { get; set; }
    public byte Index { get; set; }
    public bool IsDouble { get; set; }
}

[MemoryPackable]
public sealed partial class TrackCustomDataMirror
{
    public RaceType RaceType { get; set; }
    public RaceMatchType MatchType { get; set; }
    public byte LapCount { get; set; }
}

[MemoryPackable]
public sealed partial class VehicleMirror
{
    public int SerialNo { get; set; }
    public int Paint { get; set; }
    public int NumberPlate { get; set; }
    public int Wrapping { get; set; }
    public int Flag { get; set; }
    /// <summary>
    /// An array of plain numbers is its 4-byte length and then the raw elements, so three
    /// accessories take 16 bytes.
    /// </summary>
    public int[]? Accessories { get; set; }
    public List<VehicleDecalMirror?>? Decals { get; set; }
    public int Exp { get; set; }
    public byte Level { get; set; }
    public short TuningPoint { get; set; }
    public byte[]? StatTunings { get; set; }
    /// <summary>
    /// Unlike the two arrays of numbers above, this one cannot be copied as a block: a non-null
    /// element is 6 bytes with its own count byte, a null one is 1.
    /// </summary>
    public AbilityTuningDataMirror?[]? AbilityTunings { get; set; }
    /// <summary>
    /// Written as the 8 raw bytes of the DateTime, which include its Kind, so equal ticks with a
    /// different Kind give different bytes.
    /// </summary>
    public DateTime ExpireDate { get; set; }
}

[MemoryPackable]
public sealed partial class VehicleDecalMirror
{
    public int SerialNo { get; set; }
    /// <summary>
    /// The decal is 39 bytes with a transform (1 + 4 + 34) and 6 without one.
    /// </summary>
    public OrvanTransformMirror? Transform { get; set; }
}

[MemoryPackable]
public sealed partial class OrvanTransformMirror
{
    public bool Reverse { get; set; }
    public float Rotation { get; set; }
    public float Scale { get; set; }
    public Vector3 Position { get; set; }
    public Vector3 Angle { get; set; }
}

[MemoryPackable]
public sealed partial class AbilityTuningDataMirror
{
    public int AbilityGroupSN { get; set; }
    public byte Count { get; set; }
}

[MemoryPackable]
public sealed partial class DriverMirror
{
    public int SerialNo { get; set; }
    public int SkinSN { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyReadyMirror
{
    public byte UserIndex { get; set; }
    public VehicleMirror? Vehicle { get; set; }
    public DriverMirror? Driver { get; set; }
    public ushort MaxHP { get; set; }
}

[MemoryPackable]
public sealed partial class BattleUserSnapshotMirror
{
    public Quaternion Rotation { get; set; }
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public float RaceDistance { get; set; }
    public int LapCount { get; set; }
    /// <summary>
    /// HP is 4 bytes wide here, whereas MaxHP in NotifyReadyMirror is a ushort of 2.
    /// </summary>
    public int CurrentHP { get; set; }
    public byte UserIndex { get; set; }
    public List<ItemMirror?>? Items { get; set; }
    public List<int>? ActiveItems { get; set; }
    public NitroGaugeSnapshotMirror? NitroGauge { get; set; }
}

[MemoryPackable]
public sealed partial class ItemMirror
{
    public int RoomItemID { get; set; }
    public int TrackItemSN { get; set; }
}

[MemoryPackable]
public sealed partial class NitroGaugeSnapshotMirror
{
    public DateTime StartTime { get; set; }
    public DateTime ExpiredTime { get; set; }
    public byte NitroStep { get; set; }
}

[MemoryPackable]
public sealed partial class UserInfoMirror
{
    /// <summary>
    /// The value is a class, so an entry is the 4-byte key followed by the driver: 13 bytes, or 5
    /// when the driver is null.
    /// </summary>
    public Dictionary<int, DriverMirror?>? Drivers { get; set; }
    public Dictionary<int, VehicleMirror?>? Vehicles { get; set; }
    public int SelectedDriverItemSN { get; set; }
    public int SelectedVehicleItemSN { get; set; }
    public int ProfileImgSN { get; set; }
}

[MemoryPackable]
public sealed partial class ChannelMemberMirror
{
    public long AccountSN { get; set; }
    public string? Nickname { get; set; }
    public VehicleMirror? VehicleInfo { get; set; }
    public DriverMirror? DriverInfo { get; set; }
    public int ProfileImgSN { get; set; }
}

[MemoryPackable]
public sealed partial class PartyMemberMirror
{
    public UserProfileMirror? Profile { get; set; }
    public DriverMirror? Driver { get; set; }
    public VehicleMirror? Vehicle { get; set; }
    public PartyMemberState MemberState { get; set; }
}

[MemoryPackable]
public sealed partial class UserProfileMirror
{
    public long AccountSN { get; set; }
    public string? Nickname { get; set; }
    public DateTime LastConnection { get; set; }
    public int ProfileImgSN { get; set; }
    public LeagueType League { get; set; }
}

[MemoryPackable]
public sealed partial class CustomRaceLobbyMemberSummaryMirror
{
    public long AccountSN { get; set; }
    public string? Nickname { get; set; }
    public int VehicleSN { get; set; }
    public int DriverSN { get; set; }
    public int PfpCode { get; set; }
    public byte VehicleLevel { get; set; }
}

[MemoryPackable]
public sealed partial class MailMirror
{
    public long MailID { get; set; }
    public ushort MailSN { get; set; }
    public DateTime SendDate { get; set; }
    public DateTime ExpireDate { get; set; }
    public bool Read { get; set; }
    public bool Received { get; set; }
    /// <summary>
    /// Key and value are both plain ints, so an entry is copied as one 8-byte block.
    /// </summary>
    public Dictionary<int, int>? Items { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyNitroItemUseMirror
{
    /// <summary>
    /// Holds whole result records, each with a count byte of its own, despite a name it shares with
    /// the raw byte array in NotifyAbilityEffectStartMirror.
    /// </summary>
    public List<TrackItemActiveResultMirror?>? TargetUserIndices { get; set; }
    public Dictionary<byte, byte>? ProjectileInfo { get; set; }
    public ItemMirror? Item { get; set; }
    public byte ActiveUserIndex { get; set; }
}

[MemoryPackable]
public sealed partial class TrackItemActiveResultMirror
{
    public TrackItemActiveResultCode ResultCode { get; set; }
    public byte UserIndex { get; set; }
    public int RemainingHP { get; set; }
}

[MemoryPackable]
public sealed partial class NotifyAbilityEffectStartMirror
{
    public int VehicleAbilityGroupSN { get; set; }
    public float ApplyValue { get; set; }
    public byte ActivatorUserIndex { get; set; }
    public byte[]? TargetUserIndices { get; set; }
}

[MemoryPackable]
public sealed partial class EveryKindMirror
{
    /// <summary>
    /// The count byte is 26 for this class. Narrow and wide members alternate with no alignment
    /// between them, so one wrong width shifts all that follows.
    /// </summary>
    public bool Flag { get; set; }
    public sbyte Int8 { get; set; }
    public byte UInt8 { get; set; }
    public short Int16 { get; set; }
    public ushort UInt16 { get; set; }
    public int Int32 { get; set; }
    public uint UInt32 { get; set; }
    public long Int64 { get; set; }
    public ulong UInt64 { get; set; }
    public float Float32 { get; set; }
    public double Float64 { get; set; }
    public Vector2 Point { get; set; }
    public Vector3 Float3 { get; set; }
    public Quaternion Rotation { get; set; }
    public DateTime Date { get; set; }
    public TimeSpan Span { get; set; }
    /// <summary>
    /// The first member of variable length: the position of the enums below depends on the text.
    /// </summary>
    public string? Text { get; set; }
    public ByteWide ByteWide { get; set; }
    public SByteWide SByteWide { get; set; }
    public ShortWide ShortWide { get; set; }
    public UShortWide UShortWide { get; set; }
    public IntWide IntWide { get; set; }
    public UIntWide UIntWide { get; set; }
    public LongWide LongWide { get; set; }
    public ULongWide ULongWide { get; set; }
    /// <summary>
    /// Sits behind the enums, so an enum written at the wrong width displaces this value too.
    /// </summary>
    public bool Last { get; set; }
}

[MemoryPackable]
public sealed partial class TextsMirror
{
    public string? First { get; set; }
    public string? Second { get; set; }
    public string? Third { get; set; }
    public string? Fourth { get; set; }
    /// <summary>
    /// An array and a list of the same strings produce the same bytes: a length, then each string
    /// with its own header, -1 for a null element.
    /// </summary>
    public string?[]? Array { get; set; }
    public List<string?>? List { get; set; }
    public Dictionary<int, string?>? ByKey { get; set; }
}

[MemoryPackable]
public sealed partial class InlinePairsMirror
{
    /// <summary>
    /// Pairs without references are copied as they lie in memory. The long key aligns the pair to 8
    /// on a 64-bit runtime, so each takes 16 bytes even if the enum is narrower than 8.
    /// </summary>
    public List<KeyValuePair<long, PartyMemberState>>? States { get; set; }
    /// <summary>
    /// Padding inside the struct is written too: 3 bytes follow the byte key, making 8 rather than
    /// 5. The next pair takes 16 rather than 12, and the pair of shorts has no gap and takes 4.
    /// </summary>
    public KeyValuePair<byte, int> Narrow { get; set; }
    public KeyValuePair<int, long> Wide { get; set; }
    public KeyValuePair<short, short> Even { get; set; }
    /// <summary>
    /// Follows the padded pairs, so a writer that leaves out their padding puts this byte in the
    /// wrong place.
    /// </summary>
    public byte After { get; set; }
}

[MemoryPackable]
public sealed partial class UnevenMapsMirror
{
    /// <summary>
    /// Dictionary entries are copied like single pairs, padding included: 8 bytes each here and 16
    /// for the short and long below, after a 4-byte entry count.
    /// </summary>
    public Dictionary<byte, int>? Narrow { get; set; }
    public Dictionary<short, long>? Wide { get; set; }
}
