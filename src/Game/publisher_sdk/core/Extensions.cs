namespace Game.PublisherSdk.Core;

/// <summary>The plug-in settings of a configuration stage, one record per plug-in (values live in the asset, never in code).</summary>
public sealed class Extensions
{
    public ExtensionConfigs.GoogleAnalyticsConfig? GoogleAnalytics;
    public ExtensionConfigs.FirebasePushConfig? FirebasePush;
    public ExtensionConfigs.GooglePlayGamesConfig? GooglePlayGames;
    public ExtensionConfigs.BrazeConfig? Braze;
    public ExtensionConfigs.SteamConfig? Steam;
    public ExtensionConfigs.EpicGamesConfig? EpicGames;
    public ExtensionConfigs.GoogleSignInConfig? GoogleSignIn;
    public ExtensionConfigs.XboxConfig? Xbox;
    public ExtensionConfigs.PS5Config? PS5;
}
