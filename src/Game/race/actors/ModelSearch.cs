using Engine;

namespace Game.Race.Actors;

/// <summary>Name searches over a loaded model's object tree.</summary>
public static class ModelSearch
{
    /// <summary>The first descendant of <paramref name="root"/> (not root itself), depth first, each child before its own children.</summary>
    public static SceneObject? FindRecursive(SceneObject? root, string name)
    {
        if (root is null) return null;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
            var deeper = FindRecursive(child, name);
            if (deeper is not null) return deeper;
        }

        return null;
    }

    /// <summary>Appends every descendant named <paramref name="name"/>; a match is not searched further.</summary>
    public static void FindAllRecursive(SceneObject? root, string name, List<SceneObject> results)
    {
        if (root is null) return;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) results.Add(child);
            else FindAllRecursive(child, name, results);
        }
    }

    /// <summary>The nearest object named <paramref name="name"/> walking from <paramref name="start"/> itself up through its parents.</summary>
    public static Transform? FindOnParents(Transform? start, string name)
    {
        for (var t = start; t is not null; t = t.Parent)
            if (string.Equals(t.SceneObject.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>The direct child named <paramref name="name"/>.</summary>
    public static Transform? FindChild(Transform? parent, string name)
    {
        if (parent is null) return null;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (string.Equals(c.SceneObject.Name, name, StringComparison.Ordinal)) return c;
        }

        return null;
    }

    /// <summary>Sets the layer of an object and all its descendants.</summary>
    public static void SetLayerRecursive(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayerRecursive(o.Transform.GetChild(i).SceneObject, layer);
    }
}
