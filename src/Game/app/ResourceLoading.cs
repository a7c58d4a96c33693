namespace Game.App;

/// <summary>
/// How the core helpers reach asset bytes and the app's writable folder. The asset service installs <see
/// cref="LoadBytesAsync"/>; without it assets are read from files under <see cref="AssetRoot"/>. Stand-in for the
/// resource manager's loading.
/// </summary>
public static class ResourceLoading
{
    static ResourceLoading() => Engine.StaticServices.Register(() => LoadBytesAsync = null);

    /// <summary>Loads the asset <c>path + name + extension</c>; null when there is none.</summary>
    public delegate Task<byte[]?> BytesLoader(string path, string name, string extension);

    public static BytesLoader? LoadBytesAsync { get; set; }

    /// <summary>Folder of the file-based fallback loader.</summary>
    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The app's writable data folder, without a trailing separator.</summary>
    public static string AppDocumentPath { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), GameInfo.Name);

    /// <summary>Asks the engine to release loaded assets after files changed under them.</summary>
    public static Func<Task>? ClearAsync { get; set; }

    public static Task<byte[]?> LoadAsync(string path, string name, string extension)
    {
        if (string.IsNullOrEmpty(name))
        {
            Engine.Log.Error("[ResourceManager] name is empty!");
            return Task.FromResult<byte[]?>(null);
        }
        var loader = LoadBytesAsync;
        return loader != null ? loader(path, name, extension) : LoadFromFolderAsync(path, name, extension);
    }

    private static async Task<byte[]?> LoadFromFolderAsync(string path, string name, string extension)
    {
        string root = Path.GetFullPath(AssetRoot);
        string full = Path.GetFullPath(Path.Combine(root, path.TrimStart('/', '\\'), name + extension));
        // Only files under the asset folder are served.
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (!File.Exists(full)) return null;
        return await File.ReadAllBytesAsync(full).ConfigureAwait(false);
    }
}
