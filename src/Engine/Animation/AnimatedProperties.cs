namespace Engine;

/// <summary>
/// Numeric component properties that clips may animate, registered by the modules that own the components
/// ("CanvasGroup.alpha", "Image.color.r", "Material.value"). A clip curve names one by that key; the first component of
/// the registered kind on the curve's object receives the value. Registration is explicit: clips never reach members
/// by reflection. Register at start-up, from the main thread; registering a key again replaces it.
/// </summary>
public static class AnimatedProperties
{
    private static readonly Dictionary<string, PropertyAccess> Registered = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object Gate = new();

    /// <summary>Reads and writes one registered property.</summary>
    internal abstract class PropertyAccess
    {
        public abstract Type ComponentType { get; }
        public abstract float Get(Component c);
        public abstract void Set(Component c, float value);
    }

    private sealed class Access<T>(Func<T, float> get, Action<T, float> set) : PropertyAccess where T : Component
    {
        public override Type ComponentType => typeof(T);
        public override float Get(Component c) => get((T)c);
        public override void Set(Component c, float value) => set((T)c, value);
    }

    /// <summary>Registers <paramref name="key"/> as a property of components of kind <typeparamref name="T"/>.</summary>
    public static void Register<T>(string key, Func<T, float> get, Action<T, float> set) where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        lock (Gate) Registered[key] = new Access<T>(get, set);
    }

    /// <summary>True when <paramref name="key"/> is registered.</summary>
    public static bool IsRegistered(string key)
    {
        lock (Gate) return Registered.ContainsKey(key);
    }

    internal static PropertyAccess? Find(string key)
    {
        lock (Gate) return Registered.TryGetValue(key, out var a) ? a : null;
    }
}
