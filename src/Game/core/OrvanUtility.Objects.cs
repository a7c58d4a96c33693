using Engine;
using Game.UI;

namespace Game.Core;

/// <summary>
/// Scene-object helpers: hierarchy searches by name and by component, the null-safe activation family, layer changes
/// over a subtree, toggle rows, clip pickers and play-and-wait, renderer material snapshots and stopping a sound.
/// A missing object (absent or destroyed) is answered by doing nothing, false or none. Main thread only.
/// </summary>
public static partial class OrvanUtility
{
    /// <summary>How a clip name is tested against a word.</summary>
    public enum SearchType
    {
        StartsWith = 0,
        EndsWith = 1,
        Contains = 2,
    }

    // ---- searches by name (depth-first pre-order; the start object itself is never tested) ----

    /// <summary>The first descendant named <paramref name="name"/> (ordinal, or under <paramref name="comparison"/>), pre-order.</summary>
    public static SceneObject? FindGameObjectByNameRecursive(SceneObject target, string name, StringComparison? comparison = null) =>
        FindPreOrder(target.Transform, n => comparison is { } c ? string.Equals(n, name, c) : string.Equals(n, name, StringComparison.Ordinal));

    /// <summary>The first descendant whose name starts with <paramref name="prefix"/> (current culture unless a mode is given), pre-order.</summary>
    public static SceneObject? FindGameObjectByNameStartsWithRecursive(SceneObject target, string prefix, StringComparison? comparison = null) =>
        FindPreOrder(target.Transform, n => n.StartsWith(prefix, comparison ?? StringComparison.CurrentCulture));

    /// <summary>The first descendant whose name ends with <paramref name="suffix"/> (current culture unless a mode is given), pre-order.</summary>
    public static SceneObject? FindGameObjectByNameEndsWithRecursive(SceneObject target, string suffix, StringComparison? comparison = null) =>
        FindPreOrder(target.Transform, n => n.EndsWith(suffix, comparison ?? StringComparison.CurrentCulture));

