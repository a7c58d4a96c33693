using Game.Net.Quelnet;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>A player joined the room into a slot.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_JOIN)]
public sealed class NotifyCustomRaceLobbyJoin : PacketBase<NotifyCustomRaceLobbyJoin>
{
    [Member(0)] public CustomRaceLobbyMemberSummary? Member { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>
/// The whole room, sent to a player whose join succeeded. <see cref="Members"/> is keyed by slot (255 holds the
/// observing master) and stays absent unless set.
/// </summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY)]
public sealed class NotifyCustomRaceLobbySummary : PacketBase<NotifyCustomRaceLobbySummary>, IClearable
{
    [Member(0)] public long RoomID { get; set; }
    [Member(1)] public string? RoomName { get; set; } = string.Empty;
    [Member(2)] public long MasterAccountSN { get; set; }
    [Member(3)] public bool EnableObserver { get; set; }
    [Member(4)] public RaceType RaceType { get; set; }
    [Member(5)] public RaceMatchType RaceMatchType { get; set; }
    /// <summary>0 for a random track.</summary>
    [Member(6)] public int TrackSN { get; set; }
    [Member(7)] public byte LapCount { get; set; }
    /// <summary>Bit n marks the member in slot n ready.</summary>
    [Member(8)] public byte ReadyFlag { get; set; }
    /// <summary>Bit n marks slot n closed.</summary>
    [Member(9)] public byte SlotLockFlag { get; set; }
    [Member(10)] public Dictionary<byte, CustomRaceLobbyMemberSummary>? Members { get; set; }

    /// <summary>Empties the member map when there is one.</summary>
    public void Clear() => Members?.Clear();
}

/// <summary>A member left; the master's account means the room is gone.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LEAVE)]
public sealed class NotifyCustomRaceLobbyLeave : PacketBase<NotifyCustomRaceLobbyLeave>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>The room's new ready mask.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_READY)]
public sealed class NotifyCustomRaceLobbyReady : PacketBase<NotifyCustomRaceLobbyReady>
{
    [Member(0)] public byte ReadyFlag { get; set; }
}

/// <summary>The slot whose member was removed and the ready mask after it.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT)]
public sealed class NotifyCustomRaceLobbyKickout : PacketBase<NotifyCustomRaceLobbyKickout>
{
    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public byte ReadyFlag { get; set; }
}

/// <summary>The new lap count.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE)]
public sealed class NotifyCustomRaceLobbyLapChange : PacketBase<NotifyCustomRaceLobbyLapChange>
{
    [Member(0)] public byte Lap { get; set; }
}

/// <summary>The new track, 0 for a random one.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE)]
public sealed class NotifyCustomRaceLobbyTrackChange : PacketBase<NotifyCustomRaceLobbyTrackChange>
{
    [Member(0)] public int TrackSN { get; set; }
}

/// <summary>The new race mode.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE)]
public sealed class NotifyCustomRaceLobbyModeChange : PacketBase<NotifyCustomRaceLobbyModeChange>
{
    [Member(0)] public RaceType RaceType { get; set; }
    [Member(1)] public RaceMatchType RaceMatchType { get; set; }
}

/// <summary>A member's new vehicle and its level.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE)]
public sealed class NotifyCustomRaceLobbyVehicleChange : PacketBase<NotifyCustomRaceLobbyVehicleChange>
{
    [Member(0)] public int VehicleSN { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public byte VehicleLevel { get; set; }
}

/// <summary>A member's new driver.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE)]
public sealed class NotifyCustomRaceLobbyDriverChange : PacketBase<NotifyCustomRaceLobbyDriverChange>
{
    [Member(0)] public int DriverSN { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>The room's new lock mask.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE)]
public sealed class NotifyCustomRaceLobbySlotToggle : PacketBase<NotifyCustomRaceLobbySlotToggle>
{
    [Member(0)] public byte SlotLockFlag { get; set; }
}

/// <summary>Two slots whose contents were exchanged, and both masks after it.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH)]
public sealed class NotifyCustomRaceLobbySlotSwitch : PacketBase<NotifyCustomRaceLobbySlotSwitch>
{
    [Member(0)] public byte Slot1 { get; set; }
    [Member(1)] public byte Slot2 { get; set; }
    [Member(2)] public byte SlotLockFlag { get; set; }
    [Member(3)] public byte ReadyFlag { get; set; }
}

/// <summary>An invitation into a room, sent to the invited player.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_INVITE)]
public sealed class NotifyCustomRaceLobbyInvite : PacketBase<NotifyCustomRaceLobbyInvite>
{
    [Member(0)] public long RoomID { get; set; }
    [Member(1)] public string? Password { get; set; } = string.Empty;
    [Member(2)] public string? MasterNickname { get; set; } = string.Empty;
}

/// <summary>The new observer mode; <see cref="UserIndex"/> (255 until set) is the master's slot when it goes off.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE)]
public sealed class NotifyCustomRaceLobbyObserverToggle : PacketBase<NotifyCustomRaceLobbyObserverToggle>
{
    [Member(0)] public bool EnableObserver { get; set; }
    [Member(1)] public byte UserIndex { get; set; } = 255;
    [Member(2)] public CustomRaceLobbyMemberSummary? MasterData { get; set; }
}

/// <summary>The battle server that runs the room's race, sent to every member at the start.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_START)]
public sealed class NotifyCustomRaceLobbyStart : PacketBase<NotifyCustomRaceLobbyStart>
{
    [Member(0)] public string? BattleServerDomainAddress { get; set; } = string.Empty;
    [Member(1)] public int BattleServerPort { get; set; }
}
