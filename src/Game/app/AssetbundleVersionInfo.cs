using System.Text.Json;


namespace Game.App;

/// <summary>The version list of downloaded bundles, kept as an indented JSON object keyed by file name.</summary>
public sealed class AssetbundleVersionInfo
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = true };

    /// <summary>One downloaded bundle.</summary>
    public sealed class VersionElement
    {
        public string FileName = string.Empty;
        public uint CRC;
        public uint Version;
        public int Size;
    }

    public Dictionary<string, VersionElement> VersionDic = new(StringComparer.Ordinal);

    public AssetbundleVersionInfo()
    {
    }

    /// <summary>The list in <paramref name="json"/>; empty or missing text gives an empty list; bad JSON throws.</summary>
    public AssetbundleVersionInfo(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        var parsed = JsonSerializer.Deserialize<Dictionary<string, VersionElement>>(json, Json);
        if (parsed is not null) VersionDic = new Dictionary<string, VersionElement>(parsed, StringComparer.Ordinal);
    }

    public VersionElement? Get(string key) => VersionDic.GetValueOrDefault(key);

    public void Add(VersionElement element) => VersionDic[element.FileName] = element;

    public string ToJson() => JsonSerializer.Serialize(VersionDic, Json);

    /// <summary>
    /// The elements of <paramref name="latest"/> that need a download, in its order: unknown here, another CRC, or no file
    /// in the bundle folder.
    /// </summary>
    public List<VersionElement> Diff(AssetbundleVersionInfo latest)
    {
        var result = new List<VersionElement>();
        var folder = ResourceConfig.GetAssetBundlePath();
        foreach (var (name, element) in latest.VersionDic)
        {
            bool needed = !VersionDic.TryGetValue(name, out var mine) || mine.CRC != element.CRC;
            if (!needed)
            {
                var file = Engine.ContentSystem.SafeJoin(folder, name);
                needed = file is null || !File.Exists(file);
            }
            if (needed) result.Add(element);
        }
        return result;
    }
}
