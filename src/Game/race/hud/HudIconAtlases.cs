using Engine;
using Game.App;

namespace Game.Race.Hud;

/// <summary>
/// The icon atlases the race HUD shows from (items, abilities), loaded with the HUD and kept: an icon of a loaded
/// atlas is answered at once, with no request, closure or name built, so a pick-up, a use or a warning shows its icon
/// without allocating. An atlas not loaded (yet) is asked through <see cref="ResourceManager.LoadSprite(ResourceManager.AtlasType,string,Action{Sprite})"/>
/// as before. Main thread only.
/// </summary>
public static class HudIconAtlases
{
    private sealed class State
    {
        public readonly SpriteAtlas?[] Loaded = new SpriteAtlas?[256];
        public AddressableAssetLoader? Loader;

        public void Forget()
        {
            Array.Clear(Loaded);
            Loader = null;
        }
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Loads the item and ability icon atlases (kept until the content loader changes).</summary>
    public static void Prepare()
    {
        Prepare(ResourceManager.AtlasType.IconTrackItem);
        Prepare(ResourceManager.AtlasType.IconAbility);
    }

    /// <summary>Loads one atlas into the cache; an atlas the content lacks stays out of it.</summary>
    public static void Prepare(ResourceManager.AtlasType type)
    {
        var s = S;
        var loader = AddressableAssetLoader.Instance;
        if (!ReferenceEquals(loader, s.Loader))
        {
            s.Forget();
            s.Loader = loader;
        }
        if (s.Loaded[(int)type] is not null) return;
        loader.LoadAssetAsync<SpriteAtlas>(ResourceManager.ATLAS_FOLDER, type.ToString(), ResourceConfig.ATLAS_EXTENSION, null, atlas =>
        {
            if (ReferenceEquals(loader, s.Loader)) s.Loaded[(int)type] = atlas;
        });
    }

    /// <summary>The icon of a kept atlas; false when the atlas is not kept (the icon may still exist: ask <see cref="Load"/>).</summary>
    public static bool TryGet(ResourceManager.AtlasType type, string name, out Sprite? sprite)
    {
        sprite = null;
        var s = S;
        if (s.Loaded[(int)type] is not { } atlas || !ReferenceEquals(s.Loader, AddressableAssetLoader.Instance)) return false;
        sprite = string.IsNullOrEmpty(name) ? null : atlas.GetSprite(name);
        return true;
    }

    /// <summary>The icon to <paramref name="callback"/>: at once from a kept atlas, else by a load (later, or none when missing).</summary>
    public static void Load(ResourceManager.AtlasType type, string name, Action<Sprite?> callback)
    {
        if (TryGet(type, name, out var sprite)) callback(sprite);
        else ResourceManager.LoadSprite(type, name, callback);
    }
}
