using System.Numerics;

namespace Engine;

/// <summary>
/// Tween shortcuts for interface elements. Each tween targets the element it changes, so it dies with its object;
/// the values go through the elements' own setters (layout and draw lists follow as for any other change).
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="end"/>.</summary>
    public static Vector2Tween TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Bind(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration), rect);

    /// <summary>Moves the anchored position along x to <paramref name="end"/>.</summary>
    public static FloatTween TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, end, duration), rect);

    /// <summary>Moves the anchored position along y to <paramref name="end"/>.</summary>
    public static FloatTween TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration), rect);

    /// <summary>Resizes the size delta to <paramref name="end"/>.</summary>
    public static Vector2Tween TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Bind(Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration), rect);

    /// <summary>Changes the colour of an image, raw image or label to <paramref name="end"/>.</summary>
    public static ColorTween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.Bind(Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration), graphic);

    /// <summary>Fades an image, raw image or label to <paramref name="end"/> alpha.</summary>
    public static FloatTween TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => graphic.Alpha, v => graphic.Alpha = v, end, duration), graphic);

    /// <summary>Fills a filled image to <paramref name="end"/>.</summary>
    public static FloatTween TweenFillAmount(this Image image, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration), image);

    /// <summary>Fades a canvas group to <paramref name="end"/> alpha.</summary>
    public static FloatTween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration), group);

    /// <summary>Moves a slider's value to <paramref name="end"/> (each step raises its change event like any other set).</summary>
    public static FloatTween TweenValue(this Slider slider, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => slider.Value, v => slider.Value = v, end, duration), slider);

    /// <summary>Scrolls a scroll view to the normalised position <paramref name="end"/>.</summary>
    public static Vector2Tween TweenNormalizedPosition(this ScrollRect scroll, Vector2 end, float duration) =>
        Tweens.Bind(Tweens.To(() => scroll.NormalizedPosition, v => scroll.NormalizedPosition = v, end, duration), scroll);

    /// <summary>Scrolls a scroll view vertically to the normalised position <paramref name="end"/>.</summary>
    public static FloatTween TweenVerticalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => scroll.VerticalNormalizedPosition, v => scroll.VerticalNormalizedPosition = v, end, duration), scroll);

    /// <summary>Scrolls a scroll view horizontally to the normalised position <paramref name="end"/>.</summary>
    public static FloatTween TweenHorizontalNormalizedPosition(this ScrollRect scroll, float end, float duration) =>
        Tweens.Bind(Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, end, duration), scroll);
}
