using System.Runtime;
using Engine;

namespace Desktop;

/// <summary>
/// The runtime's record of the methods a run compiles in its start-up (launch, title, login, up to the lobby world's
/// first showing, or its first two minutes), kept in
/// the user's cache folder and replayed by the next run on other cores ahead of the main thread (the runtime's
/// multicore compilation): a returning player's start-up finds much of its code already compiled. The first run, or
/// one whose record is missing or from another build, records as it goes and starts as before. A folder that cannot
/// be written leaves the start as it is.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>The longest a run records when it does not reach the lobby world sooner.</summary>
    public static readonly TimeSpan RecordAtMost = TimeSpan.FromMinutes(2);

    private static int _stopped;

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

    /// <summary>Replays the folder's record, when there is one, and records this run's until <see cref="Stop"/>.</summary>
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
        // Recording stops (and the record is written) at the lobby world or after a while, not only at a normal exit.
        _ = Task.Delay(RecordAtMost).ContinueWith(static _ => Stop(), TaskScheduler.Default);
    }

    /// <summary>Ends the run's record and writes it (the lobby world's first showing calls it); once, from any thread.</summary>
    public static void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) == 0) ProfileOptimization.StartProfile(null);
    }
}
