using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Shell;
using Game.Race.Session;

namespace Game.UI;

/// <summary>
/// The application-wide back button (Escape): each frame, once the tables are loaded, a release goes to the top
/// popup, to the current lobby page, or (on the main lobby page and the login screen) to the quit question. In race
/// and loading scenes and during a page animation it does nothing. Main thread only.
/// </summary>
public sealed class BackButtonHandler
{
    static BackButtonHandler() => StaticServices.Register(() =>
    {
        QuitAction = null;
        TablesInUseOverride = null;
    });

    /// <summary>Replaces the table manager's load state as the "tables in use" test (tests).</summary>
    internal static Func<bool>? TablesInUseOverride { get; set; }

    private static bool TablesInUse => TablesInUseOverride?.Invoke() ?? DataTableManager.Instance.State != DataTableManager.LoadState.None;

    /// <summary>What the quit question's yes does; none quits the application.</summary>
    public static Action? QuitAction { get; set; }

    /// <summary>Adds the per-frame check to <paramref name="frameHooks"/> (the game manager's per-frame handler list).</summary>
    public void Initialize(ICollection<Action> frameHooks) => frameHooks.Add(Update);

    /// <summary>Runs <see cref="ExecuteBack"/> when the tables are in use and Escape was released this frame.</summary>
    public void Update()
    {
        if (!TablesInUse) return;
        if (Input.GetKeyUp(Key.Escape)) ExecuteBack();
    }

    public void ExecuteBack()
    {
        var open = UIPopupManager.OpenedPopupList;
        if (open.Count > 0)
        {
            open[open.Count - 1].OnClickDeviceEscape();
            return;
        }
        switch (SceneManager.CurrentSceneType)
        {
            case SceneType.Lobby:
                if (GameManager.SceneHud is not HUDLobby lobby || lobby.CurPage is not { } page) return;
                if (page.IsAniPlaying()) return;
                if (page.PageType != LobbyPageType.LobbyWorld)
                {
                    page.PageView?.OnClickDeviceEscape();
                    return;
                }
                break;
            case SceneType.Login:
                break;
            default:
                return;
        }
        AskToQuit();
    }

    /// <summary>The quit question: yes quits the application, no closes it. Before any text table is read (an offline
    /// start) it asks in English.</summary>
    public static void AskToQuit() =>
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.TryText(ExitTextKey, out var text) ? text : ExitFallbackText, Quit, null, string.Empty);

    public const string ExitTextKey = "Exit_Popup_Message";
    public const string ExitFallbackText = "Do you want to quit the game?";

    private static void Quit()
    {
        if (QuitAction is { } quit) quit();
        else EngineRuntime.Current.RequestQuit();
    }
}

/// <summary>
/// Runs the back button from a frame hook until the game manager runs it itself: the login and lobby scenes add this
/// component to an object of theirs. Main thread only.
/// </summary>
public sealed class BackButtonFrameHook : Component
{
    public BackButtonHandler Handler { get; } = new();

    public override void OnFrame() => Handler.Update();
}
