using Game.Protocol.Data;

namespace Game.Protocol.Packet;

/// <summary>Asks for one page of the mailbox, counting from 0.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MAILS)]
public sealed class RequestMails : PacketBase<RequestMails>
{
    [Member(0)] public ushort Page { get; set; }
}

/// <summary>Receives the items of one mail.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MAIL_RECV)]
public sealed class RequestMailRecv : PacketBase<RequestMailRecv>
{
    [Member(0)] public long MailID { get; set; }
}

/// <summary>Receives the items of every mail.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MAIL_RECV_ALL)]
public sealed class RequestMailRecvAll : PacketBase<RequestMailRecvAll>
{
}

/// <summary>Marks a mail read.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MAIL_READ)]
public sealed class RequestMailRead : PacketBase<RequestMailRead>
{
    [Member(0)] public long MailID { get; set; }
}

/// <summary>Removes every mail that is read and received.</summary>
[Packet(LobbyC2S.ProtocolCode.REQUEST_MAIL_REMOVE_ALL)]
public sealed class RequestMailRemoveAll : PacketBase<RequestMailRemoveAll>
{
}

/// <summary>One page of the mailbox with the counters.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MAILS)]
public sealed class ResponseMails : PacketBase<ResponseMails>
{
    private List<Mail>? _mails;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int TotalCount { get; set; }
    [Member(2)] public int UnreceiveMailCount { get; set; }
    [Member(3)] public ushort NowPage { get; set; }
    [Member(4)] public List<Mail> Mails { get => _mails ??= new(); set => _mails = value; }
}

/// <summary>The mail received and the new counters.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV)]
public sealed class ResponseMailRecv : PacketBase<ResponseMailRecv>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long MailID { get; set; }
    [Member(2)] public int TotalCount { get; set; }
    [Member(3)] public int UnreceiveMailCount { get; set; }
}

/// <summary>The mailbox after receiving everything.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV_ALL)]
public sealed class ResponseMailRecvAll : PacketBase<ResponseMailRecvAll>
{
    private List<Mail>? _mails;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int TotalCount { get; set; }
    [Member(2)] public List<Mail> Mails { get => _mails ??= new(); set => _mails = value; }
}

/// <summary>The mail marked read.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MAIL_READ)]
public sealed class ResponseMailRead : PacketBase<ResponseMailRead>
{
    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public long MailID { get; set; }
}

/// <summary>The mailbox counters.</summary>
[Packet(LobbyS2C.ProtocolCode.NOTIFY_MAIL_COUNT)]
public sealed class NotifyMailCount : PacketBase<NotifyMailCount>
{
    [Member(0)] public int TotalCount { get; set; }
    [Member(1)] public int UnreceiveMailCount { get; set; }
}

/// <summary>The mailbox after removing.</summary>
[Packet(LobbyS2C.ProtocolCode.RESPONSE_MAIL_REMOVE_ALL)]
public sealed class ResponseMailRemoveAll : PacketBase<ResponseMailRemoveAll>
{
    private List<Mail>? _mails;

    [Member(0)] public ResponseCode ResponseCode { get; set; }
    [Member(1)] public int TotalCount { get; set; }
    [Member(2)] public List<Mail> Mails { get => _mails ??= new(); set => _mails = value; }
}
