namespace Game.PublisherSdk.Core;

/// <summary>The stored version of the optional update the player postponed ("optional_update_version_" + client id).</summary>
public static class ZunPrefsUtil
{
    public static string GetOptionalVersionKey() => "optional_update_version_" + ZunSDK.GetConfig().ClientId;

    /// <summary>The stored version, or the empty text.</summary>
    public static string GetOptionalUpdateVersion() => PrefsUtil.GetString(GetOptionalVersionKey(), string.Empty) ?? string.Empty;

    public static void SaveOptionalUpdateVersion(string version) => PrefsUtil.SetString(GetOptionalVersionKey(), version);

    public static void DeleteOptionalUpdateVersion() => PrefsUtil.DeleteKey(GetOptionalVersionKey());

    /// <summary>True when nothing is stored, else exactly when <paramref name="version"/> differs from the stored text (case-sensitive).</summary>
    public static bool AvailableOptionalUpdate(string version)
    {
        var stored = GetOptionalUpdateVersion();
        return string.IsNullOrEmpty(stored) || !string.Equals(version, stored, StringComparison.Ordinal);
    }
}
