/*
 * Splits the bench program's command line two ways. With "probe" first and a name second, Main
 * hands the remaining arguments to that probe and returns its result as the exit code. Anything
 * else, including "probe" alone, goes unchanged to BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Bench.Probes;

namespace Bench;

public static class Program
{
    /// <summary>BenchmarkDotNet's switcher, or with "probe NAME" one of the probes that print percentiles and cold figures.</summary>
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "probe")
        {
            var rest = args[2..];
            switch (args[1])
            {
                // The load probe starts this program again with "probe tables load" and checks the
                // exit code, so renaming this case breaks its child processes.
                case "tables": return TableLoadProbe.Run(rest);
                case "race": return RaceFrameProbe.Run(rest);
                case "driving": return DrivingProbe.Run(rest);
                case "hooks": return HookDispatchProbe.Run(rest);
                case "objects": return AllocationObjects.PrintTrace(rest);
                case "codec": return CodecProbe.Run(rest);
                case "startup": return StartupProbe.Run(rest);
                case "window": return WindowProbe.Run(rest);
                case "lobby" or "online": return ComposedProbe.Run(args[1], rest);
                default:
                    Console.Error.WriteLine($"unknown probe '{args[1]}' (tables, race, driving, hooks, objects, codec, startup, window, lobby, online)");
                    return 2;
            }
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
