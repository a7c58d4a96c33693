using System.Reflection;
using Game.App;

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

/// <summary>
/// Base of a configuration asset that exists once per app, found by convention: the built-in resource
/// named by the class's attribute folder and the class name, loaded on first use.
/// </summary>
public abstract class RuntimeGlobalConfig<T> where T : RuntimeGlobalConfig<T>
{
    private static RuntimeGlobalConfigAttribute? configAttribute;
    private static T? instance;

    public static RuntimeGlobalConfigAttribute ConfigAttribute =>
        configAttribute ??= typeof(T).GetCustomAttribute<RuntimeGlobalConfigAttribute>() ?? new RuntimeGlobalConfigAttribute(typeof(T).Name);

    /// <summary>The name under which the asset is looked up among the built-in resources.</summary>
    public static string ResourceName => ConfigAttribute.ResourcesPath + typeof(T).Name;

    public static bool HasInstanceLoaded => instance != null;

    public static T? Instance
    {
        get
        {
            if (instance == null) LoadInstanceIfAssetExists();
            if (instance == null) Engine.Log.Error(ConfigAttribute.AssetPath + " : " + typeof(T).Name + " is not exist");
            return instance;
        }
    }

    private static void LoadInstanceIfAssetExists()
    {
        try
        {
            string? text = BuiltInResources.Text(ResourceName);
            instance = text == null ? null : JsonUtility.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            instance = null;
        }
    }
}
