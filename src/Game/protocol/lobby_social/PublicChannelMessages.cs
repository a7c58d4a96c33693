using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>The public channel the player is now in and everyone there.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_JOIN)]
public sealed class NotifyPublicChannelJoin : PacketBase<NotifyPublicChannelJoin>
{
    private List<ChannelMember>? _members;

    /// <summary>0 keeps the current channel.</summary>
    [Member(0)] public long ChannelID { get; set; }
    [Member(1)] public List<ChannelMember> Members { get => _members ??= new(); set => _members = value; }
    [Member(2)] public DateTime ServerStartTime { get; set; }
}

/// <summary>The channel the player is no longer in.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_LEAVE)]
public sealed class NotifyPublicChannelLeave : PacketBase<NotifyPublicChannelLeave>
{
    [Member(0)] public long ChannelID { get; set; }
}

/// <summary>A player who entered the channel.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_JOIN_MEMBER)]
public sealed class NotifyPublicChannelJoinMember : PacketBase<NotifyPublicChannelJoinMember>
{
    private ChannelMember? _member;

    [Member(0)] public ChannelMember Member { get => _member ??= new(); set => _member = value; }
}

/// <summary>A player who left the channel.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_LEAVE_MEMBER)]
public sealed class NotifyPublicChannelLeaveMember : PacketBase<NotifyPublicChannelLeaveMember>
{
    [Member(0)] public long AccountSN { get; set; }
}
