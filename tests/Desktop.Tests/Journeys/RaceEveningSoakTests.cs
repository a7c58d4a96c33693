using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>A long soak: runs when the environment sets SOAK=1, else skipped with the reason.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SOAK") != "1") Skip = "a long soak: set SOAK=1 to run it";
    }
}

/// <summary>
/// The evening soak: a newcomer's two tutorials, then twenty matched races in a row (SOAK_RACES another count) from
/// PLAY back to the lobby on AUTO; each return's time, and the managed heap and resident set after it, are reported.
/// Every race must come back, and what the process holds after the last must be within 20 MB of what it held after
/// the second matched race. <c>SOAK=1 dotnet test tests/Desktop.Tests --filter FullyQualifiedName~RaceEveningSoak --blame-hang-timeout 60min</c>.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceEveningSoakTests(ITestOutputHelper output)
{
    [SoakFact]
    public void Twenty_matched_races_in_a_row_all_come_back_to_the_lobby_and_memory_stays_where_it_was()
    {
        int races = int.TryParse(Environment.GetEnvironmentVariable("SOAK_RACES"), out int n) && n > 2 ? n : 20;
        output.WriteLine($"load at start: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var evening = new RaceEvening(SoakNotes.To(output)) { RecoverFailedReturn = true };
        for (int i = 0; i < races; i++) evening.Race();
        output.WriteLine("returns:\n" + string.Join("\n", evening.Returns));
        output.WriteLine($"failed returns: {evening.Failures.Count}" + string.Concat(evening.Failures.Select(f => "\n" + f)));
        output.WriteLine($"load at end: {File.ReadAllText("/proc/loadavg").Trim()}");
        var second = evening.Returns[3];
        var last = evening.Returns[^1];
        output.WriteLine($"after matched race 2: {second}\nafter matched race {races}: {last}");
        Assert.True(last.ResidentMb - second.ResidentMb < 20, $"resident grew {last.ResidentMb - second.ResidentMb:F1} MB");
        Assert.True(last.ManagedMb - second.ManagedMb < 20, $"managed grew {last.ManagedMb - second.ManagedMb:F1} MB");
        Assert.Empty(evening.Failures);
    }
}
