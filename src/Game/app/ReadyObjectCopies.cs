using Engine;

namespace Game.App;

/// <summary>
/// Copies of built-in object templates made ahead of their loads. A load of a template (<see cref="ResourceManager.LoadObject(string,string,Action{SceneObject?},Transform?,bool,bool)"/>
/// or <see cref="ResourceManager.TakeObjectCopy"/>) with a copy waiting is answered with that copy, as the load would
/// have made it (named after the template, under the parent, active as asked), instead of building one: a load in a
/// race frame then builds nothing. A waiting copy is an inactive root object of the scene that made it; one destroyed
/// meanwhile (its scene went) is skipped. Content templates get no copies (their handles count each instance).
/// Main thread.
/// </summary>
public static class ReadyObjectCopies
{
    // The copies waiting in one runtime and how many it handed out.
    private sealed class State
    {
        // Keyed by folder and name as the loads name them; the comparer is given, so a lookup in a frame makes nothing.
        public readonly Dictionary<(string Path, string Name), Stack<SceneObject>> Copies = new(new KeyComparer());
        public int Taken;
    }

    private static State S => RuntimeServices.Of<State>();

    private static Dictionary<(string Path, string Name), Stack<SceneObject>> Copies => S.Copies;

    /// <summary>Copies handed out since the start (a diagnostic the race probe reads).</summary>
    public static int Taken => S.Taken;

    /// <summary>
    /// Builds copies of the built-in template <paramref name="path"/>/<paramref name="name"/> until <paramref name="count"/>
    /// wait; how many wait then (0 for a name with no built-in template).
    /// </summary>
    public static int Prepare(string path, string name, int count)
    {
        if (count <= 0 || string.IsNullOrEmpty(name)) return Count(path, name);
        var address = AddressableAssetLoader.CombinePath(path, name);
        if (!Assets.HasTemplate(address)) return 0;
        var key = (path ?? string.Empty, name);
        var copies = Copies;
        if (!copies.TryGetValue(key, out var waiting)) copies[key] = waiting = new Stack<SceneObject>(count);
        Prune(waiting);
        waiting.EnsureCapacity(count);
        while (waiting.Count < count)
        {
            if (Assets.Instantiate(address, null, active: false) is not { } o) break;
            o.Name = name;
            // Its particle buffers at their peak now, as a pool's load makes them, not at its first play.
            foreach (var particles in o.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) particles.ReservePeak();
            waiting.Push(o);
        }
        return waiting.Count;
    }

    /// <summary>Copies of the template waiting (destroyed ones not counted).</summary>
    public static int Count(string path, string name)
    {
        if (name is null || !Copies.TryGetValue((path ?? string.Empty, name), out var waiting)) return 0;
        Prune(waiting);
        return waiting.Count;
    }

    /// <summary>
    /// A waiting copy of the template under <paramref name="parent"/> (its world pose kept when <paramref name="worldPositionStays"/>),
    /// active as asked; none when no copy waits.
    /// </summary>
    public static SceneObject? Take(string path, string name, Transform? parent, bool worldPositionStays, bool isActive)
    {
        var s = S;
        if (name is null || !s.Copies.TryGetValue((path ?? string.Empty, name), out var waiting)) return null;
        while (waiting.TryPop(out var o))
        {
            if (!EngineObject.Exists(o)) continue;
            if (parent is not null) o.Transform.SetParent(parent, keepWorld: worldPositionStays);
            if (isActive) o.SetActive(true);
            s.Taken++;
            return o;
        }
        return null;
    }

    /// <summary>Destroys the waiting copies of the template and forgets it.</summary>
    public static void Release(string path, string name)
    {
        if (name is null || !Copies.Remove((path ?? string.Empty, name), out var waiting)) return;
        while (waiting.TryPop(out var o))
            if (EngineObject.Exists(o)) EngineObject.Destroy(o);
    }

    // The top copies that went with their scene are dropped; a stack's copies were made together, so they go together.
    private static void Prune(Stack<SceneObject> waiting)
    {
        while (waiting.TryPeek(out var o) && !EngineObject.Exists(o)) waiting.Pop();
    }

    private sealed class KeyComparer : IEqualityComparer<(string Path, string Name)>
    {
        public bool Equals((string Path, string Name) x, (string Path, string Name) y) =>
            string.Equals(x.Path, y.Path, StringComparison.Ordinal) && string.Equals(x.Name, y.Name, StringComparison.Ordinal);

        public int GetHashCode((string Path, string Name) key) =>
            HashCode.Combine(StringComparer.Ordinal.GetHashCode(key.Path), StringComparer.Ordinal.GetHashCode(key.Name));
    }
}
