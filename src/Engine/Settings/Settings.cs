using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Static front over the runtime's settings store (in memory until the host chooses a file).</summary>
public static class Settings
{
    // The runtime's store: a new runtime starts in memory.
    private sealed class State
    {
        public ISettingsStore Store = new MemorySettingsStore();
    }

    /// <summary>The store the front uses.</summary>
    public static ISettingsStore Store
    {
        get => Volatile.Read(ref RuntimeServices.Of<State>().Store);
        set => Volatile.Write(ref RuntimeServices.Of<State>().Store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Switches to a file store at <paramref name="path"/> (default: settings.json in the persistent data folder, on the desktop the user's config folder) and returns it.</summary>
    public static FileSettingsStore UseFile(string? path = null)
    {
        var store = new FileSettingsStore(path ?? Path.Combine(Device.SystemInfo.PersistentDataPath, "settings.json"));
        Store = store;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>Saves only when something changed.</summary>
    public static void SaveIfDirty()
    {
        var s = Store;
        if (s.IsDirty) s.Save();
    }
}
