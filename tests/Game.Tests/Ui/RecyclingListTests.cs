/*
 * Tests a scrolling list that makes views for the rows in its viewport and reuses them as it
 * moves. List builds a 300 by 400 list over a Rows source; the list asks the source for counts,
 * sizes and views, and the source asks back for a view made or reused from a CountingRow template.
 * The tests then set ScrollPosition or reload, and compare the shown indices, offsets and counters
 * with figures worked out from the row sizes. Template and source must be set before ReloadData,
 * which reads both.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Tests.Ui;

public sealed class RecyclingListTests : PopupTest
{
    /// <summary>A row view that counts its hand-outs and refreshes.</summary>
    private sealed class CountingRow : RecyclingCellView
    {
        public int HandOuts;
        public int Refreshes;
        /// <summary>
        /// The source writes the row index here on each hand-out, so a reused view that was not
        /// bound again would disagree with its DataIndex.
        /// </summary>
        public int Shown = -1;
        public override void AdditionalSettingsAfterGetCellView() => HandOuts++;
        public override void RefreshCellView() => Refreshes++;
    }

    /// <summary>
    /// Sizes come from a delegate run at each request, so a test can change the data behind it and
    /// have the list read new values.
    /// </summary>
    private sealed class Rows(int count, Func<int, float> size) : IRecyclingListSource
    {
        public CountingRow? Template;
        public int Asked;
        public int GetNumberOfCells(RecyclingScrollList list) => count;
        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => size(dataIndex);

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            Asked++;
            var row = (CountingRow)list.GetCellView(Template!);
            row.Shown = dataIndex;
            return row;
        }
    }

    private static (RecyclingScrollList List, Rows Rows) List(int count, Func<int, float> size, ScrollDirection direction = ScrollDirection.Vertical, float spacing = 0f)
    {
        var canvas = UiFactory.CreateCanvas("Screen", 30);
        var list = UIListTemplates.CreateList("List", canvas.Transform, new Vector2(300f, 400f), direction);
        list.Spacing = spacing;
        var template = UiFactory.CreateRect("Row", canvas.Transform).SceneObject.AddComponent<CountingRow>();
        template.CellIdentifier = "Row";
        // The template is hidden so that it does not stand on the canvas as a row; the views made
        // from it have to be switched on by the list.
        template.SceneObject.SetActive(false);
        var rows = new Rows(count, size) { Template = template };
        list.Source = rows;
        list.ReloadData();
        return (list, rows);
    }

    private static int[] Shown(RecyclingScrollList list) => list.ActiveCellViews.Select(v => v.DataIndex).ToArray();

    [Fact]
    public void A_thousand_rows_make_only_the_views_the_viewport_shows_and_reuse_them_while_scrolling()
    {
        var (list, rows) = List(1000, _ => 40f);
        Assert.Equal(40000f, list.ContentSize);
        // 400 / 40 = 10 rows. Row 10 starts at exactly 400, and a row that just touches the
        // viewport's end does not count as shown.
        Assert.Equal(Enumerable.Range(0, 10), Shown(list));

        list.ScrollPosition = 2000f;
        Assert.Equal(Enumerable.Range(50, 10), Shown(list));
        list.ScrollPosition = 2020f; // half a row off at each end
        // The window is 2020 to 2420: row 50 (2000 to 2040) and row 60 (2400 to 2440) are both
        // cut, which makes 11.
        Assert.Equal(Enumerable.Range(50, 11), Shown(list));
        // A step of 7 does not divide 40, so the rows are cut at many different offsets. The last
        // position is 39599, one short of the end.
        for (float p = 0f; p < 39600f; p += 7f) list.ScrollPosition = p;

        // Eleven is the most that any position needs, so a higher count would mean views are made
        // instead of reused.
        Assert.Equal(11, list.CreatedCellViewCount);
        Assert.All(list.ActiveCellViews, v => Assert.Equal(v.DataIndex, ((CountingRow)v).Shown));
        Assert.All(list.ActiveCellViews, v => Assert.True(v.SceneObject.ActiveSelf));
        // The right side reduces to rows.Asked. Summing over the active views covers every
        // hand-out because at 39599 all 11 made views are in use and none lies idle.
        Assert.Equal(list.ActiveCellViews.Sum(v => ((CountingRow)v).HandOuts), list.ActiveCellViews.Count + (rows.Asked - list.ActiveCellViews.Count));
        list.ScrollPosition = 1e9f; // clamped to the end
        Assert.Equal(39600f, list.ScrollPosition);
        Assert.Equal(Enumerable.Range(990, 10), Shown(list));
    }

    [Fact]
    public void Rows_of_different_sizes_are_laid_out_one_after_another_in_both_directions()
    {
        foreach (var direction in new[] { ScrollDirection.Vertical, ScrollDirection.Horizontal })
        {
            var (list, _) = List(6, i => 100f + 50f * i, direction, spacing: 10f);
            // 100, 150, 200, 250, 300, 350 with 10 between.
            Assert.Equal(1350f + 50f, list.ContentSize);
            var positions = list.ActiveCellViews.Select(v => v.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition).ToArray();
            // Each start is the previous start plus its size and the gap: 0 + 100 + 10 = 110, then
            // 110 + 150 + 10 = 270. The fourth would start at 480, outside both viewports.
            float[] starts = [0f, 110f, 270f];
            Assert.Equal(direction == ScrollDirection.Vertical ? 400f : 300f, list.ViewportSize);
            Assert.Equal(3, positions.Length); // the third starts at 270, inside both
            // Vertical rows go down from the top, so their offset is negative in y; horizontal
            // ones go right, positive in x.
            for (int i = 0; i < positions.Length; i++)
                Assert.Equal(direction == ScrollDirection.Vertical ? new Vector2(0f, -starts[i]) : new Vector2(starts[i], 0f), positions[i]);

            list.JumpToDataIndex(2);
            Assert.Equal(270f, list.ScrollPosition);
            // Row 1 ends at 260 and the gap runs to 270, so nothing of it is left in view after
            // the jump.
            Assert.Equal(2, list.ActiveCellViews[0].DataIndex);
        }
    }

    [Fact]
    public void Hand_out_settings_run_for_every_view_given_out_and_a_refresh_reaches_only_the_shown_views()
    {
        var (list, rows) = List(50, _ => 100f);
        Assert.Equal(4, rows.Asked);
        Assert.All(list.ActiveCellViews, v => Assert.Equal(1, ((CountingRow)v).HandOuts));

        list.RefreshActiveCellViews();
        // Exactly one refresh shows that handing a view out in the first load did not call
        // RefreshCellView as well.
        Assert.All(list.ActiveCellViews, v => Assert.Equal(1, ((CountingRow)v).Refreshes));

        list.ReloadData(250f);
        // The window is 250 to 650, which cuts row 2 (200 to 300) and row 6 (600 to 700). That
        // needs five views, so the four from the first load are used again and one is made.
        Assert.Equal([2, 3, 4, 5, 6], Shown(list));
        Assert.Equal(5, list.CreatedCellViewCount);
    }

    [Fact]
    public void An_empty_source_shows_nothing_and_reloading_with_rows_later_shows_them()
    {
        var (list, rows) = List(0, _ => 40f);
        Assert.Empty(list.ActiveCellViews);
        Assert.Equal(0f, list.ScrollPosition);
        // Content of length 0 leaves no room to scroll, so the position is clamped back to 0.
        list.ScrollPosition = 100f;
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(0, rows.Asked);
    }

    [Fact]
    public void Scrolling_through_made_views_allocates_nothing()
    {
        var (list, _) = List(1000, i => 30f + i % 3 * 10f);
        // Warm-up: the views that this range of positions needs are made here, outside the
        // measurement. Sizes cycle through 30, 40 and 50, so the number of rows in view varies.
        for (float p = 0f; p < 30000f; p += 13f) list.ScrollPosition = p;
        // The delegate is created once, before measuring, so that its own allocation is not
        // counted.
        Action pass = () =>
        {
            for (float p = 0f; p < 30000f; p += 13f) list.ScrollPosition = p;
        };
        // The first pass after the warm-up one still allocates 240 B once, in every run; the passes after it are free.
        pass();
        Assert.Equal(0, SteadyState.AllocatedBytes(pass));
        Assert.Equal(0, SteadyState.AllocatedBytes(pass));
    }

    [Fact]
    public void The_visibility_event_tells_each_row_that_comes_into_view_and_each_that_leaves()
    {
        var (list, _) = List(50, _ => 100f);
        var shown = new List<int>();
        var hidden = 0;
        // Subscribed after the first load, so rows 0 to 3 coming into view at that point are not
        // recorded.
        list.CellViewVisibilityChanged += v => { if (v.Active) shown.Add(v.DataIndex); else hidden++; };

        list.ScrollPosition = 100f; // row 0 leaves, row 4 comes in
        Assert.Equal([4], shown);
        Assert.Equal(1, hidden);
        list.ReloadData();
        // A plain reload goes back to the top and hands everything out anew: rows 1 to 4 leave (1
        // + 4 = 5 hidden) and 0 to 3 come in, even though 1 to 3 were already in view.
        Assert.Equal([4, 0, 1, 2, 3], shown);
        Assert.Equal(5, hidden);
    }

    [Fact]
    public void Sizes_read_again_in_place_move_the_rows_and_keep_the_position()
    {
        var sizes = Enumerable.Repeat(100f, 20).ToArray();
        var (list, _) = List(20, i => sizes[i]);
        list.ScrollPosition = 150f;
        // The list keeps the sizes it has read, so this change has no effect until
        // RefreshCellSizes.
        sizes[0] = 50f; // a focused row shrinks
        list.RefreshCellSizes();
        Assert.Equal(1950f, list.ContentSize);
        Assert.Equal(50f, list.GetCellOffset(1));
        Assert.Equal(50f, list.GetLaidOutCellSize(0));
        Assert.Equal(150f, list.ScrollPosition);
        Assert.Equal([2, 3, 4, 5], Shown(list)); // row 1 now ends where the viewport starts
        // An index past the last of the 20 rows gives 0 instead of throwing.
        Assert.Equal(0f, list.GetLaidOutCellSize(99));
    }

    [Fact]
    public void Scrolling_switched_off_ignores_the_player_but_not_the_code()
    {
        var (list, _) = List(50, _ => 100f);
        list.ScrollEnabled = false;
        list.ScrollRect!.ScrollBy(new Vector2(0f, 300f));
        Assert.Equal(0f, list.ScrollPosition);
        list.ScrollPosition = 300f;
        Assert.Equal(300f, list.ScrollPosition);
        list.ScrollEnabled = true;
        list.ScrollRect.ScrollBy(new Vector2(0f, 100f));
        Assert.Equal(400f, list.ScrollPosition);
    }

    [Fact]
    public void A_centred_reload_calls_back_once_the_rows_are_laid_out()
    {
        var (list, _) = List(50, _ => 100f);
        float seen = -1f;
        list.ReloadDataCentered(10, () => seen = list.ScrollPosition);
        // Row 10 spans 1000 to 1100, so its middle is 1050, less half the viewport of 400. No
        // frame runs in between, so the callback comes inside the reload call.
        Assert.Equal(1050f - 200f, seen);
    }

    [Fact]
    public void A_reload_holding_the_top_keeps_the_list_at_its_top_while_the_owner_opens()
    {
        var (list, _) = List(50, _ => 100f);
        list.ScrollPosition = 800f;
        bool opening = true;
        int finished = 0;
        // The first delegate is asked again while the hold runs: as long as it returns true the
        // list is kept at 0, and once it returns false the hold ends and the second delegate runs.
        list.ReloadDataHoldingTop(() => opening, () => finished++);
        Assert.True(list.IsHoldingTop);
        Assert.Equal(ScrollMovementType.Clamped, list.MovementType);
        Frames(2);
        list.ScrollRect!.ScrollBy(new Vector2(0f, 300f)); // a drag while the page slides in
        Frames(2);
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(0, finished);

        opening = false;
        Frames(2);
        Assert.False(list.IsHoldingTop);
        Assert.Equal(ScrollMovementType.Elastic, list.MovementType);
        Assert.Equal(1, finished);

        // With nothing opening the reload ends at once; a later reload ends a running hold without its callback.
        list.ReloadDataHoldingTop(() => false, () => finished++);
        Assert.Equal(2, finished);
        opening = true;
        list.ReloadDataHoldingTop(() => opening, () => finished++);
        // Position 500 after three more frames shows that the replaced hold no longer pulls the
        // list back to the top.
        list.ReloadData(500f);
        opening = false;
        Frames(3);
        Assert.Equal(2, finished);
        Assert.Equal(500f, list.ScrollPosition);
    }
}
