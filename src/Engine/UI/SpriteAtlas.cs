using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>One sprite in an atlas index: its page, its pixel rectangle (from the page's lower left), border and pivot.</summary>
public sealed record SpriteAtlasEntry(string Name, int Page, int X, int Y, int Width, int Height,
    float BorderLeft = 0f, float BorderBottom = 0f, float BorderRight = 0f, float BorderTop = 0f, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>The JSON index of an atlas: page image names (beside the index) and the sprites.</summary>
public sealed record SpriteAtlasIndex(string Name, IReadOnlyList<string> Pages, IReadOnlyList<SpriteAtlasEntry> Sprites);

/// <summary>A sprite to pack: its name, its pixels, its nine-slice border (left, bottom, right, top) and pivot.</summary>
public readonly record struct SpriteSource(string Name, Texture Texture, Vector4 Border = default, Vector2? Pivot = null);

/// <summary>
/// Sprites packed into texture pages, found by name. <see cref="Pack"/> packs textures in memory (shelves, tallest
/// first, with padding); <see cref="Index"/> and <see cref="ToJson"/> describe the result for writing beside the
/// page images; <see cref="Load"/> reads such an index and its pages back through <see cref="Assets"/>.
/// </summary>
public sealed class SpriteAtlas
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Texture> _pages = new();
    private readonly List<SpriteAtlasEntry> _entries = new();

    private SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Texture> Pages => _pages;

    public int Count => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>The sprite named <paramref name="name"/>, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public bool TryGetSprite(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    /// <summary>The index that describes this atlas (page names "{atlas}_{n}").</summary>
    public SpriteAtlasIndex Index => new(Name, _pages.Select((_, i) => PageName(Name, i)).ToArray(), _entries.ToArray());

    public string ToJson() => JsonSerializer.Serialize(Index, Json);

    public static string PageName(string atlas, int page) => $"{atlas}_{page}";

    /// <summary>
    /// Packs <paramref name="sources"/> into pages of <paramref name="pageSize"/> pixels. A sprite larger than a page
    /// is left out with an error; a repeated name keeps the first.
    /// </summary>
    public static SpriteAtlas Pack(string name, IEnumerable<SpriteSource> sources, int pageSize = 2048, int padding = 2)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var atlas = new SpriteAtlas(name);
        var order = sources.Where(s => s.Texture is not null).OrderByDescending(s => s.Texture.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        Texture? page = null;
        int x = 0, y = 0, shelf = 0;
        foreach (var s in order)
        {
            if (atlas._sprites.ContainsKey(s.Name)) { Log.Warning($"Atlas '{name}': sprite '{s.Name}' appears twice; the first is kept."); continue; }
            int w = s.Texture.Width, h = s.Texture.Height;
            if (w + 2 * padding > pageSize || h + 2 * padding > pageSize)
            {
                Log.Error($"Atlas '{name}': sprite '{s.Name}' ({w}×{h}) does not fit a {pageSize}-pixel page; left out.");
                continue;
            }
            if (page is not null && x + w + padding > pageSize) { x = padding; y += shelf + padding; shelf = 0; }
            if (page is null || y + h + padding > pageSize)
            {
                page = new Texture(pageSize, pageSize, PageName(name, atlas._pages.Count));
                atlas._pages.Add(page);
                x = padding;
                y = padding;
                shelf = 0;
            }
            for (int row = 0; row < h; row++)
                Array.Copy(s.Texture.Pixels, row * w, page.Pixels, (y + row) * pageSize + x, w);
            var entry = new SpriteAtlasEntry(s.Name, atlas._pages.Count - 1, x, y, w, h,
                s.Border.X, s.Border.Y, s.Border.Z, s.Border.W, s.Pivot?.X ?? 0.5f, s.Pivot?.Y ?? 0.5f);
            atlas.Add(entry, page);
            x += w + padding;
            shelf = Math.Max(shelf, h);
        }
        foreach (var p in atlas._pages) p.Apply();
        return atlas;
    }

    /// <summary>
    /// One atlas named as <paramref name="first"/> that holds the sprites of both: a name in both answers with the
    /// sprite of <paramref name="second"/>, and a page of <paramref name="first"/> left with no sprite is dropped.
    /// </summary>
    public static SpriteAtlas Combine(SpriteAtlas first, SpriteAtlas second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        var atlas = new SpriteAtlas(first.Name);
        atlas._pages.AddRange(second._pages);
        foreach (var e in second._entries) atlas.Add(e, second._pages[e.Page]);
        var moved = new Dictionary<int, int>();
        foreach (var e in first._entries)
        {
            if (atlas._sprites.ContainsKey(e.Name)) continue;
            if (!moved.TryGetValue(e.Page, out int page))
            {
                moved[e.Page] = page = atlas._pages.Count;
                atlas._pages.Add(first._pages[e.Page]);
            }
            atlas.Add(e with { Page = page }, first._pages[e.Page]);
        }
        return atlas;
    }

    /// <summary>Builds an atlas from an index and its page textures; bad entries are logged and left out.</summary>
    public static SpriteAtlas FromIndex(SpriteAtlasIndex index, Func<string, Texture?> loadPage)
    {
        ArgumentNullException.ThrowIfNull(index);
        var atlas = new SpriteAtlas(index.Name ?? "Atlas");
        foreach (var pageName in index.Pages ?? [])
        {
            var page = loadPage(pageName);
            if (page is null) Log.Error($"Atlas '{atlas.Name}': page '{pageName}' could not be loaded; its sprites are left out.");
            atlas._pages.Add(page!);
        }
        foreach (var e in index.Sprites ?? [])
        {
            if (e is null || string.IsNullOrEmpty(e.Name)) continue;
            if ((uint)e.Page >= (uint)atlas._pages.Count || atlas._pages[e.Page] is not { } page) continue;
            if (e.Width <= 0 || e.Height <= 0 || e.X < 0 || e.Y < 0 || e.X + e.Width > page.Width || e.Y + e.Height > page.Height)
            {
                Log.Error($"Atlas '{atlas.Name}': sprite '{e.Name}' lies outside its page; left out.");
                continue;
            }
            if (!atlas._sprites.ContainsKey(e.Name)) atlas.Add(e, page);
        }
        atlas._pages.RemoveAll(p => p is null);
        return atlas;
    }

    /// <summary>Reads the index JSON text; null (logged) when it is malformed.</summary>
    public static SpriteAtlasIndex? ParseIndex(string json, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<SpriteAtlasIndex>(json, Json) ?? throw new JsonException("empty index");
        }
        catch (JsonException ex)
        {
            Log.Error($"Atlas index {source} is malformed: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Loads the atlas whose index is at <paramref name="address"/> (a JSON text asset); its pages are images beside it.
    /// Null (logged) when the index is missing or malformed.
    /// </summary>
    public static SpriteAtlas? Load(string address)
    {
        var text = Assets.Load<TextAsset>(address);
        if (text is null) return null;
        var index = ParseIndex(text.Text, address);
        if (index is null) return null;
        var slash = address.LastIndexOf('/');
        var folder = slash < 0 ? string.Empty : address[..(slash + 1)];
        return FromIndex(index, page => Assets.Load<Texture>(folder + page));
    }

    private void Add(SpriteAtlasEntry e, Texture page)
    {
        var sprite = new Sprite(page, new Vector4(e.X, e.Y, e.Width, e.Height), e.Name)
        {
            Border = new Vector4(e.BorderLeft, e.BorderBottom, e.BorderRight, e.BorderTop),
            Pivot = new Vector2(e.PivotX, e.PivotY),
        };
        _sprites[e.Name] = sprite;
        _entries.Add(e);
    }
}
