using Engine;
using Game.App;

namespace Game.Race.Items;

/// <summary>
/// One pool of item scene objects: a first-in first-out queue per resource name, created on the first return under
/// that name. A queued object is inactive and has no parent; handed-out objects are not tracked. Main thread.
/// </summary>
public sealed class TrackItemObjectPool
{
    private readonly Dictionary<string, Queue<SceneObject>> _queues = new(64);

    /// <summary>
    /// Diagnostic: called with the name whenever a take finds nothing queued (the caller then builds the object, which
    /// allocates mid-race: the preload was short). The race probe counts them; none in a player's build.
    /// </summary>
    internal static readonly RuntimeSeam<Action<string>> MissWatch = new("the item pools' misses");

    private sealed class State
    {
        public int Misses;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Takes of every pool that found nothing queued, since the runtime started (a benchmark probe reads it before and after a window).</summary>
    public static int Misses { get => S.Misses; private set => S.Misses = value; }

    // Declared so that the class's statics are made with the first pool, at the race's load, not at the first take of
    // the pool's name mid-race (a class without one has them made at the first use of a static).
    static TrackItemObjectPool() { }

    // The run's miss count is made with the first pool too, not at the first miss mid-race.
    public TrackItemObjectPool() => _ = S;

    /// <summary>The oldest queued object of the name; none for an empty or unknown name (nothing is created).</summary>
    public SceneObject? Get(string name)
    {
        if (name is null) return null;
        if (_queues.TryGetValue(name, out var queue))
        {
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                if (EngineObject.Exists(o)) return o;
            }
        }

        S.Misses++;
        MissWatch.Current?.Invoke(name);
        return null;
    }

    /// <summary>Un-parents and hides the object and queues it under the name.</summary>
    public void Add(string name, SceneObject? obj)
    {
        if (name is null || !EngineObject.Exists(obj)) return;
        obj!.Transform.SetParent(null);
        obj.SetActive(false);
        QueueOf(name, 0).Enqueue(obj);
    }

    /// <summary>The queue of the name, made with room for <paramref name="capacity"/> when new (a preload makes it for every instance it brings, so returns mid-race never grow it).</summary>
    private Queue<SceneObject> QueueOf(string name, int capacity)
    {
        if (!_queues.TryGetValue(name, out var queue)) _queues[name] = queue = new Queue<SceneObject>(Math.Max(4, capacity));
        else if (capacity > 0) queue.EnsureCapacity(queue.Count + capacity);
        return queue;
    }

    public int Count(string name) => _queues.TryGetValue(name, out var q) ? q.Count : 0;

    public bool HasQueue(string name) => _queues.ContainsKey(name);

    /// <summary>
    /// Loads <paramref name="capacity"/> instances in one batch; each that arrives is prepared and queued under
    /// <paramref name="queueName"/>.
    /// </summary>
    public async Task Preload(string path, string name, int capacity, string? queueName = null, Action<SceneObject>? prepare = null)
    {
        if (!ContentNames.IsSafe(path, name))
        {
            Log.Error($"[TrackItemManager] the resource {path}/{name} lies outside the content and was not loaded");
            return;
        }

        QueueOf(queueName ?? name, capacity);
        await ResourceManager.LoadObjectBundle(path, name, capacity, (_, o) =>
        {
            if (o is null) return;
            prepare?.Invoke(o);
            Add(queueName ?? name, o);
        });
    }

    /// <summary>Destroys every queued object that still exists and forgets every queue.</summary>
    public void Clear()
    {
        foreach (var queue in _queues.Values)
        {
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                if (EngineObject.Exists(o)) EngineObject.Destroy(o);
            }
        }

        _queues.Clear();
    }
}
