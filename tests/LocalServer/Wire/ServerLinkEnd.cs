
namespace LocalServer.Wire;

/// <summary>Reject codes a local server sends, as the transport defines them.</summary>
public static class RejectCodes
{
    /// <summary>A frame the server cannot take: unreadable, or a message before the handshake.</summary>
    public const int InvalidPacket = -6;

    /// <summary>A handshake request that no known private key opens.</summary>
    public const int InvalidAuthKey = -19;
}

/// <summary>
/// A client's end on a local server, whatever the transport: it opens and answers the library's own packets
/// (handshake, ping, latency, server time, server move) as the options script them, and packs game messages
/// with the session key the handshake agreed.
/// </summary>
public abstract class ServerLinkEnd
{
    private readonly LinkOptions _options;
    private readonly PeerDirectory _peers;

    private protected ServerLinkEnd(LinkOptions options, PeerDirectory peers)
    {
        _options = options;
        _peers = peers;
    }

    /// <summary>The peer of the completed handshake, if any.</summary>
    public PeerRecord? Peer { get; private set; }

    /// <summary>Whether the completed handshake resumed the client's previous peer (its id and instant key matched).</summary>
    public bool PeerResumed { get; private set; }

    /// <summary>The private key that opened the latest handshake request.</summary>
    public string? HandshakeKey { get; private set; }

    /// <summary>The handshake requests seen on this link.</summary>
    public RingLog<PeerRequest> HandshakeRequests { get; } = new();

    /// <summary>The frame rules this client broke.</summary>
    public ClientFrameAudit Audit { get; } = new();

    /// <summary>Why this link was refused, with the reject code sent; empty while it is not.</summary>
    public RingLog<(int Code, string Reason)> Refusals { get; } = new(64);

    /// <summary>A reject was sent: the link takes nothing more.</summary>
    public bool IsRefused => !Refusals.IsEmpty;

    /// <summary>Sends a reject with the code and message.</summary>
    public abstract void Reject(int code, string message);

    /// <summary>Sends one packed body as a frame of this transport.</summary>
    private protected abstract void SendPacked(short id, byte flags, byte[] body);

    /// <summary>Sends several packed bodies; a stream transport writes them in one write.</summary>
    private protected virtual void SendPackedTogether(IReadOnlyList<(short Id, byte Flags, byte[] Body)> frames)
    {
        foreach (var (id, flags, body) in frames) SendPacked(id, flags, body);
    }

    /// <summary>Refuses the link with the server's reject (code and reason recorded).</summary>
    public void Refuse(int code, string reason)
    {
        if (IsRefused) return;
        Refusals.Enqueue((code, reason));
        Reject(code, reason);
    }

    /// <summary>
    /// Refuses a game message that came before the handshake; answers true when it did. Without a handshake there
    /// is no session key, and a server takes nothing from a peer it has not made.
    /// </summary>
    private protected bool RefuseBeforeHandshake(short id)
    {
        if (Peer is not null) return false;
        Refuse(RejectCodes.InvalidPacket, $"message {id} before the handshake");
        return true;
    }

    /// <summary>Called once a handshake was answered (<see cref="Peer"/> and <see cref="PeerResumed"/> are set), before the next frame is read.</summary>
    private protected virtual void OnHandshakeAnswered()
    {
    }

    /// <summary>Closes the link when a handshake arrives and the options ask for it; false where there is nothing to close.</summary>
    private protected virtual bool CloseAtHandshake() => false;

    /// <summary>Sends a private packet, encrypted with the key of the latest handshake (the private key before one) when asked.</summary>
    private protected void SendPrivate(short id, byte[] record, bool encrypt = false)
    {
        var (body, flags) = BodyCodec.Pack(record, false, encrypt ? HandshakeKey ?? _options.PrivateKey : null);
        SendPacked(id, flags, body);
    }

    /// <summary>A game message's body and flags; encryption uses the session key of the handshake.</summary>
    private protected (byte[] Body, byte Flags) PackGame(byte[] record, bool compress, bool encrypt)
    {
        var key = encrypt ? Peer?.SessionKey ?? throw new InvalidOperationException("No session key has been agreed yet.") : null;
        return BodyCodec.Pack(record, compress, key);
    }

    /// <summary>The record of a game message, opened with the session key.</summary>
    private protected byte[] UnpackGame(byte[] body, byte flags) => BodyCodec.Unpack(body, flags, Peer?.SessionKey);

    /// <summary>Opens a private packet and answers it as the options say.</summary>
    private protected void HandlePrivate(short id, byte flags, byte[] body)
    {
        var options = _options;
        string? handshakeKey = null;
        byte[] plain;
        if (id == PrivateIds.PeerCreateReq)
        {
            try
            {
                plain = options.OpenHandshake(body, flags, out handshakeKey);
                PeerRequest.Read(plain);
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or InvalidDataException)
            {
                // A request no known private key opens: the client logged in elsewhere or holds a wrong key.
                Refuse(RejectCodes.InvalidAuthKey, "INVALID_AUTH_KEY");
                return;
            }
        }
        else
        {
            if (Peer is null && id != PrivateIds.UdpAck)
            {
                Refuse(RejectCodes.InvalidPacket, $"library packet {id} before the handshake");
                return;
            }
            plain = BodyCodec.Unpack(body, flags, options.PrivateKey);
        }
        Audit.CheckPrivateRecord(id, plain);
        switch (id)
        {
            case PrivateIds.PeerCreateReq:
                HandshakeKey = handshakeKey;
                var request = PeerRequest.Read(plain);
                HandshakeRequests.Enqueue(request);
                if (options.CloseOnHandshake && CloseAtHandshake()) return;
                if (options.RejectHandshakeWith is { } code)
                {
                    Reject(code, "rejected by script");
                    return;
                }
                if (!options.AnswerHandshake) return;
                var (peer, resumed) = _peers.Open(request);
                PeerResumed = resumed;
                Peer = peer;
                var answer = BodyCodec.Pack(PeerDirectory.AnswerBody(peer, resumed, request.ClientCryptoKey ?? string.Empty), false, HandshakeKey ?? options.PrivateKey);
                var frames = new List<(short, byte, byte[])> { (PrivateIds.PeerCreateAck, answer.Flags, answer.Body) };
                // Messages the options want right behind the answer, under the session key it carries.
                foreach (var (messageId, record) in options.SendWithHandshakeAnswer?.Invoke(peer) ?? [])
                {
                    var (packed, packedFlags) = PackGame(record, false, encrypt: true);
                    frames.Add((messageId, packedFlags, packed));
                }
                SendPackedTogether(frames);
                OnHandshakeAnswered();
                break;
            case PrivateIds.Ping:
                if (options.AnswerPing) SendPrivate(PrivateIds.Pong, PrivateBodies.Pong(PrivateBodies.TickOf(plain)));
                break;
            case PrivateIds.LatencyReq:
                if (!options.TakeLatencyDrop()) SendPrivate(PrivateIds.LatencyAck, PrivateBodies.TickPair(PrivateBodies.TickOf(plain), options.ServerTicks));
                break;
            case PrivateIds.ServerTimeReq:
                SendPrivate(PrivateIds.ServerTimeAck, PrivateBodies.TickPair(PrivateBodies.TickOf(plain), options.ServerTicks));
                break;
            case PrivateIds.ServerMoveReq:
                if (options.AnswerServerMove) SendPrivate(PrivateIds.ServerMoveAck, PrivateBodies.Empty());
                break;
        }
    }
}
