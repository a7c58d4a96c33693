namespace Engine;

/// <summary>A registered place of one asset: its primary address, its bundle and a stable hash code.</summary>
public sealed class ContentLocation
{
    internal ContentLocation(ContentEntry entry, ContentLocator locator)
    {
        Entry = entry;
        Locator = locator;
        LocationHash = StableHash(entry.Address + "|" + entry.File);
    }

    public ContentEntry Entry { get; }

    /// <summary>The catalogue the location came from.</summary>
    public ContentLocator Locator { get; }

    public string PrimaryAddress => Entry.Address;

    /// <summary>Stable across runs (not the process's string hash), so it can key shared loads.</summary>
    public int LocationHash { get; }

    public override int GetHashCode() => LocationHash;

    public override bool Equals(object? obj) => obj is ContentLocation other && other.PrimaryAddress == PrimaryAddress && other.Entry.File == Entry.File;

    public override string ToString() => PrimaryAddress;

    private static int StableHash(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }
}

/// <summary>One registered catalogue and the folder or address its bundles come from.</summary>
public sealed class ContentLocator
{
    internal ContentLocator(string id, ContentCatalog catalog, string catalogHash, bool packaged)
    {
        Id = id;
        Catalog = catalog;
        CatalogHash = catalogHash;
        IsPackaged = packaged;
    }

    public string Id { get; }

    public ContentCatalog Catalog { get; }

    /// <summary>Hash of the catalogue's bytes (what the hash file holds).</summary>
    public string CatalogHash { get; }

    /// <summary>True for the catalogue shipped in the packaged folder.</summary>
    public bool IsPackaged { get; }
}
