using Engine;
using Game.ClientState;
using Game.Core;
using Game.Net;
using Game.Net.Quelnet;

namespace Game.App;

/// <summary>
/// Stand-in for the application's game manager: the switches the race and the server connection read (the
/// game-server connection flag, the device quality, the current scene's HUD), its pause handler and the way back
/// to the login scene. Start-up, the graphics controller and the connectivity watcher grow this class. Main thread
/// only. The scene change itself belongs to the application; it subscribes to <see cref="LoginSceneRequested"/>.
/// </summary>
public static class GameManager
{
    static GameManager() => StaticServices.Register(ResetForTests);

    public enum QualityLevel
    {
        Low = 0,
        Default = 1,
        High = 2,
    }

    private static PauseHandler? _pauseHandler;

    /// <summary>
    /// True once the lobby or the battle connection answer arrived (the response dispatcher sets it); false means
    /// an offline race. Cleared when the game goes back to the login scene.
    /// </summary>
    public static bool isServerConnected { get; set; }

    public static QualityLevel qualityLevel { get; set; } = QualityLevel.Default;

    public static bool IsLowDevice => qualityLevel == QualityLevel.Low;

    public static bool IsHighDevice => qualityLevel == QualityLevel.High;

    /// <summary>The current scene's HUD object (the race HUD during a race); none without one.</summary>
    public static object? SceneHud { get; set; }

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
    /// is connected, forgets the account's secrets and the cached cipher keys, then asks the application for the
    /// login scene.
    /// </summary>
    public static void GotoLoginScene()
    {
        var network = NetworkManager.GetInstance;
        if (network is not null && network.IsConnected) network.DisconnectSafeAsync(false).Forget();
        isServerConnected = false;
        UserData.Instance.Clear();
        AES.ClearKeyCache();
        LoginSceneRequestCount++;
        LoginSceneRequested?.Invoke();
    }

    /// <summary>Forgets the switches, counters and subscribers (tests that start a new runtime).</summary>
    internal static void ResetForTests()
    {
        _pauseHandler = null;
        isServerConnected = false;
        qualityLevel = QualityLevel.Default;
        SceneHud = null;
        LoginSceneRequested = null;
        LoginSceneRequestCount = 0;
    }
}
