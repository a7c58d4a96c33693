/*
 * Tests the reward item icon: its count, type badge, grade background, marks, name and tap for
 * different item rows, and what is left when one icon shows several items in turn. Icon and Row
 * build a fresh widget and an item row that needs no table; the tests call SetItem or SetEmpty and
 * read the result through the icon's cached object groups. ShownEntry tells which of a group's
 * alternatives is switched on, and Text reads a label. The second class measures world rectangles
 * to check the layout on small tiles.
 */
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Core;
using Game.UI;
using K = Game.UI.RewardItemIconBasic.BasicItemIconGroupKey;

namespace Game.Tests.Ui;

public sealed class RewardItemIconTests : PopupTest
{
    private static RewardItemIconBasic Icon() => UIItemIconTemplates.CreateRewardItemIcon("Icon", UiFactory.CreateCanvas("Screen", 30).Transform);

    /// <summary>
    /// The row is built in memory with serial 9001, which the popup test later finds again in the
    /// recorded calls.
    /// </summary>
    private static ItemDataTable Row(ItemType type, ItemStockType stock, ItemGrade grade = ItemGrade.B) =>
        new() { SerialNo = 9001, ItemType = type, StockType = stock, ItemGrade = grade, Name = "Item_Name", Description = "Item_Desc" };

    /// <summary>
    /// Gives the index of the single active object in a group, -1 when none is active and -2 when
    /// several are. Comparing with an index therefore also checks that the alternatives exclude
    /// each other: states off, on, off give 1, while on, on, off give -2. It looks at each object's
    /// own switch, not at its parents'.
    /// </summary>
    private static int ShownEntry(RewardItemIconBasic icon, K group)
    {
        Assert.True(icon.ItemIconCachedObject!.TryGetCachedObjectGroup(group, out var g));
        var shown = g.CachedComponentList.Select((c, i) => (c, i)).Where(x => x.c.SceneObject.ActiveSelf).Select(x => x.i).ToArray();
        return shown.Length == 1 ? shown[0] : shown.Length == 0 ? -1 : -2;
    }

    /// <summary>
    /// A missing or non-label widget gives "(none)", so it cannot pass for a label whose text is
    /// empty.
    /// </summary>
    private static string Text(RewardItemIconBasic icon, K group) =>
        icon.ItemIconCachedObject!.TryGetObject(group, 0, out var c) && c is Label l ? l.Text : "(none)";

    [Theory]
    [InlineData(ItemStockType.Stock, 3, 1)]
    [InlineData(ItemStockType.Time, 24, 2)]
    [InlineData(ItemStockType.Time, -1, 0)]
    [InlineData(ItemStockType.Single, 1, -1)]
    public void The_quantity_area_follows_the_stock_type(ItemStockType stock, int count, int entry)
    {
        var icon = Icon();
        // Emptied first, so that any text found afterwards was written by SetItem and not left by
        // the template.
        icon.ItemIconCachedObject!.SetText(K.QuantityText, string.Empty);
        icon.SetItem(Row(ItemType.Vehicle, stock), count);

        // An entry of -1 stands for a stock type that shows no quantity area, so every object of
        // the group has to be off.
        if (entry >= 0) Assert.Equal(entry, ShownEntry(icon, K.AOOTextType));
        else Assert.All(icon.ItemIconCachedObject.CachedObjectList!.First(g => g.GroupIdName == nameof(K.AOOTextType)).CachedComponentList, c => Assert.False(c.SceneObject.ActiveSelf));
        // For a timed item the count is in hours: 24 becomes the text for TimeSpan.FromHours(24).
        // A count of -1 falls through to the last arm, as does a single item, and both expect no
        // text.
        string expected = (stock, count) switch
        {
            (ItemStockType.Stock, _) => "x3",
            (ItemStockType.Time, >= 0) => UIUtility.ToStringLeftTimePair(TimeSpan.FromHours(24), 1, false),
            _ => string.Empty,
        };
        Assert.Equal(expected, Text(icon, K.QuantityText));
    }

