using Game.Net;

namespace Game.ClientState;

/// <summary>
/// The server's UTC clock as the client models judge freshness, periods and windows by it: the network manager's
/// server time, the device's UTC time without one, or <see cref="Source"/> when a test or tool sets one.
/// </summary>
public static class ClientClock
{
    /// <summary>Stands in for the server clock (a test's fixed or stepped time); none set reads the network manager.</summary>
    internal static readonly Engine.RuntimeSeam<Func<DateTime>> Source = new("the server clock the client models read");

    public static DateTime ServerUtcNow => Source.Current?.Invoke() ?? NetworkManager.GetInstance?.GetServerUtcNow() ?? DateTime.UtcNow;
}
