using Engine;
using Game.UI;

namespace Desktop;

/// <summary>
/// What the player must hear once at start, whatever flow the run takes: a settings file that could not be read (the
/// old one kept aside, the settings reset) and a data folder that cannot be written (nothing will be kept). The
/// notices are found before the window opens, logged as warnings, and shown as toasts, one after the other, a few
/// frames into the first scene. Main thread once the window runs.
/// </summary>
public sealed class StartNotices : Component
{
    // The notices of this runtime's start (found before its window opened, they were kept for it).
    private sealed class State
    {
        public readonly List<string> Pending = [];
    }

    private static List<string> Pending => RuntimeServices.Of<State>().Pending;

    /// <summary>Frames the first scene is given to set itself up before the toasts come.</summary>
    public const int DelayFrames = 10;

    private int _frames;

    /// <summary>The notices waiting for the first scene.</summary>
    public static IReadOnlyList<string> Waiting => Pending;

    public static string SettingsResetText(string aside) =>
        $"Your settings could not be read and were reset (the tutorial and sound settings too). The old file was kept as {aside}.";

    public static string FolderReadOnlyText(string folder) =>
        $"Your progress and settings cannot be saved: the data folder {folder} cannot be written.";

    /// <summary>The toast of a run whose local servers cannot keep the accounts (the folder and the reason are in the log).</summary>
    public const string ThrowawayAccountsText = "Your account will not be kept after this run: the local servers have no data folder they can write to.";

    /// <summary>A notice found once the window runs (main thread): shown like the start's own, a few frames on.</summary>
    public static void Post(string text)
    {
        Pending.Add(text);
        ShowWhenReady();
    }

    /// <summary>Looks at the settings store just opened and at the data folder; says what went wrong, in the log and for the toasts.</summary>
    public static void Check(FileSettingsStore store, string dataFolder)
    {
        Pending.Clear();
        if (store.RecoveredFromCorruptFile)
        {
            Log.Warning($"the settings file {store.FilePath} could not be read; it was kept aside and the settings start empty");
            Pending.Add(SettingsResetText(Path.GetFileName(store.FilePath) + ".corrupt"));
        }
        foreach (var folder in new[] { dataFolder, Path.GetDirectoryName(store.FilePath) }.Distinct())
        {
            if (string.IsNullOrEmpty(folder) || CanWrite(folder)) continue;
            Log.Warning($"the data folder {folder} cannot be written; settings and progress will not be kept");
            Pending.Add(FolderReadOnlyText(folder));
        }
    }

    /// <summary>True when a file can be made (and removed again) in <paramref name="folder"/>, which is made when missing.</summary>
    public static bool CanWrite(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Starts the toasts in the running window when there is anything to say.</summary>
    public static void ShowWhenReady()
    {
        if (Pending.Count == 0) return;
        var host = new SceneObject(nameof(StartNotices));
        host.KeepAcrossScenes();
        host.AddComponent<StartNotices>();
    }

    public override void OnFrame()
    {
        if (++_frames < DelayFrames) return;
        foreach (var text in Pending) UIPopupWrapper.ShowToastPopup(text, ToastMessagePopupType.Notice, 6f, isImmediately: false);
        Pending.Clear();
        Destroy(SceneObject);
    }
}
