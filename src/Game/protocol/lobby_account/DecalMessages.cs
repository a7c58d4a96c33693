using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>Adds a decal at the end of the list or moves the one at the index.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_UPSERT_DECAL)]
public sealed class RequestUpsertDecal : PacketBase<RequestUpsertDecal>
{
    private VehicleDecal? _decal;

    [Member(0)] public int VehicleSN { get; set; }
    [Member(1)] public int Index { get; set; }
    [Member(2)] public VehicleDecal Decal { get => _decal ??= new(); set => _decal = value; }
}

/// <summary>Removes the decal at the index.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_DELETE_DECAL)]
public sealed class RequestDeleteDecal : PacketBase<RequestDeleteDecal>
{
    [Member(0)] public int VehicleSN { get; set; }
    [Member(1)] public int Index { get; set; }
}

/// <summary>Removes every decal of a vehicle.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_DELETE_ALL_DECALS)]
public sealed class RequestDeleteAllDecals : PacketBase<RequestDeleteAllDecals>
{
    [Member(0)] public int VehicleSN { get; set; }
}

/// <summary>The answer to a decal placement.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_UPSERT_DECAL)]
public sealed class ResponseUpsertDecal : PacketBase<ResponseUpsertDecal>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to a decal removal.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_DELETE_DECAL)]
public sealed class ResponseDeleteDecal : PacketBase<ResponseDeleteDecal>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The answer to removing every decal.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_DELETE_ALL_DECALS)]
public sealed class ResponseDeleteAllDecals : PacketBase<ResponseDeleteAllDecals>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}
