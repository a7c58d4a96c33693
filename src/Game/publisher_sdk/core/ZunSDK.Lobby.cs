namespace Game.PublisherSdk.Core;

/// <summary>The SDK's lobby notification socket.</summary>
public sealed partial class ZunSDK
{
    public const int LobbyPingDelay = 4000;
    public const int LobbyBackoffDelay = 1000;
    public const int LobbyMaxDelay = 30000;
    public const int LobbyTotalTimeout = 60000;

    private Lobby? _lobby;

    /// <summary>The one lobby socket (none before <see cref="CreateZunAPIs"/>).</summary>
    public static Lobby? GetLobby() => Instance._lobby;

    /// <summary>The lobby socket over the SDK's websocket, made once (a second start-up keeps the one it has).</summary>
    private static void CreateLobby() =>
        Instance._lobby ??= new Lobby(new WebSocket(), LobbyPingDelay, LobbyBackoffDelay, LobbyMaxDelay, LobbyTotalTimeout);

    /// <summary>Tests: the lobby over another socket.</summary>
    internal static Lobby SetLobby(Lobby lobby) => Instance._lobby = lobby;
}
