using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Desktop.Tests.Journeys;

/// <summary>
/// The desktop game put together headless exactly as the window does (the program's command line read by the switch
/// table, then <see cref="DesktopComposition.Compose"/> on a headless runtime with a test clock), with a player's keys
/// and pointer through the engine's input, and its own settings file. Every frame moves the game clock as far as the
/// real clock moved (at most a frame), so the game's time limits on the servers' answers measure their real delay,
/// not how fast this machine runs frames. Disposing it quits the game as the window does and stops the servers the game started.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("desktop-journey-");
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;

    public readonly MemoryLogSink Log = new();
    public readonly ScriptedInput Input = new();
    public readonly EngineRuntime Runtime;
    public readonly DesktopComposition Game;

    /// <summary>Reads <paramref name="args"/> (plus a settings file of its own) as the program does and composes the game.</summary>
    public HeadlessGame(params string[] args)
    {
        Engine.Log.SetSinks(Log);
        Runtime = EngineRuntime.CreateHeadless(input: Input);
        StaticServices.ResetAll();
        Audio.Output = new NullAudioOutput();
        Assert.True(DesktopOptions.TryParse([.. args, "--settings", Path.Combine(_folder.FullName, "settings.json")], out var options, out var problem), problem);
        Game = new DesktopComposition(options);
        Game.Compose(Runtime);
    }

    /// <summary>Steps one frame.</summary>
    public void Step()
    {
        var now = _clock.Elapsed;
        Runtime.Step((float)Math.Clamp((now - _last).TotalSeconds, 0.001, Frame));
        _last = now;
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds; false when it does not within <paramref name="seconds"/> of
    /// real time, a bound that only stops a journey that is stuck (a loaded machine may take long over a first login).
    /// </summary>
    public bool StepUntil(Func<bool> done, double seconds = 120)
    {
        var deadline = _clock.Elapsed + TimeSpan.FromSeconds(seconds);
        while (_clock.Elapsed < deadline)
        {
            Step();
            if (done()) return true;
            Thread.Yield();
        }
        return done();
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
        var canvas = target.RectTransform.Canvas ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' is on no canvas");
        Span<Vector3> corners = stackalloc Vector3[4];
        target.RectTransform.GetWorldCorners(corners);
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += canvas.WorldToScreen(c) / 4f;
        // Screen points count from the bottom left, the pointer from the top left.
        Input.PointerPosition = new Vector2(centre.X, Runtime.Ui.ScreenSize.Y - centre.Y);
        Step();
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>The first live, shown component of a type; none when there is none.</summary>
    public static T? Shown<T>() where T : Component =>
        SceneObject.FindObjectsOfType<T>().FirstOrDefault(c => EngineObject.Exists(c) && c.SceneObject.ActiveInHierarchy);

    /// <summary>The texts on screen (every shown label), for a failure's message.</summary>
    public static string ScreenText => string.Join(" | ", SceneObject.FindObjectsOfType<Label>()
        .Where(l => l.SceneObject.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text)).Select(l => l.Text.ReplaceLineEndings(" ")));

    /// <summary>What the screen shows and the log so far, for a failure's message.</summary>
    public string LogText => "on screen: " + ScreenText + "\n" + string.Join("\n", Log.Entries.Select(e => $"[{e.Type}] {e.Text}"));

    /// <summary>Ends the game as the window does (the quit hooks: connections closed, objects destroyed), then stops its servers.</summary>
    public void Dispose()
    {
        Runtime.Quit();
        Game.Dispose();
        Runtime.Dispose();
        StaticServices.ResetAll();
        Settings.Store = new MemorySettingsStore();
        Audio.Output = null!;
        Engine.Log.SetSinks(new ConsoleLogSink());
        try { _folder.Delete(recursive: true); }
        catch (IOException) { }
    }
}
