/*
 * Checks the layout groups and the content size fitter by comparing child positions and sizes with
 * sums worked out by hand. Children creates equal rects under a group, a frame runs the layout,
 * and TopLefts turns world corners into offsets from the group's upper-left corner. The expected
 * values can then be read like a page, from the top down.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : UiTest
{
    private static RectTransform[] Children(RectTransform parent, int count, Vector2 size)
    {
        var list = new RectTransform[count];
        for (int i = 0; i < count; i++) list[i] = UiFactory.CreateRect($"Child {i}", parent.Transform, size);
        return list;
    }

    /// <summary>Upper-left corners of the rects, relative to the group's upper-left corner (x right, y down).</summary>
    private static Vector2[] TopLefts(RectTransform group, IEnumerable<RectTransform> rects)
    {
        // Corner 1 is the upper left. World y points up, so the child's y is subtracted from the
        // group's to give a distance downwards. The buffer c is refilled for each rect, and only
        // the computed offset is kept.
        var g = new Vector3[4];
        var c = new Vector3[4];
        group.GetWorldCorners(g);
        var result = new List<Vector2>();
        foreach (var r in rects)
        {
            r.GetWorldCorners(c);
            result.Add(new Vector2(c[1].X - g[1].X, g[1].Y - c[1].Y));
        }
        return result.ToArray();
    }

    [Fact]
    public void A_vertical_group_places_four_children_with_spacing_and_padding_and_re_lays_when_one_is_disabled()
    {
        var canvas = UiFactory.CreateCanvas();
        var group = UiFactory.CreateRect("Column", canvas.Transform, new Vector2(300f, 400f));
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The offsets are left, right, top and bottom. With a spacing of 8, rows of 40 start 48
        // apart: 5, 53, 101, 149.
        layout.Padding = new RectOffset(10f, 20f, 5f, 15f);
        layout.Spacing = 8f;
        var children = Children(group, 4, new Vector2(100f, 40f));
        Frame();

        Assert.Equal([new(10f, 5f), new(10f, 53f), new(10f, 101f), new(10f, 149f)], TopLefts(group, children));
        Assert.Equal(5f + 4 * 40f + 3 * 8f + 15f, layout.PreferredHeight);

        // The disabled child gives up both its height and its spacing, so the third child moves up
        // from 101 to 53.
        children[1].SceneObject.SetActive(false);
        Frame();
        Assert.Equal([new(10f, 5f), new(10f, 53f), new(10f, 101f)], TopLefts(group, [children[0], children[2], children[3]]));
    }

    /// <summary>
    /// Upper right puts all the spare width in front: 10 + 160 = 170. The centred case puts half
    /// there, 10 + 80 = 90, and half the spare height above, (100 - 40) / 2 = 30. Expanding gives
    /// each child 80 more, 180 in all.
    /// </summary>
    [Theory]
    // Inner width 380, children 100 + 20 + 100: 160 left over, shared out when expanding.
    [InlineData(TextAnchor.UpperLeft, false, false, 10f, 0f, 100f)]
    [InlineData(TextAnchor.UpperRight, false, false, 170f, 0f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, false, false, 90f, 30f, 100f)]
    [InlineData(TextAnchor.UpperLeft, true, true, 10f, 0f, 180f)]
    public void A_horizontal_group_aligns_or_stretches_its_children(TextAnchor alignment, bool control, bool expand, float firstX, float firstY, float firstWidth)
    {
        var canvas = UiFactory.CreateCanvas();
        var group = UiFactory.CreateRect("Row", canvas.Transform, new Vector2(400f, 100f));
        var layout = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10f, 10f, 0f, 0f);
        layout.Spacing = 20f;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = control;
        layout.ChildForceExpandWidth = expand;
        var children = Children(group, 2, new Vector2(100f, 40f));
        // When the group controls widths it works from preferred ones, so the plain rects are
        // given 100 here.
        foreach (var c in children) c.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100f;
        Frame();

        var first = TopLefts(group, children)[0];
        Assert.Equal(new Vector2(firstX, firstY), first);
        Assert.Equal(firstWidth, children[0].Rect.Width);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left()
    {
        var canvas = UiFactory.CreateCanvas();
        var group = UiFactory.CreateRect("Grid", canvas.Transform, new Vector2(200f, 300f));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        // Three cells take 3 × 50 + 2 × 10 = 170 of the 200 width and a fourth would need 230, so
        // the fourth child starts a new row at 30 + 5 = 35. The children's own size of 10 × 10
        // gives way to the cell size.
        grid.CellSize = new Vector2(50f, 30f);
        grid.Spacing = new Vector2(10f, 5f);
        var children = Children(group, 5, new Vector2(10f, 10f));
        Frame();

        Assert.Equal([new(0f, 0f), new(60f, 0f), new(120f, 0f), new(0f, 35f), new(60f, 35f)], TopLefts(group, children));
        Assert.All(children, c => Assert.Equal(new Vector2(50f, 30f), c.Rect.Size));
    }

    [Fact]
    public void A_content_size_fitter_follows_a_label_and_a_group_around_it()
    {
        var canvas = UiFactory.CreateCanvas();
        var bubble = UiFactory.CreateRect("Bubble", canvas.Transform, new Vector2(10f, 40f));
        // The width passes from the label's text to the group's preferred width, which adds 6 + 6
        // of padding, and then to the fitter, which sets it on the bubble. One frame has to settle
        // the whole chain.
        var row = bubble.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(6f, 6f, 0f, 0f);
        row.ChildControlWidth = true;
        bubble.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var label = UiFactory.CreateLabel("Text", bubble.Transform, "hello", 20f);
        Frame();
        Assert.Equal(50f, label.RectTransform.Rect.Width);   // 5 glyphs × 10
        Assert.Equal(62f, bubble.Rect.Width);

        label.Text = "hello there";
        Frame();
        // Eleven characters × 10 + 12 = 122.
        Assert.Equal(122f, bubble.Rect.Width);

        // A forced rebuild must leave no rect waiting for layout.
        LayoutRebuilder.ForceRebuildLayoutImmediate(bubble);
        Assert.Equal(0, Ui.PendingRects);
    }
}
