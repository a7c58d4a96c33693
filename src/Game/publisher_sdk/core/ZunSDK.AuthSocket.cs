using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

public sealed partial class ZunSDK
{
    private AuthWebSocket? _authWebSocket;

    /// <summary>Closes the auth socket held so far, then holds <paramref name="webSocket"/> (desktop and console logins).</summary>
    public static void SetAuthWebSocket(AuthWebSocket? webSocket)
    {
        Instance._authWebSocket?.Close();
        Instance._authWebSocket = webSocket;
    }

    /// <summary>The auth socket held, or none; closing it does not clear it.</summary>
    public static AuthWebSocket? GetAuthWebSocket() => Instance._authWebSocket;
}
