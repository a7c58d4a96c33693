using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Session;

namespace Desktop.Tests.Journeys;

/// <summary>
/// An evening of play, headless, through the game as the desktop puts it together and against its own local servers:
/// a newcomer logs in, plays the two tutorial races PLAY gives, then matched races from PLAY on AUTO back to the lobby
/// (the league board's LOBBY), one after another. After each return to the lobby world it records how long the return
/// took and what the process holds once everything let go is collected: the managed heap, the resident set, and the
/// scene objects of earlier visits that were destroyed and are still reachable (held by something that outlived them).
/// </summary>
internal sealed class RaceEvening : IDisposable
{
    private readonly DirectoryInfo _store = Directory.CreateTempSubdirectory("evening-store-");
    private readonly Action<string> _note;
    private readonly List<WeakReference<SceneObject>> _seen = [];

    public readonly HeadlessGame Game;

    /// <summary>One return to the lobby world: the matched race's number (0: the login, or the tutorials), the return's time and what the process held afterwards.</summary>
    public sealed record Return(int Race, bool Tutorial, TimeSpan Took, double ManagedMb, double ResidentMb, int SceneObjects, int HeldDestroyed, string Held)
    {
        /// <summary>The process's memory line (<see cref="MemoryLog.Line"/>: resident with its parts, the managed heap) before the collection, as the game runs.</summary>
        public string Memory { get; init; } = "";

        /// <summary>The memory line after the full collection (and the native heap's trim with SOAK_TRIM=1).</summary>
        public string MemoryAfter { get; init; } = "";

        /// <summary>Resident before the collection, as the player's process holds it.</summary>
        public double ResidentBeforeMb { get; init; }

        /// <summary>What the race came to and what its boards showed (none for the login's record).</summary>
        public RaceOutcome? Outcome { get; init; }

        public RaceSteps.BoardsSeen? Boards { get; init; }

        /// <summary>The player's league score in the lobby before PLAY (a matched race) and back in the lobby after it.</summary>
        public int? ScoreBefore { get; init; }

