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

    /// <summary>How long an ordered channel holds later frames for a missing one before it goes on without it.</summary>
    public TimeSpan ReorderGapTimeout { get; set; } = TimeSpan.FromSeconds(6);

    /// <summary>Reliable frames given up unacknowledged since this client was made.</summary>
    public long DroppedReliableFrames => Interlocked.Read(ref _droppedReliableFrames);

    public ushort GetOutgoingSequence(byte channelID)
    {
        var states = ChannelStates;
        if (states is null || channelID >= states.Length || states[channelID] is not { } state) return 0;
        return state.NextOutgoingSequence();
    }

    public void SetRetransmissionBuffer(byte channel, ushort sequence, byte[] data)
    {
        var types = ChannelTypes;
        var states = ChannelStates;
        if (types is null || states is null || channel >= types.Length || states[channel] is not { } state) return;
        if (!DataChannelHelper.IsReliable((DataChannelType)types[channel])) return;
        state.RetransmissionBuffer[sequence] = new SentReliablePacketInfo { Sequence = sequence, Data = data, SentTime = UtcNowTicks, RetryCount = 0 };
    }

    /// <summary>Acknowledges one received reliable frame.</summary>
    public void SendAck(ushort sequence, byte channel) => Send(new UdpAck { Sequence = sequence, ChannelID = channel }, false);

    internal void OnUdpAck(UdpAck ack)
    {
        var states = ChannelStates;
        if (states is null || ack.ChannelID >= states.Length || states[ack.ChannelID] is not { } state) return;
        state.RetransmissionBuffer.TryRemove(ack.Sequence, out _);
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
            var types = ChannelTypes;
            for (var channel = 0; channel < states.Length; channel++)
            {
                if (states[channel] is not { } state) continue;
                Retransmit((byte)channel, state, now);
                if (types is not null && channel < types.Length && (DataChannelType)types[channel] == DataChannelType.ReliableOrdered)
                {
                    lock (state.Ordered.Gate) ReleaseOverdueGap(state.Ordered, (byte)channel);
                }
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

    private void Retransmit(byte channel, DataChannelState state, long now)
    {
        foreach (var entry in state.RetransmissionBuffer)
        {
            if (!IsConnected) continue;
            var info = entry.Value;
            if (info.RetryCount < _retransmissionInterval.Length
                && info.SentTime + _retransmissionInterval[info.RetryCount] * TimeSpan.TicksPerSecond <= now)
            {
                Send(info.Data);
                info.SentTime = now;
                info.RetryCount++;
                QuelnetDiagnostics.Trace?.Invoke(string.Format("Retransmission {0} - TryCount: {1}, SentTime: {2}, CurrentTime: {3}",
                    info.Sequence, info.RetryCount, new DateTime(info.SentTime, DateTimeKind.Utc), new DateTime(now, DateTimeKind.Utc)));
            }
            if (info.SentTime + GiveUpAfterLastSend.Ticks <= now && state.RetransmissionBuffer.TryRemove(entry.Key, out _))
            {
                // Reliable data that never got through is not passed over in silence: the game can resynchronise.
                Interlocked.Increment(ref _droppedReliableFrames);
                OnError(new QuelnetException(ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT,
                    $"Reliable frame {info.Sequence} on channel {channel} was given up unacknowledged after {info.RetryCount} resends."));
            }
        }
    }
}
