using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// A list box that grows with its content between <see cref="minHeight"/> and <see cref="maxHeight"/> (it never shrinks),
/// with the scroll bar shown only once the content is taller than the largest box.
/// </summary>
public sealed class ZunScrollView : Component
{
    public RectTransform? content;
    public ScrollRect? scrollRect;
    public float minHeight = 200f;
    public float maxHeight = 700f;
    public float currentContentSize;

    public override void OnFrame()
    {
        if (content is not { IsAlive: true }) return;
        float h = content.Height;
        if (h <= 0f || h <= currentContentSize) return;
        float clamped = Math.Clamp(h, minHeight, maxHeight);
        RectTransform.Of(SceneObject).SetSizeWithCurrentAnchors(1, clamped);
        if (scrollRect?.VerticalScrollbar is { IsAlive: true } bar) bar.SetActive(h > maxHeight);
        currentContentSize = clamped;
    }
}
