/*
 * Resizes an element to its content's measured size: changing a fit mode marks the layout dirty,
 * and ApplyLayout measures and resizes each axis whose mode is not Unconstrained.
 */
namespace Engine;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content (a label, a layout group).</summary>
public sealed class ContentSizeFitter : LayoutController
{
    private FitMode _horizontal, _vertical;

    internal override void Attached(RectTransform rect) => rect.Fitter = this;

    public FitMode HorizontalFit { get => _horizontal; set { _horizontal = value; SetLayoutDirty(); } }

    public FitMode VerticalFit { get => _vertical; set { _vertical = value; SetLayoutDirty(); } }

    private protected override void CopyTo(LayoutController copy, CloneMap map)
    {
        var f = (ContentSizeFitter)copy;
        f._horizontal = _horizontal;
        f._vertical = _vertical;
    }

    internal override void ApplyLayout()
    {
        // Width goes first, so the vertical sizes are requested only after any new width has been
        // set.
        Fit(0, _horizontal);
        Fit(1, _vertical);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rect = RectTransform;
        var sizes = LayoutRebuilder.GetSizes(rect, axis);
        var size = mode == FitMode.MinSize ? sizes.Min : sizes.Preferred;
        // Differences up to 0.0001 count as equal: a width of 100 is kept when 100.00005 is
        // wanted, but replaced when 100.5 is.
        if (MathF.Abs((axis == 0 ? rect.Rect.Width : rect.Rect.Height) - size) > 1e-4f) rect.SetSizeWithCurrentAnchors(axis, size);
    }
}
