using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Presentation;

/// <summary>
/// Owns every transient effect object of the current scene: creates them from assets by folder and name, keeps idle
/// ones in one pool per name, places and plays them for requesters, and destroys everything in <see cref="Clear"/>
/// (the race end and the lobby area exit). In the race scene a pool miss is created at most one per frame and
/// effects for vehicles the player does not watch are played at most three per frame; the focused vehicle's effects
/// play at once. Callbacks run before <see cref="Load"/> returns on a pool hit, later on a miss. Main thread only.
/// </summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    public const int MAX_VISIBLE_COUNT = 3;
    public const int MAX_CREATE_COUNT = 1;
    public const string EMPTY_EFFECT_NAME = "EmptyEffect";

    private static readonly Vector2 _halfVector2 = new(0.5f, 0.5f);

    /// <summary>
    /// A creation waiting for its frame; a <see cref="Load"/> past its pool also keeps where the effect goes
    /// (<paramref name="Placed"/>), so that the wait needs no placer closure.
    /// </summary>
    public readonly record struct LoadInfo(string Path, string Name, Action<EffectBase?>? Callback, Transform? Parent = null,
        bool IsFocus = false, bool Placed = false);

    private int _queueIndex;
    private List<EffectBase>? _fxList = [];
    private Dictionary<string, Queue<EffectBase>>? _pool = [];
    // Effects made of each name: its idle queue has room for all of them (see MakeRoom).
    private readonly Dictionary<string, int> _made = [];
    // Room for a whole field's bursts at once (the plays of unwatched cars wait here, three a frame): grown mid-race
    // the queue would allocate in the frame of a pile-up.
    private readonly Queue<LoadInfo> _createQ = new(64);
    private readonly Queue<EffectBase> _visibleQ = new(1024);

    /// <summary>Every effect this manager created (none after <see cref="Clear"/>).</summary>
    public IReadOnlyList<EffectBase>? Effects => _fxList;

    /// <summary>Effects created so far, including placeholders (a benchmark and test probe).</summary>
    public int CreatedCount { get; private set; }

    public int CreateQueueCount => _createQ.Count;

    public int VisibleQueueCount => _visibleQ.Count;

    /// <summary>Idle effects of <paramref name="name"/>.</summary>
    public int PoolCount(string name) => _pool is not null && _pool.TryGetValue(name, out var q) ? q.Count : 0;

    /// <summary>Asks for the effect, places it under <paramref name="parent"/> (the manager when none), plays it now for the focused vehicle or reserves its play, then calls back.</summary>
    public void Load(string path, string? name, Transform? parent, bool isFocus, Action<EffectBase?>? callback)
    {
        if (string.IsNullOrEmpty(name))
        {
            callback?.Invoke(null);
            return;
        }

        // A pool hit is placed at once without the placer closure a creation needs.
        if (TryTakeIdle(name, out var idle))
        {
            Place(idle, parent, isFocus, callback);
            return;
        }

        MissWatch.Current?.Invoke(name);
        // The race scene's creation waits for its frame as a placement, no closure made for it.
        if (SceneManager.CurrentSceneType == SceneType.Game) _createQ.Enqueue(new LoadInfo(path, name, callback, parent, isFocus, Placed: true));
        else LoadMissed(path, name, parent, isFocus, callback);
    }

    /// <summary>Diagnostic: called with the name whenever an asked effect has no idle one (it is then created mid-race). The race probe names them; none in a player's build.</summary>
    internal static readonly RuntimeSeam<Action<string>> MissWatch = new("the effect pools' misses");

    // Declared so that the class's statics are made with the manager, when the scene builds it, not at the first use
    // of a static in a race frame (a class without one has them made there: the first pool miss made the seam then).
    static EffectManager() { }

    /// <summary>
    /// Each name's effects made so far (a benchmark and test probe: read before and after a window, the difference
    /// names the shows past the pool).
    /// </summary>
    public IEnumerable<(string Name, int Made)> Stock()
    {
        foreach (var (name, made) in _made) yield return (name, made);
    }

    // Apart from Load so that a pool hit does not pay for the closure of a creation.
    private void LoadMissed(string path, string name, Transform? parent, bool isFocus, Action<EffectBase?>? callback) =>
        GetPool(path, name, Placer(name, parent, isFocus, callback));

    private Action<EffectBase?> Placer(string name, Transform? parent, bool isFocus, Action<EffectBase?>? callback) =>
        effect =>
        {
            if (effect is null)
            {
                Debug.LogError("Failed load Effect. (name:" + name + ")");
                return;
            }

            Place(effect, parent, isFocus, callback);
        };

    // A queued placement: one is created for it.
    private void PlaceQueued(in LoadInfo info) => CreateFX(info.Path, info.Name, Placer(info.Name, info.Parent, info.IsFocus, info.Callback));

    private bool TryTakeIdle(string name, out EffectBase effect)
    {
        if (_pool is not null && _pool.TryGetValue(name, out var q) && q.Count > 0)
        {
            effect = q.Dequeue();
            effect.IsIdle = false;
            return true;
        }

        effect = null!;
        return false;
    }

    private void Place(EffectBase effect, Transform? parent, bool isFocus, Action<EffectBase?>? callback)
    {
        var p = parent ?? Transform;
        effect.Transform.SetParent(p, keepWorld: false);
        effect.Transform.SetPositionAndRotation(p.Position, p.Rotation);
        if (isFocus) effect.Play(true, null);
        else AddReservationVisibleQueue(effect);
        callback?.Invoke(effect);
    }

    /// <summary>The interface form of <see cref="Load"/>: the effect sits at the centre of <paramref name="parent"/>.</summary>
    public void LoadUI(string path, string? name, RectTransform? parent, bool isMe, Action<EffectBase?>? callback)
    {
        if (string.IsNullOrEmpty(name))
        {
            callback?.Invoke(null);
            return;
        }

        GetPool(path, name, effect =>
        {
            if (effect is null)
            {
                Debug.LogError("Failed load Effect. (name:" + name + ")");
                return;
            }

            if (parent is not null)
            {
                effect.Transform.SetParent(parent.Transform, keepWorld: false);
                effect.Transform.LocalPosition = CenterOf(parent.SizeDelta, parent.Pivot);
            }
            else
            {
                effect.Transform.SetParent(Transform, keepWorld: false);
                effect.Transform.LocalPosition = Vector3.Zero;
            }

            effect.Transform.LocalRotation = Quaternion.Identity;
            if (isMe) effect.Play(true, null);
            else AddReservationVisibleQueue(effect);
            callback?.Invoke(effect);
        });
    }

    /// <summary>The centre of a rect of <paramref name="size"/> and <paramref name="pivot"/> in its own space.</summary>
    public static Vector3 CenterOf(Vector2 size, Vector2 pivot) =>
        new(size.X * _halfVector2.X - size.X * pivot.X, size.Y * _halfVector2.Y - size.Y * pivot.Y, 0f);

    /// <summary>Fills the pool of <paramref name="name"/> with <paramref name="capacity"/> new effects; completes (checked once a frame) when all have arrived.</summary>
    public async Task PreviousLoad(string path, string name, int capacity)
    {
        int arrived = 0;
        for (int i = 0; i < capacity; i++)
            CreateFX(path, name, effect =>
            {
                arrived++;
                if (effect is not null) AddPool(name, effect);
            });
        while (arrived < capacity) await Tasks.NextFrame();
    }

    /// <summary>An idle effect of the name at once, else a creation (queued in the race scene, at once elsewhere).</summary>
    public void GetPool(string path, string name, Action<EffectBase?>? callback)
    {
        if (callback is null && _pool is not null && _pool.TryGetValue(name, out var idle) && idle.Count > 0) return;
        if (TryTakeIdle(name, out var hit))
        {
            callback!(hit);
            return;
        }

        if (SceneManager.CurrentSceneType == SceneType.Game) AddReservationCreateQueue(path, name, callback);
        else CreateFX(path, name, callback);
    }

    /// <summary>
    /// Creates one effect from the template <paramref name="path"/>/<paramref name="name"/> (inactive, unparented). A
    /// missing asset gives an "EmptyEffect" placeholder that pools under the requested name. Paths and names are
    /// catalogue keys: a rooted one, one with a ".." segment or a scheme is refused like a missing asset.
    /// </summary>
    public void CreateFX(string path, string name, Action<EffectBase?>? callback)
    {
        if (!IsCatalogueKey(path, name))
        {
            Debug.LogError("Refused effect address outside the content: " + path + name);
            Created(null, name, callback);
            return;
        }

        ResourceManager.LoadObject(path, name, o => Created(o, name, callback), null, false, false);
    }

    /// <summary>True when folder and name make a relative content address (no root, "..", scheme or backslash).</summary>
    public static bool IsCatalogueKey(string? path, string name)
    {
        path ??= string.Empty;
        name ??= string.Empty;
        int length = path.Length + 1 + name.Length;
        if (length > 512) return ContentCatalog.IsSafeRelativePath(AddressableAssetLoader.CombinePath(path, name));
        // The address the loader combines ("//" made "/"), built on the stack so that the test allocates nothing.
        Span<char> joined = stackalloc char[length];
        path.CopyTo(joined);
        joined[path.Length] = '/';
        name.CopyTo(joined[(path.Length + 1)..]);
        Span<char> address = stackalloc char[length];
        int n = 0;
        for (int i = 0; i < length; i++)
        {
            address[n++] = joined[i];
            if (joined[i] == '/' && i + 1 < length && joined[i + 1] == '/') i++;
        }
        return ContentCatalog.IsSafeRelativePath(address[..n]);
    }

    /// <summary>The awaitable <see cref="CreateFX(string,string,Action{EffectBase})"/>: the created effect, none after <see cref="Clear"/>.</summary>
    public Task<EffectBase?> CreateFX(string path, string name)
    {
        var done = new TaskCompletionSource<EffectBase?>();
        CreateFX(path, name, e => done.TrySetResult(e));
        return done.Task;
    }

    private void Created(SceneObject? loaded, string name, Action<EffectBase?>? callback) => callback?.Invoke(Made(loaded, name));

    // The effect of a loaded object (a placeholder for none), counted among the effects; none after Clear.
    private EffectBase? Made(SceneObject? loaded, string name)
    {
        if (_fxList is null)
        {
            if (loaded is not null) Destroy(loaded);
            return null;
        }

        if (loaded is null)
        {
            Debug.LogError(name + " is not found effect!");
            loaded = new SceneObject(EMPTY_EFFECT_NAME);
            loaded.SetActive(false);
            loaded.AddComponent<EffectEmpty>();
        }

        var effect = loaded.GetComponent<EffectBase>();
        if (effect is null)
            effect = loaded.GetComponent<VisualEffect>() is not null ? loaded.AddComponent<EffectVFX>() : loaded.AddComponent<EffectParticle>();
        effect.Initialize(name);
        _fxList.Add(effect);
        CreatedCount++;
        MakeRoom(name);
        return effect;
    }

    /// <summary>
    /// Gives the idle queue of <paramref name="name"/> room for every effect of the name made so far, when one is
    /// made: effects taken at the load and held (each racer's own) come back to the queue together in a race frame,
    /// where a queue growing past what it held before would allocate.
    /// </summary>
    private void MakeRoom(string name)
    {
        if (_pool is null || string.IsNullOrEmpty(name)) return;
        int made = _made[name] = _made.GetValueOrDefault(name) + 1;
        if (!_pool.TryGetValue(name, out var q)) _pool[name] = q = new Queue<EffectBase>();
        q.EnsureCapacity(made);
    }

    /// <summary>Returns an effect to its pool (deactivated, under the manager); an empty name or a gone manager destroys it.</summary>
    public void AddPool(string? name, EffectBase? effect)
    {
        if (!string.IsNullOrEmpty(name) && Exists(this) && _pool is not null)
        {
            if (effect is null || !Exists(effect))
            {
                Debug.LogError("Missing FX : " + name);
                return;
            }

            // An effect that ended on its own went back then; its handler's clearing hides it again. Queued twice,
            // it would be handed to two users at once (and the queue would outgrow the effects made).
            if (effect.IsIdle) return;
            effect.Transform.SetParent(Transform, keepWorld: false);
            effect.SceneObject.SetActive(false);
            if (!_pool.TryGetValue(name, out var q)) _pool[name] = q = new Queue<EffectBase>();
            effect.IsIdle = true;
            q.Enqueue(effect);
            return;
        }

        if (effect is not null) Destroy(effect.SceneObject);
    }

    public void AddReservationCreateQueue(string path, string name, Action<EffectBase?>? callback) =>
        _createQ.Enqueue(new LoadInfo(path, name, callback));

    public void AddReservationVisibleQueue(EffectBase effect)
    {
        effect.SetReservation();
        _visibleQ.Enqueue(effect);
    }

    public override void OnFrame()
    {
        UpdateReservationCreateQueue();
        UpdateReservationVisibleQueue();
    }

    private void UpdateReservationCreateQueue()
    {
        _queueIndex = 0;
        while (_createQ.Count > 0 && _queueIndex < MAX_CREATE_COUNT)
        {
            _queueIndex++;
            var info = _createQ.Dequeue();
            if (info.Placed) PlaceQueued(info);
            else CreateFX(info.Path, info.Name, info.Callback);
        }
    }

    private void UpdateReservationVisibleQueue()
    {
        _queueIndex = 0;
        while (_visibleQ.Count > 0 && _queueIndex < MAX_VISIBLE_COUNT)
        {
            _queueIndex++;
            var effect = _visibleQ.Dequeue();
            if (Exists(effect) && effect.IsReservation) effect.Play(false, null);
        }
    }

    /// <summary>Destroys every effect and the manager itself; the next access makes a fresh manager.</summary>
    public void Clear()
    {
        if (_fxList is not null)
        {
            foreach (var fx in _fxList)
                if (fx is not null && Exists(fx)) Destroy(fx.SceneObject);
            _fxList.Clear();
            _fxList = null;
        }

        if (_pool is not null)
        {
            foreach (var q in _pool.Values) q.Clear();
            _pool.Clear();
            _pool = null;
        }
        _made.Clear();

        Destroy(SceneObject);
    }
}
