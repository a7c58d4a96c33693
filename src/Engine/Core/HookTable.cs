/*
 * Works out by reflection which hooks a component type overrides and returns them as one set of
 * flags. A lookup goes through a cache keyed by type, and only a miss walks the hook list and
 * inspects the type's methods. The result depends on the type alone, so a cached entry stays valid
 * for the life of the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per component type, which hooks the type overrides.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Each entry pairs a hook's exact parameter types with its flag. A new hook needs a row here:
    /// without one, or with parameter types that match no method, its flag is never set and no
    /// error is raised.
    /// </summary>
    private static readonly (string Method, Type[] Args, ComponentHooks Flag)[] Hooks =
    [
        (nameof(Component.OnCreate), Type.EmptyTypes, ComponentHooks.Create),
        (nameof(Component.OnEnable), Type.EmptyTypes, ComponentHooks.Enable),
        (nameof(Component.OnDisable), Type.EmptyTypes, ComponentHooks.Disable),
        (nameof(Component.OnStart), Type.EmptyTypes, ComponentHooks.Start),
        (nameof(Component.OnFixedStep), Type.EmptyTypes, ComponentHooks.FixedStep),
        (nameof(Component.OnFrame), Type.EmptyTypes, ComponentHooks.Frame),
        (nameof(Component.OnLateFrame), Type.EmptyTypes, ComponentHooks.LateFrame),
        (nameof(Component.OnDestroyed), Type.EmptyTypes, ComponentHooks.Destroyed),
        (nameof(Component.OnApplicationPause), [typeof(bool)], ComponentHooks.ApplicationPause),
        (nameof(Component.OnApplicationQuit), Type.EmptyTypes, ComponentHooks.ApplicationQuit),
        (nameof(Component.OnContactEnter), [typeof(Contact)], ComponentHooks.ContactEnter),
        (nameof(Component.OnContactStay), [typeof(Contact)], ComponentHooks.ContactStay),
        (nameof(Component.OnContactExit), [typeof(Contact)], ComponentHooks.ContactExit),
        (nameof(Component.OnTriggerEnter), [typeof(Collider)], ComponentHooks.TriggerEnter),
        (nameof(Component.OnTriggerStay), [typeof(Collider)], ComponentHooks.TriggerStay),
        (nameof(Component.OnTriggerExit), [typeof(Collider)], ComponentHooks.TriggerExit),
    ];

    /// <summary>
    /// Threads that miss together may each run Detect for the same type; that is harmless, since
    /// they compute equal flags and one stored value is returned to all.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Detect);

    private static ComponentHooks Detect(Type type)
    {
        var result = ComponentHooks.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, args, flag) in Hooks)
        {
            // Passing the parameter types keeps an unrelated overload, such as OnFrame(int), from
            // being taken for the hook or making the lookup ambiguous.
            var method = type.GetMethod(name, flags, binder: null, args, modifiers: null);
            // The lookup yields the most derived method, so Component as declaring type means
            // nobody overrode it. An override inherited from an intermediate base class still
            // counts.
            if (method is null || method.DeclaringType == typeof(Component)) continue;
            // A method that hides the hook with 'new' is not reached by the virtual call, so it is not a hook.
            if (method.GetBaseDefinition().DeclaringType == typeof(Component)) result |= flag;
        }
        // A type overriding only OnStart (8) and OnFrame (32) yields 40; one overriding nothing
        // yields None.
        return result;
    }
}
