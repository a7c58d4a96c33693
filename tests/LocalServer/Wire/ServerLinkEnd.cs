using System.Collections.Concurrent;

namespace LocalServer.Wire;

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

    /// <summary>The private key that opened the latest handshake request.</summary>
    public string? HandshakeKey { get; private set; }

    /// <summary>The handshake requests seen on this link.</summary>
    public ConcurrentQueue<PeerRequest> HandshakeRequests { get; } = new();

    /// <summary>The frame rules this client broke.</summary>
    public ClientFrameAudit Audit { get; } = new();

    /// <summary>Sends a reject with the code and message.</summary>
    public abstract void Reject(int code, string message);

    /// <summary>Sends one packed body as a frame of this transport.</summary>
    private protected abstract void SendPacked(short id, byte flags, byte[] body);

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
        var plain = id == PrivateIds.PeerCreateReq
            ? options.OpenHandshake(body, flags, out handshakeKey)
            : BodyCodec.Unpack(body, flags, options.PrivateKey);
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
                Peer = peer;
                SendPrivate(PrivateIds.PeerCreateAck, PeerDirectory.AnswerBody(peer, resumed, request.ClientCryptoKey ?? string.Empty), encrypt: true);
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
