using Engine;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// Keeps the selected control of this object inside its scroll view: after every frame's updates, a selection whose
/// top is above the viewport (or whose bottom is below it) by more than 0.01 moves the content by that much.
/// </summary>
public sealed class ZunGamepadUIScroller : Component
{
    private ScrollRect? _scroll;
    private RectTransform? _selected;

    public override void OnLateFrame() => Follow();

    /// <summary>One following step (the late-frame hook; tests call it too).</summary>
    public void Follow()
    {
        var current = UiSystem.Current.Events.CurrentSelected;
        if (current is null || !IsBelowThis(current)) return;
        _selected = current.GetComponent<RectTransform>();
        _scroll = current.GetComponentInParent<ScrollRect>();
        if (_selected is null || _scroll is null) return;
        var viewport = _scroll.Viewport ?? _scroll.SceneObject.GetComponent<RectTransform>();
        if (viewport is null || _scroll.Content is not { } content) return;
        Span<float> tb = stackalloc float[4];
        Edges(_selected, out tb[0], out tb[1]);
        Edges(viewport, out tb[2], out tb[3]);
        float delta = tb[0] > tb[2] ? tb[0] - tb[2] : tb[1] < tb[3] ? tb[1] - tb[3] : 0f;
        if (MathF.Abs(delta) <= 0.01f) return;
        var at = content.AnchoredPosition;
        content.AnchoredPosition = new System.Numerics.Vector2(at.X, at.Y - delta);
    }

    private bool IsBelowThis(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, SceneObject)) return true;
        }
        return false;
    }

    // World top (upper-left corner) and bottom (lower-left corner).
    private static void Edges(RectTransform rect, out float top, out float bottom)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        top = corners[1].Y;
        bottom = corners[0].Y;
    }
}
