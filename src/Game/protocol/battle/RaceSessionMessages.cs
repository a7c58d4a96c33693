using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>The room has a new master, who simulates the computer-driven rivals.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CHANGE_MASTER, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyChangeMaster : PacketBase<NotifyChangeMaster>
{
    [Member(0)] public long MasterAccountSN { get; set; }
}

/// <summary>A player left; the computer drives that vehicle from now on, simulated by the master.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CHANGE_AI, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyChangeAI : PacketBase<NotifyChangeAI>
{
    [Member(0)] public long MasterAccountSN { get; set; }
    /// <summary>Skill level of the computer driver; carried, not read.</summary>
    [Member(1)] public int AILevel { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>A participant went offline or came back, with the state to resume from.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CHANGE_NET_STATE, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyChangeNetState : PacketBase<NotifyChangeNetState>
{
    private BattleUserSnapshot? _userSnapshot;

    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public bool IsOffline { get; set; }
    [Member(2)] public BattleUserSnapshot UserSnapshot { get => _userSnapshot ??= new(); set => _userSnapshot = value; }
}

/// <summary>This client is removed from the race room.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_KICKOUT, Channel = UserDataChannel.Reliable)]
public sealed class NotifyKickout : PacketBase<NotifyKickout>
{
}

/// <summary>Asks for the full state of the running race.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_GAME_SNAPSHOT, Channel = UserDataChannel.Reliable)]
public sealed class RequestGameSnapshot : PacketBase<RequestGameSnapshot>
{
}

/// <summary>The full state of the running race.</summary>
[Packet(BattleS2C.ProtocolCode.RESPONSE_GAME_SNAPSHOT, Channel = UserDataChannel.Reliable)]
public sealed class ResponseGameSnapshot : PacketBase<ResponseGameSnapshot>
{
    private List<BattleUserSnapshot>? _userSnapshots;
    private List<CubeCreateInfo>? _cubes;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long MasterAccountSN { get; set; }
    /// <summary>The first vehicle has finished and the end countdown runs.</summary>
    [Member(2)] public bool IsCheckeredFlag { get; set; }
    /// <summary>Server time (UTC) at which the end countdown expires.</summary>
    [Member(3)] public DateTime ExpiredTime { get; set; }
    [Member(4)] public List<BattleUserSnapshot> UserSnapshots { get => _userSnapshots ??= []; set => _userSnapshots = value; }
    [Member(5)] public List<CubeCreateInfo> Cubes { get => _cubes ??= []; set => _cubes = value; }
}

/// <summary>Asks the battle server which lobby server to return to.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_RECOMMAND_LOBBY, Channel = UserDataChannel.Reliable)]
public sealed class RequestRecommandLobby : PacketBase<RequestRecommandLobby>
{
}

/// <summary>The lobby server to connect to.</summary>
[Packet(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, Channel = UserDataChannel.Reliable)]
public sealed class ResponseRecommandLobby : PacketBase<ResponseRecommandLobby>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public string? HostDomain { get; set; } = string.Empty;
    [Member(2)] public int HostUserPort { get; set; }
}

/// <summary>A friend request to another participant of the race.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_FRIEND_INVITATION, Channel = UserDataChannel.Unreliable)]
public sealed class RequestFriendInvitation : PacketBase<RequestFriendInvitation>
{
    [Member(0)] public long ReceiverAccountSN { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_FRIEND_INVITATION, Channel = UserDataChannel.Unreliable)]
public sealed class ResponseFriendInvitation : PacketBase<ResponseFriendInvitation>
{
    private FriendRequest? _friendRequest;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public FriendRequest FriendRequest { get => _friendRequest ??= new(); set => _friendRequest = value; }
}

/// <summary>The application was paused (true) or resumed (false).</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_BATTLE_PAUSE, Channel = UserDataChannel.Unreliable)]
public sealed class NotificationBattlePause : PacketBase<NotificationBattlePause>
{
    [Member(0)] public bool IsPause { get; set; }
}

/// <summary>A participant showed an emoticon; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_EMOTICON_CHAT, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyEmoticonChat : PacketBase<NotifyEmoticonChat>
{
    [Member(0)] public byte EmoticonSN { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>A participant picked another vehicle in the waiting room; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_CHANGE_VEHICLE, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyChangeVehicle : PacketBase<NotifyChangeVehicle>
{
    [Member(0)] public byte UserIndex { get; set; }
    [Member(1)] public int VehicleSN { get; set; }
}

/// <summary>The player picked another driver in the waiting room.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_CHANGE_DRIVER, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationChangeDriver : PacketBase<NotificationChangeDriver>
{
    [Member(0)] public int DriverSN { get; set; }
}
