namespace Game.PublisherSdk.Core;

/// <summary>The store the app was installed from.</summary>
public enum StoreType
{
    None = -1,
    GooglePlayStore = 0,
    GalaxyStore = 1,
    AppStore = 2,
    SteamStore = 3,
    EpicGamesStore = 4,
    WindowsStore = 5,
    MicrosoftStore = 6,
    PlayStationStore = 7,
}
