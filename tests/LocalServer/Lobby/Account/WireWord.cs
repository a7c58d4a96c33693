/*
 * Turns the text form of a wire type into a tree of words and back. Parse calls itself for each
 * type argument, and ToString walks the tree to give the same form without spaces. First holds an
 * element or a key, Second the value.
 */
namespace LocalServer.Lobby.Account;

/// <summary>A member's wire type in the server's own words.</summary>
public sealed record WireWord(string Kind, string? Record = null, WireWord? First = null, WireWord? Second = null)
{
    /// <summary>Bytes of a fixed-width word; 0 for the others.</summary>
    public int Size => Kind switch
    {
        "bool" or "i8" or "u8" => 1,
        "i16" or "u16" => 2,
        "i32" or "u32" or "f32" => 4,
        "i64" or "u64" or "f64" or "date" => 8,
        "f3" => 12,
        "f4" => 16,
        _ => 0,
    };

    public override string ToString() => Kind switch
    {
        "rec" => Record!,
        "list" or "array" => $"{Kind}<{First}>",
        "pair" => $"pair<{First},{Second}>",
        "map" => $"map<{First},{Second}>",
        _ => Kind,
    };

    /// <summary>Parses "i32", "str", "Mail", "list&lt;Mail&gt;", "map&lt;i32,list&lt;Mission&gt;&gt;".</summary>
    public static WireWord Parse(string text)
    {
        text = text.Trim();
        var open = text.IndexOf('<', StringComparison.Ordinal);
        if (open < 0)
        {
            // A name not listed here becomes a record, so a new fixed-width word belongs both here
            // and in Size.
            return text switch
            {
                "bool" or "i8" or "u8" or "i16" or "u16" or "i32" or "u32" or "i64" or "u64" or "f32" or "f64" or "date" or "f3" or "f4" or "str" => new WireWord(text),
                _ => new WireWord("rec", text),
            };
        }
        var kind = text[..open];
        // Dropping the last character as the closing bracket relies on the trim above.
        var inner = text[(open + 1)..^1];
        if (kind is not ("map" or "pair")) return new WireWord(kind, First: Parse(inner));
        // Only a comma outside nested brackets separates the arguments: "pair<i32,str>,Mail"
        // splits at index 13, since the comma at 8 has depth 1.
        var depth = 0;
        for (var i = 0; i < inner.Length; i++)
        {
            if (inner[i] == '<') depth++;
            else if (inner[i] == '>') depth--;
            else if (inner[i] == ',' && depth == 0) return new WireWord(kind, First: Parse(inner[..i]), Second: Parse(inner[(i + 1)..]));
        }
        // Reached when no comma stands at depth 0, as in "pair<i32>".
        throw new FormatException($"map without key and value: {text}");
    }
}
