using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace LocalServer;

/// <summary>
/// Free ports that nothing else on the machine takes by chance: picked below the system's ephemeral range, from which
/// every outgoing connection and every socket bound to port 0 gets its port. A server that must come back on the port
/// it had after a crash (the game still talks to it there) takes one of these: in the ephemeral range, any client of
/// the machine may hold the freed port by the time the server starts again.
/// </summary>
public static class SteadyPorts
{
    /// <summary>The lowest port picked (above the registered ports most services listen on).</summary>
    public const int Lowest = 20000;

    /// <summary>Where the picks end when the system names no ephemeral range (the IANA dynamic range starts at 49152).</summary>
    public const int DefaultEphemeralStart = 32768;

    /// <summary>
    /// The first port of the system's ephemeral range: Linux's <c>ip_local_port_range</c>, else 32768 (below the
    /// ranges of the other systems, 49152 on Windows and macOS).
    /// </summary>
    public static int EphemeralStart()
    {
        try
        {
            var text = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range");
            var first = text.Split((char[])[' ', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var start) && start is > 0 and <= 65535) return start;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // not Linux, or no such file: the default below
        }
        return DefaultEphemeralStart;
    }

    /// <summary>
    /// A port free for both TCP and UDP on 127.0.0.1, picked at random below the ephemeral range and not one of
    /// <paramref name="taken"/> (which it joins); 0 (the system picks, in its ephemeral range) when that range starts too
    /// low to leave room or no free port was met in a few hundred tries.
    /// </summary>
    public static int Pick(ISet<int> taken)
    {
        int end = Math.Min(EphemeralStart(), DefaultEphemeralStart);
        if (end - Lowest < 1000) return 0;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            int port = Random.Shared.Next(Lowest, end);
            if (taken.Contains(port) || !IsFree(port)) continue;
            taken.Add(port);
            return port;
        }
        return 0;
    }

    /// <summary>Nothing holds <paramref name="port"/> on 127.0.0.1, for TCP or UDP.</summary>
    public static bool IsFree(int port)
    {
        try
        {
            using var tcp = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            tcp.Bind(new IPEndPoint(IPAddress.Loopback, port));
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udp.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
