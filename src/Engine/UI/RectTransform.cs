using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle by anchors, pivot, anchored position
/// and size delta. Canvas space is y up: anchor (0, 0) is the parent's lower-left corner.
/// </summary>
/// <remarks>
/// <para>The rectangle owns its object's local position: a layout writes <c>Transform.LocalPosition</c> from the
/// anchored position (so place elements through <see cref="AnchoredPosition"/>, not the transform). Local scale and
/// rotation stay the transform's own.</para>
/// <para>Layout is lazy with dirty flags: a write marks the rectangle and its descendants dirty and queues them; reading
/// <see cref="Rect"/>, a world query, or the end-of-frame interface update brings them up to date. A parent that is
/// dirty implies dirty descendants, so an unchanged tree costs nothing. A re-parented rectangle keeps its anchored
/// values, not its world pose.</para>
/// </remarks>
public sealed class RectTransform : Component, IComponentCopy
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private float _positionZ;
    private UiRect _rect;
    private bool _dirty = true;
    private bool _queued;

    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Canvas? OwnCanvas;
    internal RectMask? Mask;
    internal StencilMask? Stencil;
    internal LayoutController? Controller;
    internal LayoutController? Fitter;

    /// <summary>Adds a rectangle to <paramref name="obj"/> (or answers the one it has).</summary>
    public static RectTransform Of(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        Transform.Rect = this;
        SetDirty();
    }

    /// <inheritdoc />
    public override void OnEnable()
    {
        ParentRect?.OnChildrenChanged();
        SetDirty();
        MarkCanvasDirty();
        UiSystem.Current.CanvasTreeChanged();
    }

    /// <inheritdoc />
    public override void OnDisable()
    {
        ParentRect?.OnChildrenChanged();
        MarkCanvasDirty();
        UiSystem.Current.CanvasTreeChanged();
    }

    /// <inheritdoc />
    public override void OnDestroyed()
    {
        if (ReferenceEquals(Transform.Rect, this)) Transform.Rect = null;
    }

    // ---- placement ---------------------------------------------------------------------------------------------

    /// <summary>Lower-left anchor in the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; SetDirty(); } } }

    /// <summary>Upper-right anchor in the parent's rectangle (0..1).</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; SetDirty(); } } }

    /// <summary>The point of this rectangle (0..1) that sits at the anchored position and that rotation and scale turn about.</summary>
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; PivotMoved(); } } }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Moved(); } }
    }

    /// <summary><see cref="AnchoredPosition"/> with the local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, _positionZ);
        set
        {
            var xy = new Vector2(value.X, value.Y);
            if (xy == _anchoredPosition && value.Z == _positionZ) return;
            _anchoredPosition = xy;
            _positionZ = value.Z;
            Moved();
        }
    }

    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; SetDirty(); } } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            SetDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            SetDirty();
        }
    }

    /// <summary>Sets both anchors, the pivot and the offsets in one go (a stretched or a fixed rectangle).</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        SetDirty();
    }

    /// <summary>A copy of a template takes its placement (anchors, pivot, anchored position with z, size) and lays itself out anew.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var r = (RectTransform)copy;
        r._anchorMin = _anchorMin;
        r._anchorMax = _anchorMax;
        r._pivot = _pivot;
        r._anchoredPosition = _anchoredPosition;
        r._positionZ = _positionZ;
        r._sizeDelta = _sizeDelta;
        r.SetDirty();
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Local scale (the transform's).</summary>
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>World scale (the transform's).</summary>
    public Vector3 LossyScale => Transform.LossyScale;

    // ---- computed ----------------------------------------------------------------------------------------------

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLaidOut();
            return _rect;
        }
    }

    /// <summary>Width of <see cref="Rect"/>.</summary>
    public float Width => Rect.Width;

    /// <summary>Height of <see cref="Rect"/>.</summary>
    public float Height => Rect.Height;

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureLaidOut();
            return Transform.Position;
        }
    }

    /// <summary>Local-to-world matrix with the layout brought up to date.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureLaidOut();
            return Transform.LocalToWorld;
        }
    }

    /// <summary>Writes the four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The rectangle of the parent, or null when the parent has none (a root canvas).</summary>
    public RectTransform? ParentRect => Transform.Parent?.Rect;

    /// <summary>The nearest canvas: on this object or an ancestor (enabled or not).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.Rect?.OwnCanvas is { } c && !c.IsDestroyed) return c;
            }
            return null;
        }
    }

    /// <summary>The canvas that draws this element: the nearest canvas that has its own draw list.</summary>
    internal Canvas? DrawingCanvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.Rect?.OwnCanvas is { } c && !c.IsDestroyed && c.HasOwnDrawList) return c;
            }
            return null;
        }
    }

    /// <summary>True when the rectangle waits for layout.</summary>
    public bool IsDirty => _dirty;

    /// <summary>Brings this rectangle (and the ancestors it depends on) up to date now.</summary>
    public void EnsureLaidOut()
    {
        if (!_dirty) return;
        var parent = ParentRect;
        parent?.EnsureLaidOut();
        _dirty = false;
        var parentRect = parent is null ? default : parent._rect;
        var span = _anchorMax - _anchorMin;
        var size = parentRect.Size * span + _sizeDelta;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        bool resized = rect.Size != _rect.Size;
        // A new pivot moves the rectangle inside its own space without resizing it: the drawn geometry follows too.
        bool moved = rect.Min != _rect.Min;
        _rect = rect;
        var local = LocalPosition(parentRect);
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
        if (moved && !resized) Graphic?.SetVerticesDirty();
        if (resized)
        {
            Graphic?.SetVerticesDirty();
            Mask?.MarkCanvasDirty();
            Stencil?.MarkCanvasDirty();
            Controller?.SetLayoutDirty();
            LayoutRebuilder.MarkParentsForRebuild(this);
        }
        MarkCanvasDirty();
    }

    /// <summary>The local position of the pivot inside a parent rectangle laid out as <paramref name="parentRect"/>.</summary>
    private Vector3 LocalPosition(in UiRect parentRect)
    {
        var span = _anchorMax - _anchorMin;
        var anchorRef = parentRect.Min + parentRect.Size * (_anchorMin + span * _pivot);
        return new Vector3(anchorRef + _anchoredPosition, _positionZ);
    }

    /// <summary>
    /// A new anchored position moves the rectangle without changing its size, so neither its own rectangle nor its
    /// descendants' layout change: a laid-out rectangle (under a laid-out parent) writes its new local position at once
    /// instead of queueing itself and every descendant for layout. Markers moved every frame cost one write each.
    /// </summary>
    private void Moved()
    {
        var parent = ParentRect;
        if (_dirty || parent is { _dirty: true })
        {
            SetDirty();
            return;
        }
        var local = LocalPosition(parent is null ? default : parent._rect);
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
        OnTransformChanged();
    }

    /// <summary>
    /// A new pivot moves the rectangle inside its own space without resizing it: a laid-out rectangle (under a
    /// laid-out parent) lays itself out at once and moves its children's places with it, while their own rectangles,
    /// and so everything below them, stay as they are (a map that scrolls under its icons every frame).
    /// </summary>
    private void PivotMoved()
    {
        var parent = ParentRect;
        if (_dirty || parent is { _dirty: true })
        {
            SetDirty();
            return;
        }
        var parentRect = parent is null ? default : parent._rect;
        var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        if (rect.Size != _rect.Size)
        {
            SetDirty();
            return;
        }
        bool moved = rect.Min != _rect.Min;
        _rect = rect;
        var local = LocalPosition(parentRect);
        if (Transform.LocalPosition != local) Transform.LocalPosition = local;
        if (moved)
        {
            Graphic?.SetVerticesDirty();
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).Rect is not { } child) continue;
                if (child._dirty) continue;
                var childLocal = child.LocalPosition(rect);
                if (child.Transform.LocalPosition != childLocal) child.Transform.LocalPosition = childLocal;
                child.OnTransformChanged();
            }
        }
        // Only places and same-sized geometry changed (a mask's new rectangle still lists its canvas anew).
        OnTransformChanged();
    }

    /// <summary>Marks this rectangle and its descendants for layout and queues it for the end-of-frame update.</summary>
    public void SetDirty()
    {
        if (!_queued)
        {
            _queued = true;
            UiSystem.Current.QueueRect(this);
        }
        if (_dirty) return;
        _dirty = true;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).Rect?.SetDirty();
    }

    internal void Dequeued() => _queued = false;

    internal Vector2 ParentSize => ParentRect?.Rect.Size ?? Vector2.Zero;

    internal void MarkCanvasDirty() => DrawingCanvas?.MarkDrawDirty();

    /// <summary>
    /// A moved, turned or scaled element changes only where its graphics land, which its canvas can patch in place;
    /// a mask that moves changes the clip of everything under it, so its canvas lists everything again.
    /// </summary>
    internal void OnTransformChanged()
    {
        if (Mask is not null || Stencil is not null) MarkCanvasDirty();
        else MarkPlacementsDirty();
    }

    internal void MarkPlacementsDirty() => DrawingCanvas?.PlacementsChanged();

    internal void OnChildrenChanged()
    {
        Controller?.SetLayoutDirty();
        Fitter?.SetLayoutDirty();
        MarkCanvasDirty();
        UiSystem.Current.CanvasTreeChanged();
    }

    internal void OnParentChanged()
    {
        SetDirty();
        MarkCanvasDirty();
        UiSystem.Current.CanvasTreeChanged();
    }
}
