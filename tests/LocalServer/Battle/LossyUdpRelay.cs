using System.Net;
using System.Net.Sockets;
using LocalServer.Wire;

namespace LocalServer.Battle;

/// <summary>What a relay does with one datagram.</summary>
public enum RelayVerdict
{
    Pass,
    Drop,

    /// <summary>Held back and sent after the next datagram of the same direction.</summary>
    Delay,
}

/// <summary>
/// Sits between a client and a battle server on 127.0.0.1 and drops, or holds back to reorder, the datagrams that
/// a rule picks. The client talks to <see cref="EndPoint"/>; every reply comes from there too.
/// </summary>
public sealed class LossyUdpRelay : IAsyncDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly EndPoint _server;
    private readonly Func<bool, UdpFrame, RelayVerdict> _rule;
    private readonly CancellationTokenSource _stop = new();
    private readonly byte[]?[] _held = new byte[]?[2];
    private readonly object _gate = new();
    private EndPoint? _client;
    private Task? _frontLoop;
    private Task? _backLoop;

    /// <param name="rule">Called with (from client to server?, frame) for every datagram.</param>
    public LossyUdpRelay(IPEndPoint server, Func<bool, UdpFrame, RelayVerdict> rule)
    {
        _server = server;
        _rule = rule;
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    }

    public IPEndPoint EndPoint => (IPEndPoint)_front.LocalEndPoint!;

    public RingLog<(bool Upstream, RelayVerdict Verdict, UdpFrame Frame)> Log { get; } = new();

    public LossyUdpRelay Start()
    {
        _frontLoop = PumpAsync(_front, upstream: true);
        _backLoop = PumpAsync(_back, upstream: false);
        return this;
    }

    private async Task PumpAsync(Socket from, bool upstream)
    {
        var buffer = new byte[4096];
        EndPoint any = new IPEndPoint(IPAddress.Any, 0);
        while (!_stop.IsCancellationRequested)
        {
            SocketReceiveFromResult result;
            try
            {
                result = await from.ReceiveFromAsync(buffer, SocketFlags.None, any, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            var datagram = buffer.AsSpan(0, result.ReceivedBytes).ToArray();
            var frame = UdpFrame.Parse(datagram);
            if (!FromOwnPeer(upstream, result.RemoteEndPoint, frame)) continue;
            var verdict = frame is null ? RelayVerdict.Pass : _rule(upstream, frame);
            if (frame is not null) Log.Enqueue((upstream, verdict, frame));
            Forward(upstream, datagram, verdict);
        }
    }

    /// <summary>
    /// True for a datagram of this relay's own client or server. A port the system hands out again may still be the
    /// address a peer of another test sends to; such strays are not passed on. The client end point is the first
    /// sender's, and moves only with a handshake request (a client that connects again from a new socket).
    /// </summary>
    private bool FromOwnPeer(bool upstream, EndPoint sender, UdpFrame? frame)
    {
        if (!upstream) return sender.Equals(_server);
        if (_client is null || sender.Equals(_client) || frame?.Id == PrivateIds.PeerCreateReq)
        {
            _client = sender;
            return true;
        }
        return false;
    }

    private void Forward(bool upstream, byte[] datagram, RelayVerdict verdict)
    {
        var slot = upstream ? 0 : 1;
        byte[]? release = null;
        lock (_gate)
        {
            if (verdict == RelayVerdict.Drop) return;
            if (verdict == RelayVerdict.Delay && _held[slot] is null)
            {
                _held[slot] = datagram;
                return;
            }
            // The held datagram goes out right behind this one, so the two swap places.
            release = _held[slot];
            _held[slot] = null;
        }
        Send(upstream, datagram);
        if (release is not null) Send(upstream, release);
    }

    /// <summary>Sends any held datagram on.</summary>
    public void Flush()
    {
        for (var slot = 0; slot < 2; slot++)
        {
            byte[]? held;
            lock (_gate)
            {
                held = _held[slot];
                _held[slot] = null;
            }
            if (held is not null) Send(slot == 0, held);
        }
    }

    private void Send(bool upstream, byte[] datagram)
    {
        try
        {
            if (upstream) _back.SendTo(datagram, _server);
            else if (_client is { } client) _front.SendTo(datagram, client);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _front.Dispose();
        _back.Dispose();
        if (_frontLoop is not null) await _frontLoop.ConfigureAwait(false);
        if (_backLoop is not null) await _backLoop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
