using System.Numerics;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>The sender's lobby vehicle pose, relayed to the other members of its world channel.</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_POSITION, LogTracking = false)]
public sealed class NotifyWorldPosition : PacketBase<NotifyWorldPosition>
{
    /// <summary>The sender's vehicle pose; an unset one goes out as the absent marker and reads back as null.</summary>
    [Member(0)] public PositionSync? PositionSync { get; set; }
    /// <summary>The sending player's account.</summary>
    [Member(1)] public long TargetSN { get; set; }
    /// <summary>Seconds since the sender's lobby world started, in server time.</summary>
    [Member(2)] public float Time { get; set; }
    /// <summary>The send interval.</summary>
    [Member(3)] public float DeltaTime { get; set; }
}

/// <summary>An emoticon shown over the sender's name tag.</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_EMOTICON_CHAT)]
public sealed class NotifyWorldEmoticonChat : PacketBase<NotifyWorldEmoticonChat>
{
    [Member(0)] public long AccountSN { get; set; }
    /// <summary>Position of the emoticon in the emoticon list.</summary>
    [Member(1)] public byte EmoticonSN { get; set; }
}

/// <summary>An item used by one player on another (target 0 for none).</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_ITEM_USE, LogTracking = false)]
public sealed class NotifyWorldItemUse : PacketBase<NotifyWorldItemUse>
{
    [Member(0)] public int ItemSN { get; set; }
    [Member(1)] public long OwnerAccountSN { get; set; }
    [Member(2)] public long TargetAccountSN { get; set; }
}

/// <summary>A trap laid by the sender.</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_TRAP_CREATE)]
public sealed class NotifyWorldTrapCreate : PacketBase<NotifyWorldTrapCreate>
{
    /// <summary>The trap's id, made by the laying client.</summary>
    [Member(0)] public int ItemID { get; set; }
    [Member(1)] public int ItemSN { get; set; }
    [Member(2)] public long OwnerAccountSN { get; set; }
    [Member(3)] public TrackItemTrapType TrapType { get; set; }
    [Member(4)] public Vector3 Position { get; set; }

    /// <summary>Answers false; not the logging flag, which this message leaves on.</summary>
    public bool ISLogTracking() => false;
}

/// <summary>The sender's vehicle ran into a trap.</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_TRAP_COLLISION, LogTracking = false)]
public sealed class NotifyWorldTrapCollision : PacketBase<NotifyWorldTrapCollision>
{
    [Member(0)] public int ItemID { get; set; }
    /// <summary>The sender.</summary>
    [Member(1)] public long TargetAccountSN { get; set; }
    [Member(2)] public Vector3 HitDirection { get; set; }
}

/// <summary>The sender's aim locked on to a player or left it.</summary>
[Packet(LobbyC2C.ProtocolCode.NOTIFY_WORLD_AIM, LogTracking = false)]
public sealed class NotifyWorldAim : PacketBase<NotifyWorldAim>
{
    [Member(0)] public long TargetAccountSN { get; set; }
    /// <summary>The sender.</summary>
    [Member(1)] public long OwnerAccountSN { get; set; }
    [Member(2)] public bool EnableAim { get; set; }
}

/// <summary>Reports time spent in the lobby world, once a minute.</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_WORLD_PLAY_TIME, LogTracking = false)]
public sealed class NotificationWorldPlayTime : PacketBase<NotificationWorldPlayTime>
{
}

/// <summary>The world coins gained today.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_WORLD_COIN)]
public sealed class ResponseWorldCoin : PacketBase<ResponseWorldCoin>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte GainCount { get; set; }

    /// <summary>Answers 1; not part of the packet identity.</summary>
    public float GetResendSampleRate() => 1.0f;
}

/// <summary>A channel member changed driver.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_WORLD_DRIVER_CHANGE)]
public sealed class NotifyWorldDriverChange : PacketBase<NotifyWorldDriverChange>
{
    private Driver? _driverInfo;

    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public Driver DriverInfo { get => _driverInfo ??= new(); set => _driverInfo = value; }
}

/// <summary>A channel member changed vehicle or its decoration.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_WORLD_VEHICLE_CHANGE)]
public sealed class NotifyWorldVehicleChange : PacketBase<NotifyWorldVehicleChange>
{
    private Vehicle? _vehicleInfo;

    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public Vehicle VehicleInfo { get => _vehicleInfo ??= new(); set => _vehicleInfo = value; }
}

/// <summary>A channel member's new nickname.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_WORLD_NICKNAME_CHANGE)]
public sealed class NotifyWorldNicknameChange : PacketBase<NotifyWorldNicknameChange>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>A channel member's new profile image.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_WORLD_PROFILE_IMAGE_CHANGE)]
public sealed class NotifyWorldProfileImageChange : PacketBase<NotifyWorldProfileImageChange>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public int ImageSN { get; set; }
}
