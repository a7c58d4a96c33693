namespace LocalServer.Wire;

/// <summary>
/// How long a local server waits for its clients and how many it takes: the handshake and silence time-outs, the
/// cap on open connections, and each connection's send queue (its size and the time one write may take). A client
/// that breaks one of them is disconnected, and the server log says why, once.
/// </summary>
public sealed class ConnectionLimits
{
    /// <summary>
    /// A connection that has not completed its handshake this long after it was accepted is closed (the lobby's peer
    /// handshake; the battle login on the battle server; the login on the voice peer).
    /// </summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A connection nothing was heard from this long is closed (the client pings well within it; twice the
    /// client's own link time-out, so a client is never cut off by the server before it would give up itself).
    /// </summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Open connections one server keeps; one more pushes out the oldest one still waiting for its handshake
    /// (<see cref="HandshakeShares{T}"/>), and is closed as soon as it is accepted when there is none.
    /// </summary>
    public int MaxConnections { get; set; } = 1000;

    /// <summary>
    /// Open connections one client address may hold (of <see cref="MaxConnections"/>); one more from that address
    /// pushes out its oldest one still waiting for its handshake, or is closed as soon as it is accepted, so no address
    /// can take the places of the others.
    /// </summary>
    public int MaxConnectionsPerSource { get; set; } = 256;

    /// <summary>
    /// Connections (or client end points) of one address that have not completed their handshake yet (the login on
    /// the lobby and the voice peer, the battle login on the battle server), of those it may hold: one more from that
    /// address pushes out its oldest one still waiting (<see cref="HandshakeShares{T}"/>), so that a stranger's
    /// handshakes that never finish keep only themselves out. The game's own clients complete theirs at once, so many of them from one machine never meet it.
    /// </summary>
    public int MaxHandshakingPerSource { get; set; } = 64;

    /// <summary>Bytes one connection may have waiting to be sent; a client that lets more pile up is disconnected.</summary>
    public int SendQueueBytes { get; set; } = 1 << 20;

    /// <summary>The longest one write to a client may take before the client is disconnected.</summary>
    public TimeSpan WriteTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The socket send buffer of each connection in bytes (what the system holds for a client beyond the send
    /// queue); 0 leaves the system's own, which grows with the link.
    /// </summary>
    public int SocketSendBuffer { get; set; }

    /// <summary>Game message handlers of a lobby server run on this many threads of their own, never on the shared pool.</summary>
    public int HandlerThreads { get; set; } = Math.Clamp(Environment.ProcessorCount, 2, 16);
}
