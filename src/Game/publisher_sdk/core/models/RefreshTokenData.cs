namespace Game.PublisherSdk.Core.Models;

/// <summary>The stored refresh-token record the token provider writes to its file and reads back.</summary>
[Serializable]
public sealed class RefreshTokenData
{
    public string? refresh_token { get; set; }

    public long expiration_date { get; set; }
}
