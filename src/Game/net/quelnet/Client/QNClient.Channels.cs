using Game.Protocol;

namespace Game.Net.Quelnet;

public sealed partial class QNClient
{
    /// <summary>Resend steps of an unacknowledged reliable frame, in seconds.</summary>
    private static readonly int[] _retransmissionInterval = [1, 2, 4];

    private static readonly TimeSpan ResendPeriod = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan GiveUpAfterLastSend = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan ServerSilenceLimit = TimeSpan.FromSeconds(30);

    private ITimer? _udpResentTimer;
    private object? _udpResentState;
    private long _droppedReliableFrames;
    private long _lastAnsweredTicks;

    /// <summary>
    /// UTC ticks when the server last showed that it hears this client: an acknowledgement of any reliable frame
    /// (a copy's included) or the answer to a ping, latency or time request. 0 before the first.
    /// </summary>
    public long LastAnsweredTicks => Interlocked.Read(ref _lastAnsweredTicks);

    /// <summary>Notes that the server answered something this client sent.</summary>
    internal void NoteAnswered() => Interlocked.Exchange(ref _lastAnsweredTicks, UtcNowTicks);

    /// <summary>Reliable frames given up unacknowledged since this client was made.</summary>
    public long DroppedReliableFrames => Interlocked.Read(ref _droppedReliableFrames);

    public ushort GetOutgoingSequence(byte channelID)
    {
        var states = ChannelStates;
        if (states is null || channelID >= states.Length || states[channelID] is not { } state) return 0;
        return state.NextOutgoingSequence();
    }

    /// <summary>Keeps a copy of a sent frame of a reliable channel for resending; other channels keep nothing.</summary>
    public void SetRetransmissionBuffer(byte channel, ushort sequence, ReadOnlySpan<byte> frame)
    {
        var types = ChannelTypes;
        var states = ChannelStates;
        if (types is null || states is null || channel >= types.Length || states[channel] is not { } state) return;
        if (!DataChannelHelper.IsReliable((DataChannelType)types[channel])) return;
        state.RetransmissionBuffer.Keep(sequence, frame, UtcNowTicks);
    }

    /// <summary>Acknowledges one received reliable frame; dropped, not reported, when the session closed since it arrived.</summary>
    public void SendAck(ushort sequence, byte channel) => SendLinkFrame(new UdpAck { Sequence = sequence, ChannelID = channel });

    internal void OnUdpAck(UdpAck ack)
    {
        NoteAnswered();
        var states = ChannelStates;
        if (states is null || ack.ChannelID >= states.Length || states[ack.ChannelID] is not { } state) return;
        state.RetransmissionBuffer.Remove(ack.Sequence);
    }

    public void StartUdpResentTimer()
    {
        try
        {
            if (_udpResentTimer is { } timer)
            {
                timer.Change(ResendPeriod, ResendPeriod);
                return;
            }
            _udpResentState = new object();
            _udpResentTimer = Time.CreateTimer(ResendTick, _udpResentState, ResendPeriod, ResendPeriod);
            Closed += StopUdpResentTimer;
        }
        catch (Exception e)
        {
            DebugHandler?.Invoke("StartUdpResentTimer Exception: " + e.Message);
        }
    }

    public bool IsUdpResentTimerRunning => _udpResentTimer is not null;

    public void StopUdpResentTimer(object? sender, EventArgs e)
    {
        var timer = Interlocked.Exchange(ref _udpResentTimer, null);
        if (timer is null) return;
        timer.Dispose();
        Closed -= StopUdpResentTimer;
    }

