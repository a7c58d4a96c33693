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
        if (!IsUdpPacketDeliverable(package))
        {
            // A copy of a frame already delivered is not delivered again. Only a copy of the newest frame of its
            // channel is acknowledged again; any other copy is dropped without a word.
            if (DataChannelHelper.IsReliable((DataChannelType)types[package.ChannelID]) && state.ReceiveWindow.IsDuplicate(package.Sequence)
                && package.Sequence == state.ReceiveWindow.LastReceived)
            {
                SendAck(package.Sequence, package.ChannelID);
            }
            return;
        }
        if (Route(package)) ProcessUdpPacket(package);
    }

    /// <summary>
    /// The session is over: the connection's timers end with it, not with the announcement of its close. That waits
    /// in the job queue, which nobody drains while another server's peer is current, and a ping of this connection
    /// fired on the next one, before its handshake, would make its server refuse the peer.
    /// </summary>
    protected override void OnSessionEnding() => StopConnectionTimers();

    /// <summary>
    /// True when the package may be routed: on a reliable channel, ordered or not, a sequence not delivered yet (the
    /// channel knows its start, so a frame that comes late is still delivered, once); on an unreliable channel one not
    /// registered and at most 31 behind the newest, the newest passing again; on a latest-only channel one not older
    /// than the newest.
    /// </summary>
    public bool IsUdpPacketDeliverable(DefaultPackageInfo package)
    {
        if (package.IsAckResponse) return true;
        var types = ChannelTypes ?? throw new InvalidOperationException("This client has no UDP channels.");
        var state = ChannelStates![package.ChannelID];
        return (DataChannelType)types[package.ChannelID] switch
        {
            DataChannelType.ReliableUnordered or DataChannelType.ReliableOrdered => state.Reliable.IsNew(package.Sequence),
            DataChannelType.Unreliable => state.ReceiveWindow.IsNew(package.Sequence),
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
            case DataChannelType.ReliableOrdered:
                // Both kinds deliver in arrival order: a frame that comes after a missing one waits for nothing.
                SendAck(package.Sequence, package.ChannelID);
                state.Reliable.TryRegister(package.Sequence);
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
