namespace Engine;

/// <summary>
/// Receives the clip events of the animation components on its object and hands each to the handler registered
/// under the event's function name. Handlers are registered explicitly by the components that want them; a name
/// nobody registered is logged once per router and name. Dispatch is on the main thread, in the animation slot, after
/// the frame's poses are written.
/// </summary>
public sealed class ClipEventRouter : Component
{
    private readonly Dictionary<string, Action<AnimationEvent>> _handlers = new(StringComparer.Ordinal);
    private HashSet<string>? _reported;

    /// <summary>The router of <paramref name="owner"/>, added when missing.</summary>
    public static ClipEventRouter Of(SceneObject owner) => owner.GetOrAddComponent<ClipEventRouter>();

    /// <summary>Sends events named <paramref name="functionName"/> to <paramref name="handler"/> (replacing an earlier one).</summary>
    public void Register(string functionName, Action<AnimationEvent> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[functionName] = handler;
    }

    /// <summary>Sends events named <paramref name="functionName"/> to <paramref name="handler"/>, which takes no argument.</summary>
    public void Register(string functionName, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Register(functionName, _ => handler());
    }

    public bool Unregister(string functionName) => _handlers.Remove(functionName);

    /// <summary>Delivers <paramref name="e"/>; false (logged once per name) when no handler has its name.</summary>
    public bool Dispatch(AnimationEvent e)
    {
        if (_handlers.TryGetValue(e.FunctionName, out var handler))
        {
            try { handler(e); }
            catch (Exception ex) { Log.Exception(ex, this); }
            return true;
        }
        ReportUnknown(this, SceneObject, e.FunctionName, ref _reported);
        return false;
    }

    /// <summary>Delivers <paramref name="e"/> to the router on <paramref name="owner"/>; without one, logs once per name.</summary>
    internal static void Deliver(SceneObject owner, AnimationEvent e, ref HashSet<string>? reported)
    {
        var router = owner.GetComponent<ClipEventRouter>();
        if (router is not null && router.Enabled)
        {
            router.Dispatch(e);
            return;
        }
        ReportUnknown(owner, owner, e.FunctionName, ref reported);
    }

    private static void ReportUnknown(EngineObject context, SceneObject owner, string name, ref HashSet<string>? reported)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (reported.Add(name)) Log.Warning($"'{owner.Name}' has no receiver for the clip event '{name}'.", context);
    }
}
