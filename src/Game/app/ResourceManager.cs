using Engine;

namespace Game.App;

/// <summary>
/// Loads scene objects by asset address (the engine's templates and assets answer). Stand-in for the resource facade:
/// it builds the engine's code-built templates and assets.
/// </summary>
public static class ResourceManager
{
    /// <summary>
    /// Builds the object at <paramref name="path"/>/<paramref name="name"/> under <paramref name="parent"/>, names it
    /// exactly <paramref name="name"/> and sets it active as asked; none when the asset cannot be loaded.
    /// </summary>
    public static Task<SceneObject?> LoadObject(string path, string name, Transform? parent = null, bool worldPositionStays = false,
        bool isActive = true)
    {
        var address = AddressableAssetLoader.CombinePath(path, name);
        var o = Assets.Instantiate(address, parent, isActive);
        if (o is not null)
        {
            o.Name = name;
            if (parent is not null && worldPositionStays) o.Transform.SetParent(parent, keepWorld: true);
        }

        return Task.FromResult(o);
    }

    public static void LoadObject(string path, string name, Action<SceneObject?> callback, Transform? parent = null,
        bool worldPositionStays = false, bool isActive = true)
    {
        var task = LoadObject(path, name, parent, worldPositionStays, isActive);
        callback(task.Result);
    }
}
