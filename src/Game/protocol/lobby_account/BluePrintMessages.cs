using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>The whole blueprint chain; the zero date means no entry waits for a daily reset.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_BLUEPRINT, Channel = UserDataChannel.Reliable)]
public sealed class NotifyBluePrint : PacketBase<NotifyBluePrint>
{
    private List<BluePrint>? _bluePrint;

    [Member(0)] public DateTime BluePrintEndTime { get; set; }
    [Member(1)] public List<BluePrint> BluePrint { get => _bluePrint ??= new(); set => _bluePrint = value; }
}

/// <summary>Takes the reward of a full entry, by index from 0.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_BLUEPRINT_REWARD)]
public sealed class RequestBluePrintReward : PacketBase<RequestBluePrintReward>
{
    [Member(0)] public byte BluePrintIndex { get; set; }
}

/// <summary>Asks for the blueprint chain.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_BLUEPRINT)]
public sealed class RequestBluePrint : PacketBase<RequestBluePrint>
{
}

/// <summary>The entry whose reward was taken.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_BLUEPRINT_REWARD)]
public sealed class ResponseBluePrintReward : PacketBase<ResponseBluePrintReward>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public byte BluePrintIndex { get; set; }
}

/// <summary>The whole blueprint chain.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_BLUEPRINT)]
public sealed class ResponseBluePrint : PacketBase<ResponseBluePrint>
{
    private List<BluePrint>? _bluePrint;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public DateTime BluePrintEndTime { get; set; }
    [Member(2)] public List<BluePrint> BluePrint { get => _bluePrint ??= new(); set => _bluePrint = value; }
}
