using System.Globalization;

namespace TestSupport;

/// <summary>
/// Bounds of waits that only end a wait that failed (a server's answer that never comes), scaled to how busy the
/// machine is when the wait begins: on a machine whose run queue holds more threads than it has cores, everything
/// takes that much longer, and a bound that fits an idle machine would fail a test that is merely slow. The factor
/// is the one-minute load average over the core count, between 1 and <see cref="MaxFactor"/>; TEST_TIME_SCALE, when
/// set to a number, takes its place. Never used for what a test asserts about time: those run on a test clock.
/// </summary>
internal static class TestTime
{
    public const double MaxFactor = 8;

    /// <summary>The bound <paramref name="milliseconds"/> scaled by the machine's current load.</summary>
    public static int Scaled(int milliseconds) => (int)Math.Min(int.MaxValue, milliseconds * Factor());

    /// <summary>The current factor (at least 1).</summary>
    public static double Factor()
    {
        if (double.TryParse(Environment.GetEnvironmentVariable("TEST_TIME_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out var set) && set >= 1)
            return Math.Min(set, 100);
        try
        {
            var text = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg") : null;
            if (text is not null && double.TryParse(text.Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var load))
                return Math.Clamp(load / Math.Max(1, Environment.ProcessorCount), 1, MaxFactor);
        }
        catch (IOException)
        {
        }
        return 1;
    }
}
