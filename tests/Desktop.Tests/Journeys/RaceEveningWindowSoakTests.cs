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
/// hold less than 20 MB more resident after the last race than after the second, the managed heap likewise, no race
/// may leave destroyed scene objects held, and every race's boards must show each card once and count the league score
/// from the player's real score to the new one, as in the headless soak.
/// <c>SOAK=1 DISPLAY=:N dotnet test tests/Desktop.Tests --filter FullyQualifiedName~RaceEveningWindowSoak --blame-hang-timeout 180min</c>.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceEveningWindowSoakTests(ITestOutputHelper output)
{
    [WindowSoakFact]
    public void Twenty_matched_races_in_the_window_keep_resident_memory_where_it_was()
    {
        var (evening, second, last) = SoakNotes.Evening(output, window: true, lose: _ => false);
        using var _ = evening;
        Assert.True(last.ResidentBeforeMb - second.ResidentBeforeMb < 20, $"resident grew {last.ResidentBeforeMb - second.ResidentBeforeMb:F1} MB");
        Assert.True(last.ManagedMb - second.ManagedMb < 20, $"managed grew {last.ManagedMb - second.ManagedMb:F1} MB");
        Assert.Empty(evening.Failures);
        var matched = evening.Returns.Where(r => r.Race > 0).ToList();
        Assert.All(matched, r => Assert.True(r.HeldDestroyed == 0, $"destroyed scene objects still held: {r}"));
        Assert.All(matched, RaceEveningSoakTests.BoardsAreTrue);
    }
}
