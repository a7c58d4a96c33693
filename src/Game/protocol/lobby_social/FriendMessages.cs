using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Protocol.Packet;

/// <summary>A friend request another player has just sent to this player.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_FRIEND, Channel = UserDataChannel.Reliable)]
public sealed class NotifyFriend : PacketBase<NotifyFriend>
{
    private FriendRequest? _friendRequest;

    [Member(0)] public FriendRequest FriendRequest { get => _friendRequest ??= new(); set => _friendRequest = value; }
}

/// <summary>A request sent to this player was withdrawn.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_FRIEND_CANCEL, Channel = UserDataChannel.Reliable)]
public sealed class NotifyFriendCancel : PacketBase<NotifyFriendCancel>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>The answer to this player's friend request.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_FRIEND_REPLY, Channel = UserDataChannel.Reliable)]
public sealed class NotifyFriendReply : PacketBase<NotifyFriendReply>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public bool IsAccept { get; set; }
}

/// <summary>A friend removed this player.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_FRIEND_REMOVE, Channel = UserDataChannel.Reliable)]
public sealed class NotifyFriendRemove : PacketBase<NotifyFriendRemove>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>A friend came online or went offline, with the friend's current profile.</summary>
[Packet(CommonS2C.ProtocolCode.NOTIFY_FRIEND_CONNECTION, Channel = UserDataChannel.Unreliable)]
public sealed class NotifyFriendConnection : PacketBase<NotifyFriendConnection>
{
    private UserProfile? _userProfile;

    [Member(0)] public UserProfile UserProfile { get => _userProfile ??= new(); set => _userProfile = value; }
    [Member(1)] public bool IsOnline { get; set; }
}

/// <summary>Blocks a player named by account or by nickname.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_BLOCK)]
public sealed class RequestBlock : PacketBase<RequestBlock>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>Asks for the block list.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_BLOCK_LIST)]
public sealed class RequestBlockList : PacketBase<RequestBlockList>
{
}

/// <summary>Unblocks a player.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_BLOCK_CANCEL)]
public sealed class RequestBlockCancel : PacketBase<RequestBlockCancel>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>Switches the refusal of all incoming friend requests.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_FRIEND_REJECT_CHANGE)]
public sealed class RequestFriendRejectChange : PacketBase<RequestFriendRejectChange>
{
    [Member(0)] public bool RejectState { get; set; }
}

/// <summary>Asks a player, by nickname or by account, for friendship.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_FRIEND)]
public sealed class RequestFriend : PacketBase<RequestFriend>
{
    [Member(0)] public string? Nickname { get; set; } = string.Empty;
    [Member(1)] public long AccountSN { get; set; }
}

/// <summary>Withdraws the player's pending request to another.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_FRIEND_CANCEL)]
public sealed class RequestFriendCancel : PacketBase<RequestFriendCancel>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>Accepts or refuses a received request.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_FRIEND_REPLY)]
public sealed class RequestFriendReply : PacketBase<RequestFriendReply>
{
    [Member(0)] public long AccountSN { get; set; }
    [Member(1)] public bool IsAccpet { get; set; }
}

/// <summary>Removes a friend.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_FRIEND_REMOVE)]
public sealed class RequestFriendRemove : PacketBase<RequestFriendRemove>
{
    [Member(0)] public long AccountSN { get; set; }
}

/// <summary>The blocked player, by both account and nickname.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_BLOCK)]
public sealed class ResponseBlock : PacketBase<ResponseBlock>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
    [Member(2)] public string? Nickname { get; set; } = string.Empty;
}

/// <summary>The blocked players, account to nickname.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_BLOCK_LIST)]
public sealed class ResponseBlockList : PacketBase<ResponseBlockList>
{
    private Dictionary<long, string>? _blockList;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public Dictionary<long, string> BlockList { get => _blockList ??= new(); set => _blockList = value; }
}

/// <summary>The unblocked player.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_BLOCK_CANCEL)]
public sealed class ResponseBlockCancel : PacketBase<ResponseBlockCancel>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
}

/// <summary>The refusal setting now in force.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REJECT_CHANGE)]
public sealed class ResponseFriendRejectChange : PacketBase<ResponseFriendRejectChange>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public bool RejectState { get; set; }
}

/// <summary>The request just made, with the asked player's profile.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_FRIEND)]
public sealed class ResponseFriend : PacketBase<ResponseFriend>
{
    private FriendRequest? _friendRequest;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public FriendRequest FriendRequest { get => _friendRequest ??= new(); set => _friendRequest = value; }
}

/// <summary>The player whose request was withdrawn.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_CANCEL)]
public sealed class ResponseFriendCancel : PacketBase<ResponseFriendCancel>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
}

/// <summary>The answer given to a received request and whether the requester is online.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REPLY)]
public sealed class ResponseFriendReply : PacketBase<ResponseFriendReply>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
    [Member(2)] public bool IsAccept { get; set; }
    [Member(3)] public bool IsOnline { get; set; }
}

/// <summary>The removed friend.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REMOVE)]
public sealed class ResponseFriendRemove : PacketBase<ResponseFriendRemove>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long AccountSN { get; set; }
}

/// <summary>
/// The whole friend state. The list setters ignore an absent value, so a list read absent stays empty;
/// <see cref="Clear"/> drops all three, which then read as new empty lists.
/// </summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_FRIEND_LIST)]
public sealed class NotifyFriendList : PacketBase<NotifyFriendList>, Game.Net.Quelnet.IClearable
{
    private List<Friend>? _friends;
    private List<FriendRequest>? _sentRequests;
    private List<FriendRequest>? _recvRequests;

    [Member(0)] public List<Friend> Friends { get => _friends ??= new(); set => _friends = value ?? _friends; }
    [Member(1)] public List<FriendRequest> SentRequests { get => _sentRequests ??= new(); set => _sentRequests = value ?? _sentRequests; }
    [Member(2)] public List<FriendRequest> RecvRequests { get => _recvRequests ??= new(); set => _recvRequests = value ?? _recvRequests; }

    public void Clear() => (_friends, _sentRequests, _recvRequests) = (null, null, null);
}