        public int ScoreAfter { get; init; }

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"race {Race}{(Tutorial ? " (tutorial)" : "")}: back in {Took.TotalSeconds:F1} s, managed {ManagedMb:F1} MB, resident {ResidentMb:F1} MB (before the collection {ResidentBeforeMb:F1} MB), {SceneObjects} scene objects, {HeldDestroyed} destroyed still held{(Held.Length > 0 ? " (" + Held + ")" : "")}; {Memory}; after the collection {MemoryAfter}");
    }

    public readonly List<Return> Returns = [];

    /// <summary>The evening headless, or in the desktop's window with <paramref name="window"/> (see <see cref="HeadlessGame(DirectoryInfo?, bool, string[])"/>).</summary>
    public RaceEvening(Action<string> note, bool window = false)
    {
        _note = note;
        // SOAK_LAPS=N: races of N laps (the room's default otherwise), for a quicker evening while looking into one.
        var laps = int.TryParse(Environment.GetEnvironmentVariable("SOAK_LAPS"), out int n) && n > 0 ? $" --laps {n}" : "";
        Game = new HeadlessGame(null, window, "--login", "--fresh-servers", "--server-args", $"--data {_store.FullName}{laps}");
        LobbySteps.LogInNewAccount(Game);
        Record(0, tutorial: false, TimeSpan.Zero);
        // A newcomer's PLAY: the two tutorial races, the first's NEXT TUTORIAL leading to the second.
        Game.Press("ContentsHud/PlayGameBtn/Button", 120);
        RaceSteps.Drive(Game, "tutorial 1", _note);
        RaceSteps.Boards(Game, "NextTutorial", _note);
        Back(0, RaceSteps.Drive(Game, "tutorial 2", _note));
    }

    /// <summary>
    /// PLAY from the lobby world, the race on AUTO (with <paramref name="lose"/>, after holding the brake while the rivals
    /// drive away), its boards read, and back to the lobby world; the return as recorded.
    /// </summary>
    public Return Race(bool lose = false)
    {
        int race = Returns.Count - 1;
        int before = UserData.Instance.League.Score;
        Game.Press("ContentsHud/PlayGameBtn/Button", 120);
        return Back(race, RaceSteps.Drive(Game, $"race {race}", _note, lose ? LoseHoldBack : 0), before);
    }

    /// <summary>Seconds a race to lose holds the brake at the start: the rivals are then too far ahead for AUTO to catch.</summary>
    public const double LoseHoldBack = 25;

    /// <summary>The league board's LOBBY after <paramref name="outcome"/>, and the way back to the lobby world; the return as recorded.</summary>
    private Return Back(int race, RaceOutcome outcome, int? scoreBefore = null)
    {
        // The race's own objects too: none of them may outlive it.
        RememberTheScene();
        var boards = RaceSteps.ReadBoards(Game, "Lobby", _note);
        var clock = Stopwatch.StartNew();
        if (!Game.StepUntil(InTheLobbyWorld, 120))
        {
            if (!RecoverFailedReturn) Assert.Fail($"race {race}: no way back to the lobby\n{Game.LogText}");
            // A failed return (the player is sent back to the login): counted, then the player logs in again and plays on.
            var failure = $"race {race}: no way back to the lobby after {clock.Elapsed.TotalSeconds:F1} s: {string.Join(" / ", Game.Log.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).TakeLast(2).Select(e => e.Text))}";
            Failures.Add(failure);
            _note(failure);
            Assert.True(LobbySteps.PressUntil(Game, "OK", () => GameManager.LoginHud is { CurrentFlow: LoginFlowType.Login }), $"{failure}: no way to the login\n{Game.LogText}");
            Game.Tap(Key.Enter);
            Assert.True(Game.StepUntil(InTheLobbyWorld, 120), $"{failure}: no way back in\n{Game.LogText}");
        }
        // The record as kept in the returns too, with what the race came to and what its boards showed.
        var back = Record(race, outcome.Tutorial, clock.Elapsed) with
        {
            Outcome = outcome,
            Boards = boards,
            ScoreBefore = scoreBefore,
            ScoreAfter = UserData.Instance.League.Score,
        };
        Returns[^1] = back;
        return back;
    }

    /// <summary>Back in the lobby world, its entry done.</summary>
    private static bool InTheLobbyWorld() => SceneManager.CurrentSceneType == SceneType.Lobby && HUDLobby.CurrentLobbyPage == LobbyPageType.LobbyWorld
        && SceneManager.GetInstance?.CurScene is LobbyScene { CheckedEnterLobbyState: EnterLobbyState.Done };

    /// <summary>A failed return is counted (<see cref="Failures"/>) and the player logs in again, instead of ending the evening.</summary>
    public bool RecoverFailedReturn { get; init; }

    /// <summary>The returns that failed, each with its time and the last errors logged.</summary>
    public readonly List<string> Failures = [];

    private Return Record(int race, bool tutorial, TimeSpan took)
    {
        // A few frames in the lobby, so what the last scene queued for destruction is gone.
        for (int i = 0; i < 30; i++) Game.Step();
        var memory = MemoryLog.Line() + (Game.GpuHeld is { Length: > 0 } gpu ? $"; the window holds {gpu}" : "");
        var (before, _, _) = MemoryLog.Resident();
        Collect();
        var live = LiveObjects();
        var held = new Dictionary<string, int>(StringComparer.Ordinal);
        int heldDestroyed = 0;
        foreach (var weak in _seen)
        {
            if (!weak.TryGetTarget(out var o) || EngineObject.Exists(o)) continue;
            heldDestroyed++;
            // Named by the top of its tree (a live top: what it hangs under), so a held tree is one entry.
            var top = o;
            while (top.Transform.Parent is { } parent && !EngineObject.Exists(parent.SceneObject)) top = parent.SceneObject;
            var name = top.Transform.Parent is { } holder ? $"{top.Name} under live {holder.SceneObject.Name}" : top.Name;
            held[name] = held.GetValueOrDefault(name) + 1;
        }
        _seen.RemoveAll(w => !w.TryGetTarget(out var o) || !EngineObject.Exists(o));
        Remember(live);
        // SOAK_TRIM=1: the C library's heap gives its free room back after each return (glibc's malloc_trim), to tell
        // memory held by live native allocations from freed room the heap keeps.
        bool trimmed = Environment.GetEnvironmentVariable("SOAK_TRIM") == "1" && Engine.Raylib.NativeHeap.Trim();
        var (resident, _, _) = MemoryLog.Resident();
        var r = new Return(race, tutorial, took, GC.GetTotalMemory(true) / 1048576.0, resident / 1048576.0, live.Count, heldDestroyed,
            string.Join(", ", held.OrderByDescending(p => p.Value).Take(12).Select(p => $"{p.Key} ×{p.Value}")))
        {
            Memory = memory,
            MemoryAfter = (trimmed ? "trimmed; " : "") + MemoryLog.Line(),
            ResidentBeforeMb = before / 1048576.0,
        };
        Returns.Add(r);
        _note(r.ToString());
        return r;
    }

    private void Remember(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects) _seen.Add(new WeakReference<SceneObject>(o));
    }

    // On their own frames, so the lists they make are not kept alive by the caller's (a debug build keeps every local).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RememberTheScene() => Remember(LiveObjects());

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<SceneObject> LiveObjects() => SceneObject.FindObjectsOfType<Transform>(includeInactive: true).Select(t => t.SceneObject).ToList();

    private static void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public void Dispose()
    {
        Game.Dispose();
        try { _store.Delete(recursive: true); }
        catch (IOException) { }
    }
}
