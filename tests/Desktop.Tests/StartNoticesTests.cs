using Engine;
using Game.UI;

namespace Desktop.Tests;

/// <summary>What the player is told at start about the settings file and the data folder.</summary>
[Collection(nameof(TrackViewTests))]
public class StartNoticesTests
{
    [Fact]
    public void A_corrupt_settings_file_and_an_unwritable_data_folder_are_each_told_once_in_a_toast()
    {
        var dir = Directory.CreateTempSubdirectory("start-notices-");
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        // The toast's template, as the start-up registers it.
        Game.App.GameTemplates.RegisterAll();
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(file, "{\"format\":1,\"values\":{\"tutorial\":{\"type\":\"int\",\"val");
            var store = new FileSettingsStore(file);
            // A "folder" below a plain file can never be made or written, whoever runs the test.
            var blocker = Path.Combine(dir.FullName, "not-a-folder");
            File.WriteAllText(blocker, "");
            var unwritable = Path.Combine(blocker, "data");

            StartNotices.Check(store, unwritable);
            Assert.Equal([StartNotices.SettingsResetText("settings.json.corrupt"), StartNotices.FolderReadOnlyText(unwritable)], StartNotices.Waiting);
            Assert.True(StartNotices.CanWrite(dir.FullName));

            StartNotices.ShowWhenReady();
            for (int i = 0; i <= StartNotices.DelayFrames; i++) runtime.Step(1f / 60f);
            Assert.Equal(StartNotices.SettingsResetText("settings.json.corrupt"), UIPopupWrapper.CurrentToast?.MessageText?.Text);
            Assert.Equal(1, UIPopupWrapper.QueuedToastCount);
            Assert.Empty(StartNotices.Waiting);

            // The next start reads the file written in its place: nothing more to tell.
            StartNotices.Check(new FileSettingsStore(file), dir.FullName);
            Assert.Empty(StartNotices.Waiting);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
            dir.Delete(recursive: true);
        }
    }
    [Fact]
    public void A_notice_found_once_the_window_runs_comes_as_a_toast_a_few_frames_on()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        // The toast's template, as the start-up registers it.
        Game.App.GameTemplates.RegisterAll();
        try
        {
            StartNotices.Post(StartNotices.ThrowawayAccountsText);
            Assert.Equal([StartNotices.ThrowawayAccountsText], StartNotices.Waiting);
            for (int i = 0; i <= StartNotices.DelayFrames; i++) runtime.Step(1f / 60f);
            Assert.Equal(StartNotices.ThrowawayAccountsText, UIPopupWrapper.CurrentToast?.MessageText?.Text);
            Assert.Empty(StartNotices.Waiting);
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
