using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>
/// Reads what a JSON Web Token claims. The signature is not checked: the result is for display, never for a trust
/// decision.
/// </summary>
public static class JwtDecoder
{
    public static T? DecodeJwtToken<T>(string jwtToken)
    {
        var parts = jwtToken.Split('.');
        if (parts.Length != 3) throw new FormatException("Invalid JWT token format.");
        return JsonExtension.ToObject<T>(Base64UrlDecode(parts[1]));
    }

    /// <summary>The UTF-8 text of a base64url value (padding restored; a length of 1 modulo 4 fails).</summary>
    public static string Base64UrlDecode(string input)
    {
        var text = input.Replace('-', '+').Replace('_', '/');
        switch (text.Length % 4)
        {
            case 0: break;
            case 2: text += "=="; break;
            case 3: text += "="; break;
            default: throw new FormatException("Illegal base64url string!");
        }
        return Encoding.UTF8.GetString(Convert.FromBase64String(text));
    }
}
