namespace Game.PublisherSdk.Core.Models;

/// <summary>The agreement service's answer to a bulk acceptance.</summary>
public sealed class AcceptLegalResponse
{
    public bool proceed;
}
