using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Changes costume slots and the hair colour of a driver.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CHANGE_DRIVER_COSTUMES)]
public sealed class RequestChangeDriverCostumes : PacketBase<RequestChangeDriverCostumes>
{
    private Dictionary<CostumeType, int>? _changedAvatarItemSNs;

    [Member(0)] public int DriverSN { get; set; }
    [Member(1)] public int HairColorPresetSN { get; set; }
    [Member(2)] public Dictionary<CostumeType, int> ChangedAvatarItemSNs { get => _changedAvatarItemSNs ??= new(); set => _changedAvatarItemSNs = value; }
}

/// <summary>Chooses the driver to race with.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_SELECT_DRIVER)]
public sealed class RequestSelectDriver : PacketBase<RequestSelectDriver>
{
    [Member(0)] public int DriverItemSN { get; set; }
}

/// <summary>The answer to a costume change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_DRIVER_COSTUMES)]
public sealed class ResponseChangeDriverCostumes : PacketBase<ResponseChangeDriverCostumes>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to a driver selection.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_SELECT_DRIVER)]
public sealed class ResponseSelectDriver : PacketBase<ResponseSelectDriver>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>Drivers gained or changed.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_DRIVER)]
public sealed class NotifyDriver : PacketBase<NotifyDriver>
{
    private List<Driver>? _drivers;

    [Member(0)] public List<Driver> Drivers { get => _drivers ??= new(); set => _drivers = value; }
}
