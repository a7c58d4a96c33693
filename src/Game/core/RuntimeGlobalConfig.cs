using System.Reflection;
using Game.App;

namespace Game.Core;

/// <summary>
/// Base of a configuration asset that exists once per app, found by convention: the built-in resource
/// named by the class's attribute folder and the class name, loaded on first use.
/// </summary>
public abstract class RuntimeGlobalConfig<T> where T : RuntimeGlobalConfig<T>
{
    // The attribute of the class: the code fixes it, so it is read once for the process.
    private static RuntimeGlobalConfigAttribute? configAttribute;

    // The loaded asset is the current runtime's: a new runtime loads it again.
    private sealed class State
    {
        public T? Instance;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static RuntimeGlobalConfigAttribute ConfigAttribute =>
        configAttribute ??= typeof(T).GetCustomAttribute<RuntimeGlobalConfigAttribute>() ?? new RuntimeGlobalConfigAttribute(typeof(T).Name);

    /// <summary>The name under which the asset is looked up among the built-in resources.</summary>
    public static string ResourceName => ConfigAttribute.ResourcesPath + typeof(T).Name;

    public static bool HasInstanceLoaded => S.Instance != null;

    public static T? Instance
    {
        get
        {
            var s = S;
            if (s.Instance == null) s.Instance = LoadInstanceIfAssetExists();
            if (s.Instance == null) Engine.Log.Error(ConfigAttribute.AssetPath + " : " + typeof(T).Name + " is not exist");
            return s.Instance;
        }
    }

    private static T? LoadInstanceIfAssetExists()
    {
        try
        {
            string? text = ResourceManager.LoadBuiltInText(ResourceName);
            return text == null ? null : JsonUtility.FromJson<T>(text);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            return null;
        }
    }
}
