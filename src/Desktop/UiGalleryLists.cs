/*
 * Demonstrates view recycling: Build creates two lists, gives each a data source and a cell
 * factory, then attaches components that move one list and report on both. When a list needs a
 * cell it asks its source, which obtains a view from the list by way of a hidden template and
 * rewrites that view for the data index. A view may have shown another index before, so the
 * sources set all text and colour that varies on every bind. From then on the work is per frame:
 * AutoScroll changes the vertical list's position and ViewCount turns the lists' counters into a
 * label.
 */
using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.UI;

namespace Desktop;

/// <summary>
/// The gallery's list stage: a vertical list of 1,000 grid rows of four tiles and a horizontal strip of 200 cards,
/// both recycling their views, and a row of item icons; the vertical list scrolls on by itself so the reuse is visible.
/// </summary>
public static class UiGalleryLists
{
    /// <summary>The tiles' and cards' colours by grade (window checks read them).</summary>
    public static readonly Color[] Grades =
    [
        new(0.45f, 0.47f, 0.5f), new(0.3f, 0.6f, 0.35f), new(0.25f, 0.45f, 0.85f),
        new(0.6f, 0.35f, 0.8f), new(0.9f, 0.6f, 0.2f), new(0.85f, 0.25f, 0.3f),
    ];

    public static RectTransform Build(Transform parent)
    {
        var root = UiFactory.CreateStretched("Lists", parent);
        var title = UiFactory.CreateLabel("Title", root.Transform, "Lists", 28f, TextAnchor.MiddleLeft, new Vector2(400f, 40f));
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(400f, 40f));

