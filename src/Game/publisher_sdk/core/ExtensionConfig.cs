/*
 * Holds optional settings for six plug-ins and decides whether two such sets agree. Equals takes
 * the properties pair by pair through Step, which lets a pair with a null side pass and otherwise
 * asks the nested record for its value equality. The relation isn't transitive: an empty set
 * equals two sets whose Steam ids differ, though those two are unequal, so grouping sets by
 * equality depends on the order of comparison.
 */
namespace Game.PublisherSdk.Core;

/// <summary>
/// The property form of the plug-in settings, with value equality: two sets are equal when every member present on
/// both sides is equal; a member missing on either side is not compared.
/// </summary>
public sealed class ExtensionConfig : IEquatable<ExtensionConfig>
{
    public GoogleAnalyticsConfig? GoogleAnalytics { get; set; }
    public FirebasePushConfig? FirebasePush { get; set; }
    public BrazeConfig? Braze { get; set; }
    public GooglePlayGamesConfig? GooglePlayGames { get; set; }
    public SteamConfig? Steam { get; set; }
    public XboxConfig? Xbox { get; set; }

    public bool Equals(ExtensionConfig? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        // Starts at true, so two sets with no plug-in in common count as equal; a new plug-in
        // property needs its own Step line below, or a difference in it goes unnoticed.
        bool result = true;
        result = Step(result, GoogleAnalytics, other.GoogleAnalytics);
        result = Step(result, FirebasePush, other.FirebasePush);
        result = Step(result, Braze, other.Braze);
        result = Step(result, GooglePlayGames, other.GooglePlayGames);
        result = Step(result, Steam, other.Steam);
        result = Step(result, Xbox, other.Xbox);
        return result;
    }

    /// <summary>
    /// Once running is false it stays false: a null side returns it as it is, and the &amp;&amp;
    /// keeps it. mine.Equals reaches the record's own override, so the strings are compared by
    /// value.
    /// </summary>
    private static bool Step<T>(bool running, T? mine, T? theirs) where T : class =>
        mine is null || theirs is null ? running : running && mine.Equals(theirs);

    /// <summary>
    /// An object of another type becomes null under the as cast, and the typed overload answers
    /// false for null.
    /// </summary>
    public override bool Equals(object? obj) => Equals(obj as ExtensionConfig);

    /// <summary>One value for all: equality skips missing members, so no member may enter the hash.</summary>
    public override int GetHashCode() => 0;

    public sealed record GoogleAnalyticsConfig
    {
        public string ProjectId { get; init; } = string.Empty;
        public string WebClientId { get; init; } = string.Empty;
        public string ApiKey { get; init; } = string.Empty;
        public string AndroidAppId { get; init; } = string.Empty;
        public string IOSAppId { get; init; } = string.Empty;
    }

    public sealed record FirebasePushConfig
    {
        public string ProjectId { get; init; } = string.Empty;
        public string SenderId { get; init; } = string.Empty;
        public string ApiKey { get; init; } = string.Empty;
        public string AndroidAppId { get; init; } = string.Empty;
        public string IOSAppId { get; init; } = string.Empty;
    }

    public sealed record BrazeConfig
    {
        public string AndroidApiKey { get; init; } = string.Empty;
        public string AndroidEndpoint { get; init; } = string.Empty;
        public string iOSApiKey { get; init; } = string.Empty;
        public string iOSEndPoint { get; init; } = string.Empty;
        public string SenderId { get; init; } = string.Empty;
    }

    public sealed record GooglePlayGamesConfig
    {
        public string WebClientId { get; init; } = string.Empty;
    }

    public sealed record SteamConfig
    {
        public string SteamAppId { get; init; } = string.Empty;
    }

    public sealed record XboxConfig
    {
        public string Scid { get; init; } = string.Empty;
    }
}
