using System.Numerics;

namespace Engine;

/// <summary>
/// Places the active children of its rectangle (in sibling order, those not ignoring layout). Children are anchored
/// to the group's upper-left corner; the group sets their anchored positions, and their sizes along an axis whose
/// child size it controls. Re-lays when a child is added, removed, enabled, disabled, resized or reordered.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>Children taking part in the last layout (reused).</summary>
    protected readonly List<RectTransform> Children = new(8);

    internal override void Attached(RectTransform rect) => rect.Controller = this;

    public RectOffset Padding { get => _padding; set { _padding = value; SetLayoutDirty(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetLayoutDirty(); } }

    private protected override void CopyTo(LayoutController copy, CloneMap map)
    {
        var g = (LayoutGroup)copy;
        g._padding = _padding;
        g._childAlignment = _childAlignment;
    }

    /// <summary>Collects the children that take part.</summary>
    protected void CollectChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).Rect is { } r && LayoutRebuilder.TakesPart(r)) Children.Add(r);
        }
    }

    /// <summary>Puts <paramref name="child"/> with its upper-left corner at (<paramref name="x"/>, <paramref name="y"/>) below the group's top-left, with <paramref name="size"/> where controlled.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size, bool setWidth, bool setHeight)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        var s = child.SizeDelta;
        if (setWidth) s.X = size.X;
        if (setHeight) s.Y = size.Y;
        child.SizeDelta = s;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + s.X * pivot.X, -y - s.Y * (1f - pivot.Y));
    }

    public abstract float PreferredWidth { get; }
    public abstract float PreferredHeight { get; }
    public virtual float MinWidth => Padding.Horizontal;
    public virtual float MinHeight => Padding.Vertical;
    public float FlexibleWidth => 0f;
    public float FlexibleHeight => 0f;
}
