using System.Numerics;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

// Item ids name the room-unique item instance (in the cube messages: a cube instance, in the coin message: a coin).
// User and cube indices of 255 mean none. HP values are the value after the event.

/// <summary>A simulated vehicle touched a visible cube.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_CUBE_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class RequestCubeCollision : PacketBase<RequestCubeCollision>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_CUBE_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class ResponseCubeCollision : PacketBase<ResponseCubeCollision>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte CubeIndex { get; set; }
}

/// <summary>Items granted to a user, from a cube (hidden) or without one (<see cref="CubeIndex"/> 255).</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CUBE_COLLISION, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class NotifyCubeCollision : PacketBase<NotifyCubeCollision>
{
    private List<Item>? _itemInfo;

    [Member(0)] public List<Item> ItemInfo { get => _itemInfo ??= []; set => _itemInfo = value; }
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
    [Member(3)] public byte CubeIndex { get; set; }
}

/// <summary>Cubes that appear again.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_CUBE_RESPAWN, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyCubeRespawn : PacketBase<NotifyCubeRespawn>
{
    private List<CubeCreateInfo>? _cubes;

    [Member(0)] public List<CubeCreateInfo> Cubes { get => _cubes ??= []; set => _cubes = value; }
}

/// <summary>Swap the user's two held items.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_ITEM_SLOT_CHANGE, Channel = UserDataChannel.Reliable)]
public sealed class RequestItemSlotChange : PacketBase<RequestItemSlotChange>
{
    [Member(0)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_ITEM_SLOT_CHANGE, Channel = UserDataChannel.Reliable)]
public sealed class ResponseItemSlotChange : PacketBase<ResponseItemSlotChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>May the holder use this item?</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_ITEM_VALIDATION, Channel = UserDataChannel.GameEvent)]
public sealed class RequestItemValidation : PacketBase<RequestItemValidation>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_ITEM_VALIDATION, Channel = UserDataChannel.GameEvent)]
public sealed class ResponseItemValidation : PacketBase<ResponseItemValidation>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>Use the validated item.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_ITEM_ACTIVATION, Channel = UserDataChannel.GameEvent)]
public sealed class RequestItemActivation : PacketBase<RequestItemActivation>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_ITEM_ACTIVATION, Channel = UserDataChannel.GameEvent)]
public sealed class ResponseItemActivation : PacketBase<ResponseItemActivation>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>An item was used: one result per user it reaches, and the projectile variant per target.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ITEM_ACTIVATION, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyItemActivation : PacketBase<NotifyItemActivation>
{
    private List<TrackItemActiveResult>? _targetUserIndices;
    private Dictionary<byte, byte>? _projectileInfo;

    [Member(0)] public List<TrackItemActiveResult> TargetUserIndices { get => _targetUserIndices ??= []; set => _targetUserIndices = value; }
    /// <summary>Per target user index, the projectile's appearance variant; missing means 0.</summary>
    [Member(1)] public Dictionary<byte, byte> ProjectileInfo { get => _projectileInfo ??= []; set => _projectileInfo = value; }
    [Member(2)] public int ItemID { get; set; }
    [Member(3)] public byte ActiveUserIndex { get; set; }
}

/// <summary>The aim target of a simulated vehicle changed; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_AIM, Channel = UserDataChannel.Pulse, LogTracking = false)]
public sealed class NotifyAim : PacketBase<NotifyAim>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public byte TargetIndex { get; set; }
}

/// <summary>A simulated vehicle's projectile reached its target.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_ITEM_TRIGGER, Channel = UserDataChannel.GameEvent)]
public sealed class NotificationItemTrigger : PacketBase<NotificationItemTrigger>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public byte TargetIndex { get; set; }
    /// <summary>Unit vector from the target to the projectile at arrival.</summary>
    [Member(3)] public Vector3 HitDirection { get; set; }
}

/// <summary>How a single-target hit ended.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyItemTrigger : PacketBase<NotifyItemTrigger>
{
    [Member(0)] public TrackItemTriggerResultCode ResultCode { get; set; }
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public byte AttackUserIndex { get; set; }
    [Member(3)] public int AttackUserRemainingHP { get; set; }
    [Member(4)] public byte TargetIndex { get; set; }
    [Member(5)] public int TargetUserRemainingHP { get; set; }
    [Member(6)] public Vector3 HitDirection { get; set; }
}

/// <summary>How a hit on several users ended, one result per user.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ITEM_TRIGGER_LIST, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyItemTriggerList : PacketBase<NotifyItemTriggerList>
{
    private List<TrackItemTriggerResult>? _targetUserIndices;

    [Member(0)] public List<TrackItemTriggerResult> TargetUserIndices { get => _targetUserIndices ??= []; set => _targetUserIndices = value; }
    [Member(1)] public int ItemID { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
}

/// <summary>The player tapped the escape button against an item effect.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_ESCAPE_TOUCH, Channel = UserDataChannel.Pulse, LogTracking = false)]
public sealed class NotificationEscapeTouch : PacketBase<NotificationEscapeTouch>
{
    [Member(0)] public TrackItemType ItemType { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>Seconds the effect still holds after the tap.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ESCAPE_TOUCH, Channel = UserDataChannel.Pulse, LogTracking = false)]
public sealed class NotifyEscapeTouch : PacketBase<NotifyEscapeTouch>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public float RemainingTime { get; set; }
}

/// <summary>The use of one item closed another that was pending on a user.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ITEM_FORCE_CLOSE, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyItemForceClose : PacketBase<NotifyItemForceClose>
{
    [Member(0)] public int CloseItemID { get; set; }
    [Member(1)] public int ActivationItemID { get; set; }
    [Member(2)] public byte CloseTargetIndex { get; set; }
    [Member(3)] public byte ActivationUserIndex { get; set; }
}

/// <summary>A server-timed item effect ran out.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_TRACK_ITEM_EFFECT_END, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyTrackItemEffectEnd : PacketBase<NotifyTrackItemEffectEnd>
{
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>The player's car collected a time-attack coin.</summary>
[Packet(BattleC2S.ProtocolCode.NOTIFICATION_COIN_COLLISION, Channel = UserDataChannel.Unreliable, LogTracking = false)]
public sealed class NotificationCoinCollision : PacketBase<NotificationCoinCollision>
{
    [Member(0)] public int ItemID { get; set; }
}
