using System.Reflection;
using Game.App;

namespace Game.Core;

/// <summary>
/// Base of a configuration asset that exists once per app, found by convention: the built-in resource
/// named by the class's attribute folder and the class name, loaded on first use.
/// </summary>
public abstract class RuntimeGlobalConfig<T> where T : RuntimeGlobalConfig<T>
{
    static RuntimeGlobalConfig() => Engine.StaticServices.Register(Forget);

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

    /// <summary>Forgets the loaded asset; the next <see cref="Instance"/> loads it again.</summary>
    private static void Forget() => (configAttribute, instance) = (null, null);

    private static void LoadInstanceIfAssetExists()
    {
        try
        {
            string? text = ResourceManager.LoadBuiltInText(ResourceName);
            instance = text == null ? null : JsonUtility.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            instance = null;
        }
    }
}
