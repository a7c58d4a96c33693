namespace Engine;

/// <summary>
/// The interface properties clips animate, under these keys: "RectTransform.anchoredPosition.x" and ".y",
/// "RectTransform.sizeDelta.x" and ".y", "Graphic.color.r", ".g", ".b" and ".a" (images, raw images and labels),
/// "Image.fillAmount", "CanvasGroup.alpha", "Slider.value", "ScrollRect.normalizedPosition.x" and ".y".
/// Registered once, when the first interface system is made.
/// </summary>
public static class UiAnimatedProperties
{
    private static int _registered;

    /// <summary>Registers the keys (again is harmless).</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        AnimatedProperties.Register<RectTransform>("RectTransform.anchoredPosition.x", r => r.AnchoredPosition.X, (r, v) => r.AnchoredPosition = r.AnchoredPosition with { X = v });
        AnimatedProperties.Register<RectTransform>("RectTransform.anchoredPosition.y", r => r.AnchoredPosition.Y, (r, v) => r.AnchoredPosition = r.AnchoredPosition with { Y = v });
        AnimatedProperties.Register<RectTransform>("RectTransform.sizeDelta.x", r => r.SizeDelta.X, (r, v) => r.SizeDelta = r.SizeDelta with { X = v });
        AnimatedProperties.Register<RectTransform>("RectTransform.sizeDelta.y", r => r.SizeDelta.Y, (r, v) => r.SizeDelta = r.SizeDelta with { Y = v });
        AnimatedProperties.Register<Graphic>("Graphic.color.r", g => g.Color.R, (g, v) => g.Color = g.Color with { R = v });
        AnimatedProperties.Register<Graphic>("Graphic.color.g", g => g.Color.G, (g, v) => g.Color = g.Color with { G = v });
        AnimatedProperties.Register<Graphic>("Graphic.color.b", g => g.Color.B, (g, v) => g.Color = g.Color with { B = v });
        AnimatedProperties.Register<Graphic>("Graphic.color.a", g => g.Color.A, (g, v) => g.Color = g.Color with { A = v });
        AnimatedProperties.Register<Image>("Image.fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
        AnimatedProperties.Register<CanvasGroup>("CanvasGroup.alpha", g => g.Alpha, (g, v) => g.Alpha = v);
        AnimatedProperties.Register<Slider>("Slider.value", s => s.Value, (s, v) => s.Value = v);
        AnimatedProperties.Register<ScrollRect>("ScrollRect.normalizedPosition.x", s => s.HorizontalNormalizedPosition, (s, v) => s.HorizontalNormalizedPosition = v);
        AnimatedProperties.Register<ScrollRect>("ScrollRect.normalizedPosition.y", s => s.VerticalNormalizedPosition, (s, v) => s.VerticalNormalizedPosition = v);
    }
}
