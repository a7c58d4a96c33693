using Game.Protocol;

namespace Game.Net.Quelnet;

/// <summary>
/// The client peer of one server connection: typed sending through the frame encoder, the receive path with its
/// main-thread job queue, the UDP channels, the private commands with ping, latency and server time, and the
/// table of game message handlers.
/// </summary>
public sealed partial class QNClient : QNClientBase, IPacketEncoderContext, IDisposable
{
    private IPacketEncoder? _packetEncoder;
    private Action<Exception>? _onJobError;
    private long _framesDroppedOnClose;

    public QNClient(TimeProvider? timeProvider = null, IQuelnetLogFactory? logFactory = null)
        : base(logFactory, timeProvider)
    {
    }

    /// <summary>Key text of the library's own packets: the private key of the login result.</summary>
    public string PrivateCryptoKey { get; set; } = string.Empty;

    public ProtocolBandwidth? SendProtocolBandwidth { get; set; }

    public IReadOnlyList<ProtocolBandwidth>? ReceiveProtocolBandwidths { get; set; }

    public ProtocolBandwidth? BypassProtocolBandwidth { get; set; }

    /// <summary>Optional sink of diagnostic lines.</summary>
    public Action<string>? DebugHandler { get; set; }

    public IPacketDisassembler? PacketDisassembler { get; private set; }

    public IPacketEncoder? PacketEncoder => _packetEncoder;

    /// <summary>Optional observer of every received package, called first.</summary>
    public Action<DefaultPackageInfo>? ReceiveHandler { get; private set; }

    /// <summary>Game message handlers by packet id; filled before connecting.</summary>
    public Dictionary<int, IMessageHandler> MessageHandlers { get; } = new();

    public PrivateCommandLoader? PrivateCommands { get; private set; }

    public UserCommandLoader? UserCommands { get; private set; }

    /// <summary>UDP only: the delivery kind of every channel id, library channels first.</summary>
    public byte[]? ChannelTypes { get; private set; }

    /// <summary>
    /// Wires the client: transport, receive pipeline, encoder and reader of the crypto mode, command registries
    /// and, on UDP, the channels (the library's two followed by <paramref name="channelTypes"/>).
    /// </summary>
    public void Initialize(ReceiveFilter receiveFilter, QNSocketMode socketMode, IReadOnlyList<DataChannelType>? channelTypes, CryptoMode mode, bool isCompression)
    {
        ArgumentNullException.ThrowIfNull(receiveFilter);
        SocketMode = socketMode;
        CryptoMode = mode;
        IsPacketCompression = isCompression;
        PipeLineProcessor = new ReceivePipelineProcessor(receiveFilter);
        if (AES.ForMode(mode) is { } cipher)
        {
            _packetEncoder = socketMode == QNSocketMode.Tcp ? new TcpPacketEncoder(cipher.Encrypt) : new UdpPacketEncoder(cipher.Encrypt);
            PacketDisassembler = new DefaultClientPacketDisassembler(cipher.Decrypt);
        }
        PrivateCommands = new PrivateCommandLoader();
        PrivateCommands.Initialize(Logger);
        UserCommands = new UserCommandLoader(typeof(QNClient).Assembly);
        UserCommands.Initialize(Logger);
        if (socketMode == QNSocketMode.Tcp) return;
        ChannelTypes = DataChannelHelper.CombineWithSystemReserve(channelTypes);
        ChannelStates = new DataChannelState[ChannelTypes.Length];
    }

    public void Initialize(ReceiveFilter receiveFilter, QNSocketMode socketMode, IReadOnlyList<DataChannelType>? channelTypes, CryptoMode mode, bool isCompression,
        Action<DefaultPackageInfo>? receiveHandler, Action<string>? debugHandler)
    {
        Initialize(receiveFilter, socketMode, channelTypes, mode, isCompression);
        SetReceiveHandler(receiveHandler);
        DebugHandler = debugHandler;
    }

    /// <summary>Sets the raw observer; without one the current observer stays.</summary>
    public void SetReceiveHandler(Action<DefaultPackageInfo>? handler)
    {
        if (handler is not null) ReceiveHandler = handler;
    }

    public void SetDebugLogHandler(Action<string>? handler) => DebugHandler = handler;

    /// <summary>
    /// Encodes the message into one frame and sends it. A message that cannot be encoded (no key yet, a body the
    /// serializer refuses) or a frame that cannot be sent is reported through <see cref="QNClientBase.Error"/>; the answer is false.
    /// </summary>
    public override bool Send<T>(T packet, bool isCompress) =>
        TryEncode(packet, isCompress, out var frame) && Send(frame);

    /// <summary>
    /// Sends one of the library's own periodic packets (ping, time sync, latency) on a connection whose handshake is
    /// done; nothing, and no error, when the connection is not up or closes under the send.
    /// </summary>
    private bool SendOwn<T>(T packet)
        where T : class, IPacket =>
        IsPeerUp && SendLinkFrame(packet);

    /// <summary>
    /// Sends a frame the link itself owes the server (an acknowledgement of a received frame, a resend, a ping):
    /// such frames race every close, which may come from another thread (a server move, a lost link) between the
    /// receive or the timer that asked for them and the send. A frame that finds its session closed is dropped,
    /// counted in <see cref="FramesDroppedOnClose"/> and told to <see cref="DebugHandler"/>, not raised as an error;
    /// any other failure is reported as always.
    /// </summary>
    private bool SendLinkFrame<T>(T packet)
        where T : class, IPacket =>
        TryEncode(packet, false, out var frame) && SendLinkFrame(frame, typeof(T).Name);

