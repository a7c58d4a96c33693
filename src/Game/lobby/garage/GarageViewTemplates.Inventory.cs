/*
 * Builds the inventory page's object tree and leaves the references the page needs (BackBtn,
 * ScrolView, CellView) on its view component. RegisterTemplates hands BuildInventory to Assets as
 * the page's build function. The rest runs through nested factories: the scroll list's CellFactory
 * makes a row, and the row's own CellFactory makes one slot with an icon inside. Only structure
 * and layout are set here, no item data.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Garage;

public static partial class GarageViewTemplates
{
    /// <summary>
    /// Six icons of 110 with gaps of 40 take 6 * 110 + 5 * 40 = 860 of the list's 1000 width; a
    /// seventh would need 1010.
    /// </summary>
    public const int InventoryColumns = 6;
    public const float InventoryIconSize = 110f;
    public const float InventoryRowHeight = 150f;

    /// <summary>The inventory page: a shaded screen with the top bar and a vertical grid of item icons, six a row.</summary>
    private static SceneObject BuildInventory()
    {
        var view = Root<UIInventoryPageView>(LobbyPageType.Inventory, out var widgets, renderTexture: false);
        var shade = UiFactory.CreateImage("Shade", view.SceneObject.Transform, new Color(0.05f, 0.06f, 0.09f, 0.9f));
        shade.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Root has already added the widget holder, so the shade moves to index 0 to be drawn
        // behind the bar and the grid.
        shade.Transform.SetSiblingIndex(0);
        TopBar(widgets, "UI_Inventory_Title", out var back);
        view.BackBtn = back;

        var list = UIListTemplates.CreateList("InventoryGrid", widgets, new Vector2(1000f, 600f), ScrollDirection.Vertical);
        // The height follows the screen: at 720 the list is 720 - 108 = 612 high and centred 44
        // below the middle, so it starts 98 from the top, clear of the 76 high bar, and ends 10
        // above the bottom.
        list.Rect().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(1000f, -108f));
        if (list.SceneObject.GetComponent<Image>() is { } ground) ground.Color = Panel;
        list.Padding = 16f;
        var holder = UiFactory.CreateRect("Templates", widgets);
        // The inactive holder keeps the sample row hidden; the list's own rows come from
        // CellFactory, through the same builder.
        holder.SceneObject.SetActive(false);
        view.ScrolView = list;
        view.CellView = InventoryItemRow(holder.Transform);
        list.CellFactory = (_, parent) => InventoryItemRow(parent);
        return view.SceneObject;
    }

    /// <summary>A grid row of <see cref="InventoryColumns"/> item icons side by side.</summary>
    internal static UIInventoryCellView InventoryItemRow(Transform? parent)
    {
        var rect = UiFactory.CreateRect("InventoryRow", parent, new Vector2(960f, InventoryRowHeight));
        rect.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, InventoryRowHeight));
        var row = rect.SceneObject.AddComponent<UIInventoryCellView>();
        row.CellIdentifier = "InventoryRow";
        row.CellCount = InventoryColumns;
        var grid = UiFactory.CreateStretched("Grid", rect.Transform);
        var layout = grid.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.GridRectTransform = grid;
        row.CellFactory = p =>
        {
            // A faint slot under each icon: an empty place reads as room in the bag, not as a missing picture.
            var slot = UiFactory.CreateImage("Slot", p, new Color(1f, 1f, 1f, 0.05f), new Vector2(InventoryIconSize, InventoryIconSize));
            slot.RaycastTarget = false;
            var icon = UIItemIconTemplates.CreateRewardItemIcon("Item", slot.Transform, InventoryIconSize, description: false);
            icon.Rect().Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(InventoryIconSize, InventoryIconSize));
            return slot.SceneObject;
        };
        return row;
    }
}
