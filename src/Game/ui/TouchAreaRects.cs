using System.Numerics;
using Engine;

namespace Game.UI;

/// <summary>
/// What <see cref="UIButton"/> and <see cref="UITouch"/> share: the screen rectangles of their images and the alpha
/// feedback. Main thread only.
/// </summary>
internal static class TouchAreaRects
{
    /// <summary>Seconds of unscaled time the feedback alpha takes to cross-fade.</summary>
    public const float AlphaFadeSeconds = 0.1f;

    /// <summary>
    /// Fills <paramref name="rects"/> (grown when too small, otherwise reused) with the screen bounding box of each
    /// image's four world corners, through <paramref name="canvas"/>'s camera when it has one (a screen-space canvas's
    /// world corners are screen pixels already); answers the number written.
    /// </summary>
    public static int Build(Canvas canvas, List<Image> images, ref UiRect[] rects)
    {
        if (rects.Length < images.Count) rects = new UiRect[Math.Max(images.Count, rects.Length * 2)];
        Span<Vector3> corners = stackalloc Vector3[4];
        int count = 0;
        foreach (var image in images)
        {
            if (!EngineObject.Exists(image)) continue;
            image.RectTransform.GetWorldCorners(corners);
            rects[count++] = Bounds(canvas, corners);
        }
        return count;
    }

    /// <summary>The screen bounding box of world corners through <paramref name="canvas"/> (without one, the corners are screen pixels).</summary>
    public static UiRect Bounds(Canvas? canvas, ReadOnlySpan<Vector3> corners)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = canvas?.WorldToScreen(c) ?? new Vector2(c.X, c.Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>The first image on <paramref name="root"/> or below it (the default alpha target), or none.</summary>
    public static Image? FirstImage(SceneObject root) => root.GetComponentInChildren<Image>(true);

    /// <summary>Cross-fades <paramref name="target"/>'s alpha to <paramref name="alpha"/> over 0.1 s unscaled, replacing a running fade.</summary>
    public static void FadeAlpha(bool transition, Image? target, float alpha, ref Tween? running)
    {
        if (!transition || !EngineObject.Exists(target)) return;
        running?.Kill();
        running = target!.TweenAlpha(alpha, AlphaFadeSeconds).SetUnscaledTime();
    }
}
