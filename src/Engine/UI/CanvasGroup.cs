namespace Engine;

/// <summary>
/// Alpha, interactivity and raycast blocking for a whole subtree. Alpha multiplies down nested groups; interactable
/// and blocks-raycasts hold only while every group above agrees, unless a group ignores its parent groups.
/// </summary>
public sealed class CanvasGroup : UiElement, IComponentCopy
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    internal override void Attached(RectTransform rect) => rect.Group = this;

    /// <summary>Opacity multiplied into every graphic below (0..1).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value) return;
            _alpha = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>When false, the controls below do not react (they draw as disabled).</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>When false, pointer raycasts pass through every graphic below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            MarkCanvasDirty();
        }
    }

    /// <summary>When true, groups above this one do not affect it or what lies below it.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            MarkCanvasDirty();
        }
    }

    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var g = (CanvasGroup)copy;
        g._alpha = _alpha;
        g._interactable = _interactable;
        g._blocksRaycasts = _blocksRaycasts;
        g._ignoreParentGroups = _ignoreParentGroups;
        g.MarkCanvasDirty();
    }

    /// <inheritdoc />
    public override void OnEnable() => MarkCanvasDirty();

    /// <inheritdoc />
    public override void OnDisable() => MarkCanvasDirty();

    /// <summary>True when every group from <paramref name="transform"/> upwards lets controls react.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Rect?.Group is not { } g || !g.IsActiveAndEnabled) continue;
            if (!g._interactable) return false;
            if (g._ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>Alpha, interactivity and blocking inherited by the object above <paramref name="transform"/> (its parent chain).</summary>
    internal static (float Alpha, bool Blocks) Inherited(Transform? transform)
    {
        float alpha = 1f;
        bool blocks = true;
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.Rect?.Group is not { } g || !g.IsActiveAndEnabled) continue;
            alpha *= g._alpha;
            blocks &= g._blocksRaycasts;
            if (g._ignoreParentGroups) break;
        }
        return (alpha, blocks);
    }
}
