using Game.Net;
using Game.Protocol;

namespace Game.ClientState;

/// <summary>
/// How the client models send their requests: through the network manager, or through <see cref="Sender"/> when a
/// test or tool sets one. Main thread only.
/// </summary>
public static class ClientRequest
{
    /// <summary>
    /// Stands in for the network manager as the way out (a test's recorder, a desktop scene with no server); none set
    /// sends through the network manager.
    /// </summary>
    public static readonly Engine.RuntimeSeam<Func<IPacket, bool, bool>> Sender = new("the lobby requests' way out");

    /// <summary>The dispatcher the models register their answers with.</summary>
    public static ResponseWrapper? Wrapper => NetworkManager.GetInstance?.ResponseWrapper ?? FallbackWrapper;

    /// <summary>The dispatcher to use when there is no network manager (tests, tools), the current runtime's.</summary>
    public static ResponseWrapper? FallbackWrapper { get => S.FallbackWrapper; set => S.FallbackWrapper = value; }

    private sealed class State
    {
        public ResponseWrapper? FallbackWrapper;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static bool Send<T>(T packet, bool isCompress)
        where T : class, IPacket
    {
        if (Sender.Current is { } sender) return sender(packet, isCompress);
        return NetworkManager.GetInstance?.Request(packet, isCompress) ?? false;
    }
}
