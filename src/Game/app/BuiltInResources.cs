namespace Game.App;

/// <summary>
/// Synchronous built-in resources (shipped with the app) as the core helpers read them. The asset service installs <see
/// cref="LoadText"/>; without it "Resources/{name}.json" or ".txt" under the asset folder is read. Stand-in for the
/// resource manager's built-in resources.
/// </summary>
public static class BuiltInResources
{
    public static Func<string, string?>? LoadText { get; set; }

    /// <summary>The text of the built-in resource <paramref name="name"/>; null when there is none.</summary>
    public static string? Text(string name)
    {
        var loader = LoadText;
        if (loader != null) return loader(name);
        string root = Path.GetFullPath(Path.Combine(ResourceLoading.AssetRoot, "Resources"));
        foreach (var extension in new[] { ".json", ".txt" })
        {
            string full = Path.GetFullPath(Path.Combine(root, name + extension));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }
}
