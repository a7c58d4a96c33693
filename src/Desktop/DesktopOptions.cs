using System.Globalization;
using Engine;
using Engine.Raylib;
using Game.Protocol.Enums;
using Sample;

namespace Desktop;

/// <summary>
/// What the command line chose, read once from <see cref="Sections"/> (the one table of switches, which also prints
/// <see cref="Usage"/>). The composition hands each choice to the object that uses it. A flow switch names what the
/// run opens; when several are given the first in the table's flow section is taken.
/// </summary>
public sealed record DesktopOptions
{
    /// <summary>The window host's options (size, scripted frames, held keys, screenshot).</summary>
    public HostOptions Host { get; init; } = new();

    public bool Help { get; init; }

    // ---- flows ----
    public bool Login { get; init; }
    public bool StartMenu { get; init; }

    /// <summary>The tutorial race to run at once (0 the first); none when null.</summary>
    public int? Tutorial { get; init; }

    public bool TestRace { get; init; }
    public bool Spectate { get; init; }
    public bool OnlineRace { get; init; }

    /// <summary>The generated track to open in the track view; none when null.</summary>
    public string? Track { get; init; }

    public bool Drive { get; init; }
    public bool WorldItems { get; init; }
    public bool Demo { get; init; }
    public bool Effects { get; init; }
    public bool UiSample { get; init; }

    /// <summary>The popup gallery's stage ("tour" walks them all); none when null.</summary>
    public string? Gallery { get; init; }

    /// <summary>The publisher SDK's screen to open; none when null.</summary>
    public string? SdkScreen { get; init; }

    public string SdkLanguage { get; init; } = "en";
    public bool Preview { get; init; }
    public bool PreviewPath { get; init; }
    public bool Showroom { get; init; }
    public bool Lobby3D { get; init; }

    /// <summary>The folder the decal check writes its pictures into; none when null.</summary>
    public string? DecalCheck { get; init; }

    // ---- the login flow and the servers ----

    /// <summary>The settings file of the run; null: the user's settings file.</summary>
    public string? Settings { get; init; }

    /// <summary>The publisher SDK's platform profile for the run in place of the setting's (phone by default); null: the setting's.</summary>
    public Game.PublisherSdk.Core.PlatformProfile? SdkPlatform { get; init; }

    /// <summary>The user's data folder of this run (settings, device id, sign-in tokens, logs); null: the system's.</summary>
    public string? DataFolder { get; init; }

    /// <summary>
    /// The folder the game's own local servers keep the accounts in (<c>--accounts</c>); null: the data folder's
    /// local-servers, else the user's. Games that keep their accounts in one folder play on one set of servers.
    /// </summary>
    public string? Accounts { get; init; }

    /// <summary>The servers the command line names; null: the settings' or the game's own local servers.</summary>
    public OnlineServers? Servers { get; init; }

    /// <summary>Extra arguments for the game's own local servers (<c>--server-args</c>, then <c>--bots</c>).</summary>
    public IReadOnlyList<string> ServerArgs { get; init; } = [];

    /// <summary>The local servers keep the accounts in the user's data folder between runs (off with <c>--fresh-servers</c>).</summary>
    public bool KeepAccounts { get; init; } = true;

    /// <summary>Milliseconds the local content peer waits per table file (the login's bar moves visibly); 0 none.</summary>
    public int ContentPace { get; init; }

    public bool AutoDrive { get; init; }

    /// <summary>Seconds between scripted lap reports of the player's car (a run in which nobody drives); 0 none.</summary>
    public float LapEvery { get; init; }

    /// <summary>The folder for screenshots of the race's loading page, countdown, boards and the lobby after it; none when null.</summary>
    public string? StageShots { get; init; }

    /// <summary>Seconds between the process's memory lines in the log (<see cref="MemoryLog"/>); 0 none.</summary>
    public int MemoryEvery { get; init; }

    // ---- races ----
    public bool Auto { get; init; }

    /// <summary>The scripted newcomer is taken over the line after this many seconds of racing.</summary>
    public float FinishAfter { get; init; } = TutorialFlow.DefaultFinishAfter;

    public bool NextTutorial { get; init; }

    /// <summary>The folder for camera screenshots (demo) and the stages' pictures (tutorial, test race); none when null.</summary>
    public string? CameraShot { get; init; }

