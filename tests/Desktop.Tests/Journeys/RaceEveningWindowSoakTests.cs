using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>A soak in the desktop's window: runs when SOAK=1 and a display is set (an Xvfb), else skipped with the reason.</summary>
public sealed class WindowSoakFactAttribute : FactAttribute
{
    public WindowSoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("SOAK") != "1") Skip = "a long soak: set SOAK=1 (and DISPLAY) to run it";
        else if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "the window soak needs an X display: DISPLAY (e.g. an Xvfb of 1280x720)";
    }
}

/// <summary>
/// The evening soak in the desktop's window (the scene renderer, its GPU caches and render targets, the glyph atlases,
/// the audio device): a newcomer's two tutorials, then twenty matched races (SOAK_RACES another count) from PLAY back to
/// the lobby on AUTO. After each return the process's memory line (resident with its anonymous and file-backed parts,
/// the managed heap) is reported as the game holds it, and resident again after a full collection. The window must
/// hold less than 20 MB more resident after the last race than after the second.
/// <c>SOAK=1 DISPLAY=:N dotnet test tests/Desktop.Tests --filter FullyQualifiedName~RaceEveningWindowSoak --blame-hang-timeout 180min</c>.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceEveningWindowSoakTests(ITestOutputHelper output)
{
    [WindowSoakFact]
    public void Twenty_matched_races_in_the_window_keep_resident_memory_where_it_was()
    {
        int races = int.TryParse(Environment.GetEnvironmentVariable("SOAK_RACES"), out int n) && n > 2 ? n : 20;
        output.WriteLine($"load at start: {File.ReadAllText("/proc/loadavg").Trim()}");
        using var evening = new RaceEvening(SoakNotes.To(output), window: true) { RecoverFailedReturn = true };
        for (int i = 0; i < races; i++) evening.Race();
        output.WriteLine("returns:\n" + string.Join("\n", evening.Returns));
        output.WriteLine($"failed returns: {evening.Failures.Count}" + string.Concat(evening.Failures.Select(f => "\n" + f)));
        output.WriteLine($"load at end: {File.ReadAllText("/proc/loadavg").Trim()}");
        var second = evening.Returns[3];
        var last = evening.Returns[^1];
        output.WriteLine($"after matched race 2: {second}\nafter matched race {races}: {last}");
        Assert.True(last.ResidentBeforeMb - second.ResidentBeforeMb < 20, $"resident grew {last.ResidentBeforeMb - second.ResidentBeforeMb:F1} MB");
        Assert.Empty(evening.Failures);
    }
}
