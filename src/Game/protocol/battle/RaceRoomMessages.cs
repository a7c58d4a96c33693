using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Opens the battle session with the account serial and session key of the lobby login.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_BATTLE_CONNECTION, Channel = UserDataChannel.Reliable)]
public sealed class RequestBattleConnection : PacketBase<RequestBattleConnection>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public long SessionKey { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, Channel = UserDataChannel.Reliable)]
public sealed class ResponseBattleConnection : PacketBase<ResponseBattleConnection>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>Joins a race room; success arrives as <see cref="NotifyTrackInfo"/>.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_ROOM_JOIN, Channel = UserDataChannel.Reliable)]
public sealed class RequestRoomJoin : PacketBase<RequestRoomJoin>
{
    [Member(0)] public long RoomID { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, Channel = UserDataChannel.Reliable)]
public sealed class ResponseRoomJoin : PacketBase<ResponseRoomJoin>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The room, its track, its participants and its starting cubes. The body is encrypted.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_TRACK_INFO, Channel = UserDataChannel.Reliable, Encryption = true)]
public sealed class NotifyTrackInfo : PacketBase<NotifyTrackInfo>
{
    private List<BattleUserInfo>? _battleUserInfo;
    private List<CubeCreateInfo>? _cubes;

    [Member(0)] public long MasterAccountSN { get; set; }
    [Member(1)] public int RaceModeSN { get; set; }
    [Member(2)] public int RaceTrackID { get; set; }
    [Member(3)] public long RoomID { get; set; }
    [Member(4)] public List<BattleUserInfo> BattleUserInfo { get => _battleUserInfo ??= []; set => _battleUserInfo = value; }
    [Member(5)] public List<CubeCreateInfo> Cubes { get => _cubes ??= []; set => _cubes = value; }
    /// <summary>Present only for a custom race.</summary>
    [Member(6)] public TrackCustomData? TrackCustomData { get; set; }
    [Member(7)] public int TimeAttackCointIdBegin { get; set; }
    [Member(8)] public int TimeAttackCointIdEnd { get; set; }
}

[Packet(BattleS2C.ProtocolCode.NOTIFY_WAITING_ROOM_ACTIVATION, Channel = UserDataChannel.Reliable)]
public sealed class NotifyWaitingRoomActivation : PacketBase<NotifyWaitingRoomActivation>
{
    [Member(0)] public bool EnableWaitingRoom { get; set; }
}

/// <summary>When the waiting room closes, in ticks of the server clock. Code 6 lies in the relayed band.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_READY_SCENE_EXPIRED_TIME, Channel = UserDataChannel.Reliable)]
public sealed class NotifyReadySceneExpiredTime : PacketBase<NotifyReadySceneExpiredTime>
{
    [Member(0)] public long Ticks { get; set; }
}

[Packet(BattleC2S.ProtocolCode.REQUEST_READY, Channel = UserDataChannel.Reliable)]
public sealed class RequestReady : PacketBase<RequestReady>
{
    [Member(0)] public int SelectedDriverItemSN { get; set; }
    [Member(1)] public int SelectedVehicleItemSN { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_READY, Channel = UserDataChannel.Reliable)]
public sealed class ResponseReady : PacketBase<ResponseReady>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>One participant became ready, with the vehicle and driver it races with.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_READY, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyReady : PacketBase<NotifyReady>
{
    private Vehicle? _vehicle;
    private Driver? _driver;

    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public Vehicle Vehicle { get => _vehicle ??= new(); set => _vehicle = value; }
    [Member(2)] public Driver Driver { get => _driver ??= new(); set => _driver = value; }
    [Member(3)] public ushort MaxHP { get; set; }
}

[Packet(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, Channel = UserDataChannel.Reliable)]
public sealed class NotifyStartLoad : PacketBase<NotifyStartLoad>
{
}

/// <summary>Loading progress of one participant in percent; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_SCENE_LOAD_STATE, Channel = UserDataChannel.Unreliable, LogTracking = false)]
public sealed class NotifySceneLoadState : PacketBase<NotifySceneLoadState>
{
    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public float Progress { get; set; }
}

/// <summary>This client's track scene is ready; <see cref="UserIndex"/> 255 from a spectator.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_SCENE_LOAD_END, Channel = UserDataChannel.Reliable)]
public sealed class NotificationSceneLoadEnd : PacketBase<NotificationSceneLoadEnd>
{
    [Member(0)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.NOTIFY_SCENE_LOAD_END, Channel = UserDataChannel.Reliable)]
public sealed class NotifySceneLoadEnd : PacketBase<NotifySceneLoadEnd>
{
    [Member(0)] public byte UserIndex { get; set; }
}

/// <summary>The common race start time, in ticks of the server clock.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_RACE_START_INFO, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyRaceStartInfo : PacketBase<NotifyRaceStartInfo>
{
    [Member(0)] public long StartTicks { get; set; }
}

/// <summary>Start-boost grade of a simulated vehicle: 0 none, 1 normal, 2 good, 3 perfect.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_CAR_START, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationCarStart : PacketBase<NotificationCarStart>
{
    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public byte Boost { get; set; }
}

[Packet(BattleS2C.ProtocolCode.NOTIFY_CAR_START, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyCarStart : PacketBase<NotifyCarStart>
{
    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public byte Boost { get; set; }
}

[Packet(BattleC2S.ProtocolCode.REQUEST_ROOM_LEAVE, Channel = UserDataChannel.Reliable)]
public sealed class RequestRoomLeave : PacketBase<RequestRoomLeave>
{
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_ROOM_LEAVE, Channel = UserDataChannel.Reliable)]
public sealed class ResponseRoomLeave : PacketBase<ResponseRoomLeave>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>A participant left; the room master after the departure.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ROOM_LEAVE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyRoomLeave : PacketBase<NotifyRoomLeave>
{
    [Member(0)] public long MasterAccountSN { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}
