namespace Game.PublisherSdk.Core;

/// <summary>The credential of a custom identity provider and that provider's platform id.</summary>
public sealed class CustomProviderIdParam
{
    public string credential = string.Empty;
    public string platformId = string.Empty;
}
