using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.App.Torvic;

/// <summary>The content version file: one JSON object with the string members "Version" and "Path".</summary>
public sealed class AddressableVersion
{
    /// <summary>Parses version JSON; text that is not such an object throws <see cref="JsonException"/>.</summary>
    public AddressableVersion(string json)
    {
        var parsed = JsonSerializer.Deserialize<Fields>(json) ?? throw new JsonException("the version file is empty");
        Version = parsed.Version;
        Path = parsed.Path;
    }

    public AddressableVersion(string version, string path)
    {
        Version = version;
        Path = path;
    }

    public string? Version { get; set; }

    public string? Path { get; set; }

    public string GetJson() => JsonSerializer.Serialize(new Fields { Version = Version, Path = Path });

    private sealed class Fields
    {
        [JsonPropertyName("Version")] public string? Version { get; set; }

        [JsonPropertyName("Path")] public string? Path { get; set; }
    }
}
