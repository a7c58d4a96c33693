using Engine;
using Game.App;
using Game.DataTables;
using Game.Net;
using Game.Race.Session;

namespace Game.Tests.Login;

/// <summary>
/// The login scene headless: the game manager, the login HUD with its screen, settings aimed at a web API port, the
/// local SDK stand-in over a session file, the table step writing into a temporary folder, and a record of the scene
/// loads the flow asks for.
/// </summary>
internal sealed class LoginKit
{
    public readonly List<(string Name, bool Immediately)> Loads = [];
    public readonly GameManager Manager;
    public readonly HUDLogin Hud;
    public readonly DataTableManager Tables;

    public LoginKit(string temp, int webPort, bool startGame = true, string terms = "", IServerHost? servers = null)
    {
        Tables = new DataTableManager(new DataTableSettings { TablePath = Path.Combine(temp, "tables-" + Guid.NewGuid().ToString("N")) });
        ThirdPartyManager.Instance.EventFile = new FunnelEventFile(Path.Combine(temp, FunnelEventFile.FileName));
        GameManager.SceneLoader = new RecordedScenes(Loads);
        Manager = GameManager.Instance!;
        Hud = new SceneObject("HUDLogin").AddComponent<HUDLogin>();
        Hud.Configure(LoginHudView.Build(), new LoginSettings { Web = new WebApiSettings { Host = "127.0.0.1", Port = webPort }, TermsURL = terms }, servers: servers);
        HudScene.Enter(SceneType.Login, Hud, keepAcrossScenes: true); // initialises the HUD
        Hud.TableState.Tables = () => Tables;
        if (startGame) Manager.InitializeGame().Forget();
    }

    public LoginFlowType Flow => Hud.CurrentFlow;

    public void PressStart() => Hud.LoginState.OnClickOnlineStartButton();
}
