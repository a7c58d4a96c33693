/*
 * Groups the plain data holders that Extensions refers to, with one nullable field there for each
 * class here. Fields are public and writable and strings start empty, so a present record whose
 * string wasn't set reads as "" and not null. Unlike the records in ExtensionConfig, these classes
 * have no value equality: two instances with the same content compare as different.
 */
namespace Game.PublisherSdk.Core;

/// <summary>The records of <see cref="Extensions"/> (asset form): one small record per plug-in.</summary>
public static class ExtensionConfigs
{
    public sealed class GoogleAnalyticsConfig
    {
        public string ProjectId = string.Empty;
        public string WebClientId = string.Empty;
        public string ApiKey = string.Empty;
        public string AndroidAppId = string.Empty;
        /// <summary>
        /// Spelled IosAppId here but IOSAppId in ExtensionConfig, so copying by exact name between
        /// the two forms would miss it.
        /// </summary>
        public string IosAppId = string.Empty;
    }

    public sealed class FirebasePushConfig
    {
        /// <summary>
        /// Stays false unless set; the property form in ExtensionConfig has no counterpart, so a
        /// copy into that form loses it.
        /// </summary>
        public bool EnableAutoRequestPermission;
        public string ProjectId = string.Empty;
        public string SenderId = string.Empty;
        public string ApiKey = string.Empty;
        public string AndroidAppId = string.Empty;
        public string IosAppId = string.Empty;
    }

    public sealed class GooglePlayGamesConfig
    {
        public string WebClientId = string.Empty;
    }

    public sealed class BrazeConfig
    {
        public string AndroidApiKey = string.Empty;
        public string AndroidEndpoint = string.Empty;
        public string IosApiKey = string.Empty;
        /// <summary>
        /// The property form writes iOSEndPoint, with a capital P.
        /// </summary>
        public string IosEndpoint = string.Empty;
        public string SenderId = string.Empty;
    }

    public sealed class SteamConfig
    {
        public string SteamAppId = string.Empty;
    }

    /// <summary>The client secret stays empty in every shipped asset: the app carries no secrets.</summary>
    public sealed class EpicGamesConfig
    {
        public string EpicProductId = string.Empty;
        public string EpicSandboxId = string.Empty;
        public string EpicDeploymentId = string.Empty;
        public string EpicClientId = string.Empty;
        public string EpicClientSecret = string.Empty;
    }

    public sealed class GoogleSignInConfig
    {
        public string ServerClientId = string.Empty;
    }

    public sealed class XboxConfig
    {
        public string Scid = string.Empty;
    }

    public sealed class PS5Config
    {
        public string ClientId = string.Empty;
    }
}
