namespace LocalServer.Identity;

/// <summary>
/// A publisher account of the identity service: its e-mail and password (kept only as a salted hash), the outside
/// providers linked to it, the game users it owns in this service's namespace (the first one is the main one unless
/// one was chosen), its age status and whether it was archived or asked for deletion.
/// </summary>
public sealed class PublisherAccount
{
    public required string Id { get; init; }

    public required string Email { get; init; }

    /// <summary>The account's tag as players see it ("Name#1234").</summary>
    public required string Tag { get; init; }

    /// <summary>The password in the form <see cref="PasswordHash"/> writes; none for an account made by an outside provider.</summary>
    public string? PasswordHash { get; set; }

    /// <summary>Linked outside accounts as "provider:subject".</summary>
    public HashSet<string> Providers { get; } = new(StringComparer.Ordinal);

    /// <summary>Game users of the account, oldest first.</summary>
    public List<string> GameUsers { get; } = new();

    /// <summary>The game user chosen as the main one; none: the player has not chosen (several users ask).</summary>
    public string? MainGameUser { get; set; }

    /// <summary>"ADULT", "UNDER" or "UNKNOWN" (the web check has not been done).</summary>
    public string AgeStatus { get; set; } = "ADULT";

    public bool AgeVerified { get; set; } = true;

    public bool Archived { get; set; }
}
