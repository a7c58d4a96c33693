using Game.Net;
using Game.Protocol;

namespace Game.ClientState;

/// <summary>
/// How the client models send their requests: through the network manager, or through <see cref="Sender"/> when a
/// test or tool sets one. Main thread only.
/// </summary>
public static class ClientRequest
{
    static ClientRequest() => Engine.StaticServices.Register(() => (Sender, FallbackWrapper) = (null, null));

    /// <summary>Replaces the network manager as the way out (tests); null sends through the network manager.</summary>
    public static Func<IPacket, bool, bool>? Sender { get; set; }

    /// <summary>The dispatcher the models register their answers with.</summary>
    public static ResponseWrapper? Wrapper => NetworkManager.GetInstance?.ResponseWrapper ?? FallbackWrapper;

    /// <summary>The dispatcher to use when there is no network manager (tests, tools).</summary>
    public static ResponseWrapper? FallbackWrapper { get; set; }

    public static bool Send<T>(T packet, bool isCompress)
        where T : class, IPacket
    {
        if (Sender is { } sender) return sender(packet, isCompress);
        return NetworkManager.GetInstance?.Request(packet, isCompress) ?? false;
    }
}
