using System.Numerics;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>A simulated vehicle was hit by another vehicle.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class RequestCollision : PacketBase<RequestCollision>
{
    /// <summary>Strength of the hit, at most 1.</summary>
    [Member(0)] public float Damage { get; set; }
    [Member(1)] public byte AttackerUserIndex { get; set; }
    [Member(2)] public byte TargetUserIndex { get; set; }
    [Member(3)] public DamageType DamageType { get; set; }
}

/// <summary>The result for the requester; <see cref="ResponseCode.Error"/> means nothing to apply.</summary>
[Packet(BattleS2C.ProtocolCode.RESPONSE_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class ResponseCollision : PacketBase<ResponseCollision>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int RemainingHP { get; set; }
    [Member(2)] public AttackResultType AttackResultType { get; set; }
    [Member(3)] public DamageType DamageType { get; set; }
    [Member(4)] public byte AttackerUserIndex { get; set; }
    [Member(5)] public byte TargetUserIndex { get; set; }
}

/// <summary>The same result for the other clients; note the two enumerations stand in the other order.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class NotifyCollision : PacketBase<NotifyCollision>
{
    [Member(0)] public int RemainingHP { get; set; }
    [Member(1)] public DamageType DamageType { get; set; }
    [Member(2)] public AttackResultType AttackResultType { get; set; }
    [Member(3)] public byte AttackerUserIndex { get; set; }
    [Member(4)] public byte TargetUserIndex { get; set; }
}

/// <summary>A participant's explosion is over.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_EXPLOSION_END, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyExplosionEnd : PacketBase<NotifyExplosionEnd>
{
    [Member(0)] public byte UserIndex { get; set; }
}

/// <summary>A participant's invincibility is over.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_IMMUNE_END, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyImmuneEnd : PacketBase<NotifyImmuneEnd>
{
    [Member(0)] public byte UserIndex { get; set; }
}

/// <summary>Put a simulated vehicle back on the road, with the respawn sequence or at once.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_WAY_POINT_RESET, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationWayPointReset : PacketBase<NotificationWayPointReset>
{
    [Member(0)] public Vector3 Position { get; set; }
    [Member(1)] public bool IsPlayAnimation { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>A vehicle is put back on the road; note <see cref="UserIndex"/> comes before <see cref="IsPlayAnimation"/> here.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_WAY_POINT_RESET, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyWayPointReset : PacketBase<NotifyWayPointReset>
{
    [Member(0)] public Vector3 Position { get; set; }
    [Member(1)] public int HP { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
    [Member(3)] public bool IsPlayAnimation { get; set; }
}

/// <summary>A vehicle ran into a track gimmick; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_GIMMICK_COLLISION, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyGimmickCollision : PacketBase<NotifyGimmickCollision>
{
    [Member(0)] public byte UserIndex { get; set; }
    /// <summary>The gimmick's id: a 32-bit hash of its scene path, the same on every client.</summary>
    [Member(1)] public int GimmickID { get; set; }
    /// <summary>Effect length as the sender applied it; receivers do not read it.</summary>
    [Member(2)] public float StunTime { get; set; }
    /// <summary>From the vehicle to the gimmick.</summary>
    [Member(3)] public Vector3 Direction { get; set; }
}

/// <summary>The gimmick effects on a participant are over.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_GIMMICK_EFFECT_END, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyGimmickEffectEnd : PacketBase<NotifyGimmickEffectEnd>
{
    [Member(0)] public byte UserIndex { get; set; }
}
