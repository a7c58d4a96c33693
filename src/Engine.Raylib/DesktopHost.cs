using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Opens the window and runs the engine's frame loop in real time (or in steady steps for scripted runs):
/// Raylib input feeds the runtime, the runtime calls the scene renderer once a frame, sounds go through
/// Raylib's audio device when there is one.
/// </summary>
public static class DesktopHost
{
    /// <summary>What the window shows from its opening until the first scene draws (the login and menu background).</summary>
    public static readonly Raylib_cs.Color OpeningColor = new(15, 18, 26, 255);

    /// <summary>
    /// Runs until the window closes, the runtime quits or <see cref="HostOptions.Frames"/> frames have run.
    /// <paramref name="build"/> sets up the first scene. Textures and sounds named by address are read from
    /// <see cref="Assets.Root"/>. Answers the process exit code.
    /// </summary>
    public static int Run(HostOptions options, Action<EngineRuntime> build)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(build);

        // What ends the process, on any thread, is in the log before it ends.
        CrashLog.Install();
        RaylibLogBridge.Install();
        RaylibInput? input = null;
        // A scripted pad behind the window's input for the --pad taps.
        var pad = options.PadTaps.Count > 0 ? new ScriptedInput() : null;
        var window = DesktopWindow.Open(options, () =>
        {
            input = new RaylibInput(options.HeldKeys);
            if (pad is not null) input.PadScript = pad;
            return new EngineRuntimeOptions { Input = input, CompactAfterLoads = true };
        });
        if (window is null) return 1;
        var runtime = window.Runtime;
        var renderer = window.Renderer;
        var screenshotOk = true;
        void OnCaptured(string path, bool written)
        {
            if (!written) screenshotOk = false;
        }
        Screenshots.Captured += OnCaptured;

        var exitCode = 0;
        // A frame's time is the real time since the frame before began, the first one's since the window first showed
        // its background (the game is put together meanwhile): what a scene times from its first frame, such as a wait
        // on a blank screen, counts the time the window stood blank before it.
        var frameBegan = window.ShownAt;
        try
        {
            build(runtime);
            var frame = 0;
            var graphicsVersion = -1;
            GraphicsDeviceFacts.Read();
            var stats = options.FrameStatsSkip is int skip ? new FrameStats(skip) : null;
            while (true)
            {
                // Why the loop ends is in the log: the window closed, or the game asked to quit.
                if (Raylib.WindowShouldClose())
                {
                    Log.Info("[Host] the window was closed");
                    break;
                }
                if (runtime.HasQuit)
                {
                    Log.Info("[Host] the game quit");
                    break;
                }
                if (graphicsVersion != GraphicsSettings.Version)
                {
                    graphicsVersion = GraphicsSettings.Version;
                    ApplyGraphicsSettings(options);
                }
                // A minimised window is the desktop's paused application: the game hears it as the phone's pause
                // (the lobby and the race tell their servers, and catch up when the window comes back).
                runtime.SetPaused(Raylib.IsWindowMinimized());
                foreach (var (key, from) in options.LaterKeys)
                    if (from == frame) input!.Hold(key, true);
                foreach (var (button, at) in options.PadTaps)
                {
                    if (at != frame || pad is null) continue;
                    pad.ConnectGamepad();
                    pad.TapGamepad(button);
                }
                var last = options.Frames is int n && frame + 1 >= n;
                if (last && options.ScreenshotPath is { } shot) Screenshots.Request(shot);
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var dt = (float)System.Diagnostics.Stopwatch.GetElapsedTime(frameBegan, started).TotalSeconds;
                frameBegan = started;
                runtime.Step(options.FixedDeltaTime ?? dt);
                stats?.Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds, renderer.LastRenderMilliseconds, renderer.ShadowCastersLastFrame);
                frame++;
                if (last) break;
            }
            if (options.Frames is null && options.ScreenshotPath is { } closing && !runtime.HasQuit)
            {
                // The window is closing: draw one more frame for the requested picture.
                Screenshots.Request(closing);
                runtime.Step(0f);
            }
            if (options.ScreenshotPath is not null && !screenshotOk) exitCode = 1;
            stats?.Report();
        }
        catch (Exception ex)
        {
            CrashLog.Exception("The game ends: an exception out of the frame loop", ex);
            exitCode = 1;
        }
        finally
        {
            Screenshots.Captured -= OnCaptured;
            try { runtime.Quit(); }
            catch (Exception ex) { Log.Exception(ex); }
            window.Dispose();
        }
        return exitCode;
    }

    /// <summary>Applies the game's frame rate and resolution requests (scripted runs keep their free-running pace).</summary>
    private static void ApplyGraphicsSettings(HostOptions options)
    {
        if (options.Frames is null && GraphicsSettings.TargetFrameRate > 0) Raylib.SetTargetFPS(GraphicsSettings.TargetFrameRate);
        if (GraphicsSettings.TryTakeResolutionRequest(out var request))
        {
            if (Raylib.IsWindowFullscreen() != request.FullScreen) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(request.Width, request.Height);
        }
    }
}
