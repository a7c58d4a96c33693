using Game.Net.Quelnet;
using Game.Protocol;

namespace Game.Net;

/// <summary>
/// Routes outgoing messages by protocol code: every reachable client is attached with the code bands it sends,
/// receives and relays, and a message leaves through the first attached client whose send or relayed band holds
/// its code. Callers never pick a connection themselves. Attach, detach and send run on the main thread.
/// </summary>
public sealed class QNClientProxy
{
    private readonly List<QNClient> _clients = new();

    /// <summary>
    /// The current runtime's router, the one the game's connection manager uses. A connection manager that ends
    /// without its quit (a test's runtime disposed) leaves its clients attached to its runtime's router only: the next
    /// runtime routes through a router of its own.
    /// </summary>
    public static QNClientProxy Shared => Engine.RuntimeServices.Of<QNClientProxy>();

    /// <summary>The attached clients in attach order (a client attached twice is listed twice).</summary>
    public IReadOnlyList<QNClient> Clients => _clients;

    /// <summary>Stores the bands on the client and appends it to the routing list.</summary>
    public void Attach(QNClient client, ProtocolBandwidth sendBandwidth, IReadOnlyList<ProtocolBandwidth> receiveBandwidths, ProtocolBandwidth? bypassBandwidth)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(sendBandwidth);
        ArgumentNullException.ThrowIfNull(receiveBandwidths);
        client.SendProtocolBandwidth = sendBandwidth;
        client.ReceiveProtocolBandwidths = receiveBandwidths;
        client.BypassProtocolBandwidth = bypassBandwidth;
        _clients.Add(client);
    }

    /// <summary>Removes the first occurrence of the client; nothing happens when it is not attached.</summary>
    public void Detach(QNClient client) => _clients.Remove(client);

    /// <summary>
    /// Sends through the first client whose send band, or else relayed band, holds the code. False when no client
    /// takes the code, when that client is not connected (no other client is tried) or when its send fails.
    /// </summary>
    public bool Send<T>(T packet, bool isCompress)
        where T : class, IPacket
    {
        if (packet is null) return false;
        var client = Route(packet.GetPacketID());
        return client is not null && client.IsConnected && client.Send(packet, isCompress);
    }

    /// <summary>The client a code would leave through, or null.</summary>
    public QNClient? Route(int code)
    {
        foreach (var client in _clients)
        {
            if (client.SendProtocolBandwidth?.Exists(code) == true || client.BypassProtocolBandwidth?.Exists(code) == true) return client;
        }
        return null;
    }
}
