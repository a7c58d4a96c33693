/*
 * Forwards each call straight to Settings and keeps no state or cache of its own. Keys are passed
 * on without a prefix, so they share one namespace with other users of Settings, such as the
 * platform setting in PlatformUtil.
 */
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>Typed access to the engine's key-value store; booleans are stored as 1 and 0.</summary>
public static class PrefsUtil
{
    public static void SetString(string key, string value) => Settings.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Settings.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Settings.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => Settings.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Settings.GetFloat(key, defaultValue);
    public static void SetBool(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);
    /// <summary>
    /// Any non-zero integer reads as true, so a 2 written by SetInt counts as set. The default
    /// travels as 1 or 0 too.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue = false) => Settings.GetInt(key, defaultValue ? 1 : 0) != 0;
    public static void DeleteKey(string key) => Settings.DeleteKey(key);
    public static void DeleteAll() => Settings.DeleteAll();
    public static bool HasKey(string key) => Settings.HasKey(key);
}
