using System.Diagnostics;

namespace Bench.Probes;

/// <summary>
/// The driving race of <see cref="DrivingBenchmarks"/> frame by frame: for each racer count asked for, the p50, p99
/// and maximum of a frame and the p50 per racer, over batches of two seconds from the grid after warm-up. With
/// "steps N" it only runs the warm-up and N frames of one racer count, for an instruction-count profiler ("wait": it
/// prints "warm" before the frames and "done" after them, and waits for a line after each). "race N steps M [warm W]"
/// does the same for the whole frame of the headless item race of N racers (<see cref="HeadlessItemRace"/>), after W
/// racing frames of warm-up (3,600 unless told).
/// </summary>
public static class DrivingProbe
{
    private const float Step = 1f / 60f;
    private const int FramesPerBatch = 120;

    public static int Run(string[] args)
    {
        var counts = new List<int>();
        int batches = 20, steps = -1, warm = 3600;
        bool wholeRace = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "race") wholeRace = true;
            else if (args[i] == "warm" && i + 1 < args.Length) warm = int.Parse(args[++i]);
            else if (args[i] == "steps" && i + 1 < args.Length) steps = int.Parse(args[++i]);
            else if (args[i] == "batches" && i + 1 < args.Length) batches = int.Parse(args[++i]);
            else if (args[i] != "wait") counts.Add(int.Parse(args[i]));
        }
        if (counts.Count == 0) counts.AddRange([8, 32]);

        if (wholeRace) return RaceSteps(counts[0], warm, Math.Max(0, steps), args.Contains("wait"));

        if (steps >= 0)
        {
            var race = Start(counts[0]);
            // "wait": a profiler driving this process collects only between the two lines it is sent.
            bool wait = args.Contains("wait");
            if (wait) Handshake("warm");
            for (int s = 0; s < steps; s++) race.StepOnce();
            if (wait) Handshake("done");
            Console.WriteLine($"{steps} frames of {counts[0]} racers; poses {PoseHash(race.Cars)}");
            race.Cleanup();
            return 0;
        }

        // Racer counts take turns, so a change in the machine's load falls on each of them alike; the first round
        // only warms up (the JIT's tiers settle while every count has run once).
        var frames = counts.ToDictionary(c => c, _ => new List<double>());
        for (int round = 0; round < 3; round++)
        {
            foreach (var count in counts)
            {
                var race = Start(count);
                var list = frames[count];
                for (int b = 0; b < batches / 2; b++)
                {
                    race.PlaceOnGrid();
                    for (int f = 0; f < FramesPerBatch; f++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        race.StepOnce();
                        if (round > 0) list.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }
                race.Cleanup();
            }
        }

        double? perRacerAtFirst = null;
        foreach (var count in counts)
        {
            var list = frames[count];
            list.Sort();
            double p50 = list[list.Count / 2], p99 = list[(int)(list.Count * 0.99)], max = list[^1];
            double perRacer = p50 / count;
            perRacerAtFirst ??= perRacer;
            Console.WriteLine($"{count,3} racers: frame p50 {p50:F3} ms, p99 {p99:F3} ms, max {max:F3} ms; per racer {perRacer * 1000:F1} µs ({perRacer / perRacerAtFirst:F2} x that at {counts[0]}) over {list.Count} frames");
        }
        return 0;
    }

    /// <summary>The headless item race's frames only: warm-up, then the counted frames between the two handshake lines.</summary>
    private static int RaceSteps(int racers, int warm, int steps, bool wait)
    {
        using var race = HeadlessItemRace.Start(racers, laps: 2 + (warm + steps) / 1800);
        for (int i = 0; i < warm && race.IsRacing; i++) race.Frame();
        if (wait) Handshake("warm");
        int ran = 0;
        for (; ran < steps && race.IsRacing; ran++) race.Frame();
        if (wait) Handshake("done");
        var (still, least) = race.Progress();
        Console.WriteLine($"{ran} frames of {racers} racers after {warm} of warm-up; {still} still racing, least distance {least:F0} m; {race.Errors}");
        Console.WriteLine($"poses {PoseHash(Game.Race.Session.RaceStorage.UserDic.Values.OrderBy(u => u.UserIndex))}");
        return ran == steps && race.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Every car's pose folded into one number (FNV over the bits): a change that keeps the simulation's results keeps it too.</summary>
    private static string PoseHash(IEnumerable<Game.Race.Actors.ActorUser> cars)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var u in cars)
        {
            if (!Engine.EngineObject.Exists(u)) continue;
            var p = u.Transform.Position;
            var q = u.Transform.Rotation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return hash.ToString("X16");
    }

    private static void Handshake(string line)
    {
        // Time for the JIT's background tier-up to finish first.
        Thread.Sleep(3000);
        Console.WriteLine(line);
        Console.Out.Flush();
        Console.ReadLine();
    }

    private static DrivingBenchmarks Start(int racers)
    {
        var race = new DrivingBenchmarks { Racers = racers };
        race.Setup();
        // Warm-up: enough frames for the JIT's tiers to settle.
        for (int b = 0; b < 4; b++)
        {
            race.PlaceOnGrid();
            race.FrameWithWheelsAndPhysics();
        }
        race.PlaceOnGrid();
        return race;
    }
}
