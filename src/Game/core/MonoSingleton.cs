using Engine;

namespace Game.Core;

/// <summary>
/// A service that is an engine component living in one scene: found or created on first use and
/// forgotten when destroyed, so a later access finds or creates one in the scene loaded then. The instance is the
/// current runtime's (<see cref="RuntimeServices"/>): a new runtime finds or creates its own.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private sealed class Live
    {
        public T? Instance;
    }

    private static ref T? _instance => ref RuntimeServices.Of<Live>().Instance;

    public static T Instance
    {
        get
        {
            var live = RuntimeServices.Of<Live>();
            if (!Exists(live.Instance)) live.Instance = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (!Exists(live.Instance)) live.Instance = SingletonHost.AddToNamedObject<T>();
            return live.Instance!;
        }
    }

    public static T? GetInstance => _instance is var found && Exists(found) ? found : null;

    public static bool IsNull => !Exists(_instance);

    /// <summary>
    /// Destruction hook: forgets the cached instance whichever copy of the type ends, a second copy included;
    /// the next <see cref="Instance"/> searches the scenes again. Derived classes call it first.
    /// </summary>
    public override void OnDestroyed() => _instance = null;
}
