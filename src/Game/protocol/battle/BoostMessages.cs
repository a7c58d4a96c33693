using System.Numerics;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>A boost of a simulated vehicle started; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_BOOST_ON, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class NotifyBoostOn : PacketBase<NotifyBoostOn>
{
    [Member(0)] public BoostType BoostType { get; set; }
    /// <summary>Row of the boost's level table.</summary>
    [Member(1)] public byte BoostLevel { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
    /// <summary>Direction of the boost's push.</summary>
    [Member(3)] public Vector3 Direction { get; set; }
}

/// <summary>That boost ended; relayed to the other clients.</summary>
[Packet(BattleC2C.ProtocolCode.NOTIFY_BOOST_OFF, Channel = UserDataChannel.GameEvent, LogTracking = false)]
public sealed class NotifyBoostOff : PacketBase<NotifyBoostOff>
{
    [Member(0)] public BoostType BoostType { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>A participant's nitro gauge starts filling a step (times in server UTC).</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_START, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyNitroChargeStart : PacketBase<NotifyNitroChargeStart>
{
    [Member(0)] public DateTime StartTime { get; set; }
    [Member(1)] public DateTime ExpiredTime { get; set; }
    [Member(2)] public byte UserIndex { get; set; }
    /// <summary>The step now filling, 0 for the first.</summary>
    [Member(3)] public byte NitroStep { get; set; }
}

/// <summary>The step now filling will be full at another time.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_NITRO_CHARGE_UPDATE, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyNitroChargeUpdate : PacketBase<NotifyNitroChargeUpdate>
{
    [Member(0)] public DateTime ExpiredTime { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
    [Member(2)] public byte NitroStep { get; set; }
}

/// <summary>Use the nitro gauge of a simulated vehicle.</summary>
[Packet(BattleC2S.ProtocolCode.REQUEST_NITRO_ITEM_USE, Channel = UserDataChannel.GameEvent)]
public sealed class RequestNitroItemUse : PacketBase<RequestNitroItemUse>
{
    [Member(0)] public byte UserIndex { get; set; }
}

[Packet(BattleS2C.ProtocolCode.RESPONSE_NITRO_ITEM_USE, Channel = UserDataChannel.GameEvent)]
public sealed class ResponseNitroItemUse : PacketBase<ResponseNitroItemUse>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}

/// <summary>A track item handed out by a nitro gauge is used at once; carries the whole item.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_NITRO_ITEM_USE, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyNitroItemUse : PacketBase<NotifyNitroItemUse>
{
    private List<TrackItemActiveResult>? _targetUserIndices;
    private Dictionary<byte, byte>? _projectileInfo;
    private Item? _item;

    [Member(0)] public List<TrackItemActiveResult> TargetUserIndices { get => _targetUserIndices ??= []; set => _targetUserIndices = value; }
    /// <summary>Per target user index, the projectile's appearance variant; missing means 0.</summary>
    [Member(1)] public Dictionary<byte, byte> ProjectileInfo { get => _projectileInfo ??= []; set => _projectileInfo = value; }
    [Member(2)] public Item Item { get => _item ??= new(); set => _item = value; }
    [Member(3)] public byte ActiveUserIndex { get; set; }
}

/// <summary>An active vehicle ability fires on a group of participants.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_START, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyAbilityEffectStart : PacketBase<NotifyAbilityEffectStart>
{
    [Member(0)] public int VehicleAbilityGroupSN { get; set; }
    /// <summary>The value applied to each target; its meaning follows the ability's active type.</summary>
    [Member(1)] public float ApplyValue { get; set; }
    [Member(2)] public byte ActivatorUserIndex { get; set; }
    /// <summary>The participants it acts on; absent acts on none.</summary>
    [Member(3)] public byte[]? TargetUserIndices { get; set; } = [];
}

/// <summary>An ability's effect on one participant ends.</summary>
[Packet(BattleS2C.ProtocolCode.NOTIFY_ABILITY_EFFECT_END, Channel = UserDataChannel.GameEvent)]
public sealed class NotifyAbilityEffectEnd : PacketBase<NotifyAbilityEffectEnd>
{
    [Member(0)] public int VehicleAbilityGroupSN { get; set; }
    [Member(1)] public byte UserIndex { get; set; }
}
