/*
 * Overrides the sizes LayoutRebuilder.GetSizes gathers from a rectangle's enabled layout
 * components, and can take the rectangle out of its group; enabling, disabling or copying it
 * requests a new layout.
 */
namespace Engine;

/// <summary>Sizes set by hand for layout groups (a negative value: not set, the element's own answer counts).</summary>
public sealed class LayoutElement : UiElement, IComponentCopy
{
    /// <summary>
    /// Honoured only while this component is active and enabled; otherwise the rectangle still
    /// takes part.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero counts as set. The minimum also lifts the preferred size: minimum 50 with preferred 30
    /// yields 50 for both.
    /// </summary>
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;

    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var e = (LayoutElement)copy;
        e.IgnoreLayout = IgnoreLayout;
        e.MinWidth = MinWidth;
        e.MinHeight = MinHeight;
        e.PreferredWidth = PreferredWidth;
        e.PreferredHeight = PreferredHeight;
        e.FlexibleWidth = FlexibleWidth;
        e.FlexibleHeight = FlexibleHeight;
        LayoutRebuilder.MarkLayoutForRebuild(e.RectTransform);
    }

    /// <inheritdoc />
    public override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    /// <inheritdoc />
    public override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
}