    /// <summary>One resend tick; ticks never overlap.</summary>
    internal void ResendTick(object? gate)
    {
        var states = ChannelStates;
        if (!IsConnected || states is null || gate is null) return;
        if (!Monitor.TryEnter(gate)) return;
        try
        {
            var now = UtcNowTicks;
            if (now - LastActiveTicks > ServerSilenceLimit.Ticks) return;
            var unheard = 0;
            for (var channel = 0; channel < states.Length; channel++)
            {
                if (states[channel] is { } state) unheard += Retransmit((byte)channel, state, now);
            }
            if (unheard > 0 && IsLinkSupervised)
                EndLostLink(ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT, $"{unheard} reliable frame(s) were given up and the server answered nothing sent since");
        }
        catch (Exception e)
        {
            OnError(e);
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    /// <summary>
    /// Resends the due frames of one channel and gives up the overdue ones; answers how many of those were given up
    /// with no answer at all from the server since their first send. A frame given up while the server answered other
    /// frames may well have got through with only its acknowledgements lost: it is counted and reported, and the link
    /// goes on. One given up while the server answered nothing shows a link that no longer carries what this client sends.
    /// The frames are resent during the walk of the channel's buffer; the given-up ones are reported after it, outside
    /// the buffer's lock (a report's listener may send).
    /// </summary>
    private int Retransmit(byte channel, DataChannelState state, long now)
    {
        var walk = new RetransmitWalk(this, now);
        _givenUp.Clear();
        state.RetransmissionBuffer.Walk(ref walk, VisitForResend);
        var unheard = 0;
        foreach (var info in _givenUp) unheard += GiveUp(channel, info);
        _givenUp.Clear();
        return unheard;
    }

    /// <summary>What the resend tick's walk of one channel needs (the tick runs on one thread at a time).</summary>
    private readonly struct RetransmitWalk(QNClient client, long now)
    {
        public readonly QNClient Client = client;
        public readonly long Now = now;
    }

    /// <summary>The frames given up by the walk running now, reported once it is over; the tick's own, kept.</summary>
    private readonly List<GivenUpFrame> _givenUp = new(4);

    /// <summary>What the report of a frame given up tells.</summary>
    private readonly record struct GivenUpFrame(ushort Sequence, short RetryCount, long FirstSentTime);

    private static readonly RetransmissionBuffer.WalkVisit<RetransmitWalk> VisitForResend = static (ref RetransmitWalk walk, SentReliablePacketInfo info) =>
        walk.Client.ResendOrGiveUp(info, walk.Now);

    /// <summary>
    /// Resends a due frame (after 1 s, then 2 s after that resend; the 4 s step only when ticks were held back) and
    /// gives it up 3 s after its last send; true when the frame is given up (noted for the report after the walk).
    /// </summary>
    private bool ResendOrGiveUp(SentReliablePacketInfo info, long now)
    {
        if (!IsConnected) return false;
        var steps = _retransmissionInterval;
        if (info.RetryCount < steps.Length
            && info.SentTime + steps[info.RetryCount] * TimeSpan.TicksPerSecond <= now)
        {
            Resend(info, now);
        }
        return info.SentTime + GiveUpAfterLastSend.Ticks <= now && NoteGivenUp(info);
    }

    private bool NoteGivenUp(SentReliablePacketInfo info)
    {
        _givenUp.Add(new GivenUpFrame(info.Sequence, info.RetryCount, info.FirstSentTime));
        return true;
    }

    /// <summary>
    /// Resends a frame. On a supervised link with a peer, a frame whose resends the server has answered nothing since
    /// its first send also sends a ping, so that a server that hears this client shows it even when no other frame is
    /// in flight.
    /// </summary>
    private void Resend(SentReliablePacketInfo info, long now)
    {
        SendLinkFrame(info.Frame, "A reliable frame's resend");
        info.SentTime = now;
        info.RetryCount++;
        QuelnetDiagnostics.Trace(string.Format("Retransmission {0} - TryCount: {1}, SentTime: {2}, CurrentTime: {3}",
            info.Sequence, info.RetryCount, new DateTime(info.SentTime, DateTimeKind.Utc), new DateTime(now, DateTimeKind.Utc)));
        if (IsLinkSupervised && EngineState == QNState.PeerCreated && LastAnsweredTicks <= info.FirstSentTime)
            SendLinkFrame(new PingReq { Tick = now, RTT = Ping });
    }

    /// <summary>
    /// Counts and reports a frame given up: reliable data that may not have got through is not passed over in
    /// silence. Answers 1 when the server answered nothing since the frame's first send, else 0.
    /// </summary>
    private int GiveUp(byte channel, GivenUpFrame info)
    {
        Interlocked.Increment(ref _droppedReliableFrames);
        OnError(new QuelnetException(ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT,
            $"Reliable frame {info.Sequence} on channel {channel} was given up unacknowledged after {info.RetryCount} resends."));
        return LastAnsweredTicks <= info.FirstSentTime ? 1 : 0;
    }
}
