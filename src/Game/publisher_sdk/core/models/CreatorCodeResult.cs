namespace Game.PublisherSdk.Core.Models;

/// <summary>The player's creator code as the facade reports it to the game (never serialised).</summary>
public sealed class CreatorCodeResult
{
    public string? Code { get; set; }

    public bool IsExpired { get; set; }

    public int ExpireAfter { get; set; }

    public DateTime ExpireAt { get; set; }
}
