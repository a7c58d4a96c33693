namespace Engine;

/// <summary>
/// Atlases by name, loaded once from "UI_Atlas/{name}" (a JSON index with its pages beside it) or registered in code.
/// Sprites are asked for by atlas and sprite name; a missing one is logged once and answers null.
/// </summary>
public static class SpriteAtlases
{
    /// <summary>Folder of the atlas indexes under the assets folder.</summary>
    public const string Folder = "UI_Atlas/";

    private sealed class State
    {
        public readonly Dictionary<string, SpriteAtlas?> Cache = new(StringComparer.Ordinal);
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<SpriteAtlas>> Pending = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Func<SpriteAtlas>> BuiltBy = new(StringComparer.Ordinal);
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Makes <paramref name="atlas"/> answer for its name.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        var s = S;
        s.Pending.Remove(atlas.Name);
        s.BuiltBy.Remove(atlas.Name);
        s.Cache[atlas.Name] = atlas;
    }

    /// <summary>
    /// Makes the atlas <paramref name="build"/> makes answer for <paramref name="name"/>, built when it is first asked
    /// for (an atlas drawn in code costs its drawing only where it is shown). The same builder registered again keeps
    /// the atlas it built; another one replaces it.
    /// </summary>
    public static void RegisterLazy(string name, Func<SpriteAtlas> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var s = S;
        if (s.BuiltBy.TryGetValue(name, out var made) && ReferenceEquals(made, build) && s.Cache.ContainsKey(name)) return;
        s.BuiltBy.Remove(name);
        s.Cache.Remove(name);
        s.Pending[name] = build;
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
        S.Cache[atlas.Name] = known is null ? atlas : SpriteAtlas.Combine(known, atlas);
    }

    /// <summary>The atlas named <paramref name="name"/> ("Popup/Common" reads "UI_Atlas/Popup/Common"), or null.</summary>
    public static SpriteAtlas? Get(string name)
    {
        var s = S;
        if (s.Cache.TryGetValue(name, out var atlas)) return atlas;
        if (s.Pending.Remove(name, out var build))
        {
            atlas = build();
            s.Cache[name] = atlas;
            s.BuiltBy[name] = build;
            return atlas;
        }
        atlas = SpriteAtlas.Load(Folder + name);
        s.Cache[name] = atlas;
        return atlas;
    }

    /// <summary>True when an atlas named <paramref name="name"/> is registered, loaded, or has an index file to load (nothing logged).</summary>
    public static bool IsKnown(string name)
    {
        var s = S;
        return s.Cache.TryGetValue(name, out var atlas) ? atlas is not null : s.Pending.ContainsKey(name) || Assets.Exists<TextAsset>(Folder + name);
    }

    /// <summary>The sprite <paramref name="sprite"/> of atlas <paramref name="atlas"/>, or null (logged once).</summary>
    public static Sprite? GetSprite(string atlas, string sprite)
    {
        var found = Get(atlas)?.GetSprite(sprite);
        if (found is null && S.Reported.Add(atlas + "/" + sprite)) Log.Warning($"Sprite '{sprite}' is not in atlas '{atlas}'.");
        return found;
    }

    /// <summary>Forgets every atlas (tests, content reloads).</summary>
    public static void Clear()
    {
        var s = S;
        s.Cache.Clear();
        s.Reported.Clear();
        s.Pending.Clear();
        s.BuiltBy.Clear();
    }
}
