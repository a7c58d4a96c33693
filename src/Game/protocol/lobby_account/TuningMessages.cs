using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Raises a vehicle's level.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_VEHICLE_LEVEL_UP)]
public sealed class RequestVehicleLevelUp : PacketBase<RequestVehicleLevelUp>
{
    [Member(0)] public int VehicleItemSN { get; set; }
}

/// <summary>Takes back every stat step of a vehicle.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RESET_VEHICLE_TUNING)]
public sealed class RequestResetVehicleTuning : PacketBase<RequestResetVehicleTuning>
{
    [Member(0)] public int VehicleItemSN { get; set; }
}

/// <summary>Raises one stat of a vehicle by one step.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_VEHICLE_STAT_TUNING)]
public sealed class RequestVehicleStatTuning : PacketBase<RequestVehicleStatTuning>
{
    [Member(0)] public int VehicleItemSN { get; set; }
    [Member(1)] public StatTuningType TuningType { get; set; }
}

/// <summary>Raises an ability group of a vehicle; the client never builds it.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_VEHICLE_ABILITY_TUNING)]
public sealed class RequestVehicleAbilityTuning : PacketBase<RequestVehicleAbilityTuning>
{
    [Member(0)] public int VehicleItemSN { get; set; }
    [Member(1)] public int AbilityGroupSN { get; set; }
}

/// <summary>The new level and the tuning points after the level-up (32 bits).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_LEVEL_UP)]
public sealed class ResponseVehicleLevelUp : PacketBase<ResponseVehicleLevelUp>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte Level { get; set; }
    [Member(2)] public int TuningPoint { get; set; }
}

/// <summary>The tuning points after the reset (32 bits).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RESET_VEHICLE_TUNING)]
public sealed class ResponseResetVehicleTuning : PacketBase<ResponseResetVehicleTuning>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int TuningPoint { get; set; }
}

/// <summary>The stat raised, its step count and the tuning points left (16 bits).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_STAT_TUNING)]
public sealed class ResponseVehicleStatTuning : PacketBase<ResponseVehicleStatTuning>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public StatTuningType StatTuningType { get; set; }
    [Member(2)] public byte Count { get; set; }
    [Member(3)] public short RemainTuningPoint { get; set; }
}

/// <summary>The ability group raised, its count and the tuning points left (16 bits).</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_ABILITY_TUNING)]
public sealed class ResponseVehicleAbilityTuning : PacketBase<ResponseVehicleAbilityTuning>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int VehicleItemSN { get; set; }
    [Member(2)] public int AbilityGroupSN { get; set; }
    [Member(3)] public byte Count { get; set; }
    [Member(4)] public short RemainTuningPoint { get; set; }
}
