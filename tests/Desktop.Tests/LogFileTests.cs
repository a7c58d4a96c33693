/*
 * Plays the headless game twice over one data folder and reads the log files left behind. The
 * first run writes a marker line; the second must start a new log and leave that line only in the
 * previous one.
 */
using Desktop.Tests.Journeys;
using Engine;

namespace Desktop.Tests;

/// <summary>The game's log goes to "logs/game.log" in the data folder as well as the console, the run before's beside it.</summary>
[Collection(nameof(TrackViewTests))]
public class LogFileTests
{
    [Fact]
    public void A_run_writes_its_log_in_the_data_folder_and_the_next_run_keeps_it_as_the_previous_one()
    {
        var data = Directory.CreateTempSubdirectory("journey-data-");
        try
        {
            var file = Path.Combine(data.FullName, DesktopComposition.LogFolderName, "game.log");
            using (var first = new HeadlessGame(data))
            {
                Assert.True(first.StepUntil(() => HeadlessGame.Shown<StartMenu>() is not null), first.LogText);
                Assert.Equal(file, first.Game.LogFile);
                Log.Warning("a line of the first run");
            }
            // Read only after the using block has disposed the first game, so lines written up to
            // its end count.
            var written = File.ReadAllText(file);
            Assert.Contains("[Info] starting", written);
            Assert.Contains("[Warning] a line of the first run", written);

            // No frame is stepped: creating and disposing the game must be enough to set the old
            // log aside.
            using (new HeadlessGame(data)) { }
            Assert.Contains("a line of the first run", File.ReadAllText(Path.Combine(data.FullName, DesktopComposition.LogFolderName, "game.previous.log")));
            Assert.DoesNotContain("a line of the first run", File.ReadAllText(file));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
