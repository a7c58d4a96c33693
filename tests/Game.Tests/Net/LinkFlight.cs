using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using Game.Net.Quelnet;
using LocalServer.Battle;
using LocalServer.Wire;

namespace Game.Tests.Net;

/// <summary>
/// Counts the datagrams of one UDP client's link through a <see cref="LossyUdpRelay"/> to a battle server, so that a
/// test which moves the client's clock by hand moves it only once the link has settled: everything the client sent
/// has reached the relay, every frame the relay let through to the server has had its acknowledgement back at the
/// relay, and everything the relay let through to the client has reached the client's session. The client's resend
/// clock then counts lost datagrams only, never the real time the relay, the server or the client's receive loop
/// spent waiting for a thread on a loaded machine.
/// Use: <see cref="Sessions"/> as the client's session factory before it connects, <see cref="Rule"/> around the
/// relay's rule, and <see cref="Settle"/> (on the test's thread) before each move of the clock.
/// </summary>
internal sealed class LinkFlight
{
    private readonly bool _serverAcknowledges;
    private long _sent;
    private long _received;
    private long _upSeen;
    private long _upAnswerable;
    private long _downAcksSeen;
    private long _downPassed;
    private long _upExcused;
    private long _acksExcused;
    private long _downExcused;

    /// <param name="serverAcknowledges">False when the server is told not to acknowledge client frames.</param>
    public LinkFlight(bool serverAcknowledges = true)
    {
        _serverAcknowledges = serverAcknowledges;
        Sessions = new SessionFactory(this);
    }

    /// <summary>Makes the client's real transports, counted.</summary>
    public IClientSessionFactory Sessions { get; }

    /// <summary>Settles that ran out of time and let the clock move on regardless (datagrams lost by the system).</summary>
    public int TimedOutSettles { get; private set; }

    /// <summary>The relay's rule, with every datagram it judges counted; the verdicts are the rule's own.</summary>
    public Func<bool, UdpFrame, RelayVerdict> Rule(Func<bool, UdpFrame, RelayVerdict> rule) => (upstream, frame) =>
    {
        var verdict = rule(upstream, frame);
        var passes = verdict != RelayVerdict.Drop;
        if (upstream)
        {
            Interlocked.Increment(ref _upSeen);
            if (passes && _serverAcknowledges && !frame.IsAck && BattleServer.ReliableChannels.Contains(frame.Channel))
                Interlocked.Increment(ref _upAnswerable);
        }
        else
        {
            if (frame.IsAck) Interlocked.Increment(ref _downAcksSeen);
            if (passes) Interlocked.Increment(ref _downPassed);
        }
        return verdict;
    };

    /// <summary>True when nothing the client's clock should wait for is still on its way.</summary>
    public bool IsSettled
    {
        get
        {
            Excuse();
            return Interlocked.Read(ref _upSeen) + _upExcused >= Interlocked.Read(ref _sent)
                && Interlocked.Read(ref _downAcksSeen) + _acksExcused >= Interlocked.Read(ref _upAnswerable)
                && Interlocked.Read(ref _received) + _downExcused >= Interlocked.Read(ref _downPassed);
        }
    }

    /// <summary>
    /// Runs <paramref name="pump"/> (the client's drain) until the link has settled, then once more so that what
    /// arrived last is handled. A datagram the system itself lost (a full socket buffer) never arrives: after
    /// <paramref name="timeoutMs"/> what is missing is excused and the call answers false. The time is generous: on
    /// loopback such a loss is rare, while a loaded machine may hold a receive loop's thread back for seconds.
    /// </summary>
    public bool Settle(Action pump, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(timeoutMs);
        while (!IsSettled)
        {
            pump();
            if (Environment.TickCount64 >= deadline)
            {
                _upExcused = Math.Max(0, Interlocked.Read(ref _sent) - Interlocked.Read(ref _upSeen));
                _acksExcused = Math.Max(0, Interlocked.Read(ref _upAnswerable) - Interlocked.Read(ref _downAcksSeen));
                _downExcused = Math.Max(0, Interlocked.Read(ref _downPassed) - Interlocked.Read(ref _received));
                TimedOutSettles++;
                pump();
                return false;
            }
            Thread.Sleep(1);
        }
        pump();
        return true;
    }

