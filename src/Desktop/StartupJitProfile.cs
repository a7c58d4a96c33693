using System.Runtime;
using Engine;

namespace Desktop;

/// <summary>
/// The runtime's record of the methods a run compiles in its first minute (launch, title, login, the lobby), kept in
/// the user's cache folder and replayed by the next run on other cores ahead of the main thread (the runtime's
/// multicore compilation): a returning player's start-up finds much of its code already compiled. The first run, or
/// one whose record is missing or from another build, records as it goes and starts as before. A folder that cannot
/// be written leaves the start as it is.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>How long a run records: the start-up to the lobby and a little more.</summary>
    public static readonly TimeSpan RecordFor = TimeSpan.FromSeconds(60);

    /// <summary>The folder of the record: "cache" in the run's own data folder, else the user's cache folder.</summary>
    public static string Folder(string? dataFolder)
    {
        if (dataFolder is not null) return Path.Combine(Path.GetFullPath(dataFolder), "cache");
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache))
            cache = OperatingSystem.IsWindows()
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), ".cache");
        return Path.Combine(cache, Device.ApplicationName);
    }

    /// <summary>Replays the folder's record, when there is one, and records this run's for <see cref="RecordFor"/>.</summary>
    public static void Start(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[Startup] no compile record in '{folder}': {e.Message}");
            return;
        }
        // Recording stops (and the record is written) after the first minute, not only at a normal exit.
        _ = Task.Delay(RecordFor).ContinueWith(static _ => ProfileOptimization.StartProfile(null), TaskScheduler.Default);
    }
}
