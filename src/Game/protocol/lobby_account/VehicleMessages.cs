using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Puts a flag balloon, number plate or wrapping on a vehicle.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CHANGE_VEHICLE_DECO)]
public sealed class RequestChangeVehicleDeco : PacketBase<RequestChangeVehicleDeco>
{
    [Member(0)] public int VehicleItemSN { get; set; }
    [Member(1)] public int DecoItemSN { get; set; }
    [Member(2)] public ItemType ItemType { get; set; }
}

/// <summary>Chooses the vehicle to race with.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SELECT_VEHICLE)]
public sealed class RequestSelectVehicle : PacketBase<RequestSelectVehicle>
{
    [Member(0)] public int VehicleItemSN { get; set; }
}

/// <summary>Paints a vehicle (0x00RRGGBB).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CHANGE_VEHICLE_PAINT)]
public sealed class RequestChangeVehiclePaint : PacketBase<RequestChangeVehiclePaint>
{
    [Member(0)] public int VehicleItemSN { get; set; }
    [Member(1)] public int Paint { get; set; }
}

/// <summary>Returns a vehicle's paint to its base colour.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_RESET_VEHICLE_PAINT)]
public sealed class RequestResetVehiclePaint : PacketBase<RequestResetVehiclePaint>
{
    [Member(0)] public int VehicleItemSN { get; set; }
}

/// <summary>The accessory of every slot of a vehicle, 0 for an empty slot; a new message holds an empty array.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_UPDATE_VEHICLE_ACC)]
public sealed class RequestUpdateVehicleAcc : PacketBase<RequestUpdateVehicleAcc>
{
    [Member(0)] public int VehicleItemSN { get; set; }
    [Member(1)] public int[]? AccessorySNs { get; set; } = [];
}

/// <summary>The answer to a decoration change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_VEHICLE_DECO)]
public sealed class ResponseChangeVehicleDeco : PacketBase<ResponseChangeVehicleDeco>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to a vehicle selection.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SELECT_VEHICLE)]
public sealed class ResponseSelectVehicle : PacketBase<ResponseSelectVehicle>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to a paint change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_VEHICLE_PAINT)]
public sealed class ResponseChangeVehiclePaint : PacketBase<ResponseChangeVehiclePaint>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to a paint reset.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_RESET_VEHICLE_PAINT)]
public sealed class ResponseResetVehiclePaint : PacketBase<ResponseResetVehiclePaint>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to an accessory change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_UPDATE_VEHICLE_ACC)]
public sealed class ResponseUpdateVehicleAcc : PacketBase<ResponseUpdateVehicleAcc>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>Vehicles gained or changed.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_VEHICLE)]
public sealed class NotifyVehicle : PacketBase<NotifyVehicle>
{
    private List<Vehicle>? _vehicles;

    [Member(0)] public List<Vehicle> Vehicles { get => _vehicles ??= new(); set => _vehicles = value; }
}