    [Theory]
    [InlineData(ItemStockType.Single, 1)]  // a wrap drawn on the icon that showed 1000 coins: no "x1000"
    [InlineData(ItemStockType.Time, -1)]   // a permanent timed item: no count either
    [InlineData(null, 0)]                  // emptied
    public void An_icon_used_again_keeps_no_count_of_the_item_it_showed_before(ItemStockType? stock, int count)
    {
        var icon = Icon();
        icon.SetItem(Row(ItemType.SoftCurrency, ItemStockType.Stock), 1000);
        // Confirms that there is an old count to remove; without it the final check could pass on
        // an icon that had shown none.
        Assert.Equal("x1000", Text(icon, K.QuantityText));

        // A null stock type selects the emptying path; the other cases put a wrapping on the same
        // icon.
        if (stock is { } s) icon.SetItem(Row(ItemType.Wrapping, s), count);
        else icon.SetEmpty();

        Assert.Equal(string.Empty, Text(icon, K.QuantityText));
    }

    [Theory]
    [InlineData(ItemType.Vehicle, 1)]
    [InlineData(ItemType.Driver, 1)]
    [InlineData(ItemType.Wrapping, 1)]
    [InlineData(ItemType.RandomBox, 2)]
    [InlineData(ItemType.Package, 2)]
    [InlineData(ItemType.SoftCurrency, 0)]
    public void The_type_badge_and_the_grade_background_follow_the_row(ItemType type, int badge)
    {
        var icon = Icon();
        icon.SetItem(Row(type, ItemStockType.Stock, ItemGrade.A), 1);
        Assert.Equal(badge, ShownEntry(icon, K.AOOIconType));
        // The background group is ordered like the ItemGrade enum, so the grade's number is the
        // index of its entry. Reordering either one alone breaks this.
        Assert.Equal((int)ItemGrade.A, ShownEntry(icon, K.AOOGradeBg));
        Assert.Equal(icon.ItemName, Text(icon, K.ItemName));
    }

    [Fact]
    public void A_vehicle_shows_its_stat_type_icon_in_the_corner_and_a_wrapping_after_it_on_the_same_tile_does_not()
    {
        UIIconAtlases.RegisterAtlases();
        var vehicles = new VehicleDataTable_List();
        // The stat type is not part of the item row: the icon finds it in the vehicle table
        // through ItemTypeId, so 1002 must match in both places.
        vehicles.AddRow(1002, new VehicleDataTable { SerialNo = 1002, StatType = StatType.Attacker });
        DataTableManager.Instance.AddDataTable(VehicleDataTable_List.NAME, vehicles);
        var icon = Icon();
        Assert.True(icon.ItemIconCachedObject!.TryGetObject(K.VehicleTypeIcon, 0, out var corner));
        var vehicle = Row(ItemType.Vehicle, ItemStockType.Single);
        vehicle.ItemTypeId = 1002;

        icon.SetItem(vehicle, 1);
        Assert.True(corner!.SceneObject.ActiveSelf);
        Assert.Equal("D_Icon_Type_Attacker", ((Image)corner).Sprite?.Name);

        // The same icon is used again on purpose. The corner picture must go, because a wrapping
        // has no stat type, while the badge stays at entry 1, which vehicles and wrappings share.
        icon.SetItem(Row(ItemType.Wrapping, ItemStockType.Single), 1);
        Assert.False(corner.SceneObject.ActiveSelf);
        Assert.Equal(1, ShownEntry(icon, K.AOOIconType));
    }

    /// <summary>
    /// At most two decimals are kept, and zeros are dropped even before the point: 0.5 loses its
    /// leading 0, 0 leaves just the percent sign, and 12.345 rounds to 12.35.
    /// </summary>
    [Theory]
    [InlineData(0.5f, ".5%")]
    [InlineData(0f, "%")]
    [InlineData(12.345f, "12.35%")]
    public void Drop_rates_are_written_without_zero_digits(float rate, string text)
    {
        var icon = Icon();
        icon.SetProbabilityText(rate);
        Assert.Equal(text, Text(icon, K.ProbabilityText));
    }

