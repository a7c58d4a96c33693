using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// One whole race frame of the headless offline item race (<see cref="HeadlessItemRace"/>: the desktop's
/// <c>--test-race --item-race --auto</c> with the position send) for 8 and 32 racers, after 600 warm racing frames.
/// The counts are fixed so the race is still racing at the last invocation (about 3,800 frames of a 5-lap race);
/// BenchmarkDotNet gives means, <c>probe race</c> the percentiles and the bytes of each frame.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
[InvocationCount(240)]
public class RaceFrameBenchmarks
{
    private const int WarmFrames = 600;
    private HeadlessItemRace _race = null!;

    [Params(8, 32)]
    public int Racers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _race = HeadlessItemRace.Start(Racers, laps: 5);
        for (int i = 0; i < WarmFrames && _race.IsRacing; i++) _race.Frame();
    }

    /// <summary>One frame: the player's AUTO check, then the engine's step of 1/60 s.</summary>
    [Benchmark]
    public void Frame() => _race.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        bool racing = _race.IsRacing;
        var (still, least) = _race.Progress();
        var errors = _race.Errors.ToString();
        _race.Dispose();
        Console.WriteLine($"// race frame cleanup: racing {racing}, {still} racers in the race, least distance {least:F0} m; {errors}");
    }
}
