namespace Engine;

/// <summary>Finds and calls event handlers on objects without allocating.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Calls <paramref name="call"/> on every active, enabled <typeparamref name="T"/> component of <paramref name="target"/>;
    /// true when there was one. A handler that throws is logged.
    /// </summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg arg, Action<T, TArg> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        bool any = false;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not T handler || target.GetComponentAt(i) is not { IsActiveAndEnabled: true }) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        return any;
    }

    /// <summary>The object on the way from <paramref name="start"/> to the root that has an active <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                if (obj.GetComponentAt(i) is T && obj.GetComponentAt(i) is { IsActiveAndEnabled: true }) return obj;
            }
        }
        return null;
    }

    /// <summary>Calls the handlers of the first object from <paramref name="start"/> upwards that has one; answers that object.</summary>
    public static SceneObject? ExecuteHierarchy<T, TArg>(SceneObject? start, TArg arg, Action<T, TArg> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, arg, call);
        return target;
    }
}
