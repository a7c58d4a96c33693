namespace Game.PublisherSdk.Core;

/// <summary>SDK shortcuts: the guest test and the store names of the services.</summary>
public static class ZunExtension
{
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
