using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Creates a room with a name and a password (which may be empty).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_CREATE)]
public sealed class RequestCustomRaceLobbyCreate : PacketBase<RequestCustomRaceLobbyCreate>
{
    [Member(0)] public string? LobbyName { get; set; } = string.Empty;
    [Member(1)] public string? Password { get; set; } = string.Empty;
}

/// <summary>Joins a room named by id (name empty) or by name (id 0), bringing a vehicle and a driver.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_JOIN)]
public sealed class RequestCustomRaceLobbyJoin : PacketBase<RequestCustomRaceLobbyJoin>
{
    [Member(0)] public long RoomID { get; set; }
    [Member(1)] public string? LobbyName { get; set; } = string.Empty;
    [Member(2)] public string? Password { get; set; } = string.Empty;
    [Member(3)] public int VehicleSN { get; set; }
    [Member(4)] public int DriverSN { get; set; }
}

/// <summary>Leaves the room.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_LEAVE)]
public sealed class RequestCustomRaceLobbyLeave : PacketBase<RequestCustomRaceLobbyLeave>
{
}

/// <summary>The member declares itself ready.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_READY)]
public sealed class RequestCustomRaceLobbyReady : PacketBase<RequestCustomRaceLobbyReady>
{
}

/// <summary>The member withdraws its ready mark.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_READY_CANCEL)]
public sealed class RequestCustomRaceLobbyReadyCancel : PacketBase<RequestCustomRaceLobbyReadyCancel>
{
}

/// <summary>The master removes the member of a slot.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_KICKOUT)]
public sealed class RequestCustomRaceLobbyKickout : PacketBase<RequestCustomRaceLobbyKickout>
{
    [Member(0)] public byte UserIndex { get; set; }
}

/// <summary>The master's new lap count; no answer.</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_CUSTOM_RACE_LOBBY_LAP_CHANGE)]
public sealed class NotificationCustomRaceLobbyLapChange : PacketBase<NotificationCustomRaceLobbyLapChange>
{
    [Member(0)] public byte Lap { get; set; }
}

/// <summary>The master's new track, 0 for a random one; no answer.</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_CUSTOM_RACE_LOBBY_TRACK_CHANGE)]
public sealed class NotificationCustomRaceLobbyTrackChange : PacketBase<NotificationCustomRaceLobbyTrackChange>
{
    [Member(0)] public int TrackSN { get; set; }
}

/// <summary>The master's new race mode; no answer.</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_CUSTOM_RACE_LOBBY_MODE_CHANGE)]
public sealed class NotificationCustomRaceLobbyModeChange : PacketBase<NotificationCustomRaceLobbyModeChange>
{
    [Member(0)] public RaceType RaceType { get; set; }
    [Member(1)] public RaceMatchType RaceMatchType { get; set; }
}

/// <summary>Brings another owned vehicle.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE)]
public sealed class RequestCustomRaceLobbyVehicleChange : PacketBase<RequestCustomRaceLobbyVehicleChange>
{
    [Member(0)] public int VehicleSN { get; set; }
}

/// <summary>Brings another owned driver.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_DRIVER_CHANGE)]
public sealed class RequestCustomRaceLobbyDriverChange : PacketBase<RequestCustomRaceLobbyDriverChange>
{
    [Member(0)] public int DriverSN { get; set; }
}

/// <summary>The master closes an empty open slot or opens a closed one.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_SLOT_TOGGLE)]
public sealed class RequestCustomRaceLobbySlotToggle : PacketBase<RequestCustomRaceLobbySlotToggle>
{
    [Member(0)] public byte SlotIndex { get; set; }
}

/// <summary>The master exchanges the contents of two slots.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_SLOT_SWITCH)]
public sealed class RequestCustomRaceLobbySlotSwitch : PacketBase<RequestCustomRaceLobbySlotSwitch>
{
    [Member(0)] public byte Slot1 { get; set; }
    [Member(1)] public byte Slot2 { get; set; }
}

/// <summary>Invites a player by nickname (account 0) or by account (nickname empty).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_INVITE)]
public sealed class RequestCustomRaceLobbyInvite : PacketBase<RequestCustomRaceLobbyInvite>
{
    [Member(0)] public string? Nickname { get; set; } = string.Empty;
    [Member(1)] public long AccountSN { get; set; }
}

/// <summary>The master switches observer mode.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE)]
public sealed class RequestCustomRaceLobbyObserverToggle : PacketBase<RequestCustomRaceLobbyObserverToggle>
{
}

/// <summary>The master starts the race.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CUSTOM_RACE_LOBBY_START)]
public sealed class RequestCustomRaceLobbyStart : PacketBase<RequestCustomRaceLobbyStart>
{
}

/// <summary>The new room and its password as the lobby holds it.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_CREATE)]
public sealed class ResponseCustomRaceLobbyCreate : PacketBase<ResponseCustomRaceLobbyCreate>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long RoomID { get; set; }
    [Member(2)] public string? Password { get; set; } = string.Empty;
}

/// <summary>The result of the join (a summary push completes a successful one).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_JOIN)]
public sealed class ResponseCustomRaceLobbyJoin : PacketBase<ResponseCustomRaceLobbyJoin>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the leave.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_LEAVE)]
public sealed class ResponseCustomRaceLobbyLeave : PacketBase<ResponseCustomRaceLobbyLeave>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the ready mark.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_READY)]
public sealed class ResponseCustomRaceLobbyReady : PacketBase<ResponseCustomRaceLobbyReady>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the ready withdrawal.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_READY_CANCEL)]
public sealed class ResponseCustomRaceLobbyReadyCancel : PacketBase<ResponseCustomRaceLobbyReadyCancel>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the removal.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_KICKOUT)]
public sealed class ResponseCustomRaceLobbyKickout : PacketBase<ResponseCustomRaceLobbyKickout>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the vehicle change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE)]
public sealed class ResponseCustomRaceLobbyVehicleChange : PacketBase<ResponseCustomRaceLobbyVehicleChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the driver change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_DRIVER_CHANGE)]
public sealed class ResponseCustomRaceLobbyDriverChange : PacketBase<ResponseCustomRaceLobbyDriverChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the slot lock.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_SLOT_TOGGLE)]
public sealed class ResponseCustomRaceLobbySlotToggle : PacketBase<ResponseCustomRaceLobbySlotToggle>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the slot exchange.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_SLOT_SWITCH)]
public sealed class ResponseCustomRaceLobbySlotSwitch : PacketBase<ResponseCustomRaceLobbySlotSwitch>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the invitation.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_INVITE)]
public sealed class ResponseCustomRaceLobbyInvite : PacketBase<ResponseCustomRaceLobbyInvite>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the observer switch.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE)]
public sealed class ResponseCustomRaceLobbyObserverToggle : PacketBase<ResponseCustomRaceLobbyObserverToggle>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The result of the start.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_START)]
public sealed class ResponseCustomRaceLobbyStart : PacketBase<ResponseCustomRaceLobbyStart>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}
