using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>Claims the connect reward (true: by watching an advertisement).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CONNECT_REWARD)]
public sealed class RequestConnectReward : PacketBase<RequestConnectReward>
{
    [Member(0)] public bool IsAD { get; set; }
}

/// <summary>Claims the day's attendance reward.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_ATTENDANCE_REWARD)]
public sealed class RequestAttendanceReward : PacketBase<RequestAttendanceReward>
{
}

/// <summary>The connect reward state.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_CONNECT_REWARD_INFO)]
public sealed class NotifyConnectRewardInfo : PacketBase<NotifyConnectRewardInfo>
{
    [Member(0)] public DateTime NextRewardTime { get; set; }
    [Member(1)] public DateTime NextAdResetTime { get; set; }
    [Member(2)] public int ConnectRewardPoolSN { get; set; }
    [Member(3)] public byte AdCount { get; set; }
}

/// <summary>The answer to a connect reward claim.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CONNECT_REWARD)]
public sealed class ResponseConnectReward : PacketBase<ResponseConnectReward>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The attendance state after the claim.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_ATTENDANCE_REWARD)]
public sealed class ResponseAttendanceReward : PacketBase<ResponseAttendanceReward>
{
    private AttendanceInfo? _attendanceInfo;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public AttendanceInfo AttendanceInfo { get => _attendanceInfo ??= new(); set => _attendanceInfo = value; }
}
