namespace LocalServer.Web;

/// <summary>
/// What a local HTTP peer takes from its clients, enforced by its web server: how long a request may take to send its
/// head and body, how large it may be, how many connections and requests are served at once. A client that breaks
/// one only loses its own connection; requests past the cap on those served at once are refused at once with 503
/// and a Retry-After, never queued behind the others.
/// </summary>
public sealed class HttpPeerLimits
{
    /// <summary>A request whose head has not fully arrived this long after it began is closed (a half-sent request holds nobody else).</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A new connection that has sent nothing of a request this long after it was accepted is closed (a client opens a
    /// connection to send a request at once; one that sends nothing only holds a place).
    /// </summary>
    public TimeSpan FirstRequestTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>An idle kept-alive connection (one that has been answered) is closed after this long.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A body that arrives slower than this many bytes a second (after a grace of five seconds) ends its connection.</summary>
    public double MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>The largest request head (request line and headers together).</summary>
    public int MaxRequestHeadBytes { get; set; } = 16 * 1024;

    /// <summary>The largest request body; a larger one is answered 413.</summary>
    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// Open connections the peer keeps (half-sent ones too); one more pushes out the oldest one that has sent nothing
    /// yet, and is closed as soon as it is accepted when there is none.
    /// </summary>
    public int MaxConnections { get; set; } = 4096;

    /// <summary>
    /// Open connections one client address may hold (of <see cref="MaxConnections"/>); one more from that address
    /// pushes out its oldest silent one, or is closed as soon as it is accepted, so no address can take the places of
    /// the others.
    /// </summary>
    public int MaxConnectionsPerSource { get; set; } = 512;

    /// <summary>
    /// Connections of one address that have sent nothing yet, of those it may hold: one more from that address pushes
    /// out its oldest silent one, and a new connection that finds the peer full pushes out the peer's oldest silent
    /// one, so connections that never send keep only each other out. A client sends its request as soon as it has
    /// connected, so many of them from one machine never meet it.
    /// </summary>
    public int MaxSilentPerSource { get; set; } = 64;

    /// <summary>Requests served at once; one more is answered 503 at once. An open websocket holds none of them.</summary>
    public int MaxRequestsInFlight { get; set; } = 1024;

    /// <summary>
    /// Websockets open at once (on a peer that takes them), counted apart from the requests served, so that open
    /// sockets never answer other requests 503; an upgrade past them is answered 503 with a Retry-After.
    /// </summary>
    public int MaxSockets { get; set; } = 1024;

    /// <summary>
    /// Websockets one client address may hold (of <see cref="MaxSockets"/>); when all of them are open, a socket from an
    /// address holding fewer takes the place of the newest one of the address that holds the most.
    /// </summary>
    public int MaxSocketsPerSource { get; set; } = 64;

    /// <summary>
    /// A websocket the client has sent nothing on this long is closed (the SDK's lobby socket pings every 4 s, its
    /// auth socket every 40 s).
    /// </summary>
    public TimeSpan SocketIdleTimeout { get; set; } = TimeSpan.FromSeconds(120);
}
