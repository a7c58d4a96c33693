namespace LocalServer.Identity;

/// <summary>What the identity service keeps for one account: profile flags, push devices, surveys, creator code and accepted policies.</summary>
public sealed class IdentityAccount
{
    public bool PushEnable { get; set; } = true;

    public bool PushNightEnable { get; set; }

    /// <summary>Profile updates received, with the language and country of the last one (from the user-agent header).</summary>
    public int ProfileUpdates { get; set; }

    public string? Language { get; set; }

    public string? Country { get; set; }

    /// <summary>Device id to the registered push token's fingerprint.</summary>
    public Dictionary<string, string> PushDevices { get; } = new(StringComparer.Ordinal);

    public HashSet<string> HiddenSurveys { get; } = new(StringComparer.Ordinal);

    public string? CreatorCode { get; set; }

    public string[]? CreatorCodePurchases { get; set; }

    public DateTimeOffset CreatorCodeExpiresAt { get; set; }

    /// <summary>Policy id to the localized version id accepted (declined ones are removed).</summary>
    public Dictionary<string, string> AcceptedPolicies { get; } = new(StringComparer.Ordinal);
}
