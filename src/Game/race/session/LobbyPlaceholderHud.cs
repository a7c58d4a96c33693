using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Race.Hud;

namespace Game.Race.Session;

/// <summary>
/// The lobby scene's stand-in until the lobby exists: a HUD that, once initialised, removes the loading UI (as the
/// lobby's first page does) and says who is logged in; Enter returns to the login scene, S opens the settings. Main thread.
/// </summary>
public sealed class LobbyPlaceholderHud : HUDBase
{
    public const string TitleText = "Lobby";

    public override void OnStart() => Initialize();

    public override void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        LoadingSceneController.DestroySceneUI();
        RunPendingCallback();
    }

    public override void Close() => _initialized = false;

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Enter)) GameManager.GotoLoginScene();
        else if (Input.GetKeyDown(Key.S) && !UI.UIPopupManager.IsPopupOpenedAny()) UI.UIPopupManager.Show<UI.UIPopupSetting>();
    }

    public override void OnLateFrame()
    {
        if (UI.UIPopupManager.IsPopupOpenedAny()) return;
        Overlay.FillRect(new Vector2(440, 250), new Vector2(400, 150), new Color(0f, 0f, 0f, 0.6f));
        Overlay.Text(TitleText, new Vector2(460, 265), 32f, Color.White);
        var name = UserData.Instance.NickName;
        Overlay.Text(string.IsNullOrEmpty(name) ? "(offline)" : name, new Vector2(460, 310), 20f, new Color(0.8f, 0.85f, 1f));
        Overlay.Text("[Enter] back to the start menu", new Vector2(460, 350), 18f, new Color(0.7f, 0.7f, 0.7f));
        Overlay.Text("[S] settings", new Vector2(460, 375), 18f, new Color(0.7f, 0.7f, 0.7f));
    }
}
