using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>Career statistics pushed by the lobby; also marks the career data as loaded.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_HISTORY, Channel = UserDataChannel.Reliable)]
public sealed class NotifyHistory : PacketBase<NotifyHistory>
{
    private List<Career>? _careers;

    [Member(0)] public List<Career> Careers { get => _careers ??= new(); set => _careers = value; }
}

/// <summary>Asks for a new nickname.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_NICKNAME_CHANGE)]
public sealed class RequestNicknameChange : PacketBase<RequestNicknameChange>
{
    [Member(0)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>Chooses the profile image (its item serial).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PROFILE_IMG_CHANGE)]
public sealed class RequestProfileImgChange : PacketBase<RequestProfileImgChange>
{
    [Member(0)] public int ProfileImgSN { get; set; }
}

/// <summary>Asks for another player's profile card.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_USER_PROFILE)]
public sealed class RequestUserProfile : PacketBase<RequestUserProfile>
{
    [Member(0)] public long TargetAccountSN { get; set; }
}

/// <summary>Asks for the career statistics.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_HISTORY)]
public sealed class RequestHistory : PacketBase<RequestHistory>
{
}

/// <summary>Cheat commands for the lobby; the client never builds it.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_CHEAT)]
public sealed class RequestCheat : PacketBase<RequestCheat>
{
    private List<CheatCommand>? _commands;

    [Member(0)] public List<CheatCommand> Commands { get => _commands ??= new(); set => _commands = value; }
}

/// <summary>The nickname now in force.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_NICKNAME_CHANGE)]
public sealed class ResponseNicknameChange : PacketBase<ResponseNicknameChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>The answer to a profile image change.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PROFILE_IMG_CHANGE)]
public sealed class ResponseProfileImgChange : PacketBase<ResponseProfileImgChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>Another player's profile card.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_USER_PROFILE)]
public sealed class ResponseUserProfile : PacketBase<ResponseUserProfile>
{
    private UserProfile? _userProfile;
    private Vehicle? _vehicle;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public UserProfile UserProfile { get => _userProfile ??= new(); set => _userProfile = value; }
    [Member(2)] public Vehicle Vehicle { get => _vehicle ??= new(); set => _vehicle = value; }
    [Member(3)] public int SelectedDriverItemSN { get; set; }
    [Member(4)] public int SelectedVehicleItemSN { get; set; }
    [Member(5)] public int LeagueScore { get; set; }
    [Member(6)] public int LeagueRank { get; set; }
}

/// <summary>The career statistics.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_HISTORY)]
public sealed class ResponseHistory : PacketBase<ResponseHistory>
{
    private List<Career>? _careers;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public List<Career> Careers { get => _careers ??= new(); set => _careers = value; }
}

/// <summary>The result of a cheat request.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_CHEAT)]
public sealed class ResponseCheat : PacketBase<ResponseCheat>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}