    private bool SendLinkFrame(ArraySegment<byte> frame, string what)
    {
        if (SendFrame(frame, reportNotConnected: false)) return true;
        if (IsConnected) return false;
        Interlocked.Increment(ref _framesDroppedOnClose);
        DebugHandler?.Invoke($"{what} dropped: its connection closed under the send.");
        return false;
    }

    protected override void OnSendDroppedAfterOwnClose() => DebugHandler?.Invoke("A message dropped: this client had closed its connection.");

    /// <summary>The link's own frames (acknowledgements, resends, pings) dropped because their connection had closed under them.</summary>
    public long FramesDroppedOnClose => Interlocked.Read(ref _framesDroppedOnClose);

    /// <summary>Encodes the message into one frame; false (reported) when it cannot be encoded (no key yet, a body the serializer refuses).</summary>
    private bool TryEncode<T>(T packet, bool isCompress, out ArraySegment<byte> frame)
        where T : class, IPacket
    {
        // The frame lies in the encoder's per-thread buffer: it is sent (or copied by the transport) before this
        // thread encodes again, and a frame kept for resending was copied when it was kept.
        try
        {
            var encoder = _packetEncoder ?? throw new InvalidOperationException("This client has not been initialized.");
            frame = encoder.EncodeFrame(packet, this, isCompress);
            return true;
        }
        catch (Exception e)
        {
            OnError(e);
            frame = default;
            return false;
        }
    }

    /// <summary>Sends a message known only by its run-time type.</summary>
    public bool Send(IPacket packet, bool isCompress)
    {
        ArraySegment<byte> frame;
        try
        {
            ArgumentNullException.ThrowIfNull(packet);
            var encoder = _packetEncoder ?? throw new InvalidOperationException("This client has not been initialized.");
            frame = encoder.EncodeFrame(packet.GetType(), packet, this, isCompress);
        }
        catch (Exception e)
        {
            OnError(e);
            return false;
        }
        return Send(frame);
    }

    protected override void StartHandshake()
    {
        var request = new PeerCreateReq { PrevPeerID = PeerID, PeerInstantKey = PeerInstantKey, ClientCryptoKey = ClientCryptoKey };
        Send(request, false);
        if (SocketMode == QNSocketMode.Udp) StartUdpResentTimer();
    }

    /// <summary>
    /// Ends the client for good: closes the connection, stops the ping, sync and resend timers at once (they would otherwise wait for a close event that nobody drains any more) and drops the queued jobs.
    /// Main thread; the client is not connected again afterwards.
    /// </summary>
    public void Dispose()
    {
        Close();
        Session?.Close();
        StopConnectionTimers();
        Jobs.Clear();
    }

    /// <summary>Stops the ping, time sync and resend timers of the connection; any thread.</summary>
    private void StopConnectionTimers()
    {
        StopPingTimer(this, EventArgs.Empty);
        StopTimerSyncTimer(this, EventArgs.Empty);
        StopUdpResentTimer(this, EventArgs.Empty);
    }

    /// <summary>Registers an attribute-found handler; the id must be free.</summary>
    public void On(int packetID, MessageHanderWithTESSIL handler) => On(packetID, (IMessageHandler)handler);

    /// <summary>Registers a handler of a dispatcher's table; the id must be free.</summary>
    public void On(int packetID, IMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (MessageHandlers.ContainsKey(packetID))
            throw new InvalidOperationException(string.Format("duplicate {0}: {1} at {2}", "packetID", packetID, "On"));
        MessageHandlers.Add(packetID, handler);
    }

    /// <summary>Adds a typed callback; an id that holds a handler of another kind is left as it is.</summary>
    public void On<T>(int packetID, Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!MessageHandlers.TryGetValue(packetID, out var existing)) MessageHandlers.Add(packetID, new MessageHandler<T>(callback));
        else if (existing is MessageHandler<T> typed) typed.Add(callback);
    }

    /// <summary>Adds a typed callback that also receives the packet id.</summary>
    public void On<T>(int packetID, Action<int, T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!MessageHandlers.TryGetValue(packetID, out var existing)) MessageHandlers.Add(packetID, new MessageHandler<T>(packetID, callback));
        else if (existing is MessageHandler<T> typed) typed.Add(callback);
    }

    public void Off<T>(int packetID, Action<T> callback)
    {
        if (MessageHandlers.TryGetValue(packetID, out var existing) && existing is MessageHandler<T> typed) typed.Remove(callback);
    }

    public void Off<T>(int packetID, Action<int, T> callback)
    {
        if (MessageHandlers.TryGetValue(packetID, out var existing) && existing is MessageHandler<T> typed) typed.Remove(callback);
    }

    /// <summary>
    /// Runs the queued jobs on the calling thread, in arrival order, until the queue is empty; after each game
    /// message <paramref name="receivedAction"/> is told its packet id. Called once per fixed step.
    /// </summary>
    public void UpdateJob(Action<int>? receivedAction = null) => Jobs.Drain(receivedAction, _onJobError ??= OnError);

    /// <summary>Queues a decoded message exactly as if it had been received.</summary>
    public void PumpReplay(IPacket packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        Jobs.Enqueue(new QssHandlerWork(packet, ExecuteTimeNow(), RunHandlerJob));
    }

    /// <summary>Runs the registered handler of a decoded game message (main thread).</summary>
    public void ExecuteReceiveEvent(IPacket? packet)
    {
        if (packet is null) return;
        if (!MessageHandlers.TryGetValue(packet.GetPacketID(), out var handler)) return;
        try
        {
            handler.Execute(packet);
        }
        catch (Exception e)
        {
            OnError(e);
        }
    }

    private void RunHandlerJob(IQssJob? job, EventArgs e)
    {
        if (job is not QssHandlerWork work) return;
        work.Event = null;
        ExecuteReceiveEvent(work.Packet);
        work.Packet = null;
    }
}