        var grid = UIListTemplates.CreateList("Grid", root.Transform, new Vector2(520f, 520f));
        grid.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(60f, -90f), new Vector2(520f, 520f));
        grid.Spacing = 8f;
        grid.Padding = 8f;
        // The template only goes to the source, which passes it to GetCellView; it gets no tiles,
        // because the rows with tiles come from the factory below.
        var gridTemplate = GridRow(root.Transform);
        grid.CellFactory = (_, at) => NewRow(at);
        grid.Source = new GridRows(gridTemplate, 1000);
        // Spacing, padding, factory and source are all set before the reload, since the list takes
        // its row count, sizes and views from them.
        grid.ReloadData();
        grid.SceneObject.AddComponent<AutoScroll>().List = grid;

        var strip = UIListTemplates.CreateList("Strip", root.Transform, new Vector2(560f, 150f), ScrollDirection.Horizontal);
        strip.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, -90f), new Vector2(560f, 150f));
        strip.Spacing = 10f;
        strip.Padding = 10f;
        var card = CopyCard(root.Transform);
        // CopyCard also serves as the strip's factory, so the identifier and the switching off are
        // done here, for the template alone.
        card.CellIdentifier = "Card";
        card.SceneObject.SetActive(false);
        strip.CellFactory = (_, at) => CopyCard(at);
        strip.Source = new Cards(card, 200);
        strip.ReloadData(1200f);

        Icons(root.Transform);

        var note = UiFactory.CreateLabel("Note", root.Transform, string.Empty, 18f, TextAnchor.UpperLeft, new Vector2(560f, 200f));
        note.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(640f, -270f), new Vector2(560f, 200f));
        // Added last because Set needs the label and both finished lists; until Set runs, its
        // OnFrame returns at once.
        note.SceneObject.AddComponent<ViewCount>().Set(note, grid, strip);
        return root;
    }

    /// <summary>A row of item icons: counts, a duration, a received one, a new one and a drop rate.</summary>
    private static void Icons(Transform parent)
    {
        (ItemType Type, ItemStockType Stock, ItemGrade Grade, int Count, string Icon)[] items =
        [
            (ItemType.Driver, ItemStockType.Stock, ItemGrade.S, 1, "Icon_Driver_Ava"), (ItemType.Driver, ItemStockType.Time, ItemGrade.A, 24, "Icon_Driver_Bo"),
            (ItemType.SpinToken, ItemStockType.Stock, ItemGrade.B, 3, "Icon_SpinToken"), (ItemType.SoftCurrency, ItemStockType.Stock, ItemGrade.C, 1500, "Icon_SoftCurrency"),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            var icon = UIItemIconTemplates.CreateRewardItemIcon("Reward" + i, parent);
            // Icons are 110 wide at a step of 135, which leaves 25 between them: x is 650, 785,
            // 920 and 1055.
            icon.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(650f + i * 135f, -340f), new Vector2(110f, 110f));
            var (type, stock, grade, count, sprite) = items[i];
            icon.SetItem(new ItemDataTable { SerialNo = 900 + i, ItemType = type, StockType = stock, ItemGrade = grade, Icon = sprite, Name = type.ToString(), Description = grade + " grade" }, count);
            // The index picks one icon for each state: the first is received, the second new, the
            // third shows its probability. The text is set on all four, but only the third has it
            // activated.
            icon.SetReceivedItem(i == 0);
            icon.SetNewItem(i == 1);
            icon.ActiveProbability(i == 2);
            icon.SetProbabilityText(12.5f);
        }
    }

    /// <summary>
    /// Builds a card from scratch instead of cloning one. The colour and empty text are
    /// placeholders until Cards.GetCellView binds an index.
    /// </summary>
    private static CardView CopyCard(Transform at)
    {
        var card = UiFactory.CreateImage("Card", at, Grades[2]).SceneObject.AddComponent<CardView>();
        card.Label = UiFactory.CreateLabel("Text", card.Transform, string.Empty, 18f);
        card.Label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return card;
    }

    private static TileRow GridRow(Transform parent)
    {
        var row = UiFactory.CreateRect("Row", parent).SceneObject.AddComponent<TileRow>();
        row.CellIdentifier = "Row";
        row.SceneObject.SetActive(false);
        return row;
    }

    /// <summary>
    /// Makes a full row for the list. The grid rect, cell count and tile factory must be in place
    /// before Show, which initialises the grid cells and reads CellCount.
    /// </summary>
    private static TileRow NewRow(Transform at)
    {
        var row = UiFactory.CreateRect("Row", at).SceneObject.AddComponent<TileRow>();
        var grid = UiFactory.CreateStretched("Grid", row.Transform);
        row.GridRectTransform = grid;
        row.CellCount = 4;
        row.CellFactory = t =>
        {
            var tile = UiFactory.CreateImage("Tile", t, Grades[0], new Vector2(110f, 110f));
            var label = UiFactory.CreateLabel("Text", tile.Transform, string.Empty, 18f);
            label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            return tile.SceneObject;
        };
        return row;
    }

    /// <summary>A grid row of four item tiles, numbered and coloured by a made-up grade.</summary>
    private sealed class TileRow : UIBaseEnhancedGridCellView
    {
        /// <summary>
        /// Binds the row to a zero-based row index, rewriting position, colour and text of each
        /// tile so nothing stays from the row shown before.
        /// </summary>
        public void Show(int row)
        {
            InitializeGridCellView();
            for (int i = 0; i < CellCount; i++)
            {
                if (!TryGetCell<Image>(i, out var tile)) continue;
                // Items count from 1 across rows: row 2, tile 3 gives 2 * 4 + 3 + 1 = 12, and the
                // last row, 999, ends at 4000.
                int item = row * CellCount + i + 1;
                float w = 1f / CellCount;
                // Anchors give each tile an equal share of the width, 0.25 to 0.5 for tile 1 of 4;
                // the -12 then narrows it by 6 on each side.
                tile.RectTransform.Set(new Vector2(i * w, 0f), new Vector2((i + 1) * w, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(-12f, 0f));
                // The remainder keeps the index within the palette: item 5 gives 35 % 6 = 5, item
                // 6 gives 42 % 6 = 0.
                tile.Color = Grades[item * 7 % Grades.Length];
                var label = tile.SceneObject.GetComponentInChildren<Label>(true);
                if (label is not null) label.Text = "Item " + item;
                tile.SceneObject.SetActive(true);
            }
        }
    }

    private sealed class GridRows(TileRow template, int rows) : IRecyclingListSource
    {
        public int GetNumberOfCells(RecyclingScrollList list) => rows;
        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => 110f;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            // The cast holds because the grid's CellFactory makes TileRow views; a factory
            // returning another type would break it.
            var row = (TileRow)list.GetCellView(template);
            row.Show(dataIndex);
            return row;
        }
    }

    private sealed class CardView : RecyclingCellView
    {
        public Label? Label;
    }

    private sealed class Cards(CardView template, int count) : IRecyclingListSource
    {
        public int GetNumberOfCells(RecyclingScrollList list) => count;
        /// <summary>
        /// Indices 0, 3, 6 and so on are wide, the rest narrow. The size depends on the index
        /// alone, not on the view that happens to show it.
        /// </summary>
        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => dataIndex % 3 == 0 ? 160f : 110f;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var card = (CardView)list.GetCellView(template);
            if (card.Label is not null) card.Label.Text = "Day " + (dataIndex + 1);
            card.SceneObject.GetComponent<Image>()!.Color = Grades[dataIndex % Grades.Length];
            return card;
        }
    }

    /// <summary>Scrolls the list on, 90 units a second, back to the top at the end.</summary>
    private sealed class AutoScroll : Component
    {
        public RecyclingScrollList? List;

        public override void OnFrame()
        {
            // Pauses while the user drags, so the two do not fight over the position; scrolling
            // resumes from wherever the drag left it.
            if (List is null || List.ScrollRect!.IsDragging) return;
            float next = List.ScrollPosition + 90f * Time.DeltaTime;
            // The furthest position is content minus viewport. If the content fits the viewport,
            // that limit is zero or less and the list stays at 0.
            List.ScrollPosition = next >= List.ContentSize - List.ViewportSize ? 0f : next;
        }
    }

    /// <summary>Writes how many views each list has made, so the reuse can be read off the screen.</summary>
    private sealed class ViewCount : Component
    {
        private Label? _label;
        private RecyclingScrollList? _grid, _strip;
        /// <summary>
        /// No count or index is -1, so the first frame with lists set always writes the label.
        /// </summary>
        private int _lastGrid = -1, _lastStrip = -1, _lastFirst = -1;

        public void Set(Label label, RecyclingScrollList grid, RecyclingScrollList strip) => (_label, _grid, _strip) = (label, grid, strip);

        public override void OnFrame()
        {
            if (_label is null || _grid is null || _strip is null) return;
            // With no active views this falls back to index 0, which the label shows as row 1.
            int first = _grid.ActiveCellViews.Count > 0 ? _grid.ActiveCellViews[0].DataIndex : 0;
            // The text is rebuilt only when a counter or the first row changes, not on each frame.
            if (_grid.CreatedCellViewCount == _lastGrid && _strip.CreatedCellViewCount == _lastStrip && first == _lastFirst) return;
            (_lastGrid, _lastStrip, _lastFirst) = (_grid.CreatedCellViewCount, _strip.CreatedCellViewCount, first);
            // The totals 1,000 and 200 are literals here and must be changed together with the
            // counts passed to the sources in Build.
            _label.Text = $"Grid: 1,000 rows, {_lastGrid} row views made, first shown row {first + 1}\nStrip: 200 cards, {_lastStrip} card views made";
        }
    }
}
