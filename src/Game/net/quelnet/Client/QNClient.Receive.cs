using Game.Protocol;

namespace Game.Net.Quelnet;

public sealed partial class QNClient
{
    private const string ReceiveHandlingFailed = "Failed receive handling Types Key {0} --> PrivateCommands: {1}, MessageHandlers: {2}";

    private int _pendingKeyAnswers;
    private DelJob? _runPendingHandlerJob;

    /// <summary>
    /// Handles one received package on the receiving thread: tests it against its UDP channel, then runs the
    /// immediate private commands at once and queues everything else for the draining thread.
    /// </summary>
    public override void HandlePackage(DefaultPackageInfo? package)
    {
        LastActiveTicks = UtcNowTicks;
        if (ReceiveHandler is { } observer && package is not null)
        {
            try
            {
                observer(package);
            }
            catch (Exception e)
            {
                OnError(e);
            }
        }
        if (package is null) return;
        if (SocketMode == QNSocketMode.Udp) HandleUdpPackage(package);
        else Route(package);
    }

    /// <summary>Hands the package to its private command or game message handler; false (reported) when none takes it.</summary>
    private bool Route(DefaultPackageInfo package)
    {
        var routed = package.Key < 1 ? IsMakePrivatePacketJob(package) : IsMakeReceiveEvent(package);
        if (!routed)
        {
            OnError(new QuelnetException(ErrorCode.ERROR_MESSAGE_HANDLING_FAILED,
                string.Format(ReceiveHandlingFailed, package.Key, PrivateCommands?.Count ?? 0, MessageHandlers.Count)));
        }
        return routed;
    }

    /// <summary>
    /// Decodes a game message on this thread and queues its handler. Behind a handshake answer still in the queue
    /// the message is queued undecoded instead: it may be encrypted under the session key that answer carries.
    /// </summary>
    public bool IsMakeReceiveEvent(DefaultPackageInfo packetInfo)
    {
        if (!MessageHandlers.TryGetValue(packetInfo.Key, out var handler)) return false;
        try
        {
            if (Volatile.Read(ref _pendingKeyAnswers) > 0)
            {
                Jobs.Enqueue(new QssPendingHandlerWork(packetInfo.Detach(), ExecuteTimeNow(), _runPendingHandlerJob ??= RunPendingHandlerJob));
                return true;
            }
            var disassembler = PacketDisassembler ?? throw new InvalidOperationException("This client has not been initialized.");
            if (disassembler.DisassemblePacket(packetInfo, handler.PacketType, CryptoKey) is not IPacket packet) return false;
            Jobs.Enqueue(new QssHandlerWork(packet, ExecuteTimeNow(), RunHandlerJob));
            return true;
        }
        catch (Exception e)
        {
            OnError(e);
            return false;
        }
    }

    /// <summary>Runs the link commands at once; queues the handshake and server-move answers.</summary>
    public bool IsMakePrivatePacketJob(DefaultPackageInfo packageInfo)
    {
        if (PrivateCommands is null || !PrivateCommands.TryGetCommand(packageInfo.Key, out var command) || command is null) return false;
        try
        {
            switch ((PrivateCode)packageInfo.Key)
            {
                case PrivateCode.ServerTimeAck:
                case PrivateCode.LatencyStandardDeviationAck:
                case PrivateCode.Reject:
                case PrivateCode.Pong:
                case PrivateCode.UdpAck:
                    command.ExecuteCommand(this, packageInfo);
                    break;
                case PrivateCode.PeerCreateAck:
                    // Until this answer has run, later game messages wait undecoded behind it.
                    Interlocked.Increment(ref _pendingKeyAnswers);
                    Jobs.Enqueue(new QssPrivateWork(packageInfo.Detach(), ExecuteTimeNow(), (job, _) =>
                    {
                        try
                        {
                            if (job is QssPrivateWork work) command.ExecuteCommand(this, work.PackageInfo);
                        }
                        finally
                        {
                            Interlocked.Decrement(ref _pendingKeyAnswers);
                        }
                    }));
                    break;
                default:
                    // The job outlives this receive, so it keeps its own copy of the body.
                    Jobs.Enqueue(new QssPrivateWork(packageInfo.Detach(), ExecuteTimeNow(), (job, _) =>
                    {
                        if (job is QssPrivateWork work) command.ExecuteCommand(this, work.PackageInfo);
                    }));
                    break;
            }
        }
        catch (Exception e)
        {
            OnError(e);
        }
        return true;
    }

