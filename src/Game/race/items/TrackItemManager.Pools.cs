using Engine;
using Game.App;
using Game.Race.Session;

namespace Game.Race.Items;

public sealed partial class TrackItemManager
{
    // Holding and use effects are queued under the caller's (team resource) name; the other pools under the object's
    // own name, which the resource facade sets to the requested name when it instantiates.

    public SceneObject? GetTrackItemHoldingEffect(string name) => _holdingEffectPool.Get(name);

    public void AddTrackItemHoldingEffectPool(string name, SceneObject? holdingEffect) => _holdingEffectPool.Add(name, holdingEffect);

    public Task PreloadTrackItemHoldingEffect(string path, string name, int capacity) => _holdingEffectPool.Preload(path, name, capacity);

    public TrackItemUsingEffect? GetTrackItemUsingEffect(string name) => _usingEffectPool.Get(name)?.GetComponent<TrackItemUsingEffect>();

    public void AddTrackItemUsingEffectPool(string name, TrackItemUsingEffect? usingEffect) => _usingEffectPool.Add(name, usingEffect?.SceneObject);

    public Task PreloadTrackItemUsingEffect(string path, string name, int capacity) =>
        _usingEffectPool.Preload(path, name, capacity, prepare: o => o.GetComponent<TrackItemUsingEffect>()?.Initialize());

    public SceneObject? GetTrackItemTrap(string trapName) => _trapObjectPool.Get(trapName);

    public void AddTrackItemTrapPool(SceneObject? trapObj) => _trapObjectPool.Add(trapObj?.Name ?? string.Empty, trapObj);

    public Task PreloadTrackItemTrapPool(string path, string name, int capacity) => _trapObjectPool.Preload(path, name, capacity);

    public SceneObject? GetTrackItemProjectile(string name) => _projectilePool.Get(name);

    public void AddTrackItemProjectilPool(SceneObject? projectile) => _projectilePool.Add(projectile?.Name ?? string.Empty, projectile);

    public Task PreloadTrackItemProjectilePool(string path, string name, int capacity) => _projectilePool.Preload(path, name, capacity);

    public SceneObject? GetTrackItemLoopObject(string loopName) => _loopObjectPool.Get(loopName);

    /// <summary>How many loop objects of the name wait in the pool.</summary>
    public int PooledLoopObjects(string loopName) => _loopObjectPool.Count(loopName);

    /// <summary>A loop object of the name arrives at once: one waits in the pool, or a copy of its template made ahead.</summary>
    public bool LoopObjectAtHand(string path, string loopName) => _loopObjectPool.Count(loopName) > 0 || ResourceManager.HasObjectCopy(path, loopName);

    public void AddTrackItemLoopObjectPool(SceneObject? loopObj) => _loopObjectPool.Add(loopObj?.Name ?? string.Empty, loopObj);

    public Task PreloadTrackItemLoopObjectPool(string path, string name, int capacity) => _loopObjectPool.Preload(path, name, capacity);

    public SceneObject? GetTrackItemTransform(string name) => _transformPool.Get(name);

    /// <summary>How many transform objects of the name wait in the pool.</summary>
    public int PooledTransforms(string name) => _transformPool.Count(name);

    /// <summary>A transform object of the name arrives at once: one waits in the pool, or a copy of its template made ahead.</summary>
    public bool TransformAtHand(string path, string name) => _transformPool.Count(name) > 0 || ResourceManager.HasObjectCopy(path, name);

    public void AddTrackItemTransformPool(SceneObject? transformObj) => _transformPool.Add(transformObj?.Name ?? string.Empty, transformObj);

    public Task PreloadTrackItemTransformPool(string path, string name, int capacity) =>
        _transformPool.Preload(path, name, capacity, prepare: o => o.GetComponent<TrackItemTransform>()?.PrepareLooks());

    /// <summary>
    /// An item effect's preload into the effect manager's pool, which the item effects take from; unsafe names are
    /// refused as a load.
    /// </summary>
    public Task PreloadEffect(string path, string name, int capacity)
    {
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Error($"[TrackItemManager] the effect {path}/{name} lies outside the content and was not loaded");
            return Task.CompletedTask;
        }

        return Presentation.EffectManager.Instance.PreviousLoad(path, name, capacity);
    }

    /// <summary>A pooled loop object, else a freshly loaded one, under <paramref name="parent"/> at its origin, active, to the callback.</summary>
    public void LoadTrackItemLoopObjectPool(string path, string name, Transform? parent, Action<SceneObject>? callback) =>
        LoadUnder(_loopObjectPool, path, name, parent, callback, "Not found Loop Object : ");

    public void LoadTrackItemTransformPool(string path, string name, Transform? parent, Action<SceneObject>? callback) =>
        LoadUnder(_transformPool, path, name, parent, callback, "Not found Transform Object : ");

    /// <summary>A pooled projectile, else a freshly loaded one (no parent, inactive), to the callback.</summary>
    public void LoadTrackItemProjectilePool(string path, string name, Action<SceneObject>? callback)
    {
        if ((_projectilePool.Get(name) ?? TakeCopy(path, name, null)) is { } atHand)
        {
            callback?.Invoke(atHand);
            return;
        }

        LoadFreshProjectile(path, name, callback);
    }

    // Apart, so that a pooled hit does not pay for the closure of a load.
    private static void LoadFreshProjectile(string path, string name, Action<SceneObject>? callback) =>
        LoadFresh(path, name, null, o => callback?.Invoke(o), "Not found Projectile : ");

    private static void LoadUnder(TrackItemObjectPool pool, string path, string name, Transform? parent, Action<SceneObject>? callback, string missing)
    {
        if (pool.Get(name) is { } pooled)
        {
            pooled.Transform.SetParent(parent, keepWorld: false);
            Place(pooled, callback);
            return;
        }

        if (TakeCopy(path, name, parent) is { } fresh)
        {
            Place(fresh, callback);
            return;
        }

        LoadFreshUnder(path, name, parent, callback, missing);
    }

    /// <summary>
    /// The load for use of an object the pool did not hold, answered at once by a copy of its template the resource
    /// facade made ahead (inactive, under <paramref name="parent"/>, as the load makes it); none when none waits or the
    /// name is unsafe (then the load itself runs, and refuses it).
    /// </summary>
    internal static SceneObject? TakeCopy(string path, string name, Transform? parent) =>
        ContentNames.IsSafe(path, name) ? ResourceManager.TakeObjectCopy(path, name, parent, false, false) : null;

    private static void LoadFreshUnder(string path, string name, Transform? parent, Action<SceneObject>? callback, string missing) =>
        LoadFresh(path, name, parent, o => Place(o, callback), missing);

    private static void Place(SceneObject o, Action<SceneObject>? callback)
    {
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        o.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        o.SetActive(true);
        callback?.Invoke(o);
    }

    private static void LoadFresh(string path, string name, Transform? parent, Action<SceneObject> done, string missing)
    {
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Error(missing + name);
            return;
        }

        ResourceManager.LoadObject(path, name, o =>
        {
            if (o is null) Log.Error(missing + name);
            else done(o);
        }, parent, false, false);
    }
}
