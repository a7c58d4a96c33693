using System.Buffers;

namespace Engine;

/// <summary>Finds and calls event handlers on objects without allocating.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Calls <paramref name="call"/> on every <typeparamref name="T"/> component of <paramref name="target"/> that is
    /// active and enabled when the event arrives; true when there was one. One that an earlier handler of the same
    /// event hides or disables still hears it (a button whose click closes its page plays its click sound); one it
    /// destroyed does not. A handler that throws is logged.
    /// </summary>
    public static bool Execute<T, TArg>(SceneObject? target, TArg arg, Action<T, TArg> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        int count = target.ComponentCount;
        var handlers = ArrayPool<Component>.Shared.Rent(count);
        int found = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var component = target.GetComponentAt(i);
                if (component is T && component.IsActiveAndEnabled) handlers[found++] = component;
            }
            for (int i = 0; i < found; i++)
            {
                if (!EngineObject.Exists(handlers[i])) continue;
                try { call((T)(object)handlers[i], arg); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            Array.Clear(handlers, 0, found);
            ArrayPool<Component>.Shared.Return(handlers);
        }
        return found > 0;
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
