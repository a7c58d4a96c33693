namespace Engine;

/// <summary>Order of a search through an object's descendants.</summary>
public enum SearchOrder
{
    /// <summary>Depth first: an object, then each of its children's whole subtrees in sibling order.</summary>
    PreOrder,

    /// <summary>Breadth first: all children, then all grandchildren, and so on, each level in sibling order.</summary>
    LevelFirst,
}

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, one <see cref="Engine.Transform"/> (which holds the
/// place in the hierarchy) and a list of components in the order they were added.
/// </summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>Tag of an object that was given none.</summary>
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new(4);
    private string _name;
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an active object at the origin, a root of the active scene (or of the scene being built).</summary>
    public SceneObject(string name = "SceneObject")
    {
        _name = name ?? string.Empty;
        var runtime = EngineRuntime.Current;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        runtime.RegisterComponent(Transform);
        Scene = runtime.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        _activeInHierarchy = true;
        Transform.CreateInternal();
        Transform.EnableInternal();
    }

    /// <inheritdoc />
    public override string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The object's transform (always present, first component).</summary>
    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>A free text used to group objects; <see cref="DefaultTag"/> unless set.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    /// <summary>True when the object carries <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Layer number 0..31. Writing a number outside that range is logged and ignored.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u)
            {
                Log.Error($"Layer {value} is outside 0..31; '{_name}' keeps layer {_layer}.", this);
                return;
            }
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref _layerVersion);
        }
    }

    private static int _layerVersion;

    /// <summary>Changes whenever any object anywhere changes layer (systems that cache per-layer sets compare it).</summary>
    internal static int LayerVersion => Volatile.Read(ref _layerVersion);

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (and the object is alive).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The number of components, the transform included.</summary>
    public int ComponentCount => _components.Count;

    /// <summary>Component at <paramref name="index"/> in add order (0 is the transform).</summary>
    public Component GetComponentAt(int index) => _components[index];

    /// <summary>Sets the own active flag; enable/disable hooks run through the whole subtree whose state changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parent = Transform.Parent;
        bool parentActive = parent is null || parent.SceneObject.ActiveInHierarchy;
        UpdateActiveInHierarchy(parentActive);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree, running hooks where the state changes.</summary>
    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.IsDestroyed) continue;
                c.CreateInternal();
                if (c.Enabled && _activeInHierarchy && !c.IsDestroyed) c.EnableInternal();
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].DisableInternal();
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.UpdateActiveInHierarchy(_activeInHierarchy);
    }

    // ---- components --------------------------------------------------------------------------------------------

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its creation and enable hooks run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T());

    /// <summary>Adds a new component of <paramref name="type"/> (a non-abstract component type with a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AttachNew((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachNew(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{_name}'.");
        c.Attach(this);
        _components.Add(c);
        EngineRuntime.Current.RegisterComponent(c);
        if (ActiveInHierarchy)
        {
            c.CreateInternal();
            if (c.Enabled && ActiveInHierarchy && !c.IsDestroyed) c.EnableInternal();
        }
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>First live component that is a <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T match && !c.IsDestroyed) return match;
        }
        return null;
    }

    /// <summary>First live component of <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>Finds the first component that is a <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with this object's live <typeparamref name="T"/> components in add order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T match && !c.IsDestroyed) results.Add(match);
        }
    }

    /// <summary>Returns the existing <typeparamref name="T"/> or adds one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// First <typeparamref name="T"/> on this object or its descendants, pre-order (the object itself first, then each
    /// child's subtree in sibling order). Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with the <typeparamref name="T"/> components of this object and
    /// its descendants, pre-order. Inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    /// <summary>Returns the <typeparamref name="T"/> components of this object and its descendants, pre-order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(includeInactive, list);
        return list;
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AppendComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>
    /// First <typeparamref name="T"/> on this object or its ancestors, nearest first. Inactive objects are skipped
    /// unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with the <typeparamref name="T"/> components of this object and its ancestors, nearest first.</summary>
    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.AppendComponents(results);
        }
    }

    // ---- scene-wide searches -----------------------------------------------------------------------------------

    /// <summary>
    /// First object active in the hierarchy named <paramref name="name"/> across all loaded scenes (pre-order per root,
    /// scenes in load order). A name with '/' is a path from a root object ("Root/Child/Leaf").
    /// </summary>
    public static SceneObject? Find(string name) => EngineRuntime.Current.Scenes.FindObject(name, includeInactive: false);

    /// <summary>Like <see cref="Find"/>, but inactive objects count too.</summary>
    public static SceneObject? FindIncludingInactive(string name) => EngineRuntime.Current.Scenes.FindObject(name, includeInactive: true);

    /// <summary>
    /// Every live <typeparamref name="T"/> in all loaded scenes, ordered by instance id (creation order). Components of
    /// objects inactive in the hierarchy are included only when <paramref name="includeInactive"/>.
    /// </summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineRuntime.Current.CollectComponents(includeInactive, list);
        return list;
    }

    /// <summary>Clears <paramref name="results"/> and fills it like <see cref="FindObjectsOfType{T}(bool)"/>, without allocating.</summary>
    public static void FindObjectsOfType<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EngineRuntime.Current.CollectComponents(includeInactive, results);
    }

    /// <summary>The first <typeparamref name="T"/> by instance id, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineRuntime.Current.FirstComponent<T>(includeInactive);

    /// <summary>All live objects carrying <paramref name="tag"/> and active in the hierarchy, by instance id.</summary>
    public static List<SceneObject> FindObjectsWithTag(string tag)
    {
        var transforms = FindObjectsOfType<Transform>();
        var list = new List<SceneObject>();
        foreach (var t in transforms)
            if (t.SceneObject.CompareTag(tag)) list.Add(t.SceneObject);
        return list;
    }

    /// <summary>
    /// Marks this object (with its whole tree: the mark applies to its root) to survive scene changes. It moves to the
    /// runtime's surviving scene and is destroyed only when the application quits.
    /// </summary>
    public void KeepAcrossScenes()
    {
        if (IsDestroyed) return;
        EngineRuntime.Current.Scenes.Keep(Transform.Root.SceneObject);
    }

    /// <summary>Moves this root object into <paramref name="scene"/>.</summary>
    internal void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            scene.AddRoot(this);
        }
        SetSceneRecursive(scene);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    // ---- destruction -------------------------------------------------------------------------------------------

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        var parent = Transform.Parent;
        DestroyTree();
        if (parent is not null) parent.RemoveChildInternal(Transform);
        else Scene.RemoveRoot(this);
    }

    /// <summary>Destroys this subtree: disable hooks top-down, then destruction hooks top-down, then marks dead.</summary>
    private void DestroyTree()
    {
        // Deactivate first so that the disable hooks of the whole tree run before any destruction hook.
        DeactivateForDestroy();
        var t = Transform;
        for (int i = 1; i < _components.Count; i++) _components[i].DestroyFromOwner();
        // Children are destroyed in sibling order; their hooks may not reparent them out of a dying tree.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed) child.DestroyTree();
        }
        Transform.DestroyFromOwner();
        IsDestroyed = true;
        DestroyQueued = false;
        _components.Clear();
        _components.Add(Transform);
    }

    internal void MarkTornDown() => IsDestroyed = true;

    private void DeactivateForDestroy()
    {
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            for (int i = 0; i < _components.Count; i++) _components[i].DisableInternal();
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.IsDestroyed) child.DeactivateForDestroy();
        }
    }
}
