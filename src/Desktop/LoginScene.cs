using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The login road of the desktop: the login scene (the game manager, the login HUD and the start-up it triggers) and
/// the lobby placeholder its end leads to. Scene changes go through the game manager's loader, which loads these
/// scenes by name. Main thread.
/// </summary>
public static class LoginScene
{
    public const string LobbyScene = "Lobby";

    /// <summary>Registers the login and lobby scenes and loads the login scene.</summary>
    public static void Start()
    {
        Game.UI.UIPopupManager.Initialize();
        GameManager.SceneLoader = (name, _) => SceneSystem.Load(name);
        SceneSystem.Register(Program.LoginScene, _ => Build());
        SceneSystem.Register(LobbyScene, _ => LobbyPlaceholder.Build());
        SceneSystem.Load(Program.LoginScene);
    }

    /// <summary>The login scene by code: camera, the manager (made once), the login HUD; then the game start-up.</summary>
    public static void Build()
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.06f, 0.07f, 0.1f);
        var manager = GameManager.Instance!;
        var hud = new SceneObject("HUDLogin").AddComponent<HUDLogin>();
        manager.SetCurrentScene(SceneType.Login, hud);
        hud.Initialize();
        manager.InitializeGame().Forget();
    }
}

/// <summary>The lobby until the lobby scene exists: who is logged in; Escape goes back to the login scene.</summary>
public sealed class LobbyPlaceholder : Component
{
    public static void Build()
    {
        var cameraObject = new SceneObject("LobbyCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.12f, 0.16f, 0.22f);
        var placeholder = new SceneObject("LobbyPlaceholder").AddComponent<LobbyPlaceholder>();
        GameManager.GetInstance?.SetCurrentScene(SceneType.Lobby, placeholder);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(Game.App.Analytice.EventFunnelType.FirstLobbySceneLoading_Complete);
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) GameManager.GotoLoginScene();
    }

    public override void OnLateFrame()
    {
        var user = UserData.Instance;
        Overlay.FillRect(new Vector2(340, 200), new Vector2(600, 300), new Color(0f, 0f, 0f, 0.5f));
        Overlay.FillRect(new Vector2(340, 200), new Vector2(600, 6), new Color(0.95f, 0.55f, 0.1f));
        Overlay.Text("Lobby", new Vector2(370, 225), 40f, Color.White);
        Overlay.Text($"{user.NickName}  (account {user.AccountSN.ToString(CultureInfo.InvariantCulture)})", new Vector2(370, 290), 24f, Color.White);
        Overlay.Text(GameManager.IsOnline ? "online" : "offline", new Vector2(370, 330), 20f, new Color(0.6f, 0.9f, 0.6f));
        Overlay.Text("The lobby pages are not built yet.", new Vector2(370, 390), 18f, new Color(0.8f, 0.8f, 0.8f));
        Overlay.Text("[Esc] back to the login", new Vector2(370, 430), 18f, new Color(0.8f, 0.8f, 0.8f));
    }
}
