namespace Bench.Probes;

/// <summary>
/// The engine frame of <see cref="EngineBenchmarks"/> and its plain-loop baseline, N times each after warm-up, for an
/// instruction-count profiler ("wait": it prints "warm" before and "done" after, and waits for a line after each).
/// </summary>
public static class HookDispatchProbe
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 100;
        bool plain = args.Contains("plain");
        var bench = new EngineBenchmarks { Components = 10_000 };
        bench.Setup();
        for (int i = 0; i < 200; i++) { bench.Frame(); bench.PlainLoop(); }
        if (args.Contains("wait")) Handshake("warm");
        for (int i = 0; i < frames; i++)
        {
            if (plain) bench.PlainLoop();
            else bench.Frame();
        }
        if (args.Contains("wait")) Handshake("done");
        bench.Cleanup();
        return 0;
    }

    private static void Handshake(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
        Console.ReadLine();
    }
}
