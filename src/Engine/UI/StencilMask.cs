using System.Numerics;

namespace Engine;

/// <summary>
/// Clips everything below it to the shape its own graphic draws: where the graphic's texture is opaque (alpha of at
/// least one half) inside its rectangle. A round portrait frame, a bar's rounded trough or a scroll view over a
/// sliced panel use one. The desktop backend draws the shape into the stencil buffer and tests every draw below
/// against it; nested stencil masks intersect. Everything below is also cut to the mask's screen bounds (a scissor
/// rectangle), and pointer hits below it land only inside the shape. A mask whose graphic samples no texture (a plain
/// colour fill) is its rectangle and clips like a <see cref="RectMask"/>. Its own graphic draws unless
/// <see cref="ShowMaskGraphic"/> is off (it still takes pointer hits).
/// </summary>
public sealed class StencilMask : UiElement
{
    /// <summary>Texture alpha at or above which the mask's graphic counts as covering a pixel.</summary>
    public const float AlphaCutoff = 0.5f;

    private bool _showMaskGraphic = true;

    internal override void Attached(RectTransform rect) => rect.Stencil = this;

    /// <summary>When false, the mask's own graphic only shapes the clip; nothing of it is seen.</summary>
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

    /// <summary>True when the mask has a shape of its own: its graphic samples a texture. Otherwise it is a rectangle.</summary>
    public bool IsShaped => RectTransform.Graphic is { IsActiveAndEnabled: true, MainTexture: not null };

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
