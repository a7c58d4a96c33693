using System.Net;
using System.Net.Sockets;
using Game.Net.Quelnet;
using TestSupport;

namespace Game.Tests.Net;

/// <summary>The stream session's send, which the lobby connection runs whenever a frame sends a message.</summary>
public sealed class TcpSessionSendTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromMilliseconds(TestTime.Scaled(10_000));

    /// <summary>A session connected to a loopback listener, and the listener's end of it.</summary>
    private static (TcpClientSession Session, Socket Server) Connect(TcpListener listener)
    {
        var session = new TcpClientSession();
        using var connected = new ManualResetEventSlim();
        session.Connected += (_, _) => connected.Set();
        session.Connect(listener.LocalEndpoint);
        var server = listener.AcceptSocket();
        server.ReceiveTimeout = (int)Bound.TotalMilliseconds;
        Assert.True(connected.Wait(Bound), "the session never connected");
        return (session, server);
    }

    private static void ReceiveExactly(Socket server, byte[] into, int count)
    {
        for (int at = 0; at < count;)
        {
            int read = server.Receive(into, at, count - at, SocketFlags.None);
            Assert.True(read > 0, "the session's end closed");
            at += read;
        }
    }

    [Fact]
    public void Frames_of_every_size_arrive_whole_and_in_order_while_their_buffers_are_used_again()
    {
        // More frames than the session keeps buffers for, some larger than a buffer is made, each with its own bytes,
        // sent as fast as the queue takes them: a buffer given back before its write ended would show here.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var (session, server) = Connect(listener);
        try
        {
            int[] sizes = [1, 31, 255, 256, 257, 1000, 4096, 70];
            var expected = new List<byte>();
            var frame = new byte[4096];
            for (int n = 0; n < 400; n++)
            {
                int size = sizes[n % sizes.Length];
                for (int i = 0; i < size; i++) frame[i] = (byte)(n * 7 + i);
                if (n % 3 == 0)
                {
                    // The segments form: two pieces, one write.
                    int half = size / 2;
                    Assert.True(SendSegments(session, [new ArraySegment<byte>(frame, 0, half), new ArraySegment<byte>(frame, half, size - half)]));
                }
                else session.Send(new ArraySegment<byte>(frame, 0, size));
                expected.AddRange(frame.AsSpan(0, size).ToArray());
            }
            var received = new byte[expected.Count];
            ReceiveExactly(server, received, received.Length);
            Assert.Equal(expected.ToArray(), received);
        }
        finally
        {
            session.Close();
            server.Dispose();
            listener.Stop();
        }
    }

    private static bool SendSegments(TcpClientSession session, IList<ArraySegment<byte>> segments)
    {
        // A full queue refuses at once; the writer makes room (the bound is far beyond any wait for it).
        var spin = new SpinWait();
        for (int tries = 0; !session.TrySend(segments); tries++)
        {
            if (tries > 100_000) return false;
            spin.SpinOnce();
        }
        return true;
    }

    [Fact]
    public void A_frame_sent_once_the_buffers_exist_allocates_nothing_on_the_sending_thread()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var (session, server) = Connect(listener);
        try
        {
            var message = new ArraySegment<byte>([7, 1, 0, 0, 0, 9, 9]);
            var pieces = new List<ArraySegment<byte>> { new([7, 1, 0]), new([0, 0, 9, 9]) };
            var received = new byte[7];
            Action frames = () =>
            {
                for (int i = 0; i < 8; i++)
                {
                    // One message a frame, as the lobby sends: it is on the wire before the next.
                    Assert.True(i % 2 == 0 ? session.TrySend(message) : session.TrySend(pieces));
                    ReceiveExactly(server, received, received.Length);
                }
            };
            frames();
            Assert.Equal([7, 1, 0, 0, 0, 9, 9], received);
            Assert.Equal(0, SteadyState.AllocatedBytes(frames));
        }
        finally
        {
            session.Close();
            server.Dispose();
            listener.Stop();
        }
    }
}
