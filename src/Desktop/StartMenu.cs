using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The login scene's start menu: "Tutorial race" runs the first tutorial on the device (nothing downloaded, no server);
/// "Log in" (L, where the program offers it: the plain run on a fresh install) goes on to the login road; "Test race"
/// (T) runs a race on the generated track offline; "Online race" (O) logs in to the servers and races in their
/// scripted room. What each entry starts is the program's (<see cref="Entries"/>). On a fresh install, and whenever
/// the servers could not be reached, the tutorial comes first (1 or U), else last (U). Drawn with the overlay text.
/// </summary>
public sealed class StartMenu : Component
{
    public const string TutorialRaceText = "Tutorial race";
    public const string TestRaceText = "Test race";
    public const string OnlineRaceText = "Online race";
    public const string LoginText = "Log in (online)";

    /// <summary>
    /// What the menu's entries start: the login road (none: the menu has no log-in entry), the tutorial race (none
    /// while one runs), the offline test race and the online race; where the menu's own picture goes (none when null).
    /// </summary>
    public sealed record Entries(Action? LogIn, Func<TutorialRoad?> Tutorial, Action TestRace, Action OnlineRace, string? ShotFolder);

    /// <summary>What this menu's entries start (set when it is built).</summary>
    public Entries Choices { get; set; } = new(null, () => null, () => { }, () => { }, null);

    private Action? LoginRoad => Choices.LogIn;

    /// <summary>The last online road ended without reaching the servers (set by the road).</summary>
    public static bool ServersUnreachable { get; set; }

    private string _notice = string.Empty;
    private int _frames;

    /// <summary>The tutorial is offered first.</summary>
    public static bool TutorialFirst => TutorialRoad.IsFreshInstall || ServersUnreachable;

    public override void OnFrame()
    {
        if (++_frames == 20 && Choices.ShotFolder is { } shots) TutorialRoad.TakeMenuShot(shots);
        // While a popup is open (the quit question) the menu's keys wait; the back button goes to the popup.
        if (IsPopupOpen)
        {
            if (Input.GetKeyUp(Key.Escape)) Back();
        }
        else if (LoginRoad is { } login && Input.GetKeyDown(Key.L) && SceneObject.Find(nameof(TutorialRoad)) is null && SceneObject.Find(nameof(OnlineRaceRoad)) is null)
        {
            _notice = "Starting the login...";
            login();
        }
        else if (Input.GetKeyDown(Key.U) || (TutorialFirst && Input.GetKeyDown(Key.Digit1))) StartTutorial();
        else if (Input.GetKeyDown(Key.T) || (!TutorialFirst && Input.GetKeyDown(Key.Digit1))) Choices.TestRace();
        else if ((Input.GetKeyDown(Key.O) || Input.GetKeyDown(Key.Digit2)) && SceneObject.Find(nameof(OnlineRaceRoad)) is null)
        {
            Choices.OnlineRace();
            _notice = "Connecting...";
        }
        else if (Input.GetKeyUp(Key.Escape)) Back();
    }

    /// <summary>A popup that asks something is open (a toast or a fade leaves the menu as it is).</summary>
    private static bool IsPopupOpen => TopPopup() is not null;

    private static Game.UI.UIPopupBase? TopPopup()
    {
        var open = Game.UI.UIPopupManager.OpenedPopupList;
        for (var i = open.Count - 1; i >= 0; i--)
            if (open[i] is not Game.UI.UIPopupToastMessage && !open[i].IgnoreCount) return open[i];
        return null;
    }

    /// <summary>The back button: closes the top popup (when it allows), else asks whether to quit.</summary>
    private static void Back()
    {
        if (TopPopup() is { } popup) popup.OnClickDeviceEscape();
        else Game.UI.BackButtonHandler.AskToQuit();
    }

    private void StartTutorial()
    {
        if (Choices.Tutorial() is not null) _notice = "Finding rivals...";
    }

    public override void OnLateFrame()
    {
        // The overlay text draws over the interface: a popup (the quit question) has the screen to itself.
        if (IsPopupOpen) return;
        // The box fits its lines: four entries (three without the log-in one), the tutorial's note when it is first.
        int entries = LoginRoad is null ? 3 : 4;
        float height = 104f + entries * 35f + (TutorialFirst ? 12f : 0f) + (ServersUnreachable || _notice.Length > 0 ? 24f : 0f);
        Overlay.FillRect(new Vector2(440, 230), new Vector2(400, height), new Color(0f, 0f, 0f, 0.6f));
        Overlay.Text("Valtorine", new Vector2(460, 245), 32f, Color.White);
        float y = 300f;
        if (TutorialFirst)
        {
            Line($"[1] {TutorialRaceText}", ref y, new Color(1f, 0.85f, 0.3f));
            Overlay.Text("offline, no server needed", new Vector2(520, y - 8f), 14f, new Color(0.85f, 0.85f, 0.85f));
            y += 12f;
        }
        if (LoginRoad is not null) Line($"[L] {LoginText}", ref y, Color.White);
        Line($"[T] {TestRaceText}", ref y, Color.White);
        Line($"[O] {OnlineRaceText}", ref y, Color.White);
        if (!TutorialFirst) Line($"[U] {TutorialRaceText}", ref y, Color.White);
        Overlay.Text("[Esc] quit", new Vector2(470, y - 4f), 14f, new Color(0.75f, 0.75f, 0.75f));
        y += 14f;
        if (ServersUnreachable) _notice = "The servers cannot be reached: play the tutorial offline.";
        if (_notice.Length > 0) Overlay.Text(_notice, new Vector2(450, y + 10f), 14f, new Color(1f, 0.8f, 0.4f));
    }

    private static void Line(string text, ref float y, Color color)
    {
        Overlay.Text(text, new Vector2(470, y), 24f, color);
        y += 35f;
    }

    /// <summary>The login scene with its menu, by code; <paramref name="choices"/> says what the entries start.</summary>
    public static StartMenu Build(Entries choices)
    {
        var cameraObject = new SceneObject("LoginCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().ClearColor = new Color(0.1f, 0.12f, 0.16f);
        var menu = new SceneObject("Login").AddComponent<StartMenu>();
        menu.Choices = choices;
        return menu;
    }
}
