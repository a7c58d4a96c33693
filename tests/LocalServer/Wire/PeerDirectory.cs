using System.Security.Cryptography;

namespace LocalServer.Wire;

/// <summary>How a local server answers the library-level requests; tests change these to script faults.</summary>
public sealed class LinkOptions
{
    /// <summary>The private key of the login result; keys the handshake bodies.</summary>
    public string PrivateKey { get; set; } = "local-private-key";

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Added to the server's clock in the latency and server-time answers.</summary>
    public TimeSpan ServerTimeOffset { get; set; }

    /// <summary>False: take the handshake request and never answer it.</summary>
    public bool AnswerHandshake { get; set; } = true;

    /// <summary>True: close the connection as soon as a handshake request arrives.</summary>
    public bool CloseOnHandshake { get; set; }

    /// <summary>When set, a handshake request gets a reject with this code, then the connection closes.</summary>
    public int? RejectHandshakeWith { get; set; }

    /// <summary>This many latency requests go unanswered (counted down).</summary>
    public int DropLatencyAnswers { get; set; }

    public bool AnswerServerMove { get; set; } = true;

    public bool AnswerPing { get; set; } = true;

    /// <summary>Game messages (id, record) sent right behind the handshake answer, encrypted under the new session key.</summary>
    public Func<PeerRecord, IEnumerable<(short Id, byte[] Record)>>? SendWithHandshakeAnswer { get; set; }

    public long ServerTicks => Time.GetUtcNow().UtcTicks + ServerTimeOffset.Ticks;

    /// <summary>
    /// Further private keys a handshake may be encrypted with (those the web login handed out), tried after
    /// <see cref="PrivateKey"/>; none by default.
    /// </summary>
    public Func<IEnumerable<string>>? IssuedPrivateKeys { get; set; }

    /// <summary>
    /// The record of a handshake request and the private key that opened it. With issued keys, the key whose
    /// plain text reads as a well-formed request wins; a request no known key opens is refused.
    /// </summary>
    public byte[] OpenHandshake(byte[] body, byte flags, out string key)
    {
        var issued = IssuedPrivateKeys?.Invoke()?.ToArray() ?? [];
        if (issued.Length == 0 || (flags & FrameFlags.Aes) == 0)
        {
            key = PrivateKey;
            return BodyCodec.Unpack(body, flags, PrivateKey);
        }
        foreach (var candidate in issued.Prepend(PrivateKey))
        {
            // A wrong key nearly always fails on the padding of the last block, cheaply and without an exception.
            if (!BodyCodec.TryUnpack(body, flags, candidate, out var plain)) continue;
            try
            {
                if (Guid.TryParseExact(PeerRequest.Read(plain).ClientCryptoKey, "D", out _))
                {
                    key = candidate;
                    return plain;
                }
            }
            catch (Exception)
            {
                // By chance a padding that passes and a record of noise: not this request's key either.
            }
        }
        throw new InvalidDataException("No known private key opens the handshake request.");
    }

    internal bool TakeLatencyDrop()
    {
        lock (this)
        {
            if (DropLatencyAnswers <= 0) return false;
            DropLatencyAnswers--;
            return true;
        }
    }
}

/// <summary>A peer as the server keeps it across connections.</summary>
public sealed class PeerRecord
{
    public required int PeerId { get; init; }

    public required string InstantKey { get; init; }

    public string SessionKey { get; set; } = string.Empty;

    public string SessionId { get; set; } = string.Empty;
}

/// <summary>Hands out peers and resumes them when a client presents the previous peer's id and key.</summary>
public sealed class PeerDirectory
{
    private readonly Dictionary<int, PeerRecord> _peers = new();
    private int _nextPeerId = 100;

    public int Count
    {
        get
        {
            lock (_peers) return _peers.Count;
        }
    }

    /// <summary>The peer for a handshake request, with a fresh session key; resumed when id and key match.</summary>
    public (PeerRecord Peer, bool Resumed) Open(PeerRequest request)
    {
        lock (_peers)
        {
            var resumed = request.PrevPeerId != 0 && _peers.TryGetValue(request.PrevPeerId, out var known)
                && string.Equals(known.InstantKey, request.PeerInstantKey, StringComparison.Ordinal);
            var peer = resumed ? _peers[request.PrevPeerId] : new PeerRecord { PeerId = ++_nextPeerId, InstantKey = Token() };
            _peers[peer.PeerId] = peer;
            peer.SessionKey = "sk-" + Token();
            peer.SessionId = "session-" + peer.PeerId + "-" + Token()[..6];
            return (peer, resumed);
        }
    }

    /// <summary>The handshake answer's body for <paramref name="peer"/>, with the session key under the client's key text.</summary>
    public static byte[] AnswerBody(PeerRecord peer, bool resumed, string clientCryptoKey) =>
        PrivateBodies.PeerCreateAck(peer.PeerId, BodyCodec.EncryptText(clientCryptoKey, peer.SessionKey), peer.SessionId, "local-host", peer.InstantKey, resumed);

    private static string Token() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
