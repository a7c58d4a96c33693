using System.Globalization;
using System.Text;

namespace Game.PublisherSdk.Auth;

/// <summary>
/// A text as a JSON string literal and back, unit by unit: every 16-bit unit survives, control characters and lone
/// surrogates included (the scrambled refresh token holds them), which a general JSON reader would refuse.
/// </summary>
internal static class JsonStringLiteral
{
    /// <summary>The quoted literal: quotes, backslashes, control and non-ASCII units escaped.</summary>
    public static string Write(string text)
    {
        var b = new StringBuilder(text.Length + 8).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': b.Append("\\\""); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\b': b.Append("\\b"); break;
                case '\f': b.Append("\\f"); break;
                default:
                    if (c < 0x20 || c > 0x7E) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.Append('"').ToString();
    }

    /// <summary>The text of a quoted literal; <see cref="FormatException"/> for anything else.</summary>
    public static string Read(string literal)
    {
        if (literal.Length < 2 || literal[0] != '"' || literal[^1] != '"') throw new FormatException("Not a JSON string literal.");
        var b = new StringBuilder(literal.Length);
        for (var i = 1; i < literal.Length - 1; i++)
        {
            var c = literal[i];
            if (c == '"') throw new FormatException("An unescaped quote inside a JSON string literal.");
            if (c != '\\')
            {
                b.Append(c);
                continue;
            }
            if (++i >= literal.Length - 1) throw new FormatException("A JSON string literal ends in an escape.");
            switch (literal[i])
            {
                case '"': b.Append('"'); break;
                case '\\': b.Append('\\'); break;
                case '/': b.Append('/'); break;
                case 'n': b.Append('\n'); break;
                case 'r': b.Append('\r'); break;
                case 't': b.Append('\t'); break;
                case 'b': b.Append('\b'); break;
                case 'f': b.Append('\f'); break;
                case 'u':
                    if (i + 4 > literal.Length - 2 || !ushort.TryParse(literal.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var unit))
                        throw new FormatException("A bad \\u escape in a JSON string literal.");
                    b.Append((char)unit);
                    i += 4;
                    break;
                default: throw new FormatException("An unknown escape in a JSON string literal.");
            }
        }
        return b.ToString();
    }
}
