/*
 * Checks that one datagram sent through the session reaches a plain loopback socket byte for byte,
 * then that repeated sends of the same segment allocate nothing, with the session closed whether
 * or not the checks pass.
 */
using System.Net;
using System.Net.Sockets;
using Game.Net.Quelnet;
using TestSupport;

namespace Game.Tests.Net;

/// <summary>The datagram session's send, which an online race runs every frame (the position send).</summary>
public sealed class UdpSessionSendTests
{
    [Fact]
    public void A_datagram_send_arrives_and_allocates_nothing()
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        server.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var session = new UdpClientSession();
        session.Connect(server.LocalEndPoint!);
        try
        {
            var datagram = new ArraySegment<byte>([1, 2, 3, 4, 5]);
            Assert.True(session.TrySend(datagram));
            var received = new byte[16];
            server.ReceiveTimeout = 10_000;
            Assert.Equal(5, server.Receive(received));
            Assert.Equal([1, 2, 3, 4, 5], received[..5]);

            Action frames = () =>
            {
                for (int i = 0; i < 100; i++) session.TrySend(datagram);
            };
            // One unmeasured round first, so that what the send path sets up on its first runs is
            // not counted.
            frames();
            Assert.Equal(0, SteadyState.AllocatedBytes(frames));
        }
        finally
        {
            session.Close();
        }
    }
}
