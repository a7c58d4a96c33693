namespace Engine;

/// <summary>How <see cref="SceneSystem.Load"/> treats the scenes already loaded.</summary>
public enum LoadMode
{
    /// <summary>Unload every loaded scene (objects kept across scenes survive), then load the new one and make it active.</summary>
    Single,

    /// <summary>Load the new scene beside the loaded ones; the active scene does not change.</summary>
    Additive,
}

/// <summary>A loaded set of root objects, built by code registered under its name.</summary>
public sealed class Scene
{
    private static int _lastHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref _lastHandle);
    }

    /// <summary>The name the scene was registered (or created) under.</summary>
    public string Name { get; }

    /// <summary>Unique per loaded instance of a scene.</summary>
    public int Handle { get; }

    /// <summary>True from load until unload.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Root objects in order (a live view; copy it before destroying while iterating).</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>Clears <paramref name="results"/> and fills it with the root objects.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => ReferenceLists.Remove(_roots, o);

    internal int RootIndexOf(SceneObject o) => ReferenceLists.IndexOf(_roots, o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!ReferenceLists.Remove(_roots, o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    /// <summary>Destroys every root (and so every object) of the scene, hooks running now.</summary>
    internal void DestroyAll()
    {
        var copy = _roots.ToArray();
        foreach (var root in copy) EngineObject.DestroyImmediate(root);
        _roots.Clear();
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
