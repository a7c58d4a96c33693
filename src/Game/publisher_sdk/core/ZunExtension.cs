using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.Core;

/// <summary>SDK shortcuts: the guest test, the SDK texts in the player's language and the store names of the services.</summary>
public static class ZunExtension
{
    /// <summary>
    /// The SDK text of <paramref name="key"/> in <paramref name="language"/> (none: the session's language), always
    /// with the English fallback, each replacement key (such as "{n}") replaced by its value.
    /// </summary>
    public static string Localise(string key, string? language = null, IEnumerable<KeyValuePair<string, string?>>? replacements = null) =>
        LocalizationManager.Localise(key, language ?? ZunSDK.GetSession()?.LanguageCode ?? string.Empty, replacements, true);

    /// <summary>True for the device and guest logins.</summary>
    public static bool IsGuest(PlatformType platformType) => platformType is PlatformType.Device or PlatformType.Guest;

    /// <summary>The upper-case store name of the services ("GOOGLE" for every store without its own).</summary>
    public static string ConvertUpperStoreString(StoreType storeType) => storeType switch
    {
        StoreType.GalaxyStore => "GALAXY",
        StoreType.AppStore => "APPLE",
        StoreType.SteamStore => "STEAM",
        StoreType.EpicGamesStore => "EPIC",
        _ => "GOOGLE",
    };
}