    /// <summary>Decodes a message that waited behind a handshake answer, with the session key now set, and runs its handler.</summary>
    private void RunPendingHandlerJob(IQssJob? job, EventArgs e)
    {
        if (job is not QssPendingHandlerWork work) return;
        work.Event = null;
        if (!MessageHandlers.TryGetValue(work.PackageInfo.Key, out var handler)) return;
        IPacket? packet;
        try
        {
            var disassembler = PacketDisassembler ?? throw new InvalidOperationException("This client has not been initialized.");
            packet = disassembler.DisassemblePacket(work.PackageInfo, handler.PacketType, CryptoKey) as IPacket;
        }
        catch (Exception error)
        {
            OnError(error);
            return;
        }
        if (packet is null)
        {
            OnError(new QuelnetException(ErrorCode.ERROR_MESSAGE_HANDLING_FAILED,
                string.Format(ReceiveHandlingFailed, work.PacketID, PrivateCommands?.Count ?? 0, MessageHandlers.Count)));
            return;
        }
        ExecuteReceiveEvent(packet);
    }

    private void HandleUdpPackage(DefaultPackageInfo package)
    {
        if (package.IsAckResponse)
        {
            Route(package);
            return;
        }
        var types = ChannelTypes;
        var states = ChannelStates;
        if (types is null || states is null || package.ChannelID >= types.Length || states[package.ChannelID] is not { } state)
        {
            OnError(new QuelnetException(ErrorCode.ERROR_INVALID_CHANNEL_ID,
                $"Frame {package.Key} arrived on channel {package.ChannelID}, which this connection does not have; dropped."));
            return;
        }
        var sequence = package.Sequence;
        switch ((DataChannelType)types[package.ChannelID])
        {
            case DataChannelType.ReliableOrdered:
                HandleOrdered(package, state);
                return;
            case DataChannelType.ReliableUnordered:
                if (!state.Reliable.IsNew(sequence))
                {
                    // A copy of a frame already delivered: the first acknowledgement was lost, so acknowledge again.
                    SendAck(sequence, package.ChannelID);
                    return;
                }
                break;
            default:
                if (!IsUdpPacketDeliverable(package)) return;
                break;
        }
        if (Route(package)) ProcessUdpPacket(package);
    }

    private void HandleOrdered(DefaultPackageInfo package, DataChannelState state)
    {
        var ordered = state.Ordered;
        var sequence = package.Sequence;
        var channel = package.ChannelID;
        lock (ordered.Gate)
        {
            var arrival = ordered.Classify(sequence);
            if (arrival == OrderedArrival.NoRoom)
            {
                // A frame that got here is never dropped for want of room: the oldest gap is given up now instead.
                ReleaseHeld(ordered, channel, GapEnd.HoldFull, sequence);
                arrival = ordered.Classify(sequence);
            }
            switch (arrival)
            {
                case OrderedArrival.Duplicate:
                    SendAck(sequence, channel);
                    return;
                case OrderedArrival.Late:
                    // Its gap was given up and reported, and the frames behind it went on; it is still delivered.
                    ordered.TakeLate(sequence);
                    OnError(new QuelnetException(ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT,
                        $"Ordered channel {channel} received frame {sequence} after giving up waiting for it; it is delivered out of order."));
                    Route(package);
                    SendAck(sequence, channel);
                    state.ReceiveWindow.TryRegister(sequence);
                    return;
                case OrderedArrival.Early:
                    ordered.Hold(package, UtcNowTicks);
                    SendAck(sequence, channel);
                    state.ReceiveWindow.TryRegister(sequence);
                    ReleaseOverdueGap(ordered, channel);
                    return;
                default:
                    // A frame no handler takes is reported and still counts as delivered, so the channel never stalls on it.
                    Route(package);
                    SendAck(sequence, channel);
                    state.ReceiveWindow.TryRegister(sequence);
                    var released = ordered.Released;
                    released.Clear();
                    ordered.Advance(released);
                    foreach (var next in released) Route(next);
                    released.Clear();
                    return;
            }
        }
    }

    /// <summary>Why an ordered channel gives gaps up.</summary>
    private enum GapEnd
    {
        /// <summary>The frames behind a gap have waited the reorder time-out.</summary>
        Overdue,

        /// <summary>The hold is full and another frame came.</summary>
        HoldFull,

        /// <summary>The session is over.</summary>
        Ending,
    }

    /// <summary>
    /// Gives up on the gaps of an ordered channel whose held frames have waited the reorder time-out, the span in
    /// which the sender resends: the missing frames were given up by their sender. Each gap given up is reported and
    /// delivery goes on with the frames held behind it; the link stays up (it ends only when the server falls silent,
    /// rejects, or hears nothing of ours). Under the channel's gate.
    /// </summary>
    private void ReleaseOverdueGap(OrderedReceiveState ordered, byte channel)
    {
        if (ordered.HeldCount > 0) ReleaseHeld(ordered, channel, GapEnd.Overdue);
    }

