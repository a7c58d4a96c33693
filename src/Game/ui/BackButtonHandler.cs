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
/// and loading scenes and during a page animation it does nothing. The game manager creates it and runs it from its
/// per-frame callback. Main thread only.
/// </summary>
public sealed class BackButtonHandler
{
    /// <summary>Stands in for the table manager's load state as the "tables in use" test (a test without tables).</summary>
    internal static readonly RuntimeSeam<Func<bool>> TablesInUseSource = new("whether the tables are in use");

    private static bool TablesInUse => TablesInUseSource.Current?.Invoke() ?? DataTableManager.Instance.State != DataTableManager.LoadState.None;

    /// <summary>Stands in for the application's quit as the quit question's yes (a test, which cannot let it quit).</summary>
    internal static readonly RuntimeSeam<Action> QuitSender = new("the quit question's yes");

    /// <summary>Adds the per-frame check to the game manager's per-frame callback.</summary>
    public void Initialize(GameManager manager) => manager.UpdateCallback += Update;

    // One press of the key does one thing. A press belongs to the back button only when this handler saw it go
    // down, no text field being edited took it (its Escape ends the editing), and what took the screen's input when it
    // went down is still there when it comes up: a screen above the game that closes on the key going down (the
    // in-app page, a publisher screen) has then used the press, and its release asks nothing more.
    private bool _pressSeen;
    private bool _pressTaken;
    private Canvas? _pressOwner;
    private bool _fieldEditing;

    /// <summary>
    /// Runs <see cref="ExecuteBack"/> when the tables are in use and Escape was released this frame, once per press
    /// that nothing else took (the input sources hold a key down for at least the frame it went down in).
    /// </summary>
    public void Update()
    {
        if (!TablesInUse)
        {
            ForgetPress();
            _fieldEditing = FieldEditing();
            return;
        }
        bool down = Input.GetKeyDown(Key.Escape), up = Input.GetKeyUp(Key.Escape);
        if (down)
        {
            _pressSeen = true;
            _pressTaken = _fieldEditing;
            _pressOwner = TopInputCanvas();
        }
        if (up && _pressSeen) Release();
        _fieldEditing = FieldEditing();
    }

    private void Release()
    {
        bool ours = !_pressTaken && (_pressOwner is null || IsUp(_pressOwner));
        ForgetPress();
        if (ours) ExecuteBack();
    }

    private void ForgetPress()
    {
        _pressSeen = false;
        _pressTaken = false;
        _pressOwner = null;
    }

    private static bool IsUp(Canvas canvas) => EngineObject.Exists(canvas) && canvas.IsActiveAndEnabled;

    private static bool FieldEditing() =>
        UiSystem.Current.Events.CurrentSelected?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>
    /// The top-most canvas that took pointers as last drawn (before this frame's handlers ran): one with a live
    /// raycaster and something to hit. Toasts and fades take no pointers and never own a press.
    /// </summary>
    private static Canvas? TopInputCanvas()
    {
        var canvases = UiSystem.Current.Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!IsUp(canvas) || canvas.DrawList.HitTargets.Length == 0) continue;
            if (canvas.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            return canvas;
        }
        return null;
    }

    public void ExecuteBack()
    {
        var open = UIPopupManager.OpenedPopupList;
        if (open.Count > 0 && open[open.Count - 1] is { } top)
        {
            top.OnClickDeviceEscape();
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
        if (QuitSender.Current is { } quit) quit();
        else EngineRuntime.Current.RequestQuit();
    }
}