    [Fact]
    public void A_tap_runs_the_screens_handler_then_asks_for_the_information_popup_and_a_new_item_clears_the_handler()
    {
        var icon = Icon();
        var row = Row(ItemType.Vehicle, ItemStockType.Stock);
        var calls = new List<string>();
        // The type test also admits popups derived from the basic one, so the vehicle popup is
        // recorded here with its serial and count.
        UIPopupManager.OnPopupShow.Listen(p =>
        {
            if (p is UIPopupItemInfoBasic info) calls.Add($"info {info.ShownItem?.SerialNo} {info.ItemInfoParam?.Count}");
        });
        icon.SetItem(row, 2);
        // Set after SetItem, because SetItem clears the handler; in the other order the first tap
        // would not record "screen".
        icon.IconClickAction = i => calls.Add("screen");
        icon.ItemIconCachedObject!.TryGetObject(K.IconBtn, 0, out var b);
        ((Button)b!).OnClick.Invoke();
        Frames(2);
        var first = UIPopupManager.GetOpenPopup<Game.Lobby.Progression.UIPopupItemInfoVehicle>();
        Assert.NotNull(first);
        first!.OnClickOkBtn(); // the popup closes before the next tap
        // Gives the closing popup time to finish, so that the second request opens one of its own.
        Frames(60);
        // Giving the icon an item again, even the same row, drops the handler. The second tap
        // therefore adds "info 9001 5" with no "screen" before it.
        icon.SetItem(row, 5);
        icon.OnClickIcon();
        Frames(2);
        Assert.Equal(["screen", "info 9001 2", "info 9001 5"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_product_tiles_icon_button_keeps_the_state_its_tile_gave_it_through_later_items(bool enabled)
    {
        var tile = UIItemIconTemplates.CreateProductIcon("Product", UiFactory.CreateCanvas("Screen", 30).Transform, enableIconButton: enabled);
        tile.SceneObject.SetActive(true);
        var icon = tile.ItemIcon!;
        // Two items of different types follow each other, since each SetItem redraws the icon and
        // could switch the button back to its own default.
        icon.SetItem(Row(ItemType.Vehicle, ItemStockType.Stock), 1);
        icon.SetItem(Row(ItemType.Driver, ItemStockType.Single), 1);
        icon.ItemIconCachedObject!.TryGetObject(K.IconBtn, 0, out var b);
        Assert.Equal(enabled, ((Button)b!).Enabled);
        // A disabled button stays visible; just its response to taps is off.
        Assert.True(b!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ItemType.SoftCurrency, true)] // the basic popup leaves its icon as the icon draws it
    [InlineData(ItemType.Vehicle, false)] // the vehicle popup's icon opens nothing
    public void Only_the_vehicle_information_popup_switches_its_own_icon_off(ItemType type, bool tappable)
    {
        UIPopupItemInfoBasic? popup = null;
        // The ??= keeps the first matching popup, so a later one cannot replace the one under
        // test.
        UIPopupManager.OnPopupShow.Listen(p => popup ??= p as UIPopupItemInfoBasic);
        new UIPopupItemInfoBasic.UIPopupItemInfoParam { ItemDataTable_ = Row(type, ItemStockType.Stock), Count = 3 }.ShowPopup();
        Frames(2);
        Assert.NotNull(popup?.ItemIcon);
        Assert.True(popup!.ItemIcon!.ItemIconCachedObject!.TryGetObject(K.IconBtn, 0, out var b));
        Assert.Equal(tappable, ((Button)b!).Enabled);
    }

    [Fact]
    public void Empty_marks_and_a_missing_widget_or_row()
    {
        var icon = Icon();
        icon.SetItem(Row(ItemType.Vehicle, ItemStockType.Stock, ItemGrade.S), 1);
        // The marks are switched on first, so that the checks after SetEmpty show them being
        // removed and not merely absent from the start.
        icon.SetNewItem(true);
        icon.ActiveProbability(true);
        icon.SetReceivedItem(true);
        // The Received group has two alternatives: entry 0 for received and 1 for not yet
        // received. Emptying the icon switches both off, which gives -1.
        Assert.Equal(0, ShownEntry(icon, K.Received));
        icon.SetReceivedItem(false);
        Assert.Equal(1, ShownEntry(icon, K.Received));

        icon.SetEmpty();
        // An empty icon still has a background: it falls back to entry 0 from the S grade set
        // above.
        Assert.Equal(0, ShownEntry(icon, K.AOOGradeBg));
        Assert.Equal(-1, ShownEntry(icon, K.NewIcon));
        Assert.Equal(-1, ShownEntry(icon, K.ProbabilityRoot));
        Assert.Equal(-1, ShownEntry(icon, K.Received));
        icon.ItemIconCachedObject!.TryGetObject(K.IconBtn, 0, out var b);
        Assert.False(((Button)b!).Enabled);

        // A serial that no row has is reported by a false result, not by an exception.
        Assert.False(icon.SetItem(-12345, 1));
        // This component has no cached object group beside it. SetItem must survive that and log
        // the object's name.
        var bare = new SceneObject("Bare").AddComponent<RewardItemIconBasic>();
        bare.SetItem(Row(ItemType.Vehicle, ItemStockType.Stock), 1);
        Assert.True(LogSink.Contains("[Bare] is Not Attach UICachedObject Component"));
    }
    [Theory]
    [InlineData("Coins", 40f)]
    [InlineData("Bonus Gems", 40f)]
    [InlineData("Bonus Gems", 50f)]
    [InlineData("Bonus Gems", 84f)]
    public void A_currency_name_under_a_small_tile_is_shown_whole_on_one_line(string name, float size)
    {
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", UiFactory.CreateCanvas("Screen", 30).Transform, size, false);
        icon.SetItem(new ItemDataTable { SerialNo = 4, ItemType = ItemType.FreeHardCurrency, StockType = ItemStockType.Stock, Name = name }, 5);
        Assert.True(icon.ItemIconCachedObject!.TryGetObject(K.ItemName, 0, out var c) && c is Label);
        var label = (Label)c!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, label.LineCount);
        // Counts the glyphs laid out, leaving out spaces: 9 for "Bonus Gems" and 5 for "Coins".
        // One line alone would not be enough, since a name cut short also fits on one line.
        Assert.Equal(name.Replace(" ", string.Empty, StringComparison.Ordinal).Length, label.Glyphs.Count(g => !char.IsWhiteSpace((char)g.Codepoint)));
    }

    [Fact]
    public void The_league_page_names_its_rewards_under_each_tile_across_the_cell()
    {
        var cell = Game.Lobby.Progression.LeaguePopupTemplates.GradeCell(UiFactory.CreateCanvas("Screen", 30).Transform, 150f, 260f);
        var name = cell._rewardIcons[0].SceneObject.FindInChildren("Name")!.GetComponent<RectTransform>()!;
        // The name has to span at least 130 of the 150 that the cell is built with, and is not
        // held to the width of the tile above it.
        Assert.True(name.SizeDelta.X >= 130f, $"{name.SizeDelta.X}");
    }
}

/// <summary>
/// Compares rectangles in world space, because the tile, picture and label have different parents
/// and anchors and their local positions cannot be compared directly.
/// </summary>
public sealed class RewardItemIconLayoutTests : PopupTest
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so two of the four points give the whole box; Min
    /// and Max keep the result ordered whichever of the two is lower.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Box(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        return (MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y), MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y));
    }

