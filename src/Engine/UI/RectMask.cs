using System.Numerics;

namespace Engine;

/// <summary>
/// Clips everything below its rectangle to the rectangle's screen bounds (a scissor rectangle), for drawing and for
/// pointer hits. Its own graphic draws unless <see cref="ShowMaskGraphic"/> is off.
/// </summary>
public sealed class RectMask : UiElement
{
    private bool _showMaskGraphic = true;

    internal override void Attached(RectTransform rect) => rect.Mask = this;

    /// <summary>When false, the graphic on the mask's own object is not drawn (it still takes pointer hits).</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { _showMaskGraphic = value; MarkCanvasDirty(); }
    }

    /// <inheritdoc />
    public override void OnEnable() => MarkCanvasDirty();

    /// <inheritdoc />
    public override void OnDisable() => MarkCanvasDirty();

    internal new void MarkCanvasDirty() => base.MarkCanvasDirty();

    /// <summary>Screen bounds (pixels from the bottom left) of the mask's rectangle as placed by <paramref name="canvas"/>.</summary>
    public UiRect ScreenRect(Canvas canvas)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var s = canvas.WorldToScreen(c);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return UiRect.FromMinMax(min, max);
    }
}
