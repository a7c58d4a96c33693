namespace LocalServer.Lobby;

/// <summary>
/// The lobby's store file and its folder are the owner's alone: they hold the platform keys' proof hashes and the
/// identity service's refresh-token fingerprints. A new folder is made owner-only (0700) and a new file is made
/// owner-only (0600) before SQLite opens it, so it is never readable by others, not even for a moment; SQLite gives
/// its log and shared-memory files the same mode. A file found with a wider mode is narrowed. Elsewhere than on
/// Unix the user's own folders already keep others out, and nothing is changed.
/// </summary>
internal static class StoreFile
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes <paramref name="folder"/> when it does not exist (owner-only); a folder that exists is left as it is.</summary>
    public static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, FolderMode);
    }

    /// <summary>
    /// Makes the store file owner-only: an empty one with that mode when there is none, else its mode (and that of a
    /// log or shared-memory file left by an earlier run) narrowed.
    /// </summary>
    public static void Prepare(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            using (new FileStream(path, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode }))
            {
            }
            return;
        }
        catch (IOException) when (File.Exists(path))
        {
            // There already: narrow its mode below.
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm", path + "-journal" })
        {
            try
            {
                if (File.Exists(file) && (File.GetUnixFileMode(file) & ~FileMode) != 0) File.SetUnixFileMode(file, FileMode);
            }
            catch (FileNotFoundException)
            {
                // Removed meanwhile (a log is deleted when the last connection closes).
            }
        }
    }
}
