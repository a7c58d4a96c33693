using System.Net;
using System.Net.Security;
using System.Net.Sockets;

namespace Game.Net.Quelnet;

/// <summary>Received bytes: valid only during the call.</summary>
public delegate void SessionDataHandler(object sender, byte[] buffer, int offset, int length);

/// <summary>One transport connection to a server, driven by the client peer.</summary>
public interface IClientSession
{
    /// <summary>Raised once the transport is up (only on success).</summary>
    event EventHandler? Connected;

    /// <summary>Raised when a connect attempt ends, on success and on failure.</summary>
    event EventHandler? AsyncConnectCompletion;

    event EventHandler<Exception>? Error;

    event EventHandler? Closed;

    event SessionDataHandler? DataReceived;

    bool IsConnected { get; }

    Socket? Client { get; }

    EndPoint? LocalEndPoint { get; set; }

    int ReceiveBufferSize { get; set; }

    bool NoDelay { get; set; }

    int SendTimeOut { get; set; }

    int SendingQueueCapacity { get; set; }

    /// <summary>Starts connecting; the outcome comes through the events.</summary>
    void Connect(EndPoint remoteEndPoint);

    /// <summary>
    /// Sends one frame; false when it could not be handed to the transport. The bytes are sent or copied before the
    /// call returns: the caller may reuse the segment afterwards (the encoder's frame buffer relies on it).
    /// </summary>
    bool TrySend(ArraySegment<byte> segment);

    bool TrySend(IList<ArraySegment<byte>> segments);

    void Send(ArraySegment<byte> segment);

    void Close();

    /// <summary>Receives into this buffer from now on.</summary>
    void SetBuffer(ArraySegment<byte> bufferSegment);
}

/// <summary>Makes the transport sessions of a client; tests replace it to inject transport faults.</summary>
public interface IClientSessionFactory
{
    IClientSession Create(QNSocketMode mode, SslClientAuthenticationOptions? security);
}

/// <summary>The real transports: a TCP (or TLS over TCP) stream session, or a UDP datagram session.</summary>
public sealed class DefaultClientSessionFactory : IClientSessionFactory
{
    public static readonly DefaultClientSessionFactory Instance = new();

    public IClientSession Create(QNSocketMode mode, SslClientAuthenticationOptions? security) => mode switch
    {
        QNSocketMode.Udp => new UdpClientSession(),
        _ => new TcpClientSession(security is { EnabledSslProtocols: not System.Security.Authentication.SslProtocols.None } ? security : null),
    };
}
