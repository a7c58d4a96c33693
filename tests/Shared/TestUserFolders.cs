using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// The test run keeps the settings, logs, device id and downloaded tables the game writes under the user's config and
/// data folders in a folder of its own (removed when the run ends), so tests neither read what a player's own runs left
/// there nor change it; programs the tests start inherit it.
/// </summary>
internal static class TestUserFolders
{
    public static readonly string Root = Path.Combine(Path.GetTempPath(), "racing-test-user-" + Environment.ProcessId);

#pragma warning disable CA2255 // a test assembly's own start-up, before any test reads the folders
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, "config"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, "data"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A program the tests started may still hold a file; the temporary folder is the system's to clear.
            }
        };
    }
}
