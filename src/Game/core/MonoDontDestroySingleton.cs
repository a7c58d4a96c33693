using Engine;

namespace Game.Core;

/// <summary>
/// A service that is an engine component on a scene object surviving scene changes. It is found or
/// created on first use; a later copy destroys itself; once the live instance has been destroyed,
/// <see cref="Instance"/> yields nothing for the rest of the run (so shutdown code does not recreate it). The instance
/// and its stopping mark are the current runtime's (<see cref="RuntimeServices"/>): a new runtime starts without either.
/// </summary>
public abstract class MonoDontDestroySingleton<T> : Component where T : MonoDontDestroySingleton<T>, new()
{
    private sealed class Live
    {
        public T? Instance;
        public bool IsShuttingDown;
        public bool Replacing;
    }

    private static Live State => RuntimeServices.Of<Live>();
    private static ref T? _instance => ref State.Instance;
    private static ref bool _isShuttingDown => ref State.IsShuttingDown;
    private static ref bool _replacing => ref State.Replacing;

    /// <summary>The service; found or created on first use, nothing once it has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var live = State;
            if (live.IsShuttingDown) return null;
            if (!Exists(live.Instance)) live.Instance = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (!Exists(live.Instance)) live.Instance = SingletonHost.AddToNamedObject<T>();
            return live.Instance;
        }
    }

    /// <summary>The cached instance, without search or creation.</summary>
    public static T? GetInstance => _instance is var found && Exists(found) ? found : null;

    public static bool IsNull => !Exists(_instance);

    /// <summary>
    /// Replaces any live instance with a fresh one. Replacing does not count as the service's end:
    /// <see cref="Instance"/> keeps answering, now with the fresh instance.
    /// </summary>
    public static T CreateInstance()
    {
        if (Exists(_instance))
        {
            _replacing = true;
            try { DestroyImmediate(_instance); }
            finally { _replacing = false; }
        }
        _instance = SingletonHost.AddToNamedObject<T>();
        return _instance;
    }

    /// <summary>True for a copy that found another live instance when it was created; it is destroyed at the end of the frame.</summary>
    protected bool IsCondemned { get; private set; }

    /// <summary>
    /// Creation hook: a copy created while another instance lives destroys its scene object (at the end of the frame);
    /// any other is marked to survive scene changes. Then <see cref="OnSingletonCreate"/> runs, for a condemned copy too.
    /// </summary>
    public sealed override void OnCreate()
    {
        if (Exists(_instance) && !ReferenceEquals(_instance, this))
        {
            IsCondemned = true;
            Destroy(SceneObject);
        }
        else
        {
            SceneObject.KeepAcrossScenes();
        }
        OnSingletonCreate();
    }

    /// <summary>The derived service's own creation work, after the base hook (a condemned copy runs it as well).</summary>
    protected virtual void OnSingletonCreate()
    {
    }

    /// <summary>Destruction hook: the end of the live instance sets the stopping mark. Derived classes call it first.</summary>
    public override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this) && !_replacing) _isShuttingDown = true;
    }
}

/// <summary>Where the engine-component services put a new instance.</summary>
internal static class SingletonHost
{
    /// <summary>Adds a <typeparamref name="T"/> to the object named after the class, made when there is none.</summary>
    public static T AddToNamedObject<T>() where T : Component, new()
    {
        string name = typeof(T).Name;
        var host = SceneObject.Find(name) ?? new SceneObject(name);
        return host.AddComponent<T>();
    }
}
