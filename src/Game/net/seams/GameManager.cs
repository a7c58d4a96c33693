using Engine;
using Game.Core;

namespace Game.Net;

/// <summary>
/// What the server connection needs of the application's game manager: its pause handler and the way back to the
/// login scene. The scene change itself belongs to the application; it subscribes to <see cref="LoginSceneRequested"/>.
/// </summary>
public static class GameManager
{
    static GameManager() => StaticServices.Register(ResetForTests);

    private static PauseHandler? _pauseHandler;

    /// <summary>The game manager's pause handler, on an object that survives scene changes (made on first use).</summary>
    public static PauseHandler PauseHandler
    {
        get
        {
            if (EngineObject.Exists(_pauseHandler)) return _pauseHandler!;
            var host = new SceneObject(nameof(GameManager));
            host.KeepAcrossScenes();
            _pauseHandler = host.AddComponent<PauseHandler>();
            return _pauseHandler;
        }
    }

    /// <summary>Raised by <see cref="GotoLoginScene"/> after the connection was asked to close.</summary>
    public static event Action? LoginSceneRequested;

    /// <summary>How many times the game was sent back to the login scene.</summary>
    public static int LoginSceneRequestCount { get; private set; }

    /// <summary>
    /// Returns the game to the login scene: disconnects the current server connection without server move when it
    /// is connected, forgets the account's secrets, then asks the application for the login scene.
    /// </summary>
    public static void GotoLoginScene()
    {
        var network = NetworkManager.GetInstance;
        if (network is not null && network.IsConnected) network.DisconnectSafeAsync(false).Forget();
        UserData.Instance.Clear();
        LoginSceneRequestCount++;
        LoginSceneRequested?.Invoke();
    }

    /// <summary>Forgets the counters and subscribers (tests that start a new runtime).</summary>
    internal static void ResetForTests()
    {
        _pauseHandler = null;
        LoginSceneRequested = null;
        LoginSceneRequestCount = 0;
    }
}
