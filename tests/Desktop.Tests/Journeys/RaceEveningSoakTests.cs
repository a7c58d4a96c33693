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
/// PLAY back to the lobby on AUTO, every third one lost on purpose (the player holds the brake at the start while the
/// rivals drive away); each return's time, and the managed heap and resident set after it, are reported. Every race
/// must come back, the boards must show each card once and count the league score from the player's real score to
/// the new one, and what the process holds after the last must be within 20 MB of what it held after the second
/// matched race. <c>SOAK=1 dotnet test tests/Desktop.Tests --filter FullyQualifiedName~RaceEveningSoak --blame-hang-timeout 60min</c>.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class RaceEveningSoakTests(ITestOutputHelper output)
{
    [SoakFact]
    public void Twenty_matched_races_in_a_row_all_come_back_to_the_lobby_and_memory_stays_where_it_was()
    {
        var (evening, second, last) = SoakNotes.Evening(output, window: false, lose: i => i % 3 == 1);
        using var _ = evening;
        Assert.True(last.ResidentMb - second.ResidentMb < 20, $"resident grew {last.ResidentMb - second.ResidentMb:F1} MB");
        Assert.True(last.ManagedMb - second.ManagedMb < 20, $"managed grew {last.ManagedMb - second.ManagedMb:F1} MB");
        Assert.Empty(evening.Failures);
        var matched = evening.Returns.Where(r => r.Race > 0).ToList();
        Assert.All(matched, BoardsAreTrue);
        // Races were lost as well as won: the ones held back at the start came in behind the computer rival.
        var lost = matched.Where((_, i) => i % 3 == 1).ToList();
        Assert.All(lost, r => Assert.True(r.Outcome!.MyPlace > r.Outcome.RivalPlace, $"a race held back at the start came in {r.Outcome.MyPlace}, its rival {r.Outcome.RivalPlace}: {r}"));
        Assert.Contains(matched, r => r.Outcome!.MyPlace < r.Outcome.RivalPlace);
    }

    /// <summary>
    /// The boards of one matched race as the player saw them: every winner's card and mission card once, and the league
    /// count from the player's real score before the race to that score plus the race's gain, which the lobby then holds.
    /// </summary>
    internal static void BoardsAreTrue(RaceEvening.Return r)
    {
        var boards = r.Boards!;
        var outcome = r.Outcome!;
        Assert.True(boards.WinnerCards.Count == boards.WinnerCards.Distinct().Count(), $"a winner's card twice: {string.Join(" | ", boards.WinnerCards)} ({r})");
        // A mission's card once, whatever its count (an earlier race's card of the same mission beside this race's is twice).
        var missions = boards.MissionCards.Select(c => c.Split(" (")[0]).ToList();
        Assert.True(missions.Count == missions.Distinct().Count(), $"a mission card twice: {string.Join(" | ", boards.MissionCards)} ({r})");
        Assert.True(boards.CountedFrom == r.ScoreBefore, $"the league board counted from {boards.CountedFrom}, the score before the race was {r.ScoreBefore} ({r})");
        Assert.True(boards.CountedTo == r.ScoreBefore + outcome.LeagueScore, $"the league board counted to {boards.CountedTo}: {r.ScoreBefore} {outcome.LeagueScore:+0;-0} ({r})");
        Assert.Equal(global::Game.Race.Hud.UIPopupBattleResult.LeaguePointBoard.GainText(outcome.LeagueScore), boards.GainText);
        Assert.StartsWith(boards.CountedTo.ToString("0,0", System.Globalization.CultureInfo.InvariantCulture) + " / ", boards.GaugeText);
        Assert.True(r.ScoreAfter == boards.CountedTo, $"back in the lobby the score is {r.ScoreAfter}, the board ended at {boards.CountedTo} ({r})");
    }
}
