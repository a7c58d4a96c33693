/*
 * Drives keyboard focus through a scroll view and checks where the list stands after the strokes.
 * BuildList makes the list, Key plays one whole stroke over two frames, and AssertInView compares
 * the world spans of viewport and row. Both tests expect focus to follow the order in which the
 * rows were created.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>Tab and Shift+Tab over the rows of a scroll view: a row the keys reach is scrolled into view.</summary>
public sealed class KeyboardScrollTests : UiTest
{
    /// <summary>
    /// Eight rows of 60 need 480 units in a view 200 high, so the later rows can only be shown by
    /// scrolling.
    /// </summary>
    private const float RowHeight = 60f;
    private const int Rows = 8;

    private (ScrollRect Scroll, List<Button> Rows) BuildList()
    {
        var canvas = UiFactory.CreateCanvas();
        var scroll = UiFactory.CreateScrollView("List", canvas.Transform, new Vector2(300f, 200f));
        var rows = new List<Button>();
        for (int i = 0; i < Rows; i++) rows.Add(UiFactory.CreateButton("Row" + i, scroll.Content!.Transform, "row " + i, new Vector2(300f, RowHeight)));
        Frame(2);
        return (scroll, rows);
    }

    /// <summary>
    /// Shift goes down before the key and up after it, so it is held during the frame that sees the
    /// press. The closing frame runs with the keys up, which makes the next call a new press.
    /// </summary>
    private void Key(Engine.Key key, bool shift = false)
    {
        if (shift) Scripted.Press(Engine.Key.LeftShift);
        Scripted.Press(key);
        Frame();
        Scripted.Release(key);
        if (shift) Scripted.Release(Engine.Key.LeftShift);
        Frame();
    }

    private static (float Bottom, float Top) WorldSpan(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (corners.Min(c => c.Y), corners.Max(c => c.Y));
    }

    /// <summary>
    /// Half a unit of slack at both edges allows for rounding in the scroll position.
    /// </summary>
    private static void AssertInView(ScrollRect scroll, Button row)
    {
        var (viewBottom, viewTop) = WorldSpan(scroll.Viewport!);
        var (rowBottom, rowTop) = WorldSpan(row.RectTransform);
        Assert.True(rowBottom >= viewBottom - 0.5f && rowTop <= viewTop + 0.5f,
            $"{row.SceneObject.Name} spans {rowBottom:0.#}..{rowTop:0.#}, the viewport {viewBottom:0.#}..{viewTop:0.#}");
    }

    [Fact]
    public void Tab_scrolls_each_focused_row_into_view_down_the_list_and_Shift_Tab_back_up()
    {
        var (scroll, rows) = BuildList();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3); // the list starts at its top

        for (int i = 0; i < Rows; i++)
        {
            Key(Engine.Key.Tab);
            Assert.Same(rows[i], Ui.Events.Navigator.Focused);
            AssertInView(scroll, rows[i]);
        }
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3); // the last row brought the list to its bottom

        // Focus already rests on row 7, so the first step back lands on row 6.
        for (int i = Rows - 2; i >= 0; i--)
        {
            Key(Engine.Key.Tab, shift: true);
            Assert.Same(rows[i], Ui.Events.Navigator.Focused);
            AssertInView(scroll, rows[i]);
        }
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_row_already_in_view_leaves_the_list_where_it_is()
    {
        var (scroll, rows) = BuildList();
        var before = scroll.Content!.AnchoredPosition;

        // Rows 0 and 1 end 120 units down, inside the 200-unit view, so neither stroke has a
        // reason to scroll.
        Key(Engine.Key.Tab);
        Key(Engine.Key.Tab);

        Assert.Same(rows[1], Ui.Events.Navigator.Focused);
        Assert.Equal(before, scroll.Content.AnchoredPosition);
        Assert.False(scroll.ScrollIntoView(rows[0].RectTransform));
    }
}
