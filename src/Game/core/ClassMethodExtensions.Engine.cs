using System.Collections;
using Engine;

namespace Game.Core;

/// <summary>Extensions on scene objects, transforms, interface events and timed routines.</summary>
public static partial class ClassMethodExtensions
{
    // ---- scene objects ----

    /// <summary>The object's <typeparamref name="T"/>; a new one is added when it has none.</summary>
    public static T AddComponentIfNeed<T>(this SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>
    /// A descendant named <paramref name="name"/> under <paramref name="compMethod"/>: all direct children first, in
    /// sibling order; then (unless <paramref name="ignore_recur"/>) each child's subtree in turn by the same rule. None
    /// for a missing object or when nothing matches.
    /// </summary>
    public static SceneObject? FindInChildren(this SceneObject? obj, string name, bool ignore_recur = false, StringComparison compMethod = StringComparison.Ordinal)
    {
        if (!EngineObject.Exists(obj)) return null;
        return LevelFirst(obj!.Transform, t => string.Equals(t.SceneObject.Name, name, compMethod), ignore_recur)?.SceneObject;
    }

    /// <summary>A descendant whose transform passes <paramref name="predict"/>, in the order of <see cref="FindInChildren"/>.</summary>
    public static Transform? FindPredictWith(this Transform? obj, Func<Transform, bool> predict, bool ignore_recur = false)
    {
        ArgumentNullException.ThrowIfNull(predict);
        return EngineObject.Exists(obj) ? LevelFirst(obj!, predict, ignore_recur) : null;
    }

    /// <summary>A descendant whose transform passes <paramref name="predict"/>, in the order of <see cref="FindInChildren"/>.</summary>
    public static Transform? FindPredictWith(this SceneObject? obj, Func<Transform, bool> predict, bool ignore_recur = false) =>
        EngineObject.Exists(obj) ? obj!.Transform.FindPredictWith(predict, ignore_recur) : null;

    private static Transform? LevelFirst(Transform node, Func<Transform, bool> test, bool ignoreRecur)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (EngineObject.Exists(child) && test(child)) return child;
        }
        if (ignoreRecur) return null;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!EngineObject.Exists(child) || child.ChildCount == 0) continue;
            var found = LevelFirst(child, test, false);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Re-parents the object (none: a root of its scene), keeping its world placement when <paramref name="wposStay"/>,
    /// then zeroes its local position, rotation and scale to the identity. Gives the object back; nothing for a missing one.
    /// </summary>
    public static SceneObject? SetParentAndReset(this SceneObject? obj, Transform? parent, bool wposStay = false)
    {
        if (EngineObject.Exists(obj)) obj!.Transform.SetParentAndReset(parent, wposStay);
        return obj;
    }

    /// <inheritdoc cref="SetParentAndReset(SceneObject?, Transform?, bool)"/>
    public static Transform? SetParentAndReset(this Transform? node, Transform? parent, bool wposStay = false)
    {
        if (!EngineObject.Exists(node)) return node;
        node!.SetParent(parent, wposStay);
        node.LocalPosition = System.Numerics.Vector3.Zero;
        node.LocalRotation = System.Numerics.Quaternion.Identity;
        node.LocalScale = System.Numerics.Vector3.One;
        return node;
    }

    /// <summary>A new list of the node's direct children in sibling order; destroyed ones only with <paramref name="includeDestroyed"/>.</summary>
    public static List<Transform> ToList(this Transform? node, bool includeDestroyed = false)
    {
        var list = new List<Transform>();
        if (node is null) return list;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (includeDestroyed || EngineObject.Exists(child)) list.Add(child);
        }
        return list;
    }

    /// <summary>A new list of the direct children that exist and whose own active flag is set.</summary>
    public static List<Transform> ToActiveList(this Transform? node)
    {
        var list = new List<Transform>();
        if (!EngineObject.Exists(node)) return list;
        for (int i = 0; i < node!.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (EngineObject.Exists(child) && child.SceneObject.ActiveSelf) list.Add(child);
        }
        return list;
    }

    /// <summary>Adds <paramref name="action"/>, first removing every run-time listener when <paramref name="withRemoving"/> (design-time ones stay).</summary>
    public static void AddListenerEx(this UiEvent uiEvent, bool withRemoving, Action action)
    {
        if (withRemoving) uiEvent.RemoveAllListeners();
        uiEvent.AddListener(action);
    }

    // ---- timed routines and tasks ----

    /// <summary>
    /// Runs <paramref name="coroutine"/> on <paramref name="host"/> behind the guard of <see cref="InnerCoroutine"/>;
    /// the engine's handle, or none for a missing host.
    /// </summary>
    public static Routine? StartCoroutine(this Component? host, IEnumerator coroutine, OnCoroutineException? onCoroutineException)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        return EngineObject.Exists(host) ? host!.StartRoutine(InnerCoroutine(coroutine, onCoroutineException)) : null;
    }

    /// <summary>
    /// A routine that steps <paramref name="coroutine"/> itself and yields what it yields. A step that throws hands the
    /// exception to <paramref name="onCoroutineException"/> (or logs it as an error when there is none) and ends the
    /// routine; the host goes on.
    /// </summary>
    public static IEnumerator InnerCoroutine(IEnumerator coroutine, OnCoroutineException? onCoroutineException)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        while (true)
        {
            object? current;
            try
            {
                if (!coroutine.MoveNext()) yield break;
                current = coroutine.Current;
            }
            catch (Exception e)
            {
                if (onCoroutineException is not null) onCoroutineException(e);
                else Debug.LogError(e.ExceptionMessage());
                yield break;
            }
            yield return current;
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> as a fire-and-forget task stepped by the frame loop and returns at once;
    /// <paramref name="callback"/> runs on the main thread after the routine has ended. A routine that throws is
    /// logged and its callback skipped.
    /// </summary>
    public static void InvokeAsync(this IEnumerator routine, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        RunAsTask(routine, callback, MainThread.Context).Forget();
    }

    private static async Task RunAsTask(IEnumerator routine, Action? callback, MainThreadContext home)
    {
        await Tasks.FromRoutine(routine);
        if (callback is null) return;
        await home.Switch();
        callback();
    }

    /// <summary>Runs <paramref name="routine"/> on <paramref name="host"/>, followed by <paramref name="callback"/> when one is given; the engine's handle (none for a missing host).</summary>
    public static Routine? StartAsync(this IEnumerator routine, Component? host, Action? callback = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineObject.Exists(host) ? host!.StartRoutine(callback is null ? routine : InvokeCallback(routine, callback)) : null;
    }

    /// <summary>A routine that runs <paramref name="routine"/> to its end as a nested routine, then calls <paramref name="callback"/> (when present) and ends.</summary>
    public static IEnumerator InvokeCallback(IEnumerator routine, Action? callback)
    {
        yield return routine;
        callback?.Invoke();
    }
}
