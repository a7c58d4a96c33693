/*
 * Builds, tracks and unloads the scenes of a runtime and searches them for objects by name or
 * path. Register stores a builder; Load looks it up, creates a Scene and runs the builder while
 * _building points at that scene, so SceneForNewObjects answers it instead of Active. Both Unload
 * overloads and a Single load go through UnloadInternal, which destroys the objects before it
 * drops the scene from _loaded and raises SceneUnloaded. Exceptions from builders and from event
 * handlers are logged, and the load or unload carries on.
 */
namespace Engine;

/// <summary>Scene state of one runtime.</summary>
internal sealed class SceneHost
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _registrations = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private Scene? _building;

    public SceneHost()
    {
        // Surviving never enters _loaded, so a Single load, Get and Unload do not reach it;
        // FindObject has to search it separately.
        Surviving = new Scene("KeepAcrossScenes");
        Active = new Scene(SceneSystem.StartupSceneName);
        _loaded.Add(Active);
    }

    public Scene Active { get; private set; }
    public Scene Surviving { get; }
    public IReadOnlyList<Scene> Loaded => _loaded;

    public event Action<Scene, LoadMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene SceneForNewObjects => _building ?? Active;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
        // Registering "Menu" twice leaves one builder, the later one, and a count of 2.
        _registrations[name] = _registrations.GetValueOrDefault(name) + 1;
    }

    public int RegistrationCount(string name) => name is null ? 0 : _registrations.GetValueOrDefault(name);

    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    public bool IsRegistered(string name) => name is not null && _builders.ContainsKey(name);

    public Scene? Get(string name)
    {
        // Scanning from the end makes the latest of several scenes with the same name win.
        for (int i = _loaded.Count - 1; i >= 0; i--)
            if (_loaded[i].Name == name) return _loaded[i];
        return null;
    }

    public Scene? Load(string name, LoadMode mode)
    {
        // The name is checked before anything is unloaded, so an unknown one changes nothing.
        if (name is null || !_builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return null;
        }
        if (mode == LoadMode.Single)
        {
            // Iterates a copy because UnloadInternal removes from _loaded. No replacement active
            // scene is picked, since the new scene becomes active just below.
            var old = _loaded.ToArray();
            foreach (var s in old) UnloadInternal(s, pickNewActive: false);
        }
        var scene = new Scene(name);
        // Listed, and for Single made active, before the build runs, so the builder can already
        // find its own scene through Get.
        _loaded.Add(scene);
        if (mode == LoadMode.Single) ChangeActive(scene);
        // The previous value is restored in the finally block, so a builder that loads another
        // scene goes on adding objects to its own scene afterwards, even if the inner build threw.
        var previous = _building;
        _building = scene;
        try { build(scene); }
        catch (Exception ex) { Log.Exception(ex); }
        finally { _building = previous; }
        try { SceneLoaded?.Invoke(scene, mode); }
        catch (Exception ex) { Log.Exception(ex); }
        return scene;
    }

    public async Task<Scene?> LoadAsync(string name, LoadMode mode)
    {
        // The name is looked up only after the wait, so a builder registered in the meantime is
        // used.
        await Tasks.NextFrame();
        return Load(name, mode);
    }

    public bool Unload(string name)
    {
        var s = Get(name);
        if (s is null)
        {
            Log.Warning($"Scene '{name}' is not loaded.");
            return false;
        }
        UnloadInternal(s, pickNewActive: true);
        return true;
    }

    public bool Unload(Scene scene)
    {
        // IsLoaded alone is not enough: Surviving has it set too, and only the _loaded check
        // refuses it.
        if (scene is null || !scene.IsLoaded || !_loaded.Contains(scene)) return false;
        UnloadInternal(scene, pickNewActive: true);
        return true;
    }

    public bool SetActive(Scene scene)
    {
        if (scene is null || !scene.IsLoaded || !_loaded.Contains(scene)) return false;
        ChangeActive(scene);
        return true;
    }

    private void UnloadInternal(Scene scene, bool pickNewActive)
    {
        scene.DestroyAll();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (pickNewActive && ReferenceEquals(scene, Active))
        {
            // Active must always have a scene to point at, so unloading the last one puts an empty
            // startup scene in its place. This happens before SceneUnloaded, so handlers already
            // see the new active scene.
            if (_loaded.Count == 0) _loaded.Add(new Scene(SceneSystem.StartupSceneName));
            ChangeActive(_loaded[0]);
        }
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private void ChangeActive(Scene scene)
    {
        Active = scene;
    }

    public void Keep(SceneObject root) => root.MoveToScene(Surviving);

    public SceneObject? FindObject(string name, bool includeInactive)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool isPath = name.Contains('/');
        for (int i = 0; i < _loaded.Count; i++)
        {
            var found = FindIn(_loaded[i], name, isPath, includeInactive);
            if (found is not null) return found;
        }
        return FindIn(Surviving, name, isPath, includeInactive);
    }

    private static SceneObject? FindIn(Scene scene, string name, bool isPath, bool includeInactive)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed) continue;
            if (isPath)
            {
                // For "/Ship/Gun/Barrel" the root must be named "Ship" and its transform is asked
                // for "Gun/Barrel". "/Ship" has no slash left after trimming and matches roots
                // only, not deeper objects.
                string trimmed = name.TrimStart('/');
                int slash = trimmed.IndexOf('/');
                if (slash < 0) { if (root.Name == trimmed && (includeInactive || root.ActiveInHierarchy)) return root; continue; }
                if (root.Name != trimmed[..slash]) continue;
                var t = root.Transform.Find(trimmed[(slash + 1)..]);
                if (t is not null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
                continue;
            }
            var hit = FindPreOrder(root, name, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindPreOrder(SceneObject o, string name, bool includeInactive)
    {
        // An inactive object ends the search of its whole subtree unless inactive ones are
        // included.
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindPreOrder(t.GetChild(i).SceneObject, name, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Destroys every object of every scene, the surviving ones included (application quit).</summary>
    public void DestroyEverything()
    {
        // Unlike an unload, this raises no SceneUnloaded and leaves the scenes listed.
        foreach (var s in _loaded.ToArray()) s.DestroyAll();
        Surviving.DestroyAll();
    }
}
