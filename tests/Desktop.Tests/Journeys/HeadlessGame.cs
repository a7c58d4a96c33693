using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The desktop game put together headless exactly as the window does (the program's command line read by the switch
/// table, then <see cref="DesktopComposition.Compose"/> on a headless runtime with a test clock), with a player's keys
/// and pointer through the engine's input, and its own settings file and data folder (device id, sign-in). Every
/// frame moves the game clock as far as the real clock moved (at most a frame), so the game's time limits on the
/// servers' answers measure their real delay, not how fast this machine runs frames; what waits on no server (a drive on AUTO, the
/// result boards' counts) may step <see cref="FastFrames"/>, and the loading scene's way between two scenes always does. Disposing it quits the game as the window does and stops the servers the game started.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly DirectoryInfo _folder;
    private readonly bool _ownsFolder;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;

    public readonly MemoryLogSink Log = new();
    public readonly ScriptedInput Input = new();
    public readonly EngineRuntime Runtime;
    public readonly DesktopComposition Game;

    private readonly Engine.Raylib.DesktopWindow? _window;

    /// <summary>Reads <paramref name="args"/> (plus a settings file of its own) as the program does and composes the game.</summary>
    public HeadlessGame(params string[] args)
        : this(null, args)
    {
    }

    /// <summary>
    /// The game on the settings file and data folder of <paramref name="folder"/> (a folder an earlier run used and
    /// the test removes), or of a folder of its own when none is given.
    /// </summary>
    public HeadlessGame(DirectoryInfo? folder, params string[] args)
        : this(folder, window: false, args)
    {
    }

    /// <summary>
    /// With <paramref name="window"/>, the game runs in the desktop's window instead (the display DISPLAY names, e.g. an
    /// Xvfb): the same runtime settings and scripted input, but every frame is drawn by the window's renderer and
    /// sounds go to its audio device, so what the window keeps (GPU copies, render targets, glyphs, clips) is kept.
    /// </summary>
    public HeadlessGame(DirectoryInfo? folder, bool window, params string[] args)
    {
        _ownsFolder = folder is null;
        _folder = folder ?? Directory.CreateTempSubdirectory("desktop-journey-");
        Engine.Log.SetSinks(Log);
        if (window)
        {
            Engine.Raylib.RaylibLogBridge.Install();
            _window = Engine.Raylib.DesktopWindow.Open(new Engine.Raylib.HostOptions { Title = "window soak" }, () => new EngineRuntimeOptions
            {
                MaxDeltaTime = float.MaxValue,
                Clock = new ManualTimeProvider(),
                Input = Input,
            });
            Assert.True(_window is not null, "no window: is DISPLAY set (an Xvfb)?");
            Runtime = _window.Runtime;
            Audio.Output = _window.Audio;
        }
        else
        {
            Runtime = EngineRuntime.CreateHeadless(input: Input);
            Audio.Output = new NullAudioOutput();
        }
        Assert.True(DesktopOptions.TryParse([.. args, "--settings", Path.Combine(_folder.FullName, "settings.json"), "--data-folder", _folder.FullName], out var options, out var problem), problem);
        Game = new DesktopComposition(options);
        Game.Compose(Runtime);
    }

    /// <summary>
    /// While set, every frame moves the game clock by one fixed frame (1/60 s), as fast as this machine runs frames: a
    /// race is driven in less than its own time (the game clock then runs ahead of the real one). Only for what waits
    /// on no server's answer (the drives, the result boards' counts): the game's time limits on those answers count
    /// game time.
    /// </summary>
    public bool FastFrames { get; set; }

    /// <summary>
    /// The loading scene's way between two scenes (its own scene, then the empty one while the next one loads): its
    /// pause and its bar count the game's time and wait on no server's answer under a game-time limit, so it is
    /// stepped with fast frames like a drive; the scene it leads to is met at the game's pace again.
    /// </summary>
    private static bool InTheLoadingScene() =>
        global::Game.Race.Session.LoadingSceneController.Instance is not null
        && global::Game.Race.Session.SceneManager.CurrentSceneType is global::Game.Race.Session.SceneType.Loading or global::Game.Race.Session.SceneType.None;

    /// <summary>Steps one frame.</summary>
    public void Step()
    {
        var now = _clock.Elapsed;
        bool fast = FastFrames || InTheLoadingScene();
        if (!fast)
        {
            // A frame moves the game clock by at least its shortest step; a frame that came sooner (an optimised
            // build runs headless frames in well under it) waits for it, so the game clock never runs ahead of the
            // real one and the game's time limits on the servers' answers still measure their real delay.
            while (now - _last < ShortestStep)
            {
                Thread.Yield();
                now = _clock.Elapsed;
            }
        }
        Runtime.Step(fast ? Frame : (float)Math.Min((now - _last).TotalSeconds, Frame));
        _last = now;
    }

    /// <summary>The shortest step of the game clock a frame makes.</summary>
    private static readonly TimeSpan ShortestStep = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds; false when it does not within <paramref name="seconds"/> of
    /// real time, scaled by the machine's load (<see cref="TestSupport.TestTime"/>): a bound that only stops a journey
    /// that is stuck (a loaded machine may take long over a first login). What a journey must see happen over a span
    /// of the game's own time waits with <see cref="StepForGameSeconds"/>.
    /// </summary>
    public bool StepUntil(Func<bool> done, double seconds = 120, int every = 1)
    {
        var deadline = _clock.Elapsed + TimeSpan.FromSeconds(seconds * TestSupport.TestTime.Factor());
        for (long frame = 1; _clock.Elapsed < deadline; frame++)
        {
            Step();
            if (frame % every == 0 && done()) return true;
            Thread.Yield();
        }
        return done();
    }

    /// <summary>
    /// Steps frames until <paramref name="seconds"/> of the game's clock have passed, calling <paramref name="each"/>
    /// after every frame. A frame moves that clock by the real time it took, at most a frame's time: on a loaded
    /// machine a real second holds less of the game's. A journey that watches what a span of the game shows counts the
    /// game's seconds, not the machine's. False only when the game stalls past a bound.
    /// </summary>
    public bool StepForGameSeconds(double seconds, Action? each = null)
    {
        double until = Time.UnscaledTimePrecise + seconds;
        return StepUntil(() =>
        {
            each?.Invoke();
            return Time.UnscaledTimePrecise >= until;
        }, Math.Max(60, seconds * 20));
    }

    /// <summary>Presses and releases a key, as a player taps it.</summary>
    public void Tap(Key key)
    {
        Input.Tap(key);
        Step();
        Step();
    }

    /// <summary>Clicks the middle of a control with the mouse, where the last frame placed it.</summary>
    public void Click(Graphic target)
    {
        var centre = Middle(target);
        // Screen points count from the bottom left, the pointer from the top left.
        Input.PointerPosition = new Vector2(centre.X, Runtime.Ui.ScreenSize.Y - centre.Y);
        Step();
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// The closing controls of the notices that come over the lobby and the race by themselves (the login survey, the
    /// events, the first-vehicle gift, the gain popups): a player closes one when it stands in the way.
    /// </summary>
    public readonly List<string> Notices =
    [
        "ZunSurveyUI/Landscape/Background/CloseButton",
        "ZunToastUI/Landscape/Background/Content/CloseButton",
        "UIPopupEventTimeAttack/Body/OK",
        "UIPopupEventHotTime/Body/OK",
        "UIPopupFTUENewVehicle/Body/OK",
        "UIPopupNewGainItem/Close",
    ];

    /// <summary>
    /// Waits until the control whose object path ends in <paramref name="path"/> (names from the root, "/" between) is
    /// shown, usable and on top where it is drawn, then clicks it as a player does, closing the notices that stand in
    /// the way meanwhile; fails, naming what the screen shows, when it is not so within <paramref name="seconds"/>.
    /// </summary>
    public void Press(string path, double seconds = 60)
    {
        Graphic? target = null;
        Assert.True(StepUntil(() => (target = Pressable(path)) is not null || CloseANotice() && false, seconds), $"no '{path}' to press\n{Controls}\n{LogText}");
        Click(target!);
    }

    /// <summary>Closes one of the <see cref="Notices"/> that is on top; false when none is.</summary>
    public bool CloseANotice()
    {
        foreach (var notice in Notices)
        {
            if (Pressable(notice) is not { } close) continue;
            Click(close);
            return true;
        }
        return false;
    }

    /// <summary>The hit target of the usable control at <paramref name="path"/> when nothing covers its middle; none otherwise.</summary>
    public Graphic? Pressable(string path)
    {
        foreach (var control in ShownControls())
        {
            if (!PathOf(control.SceneObject).EndsWith("/" + path, StringComparison.Ordinal)) continue;
            if (Pressable(control) is { } hit) return hit;
        }
        return null;
    }

    /// <summary>The hit target of <paramref name="control"/> when it is usable and nothing covers its middle (the player sees it there); none otherwise.</summary>
    public Graphic? Pressable(Component control)
    {
        if (!Usable(control)) return null;
        var hit = control.SceneObject.GetComponent<Graphic>() ?? control.SceneObject.GetComponentInChildren<Graphic>();
        if (hit?.RectTransform.Canvas is null) return null;
        var top = Runtime.Ui.Events.RaycastTop(Middle(hit));
        return top is not null && (ReferenceEquals(top.SceneObject, control.SceneObject) || top.Transform.IsChildOf(control.Transform)) ? hit : null;
    }

    /// <summary>An object whose path ends in <paramref name="path"/> is shown.</summary>
    public static bool IsShown(string path) => SceneObject.FindObjectsOfType<RectTransform>()
        .Any(t => EngineObject.Exists(t) && t.SceneObject.ActiveInHierarchy && PathOf(t.SceneObject).EndsWith("/" + path, StringComparison.Ordinal));

    /// <summary>The shown controls (buttons, fields and toggles of the interface, the race HUD's buttons), each with its path and texts, for a failure's message.</summary>
    public static string Controls => "controls: " + string.Join("\n  ", ShownControls().Select(c =>
        $"{PathOf(c.SceneObject)}{(Usable(c) ? "" : " (not usable)")} '{string.Join("/", c.SceneObject.GetComponentsInChildren<Label>().Where(l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0).Select(l => l.Text))}'"));

    private static IEnumerable<Component> ShownControls() =>
        SceneObject.FindObjectsOfType<Component>().Where(c => c is Selectable or global::Game.UI.UIButton && EngineObject.Exists(c) && c.SceneObject.ActiveInHierarchy);

    private static bool Usable(Component control) => control switch
    {
        Selectable b => b.IsInteractable(),
        // A touch button reacts to the pointer whatever its group says; a group that hides its elements (the race HUD's
        // before the start) is not interactable, and the player does not press what is not shown.
        global::Game.UI.UIButton u => u.Interactable && u.IsActiveAndEnabled && CanvasGroup.AllowsInteraction(u.Transform),
        _ => false,
    };

    /// <summary>An object's path from the root, names with "/" between.</summary>
    public static string PathOf(SceneObject o)
    {
        var path = "/" + o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = "/" + t.SceneObject.Name + path;
        return path;
    }

    private static Vector2 Middle(Graphic target) => TestSupport.ComposedGameParts.Middle(target);

    /// <summary>The first live, shown component of a type; none when there is none.</summary>
    public static T? Shown<T>() where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(c => EngineObject.Exists(c) && c.SceneObject.ActiveInHierarchy);

    /// <summary>The texts on screen (every shown label), for a failure's message.</summary>
    public static string ScreenText => string.Join(" | ", SceneObject.FindObjectsOfType<Label>()
        .Where(l => l.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text)).Select(l => l.Text.ReplaceLineEndings(" ")));

    /// <summary>In the window, what its renderer's GPU caches hold now (<see cref="Engine.Raylib.SceneRenderer.Held"/>); empty headless.</summary>
    public string GpuHeld => _window?.Renderer.Held ?? "";

    /// <summary>What the screen shows and the log so far, for a failure's message.</summary>
    public string LogText => "on screen: " + ScreenText + "\n" + string.Join("\n", Log.Entries.Select(e => $"[{e.Type}] {e.Text}"));

    /// <summary>Ends the game as the window does (the quit hooks: connections closed, objects destroyed), then stops its servers.</summary>
    public void Dispose()
    {
        TestSupport.ComposedGameParts.End(Runtime, Game);
        _window?.Dispose();
        Engine.Log.SetSinks(new ConsoleLogSink());
        if (!_ownsFolder) return;
        try { _folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
