namespace LocalServer;

/// <summary>A server could not listen on the port it was given: something else holds it.</summary>
public sealed class PortTakenException(string server, int port, Exception inner)
    : Exception($"the {server} could not take port {port.ToString(System.Globalization.CultureInfo.InvariantCulture)}: {inner.Message}", inner)
{
    /// <summary>The name the identity service's taken port is told by (a run may go on without that service).</summary>
    public const string IdentityService = "identity service";

    public string Server { get; } = server;

    public int Port { get; } = port;

    /// <summary>
    /// Runs <paramref name="start"/>, which binds <paramref name="server"/> to <paramref name="port"/>; an address in use
    /// (the HTTP hosts throw the bind's own socket error too) is thrown as a <see cref="PortTakenException"/> naming both.
    /// </summary>
    public static T Bind<T>(string server, int port, Func<T> start)
    {
        try
        {
            return start();
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.AddressAlreadyInUse)
        {
            throw new PortTakenException(server, port, e);
        }
    }
}
