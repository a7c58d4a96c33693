using System.Diagnostics;
using System.Globalization;
using Game.ClientState;
using Game.Lobby.World;
using Game.Race.Session;

namespace Bench.Probes;

/// <summary>
/// The game as the desktop composes it (<see cref="ComposedGame"/>: headless, the login flow against the game's own
/// local servers, started as their own process): <c>probe lobby</c> measures the lobby world for a minute from its
/// first frame, <c>probe online</c> an online race from PLAY (a player past the tutorial; its rivals the battle
/// server's) from its countdown's end, the player on AUTO. Both report the bytes each frame allocated on the main
/// thread (only <c>EngineRuntime.Step</c> is inside the count; the probe's pacing and presses stay outside), the
/// frames that allocate and the frame times; <c>--objects</c> lists every object of the measured window with its path.
/// <c>probe online --races N</c> plays N races one after another (each measured from its countdown's end, the rest of
/// it driven with fast frames, its boards and LOBBY, then PLAY again) and reports each race's frames.
/// </summary>
public static class ComposedProbe
{
    private const string Usage = "probe lobby [--seconds N] [--objects] [--where] | probe online [--frames N] [--rivals N] [--mode SN] [--races N] [--speed] [--objects] [--where] [--phases [--hooks]] [--spin-paced]";

    // With --phases: each measured racing frame's stages (and with --hooks each component type's hooks), as the race probe times them.
    private static bool _phases, _hooks, _spin;

