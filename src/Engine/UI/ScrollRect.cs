using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> (its own rectangle when unset) by drag
/// and wheel, horizontally and/or vertically, and is kept clamped so the viewport never shows past the content's
/// edges. Normalised position: 0 shows the left/bottom end, 1 the right/top end. <see cref="OnValueChanged"/> is
/// raised when the normalised position changes through input or code.
/// </summary>
public sealed class ScrollRect : UiElement, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartLocal;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _lastNormalized = new(float.NaN);

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>The object that draws the vertical scroll bar, when the view has one (shown and hidden by its owner).</summary>
    public SceneObject? VerticalScrollbar { get; set; }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>Content bounds in the viewport's local space.</summary>
    private UiRect ContentBounds() => BoundsInView(Content!);

    /// <summary>The bounds of <paramref name="rect"/> in the viewport's local space.</summary>
    private UiRect BoundsInView(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var view = View.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return UiRect.FromMinMax(min, max);
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var view = View.Rect;
            var content = ContentBounds();
            return new Vector2(Normalized(content.X, content.Width, view.X, view.Width), Normalized(content.Y, content.Height, view.Y, view.Height));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
            Notify();
        }
    }

    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set { SetNormalized(0, value); Notify(); } }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set { SetNormalized(1, value); Notify(); } }

    private static float Normalized(float contentMin, float contentSize, float viewMin, float viewSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 1e-4f) return contentMin > viewMin + 1e-4f ? 1f : 0f;
        return Math.Clamp((viewMin - contentMin) / hidden, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || float.IsNaN(value)) return;
        value = Math.Clamp(value, 0f, 1f);
        var view = View.Rect;
        var content = ContentBounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0f) return;
        float wantMin = (axis == 0 ? view.X : view.Y) - value * hidden;
        float delta = wantMin - (axis == 0 ? content.X : content.Y);
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
    }

    /// <summary>Moves the content by <paramref name="delta"/> (viewport units) on the enabled axes, then clamps.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += delta.X;
        if (Vertical) p.Y += delta.Y;
        Content.AnchoredPosition = p;
        Clamp();
        Notify();
    }

    /// <summary>
    /// Scrolls the least distance (on the enabled axes, clamped) that brings all of <paramref name="target"/>, a
    /// rectangle inside the content, into the viewport; one larger than the viewport shows its top left. True when
    /// the content moved.
    /// </summary>
    public bool ScrollIntoView(RectTransform target)
    {
        if (Content is null || !target.Transform.IsChildOf(Content.Transform)) return false;
        var bounds = BoundsInView(target);
        var min = bounds.Min;
        var max = bounds.Max;
        var rect = View.Rect;
        var delta = new Vector2(
            Horizontal ? IntoView(min.X, max.X, rect.X, rect.XMax, keepEnd: false) : 0f,
            Vertical ? IntoView(min.Y, max.Y, rect.Y, rect.YMax, keepEnd: true) : 0f);
        if (MathF.Abs(delta.X) < 0.01f && MathF.Abs(delta.Y) < 0.01f) return false;
        var before = Content.AnchoredPosition;
        ScrollBy(delta);
        return Content.AnchoredPosition != before;
    }

    // The shift that shows [min, max] inside [vMin, vMax]; too long a span keeps its start (the end on the y axis, its top) in view.
    private static float IntoView(float min, float max, float vMin, float vMax, bool keepEnd)
    {
        if (max - min > vMax - vMin) return keepEnd ? vMax - max : vMin - min;
        if (min < vMin) return vMin - min;
        if (max > vMax) return vMax - max;
        return 0f;
    }

    /// <summary>Pulls the content back so the viewport shows no space past its edges (content smaller than the view keeps to the top left).</summary>
    public void Clamp()
    {
        if (Content is null) return;
        var view = View.Rect;
        var content = ContentBounds();
        var offset = Vector2.Zero;
        offset.X = ClampOffset(content.X, content.XMax, view.X, view.XMax, alignEnd: false);
        offset.Y = ClampOffset(content.Y, content.YMax, view.Y, view.YMax, alignEnd: true);
        if (offset != Vector2.Zero) Content.AnchoredPosition += offset;
    }

    private static float ClampOffset(float cMin, float cMax, float vMin, float vMax, bool alignEnd)
    {
        if (cMax - cMin <= vMax - vMin) return alignEnd ? vMax - cMax : vMin - cMin;
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0f;
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        OnValueChanged.Invoke(n);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.PressPosition, out _dragStartLocal)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.Position, out var local)) return;
        var delta = local - _dragStartLocal;
        var p = _contentStart;
        if (Horizontal) p.X += delta.X;
        if (Vertical) p.Y += delta.Y;
        Content.AnchoredPosition = p;
        Clamp();
        Notify();
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        var d = eventData.ScrollDelta;
        // A vertical-only view turns sideways wheel movement into its own axis, and the other way round.
        if (Vertical && !Horizontal && d.Y == 0f) d.Y = d.X;
        if (Horizontal && !Vertical && d.X == 0f) d.X = d.Y;
        ScrollBy(new Vector2(-d.X, -d.Y) * ScrollSensitivity);
    }

    /// <inheritdoc />
    public override void OnDisable() => _dragging = false;
}
