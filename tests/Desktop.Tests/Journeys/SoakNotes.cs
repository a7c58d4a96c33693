using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// A soak's notes, each with its time: to the test's output (shown when the test ends) and, when SOAK_NOTES names a
/// file, to that file as they come, so a soak of an hour can be followed while it runs.
/// </summary>
internal static class SoakNotes
{
    public static Action<string> To(ITestOutputHelper output)
    {
        var file = Environment.GetEnvironmentVariable("SOAK_NOTES");
        return what =>
        {
            var line = $"{DateTime.UtcNow:HH:mm:ss.f} {what}";
            output.WriteLine(line);
            if (!string.IsNullOrEmpty(file)) File.AppendAllText(file, line + Environment.NewLine);
        };
    }

    /// <summary>
    /// A soak's evening (<see cref="RaceEvening"/>, in the window with <paramref name="window"/>): SOAK_RACES matched
    /// races (20 by default), the ones <paramref name="lose"/> names lost on purpose, with the machine's load, every
    /// return and the failed ones reported; the evening (the caller disposes it) and its returns after matched race 2
    /// and after the last.
    /// </summary>
    public static (RaceEvening Evening, RaceEvening.Return Second, RaceEvening.Return Last) Evening(ITestOutputHelper output, bool window, Func<int, bool> lose)
    {
        int races = int.TryParse(Environment.GetEnvironmentVariable("SOAK_RACES"), out int n) && n > 2 ? n : 20;
        output.WriteLine($"load at start: {File.ReadAllText("/proc/loadavg").Trim()}");
        var evening = new RaceEvening(To(output), window) { RecoverFailedReturn = true };
        try
        {
            for (int i = 0; i < races; i++) evening.Race(lose(i));
        }
        catch
        {
            evening.Dispose();
            throw;
        }
        output.WriteLine("returns:\n" + string.Join("\n", evening.Returns));
        output.WriteLine($"failed returns: {evening.Failures.Count}" + string.Concat(evening.Failures.Select(f => "\n" + f)));
        output.WriteLine($"load at end: {File.ReadAllText("/proc/loadavg").Trim()}");
        // The returns: the login's, the tutorials', then one a matched race.
        var second = evening.Returns[3];
        var last = evening.Returns[^1];
        output.WriteLine($"after matched race 2: {second}\nafter matched race {races}: {last}");
        return (evening, second, last);
    }
}
