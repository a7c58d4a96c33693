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

    private static int _qualityLevel = 1;
    private static ResolutionRequest? _pendingResolution;

    static GraphicsSettings() => StaticServices.Register(Reset);

    /// <summary>Quality level 0 (low) to 2 (high); values outside are clamped.</summary>
    public static int QualityLevel
    {
        get => _qualityLevel;
        set
        {
            _qualityLevel = Math.Clamp(value, 0, MaxQualityLevel);
            Version++;
        }
    }

    /// <summary>Frames per second the host aims at; 0 or less leaves it to the host.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Version++;
        }
    }

    private static int _targetFrameRate;

    /// <summary>Vertical sync wanted.</summary>
    public static bool VSync { get; set; }

    /// <summary>Keep stepping while the window is not focused.</summary>
    public static bool RunInBackground { get; set; } = true;

    /// <summary>Keep the screen from dimming (no effect on the desktop).</summary>
    public static bool NeverSleep { get; set; }

    /// <summary>Desktop setting: whether a resolution request may switch to full screen.</summary>
    public static bool AllowFullScreen { get; set; }

    /// <summary>Bumped on every change the host should apply.</summary>
    public static int Version { get; private set; }

    /// <summary>The graphics device's name, as the backend tells it ("unknown" when it cannot).</summary>
    public static string GraphicsDeviceName { get; set; } = "unknown";

    /// <summary>The graphics device's memory in MB, 0 when the backend cannot tell.</summary>
    public static int GraphicsMemoryMB { get; set; }

    /// <summary>The last resolution asked for (kept after the host applied it).</summary>
    public static ResolutionRequest? LastResolution { get; private set; }

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/>; full screen only when <see cref="AllowFullScreen"/>.</summary>
    public static void RequestResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        var request = new ResolutionRequest(width, height, fullScreen && AllowFullScreen);
        _pendingResolution = request;
        LastResolution = request;
        Version++;
    }

    /// <summary>The host takes the pending resolution request, if any.</summary>
    public static bool TryTakeResolutionRequest(out ResolutionRequest request)
    {
        request = _pendingResolution.GetValueOrDefault();
        if (_pendingResolution is null) return false;
        _pendingResolution = null;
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

    public static void Reset()
    {
        _qualityLevel = 1;
        _targetFrameRate = 0;
        VSync = false;
        RunInBackground = true;
        NeverSleep = false;
        AllowFullScreen = false;
        _pendingResolution = null;
        LastResolution = null;
        Version = 0;
    }
}
