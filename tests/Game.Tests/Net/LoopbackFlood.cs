using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Game.Tests.Net;

/// <summary>
/// Floods of silent loopback connections, and what the tests that make them may open at once. They hold thousands
/// of sockets, each a file descriptor: the soft limit is raised to what they ask (never past the hard limit, which
/// only the system may raise), and a test sizes itself to what is left when the machine allows less, keeping room
/// for the rest of the process.
/// </summary>
internal static class LoopbackFlood
{
    /// <summary>Descriptors left to the rest of the process (its servers, the other tests, the runtime).</summary>
    public const int Reserve = 1024;

    private const int NoFile = 7; // RLIMIT_NOFILE on Linux

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong Soft;
        public ulong Hard;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetLimit(int resource, out Limit limit);

    [DllImport("libc", EntryPoint = "setrlimit", SetLastError = true)]
    private static extern int SetLimit(int resource, in Limit limit);

    /// <summary>
    /// Raises the soft limit to hold <paramref name="wanted"/> more descriptors beside the <see cref="Reserve"/> where
    /// the hard limit allows, and answers how many of them the test may open (<paramref name="wanted"/> or fewer).
    /// </summary>
    public static int Allow(int wanted)
    {
        if (!OperatingSystem.IsLinux()) return wanted;
        if (GetLimit(NoFile, out var limit) != 0) return wanted;
        var need = (ulong)(wanted + Reserve);
        if (limit.Soft < need)
        {
            var raised = limit with { Soft = Math.Min(need, limit.Hard) };
            if (SetLimit(NoFile, raised) == 0) limit = raised;
        }
        return (int)Math.Clamp((long)limit.Soft - Reserve, 0, wanted);
    }

    /// <summary>A loopback address other than 127.0.0.1, drawn anew for each flood so that runs never share source ports.</summary>
    public static IPAddress OtherLoopbackAddress() =>
        new([127, (byte)Random.Shared.Next(1, 255), (byte)Random.Shared.Next(1, 255), (byte)Random.Shared.Next(1, 255)]);

    /// <summary>
    /// Opens <paramref name="count"/> connections from <paramref name="source"/> to 127.0.0.1:<paramref name="port"/>
    /// that send nothing, <paramref name="batch"/> connects at a time, each bounded; a connect the server refused
    /// (reset at once) counts as opened and closed.
    /// </summary>
    public static async Task<List<Socket>> OpenSilentAsync(IPAddress source, int port, int count, int batch = 128)
    {
        var sockets = new List<Socket>(count);
        try
        {
            for (var start = 0; start < count; start += batch)
            {
                var round = Enumerable.Range(0, Math.Min(batch, count - start)).Select(async _ =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    socket.Bind(new IPEndPoint(source, 0));
                    using var limit = new CancellationTokenSource(NetKit.ConnectTimeoutMs);
                    try
                    {
                        await socket.ConnectAsync(new IPEndPoint(IPAddress.Loopback, port), limit.Token);
                    }
                    catch (SocketException)
                    {
                        // Reset by the server as it was accepted: a connection it refused.
                    }
                    return socket;
                }).ToArray();
                sockets.AddRange(await Task.WhenAll(round));
            }
            return sockets;
        }
        catch
        {
            foreach (var socket in sockets) socket.Dispose();
            throw;
        }
    }

    /// <summary>An HTTP client whose connections come from <paramref name="source"/> (redirects are not followed).</summary>
    public static HttpClient HttpFrom(IPAddress source, string baseAddress) => new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(source, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { BaseAddress = new Uri(baseAddress) };
}
