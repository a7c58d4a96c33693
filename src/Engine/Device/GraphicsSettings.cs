namespace Engine;

/// <summary>A requested window size (full screen only when the desktop allows it).</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);

/// <summary>
/// Display and quality settings the game asks for; the window backend applies them between frames (headless runs
/// only record them). Main thread.
/// </summary>
public static class GraphicsSettings
{
    /// <summary>Highest quality level.</summary>
    public const int MaxQualityLevel = 2;

    // What the game asked for in this runtime: a new runtime starts from the defaults.
    private sealed class State
    {
        public int QualityLevel = 1;
        public int TargetFrameRate;
        public bool VSync;
        public bool RunInBackground = true;
        public bool NeverSleep;
        public bool AllowFullScreen;
        public int Version;
        public ResolutionRequest? PendingResolution;
        public ResolutionRequest? LastResolution;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Quality level 0 (low) to 2 (high); values outside are clamped.</summary>
    public static int QualityLevel
    {
        get => S.QualityLevel;
        set
        {
            var s = S;
            s.QualityLevel = Math.Clamp(value, 0, MaxQualityLevel);
            s.Version++;
        }
    }

    /// <summary>Frames per second the host aims at; 0 or less leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set
        {
            var s = S;
            s.TargetFrameRate = value;
            s.Version++;
        }
    }

    /// <summary>Vertical sync wanted.</summary>
    public static bool VSync { get => S.VSync; set => S.VSync = value; }

    /// <summary>Keep stepping while the window is not focused.</summary>
    public static bool RunInBackground { get => S.RunInBackground; set => S.RunInBackground = value; }

    /// <summary>Keep the screen from dimming (no effect on the desktop).</summary>
    public static bool NeverSleep { get => S.NeverSleep; set => S.NeverSleep = value; }

    /// <summary>Desktop setting: whether a resolution request may switch to full screen.</summary>
    public static bool AllowFullScreen { get => S.AllowFullScreen; set => S.AllowFullScreen = value; }

    /// <summary>Bumped on every change the host should apply.</summary>
    public static int Version => S.Version;

    /// <summary>The graphics device's name, as the backend tells it ("unknown" when it cannot).</summary>
    public static string GraphicsDeviceName { get; set; } = "unknown";

    /// <summary>The graphics device's memory in MB, 0 when the backend cannot tell.</summary>
    public static int GraphicsMemoryMB { get; set; }

    /// <summary>The last resolution asked for (kept after the host applied it).</summary>
    public static ResolutionRequest? LastResolution => S.LastResolution;

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/>; full screen only when <see cref="AllowFullScreen"/>.</summary>
    public static void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        var s = S;
        var request = new ResolutionRequest(width, height, fullScreen && s.AllowFullScreen);
        s.PendingResolution = request;
        s.LastResolution = request;
        s.Version++;
    }

    /// <summary>The host takes the pending resolution request, if any.</summary>
    public static bool TryTakeResolutionRequest(out ResolutionRequest request)
    {
        var s = S;
        request = s.PendingResolution.GetValueOrDefault();
        if (s.PendingResolution is null) return false;
        s.PendingResolution = null;
        return true;
    }

    /// <summary>Directional lights on objects tagged <paramref name="tag"/> (active ones).</summary>
    public static List<DirectionalLight> LightsWithTag(string tag)
    {
        var lights = new List<DirectionalLight>();
        var each = new List<DirectionalLight>();
        foreach (var o in SceneObject.FindObjectsWithTag(tag))
        {
            o.GetComponents(each);
            lights.AddRange(each);
        }
        return lights;
    }
}
