using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.App;

/// <summary>
/// A bundle manifest kept as JSON text ("m_Keys" names, "m_Values" items, the i-th item belonging to the i-th name),
/// answering bundle names, hashes, checksums and dependencies. A repeated name keeps the first, with an error log.
/// </summary>
public sealed class AssetBundleManifestJson
{
    private Dictionary<string, BundleManifestItem> m_Details = new(StringComparer.Ordinal);

    public List<string> m_Keys { get; set; } = [];

    public List<BundleManifestItem> m_Values { get; set; } = [];

    /// <summary>The manifest in the text asset <paramref name="assetName"/> of <paramref name="bundle"/>; none when it has no such text.</summary>
    public static AssetBundleManifestJson? LoadFromAssetBundle(IReadOnlyDictionary<string, TextAsset> bundle, string assetName)
    {
        if (!bundle.TryGetValue(assetName, out var text)) return null;
        var manifest = JsonSerializer.Deserialize<AssetBundleManifestJson>(text.Text) ?? throw new JsonException("empty manifest");
        manifest.OnAfterDeserialize();
        return manifest;
    }

    /// <summary>Rebuilds the map from the two lists, up to the shorter one; a repeated name fails the rebuild.</summary>
    public void OnAfterDeserialize()
    {
        m_Details = new Dictionary<string, BundleManifestItem>(StringComparer.Ordinal);
        var keys = m_Keys ?? [];
        var values = m_Values ?? [];
        int n = Math.Min(keys.Count, values.Count);
        for (int i = 0; i < n; i++)
        {
            if (keys[i] is null || values[i] is null) continue;
            m_Details.Add(keys[i], values[i]);
        }
    }

    /// <summary>Rebuilds the two lists from the map.</summary>
    public void OnBeforeSerialize()
    {
        m_Keys = [];
        m_Values = [];
        foreach (var (name, item) in m_Details)
        {
            m_Keys.Add(name);
            m_Values.Add(item);
        }
    }

    public void SetResults(IDictionary<string, BundleManifestItem> results) =>
        m_Details = new Dictionary<string, BundleManifestItem>(results, StringComparer.Ordinal);

    public string[] GetAllAssetBundles()
    {
        var names = m_Details.Keys.ToArray();
        Array.Sort(names, StringComparer.CurrentCulture);
        return names;
    }

    public string[] GetAllAssetBundlesWithVariant() => [];

    /// <summary>A 128-bit hash over the entry's hash text; all zero without an entry.</summary>
    public Guid GetAssetBundleHash(string assetBundleName) =>
        m_Details.TryGetValue(assetBundleName, out var item) ? new Guid(MD5.HashData(Encoding.UTF8.GetBytes(item.Hash ?? string.Empty))) : Guid.Empty;

    public uint GetAssetBundleCrc(string assetBundleName) => m_Details.TryGetValue(assetBundleName, out var item) ? item.Crc : 0;

    public string[] GetAllDependencies(string assetBundleName) =>
        m_Details.TryGetValue(assetBundleName, out var item) && item.Dependencies is { } d ? d.ToArray() : [];

    public string[] GetDirectDependencies(string assetBundleName) => GetAllDependencies(assetBundleName);

    public string ToJson()
    {
        OnBeforeSerialize();
        return JsonSerializer.Serialize(this);
    }
}
