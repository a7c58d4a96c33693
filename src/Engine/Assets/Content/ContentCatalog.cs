using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One entry of a content catalogue: where one asset lives and what it is.</summary>
public sealed class ContentEntry
{
    /// <summary>The asset's primary address ("UI_Popup/UIPopupMessage.prefab").</summary>
    [JsonPropertyName("address")] public string Address { get; set; } = string.Empty;

    /// <summary>The bundle file that holds it, relative to the content root (slash-separated, never leaving it).</summary>
    [JsonPropertyName("file")] public string File { get; set; } = string.Empty;

    /// <summary>SHA-256 of the bundle file, lower-case hex.</summary>
    [JsonPropertyName("hash")] public string Hash { get; set; } = string.Empty;

    /// <summary>What the file holds: "Template", "Texture", "Sprite", "Atlas", "Audio", "Text", "Json".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = string.Empty;

    /// <summary>Bundle size in bytes.</summary>
    [JsonPropertyName("size")] public long Size { get; set; }

    /// <summary>The labels the entry is listed under.</summary>
    [JsonPropertyName("labels")] public string[] Labels { get; set; } = [];
}

/// <summary>
/// A content catalogue: a JSON object with the member "entries". Bundles carry data only (JSON, PNG, OGG, text); a
/// catalogue names no code. Its hash file holds the SHA-256 of the catalogue's bytes.
/// </summary>
public sealed class ContentCatalog
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    [JsonPropertyName("entries")] public List<ContentEntry> Entries { get; set; } = [];

    /// <summary>Parses catalogue text; null with a logged error when it is not a catalogue or names a file outside its root.</summary>
    public static ContentCatalog? Parse(byte[] bytes, string source)
    {
        ContentCatalog? catalog;
        try { catalog = JsonSerializer.Deserialize<ContentCatalog>(bytes); }
        catch (JsonException ex)
        {
            Log.Error($"[Content] Catalogue {source} is malformed: {ex.Message}");
            return null;
        }
        if (catalog?.Entries is null)
        {
            Log.Error($"[Content] Catalogue {source} has no entries.");
            return null;
        }
        foreach (var e in catalog.Entries)
        {
            if (e is null || string.IsNullOrEmpty(e.Address) || !IsSafeRelativePath(e.File) || e.Size < 0)
            {
                Log.Error($"[Content] Catalogue {source} has an unusable entry '{e?.Address}'.");
                return null;
            }
            e.Labels ??= [];
            e.Hash = (e.Hash ?? string.Empty).ToLowerInvariant();
        }
        return catalog;
    }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, Json);

    /// <summary>SHA-256 of <paramref name="bytes"/> in lower-case hex.</summary>
    public static string HashOf(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>True for a relative, slash-separated path without "..", roots or empty parts.</summary>
    public static bool IsSafeRelativePath(string? path) => path is not null && IsSafeRelativePath(path.AsSpan());

    /// <summary><see cref="IsSafeRelativePath(string)"/> of a span; allocates nothing.</summary>
    public static bool IsSafeRelativePath(ReadOnlySpan<char> path)
    {
        if (path.IsWhiteSpace() || path.IndexOfAny('\\', '\0', ':') >= 0 || path[0] == '/') return false;
        foreach (var range in path.Split('/'))
        {
            var part = path[range];
            if (part.Length == 0 || part is "." || part is "..") return false;
        }
        return true;
    }
}
