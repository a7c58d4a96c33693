using Engine;

namespace Game.App;

/// <summary>
/// One shared, reference-counted entry per asset loaded from content, so many requests cause one load and the load's
/// handle is given back when the last holder lets go. Three families: object templates (by location hash), audio clips
/// (by clip name) and every other type (by type and location hash). Main thread only.
/// </summary>
public sealed class AddressableHandleController
{
    /// <summary>Families of typed entries.</summary>
    public enum ResourceType
    {
        GameObject = 0,
        Texture = 1,
        Sprite = 2,
        Atlas = 3,
        Material = 4,
        AudioClip = 5,
        Etc = 6,
    }

    private readonly Type _gameObjectType = typeof(SceneObject);
    private readonly Type _textureType = typeof(Texture);
    private readonly Type _spriteType = typeof(Sprite);
    private readonly Type _atlasType = typeof(SpriteAtlas);
    private readonly Type _materialType = typeof(Material);
    private readonly Type _audioClipType = typeof(AudioClip);
    private readonly Dictionary<ResourceType, Dictionary<int, AddressableHandler>> _handlers = [];
    private readonly Dictionary<int, AddressableGameObjectHandler> _gameObjectHandlers = [];
    private readonly Dictionary<string, AddressableAudioClipHandler> _audioClipHandlers = new(StringComparer.Ordinal);

    /// <summary>The family of <typeparamref name="T"/>: exact matches of the six listed types, anything else <see cref="ResourceType.Etc"/>.</summary>
    public ResourceType GetType<T>()
    {
        var t = typeof(T);
        if (t == _gameObjectType) return ResourceType.GameObject;
        if (t == _textureType) return ResourceType.Texture;
        if (t == _spriteType) return ResourceType.Sprite;
        if (t == _atlasType) return ResourceType.Atlas;
        if (t == _materialType) return ResourceType.Material;
        if (t == _audioClipType) return ResourceType.AudioClip;
        return ResourceType.Etc;
    }

    // ---- typed family ------------------------------------------------------------------------------------------

    /// <summary>Takes a reference on the entry of (<typeparamref name="T"/>, <paramref name="hash"/>), made when missing (count 1).</summary>
    public AddressableHandler AddHandler<T>(int hash)
    {
        var type = GetType<T>();
        if (!_handlers.TryGetValue(type, out var map)) _handlers[type] = map = [];
        return Take(map, hash);
    }

    /// <summary>The entry or none; takes no reference.</summary>
    public AddressableHandler? GetHandler<T>(int hash) =>
        _handlers.TryGetValue(GetType<T>(), out var map) ? map.GetValueOrDefault(hash) : null;

    /// <summary>Gives a reference back; at 0 the load's handle is released and the entry removed.</summary>
    public void ReleaseHandler<T>(int hash)
    {
        if (!_handlers.TryGetValue(GetType<T>(), out var map)) return;
        Release(map, hash);
    }

    /// <summary>Number of typed entries of <paramref name="type"/> (tests and diagnostics).</summary>
    public int CountOf(ResourceType type) => _handlers.TryGetValue(type, out var map) ? map.Count : 0;

    /// <summary>
    /// Releases every entry of <paramref name="type"/> at once, whatever its count (an entry still loading has no
    /// handle yet: it only leaves the map). A released texture still shown draws nothing.
    /// </summary>
    public void ReleaseHandlers(ResourceType type)
    {
        if (!_handlers.TryGetValue(type, out var map) || map.Count == 0) return;
        ReleaseAll(map);
    }

    // ---- object templates --------------------------------------------------------------------------------------

    public AddressableGameObjectHandler AddGameObjectHandler(int hash) => Take(_gameObjectHandlers, hash);

    public AddressableGameObjectHandler? GetGameObjectHandler(int hash) => _gameObjectHandlers.GetValueOrDefault(hash);

    public void ReleaseGameObjectHandler(int hash) => Release(_gameObjectHandlers, hash);

    /// <summary>Releases every object-template entry at once.</summary>
    public void ReleaseGameObjectHandlers()
    {
        if (_gameObjectHandlers.Count > 0) ReleaseAll(_gameObjectHandlers);
    }

    public int GameObjectEntryCount => _gameObjectHandlers.Count;

    // ---- audio clips -------------------------------------------------------------------------------------------

    /// <summary>Takes a reference on the audio entry of the clip <paramref name="name"/>.</summary>
    public AddressableAudioClipHandler AddAudioClipHandler(string name) => Take(_audioClipHandlers, name);

    public AddressableAudioClipHandler? GetAudioClipHandler(string name) => _audioClipHandlers.GetValueOrDefault(name);

    /// <summary>Gives an audio reference back by clip name.</summary>
    public void ReleaseAudioClipHandler(string name)
    {
        if (name is null) return;
        Release(_audioClipHandlers, name);
    }

    /// <summary>Releases every audio entry at once.</summary>
    public void ReleaseAudioClipHandlers()
    {
        if (_audioClipHandlers.Count > 0) ReleaseAll(_audioClipHandlers);
    }

    // ---- shared ------------------------------------------------------------------------------------------------

    /// <summary>Takes a reference: an existing entry counts one more, a missing one is made with count 1.</summary>
    private static TEntry Take<TKey, TEntry>(Dictionary<TKey, TEntry> map, TKey key) where TKey : notnull where TEntry : AddressableHandlerBase, new()
    {
        if (map.TryGetValue(key, out var entry))
        {
            entry.RefCount++;
            return entry;
        }
        entry = new TEntry();
        map[key] = entry;
        return entry;
    }

    private static void Release<TKey, TEntry>(Dictionary<TKey, TEntry> map, TKey key) where TKey : notnull where TEntry : AddressableHandlerBase
    {
        if (!map.TryGetValue(key, out var entry)) return;
        entry.RefCount--;
        if (entry.RefCount >= 1) return;
        if (entry.ContentHandle is { IsValid: true } handle) handle.Release();
        map.Remove(key);
    }

    private static void ReleaseAll<TKey, TEntry>(Dictionary<TKey, TEntry> map) where TKey : notnull where TEntry : AddressableHandlerBase
    {
        foreach (var entry in map.Values)
            if (entry.ContentHandle is { IsValid: true } handle) handle.Release();
        map.Clear();
    }
}
