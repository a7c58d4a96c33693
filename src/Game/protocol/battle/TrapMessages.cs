using System.Numerics;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

// Positions are world coordinates of the track scene in metres; directions are unit vectors.

/// <summary>Lay a trap with a held track item.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_CREATE_TRAP, Channel = UserDataChannel.GameEvent)]
public sealed class RequestCreateTrap : PacketBase<RequestCreateTrap>
{
    /// <summary>Where the trap lands on the road surface.</summary>
    [Member(0)] public Vector3 Position { get; set; }
    /// <summary>Room item id of the item that lays the trap.</summary>
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public int TrackItemTableSN { get; set; }
    /// <summary>Road waypoint at the trap's place (a shortcut's when <see cref="IsShortcut"/>).</summary>
    [Member(3)] public int WayPointIndex { get; set; }
    [Member(4)] public bool IsShortcut { get; set; }
    [Member(5)] public TrackItemTrapType TrapType { get; set; }
    /// <summary>The trap's owner.</summary>
    [Member(6)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_CREATE_TRAP, Channel = UserDataChannel.GameEvent)]
public sealed class ResponseCreateTrap : PacketBase<ResponseCreateTrap>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>A trap now exists, named from now on by the server's <see cref="TrapID"/>.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CREATE_TRAP, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyCreateTrap : PacketBase<NotifyCreateTrap>
{
    [Member(0)] public Vector3 Position { get; set; }
    [Member(1)] public int TrapID { get; set; }
    [Member(2)] public int TrackItemTableSN { get; set; }
    [Member(3)] public int WayPointIndex { get; set; }
    [Member(4)] public bool IsShortcut { get; set; }
    [Member(5)] public TrackItemTrapType TrapType { get; set; }
    [Member(6)] public byte UserIndex { get; set; }
}

/// <summary>Where a moving trap is; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_TRAP_POSITION, Channel = UserDataChannel.Flight, LogTracking = false)]
public sealed class NotifyTrapPosition : PacketBase<NotifyTrapPosition>
{
    [Member(0)] public int TrapID { get; set; }
    /// <summary>The sender's race time in seconds when it took the position.</summary>
    [Member(1)] public float Time { get; set; }
    [Member(2)] public Vector3 Position { get; set; }
    /// <summary>The trap's moving direction along the road surface.</summary>
    [Member(3)] public Vector3 Forward { get; set; }
}

/// <summary>A simulated vehicle ran into a trap; the outcome comes as <see cref="NotifyTrapCollision"/>.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_TRAP_COLLISION, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationTrapCollision : PacketBase<NotificationTrapCollision>
{
    [Member(0)] public int TrapID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    /// <summary>From the vehicle to the trap's collider at the touch.</summary>
    [Member(2)] public Vector3 HitDirection { get; set; }
}

/// <summary>The outcome of a trap hit: 0 hits, <see cref="ResponseCode.NotFoundTrap"/> no such trap, others fended off.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_TRAP_COLLISION, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyTrapCollision : PacketBase<NotifyTrapCollision>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int TrapID { get; set; }
    [Member(2)] public int RemainingHP { get; set; }
    [Member(3)] public byte UserIndex { get; set; }
    [Member(4)] public Vector3 HitDirection { get; set; }
}

/// <summary>A trap is gone.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_DESTORY_TRAP, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyDestoryTrap : PacketBase<NotifyDestoryTrap>
{
    [Member(0)] public int TrapID { get; set; }
}
