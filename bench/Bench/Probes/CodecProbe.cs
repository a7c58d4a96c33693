using System.Globalization;
using System.Reflection;

namespace Bench.Probes;

/// <summary>
/// Runs one benchmark method of <see cref="CodecBenchmarks"/>, <see cref="CodecStepBenchmarks"/> or
/// <see cref="NetBenchmarks"/> against another (its baseline) in alternating rounds within one process, and prints the
/// thread's CPU time a call of each and the median of the per-round ratios: a figure that the other processes on a busy
/// machine blur far less than wall-clock means, since both sides of every round meet the same machine.
/// <c>probe codec METHOD BASELINE [--class NAME] [--param VALUE] [--rounds R] [--count N]</c>.
/// </summary>
public static class CodecProbe
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: probe codec METHOD BASELINE [--class CodecBenchmarks|CodecStepBenchmarks|NetBenchmarks] [--param VALUE] [--rounds R] [--count N]");
            return 2;
        }

        var className = Option(args, "--class") ?? nameof(CodecBenchmarks);
        var rounds = int.Parse(Option(args, "--rounds") ?? "31", CultureInfo.InvariantCulture);
        var count = int.Parse(Option(args, "--count") ?? "20000", CultureInfo.InvariantCulture);
        var type = typeof(CodecProbe).Assembly.GetType("Bench." + className) ?? throw new ArgumentException("no benchmark class " + className);
        var instance = Activator.CreateInstance(type)!;
        if (Option(args, "--param") is { } value)
        {
            var param = type.GetProperties().Single(p => p.GetCustomAttributes().Any(a => a.GetType().Name == "ParamsAttribute"));
            param.SetValue(instance, Convert.ChangeType(value, param.PropertyType, CultureInfo.InvariantCulture));
        }

        var subject = Method(type, args[0]);
        var baseline = Method(type, args[1]);
        SetUp(type, instance, subject, baseline);
        var a = Loop(instance, subject, count);
        var b = Loop(instance, baseline, count);
        // Warm both for a while first: tiered compilation promotes the hot methods only once the process has been
        // quiet for a moment, and a method met first in the timed rounds would be timed unoptimised.
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            a();
            b();
        }

        var ratios = new List<double>();
        var aNs = new List<double>();
        var bNs = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var t0 = FramePhaseRecorder.ThreadCpuNs();
            a();
            var t1 = FramePhaseRecorder.ThreadCpuNs();
            b();
            var t2 = FramePhaseRecorder.ThreadCpuNs();
            aNs.Add((t1 - t0) / (double)count);
            bNs.Add((t2 - t1) / (double)count);
            ratios.Add((t1 - t0) / (double)(t2 - t1));
        }

        aNs.Sort();
        bNs.Sort();
        ratios.Sort();
        var c = CultureInfo.InvariantCulture;
        var aBytes = BytesACall(a, count);
        var bBytes = BytesACall(b, count);
        Console.WriteLine(string.Create(c, $"{subject.Name}: {aNs[aNs.Count / 2]:F1} ns CPU a call, {aBytes:F0} B; {baseline.Name}: {bNs[bNs.Count / 2]:F1} ns, {bBytes:F0} B"));
        Console.WriteLine(string.Create(c,
            $"ratio median {ratios[ratios.Count / 2]:F3} (rounds {ratios.Count} of {count} calls each, quartiles {ratios[ratios.Count / 4]:F3} to {ratios[ratios.Count * 3 / 4]:F3}; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]})"));
        return 0;
    }

    /// <summary>The bytes one call of a loop allocates on this thread.</summary>
    private static double BytesACall(Action loop, int count)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)count;
    }

    private static MethodInfo Method(Type type, string name) => type.GetMethod(name) ?? throw new ArgumentException($"{type.Name} has no method {name}");

    /// <summary>Runs the class's global set-ups that serve either method.</summary>
    private static void SetUp(Type type, object instance, MethodInfo subject, MethodInfo baseline)
    {
        foreach (var setup in type.GetMethods())
        {
            var attribute = setup.GetCustomAttributes().FirstOrDefault(a => a.GetType().Name == "GlobalSetupAttribute");
            if (attribute == null) continue;
            var targets = attribute.GetType().GetProperty("Targets")?.GetValue(attribute) as string[];
            if (targets is null || targets.Length == 0 || targets.Contains(subject.Name) || targets.Contains(baseline.Name)) setup.Invoke(instance, null);
        }
    }

    /// <summary>The value after <paramref name="name"/> in <paramref name="args"/>, or none (the probes' <c>--name VALUE</c> options).</summary>
    internal static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>A loop of <paramref name="count"/> calls of a benchmark method (they answer an int or an object).</summary>
    private static Action Loop(object instance, MethodInfo method, int count)
    {
        if (method.ReturnType == typeof(int))
        {
            var call = (Func<int>)Delegate.CreateDelegate(typeof(Func<int>), instance, method);
            return () =>
            {
                for (var i = 0; i < count; i++) call();
            };
        }

        var boxed = (Func<object?>)Delegate.CreateDelegate(typeof(Func<object?>), instance, method);
        return () =>
        {
            for (var i = 0; i < count; i++) boxed();
        };
    }
}