    public bool ItemRace { get; init; }
    public bool ItemPanel { get; init; }
    public bool BoostShow { get; init; }
    public bool TrackViewer { get; init; }
    public bool Team { get; init; }

    /// <summary>The racer the race camera follows from the start; none when negative.</summary>
    public int Watch { get; init; } = -1;

    /// <summary>Seconds of racing after which the player's car respawns; never when negative.</summary>
    public float RespawnAfter { get; init; } = -1f;

    /// <summary>The test race's random seed; null draws one.</summary>
    public int? Seed { get; init; }

    public byte SpectateMode { get; init; }

    /// <summary>The weather of the generated tracks in place of the race's track row; null: the row's.</summary>
    public WeatherType? Weather { get; init; }

    /// <summary>What a run should hear about its own command line (written before the window opens).</summary>
    public IEnumerable<string> Notes
    {
        get
        {
            // The track info carries no lap count for a matched race: the game races its track's laps whatever the servers count.
            if (ServerArgs.Contains("--laps"))
                yield return "note: the servers' --laps changes only what the battle server counts; the game races the track's laps "
                    + "and is retired if the server ends the race first (a custom room's laps reach the game)";
        }
    }

    /// <summary>
    /// Reads the command line from the switch table. False, with <paramref name="problem"/> naming the switch and what
    /// it expected, for an unknown switch, a switch given twice, a bad value, or switches that contradict each other
    /// (<c>--accounts</c> with <c>--fresh-servers</c>).
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string? problem)
    {
        options = new DesktopOptions();
        problem = null;
        var given = new HashSet<CommandSwitch>();
        var reader = new SwitchReader(args);
        try
        {
            while (reader.HasMore)
            {
                var name = reader.TakeSwitch();
                var found = Find(name) ?? throw SwitchReader.Bad($"unknown option '{name}'");
                if (!given.Add(found) && !found.Repeatable) throw SwitchReader.Bad($"{found.Name} is given twice");
                options = found.Apply(options, reader);
            }
        }
        catch (SwitchException e)
        {
            options = new DesktopOptions();
            problem = e.Message;
            return false;
        }

        // A throwaway account store and a kept one in a named folder are two answers to one question.
        if (options is { KeepAccounts: false, Accounts: { } accounts })
        {
            problem = $"--accounts {accounts} keeps the local servers' accounts in that folder and --fresh-servers keeps none: give one of them, not both";
            options = new DesktopOptions();
            return false;
        }

        // Scripted runs (a frame count) step a steady 1/60 s unless the command line names the step.
        if (options.Host is { FixedDeltaTime: null, Frames: not null } host) options = options with { Host = host with { FixedDeltaTime = 1f / 60f } };
        return true;
    }

    private static CommandSwitch? Find(string name)
    {
        foreach (var (_, switches) in Sections)
            foreach (var s in switches)
                if (s.Name == name || s.Alias == name) return s;
        return null;
    }

    /// <summary>The help: every switch of the table, section by section.</summary>
    public static string Usage
    {
        get
        {
            var text = new System.Text.StringBuilder();
            text.AppendLine("Usage: Desktop [FLOW] [OPTION ...]");
            text.AppendLine($"  With no flow: on a fresh install (no tutorial run to its end yet) the start menu, \"[1] {Desktop.StartMenu.TutorialRaceText}\"");
            text.AppendLine("  first (offline, no server), [L] log in (the login flow); afterwards the login flow.");
            foreach (var (heading, switches) in Sections)
            {
                text.AppendLine();
                text.AppendLine(heading);
                foreach (var s in switches) AppendSwitch(text, s);
            }
            return text.ToString().TrimEnd();
        }
    }

    private const int HelpColumn = 32;
    private const int HelpWidth = 88;

    private static void AppendSwitch(System.Text.StringBuilder text, CommandSwitch s)
    {
        var head = "  " + s.Name + (s.Alias is { } alias ? ", " + alias : string.Empty) + (s.Arguments.Length > 0 ? " " + s.Arguments : string.Empty);
        var lines = s.Help.Split('\n').SelectMany(Wrap).ToList();
        if (head.Length + 1 > HelpColumn) text.AppendLine(head).Append(' ', HelpColumn);
        else text.Append(head.PadRight(HelpColumn));
        text.AppendLine(lines[0]);
        foreach (var line in lines.Skip(1)) text.Append(' ', HelpColumn).AppendLine(line);
    }

    /// <summary>A help line broken at spaces into lines of at most <see cref="HelpWidth"/> characters (a longer word stands alone).</summary>
    private static IEnumerable<string> Wrap(string line)
    {
        while (line.Length > HelpWidth)
        {
            int cut = line.LastIndexOf(' ', HelpWidth);
            if (cut <= 0) break;
            yield return line[..cut];
            line = line[(cut + 1)..];
        }
        yield return line;
    }

    /// <summary>The switches, by section, in the order the help lists them (the flows in the order they are taken).</summary>
    public static IReadOnlyList<(string Heading, IReadOnlyList<CommandSwitch> Switches)> Sections { get; } =
    [
        ("Flows (what the run opens; the first one named is taken, but --online-race also starts in --start-menu):", [
            Optional(TrackView.Switch, "[NAME]", $"open a generated track in the track view; NAME is one of {string.Join(", ", TrackGenerator.SceneNames)}\n(default {TrackGenerator.SampleTrackScene})",
                TrackGenerator.SampleTrackScene, t => TrackGenerator.SceneNames.Contains(t), t => $"unknown track '{t}'; known: {string.Join(", ", TrackGenerator.SceneNames)}",
                (o, t) => o with { Track = t }),
            Optional(UiGalleryScene.Switch, "[STAGE]", $"open the popup gallery; STAGE is tour (default) or one of\n{string.Join(", ", UiGalleryScene.Stages)}",
                "tour", UiGalleryScene.IsKnown, g => $"unknown gallery stage '{g}'; known: tour, {string.Join(", ", UiGalleryScene.Stages)}",
                (o, g) => o with { Gallery = g }),
            Optional(SdkScreensScene.Switch, "[STAGE]", $"the publisher SDK's screens; STAGE is one of {string.Join(", ", SdkScreensScene.Stages)}\n(default login)",
                "login", SdkScreensScene.IsKnown, s => $"unknown SDK screen '{s}'; known: {string.Join(", ", SdkScreensScene.Stages)}",
                (o, s) => o with { SdkScreen = s }),
            CommandSwitch.Value("--sdk-language", "LANG", "a language", "with --sdk-screens: the screens' language (en, ko)", (o, l) => o with { SdkLanguage = l }),
            CommandSwitch.Flag("--ui-sample", "open the demo scene with the interface sample screen over it", o => o with { UiSample = true }),
            CommandSwitch.Flag("--demo", "open the engine demo scene (a car on the arrow keys, shapes, a second camera's board,\na circling tone; with --camera-shot a screenshot into that folder)", o => o with { Demo = true }),
            CommandSwitch.Flag("--effects", "open the animation and effects stage", o => o with { Effects = true }),
            CommandSwitch.Flag("--drive", "drive a car of the sample table set on the sample track", o => o with { Drive = true }),
            CommandSwitch.Flag("--world-items", "the lobby world's item game: cubes, the item button, aim and missiles", o => o with { WorldItems = true }),
            CommandSwitch.Flag("--preview", "fly the track preview of the directing rig over the sample track", o => o with { Preview = true }),
            CommandSwitch.Flag("--preview-path", "ride the preview path over the sample track with the preview video stand-in", o => o with { PreviewPath = true }),
            CommandSwitch.Flag("--showroom", "the lobby showroom offline, with a painted and dressed sample car", o => o with { Showroom = true }),
            CommandSwitch.Flag(Lobby3DScene.Switch, "the 3D lobby offline: the garage studio (N next car, D driver, G garage, M hall,\nW world hall, R corner view)",
                o => o with { Lobby3D = true }),
            CommandSwitch.Value("--decal-check", "FOLDER", "a folder", "paint a test decal on the GPU and the CPU, compare, write both pictures", (o, f) => o with { DecalCheck = f }),
            new("--tutorial", "[N]", "the start menu's tutorial race at once, without servers (N: which tutorial, 0 the\n"
                + "first; --auto: a scripted newcomer drives on AUTO, uses its items, moves through the result\n"
                + "boards; with --frames the program ends back in the start menu; stage shots into the\n"
                + "--camera-shot folder; N on the boards: the next tutorial)",
                (o, r) => o with { Tutorial = r.OptionalWhole() ?? 0 }),
            CommandSwitch.Flag("--test-race", "the offline test race against four rivals (see the race options below)", o => o with { TestRace = true }),
            new("--spectate", "[MODE]", "watch the test race as a spectator (camera mode MODE from the start;\nC/X modes, P racer, R/U random modes/racers, H hide the HUD)",
                (o, r) => o with { Spectate = true, SpectateMode = r.Optional(t => byte.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out _)) is { } m ? byte.Parse(m, CultureInfo.InvariantCulture) : (byte)0 }),
            CommandSwitch.Flag("--login", "the login flow: logo, title, table download, login, then the lobby through the loading\n"
                + "scene; the local servers start as their own process with the sample tables unless\n"
                + "--servers or the settings net.web.* name the web API", o => o with { Login = true }),
            CommandSwitch.Flag("--start-menu", "the start menu: tutorial race, [T] offline test race, [O] online race", o => o with { StartMenu = true }),
            CommandSwitch.Flag("--online-race", "start the online race at once (web login, lobby, the battle server's scripted room)", o => o with { OnlineRace = true }),
        ]),
        ("The login flow and the servers:", [
            new("--sdk-platform", "phone|desktop|console", "the publisher SDK's platform profile for this run: phone (the default: the terms,\nmaintenance and survey screens of the phone SDK), desktop (its desktop screens, caption-sized\nbuttons and device-code sign-in) or console (a pad's twins); the setting Sdk.Platform keeps one",
                (o, r) => o with { SdkPlatform = Game.PublisherSdk.Core.PlatformUtil.TryParseProfile(r.Next("one of phone, desktop, console"), out var p) ? p : throw r.Needs("one of phone, desktop, console") }),
            CommandSwitch.Value("--settings", "FILE", "a file", "keep the settings in FILE (default: Valtorine/settings.json in the user's config\nfolder: $XDG_CONFIG_HOME, else ~/.config, on Linux)",
                (o, f) => o with { Settings = f }, allowBlank: false),
            CommandSwitch.Value("--data-folder", "DIR", "a folder", "keep the user's data (settings, device id, sign-in, logs, the local servers' accounts)\nin DIR, so two clients on one machine are two players (default: the user's data folder)",
                (o, f) => o with { DataFolder = f }, allowBlank: false),
            CommandSwitch.Value("--accounts", "DIR", "a folder", "keep the local servers' accounts in DIR (default: --data-folder's local-servers, else the\n"
                + "user's); games started with the same DIR play on one set of local servers: the first starts\n"
                + "them, the others join, and they run until the last of those games has quit (not with\n"
                + "--fresh-servers)",
                (o, f) => o with { Accounts = f }, allowBlank: false),
            new("--servers", "web=H:P,battle=H:P[,voice=P,identity=P]", "use these servers (else the settings' net.web.* and net.battle.*, else the\nlocal servers, started as their own process)",
                (o, r) => o with { Servers = OnlineServers.Parse(r.Next("web=HOST:PORT,battle=HOST:PORT")) ?? throw r.Needs("web=HOST:PORT,battle=HOST:PORT") }),
            CommandSwitch.Value("--server-args", "\"ARGS\"", "the servers' options", "more options for the local servers (e.g. \"--humans 2 --rivals 3\")",
                (o, a) => o with { ServerArgs = [.. a.Split(' ', StringSplitOptions.RemoveEmptyEntries), .. o.ServerArgs] }),
            CommandSwitch.Whole("--bots", "N", "a number of bots from 0 to 64", 0, 64, "with the local servers: N scripted members in the lobby world (they drive, send\nemoticons and play the world item game)",
                (o, n) => o with { ServerArgs = [.. o.ServerArgs, "--bots", n.ToString(CultureInfo.InvariantCulture)] }),
            CommandSwitch.Flag("--fresh-servers", "the local servers keep nothing: a throwaway account store, removed when the window\n"
                + "closes (default: the accounts are kept in --data-folder's local-servers, else in\n"
                + $"{LocalServerProcess.DefaultDataFolder(Device.ApplicationName) ?? "(none known: a throwaway store)"}, for the next start; not with --accounts)",
                o => o with { KeepAccounts = false }),
            CommandSwitch.Whole("--content-pace", "MS", "milliseconds from 0 to 60000", 0, 60_000, "the local content peer waits MS per table file, so the bar is seen moving (default 0)",
                (o, n) => o with { ContentPace = n }),
            CommandSwitch.Flag("--auto-drive", "the player's car drives itself (driving assistance on for this run)", o => o with { AutoDrive = true }),
            CommandSwitch.Number("--lap-every", "SECONDS", "seconds above 0", v => v > 0f, "report a lap of the player's car every SECONDS of the race (scripted runs)",
                (o, v) => o with { LapEvery = v }),
            CommandSwitch.Value("--stage-shots", "FOLDER", "a folder", "screenshots of the race's loading page, countdown and the lobby after it",
                (o, f) => o with { StageShots = f }),
        ]),
        ("Races (the tutorial, the test race):", [
            CommandSwitch.Flag("--auto", "the player's car drives itself (the tutorial's scripted newcomer, the test race)", o => o with { Auto = true }),
            CommandSwitch.Number("--finish-after", "S", "a number of seconds of 0 or more", v => v >= 0f,
                $"the tutorial's scripted newcomer is taken over the line after S seconds of racing\n(default {TutorialFlow.DefaultFinishAfter:0})",
                (o, v) => o with { FinishAfter = v }),
            CommandSwitch.Flag("--next-tutorial", "the tutorial's scripted newcomer takes the next tutorial after the first race's boards", o => o with { NextTutorial = true }),
            CommandSwitch.Value("--camera-shot", "FOLDER", "a folder", "also write a camera screenshot of the main camera into FOLDER (and the stages'\npictures of the tutorial and the boost show)",
                (o, f) => o with { CameraShot = f }),
            CommandSwitch.Flag("--item-race", "the test race is an item race (cubes on the road)", o => o with { ItemRace = true }),
            CommandSwitch.Flag("--item-panel", "the developer's item test panel and test behaviours in the test race", o => o with { ItemPanel = true }),
            CommandSwitch.Flag("--boost-show", "a scripted player showing the start, drift, nitro, twin and pad boosts (its shots\ninto the --camera-shot folder)",
                o => o with { BoostShow = true }),
            CommandSwitch.Flag("--track-viewer", "no race: the race camera flies along the road (up and down arrows)", o => o with { TrackViewer = true }),
            CommandSwitch.Flag("--team", "a team race (the player Blue with every second rival)", o => o with { Team = true }),
            CommandSwitch.Whole("--watch", "N", $"a racer number from 0 to {TestRaceLauncher.Rivals}", 0, TestRaceLauncher.Rivals, "the race camera follows racer N (0 the player, 1 to 4 the rivals)",
                (o, n) => o with { Watch = n }),
            CommandSwitch.Number("--respawn-after", "S", "a number of seconds of 0 or more", v => v >= 0f, "the player's car respawns after S seconds of racing",
                (o, v) => o with { RespawnAfter = v }),
            CommandSwitch.Whole("--seed", "N", "a whole number (the race's random seed)", int.MinValue, int.MaxValue,
                "the race's random seed (the same seed repeats the rivals' and items' draws)", (o, n) => o with { Seed = n }, NumberStyles.AllowLeadingSign),
            new("--weather", "day|sunset|night|rain", "the generated tracks' sky, light and rain for that weather in place of the\nrace's track row (test race, drive, track view and the online race alike)",
                (o, r) => o with { Weather = ParseWeather(r.Next("one of day, sunset, night, rain")) ?? throw r.Needs("one of day, sunset, night, rain") }),
        ]),
        ("Window:", [
            HostSwitch("--width", "N", "window width in pixels (default 1280)", (h, r) => h with { Width = HostWhole(r, 64, 16384) }),
            HostSwitch("--height", "N", "window height in pixels (default 720)", (h, r) => h with { Height = HostWhole(r, 64, 16384) }),
            HostSwitch("--frames", "N", "stop after N frames; frames then advance by a steady --dt", (h, r) => h with { Frames = HostWhole(r, 1, 10_000_000) }),
            HostSwitch("--dt", "SECONDS", "steady frame time (default 1/60 with --frames, otherwise measured)", (h, r) =>
            {
                var text = r.Next("a value");
                return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && v <= 1f
                    ? h with { FixedDeltaTime = v }
                    : throw SwitchReader.Bad($"--dt expects seconds above 0 and at most 1, not '{text}'");
            }),
            HostSwitch("--hold", "KEY[@FRAME]", "keep KEY pressed the whole run, or from FRAME on (repeatable), e.g. --hold Right", Hold) with { Repeatable = true },
            HostSwitch("--hold-right", "", "short for --hold Right", (h, _) => h with { HeldKeys = [.. h.HeldKeys, Key.Right] }) with { Repeatable = true },
            HostSwitch("--pad", "BUTTON@FRAME", "tap a gamepad button at FRAME (repeatable; a scripted pad, connected from the first\ntap on), e.g. --pad South@600; BUTTON is South, East, West, North, DpadUp, ...", Pad) with { Repeatable = true },
            HostSwitch("--screenshot", "FILE.png", "write a screenshot after the last frame (or on quitting)", (h, r) => h with { ScreenshotPath = r.Next("a file name", allowBlank: false) }),
            HostSwitch("--fps", "N", "frame-rate cap (default 60)", (h, r) => h with { TargetFps = HostWhole(r, 1, 1000) }),
            HostSwitch("--no-shadows", "", "draw no shadow map (to compare the frame cost)", (h, _) => h with { Shadows = false }),
            HostSwitch("--frame-stats", "[SKIP]", "at the end, log the frame cost (whole frame and drawing, p50/p95/p99/mean ms)\nof the frames after the first SKIP (default 300)",
                (h, r) => h with { FrameStatsSkip = r.Optional(t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k >= 0) is { } skip ? int.Parse(skip, CultureInfo.InvariantCulture) : 300 }),
            CommandSwitch.Whole("--memory-every", "SECONDS", "seconds from 1 to 3600", 1, 3600, "log the process's memory every SECONDS: resident (anonymous, file), the managed heap\nand its committed room, collections, the C library's heap (in use, arenas, free)",
                (o, n) => o with { MemoryEvery = n }),
            CommandSwitch.Flag("--help", "this text", o => o with { Help = true }) with { Alias = "-h" },
        ]),
    ];

    /// <summary>A switch with an optional name after it, checked when given; <paramref name="absent"/> without one.</summary>
    private static CommandSwitch Optional(string name, string arguments, string help, string absent, Func<string, bool> known, Func<string, string> unknown,
        Func<DesktopOptions, string, DesktopOptions> set) =>
        new(name, arguments, help, (o, r) =>
        {
            var value = r.Optional() ?? absent;
            return known(value) ? set(o, value) : throw SwitchReader.Bad(unknown(value));
        });

    private static CommandSwitch HostSwitch(string name, string arguments, string help, Func<HostOptions, SwitchReader, HostOptions> set) =>
        new(name, arguments, help, (o, r) => o with { Host = set(o.Host, r) });

    private static int HostWhole(SwitchReader r, int min, int max)
    {
        var text = r.Next("a value");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw SwitchReader.Bad($"{r.Name} expects a whole number from {min} to {max}, not '{text}'");
    }

    private static HostOptions Hold(HostOptions h, SwitchReader r)
    {
        var name = r.Next("a value");
        int from = 0;
        if (name.IndexOf('@') is var at and > 0)
        {
            if (!int.TryParse(name[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out from))
                throw SwitchReader.Bad($"--hold: '{name}' needs a frame number after '@'");
            name = name[..at];
        }
        if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || !Enum.IsDefined(key) || int.TryParse(name, out _))
            throw SwitchReader.Bad($"--hold: '{name}' is not a key name");
        return from > 0 ? h with { LaterKeys = [.. h.LaterKeys, (key, from)] } : h with { HeldKeys = [.. h.HeldKeys, key] };
    }

    private static HostOptions Pad(HostOptions h, SwitchReader r)
    {
        var tap = r.Next("a value");
        var split = tap.IndexOf('@');
        if (split <= 0 || !int.TryParse(tap[(split + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw SwitchReader.Bad($"--pad: '{tap}' needs a button and a frame number, as South@600");
        var name = tap[..split];
        if (!Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var button) || !Enum.IsDefined(button) || int.TryParse(name, out _))
            throw SwitchReader.Bad($"--pad: '{name}' is not a gamepad button ({string.Join(", ", Enum.GetNames<GamepadButton>())})");
        return h with { PadTaps = [.. h.PadTaps, (button, frame)] };
    }

    private static WeatherType? ParseWeather(string text) =>
        Enum.TryParse<WeatherType>(text, ignoreCase: true, out var weather) && Enum.IsDefined(weather) && weather is not (WeatherType.None or WeatherType.End)
            ? weather
            : null;
}
