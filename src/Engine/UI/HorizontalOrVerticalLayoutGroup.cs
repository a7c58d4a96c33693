/*
 * Lays children out in a line, with one algorithm serving both rows and columns. Subclasses supply
 * only the main axis, and sizes, padding and alignment are looked up by axis number, 0 for
 * horizontal and 1 for vertical. Total answers the preferred size on either axis, while
 * ApplyLayout measures the children, shares out or aligns the free space, then places them one
 * after another. Both refresh Children through CollectChildren first.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A row or a column with spacing. Along the main axis each child takes its preferred size (when the group controls
/// child size) or its own size; with force-expand the free space is shared out equally. Across, a controlled child
/// takes the full inner size with force-expand, else its preferred size; the child alignment places what is left over.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth, _controlHeight, _expandWidth, _expandHeight;

    /// <summary>
    /// Must be 0 or 1, because ApplyLayout takes the other axis as 1 minus this.
    /// </summary>
    private protected abstract int MainAxis { get; }

    public float Spacing { get => _spacing; set { _spacing = value; SetLayoutDirty(); } }
    public bool ChildControlWidth { get => _controlWidth; set { _controlWidth = value; SetLayoutDirty(); } }
    public bool ChildControlHeight { get => _controlHeight; set { _controlHeight = value; SetLayoutDirty(); } }
    public bool ChildForceExpandWidth { get => _expandWidth; set { _expandWidth = value; SetLayoutDirty(); } }
    public bool ChildForceExpandHeight { get => _expandHeight; set { _expandHeight = value; SetLayoutDirty(); } }

    private protected override void CopyTo(LayoutController copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var g = (HorizontalOrVerticalLayoutGroup)copy;
        g._spacing = _spacing;
        g._controlWidth = _controlWidth;
        g._controlHeight = _controlHeight;
        g._expandWidth = _expandWidth;
        g._expandHeight = _expandHeight;
    }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;
    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    /// <summary>
    /// An uncontrolled child is measured by its current rectangle, so its own size feeds into the
    /// group's preferred size.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutRebuilder.GetPreferredSize(child, axis) : (axis == 0 ? child.Rect.Width : child.Rect.Height);

    private float PaddingOf(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float Total(int axis)
    {
        CollectChildren();
        float sum = 0f, max = 0f;
        foreach (var c in Children)
        {
            var s = ChildSize(c, axis);
            sum += s;
            max = MathF.Max(max, s);
        }
        // Sizes add up along the main axis, but across it the largest child decides. Children of
        // 60 and 80 with spacing 10 need 150 plus padding; without children only the padding
        // remains.
        if (axis == MainAxis) return PaddingOf(axis) + sum + _spacing * Math.Max(0, Children.Count - 1);
        return PaddingOf(axis) + max;
    }

    public override float PreferredWidth => Total(0);
    public override float PreferredHeight => Total(1);

    internal override void ApplyLayout()
    {
        CollectChildren();
        if (Children.Count == 0) return;
        var rect = RectTransform.Rect;
        int main = MainAxis, cross = 1 - main;
        var inner = new Vector2(rect.Width - Padding.Horizontal, rect.Height - Padding.Vertical);
        float innerMain = main == 0 ? inner.X : inner.Y;
        float innerCross = cross == 0 ? inner.X : inner.Y;

        float used = _spacing * (Children.Count - 1);
        foreach (var c in Children) used += ChildSize(c, main);
        // Never negative: children that do not fit are not shrunk, they start at the leading
        // padding and run past the far edge.
        float extra = MathF.Max(0f, innerMain - used);
        // With 250 inside and children of 60 and 80 at spacing 10, 150 is used and 100 is free, so
        // each slot grows by 50 to 110 and 130.
        float share = Expands(main) ? extra / Children.Count : 0f;
        float alignMain = main == 0 ? TextAnchors.X(ChildAlignment) : TextAnchors.FromTop(ChildAlignment);
        float alignCross = cross == 0 ? TextAnchors.X(ChildAlignment) : TextAnchors.FromTop(ChildAlignment);
        // With force-expand the free space is already inside the slots, so adding it here as well
        // would count it twice.
        float pos = Expands(main) ? 0f : extra * alignMain;

        foreach (var c in Children)
        {
            float size = ChildSize(c, main);
            float slot = size + share;
            // A controlled child fills its slot; an uncontrolled one keeps its size and is aligned
            // within the slot.
            if (Controls(main)) size = slot;
            float offsetInSlot = (slot - size) * alignMain;

            float crossSize;
            // Force-expand across matters only for a controlled child. Without it the preferred
            // size is capped at the inner size, whereas an uncontrolled child may stick out.
            if (Controls(cross)) crossSize = Expands(cross) ? innerCross : MathF.Min(LayoutRebuilder.GetPreferredSize(c, cross), innerCross);
            else crossSize = cross == 0 ? c.Rect.Width : c.Rect.Height;
            float crossPos = (innerCross - crossSize) * alignCross;

            float mainPos = pos + offsetInSlot;
            // Main and cross values are turned back into horizontal and vertical order here.
            if (main == 0)
                Place(c, Padding.Left + mainPos, Padding.Top + crossPos, new Vector2(size, crossSize), _controlWidth, _controlHeight);
            else
                Place(c, Padding.Left + crossPos, Padding.Top + mainPos, new Vector2(crossSize, size), _controlWidth, _controlHeight);
            pos += slot + _spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 1;
}
