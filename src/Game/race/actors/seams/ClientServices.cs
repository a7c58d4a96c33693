namespace Game.ClientState
{
    /// <summary>The signed-in player's own records as the race reads them.</summary>
    public sealed class UserData
    {
        static UserData() => Engine.StaticServices.Register(() => Instance.AccountSN = 0);

        public static UserData Instance { get; } = new();

        /// <summary>The player's own account number.</summary>
        public long AccountSN;
    }
}

namespace Game.App
{
    /// <summary>Application-wide switches the race reads: the game-server connection and the device quality.</summary>
    public static class GameManager
    {
        static GameManager() => Engine.StaticServices.Register(Reset);

        public enum QualityLevel
        {
            Low = 0,
            Default = 1,
            High = 2,
        }

        /// <summary>True while the client is connected to the game server (offline play when false).</summary>
        public static bool isServerConnected { get; set; }

        public static QualityLevel qualityLevel { get; set; } = QualityLevel.Default;

        public static bool IsLowDevice => qualityLevel == QualityLevel.Low;

        public static bool IsHighDevice => qualityLevel == QualityLevel.High;

        /// <summary>Leaves the current scene for the login scene; the scene flow installs it.</summary>
        public static Action? GotoLoginSceneHandler { get; set; }

        public static int GotoLoginSceneCount { get; private set; }

        /// <summary>The current scene's HUD object (the race HUD during a race); none without one.</summary>
        public static object? SceneHud { get; set; }

        public static void GotoLoginScene()
        {
            GotoLoginSceneCount++;
            GotoLoginSceneHandler?.Invoke();
        }

        public static void Reset()
        {
            isServerConnected = false;
            qualityLevel = QualityLevel.Default;
            GotoLoginSceneHandler = null;
            GotoLoginSceneCount = 0;
            SceneHud = null;
        }
    }
}
