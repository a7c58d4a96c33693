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

    public Task PreloadTrackItemHoldingEffect(string path, string name, int capacity) => _holdingEffectPool.Preload(path, name, capacity, copies: FieldCopies(capacity));

    public TrackItemUsingEffect? GetTrackItemUsingEffect(string name) => _usingEffectPool.Get(name)?.GetComponent<TrackItemUsingEffect>();

    public void AddTrackItemUsingEffectPool(string name, TrackItemUsingEffect? usingEffect) => _usingEffectPool.Add(name, usingEffect?.SceneObject);

    public Task PreloadTrackItemUsingEffect(string path, string name, int capacity) =>
        _usingEffectPool.Preload(path, name, capacity, prepare: o => o.GetComponent<TrackItemUsingEffect>()?.Initialize(), copies: FieldCopies(capacity));

    public SceneObject? GetTrackItemTrap(string trapName) => _trapObjectPool.Get(trapName);

    public void AddTrackItemTrapPool(SceneObject? trapObj) => _trapObjectPool.Add(trapObj?.Name ?? string.Empty, trapObj);

    public Task PreloadTrackItemTrapPool(string path, string name, int capacity) => _trapObjectPool.Preload(path, name, capacity, copies: FieldCopies(capacity, perRacer: 2));

    public SceneObject? GetTrackItemProjectile(string name) => _projectilePool.Get(name);

    public void AddTrackItemProjectilPool(SceneObject? projectile) => _projectilePool.Add(projectile?.Name ?? string.Empty, projectile);

    public Task PreloadTrackItemProjectilePool(string path, string name, int capacity) => _projectilePool.Preload(path, name, capacity, copies: FieldCopies(capacity));

    public SceneObject? GetTrackItemLoopObject(string loopName) => _loopObjectPool.Get(loopName);

    /// <summary>How many loop objects of the name wait in the pool.</summary>
    public int PooledLoopObjects(string loopName) => _loopObjectPool.Count(loopName);

    /// <summary>A loop object of the name arrives at once: one waits in the pool, or a copy of its template made ahead.</summary>
    public bool LoopObjectAtHand(string path, string loopName) => _loopObjectPool.Count(loopName) > 0 || ResourceManager.HasObjectCopy(path, loopName);

    public void AddTrackItemLoopObjectPool(SceneObject? loopObj) => _loopObjectPool.Add(loopObj?.Name ?? string.Empty, loopObj);

    public Task PreloadTrackItemLoopObjectPool(string path, string name, int capacity) => _loopObjectPool.Preload(path, name, capacity, copies: FieldCopies(capacity));

    public SceneObject? GetTrackItemTransform(string name) => _transformPool.Get(name);

    /// <summary>How many transform objects of the name wait in the pool.</summary>
    public int PooledTransforms(string name) => _transformPool.Count(name);

    /// <summary>A transform object of the name arrives at once: one waits in the pool, or a copy of its template made ahead.</summary>
    public bool TransformAtHand(string path, string name) => _transformPool.Count(name) > 0 || ResourceManager.HasObjectCopy(path, name);

    public void AddTrackItemTransformPool(SceneObject? transformObj) => _transformPool.Add(transformObj?.Name ?? string.Empty, transformObj);

    public Task PreloadTrackItemTransformPool(string path, string name, int capacity) =>
        _transformPool.Preload(path, name, capacity, prepare: o => o.GetComponent<TrackItemTransform>()?.PrepareLooks(), copies: FieldCopies(capacity));

    /// <summary>
    /// Copies of an item object the resource facade makes ahead beside the <paramref name="preloaded"/> ones: enough for
    /// <paramref name="perRacer"/> a racer (traps two: they lie on the track while more are laid). The whole field may
    /// use one kind of item at once, and what the pool does not hold is loaded for use: a copy made ahead is that
    /// load's object, so a race frame builds none.
    /// </summary>
    public static int FieldCopies(int preloaded, int perRacer = 1) =>
        Math.Max(0, perRacer * Math.Max(RaceStorage.BattleUserList.Count, RaceStorage.UserDic.Count) - preloaded);

    /// <summary>
    /// An item effect's preload into the effect manager's pool, which the item effects take from (a kept copy elsewhere
    /// would leave the first show of a rival's item to build its effect mid-race); unsafe names are refused as a load.
    /// </summary>
    public Task PreloadEffect(string path, string name, int capacity)
    {
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Error($"[TrackItemManager] the effect {path}/{name} lies outside the content and was not loaded");
            return Task.CompletedTask;
        }

        // The rest of the field's copies of the template are made ahead, so an effect created past the pool does
        // not build its object mid-race.
        return Presentation.EffectManager.Instance.PreviousLoad(path, name, capacity, FieldCopies(capacity));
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
