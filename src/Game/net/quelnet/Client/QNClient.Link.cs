using Game.Protocol;

namespace Game.Net.Quelnet;

public sealed partial class QNClient
{
    private ITimer? _linkTimer;
    private long _lastProbeTicks;

    /// <summary>
    /// Zero: the link is not supervised. Otherwise a connection that hears nothing from its server (no answer, no
    /// frame) for this long is closed as lost, with <see cref="ErrorCode.ERROR_UNHAPPYNETWORK_TIMEOUT"/>, and so is one
    /// that gives up a reliable frame while the server answered nothing sent since that frame's first send (it no
    /// longer hears this client), with <see cref="ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT"/>. A quiet link is
    /// pinged (see <see cref="LinkProbeInterval"/>), so that a live but idle server is heard. A UDP link has no close
    /// of its own, so without supervision a server that went away is never noticed.
    /// </summary>
    public TimeSpan LinkTimeout { get; set; }

    /// <summary>
    /// Zero: a supervised link is pinged once half its <see cref="LinkTimeout"/> has been quiet, then every quarter of
    /// it. Otherwise it is pinged as soon as it has been quiet this long (at most half the time-out), and again each
    /// time as long (at most a quarter of it), so a live server is heard at least about this often and one that
    /// stopped answering shows within about twice this (a race's link, whose state the player sees at once). Set
    /// before the connection.
    /// </summary>
    public TimeSpan LinkProbeInterval { get; set; }

    public bool IsLinkSupervised => LinkTimeout > TimeSpan.Zero;

    /// <summary>How long the server has not been heard on the current connection (since its last frame or the connect).</summary>
    public TimeSpan QuietTime => TimeSpan.FromTicks(Math.Max(0L, UtcNowTicks - LastActiveTicks));

    /// <summary>The connection was closed because its server fell silent or a reliable frame never got through.</summary>
    public bool ClosedAsSilent => CloseEventInfo is { IsReject: false, Code: ErrorCode.ERROR_UNHAPPYNETWORK_TIMEOUT or ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT };

    public bool IsLinkWatchRunning => _linkTimer is not null;

    /// <summary>Starts (or restarts) the link watch of a new connection; the client's close stops it.</summary>
    private void StartLinkWatch()
    {
        if (!IsLinkSupervised) return;
        var ticks = LinkTimeout.Ticks / 8;
        if (LinkProbeInterval > TimeSpan.Zero) ticks = Math.Min(ticks, LinkProbeInterval.Ticks / 2);
        var period = TimeSpan.FromTicks(Math.Max(ticks, TimeSpan.TicksPerMillisecond * 10));
        _lastProbeTicks = 0;
        StartTimer(ref _linkTimer, LinkTick, period, period, StopLinkWatch);
    }

    public void StopLinkWatch(object? sender, EventArgs e) => StopTimer(ref _linkTimer, StopLinkWatch);

    private void LinkTick()
    {
        if (!IsConnected || !IsLinkSupervised) return;
        var now = UtcNowTicks;
        var quiet = now - LastActiveTicks;
        var timeout = LinkTimeout.Ticks;
        if (quiet >= timeout)
        {
            EndLostLink(ErrorCode.ERROR_UNHAPPYNETWORK_TIMEOUT,
                $"nothing was heard from the server for {LinkTimeout.TotalSeconds:0.###} s");
            return;
        }
        // A probe interval is never let outlast the time-out's own probes (a time-out shorter than the interval).
        var probe = LinkProbeInterval.Ticks;
        long probeAfter = probe > 0 ? Math.Min(probe, timeout / 2) : timeout / 2, probeEvery = probe > 0 ? Math.Min(probe, timeout / 4) : timeout / 4;
        if (quiet < probeAfter || EngineState != QNState.PeerCreated || now - Interlocked.Read(ref _lastProbeTicks) < probeEvery) return;
        Interlocked.Exchange(ref _lastProbeTicks, now);
        SendOwn(new PingReq { Tick = now, RTT = Ping });
    }

    /// <summary>Closes a link taken as lost; the close carries <paramref name="code"/> unless a server reject is recorded.</summary>
    internal void EndLostLink(int code, string why)
    {
        var session = Session;
        if (session is null || !session.IsConnected) return;
        OnError(new QuelnetException(code, $"The link to the server is taken as lost: {why}."));
        if (!CloseEventInfo.IsReject) CloseEventInfo = new CloseInfo(false, code);
        session.Close();
    }

    /// <summary>
    /// Records the server's reject. The TCP server closes the connection after it; a UDP link has no close, so the
    /// client ends it itself and the close carries the reject.
    /// </summary>
    internal void OnReject(Reject reject)
    {
        CloseEventInfo = new CloseInfo(true, reject.ErrorCode);
        if (SocketMode == QNSocketMode.Udp && Session is { IsConnected: true } session) session.Close();
    }
}
