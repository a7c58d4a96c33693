namespace Game.PublisherSdk.Core;

/// <summary>The run-time options the game gives the SDK (stand-in: the properties; the configuration issue adds the builder and defaults).</summary>
public sealed class ZunOptions
{
    public ZunConfig? Configuration { get; set; }

    public string? LanguageCode { get; set; }

    public string? CountryCode { get; set; }

    public StoreType Store { get; set; } = StoreType.GooglePlayStore;

    public string AppVersion { get; set; } = string.Empty;

    public bool EnableGameServer { get; set; }
}