    private static SceneObject? FindPreOrder(Transform node, Func<string, bool> test)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!EngineObject.Exists(child)) continue;
            if (test(child.SceneObject.Name)) return child.SceneObject;
            var deep = FindPreOrder(child, test);
            if (deep is not null) return deep;
        }
        return null;
    }

    /// <summary>The target itself when it has the name (ordinal), else the nearest ancestor that has it; none at the root.</summary>
    public static SceneObject? FindGameObjectOnParentByNameRecursive(SceneObject target, string name)
    {
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            if (string.Equals(t.SceneObject.Name, name, StringComparison.Ordinal)) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Appends every descendant named <paramref name="name"/> (ordinal) to <paramref name="list"/> (created when none
    /// is given) and hands the list back. A matching child's own subtree is not searched.
    /// </summary>
    public static List<SceneObject> FindAllGameObjectByNameRecursive(SceneObject target, string name, List<SceneObject>? list = null)
    {
        list ??= new List<SceneObject>();
        AllByName(target.Transform, name, list);
        return list;
    }

    private static void AllByName(Transform node, string name, List<SceneObject> list)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!EngineObject.Exists(child)) continue;
            if (string.Equals(child.SceneObject.Name, name, StringComparison.Ordinal)) list.Add(child.SceneObject);
            else AllByName(child, name, list);
        }
    }

    /// <summary>
    /// Appends descendants whose name starts with <paramref name="prefix"/> to <paramref name="list"/> (created when
    /// none is given) and hands it back. The scan of one level ends at its first match: the match's later siblings and
    /// its own subtree are not visited; the scans of the enclosing levels go on.
    /// </summary>
    public static List<SceneObject> FindAllGameObjectByNameStartsWithRecursive(SceneObject target, string prefix, List<SceneObject>? list = null, StringComparison? comparison = null)
    {
        list ??= new List<SceneObject>();
        AllByPrefix(target.Transform, prefix, list, comparison ?? StringComparison.CurrentCulture);
        return list;
    }

    private static void AllByPrefix(Transform node, string prefix, List<SceneObject> list, StringComparison comparison)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!EngineObject.Exists(child)) continue;
            if (child.SceneObject.Name.StartsWith(prefix, comparison))
            {
                list.Add(child.SceneObject);
                return;
            }
            AllByPrefix(child, prefix, list, comparison);
        }
    }

    // ---- searches by component ----

    /// <summary>
    /// Appends every descendant carrying a <typeparamref name="T"/>, pre-order (a matching child's subtree is searched
    /// too), to the caller's <paramref name="list"/>.
    /// </summary>
    public static void FindAllGameObjectByComponent<T>(SceneObject target, List<SceneObject> list) where T : class =>
        AllByComponent<T>(target.Transform, list);

    private static void AllByComponent<T>(Transform node, List<SceneObject> list) where T : class
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (!EngineObject.Exists(child)) continue;
            if (child.SceneObject.GetComponent<T>() is not null) list.Add(child.SceneObject);
            if (child.ChildCount > 0) AllByComponent<T>(child, list);
        }
    }

    /// <summary>The distinct objects carrying a <typeparamref name="T"/>, as the engine's query of loaded components returns them (by instance id), each once.</summary>
    public static List<SceneObject> FindObjectsWithComponent<T>() where T : class
    {
        var result = new List<SceneObject>();
        var seen = new HashSet<SceneObject>();
        foreach (var component in SceneObject.FindObjectsOfType<T>())
        {
            if (component is Component c && seen.Add(c.SceneObject)) result.Add(c.SceneObject);
        }
        return result;
    }

    /// <summary>The <typeparamref name="T"/> of the nearest ancestor that has one, starting with the parent; none at the root.</summary>
    public static T? FindParentComponent<T>(SceneObject target) where T : class
    {
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends the <typeparamref name="T"/> of every ancestor that has one, nearest first, to the caller's <paramref name="list"/>.</summary>
    public static void FindParentComponents<T>(SceneObject target, List<T> list) where T : class
    {
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) list.Add(found);
        }
    }

    // ---- activation and layers ----

    /// <summary>Sets the object's own active flag; nothing for a missing object, and no engine call when the flag already matches.</summary>
    public static void SetActive(bool active, SceneObject? target)
    {
        if (!EngineObject.Exists(target)) return;
        if (target!.ActiveSelf != active) target.SetActive(active);
    }

    /// <summary>Sets the active flag of the component's object (never the component's enabled flag); nothing for a missing component.</summary>
    public static void SetActive(bool active, Component? target)
    {
        if (!EngineObject.Exists(target)) return;
        SetActive(active, target!.SceneObject);
    }

    /// <summary>The object's own active flag; false when missing.</summary>
    public static bool GetActive(SceneObject? target) => EngineObject.Exists(target) && target!.ActiveSelf;

    /// <summary>
    /// Puts the node's object and every object below it on the engine's layer of <paramref name="layerName"/>, pre-order
    /// (what the engine does with a name it does not know is its own).
    /// </summary>
    public static void ChangeLayersRecursively(Transform node, string layerName) => SetLayer(node, Layers.NameToLayer(layerName));

    /// <summary>The same as <see cref="ChangeLayersRecursively"/> (the node itself included).</summary>
    public static void ChangeLayerChilds(Transform node, string layerName) => ChangeLayersRecursively(node, layerName);

    private static void SetLayer(Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (EngineObject.Exists(child)) SetLayer(child, layer);
        }
    }

    /// <summary>
    /// Selects entry <paramref name="setIndex"/> of a toggle row and deselects the others, in index order; with
    /// <paramref name="isAction"/> the selected entry's button is clicked as soon as it is selected (before the later
    /// entries are deselected). An index outside the row deselects every entry; nothing for a missing row.
    /// </summary>
    public static void SetToggle(IReadOnlyList<UIObjectActivation>? buttonList, int setIndex, bool isAction = false)
    {
        if (buttonList is null) return;
        for (int i = 0; i < buttonList.Count; i++)
        {
            var entry = buttonList[i];
            entry.OnSelectedObject(i == setIndex);
            if (i == setIndex && isAction) entry.SceneObject.GetComponent<Button>()?.OnClick.Invoke();
        }
    }

    // ---- clips, renderers and sound ----

    /// <summary>
    /// Walks the clips in order: a name ending with "DisAppear" (ignoring case) gives the disappear clip, else one
    /// ending with "Appear" the appear clip; later matches replace earlier ones, and a kind without a match keeps the
    /// value passed in. True when either kind was found.
    /// </summary>
    public static bool TryGetAnimClips(ClipAnimation? anim, ref AnimationClip? appearClip, ref AnimationClip? disAppearClip)
    {
        if (!EngineObject.Exists(anim)) return false;
        bool found = false;
        foreach (var state in anim!.States)
        {
            var name = state.Clip.Name;
            if (name.EndsWith("DisAppear", StringComparison.OrdinalIgnoreCase)) { disAppearClip = state.Clip; found = true; }
            else if (name.EndsWith("Appear", StringComparison.OrdinalIgnoreCase)) { appearClip = state.Clip; found = true; }
        }
        return found;
    }

    /// <summary>
    /// For each word (in order, repeats skipped), the first clip whose name passes the <paramref name="searchType"/>
    /// test under <paramref name="stringComparison"/>. The map is always new; true when it holds any entry.
    /// </summary>
    public static bool TryGetAnimClips(ClipAnimation? anim, IEnumerable<string>? findClipWords, SearchType searchType, StringComparison stringComparison, out Dictionary<string, AnimationClip> cachedClips)
    {
        cachedClips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (!EngineObject.Exists(anim) || findClipWords is null) return false;
        foreach (var word in findClipWords)
        {
            if (word is null || cachedClips.ContainsKey(word)) continue;
            foreach (var state in anim!.States)
            {
                var name = state.Clip.Name;
                bool pass = searchType switch
                {
                    SearchType.StartsWith => name.StartsWith(word, stringComparison),
                    SearchType.EndsWith => name.EndsWith(word, stringComparison),
                    SearchType.Contains => name.Contains(word, stringComparison),
                    _ => false,
                };
                if (!pass) continue;
                cachedClips[word] = state.Clip;
                break;
            }
        }
        return cachedClips.Count > 0;
    }

    /// <summary>
    /// Plays the default clip. With <paramref name="onEnd"/>, the end is awaited frame by frame without blocking the
    /// caller; the callback runs once, only when the component still exists and its object is active then.
    /// </summary>
    public static void Play(ClipAnimation? anim, Action? onEnd)
    {
        if (!EngineObject.Exists(anim)) return;
        anim!.Play();
        if (onEnd is not null) WaitForEnd(anim, onEnd).Forget();
    }

    /// <summary>Plays the clip named <paramref name="clipName"/> and awaits its end as <see cref="Play(ClipAnimation?, Action?)"/> does.</summary>
    public static void Play(ClipAnimation? anim, string clipName, Action? onEnd)
    {
        if (!EngineObject.Exists(anim)) return;
        anim!.Play(clipName);
        if (onEnd is not null) WaitForEnd(anim, onEnd).Forget();
    }

    private static async Task WaitForEnd(ClipAnimation anim, Action onEnd)
    {
        await Tasks.WaitUntil(() => !EngineObject.Exists(anim) || !anim.IsPlaying);
        if (EngineObject.Exists(anim) && anim.SceneObject.ActiveInHierarchy) onEnd();
    }

    /// <summary>
    /// A new map from each present renderer to its own material instances (as many as it has shared materials; an
    /// empty array for none). A renderer listed twice maps to the array of its last occurrence.
    /// </summary>
    public static Dictionary<MeshRenderer, Material[]> GetMaterialDictFromRenderer(IEnumerable<MeshRenderer?>? _renderers)
    {
        var map = new Dictionary<MeshRenderer, Material[]>();
        if (_renderers is null) return map;
        foreach (var renderer in _renderers)
        {
            if (!EngineObject.Exists(renderer)) continue;
            int n = renderer!.SharedMaterial is null ? 0 : 1;
            var materials = new Material[n];
            for (int i = 0; i < n; i++) materials[i] = renderer.Material!;
            map[renderer] = materials;
        }
        return map;
    }

    /// <summary>Stops the source's sound; nothing for a missing source.</summary>
    public static void StopAudioSource(AudioSource? source)
    {
        if (EngineObject.Exists(source)) source!.Stop();
    }
}
