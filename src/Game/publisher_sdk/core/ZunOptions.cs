using Game.Core;

namespace Game.PublisherSdk.Core;

/// <summary>The run-time options the game may pass to the SDK's start.</summary>
public sealed class ZunOptions
{
    /// <summary>A configuration given in code; none means the asset is loaded.</summary>
    public ZunConfig? Configuration { get; set; }

    public string? LanguageCode { get; set; }

    /// <summary>A country to use instead of the one the server reports at login.</summary>
    public string? CountryCode { get; set; }

    public StoreType Store { get; set; }

    /// <summary>The app version of the app-id header and the update check.</summary>
    public string AppVersion { get; set; } = string.Empty;

    public bool EnableGameServer { get; set; }

    /// <summary>The options when the game gives none: the default store, the app's version, the game-server flag of the active stage.</summary>
    public static ZunOptions GetDefault() => new()
    {
        Store = GetDefaultStore(),
        AppVersion = ApplicationVersion,
        EnableGameServer = ZunSDK.GetConfig().EnableGameServer,
    };

    /// <summary>The store of this build: the phone store, or none on a desktop or console profile.</summary>
    public static StoreType GetDefaultStore() => PlatformUtil.IsMobile ? StoreType.GooglePlayStore : StoreType.None;

    /// <summary>The application's version text.</summary>
    public static string ApplicationVersion => GameVersion.AppVersion;

    public sealed class Builder
    {
        private ZunConfig? configuration;
        private string? languageCode;
        private string? countryCode;
        private StoreType store = StoreType.None;
        private string? appVersion;
        private bool enableGameServer;

        public Builder SetConfiguration(ZunConfig? value) { configuration = value; return this; }
        public Builder SetLanguageCode(string? value) { languageCode = value; return this; }
        public Builder SetCountryCode(string? value) { countryCode = value; return this; }
        public Builder SetStore(StoreType value) { store = value; return this; }
        public Builder SetAppVersion(string? value) { appVersion = value; return this; }
        public Builder SetEnableGameServer(bool value) { enableGameServer = value; return this; }

        /// <summary>The options; an unset store is the default store, an unset or empty version the app's version (the game-server flag does not fall back to the asset).</summary>
        public ZunOptions Build() => new()
        {
            Configuration = configuration,
            LanguageCode = languageCode,
            CountryCode = countryCode,
            Store = store == StoreType.None ? GetDefaultStore() : store,
            AppVersion = string.IsNullOrEmpty(appVersion) ? ApplicationVersion : appVersion,
            EnableGameServer = enableGameServer,
        };
    }
}
