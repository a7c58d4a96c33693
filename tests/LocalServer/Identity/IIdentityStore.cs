namespace LocalServer.Identity;

/// <summary>
/// Where the identity service keeps what must outlive its process: one user per credential and the refresh tokens
/// (kept by their fingerprints only). The local servers keep them in the lobby's store; without one they live in memory.
/// </summary>
public interface IIdentityStore
{
    /// <summary>The user of a credential fingerprint, made with <paramref name="newUser"/> (given the users so far) on its first use.</summary>
    string UserOfCredential(string credentialFingerprint, Func<int, string> newUser);

    void SaveRefreshToken(string tokenFingerprint, string userId, string ns);

    /// <summary>Takes a refresh token (it is good once); none when unknown.</summary>
    (string User, string Namespace)? TakeRefreshToken(string tokenFingerprint);

    /// <summary>The owner of a refresh token without taking it; none when unknown.</summary>
    (string User, string Namespace)? PeekRefreshToken(string tokenFingerprint);

    int UserCount { get; }

    /// <summary>The policies a user accepted, policy id to the localized version id.</summary>
    IReadOnlyDictionary<string, string> AcceptedPolicies(string userId);

    /// <summary>Keeps a user's decision on a policy: the accepted version, or none for a declined policy.</summary>
    void SavePolicy(string userId, string policyId, string? versionId);
}
