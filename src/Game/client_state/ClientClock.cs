using Game.Net;

namespace Game.ClientState;

/// <summary>
/// The server's UTC clock as the client models judge freshness, periods and windows by it: the network manager's
/// server time, the device's UTC time without one, or <see cref="Source"/> when a test or tool sets one.
/// </summary>
public static class ClientClock
{
    static ClientClock() => Engine.StaticServices.Register(() => Source = null);

    /// <summary>Replaces the server clock (tests); null reads the network manager.</summary>
    public static Func<DateTime>? Source { get; set; }

    public static DateTime ServerUtcNow => Source?.Invoke() ?? NetworkManager.GetInstance?.GetServerUtcNow() ?? DateTime.UtcNow;
}
