using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop's window with the engine's backend in it: the Raylib window and GL context, a runtime on the given
/// settings, the scene renderer, Raylib's audio device (silent where there is none) and the file loaders of textures
/// and clips. <see cref="DesktopHost.Run"/> runs its frame loop on one; a scripted run (the window soak) steps its
/// runtime itself, each step drawing a frame. Disposing it takes the backend down and closes the window (the runtime
/// is the caller's to quit first). Main thread only.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    public EngineRuntime Runtime { get; }
    public SceneRenderer Renderer { get; }
    public RaylibAudioOutput Audio { get; }

    /// <summary>When the window first showed its opening background (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ShownAt { get; }

    private bool _disposed;

    private DesktopWindow(EngineRuntime runtime, SceneRenderer renderer, RaylibAudioOutput audio, long shownAt)
    {
        Runtime = runtime;
        Renderer = renderer;
        Audio = audio;
        ShownAt = shownAt;
    }

    /// <summary>
    /// Opens the window of <paramref name="options"/>' size and title and puts the backend in it; the runtime is made by
    /// <paramref name="runtime"/> once the window stands (an input may need it). None, logged, when no window opens.
    /// </summary>
    public static DesktopWindow? Open(HostOptions options, Func<EngineRuntimeOptions> runtime)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(runtime);
        if (!OpenNative(options.Width, options.Height, options.Title))
        {
            Log.Error("The window could not be opened. Is a display available (DISPLAY, or Xvfb)?");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Until the first scene draws (its build and first frame take a moment) the window shows the interface's
        // dark background, not the black of a fresh window: both buffers are cleared once.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(DesktopHost.OpeningColor);
            Raylib.EndDrawing();
        }
        var shownAt = System.Diagnostics.Stopwatch.GetTimestamp();
        // Scripted runs go as fast as they can; their frame time is fixed anyway.
        Raylib.SetTargetFPS(options.Frames is null ? options.TargetFps : 0);

        Device.Clipboard = new RaylibClipboard();
        var engine = EngineRuntime.Create(runtime());
        AssetFiles.RegisterLoaders();
        var audio = RaylibAudioOutput.Open();
        Engine.Audio.Output = audio;
        var renderer = new SceneRenderer { ShadowsEnabled = options.Shadows };
        engine.SetRenderer(renderer);
        RenderBackend.Current = renderer;
        Screenshots.BackendAttached = true;
        return new DesktopWindow(engine, renderer, audio, shownAt);
    }

    /// <summary>
    /// The native window alone, as the game has it (the heap settings made first, 4x multisampling, resizable), with no
    /// runtime or backend in it; false when none opens. The memory probe opens it to measure what the window holds.
    /// </summary>
    public static bool OpenNative(int width, int height, string title)
    {
        // Before the window and its driver allocate: how the C library keeps its heap over an evening of races.
        NativeHeap.Configure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.SetRenderer(null);
        RenderBackend.Current = null;
        Screenshots.BackendAttached = false;
        Engine.Audio.Output = null!;
        Audio.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