    /// <summary>An excused datagram that turns up after all is no longer excused.</summary>
    private void Excuse()
    {
        _upExcused = Math.Min(_upExcused, Math.Max(0, Interlocked.Read(ref _sent) - Interlocked.Read(ref _upSeen)));
        _acksExcused = Math.Min(_acksExcused, Math.Max(0, Interlocked.Read(ref _upAnswerable) - Interlocked.Read(ref _downAcksSeen)));
        _downExcused = Math.Min(_downExcused, Math.Max(0, Interlocked.Read(ref _downPassed) - Interlocked.Read(ref _received)));
    }

    private sealed class SessionFactory(LinkFlight flight) : IClientSessionFactory
    {
        public IClientSession Create(QNSocketMode mode, SslClientAuthenticationOptions? security) =>
            new CountedSession(DefaultClientSessionFactory.Instance.Create(mode, security), flight);
    }

    /// <summary>A real transport whose datagrams sent and received are counted; events come from this wrapper.</summary>
    private sealed class CountedSession : IClientSession
    {
        private readonly IClientSession _inner;
        private readonly LinkFlight _flight;

        public CountedSession(IClientSession inner, LinkFlight flight)
        {
            _inner = inner;
            _flight = flight;
            inner.Connected += (_, e) => Connected?.Invoke(this, e);
            inner.AsyncConnectCompletion += (_, e) => AsyncConnectCompletion?.Invoke(this, e);
            inner.Error += (_, e) => Error?.Invoke(this, e);
            inner.Closed += (_, e) => Closed?.Invoke(this, e);
            inner.DataReceived += (_, buffer, offset, length) =>
            {
                // Counted once the client has taken the datagram in, so a settled link has nothing half-handled.
                DataReceived?.Invoke(this, buffer, offset, length);
                Interlocked.Increment(ref _flight._received);
            };
        }

        public event EventHandler? Connected;
        public event EventHandler? AsyncConnectCompletion;
        public event EventHandler<Exception>? Error;
        public event EventHandler? Closed;
        public event SessionDataHandler? DataReceived;

        public bool IsConnected => _inner.IsConnected;
        public Socket? Client => _inner.Client;

        public EndPoint? LocalEndPoint
        {
            get => _inner.LocalEndPoint;
            set => _inner.LocalEndPoint = value;
        }

        public int ReceiveBufferSize
        {
            get => _inner.ReceiveBufferSize;
            set => _inner.ReceiveBufferSize = value;
        }

        public bool NoDelay
        {
            get => _inner.NoDelay;
            set => _inner.NoDelay = value;
        }

        public int SendTimeOut
        {
            get => _inner.SendTimeOut;
            set => _inner.SendTimeOut = value;
        }

        public int SendingQueueCapacity
        {
            get => _inner.SendingQueueCapacity;
            set => _inner.SendingQueueCapacity = value;
        }

        public void Connect(EndPoint remoteEndPoint) => _inner.Connect(remoteEndPoint);

        public bool TrySend(ArraySegment<byte> segment)
        {
            if (!_inner.TrySend(segment)) return false;
            Interlocked.Increment(ref _flight._sent);
            return true;
        }

        public bool TrySend(IList<ArraySegment<byte>> segments)
        {
            if (!_inner.TrySend(segments)) return false;
            Interlocked.Add(ref _flight._sent, segments.Count(s => s.Array is not null && s.Count > 0));
            return true;
        }

        public void Send(ArraySegment<byte> segment) => TrySend(segment);

        public void Close() => _inner.Close();

        public void SetBuffer(ArraySegment<byte> bufferSegment) => _inner.SetBuffer(bufferSegment);
    }
}
