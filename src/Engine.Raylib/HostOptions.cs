using System.Globalization;

namespace Engine.Raylib;

/// <summary>
/// Command-line settings of the desktop host. Scripted runs use them to draw a fixed number of frames
/// with steady frame time, hold keys and write a screenshot:
/// <c>--frames 90 --hold Right --screenshot out.png</c>.
/// </summary>
public sealed record HostOptions
{
    public const string Usage = """
        Options:
          --width N, --height N   window size in pixels (default 1280 x 720)
          --frames N              stop after N frames; frames then advance by a steady --dt
          --dt SECONDS            steady frame time (default 1/60 with --frames, otherwise measured)
          --hold KEY[@FRAME]      keep KEY pressed the whole run, or from FRAME on (repeatable), e.g. --hold Right
          --hold-right            short for --hold Right
          --pad BUTTON@FRAME      tap a gamepad button at FRAME (repeatable; a scripted pad, connected from the first
                                  tap on), e.g. --pad South@600; BUTTON is South, East, West, North, DpadUp, ...
          --screenshot FILE.png   write a screenshot after the last frame (or on quitting)
          --fps N                 frame-rate cap (default 60)
          --no-shadows            draw no shadow map (to compare the frame cost)
          --frame-stats [SKIP]    at the end, log the frame cost (whole frame and drawing, p50/p95/p99/mean ms)
                                  of the frames after the first SKIP (default 300)
          --help                  this text
        """;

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

    public bool ShowHelp { get; init; }

    /// <summary>False: the backend draws no shadow map (<c>--no-shadows</c>).</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Frames left out before the frame cost is gathered (<c>--frame-stats</c>); null gathers nothing.</summary>
    public int? FrameStatsSkip { get; init; }

    /// <summary>Reads the command line; a bad argument gives a message naming it and what was expected.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string? error)
    {
        options = new HostOptions();
        error = null;
        var held = new List<Key>();
        var later = new List<(Key, int)>();
        var taps = new List<(GamepadButton, int)>();
        float? dt = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value");
                return args[++i];
            }

            int Int(int min, int max)
            {
                var text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                    throw new FormatException($"{arg} expects a whole number from {min} to {max}, not '{text}'");
                return v;
            }

            try
            {
                switch (arg)
                {
                    case "--width": options = options with { Width = Int(64, 16384) }; break;
                    case "--height": options = options with { Height = Int(64, 16384) }; break;
                    case "--frames": options = options with { Frames = Int(1, 10_000_000) }; break;
                    case "--fps": options = options with { TargetFps = Int(1, 1000) }; break;
                    case "--dt":
                        var text = Next();
                        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0f) || v > 1f)
                            throw new FormatException($"--dt expects seconds above 0 and at most 1, not '{text}'");
                        dt = v;
                        break;
                    case "--hold":
                        var name = Next();
                        int from = 0;
                        if (name.IndexOf('@') is var at and > 0)
                        {
                            if (!int.TryParse(name[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out from))
                                throw new FormatException($"--hold: '{name}' needs a frame number after '@'");
                            name = name[..at];
                        }
                        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(name, out _))
                            throw new FormatException($"--hold: '{name}' is not a key name");
                        if (from > 0) later.Add((key, from));
                        else held.Add(key);
                        break;
                    case "--hold-right": held.Add(Key.Right); break;
                    case "--pad":
                        var tap = Next();
                        var split = tap.IndexOf('@');
                        if (split <= 0 || !int.TryParse(tap[(split + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var tapFrame))
                            throw new FormatException($"--pad: '{tap}' needs a button and a frame number, as South@600");
                        var buttonName = tap[..split];
                        if (!Enum.TryParse<GamepadButton>(buttonName, ignoreCase: true, out var padButton) || !Enum.IsDefined(padButton) || int.TryParse(buttonName, out _))
                            throw new FormatException($"--pad: '{buttonName}' is not a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>())})");
                        taps.Add((padButton, tapFrame));
                        break;
                    case "--screenshot":
                        var path = Next();
                        if (string.IsNullOrWhiteSpace(path)) throw new FormatException("--screenshot needs a file name");
                        options = options with { ScreenshotPath = path };
                        break;
                    case "--no-shadows": options = options with { Shadows = false }; break;
                    case "--frame-stats":
                        var skip = 300;
                        if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k >= 0)
                        {
                            skip = k;
                            i++;
                        }
                        options = options with { FrameStatsSkip = skip };
                        break;
                    case "--help" or "-h": options = options with { ShowHelp = true }; break;
                    default: throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                options = new HostOptions();
                return false;
            }
        }
        options = options with
        {
            HeldKeys = held,
            LaterKeys = later,
            PadTaps = taps,
            FixedDeltaTime = dt ?? (options.Frames is not null ? 1f / 60f : null),
        };
        return true;
    }
}
