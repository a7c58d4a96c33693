using System.Numerics;
using Engine;
using Game.App;
using Game.Core;

namespace Game.UI;

/// <summary>
/// Named groups of components that a screen's authoring data lists. A caller addresses a group by its name (any
/// case) or by a value of an enumeration of its own whose value name is the group name, and applies one operation
/// to every entry of the group. A missing group, index or component kind is skipped silently. Main thread only.
/// </summary>
/// <remarks>
/// Groups are matched by an integer hash of the lower-cased name, computed without allocating; enumeration values
/// keep their hash in a per-type cache, so callers may address groups by enumeration freely. Text changes with
/// <see cref="RebuildLayout"/> set schedule one layout rebuild pass at the end of the frame.
/// </remarks>
public sealed partial class UICachedObject : Component, IComponentCopy
{
    private List<CachedObject>? _cachedObjectList = new();
    private readonly List<ContentSizeFitter> _contentSizeFitter = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private bool _requiredRebuild;

    /// <summary>Text changes schedule a layout rebuild (authoring).</summary>
    public bool RebuildLayout { get; set; }

    /// <summary>The groups in authoring order.</summary>
    public List<CachedObject>? CachedObjectList => _cachedObjectList;

    /// <summary>True while a rebuild waits for the end of the frame.</summary>
    public bool IsRebuildPending => _requiredRebuild;

    /// <summary>How many rebuild passes ran (one per frame at most).</summary>
    public int RebuildPasses { get; private set; }

    /// <summary>Appends a group, making the list when there is none; a duplicate name is not checked.</summary>
    public void Add(CachedObject cachedObject)
    {
        (_cachedObjectList ??= new()).Add(cachedObject);
    }

    /// <summary>Makes a group named <paramref name="groupId"/> with <paramref name="entries"/> and appends it (authoring by code).</summary>
    public CachedObject AddGroup(string groupId, params Component[] entries)
    {
        var group = new CachedObject(groupId);
        foreach (var e in entries) group.AddObject(e);
        Add(group);
        return group;
    }

