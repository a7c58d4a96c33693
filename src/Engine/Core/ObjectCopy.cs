namespace Engine;

/// <summary>
/// The contract of a component whose state survives <see cref="ObjectCopy.Instantiate"/>. The copy is a fresh
/// component of the same type on the copied object, added before any of the copy's hooks run; <see cref="CopyInto"/>
/// fills it. References to objects and components inside the copied tree go through <paramref name="map"/>, so the
/// copy points into its own tree; references outside it stay as they are.
/// </summary>
public interface IComponentCopy
{
    void CopyInto(Component copy, CloneMap map);
}

/// <summary>Maps originals inside a copied tree to their copies.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it lies inside the copied tree; otherwise <paramref name="original"/> itself.</summary>
    public T? Map<T>(T? original) where T : EngineObject =>
        original is not null && _map.TryGetValue(original, out var copy) ? (T)copy : original;
}

/// <summary>
/// Object-tree helpers: copying a live tree, removing components by kind, setting layers through a tree and name
/// searches with letter-case and descent options. Main thread only.
/// </summary>
public static class ObjectCopy
{
    /// <summary>
    /// Copies <paramref name="original"/> with all its descendants: names, tags, layers, active flags, local poses and
    /// components in order. Components implementing <see cref="IComponentCopy"/> copy their state (references inside
    /// the tree remapped); others start fresh, as if just added. The copy goes under <paramref name="parent"/> (a root
    /// of the active scene when null), keeping the original's world pose when <paramref name="keepWorld"/> and its
    /// local pose otherwise. The copy's creation and enable hooks run after every component has been filled in.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorld = true)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.Exists(original)) throw new ArgumentException("A destroyed object cannot be copied.", nameof(original));
        var map = new CloneMap();
        var root = new SceneObject(original.Name);
        root.SetActive(false);
        var pairs = new List<(SceneObject Original, SceneObject Copy)>();
        CopyShape(original, root, map, pairs);

        foreach (var (from, to) in pairs)
        {
            for (int i = 1; i < from.ComponentCount; i++)
            {
                var c = from.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                var copy = to.AddComponent(c.GetType());
                copy.Enabled = c.Enabled;
                map.Add(c, copy);
            }
        }
        foreach (var (from, to) in pairs)
        {
            for (int i = 1, j = 1; i < from.ComponentCount; i++)
            {
                var c = from.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                var copy = to.GetComponentAt(j++);
                if (c is IComponentCopy contract)
                {
                    try { contract.CopyInto(copy, map); }
                    catch (Exception ex) { Log.Exception(ex, c); }
                }
            }
        }

        var t = root.Transform;
        if (parent is not null) t.SetParent(parent, keepWorld: false);
        if (keepWorld) t.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        else t.SetLocalPositionAndRotation(original.Transform.LocalPosition, original.Transform.LocalRotation);
        t.LocalScale = original.Transform.LocalScale;
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static void CopyShape(SceneObject from, SceneObject to, CloneMap map, List<(SceneObject, SceneObject)> pairs)
    {
        map.Add(from, to);
        map.Add(from.Transform, to.Transform);
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        pairs.Add((from, to));
        var ft = from.Transform;
        for (int i = 0; i < ft.ChildCount; i++)
        {
            var child = ft.GetChild(i);
            if (child.IsDestroyed) continue;
            var src = child.SceneObject;
            var copy = new SceneObject(src.Name);
            copy.SetActive(src.ActiveSelf);
            copy.Transform.SetParent(to.Transform, keepWorld: false);
            copy.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            copy.Transform.LocalScale = child.LocalScale;
            CopyShape(src, copy, map, pairs);
        }
    }

    /// <summary>Destroys every <typeparamref name="T"/> on <paramref name="target"/> (now, or at the end of the frame); answers how many.</summary>
    public static int RemoveComponents<T>(this SceneObject target, bool immediate = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        var found = new List<T>();
        target.GetComponents(found);
        foreach (var c in found)
        {
            if (c is Transform) continue;
            if (immediate) EngineObject.DestroyImmediate(c);
            else EngineObject.Destroy(c);
        }
        return found.Count;
    }

    /// <summary>Sets <paramref name="layer"/> on <paramref name="target"/> and every descendant.</summary>
    public static void SetLayerRecursively(this SceneObject target, int layer)
    {
        ArgumentNullException.ThrowIfNull(target);
        if ((uint)layer > 31u)
        {
            Log.Error($"Layer {layer} is outside 0..31; '{target.Name}' and its children keep theirs.", target);
            return;
        }
        target.Layer = layer;
        var t = target.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>First descendant (pre-order, not <paramref name="root"/> itself) named <paramref name="name"/> under <paramref name="comparison"/>.</summary>
    public static Transform? FindDescendant(this Transform root, string name, StringComparison comparison)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.IsDestroyed) continue;
            if (string.Equals(c.SceneObject.Name, name, comparison)) return c;
            var deep = c.FindDescendant(name, comparison);
            if (deep is not null) return deep;
        }
        return null;
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every descendant of <paramref name="root"/> named <paramref name="name"/>
    /// (pre-order). Below a match the search does not descend unless <paramref name="descendIntoMatches"/>. Answers
    /// how many were added.
    /// </summary>
    public static int FindAllDescendants(this Transform root, string name, List<Transform> results, StringComparison comparison = StringComparison.Ordinal, bool descendIntoMatches = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(results);
        int before = results.Count;
        Collect(root, name, results, comparison, descendIntoMatches);
        return results.Count - before;
    }

    private static void Collect(Transform t, string name, List<Transform> results, StringComparison comparison, bool descend)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.IsDestroyed) continue;
            bool match = string.Equals(c.SceneObject.Name, name, comparison);
            if (match) results.Add(c);
            if (!match || descend) Collect(c, name, results, comparison, descend);
        }
    }
}
