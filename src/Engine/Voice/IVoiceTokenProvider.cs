namespace Engine;

/// <summary>Signs the claims of a voice service operation: answers the access token, or null when none was obtained.</summary>
public interface IVoiceTokenProvider
{
    Task<string?> GetTokenAsync(string? issuer, TimeSpan? expiration, string? targetUserUri, string? action, string? channelUri, string? fromUserUri, string? realm);
}
