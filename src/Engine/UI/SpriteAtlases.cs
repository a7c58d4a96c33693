namespace Engine;

/// <summary>
/// Atlases by name, loaded once from "UI_Atlas/{name}" (a JSON index with its pages beside it) or registered in code.
/// Sprites are asked for by atlas and sprite name; a missing one is logged once and answers null.
/// </summary>
public static class SpriteAtlases
{
    /// <summary>Folder of the atlas indexes under the assets folder.</summary>
    public const string Folder = "UI_Atlas/";

    private static readonly Dictionary<string, SpriteAtlas?> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SpriteAtlas>> Pending = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SpriteAtlas>> BuiltBy = new(StringComparer.Ordinal);

    static SpriteAtlases() => StaticServices.Register(Clear);

    /// <summary>Makes <paramref name="atlas"/> answer for its name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        Pending.Remove(atlas.Name);
        BuiltBy.Remove(atlas.Name);
        Cache[atlas.Name] = atlas;
    }

    /// <summary>
    /// Makes the atlas <paramref name="build"/> makes answer for <paramref name="name"/>, built when it is first asked
    /// for (an atlas drawn in code costs its drawing only where it is shown). The same builder registered again keeps
    /// the atlas it built; another one replaces it.
    /// </summary>
    public static void RegisterLazy(string name, Func<SpriteAtlas> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (BuiltBy.TryGetValue(name, out var made) && ReferenceEquals(made, build) && Cache.ContainsKey(name)) return;
        BuiltBy.Remove(name);
        Cache.Remove(name);
        Pending[name] = build;
    }

    /// <summary>
    /// Adds the sprites of <paramref name="atlas"/> to the atlas of its name (registered or loaded), a sprite of the
    /// same name replaced; registers it as it stands when there is none yet. Two sets of sprites that share an atlas
    /// name live together this way, whichever comes first.
    /// </summary>
    public static void Merge(SpriteAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var known = IsKnown(atlas.Name) ? Get(atlas.Name) : null;
        Cache[atlas.Name] = known is null ? atlas : SpriteAtlas.Combine(known, atlas);
    }

    /// <summary>The atlas named <paramref name="name"/> ("Popup/Common" reads "UI_Atlas/Popup/Common"), or null.</summary>
    public static SpriteAtlas? Get(string name)
    {
        if (Cache.TryGetValue(name, out var atlas)) return atlas;
        if (Pending.Remove(name, out var build))
        {
            atlas = build();
            Cache[name] = atlas;
            BuiltBy[name] = build;
            return atlas;
        }
        atlas = SpriteAtlas.Load(Folder + name);
        Cache[name] = atlas;
        return atlas;
    }

    /// <summary>True when an atlas named <paramref name="name"/> is registered, loaded, or has an index file to load (nothing logged).</summary>
    public static bool IsKnown(string name) =>
        Cache.TryGetValue(name, out var atlas) ? atlas is not null : Pending.ContainsKey(name) || Assets.Exists<TextAsset>(Folder + name);

    /// <summary>The sprite <paramref name="sprite"/> of atlas <paramref name="atlas"/>, or null (logged once).</summary>
    public static Sprite? GetSprite(string atlas, string sprite)
    {
        var found = Get(atlas)?.GetSprite(sprite);
        if (found is null && Reported.Add(atlas + "/" + sprite)) Log.Warning($"Sprite '{sprite}' is not in atlas '{atlas}'.");
        return found;
    }

    /// <summary>Forgets every atlas (tests, content reloads).</summary>
    public static void Clear()
    {
        Cache.Clear();
        Reported.Clear();
        Pending.Clear();
        BuiltBy.Clear();
    }
}
