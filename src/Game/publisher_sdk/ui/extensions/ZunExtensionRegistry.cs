namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The runtime's table of optional platform modules: a module that a build carries enters its implementation type
/// under "class path, package name" before the SDK first uses its kind. The game enters the modules this build
/// carries (<see cref="ZunBuiltInExtensions"/>); tests register their own.
/// </summary>
public static class ZunExtensionRegistry
{
    private sealed class State
    {
        public readonly Dictionary<string, Type> Types = new(StringComparer.Ordinal);
    }

    private static Dictionary<string, Type> Types => Engine.RuntimeServices.Of<State>().Types;

    /// <summary>The registry key of an implementation: its class path, a comma, one blank, its package name.</summary>
    public static string KeyOf(string targetClassPath, string packageName) => targetClassPath + ", " + packageName;

    /// <summary>Enters <paramref name="type"/> (made later with its default constructor) under the key; a second entry replaces the first.</summary>
    public static void Register(string targetClassPath, string packageName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var types = Types;
        lock (types) types[KeyOf(targetClassPath, packageName)] = type;
    }

    /// <summary>Enters <paramref name="type"/> unless the key already has one (a test's scripted module stays).</summary>
    public static void RegisterIfAbsent(string targetClassPath, string packageName, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var types = Types;
        lock (types) types.TryAdd(KeyOf(targetClassPath, packageName), type);
    }

    /// <summary>The type entered under <paramref name="key"/>, or none.</summary>
    public static Type? Find(string key)
    {
        var types = Types;
        lock (types) return types.GetValueOrDefault(key);
    }
}
