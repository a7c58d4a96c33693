namespace Engine;

/// <summary>Sizes set by hand for layout groups (a negative value: not set, the element's own answer counts).</summary>
public sealed class LayoutElement : UiElement
{
    public bool IgnoreLayout { get; set; }
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;

    /// <inheritdoc />
    public override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);

    /// <inheritdoc />
    public override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
}
