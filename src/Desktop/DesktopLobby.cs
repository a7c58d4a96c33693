using Engine;
using Game.ClientState;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The lobby scene on the desktop: the game's lobby scene and HUD over the 3D lobby (the sample content's studio and
/// main lobbies); the menu's online race opens the matchmaking popup. Main thread.
/// </summary>
public static class DesktopLobby
{
    public static void Build()
    {
        var cameraObject = new SceneObject("LobbyCamera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.12f, 0.16f, 0.22f);
        LumetraCameraController.Install(cameraObject, SceneType.Lobby);
        var sun = new SceneObject("LobbySun") { Tag = Game.Core.Var.TAG_MAIN_LIGHT };
        sun.Transform.Rotation = MathEx.Euler(45f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.9f;
        var scene = SessionScenes.BuildLobby();
        // The start-up ends with the lobby world's first showing: the run's compile record is complete there.
        if (scene.Hud is { } hud) hud.OnPageChange += static page => { if (page == LobbyPageType.LobbyWorld) StartupJitProfile.Stop(); };
    }
}
