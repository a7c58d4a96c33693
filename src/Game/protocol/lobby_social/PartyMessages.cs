using Game.Net.Quelnet;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>An invitation into a party, naming its master.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_INVITATION, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyInvitaion : PacketBase<NotifyPartyInvitaion>
{
    [Member(0)] public string? MasterNickname { get; set; } = string.Empty;
    [Member(1)] public long PartyID { get; set; }
}

/// <summary>A player who has just joined the party.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_ACCEPTANCE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyPartyAcceptance : PacketBase<NotifyPartyAcceptance>, IClearable
{
    private PartyMember? _partyMember;

    [Member(0)] public PartyMember PartyMember { get => _partyMember ??= new(); set => _partyMember = value; }

    /// <summary>Drops the member record; the next read gives a new empty one.</summary>
    public void Clear() => _partyMember = null;
}

/// <summary>The member the master removed.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_KICK, Channel = UserDataChannel.Reliable)]
public sealed class NotifyPartyKick : PacketBase<NotifyPartyKick>
{
    [Member(0)] public long KickAccountSN { get; set; }
}

/// <summary>The member who left.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_LEAVE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyPartyLeave : PacketBase<NotifyPartyLeave>
{
    [Member(0)] public long LeaveAccountSN { get; set; }
}

/// <summary>A player declined the party's invitation.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_REJECTION, Channel = UserDataChannel.Reliable)]
public sealed class NotifyPartyRejection : PacketBase<NotifyPartyRejection>
{
    [Member(0)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>The party's state now.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_STATE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyState : PacketBase<NotifyPartyState>
{
    [Member(0)] public PartyState PartyState { get; set; }
}

/// <summary>
/// Members' states as inline pairs of account and state (16 bytes each). The constructor starts an empty list;
/// a read from a shorter header leaves it absent.
/// </summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_STATE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberState : PacketBase<NotifyPartyMemberState>
{
    [Member(0)] public List<KeyValuePair<long, PartyMemberState>>? MemberState { get; set; } = new();
}

/// <summary>A member's driver now.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_DRIVER_CHANGE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberDriverChange : PacketBase<NotifyPartyMemberDriverChange>
{
    private Driver? _driver;

    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public Driver Driver { get => _driver ??= new(); set => _driver = value; }
}

/// <summary>A member's vehicle now, with its decoration.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_VEHICLE_CHANGE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberVehicleChange : PacketBase<NotifyPartyMemberVehicleChange>
{
    private Vehicle? _vehicle;

    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public Vehicle Vehicle { get => _vehicle ??= new(); set => _vehicle = value; }
}

/// <summary>A member's new nickname.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_NICKNAME_CHANGE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberNicknameChange : PacketBase<NotifyPartyMemberNicknameChange>
{
    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>A member's new profile image.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_PROFILE_IMAGE_CHANGE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberProfileImageChange : PacketBase<NotifyPartyMemberProfileImageChange>
{
    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public int ImageSN { get; set; }
}

/// <summary>A member's new league.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_LEAGUE_CHANGE, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyPartyMemberLeagueChange : PacketBase<NotifyPartyMemberLeagueChange>
{
    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public LeagueType LeagueType { get; set; }
}

/// <summary>Invites a player, by account (picked friend) or by nickname (typed).</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_INVITATION)]
public sealed class RequestPartyInvitation : PacketBase<RequestPartyInvitation>
{
    [Member(0)] public long TargetAccountSN { get; set; }
    [Member(1)] public string? TargetNickname { get; set; } = string.Empty;
}

/// <summary>Accepts an invitation.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_ACCEPTANCE)]
public sealed class RequestPartyAcceptance : PacketBase<RequestPartyAcceptance>
{
    [Member(0)] public long PartyID { get; set; }
}

/// <summary>The master removes a member.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_KICK)]
public sealed class RequestPartyKick : PacketBase<RequestPartyKick>
{
    [Member(0)] public long KickAccountSN { get; set; }
}

/// <summary>Leaves the party.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_LEAVE)]
public sealed class RequestPartyLeave : PacketBase<RequestPartyLeave>
{
}

/// <summary>Declines a master's invitation (the client sends nothing on declining).</summary>
[Packet(LobbyC2S.ProtocolCode.NOTIFICATION_PARTY_REJECTION)]
public sealed class NotificationPartyRejection : PacketBase<NotificationPartyRejection>
{
    [Member(0)] public string? MasterNickname { get; set; } = string.Empty;
}

/// <summary>Marks the player ready in its party.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_MEMBER_READY)]
public sealed class RequestPartyMemberReady : PacketBase<RequestPartyMemberReady>
{
}

/// <summary>Asks what changed in the party while the player was away.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_PARTY_STATUS)]
public sealed class RequestPartyStatus : PacketBase<RequestPartyStatus>
{
}

/// <summary>Whether the invitation went out.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_INVITATION)]
public sealed class ResponsePartyInvitation : PacketBase<ResponsePartyInvitation>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The whole party just joined.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_ACCEPTANCE)]
public sealed class ResponsePartyAcceptance : PacketBase<ResponsePartyAcceptance>, IClearable
{
    private List<PartyMember>? _members;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long PartyID { get; set; }
    [Member(2)] public long MasterAccountSN { get; set; }
    [Member(3)] public List<PartyMember> Members { get => _members ??= new(); set => _members = value; }
    [Member(4)] public PartyState PartyState { get; set; }

    /// <summary>Empties the held member list, then drops it; the next read gives a new empty one.</summary>
    public void Clear()
    {
        _members?.Clear();
        _members = null;
    }
}

/// <summary>The member removed.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_KICK)]
public sealed class ResponsePartyKick : PacketBase<ResponsePartyKick>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long KickUserAccountSN { get; set; }
}

/// <summary>Whether the player left.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_LEAVE)]
public sealed class ResponsePartyLeave : PacketBase<ResponsePartyLeave>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
}

/// <summary>The party the player now belongs to, its master and state.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_PARTY_INFO)]
public sealed class NotifyPartyInfo : PacketBase<NotifyPartyInfo>
{
    [Member(0)] public long PartyID { get; set; }
    [Member(1)] public long MasterAccountSN { get; set; }
    [Member(2)] public PartyState PartyState { get; set; }
}

/// <summary>The accounts of the party's ready members.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_MEMBER_READY)]
public sealed class ResponsePartyMemberReady : PacketBase<ResponsePartyMemberReady>
{
    private List<long>? _readyMembers;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public List<long> ReadyMembers { get => _readyMembers ??= new(); set => _readyMembers = value; }
}

/// <summary>The party's state now and the accounts still in it.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_PARTY_STATUS)]
public sealed class ResponsePartyStatus : PacketBase<ResponsePartyStatus>
{
    private List<long>? _memberAccounts;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public PartyState PartyState { get; set; }
    [Member(2)] public List<long> MemberAccounts { get => _memberAccounts ??= new(); set => _memberAccounts = value; }
}