    /// <summary>
    /// A copy (a row made from a template) gets the same groups, each entry inside the copied tree becoming the
    /// copy's own part, so addressing a group of the copy changes the copy and never its template. Its fitters and
    /// layout groups are gathered by its own creation hook.
    /// </summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var c = (UICachedObject)copy;
        c.RebuildLayout = RebuildLayout;
        if (_cachedObjectList is null)
        {
            c._cachedObjectList = null;
            return;
        }
        c._cachedObjectList = new List<CachedObject>(_cachedObjectList.Count);
        foreach (var group in _cachedObjectList)
        {
            var g = new CachedObject(group.GroupIdName);
            foreach (var entry in group.CachedComponentList) g.AddObject(map.Map(entry)!);
            c._cachedObjectList.Add(g);
        }
    }

    public override void OnCreate()
    {
        if (!RebuildLayout) return;
        foreach (var activation in SceneObject.GetComponentsInChildren<UIObjectActivation>(true)) activation.RebuildLayout = true;
        SceneObject.GetComponentsInChildren(true, _contentSizeFitter);
        SceneObject.GetComponentsInChildren(true, _layoutGroups);
    }

    public override void OnLateFrame()
    {
        if (!_requiredRebuild) return;
        _requiredRebuild = false;
        if (!RebuildLayout) return;
        RebuildPasses++;
        RebuildAll(_contentSizeFitter, _layoutGroups);
    }

    /// <summary>Forces a layout rebuild of each fitter and then each layout group whose own object is active.</summary>
    internal static void RebuildAll(List<ContentSizeFitter> fitters, List<LayoutGroup> groups)
    {
        for (int i = 0; i < fitters.Count; i++)
        {
            var f = fitters[i];
            if (EngineObject.Exists(f) && f.SceneObject.ActiveSelf && f.SceneObject.GetComponent<RectTransform>() is { } r) LayoutRebuilder.ForceRebuildLayoutImmediate(r);
        }
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (EngineObject.Exists(g) && g.SceneObject.ActiveSelf && g.SceneObject.GetComponent<RectTransform>() is { } r) LayoutRebuilder.ForceRebuildLayoutImmediate(r);
        }
    }

    // ---- lookup ------------------------------------------------------------------------------------------------

    /// <summary>The hash of a name lower-cased (invariant), computed without allocating.</summary>
    public static int GroupHash(ReadOnlySpan<char> name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash ^= char.ToLowerInvariant(c);
                hash *= 16777619;
            }
            return (int)hash;
        }
    }

    /// <summary>The group id of an enumeration value: the hash of its lower-cased value name, cached per value.</summary>
    public static int GroupHash<TEnum>(TEnum groupId) where TEnum : struct, Enum => EnumGroupIds<TEnum>.Id(groupId);

    private bool TryFind(int id, out CachedObject group)
    {
        var list = _cachedObjectList;
        if (list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].GroupId == id)
                {
                    group = list[i];
                    return true;
                }
            }
        }
        group = null!;
        return false;
    }

    public bool TryGetCachedObjectGroup(string groupId, out CachedObject group) => TryFind(GroupHash(groupId ?? string.Empty), out group);

    public bool TryGetCachedObjectGroup<TEnum>(TEnum groupId, out CachedObject group) where TEnum : struct, Enum => TryFind(GroupHash(groupId), out group);

    public bool HasGroupKey(string groupId) => TryGetCachedObjectGroup(groupId, out _);

    public bool HasGroupKey<TEnum>(TEnum groupId) where TEnum : struct, Enum => TryGetCachedObjectGroup(groupId, out _);

    public bool TryGetObject(string groupId, int index, out Component? component) => TryObject(TryGetCachedObjectGroup(groupId, out var g) ? g : null, index, out component);

    public bool TryGetObject<TEnum>(TEnum groupId, int index, out Component? component) where TEnum : struct, Enum =>
        TryObject(TryGetCachedObjectGroup(groupId, out var g) ? g : null, index, out component);

    private static bool TryObject(CachedObject? group, int index, out Component? component)
    {
        component = group?.GetObject(index);
        return EngineObject.Exists(component);
    }

    // ---- operations (string and enumeration forms) -------------------------------------------------------------

    public void ActivateOnlyOne(string groupId, int index) { if (TryGetCachedObjectGroup(groupId, out var g)) g.ActivateOnlyOne(index); }
    public void ActivateOnlyOne<TEnum>(TEnum groupId, int index) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.ActivateOnlyOne(index); }
    public void ActivateOnlyOne(string groupId, string name) { if (TryGetCachedObjectGroup(groupId, out var g)) g.ActivateOnlyOne(name); }
    public void ActivateOnlyOne<TEnum>(TEnum groupId, string name) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.ActivateOnlyOne(name); }

    public void SetActive(string groupId, bool isActive) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetActive(isActive); }
    public void SetActive<TEnum>(TEnum groupId, bool isActive) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetActive(isActive); }

    public void SetEnableButton(string groupId, bool isEnabled) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetEnableButton(isEnabled); }
    public void SetEnableButton<TEnum>(TEnum groupId, bool isEnabled) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetEnableButton(isEnabled); }

    public void SetSize(string groupId, Vector2 size) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetSize(size); }
    public void SetSize<TEnum>(TEnum groupId, Vector2 size) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetSize(size); }

    public void SetRotation(string groupId, Vector3 eulerAngles, bool isGlobal = false) => SetRotation(groupId, EulerToQuaternion(eulerAngles), isGlobal);
    public void SetRotation<TEnum>(TEnum groupId, Vector3 eulerAngles, bool isGlobal = false) where TEnum : struct, Enum => SetRotation(groupId, EulerToQuaternion(eulerAngles), isGlobal);
    public void SetRotation(string groupId, Quaternion rotation, bool isGlobal = false) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetRotation(rotation, isGlobal); }
    public void SetRotation<TEnum>(TEnum groupId, Quaternion rotation, bool isGlobal = false) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetRotation(rotation, isGlobal); }

    public void SetText(string groupId, string text) { if (TryGetCachedObjectGroup(groupId, out var g)) Texted(g.SetText(text)); }
    public void SetText<TEnum>(TEnum groupId, string text) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) Texted(g.SetText(text)); }
    /// <summary>Shows <paramref name="text"/>'s characters in the group's labels without allocating (per-frame counters).</summary>
    public void SetText<TEnum>(TEnum groupId, ReadOnlySpan<char> text) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) Texted(g.SetText(text)); }

    public void SetLocalizeText(string groupId, string localizeTextKey) => SetText(groupId, Localization.Text(localizeTextKey));
    public void SetLocalizeText<TEnum>(TEnum groupId, string localizeTextKey) where TEnum : struct, Enum => SetText(groupId, Localization.Text(localizeTextKey));

    public void SetSprite(string groupId, Sprite? sprite, bool setNativeSize = false, float fillAmount = -1f) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetSprite(sprite, setNativeSize, fillAmount); }
    public void SetSprite<TEnum>(TEnum groupId, Sprite? sprite, bool setNativeSize = false, float fillAmount = -1f) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetSprite(sprite, setNativeSize, fillAmount); }

    public void SetTexture(string groupId, ITexture? texture, bool setNativeSize = false) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetTexture(texture, setNativeSize); }
    public void SetTexture<TEnum>(TEnum groupId, ITexture? texture, bool setNativeSize = false) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetTexture(texture, setNativeSize); }
    public void SetTexture(string groupId, ITexture? texture, Vector2? size, Vector2? position) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetTexture(texture, false, size, position); }
    public void SetTexture<TEnum>(TEnum groupId, ITexture? texture, Vector2? size, Vector2? position) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetTexture(texture, false, size, position); }

    public void SetColor(string groupId, Color color) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetColor(color); }
    public void SetColor<TEnum>(TEnum groupId, Color color) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetColor(color); }

    public void SetColorExcludeAlpha(string groupId, Color color) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetColorExcludeAlpha(color); }
    public void SetColorExcludeAlpha<TEnum>(TEnum groupId, Color color) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetColorExcludeAlpha(color); }

    public void SetFillAmount(string groupId, float fillAmount = -1f) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetFillAmount(fillAmount); }
    public void SetFillAmount<TEnum>(TEnum groupId, float fillAmount = -1f) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetFillAmount(fillAmount); }

    public void AddOnClickListener(string groupId, Action action, bool isRemoveAllListeners = false) { if (TryGetCachedObjectGroup(groupId, out var g)) g.AddOnClickListener(action, isRemoveAllListeners); }
    public void AddOnClickListener<TEnum>(TEnum groupId, Action action, bool isRemoveAllListeners = false) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.AddOnClickListener(action, isRemoveAllListeners); }

    public void SetStateActivationComponent(string groupId, UIObjectActivation.State state, bool isEnable, bool isClear = true) { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetActivationObject(state, isEnable, isClear); }
    public void SetStateActivationComponent<TEnum>(TEnum groupId, UIObjectActivation.State state, bool isEnable, bool isClear = true) where TEnum : struct, Enum { if (TryGetCachedObjectGroup(groupId, out var g)) g.SetActivationObject(state, isEnable, isClear); }

    public bool GetStateActivationObject(string groupId, UIObjectActivation.State state) => TryGetCachedObjectGroup(groupId, out var g) && g.GetStateActivationObject(state);
    public bool GetStateActivationObject<TEnum>(TEnum groupId, UIObjectActivation.State state) where TEnum : struct, Enum => TryGetCachedObjectGroup(groupId, out var g) && g.GetStateActivationObject(state);

    private void Texted(bool any)
    {
        if (any && RebuildLayout) _requiredRebuild = true;
    }

    /// <summary>Degrees to a rotation (each angle times 0.017453292), in the engine's Euler order.</summary>
    private static Quaternion EulerToQuaternion(Vector3 degrees) => MathEx.Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The hash of each value name of <typeparamref name="TEnum"/>, computed once per value.</summary>
    private static class EnumGroupIds<TEnum> where TEnum : struct, Enum
    {
        private static readonly Dictionary<TEnum, int> Ids = Build();

        private static Dictionary<TEnum, int> Build()
        {
            var ids = new Dictionary<TEnum, int>();
            foreach (var value in Enum.GetValues<TEnum>()) ids.TryAdd(value, GroupHash(value.ToString()));
            return ids;
        }

        public static int Id(TEnum value)
        {
            if (Ids.TryGetValue(value, out int id)) return id;
            return GroupHash(value.ToString());
        }
    }
}
