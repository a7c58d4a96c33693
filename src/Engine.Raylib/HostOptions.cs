namespace Engine.Raylib;

/// <summary>
/// Settings of the desktop host (the program reads them from its command line). Scripted runs use them to draw a
/// fixed number of frames with steady frame time, hold keys and write a screenshot.
/// </summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Valtorine";

    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Steady frame time; null measures real time.</summary>
    public float? FixedDeltaTime { get; init; }

    public IReadOnlyList<Key> HeldKeys { get; init; } = [];

    /// <summary>Keys pressed from a given frame on (<c>--hold KEY@FRAME</c>).</summary>
    public IReadOnlyList<(Key Key, int Frame)> LaterKeys { get; init; } = [];

    /// <summary>Gamepad buttons tapped at given frames (<c>--pad BUTTON@FRAME</c>), on a scripted pad.</summary>
    public IReadOnlyList<(GamepadButton Button, int Frame)> PadTaps { get; init; } = [];

    public string? ScreenshotPath { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>False: the backend draws no shadow map (<c>--no-shadows</c>).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Frames left out before the frame cost is gathered (<c>--frame-stats</c>); null gathers nothing.</summary>
    public int? FrameStatsSkip { get; init; }
}
