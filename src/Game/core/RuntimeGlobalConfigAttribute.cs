namespace Game.Core;

/// <summary>Names the folder of a configuration asset class.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class RuntimeGlobalConfigAttribute : Attribute
{
    public readonly string assetPath;

    public RuntimeGlobalConfigAttribute() : this("Assets/Resources/Global Settings")
    {
    }

    public RuntimeGlobalConfigAttribute(string assetPath) => this.assetPath = assetPath ?? string.Empty;

    /// <summary>The folder path, trimmed, with forward slashes and one trailing "/".</summary>
    public string AssetPath => assetPath.Trim().TrimEnd('/', '\\').TrimStart('/', '\\').Replace('\\', '/') + "/";

    public string AssetPathWithAssetsPrefix => AssetPath.StartsWith("Assets/", StringComparison.Ordinal) ? AssetPath : "Assets/" + AssetPath;

    public string AssetPathWithoutAssetsPrefix => AssetPath.StartsWith("Assets/", StringComparison.Ordinal) ? AssetPath[7..] : AssetPath;

    public bool IsInResourcesFolder => AssetPath.ToLowerInvariant().Contains("/resources/", StringComparison.Ordinal);

    /// <summary>The part of the path inside the built-in resources folder, or empty.</summary>
    public string ResourcesPath
    {
        get
        {
            if (!IsInResourcesFolder) return string.Empty;
            string path = AssetPath;
            int index = path.LastIndexOf("/resources/", StringComparison.InvariantCultureIgnoreCase);
            return index < 0 ? string.Empty : path[(index + 11)..];
        }
    }
}
