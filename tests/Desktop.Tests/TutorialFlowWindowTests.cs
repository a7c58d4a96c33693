namespace Desktop.Tests;

/// <summary>
/// The newcomer's flow as a player meets it: the plain run on a fresh install opens the start menu with the tutorial
/// race first; "1" picks it, and a scripted newcomer (<c>--auto</c>) drives, is taken over the line after a few seconds,
/// looks at each result board and leaves through them, back to the start menu, where the program ends. Each stage's
/// camera shot must exist and show a picture (several colours, no one colour over most of it).
/// </summary>
public class TutorialFlowWindowTests
{
    private static readonly (string Stage, int MinColours, double MaxShare)[] Stages =
    [
        // The menu and loading pages are text on one dark colour; the race stages are scenes.
        ("menu", 4, 0.99), ("loading", 8, 0.99), ("preview", 40, 0.7), ("countdown", 40, 0.7), ("racing-early", 40, 0.7),
        ("racing", 40, 0.7), ("finish", 40, 0.7), ("result", 40, 0.7), ("result-win", 8, 0.95), ("result-league", 8, 0.95),
        ("menu-after", 4, 0.99),
    ];

    [NeedsDisplayFact]
    public async Task A_newcomer_plays_the_tutorial_from_the_start_menu_through_the_result_boards_and_back()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-tutorial-");
        try
        {
            var settings = Path.Combine(dir.FullName, "settings.json");
            // Frames of 0.1 s: the scripted flow takes about 60 s of game time. It draws 1,500 frames with the software
            // renderer, which takes a minute on a quiet machine and several beside the other test assemblies;
            // the limit only stops a flow that hangs.
            var (code, output) = await WindowSmokeTests.RunDesktop(TimeSpan.FromMinutes(8),
                "--auto", "--finish-after", "6",
                "--camera-shot", dir.FullName, "--settings", settings,
                "--frames", "1500", "--dt", "0.1", "--hold", "Digit1@30");
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            string[] flow =
            [
                "tutorial: matching", "tutorial: race START", "tutorial: race GOAL_IN", "tutorial: result board",
                "tutorial: board RankRecordBoard", "tutorial: race ENDING", "tutorial: board WinBoard",
                "tutorial: board LeaguePointBoard", "tutorial: back in the start menu",
            ];
            int at = 0;
            foreach (var line in flow)
            {
                int found = output.IndexOf(line, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"'{line}' missing (or out of order) in:\n{output}");
                at = found;
            }
            Assert.DoesNotContain("fallback:", output); // the boards, not the flow's time limits, led the way out
            Assert.DoesNotContain("[Exception]", output);
            Assert.Contains("\"tutorial.done\"", File.ReadAllText(settings)); // the next plain run keeps the login flow

            foreach (var (stage, minColours, maxShare) in Stages)
            {
                var path = Path.Combine(dir.FullName, $"tutorial-{stage}.png");
                Assert.True(File.Exists(path), $"no picture of the stage '{stage}':\n{output}");
                WindowSmokeTests.AssertNotBlank(PngImage.Read(path), minColours, maxShare, stage);
            }

            // The record board's gold title and the rows' white names on its dark panel.
            var result = PngImage.Read(Path.Combine(dir.FullName, "tutorial-result.png"));
            Assert.True(WindowSmokeTests.Count(result, 500, 780, (r, g, b) => r > 200 && g > 150 && b < 120, 100, 160) > 200, "the record board's title should show");
            Assert.True(WindowSmokeTests.Count(result, 300, 700, (r, g, b) => r > 220 && g > 220 && b > 220, 180, 380) > 400, "the record rows should show the racers");
            // The loading page's green progress bar.
            var loading = PngImage.Read(Path.Combine(dir.FullName, "tutorial-loading.png"));
            Assert.True(WindowSmokeTests.Count(loading, 190, 1090, (r, g, b) => g > 150 && r < 120 && b < 120, 640, 660) > 500, "the loading page's bar should show");
            // The start menu's yellow tutorial entry, first in the list.
            var menu = PngImage.Read(Path.Combine(dir.FullName, "tutorial-menu.png"));
            Assert.True(WindowSmokeTests.Count(menu, 460, 700, (r, g, b) => r > 200 && g > 170 && b < 120, 295, 330) > 100, "the tutorial entry should lead the menu");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
