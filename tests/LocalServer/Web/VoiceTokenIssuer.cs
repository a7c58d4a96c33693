using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace LocalServer.Web;

/// <summary>
/// Signs voice service tokens for logged-in accounts. The game's token request carries only the claims, so the
/// account is the one its from-user (<c>f</c>) names ("sip:{account}" or "sip:.{issuer}.{account}.@{domain}"): that
/// account must be allowed to act (the caller decides: logged in at the lobby, or the bearer's own account when a
/// request carries one), the target-user (<c>sub</c>, when given) must name the same account, and the channel
/// (<c>t</c>, when given) must be a world, party, race room or team channel. Tokens are signed with a key made for this
/// run, which the voice peer checks. Anything else is refused (403). Tokens are never logged.
/// </summary>
public sealed class VoiceTokenIssuer
{
    private static readonly string[] ChannelKinds = ["World_", "Party_", "RaceAll_", "RaceTeam_"];
    private readonly byte[] _key = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Answers the status and body of a token request; <paramref name="mayAct"/> tells whether the account its
    /// from-user names may have a token (false: 403).
    /// </summary>
    public (int Status, string Body) Answer(Func<long, bool> mayAct, string body)
    {
        ArgumentNullException.ThrowIfNull(mayAct);
        Dictionary<string, JsonElement>? claims;
        try { claims = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(body); }
        catch (JsonException) { return (400, "400"); }
        if (claims is null) return (400, "400");
        string Text(string name) => claims.TryGetValue(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var from = Text("f");
        var sub = Text("sub");
        var channel = Text("t");
        if (!TryAccount(from, out var account) || !mayAct(account) || (sub.Length > 0 && !Names(sub, account))) return (403, "403");
        if (channel.Length > 0 && !IsJoinable(channel)) return (403, "403");
        return (200, JsonSerializer.Serialize(new { IsSuccess = true, Token = Sign(body) }));
    }

    /// <summary>Whether <paramref name="token"/> was signed by this run's key.</summary>
    public bool Check(string? token)
    {
        if (string.IsNullOrEmpty(token)) return false;
        var dot = token.LastIndexOf('.');
        if (dot <= 0) return false;
        byte[] payload, mac;
        try
        {
            payload = Convert.FromBase64String(token[..dot]);
            mac = Convert.FromBase64String(token[(dot + 1)..]);
        }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payload));
    }

    private string Sign(string claims)
    {
        var payload = Encoding.UTF8.GetBytes(claims);
        return Convert.ToBase64String(payload) + "." + Convert.ToBase64String(HMACSHA256.HashData(_key, payload));
    }

    /// <summary>"sip:{account}" or "sip:.{issuer}.{account}.@{domain}".</summary>
    public static bool Names(string address, long account) => TryAccount(address, out var sn) && sn == account;

    /// <summary>The account a user address "sip:{account}" or "sip:.{issuer}.{account}.@{domain}" names.</summary>
    public static bool TryAccount(string address, out long account)
    {
        account = 0;
        if (!address.StartsWith("sip:", StringComparison.Ordinal)) return false;
        var user = address[4..];
        var at = user.IndexOf('@');
        if (at >= 0) user = user[..at];
        var parts = user.Trim('.').Split('.');
        return long.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out account) && account > 0;
    }

    /// <summary>A channel address "sip:confctl-g-{name}@..." (or the bare name) of a world, party, race room or team channel.</summary>
    public static bool IsJoinable(string channel)
    {
        var name = ChannelName(channel);
        foreach (var kind in ChannelKinds)
            if (name.StartsWith(kind, StringComparison.Ordinal) && name.Length > kind.Length) return true;
        return false;
    }

    /// <summary>The channel's name in its address "sip:confctl-g-{name}@..." (or the bare name).</summary>
    public static string ChannelName(string channel)
    {
        var name = channel.StartsWith("sip:confctl-g-", StringComparison.Ordinal) ? channel[14..] : channel;
        var at = name.IndexOf('@');
        return at >= 0 ? name[..at] : name;
    }
}
