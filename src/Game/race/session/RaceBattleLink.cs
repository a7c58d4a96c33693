using Game.Core;
using Game.App;
using Game.Net;
using Game.Protocol;

namespace Game.Race.Session;

/// <summary>
/// What the race asks of the battle connection: is it connected, the server clock, the measured round trip, and
/// sending a message. The defaults go to the game manager and the network manager; a test or a tool stands in for
/// them on its runtime through <see cref="SenderSource"/>, <see cref="ClockSource"/>, <see cref="RoundTripSource"/>
/// and <see cref="PeerConnectedSource"/>. Main thread only.
/// </summary>
public static class RaceBattleLink
{
    /// <summary>Stands in for the network manager's send (message, compress the body).</summary>
    internal static readonly Engine.RuntimeSeam<Func<IPacket, bool, bool>> SenderSource = new("the race messages' way out");

    /// <summary>Stands in for the server clock (UTC).</summary>
    internal static readonly Engine.RuntimeSeam<Func<DateTime>> ClockSource = new("the battle server's clock");

    /// <summary>Stands in for the measured round trip (milliseconds, -1 when unknown).</summary>
    internal static readonly Engine.RuntimeSeam<Func<int>> RoundTripSource = new("the battle link's measured round trip");

    /// <summary>Stands in for the network manager's answer to "is the current peer connected".</summary>
    internal static readonly Engine.RuntimeSeam<Func<bool>> PeerConnectedSource = new("the battle link's connection state");

    /// <summary>The current server peer's transport is connected.</summary>
    public static bool IsPeerConnected => PeerConnectedSource.Current?.Invoke() ?? NetworkManager.GetInstance?.IsConnected == true;

    /// <summary>The game is connected to its server (an offline race otherwise).</summary>
    public static bool IsServerConnected => GameManager.isServerConnected;

    /// <summary>A race message goes out: connected and no tutorial race running.</summary>
    public static bool CanSend => IsServerConnected && !TutorialManager.IsTutorialActive;

    public static DateTime UtcNow => ClockSource.Current?.Invoke() ?? NetworkManager.GetInstance?.GetServerUtcNow() ?? DeviceClock.UtcNow;

    /// <summary>The current peer's last round trip in milliseconds; -1 when not connected.</summary>
    public static int RoundTripMilliseconds => RoundTripSource.Current?.Invoke() ?? NetworkManager.GetInstance?.GetPing() ?? -1;

    /// <summary>
    /// A message of type <typeparamref name="T"/> to fill in full and send at once with <see cref="Send{T}"/>: the
    /// link's one kept instance of the type when the network manager sends (it encodes the message within the send
    /// and keeps nothing of it, so a race's reports make no garbage); a new one when another sender is set, which may
    /// keep what it is given. Main thread, like every race message.
    /// </summary>
    public static T Message<T>()
        where T : class, IPacket, new() => SenderSource.Current is null ? Kept<T>.Instance : new T();

    private static class Kept<T>
        where T : class, IPacket, new()
    {
        public static readonly T Instance = new();
    }

    /// <summary>Sends a message to the current server; false when nothing took it.</summary>
    public static bool Send<T>(T packet, bool compress)
        where T : class, IPacket
    {
        if (SenderSource.Current is { } sender) return sender(packet, compress);
        return NetworkManager.GetInstance?.Request(packet, compress) ?? false;
    }
}
