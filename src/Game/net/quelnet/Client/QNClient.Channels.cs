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

    /// <summary>Reliable frames given up unacknowledged since this client was made (forgotten, with no report).</summary>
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

    /// <summary>
    /// One resend tick; ticks never overlap. While the server has sent nothing for more than 30 s nothing is resent
    /// or given up.
    /// </summary>
    internal void ResendTick(object? gate)
    {
        var states = ChannelStates;
        if (!IsConnected || states is null || gate is null) return;
        if (!Monitor.TryEnter(gate)) return;
        try
        {
            var now = UtcNowTicks;
            if (now - LastActiveTicks > ServerSilenceLimit.Ticks) return;
            for (var channel = 0; channel < states.Length; channel++)
            {
                if (states[channel] is { } state) state.RetransmissionBuffer.Walk(ref now, VisitForResend);
            }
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

    private RetransmissionBuffer.WalkVisit<long>? _visitForResend;

    private RetransmissionBuffer.WalkVisit<long> VisitForResend => _visitForResend ??= (ref long now, SentReliablePacketInfo info) => ResendOrGiveUp(info, now);

    /// <summary>
    /// Resends a due frame (after 1 s, then 2 s after that resend; the 4 s step only when ticks were held back) and
    /// gives it up 3 s after its last send; true when the frame is given up. A frame given up is forgotten: the
    /// connection is not affected and nothing is reported.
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
        if (info.SentTime + GiveUpAfterLastSend.Ticks > now) return false;
        Interlocked.Increment(ref _droppedReliableFrames);
        return true;
    }

    /// <summary>Resends a frame unchanged and notes the resend.</summary>
    private void Resend(SentReliablePacketInfo info, long now)
    {
        SendLinkFrame(info.Frame, "A reliable frame's resend");
        info.SentTime = now;
        info.RetryCount++;
        QuelnetDiagnostics.Trace(string.Format("Retransmission {0} - TryCount: {1}, SentTime: {2}, CurrentTime: {3}",
            info.Sequence, info.RetryCount, new DateTime(info.SentTime, DateTimeKind.Utc), new DateTime(now, DateTimeKind.Utc)));
    }
}