    // With --where: the bytes of the measured window by hook or frame stage and component, with the first frames.
    private static Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)>? _watched;
    private static int _frame;
    private static bool _speedAsked;

    /// <summary>Seconds of the lobby world the goal leaves out (its first frames build and show the page).</summary>
    public const double LobbySettle = 2.0;

    public static int Run(string kind, string[] args)
    {
        if (args.Contains("--objects") && !AllocationObjects.IsChild)
            return AllocationObjects.RunTraced(["probe", kind, .. args.Where(a => a != "--objects")]);
        AllocationObjects.KeepTraceToSelf();
        int seconds = 60, frames = 3000, rivals = 7, mode = 0, races = 1;
        bool speed = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--objects") continue;
            if (args[i] == "--speed")
            {
                speed = true;
                continue;
            }
            if (args[i] == "--where")
            {
                _watched = [];
                continue;
            }
            if (args[i] == "--spin-paced")
            {
                _spin = true;
                continue;
            }
            if (args[i] is "--phases" or "--hooks")
            {
                _phases = true;
                _hooks |= args[i] == "--hooks";
                continue;
            }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
                return Fail($"'{args[i]}' needs a whole number above 0");
            switch (args[i])
            {
                case "--seconds": seconds = value; break;
                case "--frames": frames = value; break;
                case "--rivals": rivals = value; break;
                case "--mode": mode = value; break;
                case "--races": races = value; break;
                default: return Fail($"unknown option '{args[i]}'");
            }
            i++;
        }
        return kind == "lobby" ? Lobby(seconds) : Online(frames, rivals, mode, races, speed);
    }

    private static int Fail(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int Lobby(int seconds)
    {
        long start = Stopwatch.GetTimestamp();
        using var game = new ComposedGame("--login", "--fresh-servers");
        if (!game.EnterLobbyWorld(out var failed)) return Stopped(failed, game);
        double entered = Stopwatch.GetElapsedTime(start).TotalSeconds;
        int total = seconds * 60;
        var window = new Window(total);
        int settled = -1;
        var shown = Stopwatch.StartNew();
        for (int n = 0; n < total && ComposedGame.InLobbyWorld; n++)
        {
            if (settled < 0 && shown.Elapsed.TotalSeconds >= LobbySettle)
            {
                settled = n;
                WindowStart();
            }
            _frame = n;
            if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.Frame(n);
            window.Measure(game);
        }
        WindowEnd();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"lobby world as the desktop composes it (headless, the login flow, the local servers); load average {LoadAverage()} on {Environment.ProcessorCount} cores"));
        Console.WriteLine(string.Create(c, $"launch to the lobby world {entered:F1} s; {window.Count} frames ({window.Count / 60.0:F0} s at the game's pace)"));
        window.Print("whole window", 0);
        if (settled >= 0) window.Print(string.Create(c, $"after its first {LobbySettle:F0} s (frames {settled} on)"), settled);
        if (_watched is not null) RaceFrameProbe.PrintWhere(_watched);
        Console.WriteLine(game.Errors.ToString());
        return window.Count == total && settled >= 0 ? 0 : 1;
    }

    private static int Online(int frames, int rivals, int mode, int races, bool speed)
    {
        string servers = string.Create(CultureInfo.InvariantCulture, $"--races-run 3 --rivals {rivals}") + (mode > 0 ? string.Create(CultureInfo.InvariantCulture, $" --mode {mode}") : "");
        using var game = new ComposedGame("--login", "--fresh-servers", "--server-args", servers);
        if (!game.EnterLobbyWorld(out var failed)) return Stopped(failed, game);
        var c = CultureInfo.InvariantCulture;
        bool whole = true;
        for (int race = 1; race <= races; race++)
        {
            string which = races > 1 ? string.Create(c, $"race {race}: ") : "";
            if (races > 1)
            {
                // What the process holds in the lobby world before each PLAY, its garbage collected: what a race keeps
                // and the next one reuses shows as a level heap from race to race, what each race adds as a rising one.
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                Console.WriteLine(string.Create(c, $"{which}the lobby world before PLAY holds {GC.GetTotalMemory(true) / 1048576.0:F1} MB of managed heap (collected)"));
            }
            // PLAY asks for an item race; a speed race is asked for as the menu's speed mode asks once it is confirmed.
            bool entered = speed
                ? game.StepUntil(() =>
                {
                    if (SceneManager.CurrentSceneType == SceneType.Game) return true;
                    if (!_speedAsked) LobbyWorldUtility.RequestPlayGame(BattleContentsType.Speed, UserData.Instance.LastBattleMatchType, 0);
                    _speedAsked = true;
                    return false;
                }, 240)
                : game.PressUntil("PlayGameBtn", () => SceneManager.CurrentSceneType == SceneType.Game, 240);
            _speedAsked = false;
            if (!entered) return Stopped(which + (speed ? "the speed mode's request" : "PLAY") + " led into no race", game);
            long loadStart = Stopwatch.GetTimestamp();
            if (!game.StepUntil(() =>
                {
                    HeadlessItemRace.PressAuto();
                    return RaceManager.StateType == RaceManager.RaceState.START;
                }, 240))
                return Stopped(which + "the countdown never ended", game);
            double toStart = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;
            var window = new Window(frames);
            if (_phases) game.Phases = new FramePhaseRecorder(frames, _hooks);
            game.SpinPaced = _spin;
            // Effects shown with none idle in their pool, each with the frame it was asked in (written out after the
            // window: a text made at the ask was counted in the frame's bytes).
            // Read from the effect manager's own counts and stock, outside the frames: the probe sets no watcher the
            // game's start-up does not (one set here once made the manager's statics ahead of a player's race).
            var missFrames = new List<int>(16);
            var stockBefore = EffectStockReading.Take();
            int pastPool = PastPool();
            int copiesBefore = Game.App.ReadyObjectCopies.Taken;
            WindowStart();
            for (int n = 0; n < frames && RaceManager.StateType == RaceManager.RaceState.START && RaceStorage.Me is { IsFinish: false }; n++)
            {
                HeadlessItemRace.PressAuto();
                _frame = n;
                if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.Frame(n);
                MarkMessages();
                game.PhaseFrame = n;
                window.Measure(game);
                if (PastPool() is var now && now != pastPool)
                {
                    missFrames.Add(n);
                    pastPool = now;
                }
            }
            WindowEnd();
            var effectMisses = EffectStockReading.ShowsPastPool(stockBefore, EffectStockReading.Take());
            int copiesTaken = Game.App.ReadyObjectCopies.Taken - copiesBefore;
            game.SpinPaced = false;
            var phases = game.Phases;
            game.Phases = null;
            phases?.Stop();
            Console.WriteLine(string.Create(c, $"{which}online race from PLAY as the desktop composes it ({RaceStorage.BattleUserList.Count} racers, {RaceStorage.RaceType}; the local battle server, {rivals} rivals); load average {LoadAverage()} on {Environment.ProcessorCount} cores"));
            Console.WriteLine(string.Create(c, $"PLAY's race to its countdown's end {toStart:F1} s; {window.Count} racing frames measured at the game's pace"));
            window.Print("from the countdown's end", 0);
            Console.WriteLine(string.Create(c, $"effects asked with none idle in their pool: {effectMisses.Values.Sum()}{(effectMisses.Count > 0 ? " (" + string.Join(", ", effectMisses.Select(m => string.Create(c, $"{m.Key} x{m.Value}"))) + "; in frames " + string.Join(", ", missFrames.Select(f => string.Create(c, $"#{f}"))) + ")" : "")}; copies made ahead taken {copiesTaken}"));
            phases?.Print(window.Times, [.. Enumerable.Range(0, window.Count)]);
            if (_watched is not null)
            {
                RaceFrameProbe.PrintWhere(_watched);
                _watched.Clear();
            }
            whole &= window.Count == frames;
            if (race < races && !BackToTheLobby(game, out failed)) return Stopped(which + failed, game);
        }
        Console.WriteLine(game.Errors.ToString());
        return whole ? 0 : 1;
    }

    /// <summary>
    /// The rest of a measured race driven on AUTO with fast frames up to the player's finish, then at the game's pace
    /// to its winners' board (the server's flag and result come in real time; with fast frames past the finish two of
    /// three runs never saw the result come), then the boards (the winners' NEXT, the league board's LOBBY) and the
    /// way back to the lobby world.
    /// </summary>
    private static bool BackToTheLobby(ComposedGame game, out string failed)
    {
        failed = "";
        try
        {
            if (!game.StepUntil(() =>
                {
                    HeadlessItemRace.PressAuto();
                    game.FastFrames = RaceStorage.Me is { IsFinish: false } && RaceManager.StateType == RaceManager.RaceState.START;
                    return ComposedGame.IsShown("UIPopupBattleResult/WinBoard/Next");
                }, 300))
            {
                failed = "the race never reached its winners' board";
                return false;
            }
        }
        finally
        {
            game.FastFrames = false;
        }
        if (!game.PressPathUntil("UIPopupBattleResult/WinBoard/Next", () => ComposedGame.IsShown("UIPopupBattleResult/LeaguePointBoard/Lobby"), 120))
        {
            failed = "the winners' board led to no league board";
            return false;
        }
        if (!game.PressPathUntil("UIPopupBattleResult/LeaguePointBoard/Lobby", () => ComposedGame.InLobbyWorld, 180))
        {
            failed = "the league board's LOBBY led back to no lobby world";
            return false;
        }
        return true;
    }

    /// <summary>The measured window starts: the traced child's mark, the hook and stage watch.</summary>
    private static void WindowStart()
    {
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowStart();
        if (_watched is not { } watched) return;
        Engine.EngineRuntime.AllocationWatch = RaceFrameProbe.WatchInto(watched, () => _frame);
        WatchMessages(watched);
    }

    private static void WindowEnd()
    {
        if (AllocationObjects.IsChild) AllocationObjects.Marks.Log.WindowEnd();
        Engine.EngineRuntime.AllocationWatch = null;
        if (_messageNotice is { } notice && Game.Net.NetworkManager.GetInstance is { } network) NoticeField?.SetValue(network, notice);
        _messageNotice = null;
    }

    // With --where: the network manager's fixed step split by message. Its drain tells the notice it is given the id of
    // each game message it has just handled; the probe's notice (put in place of the manager's own, by reflection, for
    // the window) books the bytes since the last message, or since the frame began (other hooks' bytes before the
    // step included: read it beside the hook lines), to that id.
    private static readonly System.Reflection.FieldInfo? NoticeField =
        typeof(Game.Net.NetworkManager).GetField("_disableTouchBlockEvent", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static Action<int>? _messageNotice;
    private static long _messageMark;

    private static void WatchMessages(Dictionary<(string Stage, string Type), (long Bytes, int Calls, List<int> Frames)> watched)
    {
        if (NoticeField is null || Game.Net.NetworkManager.GetInstance is not { } network || NoticeField.GetValue(network) is not Action<int> own) return;
        _messageNotice = own;
        NoticeField.SetValue(network, (Action<int>)(id =>
        {
            long used = GC.GetAllocatedBytesForCurrentThread() - _messageMark;
            own(id);
            if (used > 0)
            {
                var key = ("message " + id.ToString(CultureInfo.InvariantCulture), "-");
                watched.TryGetValue(key, out var seen);
                seen.Frames ??= [];
                if (seen.Frames.Count < 12) seen.Frames.Add(_frame);
                watched[key] = (seen.Bytes + used, seen.Calls + 1, seen.Frames);
            }
            _messageMark = GC.GetAllocatedBytesForCurrentThread();
        }));
    }

    /// <summary>Marks where the next frame's first message's bytes count from (with --where).</summary>
    private static void MarkMessages()
    {
        if (_messageNotice is not null) _messageMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private static int Stopped(string what, ComposedGame game)
    {
        Console.WriteLine($"{what}; {game.Errors}");
        return 1;
    }

    /// <summary>The bytes and time of each measured frame.</summary>
    private sealed class Window(int capacity)
    {
        private readonly long[] _bytes = new long[capacity];
        private readonly double[] _ms = new double[capacity];

        public int Count { get; private set; }

        /// <summary>The measured frames' times in order (ms).</summary>
        public double[] Times => _ms[..Count];

        /// <summary>Runs one frame of <paramref name="game"/> and keeps what its step alone allocated and took.</summary>
        public void Measure(ComposedGame game)
        {
            game.Step();
            _bytes[Count] = game.LastStepBytes;
            _ms[Count] = game.LastStepTicks * 1000.0 / Stopwatch.Frequency;
            Count++;
        }

        public void Print(string title, int from)
        {
            var c = CultureInfo.InvariantCulture;
            int n = Count - from;
            if (n <= 0) return;
            var bytes = _bytes.AsSpan(from, n).ToArray();
            var ms = _ms.AsSpan(from, n).ToArray();
            int allocating = bytes.Count(b => b > 0);
            long total = bytes.Sum();
            Array.Sort(ms);
            Console.WriteLine(string.Create(c, $"{title}: {allocating} of {n} frames allocate, {total} B in all, mean {(double)total / n:F0} B, max {bytes.Max()} B; frame p50 {ms[n / 2]:F3} ms, p99 {ms[Math.Min(n - 1, n * 99 / 100)]:F3} ms"));
            var largest = Enumerable.Range(from, n).Where(i => _bytes[i] > 0).OrderByDescending(i => _bytes[i]).Take(10).Select(i => string.Create(c, $"#{i} {_bytes[i]} B"));
            if (allocating > 0) Console.WriteLine("  largest allocating frames: " + string.Join(", ", largest));
        }
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    // Shows past the effect pools so far: effects created (a count the manager keeps).
    private static int PastPool() =>
        Game.Race.Presentation.EffectManager.GetInstance is { } m ? m.CreatedCount : 0;
}