    [Theory]
    [InlineData(56f)]  // the league tier popup's reward markers
    [InlineData(62f)]  // the mission cells
    public void On_a_small_tile_the_count_stays_inside_the_tile_and_clear_of_the_picture(float size)
    {
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", UiFactory.CreateCanvas("Screen", 30).Transform, size, false);
        icon.SetItem(new Game.DataTables.ItemDataTable { SerialNo = 1, ItemType = Game.Protocol.Enums.ItemType.SoftCurrency, StockType = Game.Protocol.Enums.ItemStockType.Stock }, 300);
        var count = icon.SceneObject.FindInChildren("Quantity")!.GetComponent<Label>()!;
        Assert.Equal("x300", count.Text);
        var tile = Box(icon.GetComponent<RectTransform>()!);
        var picture = Box(icon.SceneObject.FindInChildren("Icon")!.GetComponent<RectTransform>()!);
        var label = Box(count.RectTransform);
        // The text sits in the label's lower right corner at its own size.
        var text = (X0: label.X1 - count.PreferredWidth, Y0: label.Y0, X1: label.X1, Y1: label.Y0 + count.PreferredHeight);
        // Uses the box of the drawn text and not the label's own, which may be larger than its
        // text and would make the check too strict.
        Assert.True(text.X0 >= tile.X0 && text.X1 <= tile.X1 && text.Y0 >= tile.Y0 && text.Y1 <= tile.Y1, $"{text} leaves the tile {tile}");
        // The text is clear of the picture when it lies wholly below it or wholly to its left;
        // either one is enough.
        Assert.True(text.Y1 <= picture.Y0 || text.X1 <= picture.X0, $"the count {text} runs over the picture {picture}");
    }
}