    /// <summary>
    /// The session is over: every frame an ordered channel holds behind a gap was acknowledged, so it is delivered
    /// now, in sequence, ahead of the close; the gaps between them are reported.
    /// </summary>
    protected override void OnSessionEnding()
    {
        // The connection's timers end with it, not with the announcement of its close: that waits in the job queue,
        // which nobody drains while another server's peer is current, and a ping of this connection fired on the next
        // one, before its handshake, would make its server refuse the peer.
        StopConnectionTimers();
        var types = ChannelTypes;
        var states = ChannelStates;
        if (types is null || states is null) return;
        for (var channel = 0; channel < states.Length && channel < types.Length; channel++)
        {
            if ((DataChannelType)types[channel] != DataChannelType.ReliableOrdered || states[channel] is not { } state) continue;
            var ordered = state.Ordered;
            lock (ordered.Gate)
            {
                if (ordered.HeldCount > 0) ReleaseHeld(ordered, (byte)channel, GapEnd.Ending);
            }
        }
    }

    /// <summary>
    /// Gives up gaps of an ordered channel (the overdue ones; every one when the session is over; the oldest one when
    /// the hold is full and <paramref name="arriving"/> came), reports each gap given up and routes the frames
    /// released behind them, in sequence. Under the channel's gate.
    /// </summary>
    private void ReleaseHeld(OrderedReceiveState ordered, byte channel, GapEnd end, ushort arriving = 0)
    {
        var released = ordered.Released;
        var skipped = ordered.Skipped;
        released.Clear();
        skipped.Clear();
        switch (end)
        {
            case GapEnd.Ending:
                ordered.ReleaseAll(released, skipped);
                break;
            case GapEnd.HoldFull:
                ordered.MakeRoom(arriving, released, skipped);
                break;
            default:
                ordered.SkipOverdueGaps(UtcNowTicks, ReorderGapTimeout.Ticks, released, skipped);
                break;
        }
        foreach (var (from, count) in skipped)
            OnError(new QuelnetException(ErrorCode.ERROR_OVER_SEND_TIMEOUT_COUNT, end switch
            {
                GapEnd.Ending => $"Ordered channel {channel} never received {count} frame(s) from sequence {from} before the link ended; the frames held behind them are delivered.",
                GapEnd.HoldFull => $"Ordered channel {channel} gave up waiting for {count} frame(s) from sequence {from}: {OrderedReceiveState.MaxHeld} frames wait behind them; delivery goes on.",
                _ => $"Ordered channel {channel} gave up waiting for {count} frame(s) from sequence {from}; delivery goes on.",
            }));
        foreach (var next in released) Route(next);
        released.Clear();
        skipped.Clear();
    }

    /// <summary>
    /// True when the package may be routed: on a reliable channel not a copy already delivered (the channel knows
    /// its start, so no sequence is too old to tell); on an unreliable or latest-only channel not older than the
    /// channel allows, the newest sequence passing again.
    /// </summary>
    public bool IsUdpPacketDeliverable(DefaultPackageInfo package)
    {
        if (package.IsAckResponse) return true;
        var types = ChannelTypes ?? throw new InvalidOperationException("This client has no UDP channels.");
        var state = ChannelStates![package.ChannelID];
        return (DataChannelType)types[package.ChannelID] switch
        {
            DataChannelType.ReliableUnordered => state.Reliable.IsNew(package.Sequence),
            DataChannelType.ReliableOrdered => state.Ordered.Classify(package.Sequence) is not OrderedArrival.Duplicate,
            DataChannelType.Unreliable => state.ReceiveWindow.IsNewOrNewest(package.Sequence),
            DataChannelType.UnreliableLatest => SlidingWindow.IsNewer(package.Sequence, state.IncommingSequence),
            _ => true,
        };
    }

    /// <summary>The channel bookkeeping after a package was routed: acknowledgement and window.</summary>
    public void ProcessUdpPacket(DefaultPackageInfo package)
    {
        if (package.IsAckResponse) return;
        var state = ChannelStates![package.ChannelID];
        switch ((DataChannelType)ChannelTypes![package.ChannelID])
        {
            case DataChannelType.ReliableUnordered:
                SendAck(package.Sequence, package.ChannelID);
                state.Reliable.TryRegister(package.Sequence);
                state.ReceiveWindow.TryRegister(package.Sequence);
                break;
            case DataChannelType.ReliableOrdered:
                SendAck(package.Sequence, package.ChannelID);
                state.ReceiveWindow.TryRegister(package.Sequence);
                break;
            case DataChannelType.Unreliable:
                state.ReceiveWindow.TryRegister(package.Sequence);
                break;
            case DataChannelType.UnreliableLatest:
                if (SlidingWindow.IsNewer(package.Sequence, state.IncommingSequence)) state.IncommingSequence = package.Sequence;
                break;
        }
    }
}
