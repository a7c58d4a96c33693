namespace Game.PublisherSdk.Core;

/// <summary>
/// The stored refresh-token record: the token (scrambled in the file, plain once read back) and the Unix time in
/// seconds at which it expires. The expiry is 64-bit, so dates past 2038 and long token lives do not overflow.
/// </summary>
public sealed class RefreshTokenData
{
    public string refresh_token { get; set; } = string.Empty;

    public long expiration_date { get; set; }
}
