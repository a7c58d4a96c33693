using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The login scene's start menu: "Tutorial race" runs the first tutorial on the device (nothing downloaded, no server);
/// "Log in" (L, where the program offers it: the plain run on a fresh install) goes on to the login flow; "Test race"
/// (T) runs a race on the generated track offline; "Online race" (O) logs in to the servers and races in their
/// scripted room. What each entry starts is the program's (<see cref="Entries"/>). On a fresh install, and whenever
/// the servers could not be reached, the tutorial comes first (1 or U), else last (U). Drawn with the overlay text;
/// a click on an entry's line (released over the line it was pressed on) starts it as its key does.
/// </summary>
public sealed class StartMenu : Component
{
    public const string TutorialRaceText = "Tutorial race";
    public const string TestRaceText = "Test race";
    public const string OnlineRaceText = "Online race";
    public const string LoginText = "Log in (online)";

    /// <summary>
    /// What the menu's entries start: the login flow (none: the menu has no log-in entry), the tutorial race (none
    /// while one runs), the offline test race and the online race; where the menu's own picture goes (none when null).
    /// </summary>
    public sealed record Entries(Action? LogIn, Func<TutorialFlow?> Tutorial, Action TestRace, Action OnlineRace, string? ShotFolder);

    /// <summary>What this menu's entries start (set when it is built).</summary>
    public Entries Choices { get; set; } = new(null, () => null, () => { }, () => { }, null);

    private Action? LoginFlow => Choices.LogIn;

    // Whether this runtime's last online flow reached the servers: a new runtime has tried none.
    private sealed class State
    {
        public bool ServersUnreachable;
    }

    /// <summary>The last online flow ended without reaching the servers (set by the flow).</summary>
    public static bool ServersUnreachable
    {
        get => RuntimeServices.Of<State>().ServersUnreachable;
        set => RuntimeServices.Of<State>().ServersUnreachable = value;
    }

    private string _notice = string.Empty;
    private int _frames;
    private int _pressedLine = -1;

    /// <summary>An entry's line as drawn: its text, its colour, where it stands (top left, pixels) and what it starts.</summary>
    private readonly record struct MenuLine(string Text, Color Color, Vector2 Position, Action Start);

    private const float LineHeight = 35f;
    private const float LineWidth = 360f;

    /// <summary>The tutorial is offered first.</summary>
    public static bool TutorialFirst => TutorialFlow.IsFreshInstall || ServersUnreachable;

    public override void OnFrame()
    {
        if (++_frames == 20 && Choices.ShotFolder is { } shots) TutorialFlow.TakeMenuShot(shots);
        // While a popup is open (the quit question) the menu's keys wait; the back button goes to the popup.
        if (IsPopupOpen)
        {
            if (Input.GetKeyUp(Key.Escape)) Back();
        }
        else if (ClickedLine() is { } clicked) clicked.Start();
        else if (LoginFlow is not null && Input.GetKeyDown(Key.L)) LogIn();
        else if (Input.GetKeyDown(Key.U) || (TutorialFirst && Input.GetKeyDown(Key.Digit1))) StartTutorial();
        else if (Input.GetKeyDown(Key.T) || (!TutorialFirst && Input.GetKeyDown(Key.Digit1))) Choices.TestRace();
        else if (Input.GetKeyDown(Key.O) || Input.GetKeyDown(Key.Digit2)) StartOnlineRace();
        else if (Input.GetKeyUp(Key.Escape)) Back();
    }

    private void LogIn()
    {
        if (LoginFlow is not { } login || SceneObject.Find(nameof(TutorialFlow)) is not null || SceneObject.Find(nameof(OnlineRaceFlow)) is not null) return;
        _notice = "Starting the login...";
        login();
    }

    private void StartOnlineRace()
    {
        if (SceneObject.Find(nameof(OnlineRaceFlow)) is not null) return;
        Choices.OnlineRace();
        _notice = "Connecting...";
    }

    /// <summary>The entries' lines in the order they are drawn, from <c>y</c> 300 down.</summary>
    private List<MenuLine> Lines()
    {
        var lines = new List<MenuLine>(5);
        float y = 300f;
        void Add(string text, Color color, Action start, float after = 0f)
        {
            lines.Add(new MenuLine(text, color, new Vector2(470, y), start));
            y += LineHeight + after;
        }
        if (TutorialFirst) Add($"[1] {TutorialRaceText}", new Color(1f, 0.85f, 0.3f), StartTutorial, after: 12f);
        if (LoginFlow is not null) Add($"[L] {LoginText}", Color.White, LogIn);
        Add($"[T] {TestRaceText}", Color.White, () => Choices.TestRace());
        Add($"[O] {OnlineRaceText}", Color.White, StartOnlineRace);
        if (!TutorialFirst) Add($"[U] {TutorialRaceText}", Color.White, StartTutorial);
        return lines;
    }

    /// <summary>The line under the pointer (top-left pixels), or -1.</summary>
    private int LineAt(List<MenuLine> lines, Vector2 pointer)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var p = lines[i].Position;
            if (pointer.X >= p.X - 10f && pointer.X <= p.X + LineWidth && pointer.Y >= p.Y - 4f && pointer.Y < p.Y + LineHeight - 4f) return i;
        }
        return -1;
    }

    /// <summary>The line a click of the left button chose this frame: pressed and released over the same line.</summary>
    private MenuLine? ClickedLine()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressedLine = LineAt(Lines(), Input.PointerPosition);
            return null;
        }
        if (!Input.GetMouseButtonUp(MouseButton.Left) || _pressedLine < 0) return null;
        var lines = Lines();
        var line = LineAt(lines, Input.PointerPosition);
        var pressed = _pressedLine;
        _pressedLine = -1;
        return line == pressed ? lines[line] : null;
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
        var lines = Lines();
        float height = 104f + lines.Count * LineHeight + (TutorialFirst ? 12f : 0f) + (ServersUnreachable || _notice.Length > 0 ? 24f : 0f);
        Overlay.FillRect(new Vector2(440, 230), new Vector2(400, height), new Color(0f, 0f, 0f, 0.6f));
        Overlay.Text("Valtorine", new Vector2(460, 245), 32f, Color.White);
        var hovered = LineAt(lines, Input.PointerPosition);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (i == hovered) Overlay.FillRect(line.Position - new Vector2(10f, 4f), new Vector2(LineWidth, LineHeight - 4f), new Color(1f, 1f, 1f, 0.12f));
            Overlay.Text(line.Text, line.Position, 24f, line.Color);
            if (i == 0 && TutorialFirst)
                Overlay.Text("offline, no server needed", new Vector2(520, line.Position.Y + LineHeight - 8f), 14f, new Color(0.85f, 0.85f, 0.85f));
        }
        float y = lines[^1].Position.Y + LineHeight;
        Overlay.Text("[Esc] quit", new Vector2(470, y - 4f), 14f, new Color(0.75f, 0.75f, 0.75f));
        y += 14f;
        if (ServersUnreachable) _notice = "The servers cannot be reached: play the tutorial offline.";
        if (_notice.Length > 0) Overlay.Text(_notice, new Vector2(450, y + 10f), 14f, new Color(1f, 0.8f, 0.4f));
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
