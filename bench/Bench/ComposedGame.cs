using System.Diagnostics;
using System.Numerics;
using Desktop;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.PublisherSdk.UI.Screens;
using Game.Race.Session;

namespace Bench;

/// <summary>
/// The desktop game as the desktop composes it, headless: the program's command line read by its switch table, then
/// <see cref="DesktopComposition.Compose"/> on a headless runtime with scripted keys and pointer, its own settings file
/// and data folder, the sound output silent. A frame moves the game clock as far as the real clock moved (at most a
/// sixtieth of a second) and waits out the rest of its sixtieth, so the servers' answers, the game's timers and the
/// frames come at the game's pace. Disposing it quits the game as the window does and stops the servers it started.
/// </summary>
internal sealed class ComposedGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("bench-composed-");
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;

    public readonly HeadlessItemRace.ErrorLog Errors = new();
    public readonly ScriptedInput Input = new();
    public readonly EngineRuntime Runtime;
    public readonly DesktopComposition Game;

    public ComposedGame(params string[] args)
    {
        Log.SetSinks(Errors);
        // The game's own level: what a line at Info costs is in the figures, as in a player's game.
        Log.MinimumType = LogType.Info;
        // The headless runtime of the tests, with what the desktop's window sets beside its input: loads settle with a compaction.
        Runtime = EngineRuntime.CreateHeadless(input: Input, compactAfterLoads: true);
        Audio.Output = new NullAudioOutput();
        if (!DesktopOptions.TryParse([.. args, "--settings", Path.Combine(_folder.FullName, "settings.json"), "--data-folder", _folder.FullName], out var options, out var problem))
            throw new ArgumentException(problem);
        Game = new DesktopComposition(options);
        Game.Compose(Runtime);
    }

    /// <summary>Real time since the game was composed.</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>What the last frame's <c>EngineRuntime.Step</c> alone allocated on this thread (the pacing left out).</summary>
    public long LastStepBytes { get; private set; }

    /// <summary>How long the last frame's <c>EngineRuntime.Step</c> took, in <see cref="Stopwatch"/> ticks.</summary>
    public long LastStepTicks { get; private set; }

    /// <summary>
    /// Frames step the game clock by a whole sixtieth at once, without waiting (the game clock runs ahead of the real
    /// one): for driving through what is not measured (the rest of a race), never inside a measured window.
    /// </summary>
    public bool FastFrames { get; set; }

    /// <summary>Steps one frame at the game's pace (the probe's own work before it is the caller's).</summary>
    public void Step()
    {
        var now = _clock.Elapsed;
        float dt = FastFrames ? Frame : (float)Math.Clamp((now - _last).TotalSeconds, 0.001, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Phases?.Begin(PhaseFrame);
        long start = Stopwatch.GetTimestamp();
        Runtime.Step(dt);
        LastStepTicks = Stopwatch.GetTimestamp() - start;
        Phases?.End();
        LastStepBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _last = now;
        if (!FastFrames) Pace();
    }

    /// <summary>While set, each step's stages and hooks are timed into it (<c>probe online --phases</c>), as frame <see cref="PhaseFrame"/>.</summary>
    public Probes.FramePhaseRecorder? Phases { get; set; }

    public int PhaseFrame { get; set; }

    /// <summary>Waits out the rest of the frame's sixtieth of a second.</summary>
    public void Pace() => FramePacer.WaitUntil(_clock, _last + TimeSpan.FromSeconds(Frame), SpinPaced);

    /// <summary>A paced frame spins out its wait instead of sleeping (<c>--spin-paced</c>): the core stays busy and its caches warm.</summary>
    public bool SpinPaced { get; set; }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it does not within <paramref name="seconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> done, double seconds)
    {
        var deadline = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (_clock.Elapsed < deadline)
        {
            Step();
            if (done()) return true;
        }
        return done();
    }

    /// <summary>
    /// From the title to the lobby world as a newcomer: Enter presses Start, the terms are agreed to, then the lobby
    /// world is waited for; false with what failed when a step did not come.
    /// </summary>
    public bool EnterLobbyWorld(out string failed)
    {
        failed = "";
        if (!StepUntil(() => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }, 180)) return Failed("the title never came", out failed);
        Input.Tap(Key.Enter);
        Step();
        Step();
        Button? agree = null;
        if (!StepUntil(() => (agree = Shown<ZunLegalUI>()?.SceneObject.GetComponentsInChildren<Button>()
                .FirstOrDefault(b => b.SceneObject.Name == "AgreeAll" && b.SceneObject.ActiveInHierarchy)) is { Interactable: true }, 120))
            return Failed("the terms were never asked", out failed);
        Click(agree!.TargetGraphic!);
        if (!StepUntil(() => InLobbyWorld, 180)) return Failed("the lobby world never came", out failed);
        return true;
    }

    /// <summary>The lobby scene is up, done entering, on its world page.</summary>
    public static bool InLobbyWorld => HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld && SceneManager.CurrentSceneType == SceneType.Lobby
        && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done };

    /// <summary>
    /// Presses the shown button named <paramref name="button"/> (a pill's button is named by its parent) until
    /// <paramref name="done"/> holds, closing the notices of a first visit (their close and OK buttons) as a player does.
    /// </summary>
    public bool PressUntil(string button, Func<bool> done, double seconds) =>
        StepUntil(() =>
        {
            if (done()) return true;
            if (ShownButton("CloseButton", "OK") is { } close) Click(close);
            else if (ShownButton(button) is { } target) Click(target);
            return done();
        }, seconds);

    /// <summary>Clicks the middle of a control with the mouse, where the last frame placed it.</summary>
    public void Click(Graphic target)
    {
        var centre = TestSupport.ComposedGameParts.Middle(target);
        // Screen points count from the bottom left, the pointer from the top left.
        Input.PointerPosition = new Vector2(centre.X, Runtime.Ui.ScreenSize.Y - centre.Y);
        Step();
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>An object whose path ends in <paramref name="path"/> (names joined by '/') is shown.</summary>
    public static bool IsShown(string path) => SceneObject.FindObjectsOfType<RectTransform>()
        .Any(t => EngineObject.Exists(t) && t.SceneObject.ActiveInHierarchy && PathOf(t.SceneObject).EndsWith("/" + path, StringComparison.Ordinal));

    /// <summary>Presses the shown button whose path ends in <paramref name="path"/> until <paramref name="done"/> holds.</summary>
    public bool PressPathUntil(string path, Func<bool> done, double seconds) =>
        StepUntil(() =>
        {
            if (done()) return true;
            var target = SceneObject.FindObjectsOfType<Button>()
                .Where(b => EngineObject.Exists(b) && b.SceneObject.ActiveInHierarchy && b.Interactable && PathOf(b.SceneObject).EndsWith("/" + path, StringComparison.Ordinal))
                .Select(b => b.TargetGraphic).FirstOrDefault(g => g is not null);
            if (target is not null) Click(target);
            return done();
        }, seconds);

    private static string PathOf(SceneObject o)
    {
        var path = "/" + o.Name;
        for (var t = o.Transform.Parent; t is not null; t = t.Parent) path = "/" + t.SceneObject.Name + path;
        return path;
    }

    private static bool Failed(string what, out string failed)
    {
        failed = what;
        return false;
    }

    private static T? Shown<T>() where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(c => EngineObject.Exists(c) && c.SceneObject.ActiveInHierarchy);

    private static Graphic? ShownButton(params string[] names) =>
        SceneObject.FindObjectsOfType<Button>()
            .Where(b => EngineObject.Exists(b) && b.SceneObject.ActiveInHierarchy && b.Interactable
                && (names.Contains(b.SceneObject.Name) || names.Contains(b.Transform.Parent?.SceneObject.Name)))
            .Select(b => b.TargetGraphic).FirstOrDefault(g => g is not null);

    /// <summary>Ends the game as the window does, then stops its servers.</summary>
    public void Dispose()
    {
        TestSupport.ComposedGameParts.End(Runtime, Game);
        Log.MinimumType = LogType.Info;
        Log.SetSinks(new ConsoleLogSink());
        try { _folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
