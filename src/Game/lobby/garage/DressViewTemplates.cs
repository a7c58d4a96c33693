/*
 * Builds the scene objects of seven lobby dressing pages in code and registers a builder for each
 * under the page's template address. RegisterTemplates is the entry point: Register works out the
 * address and stores the build delegate unless the address is taken. Each builder starts from
 * G.Root, which yields the view and a widgets parent, then adds the top bar, the page's panels and
 * lists, and hands the parts to the view's properties before returning its scene object. Lists get
 * a hidden template row plus a factory that makes rows of the same name. Parts inside cells and
 * some buttons are filed in a UICachedObject under constants of the view classes, so those
 * constants tie the builders to the views.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;
using G = Game.Lobby.Garage.GarageViewTemplates;

namespace Game.Lobby.Garage;

/// <summary>
/// The dressing pages' views built by code ("UI_HUD_Lobby/{Type}PageView"): the flag balloon, number plate and
/// wrapping lists, the paint sliders, the accessory slots and grid, and the driver's costume and face grids, each over
/// the page's 3D render texture with the garage's top bar (back, title, reset and apply).
/// </summary>
public static class DressViewTemplates
{
    /// <summary>
    /// Three elements with GridRow's spacing of 8 take 3 * 128 + 2 * 8 = 400 across, which fits
    /// both grids (440 and 424 wide before padding), and the 150 height leaves 10 spare in a 160
    /// row. Check these sums before enlarging it.
    /// </summary>
    public static readonly Vector2 ElementSize = new(128f, 150f);
    /// <summary>
    /// Shared by the frames of accessory slots and grid elements, the bar of the equipped costume
    /// slots and the ring of the colour chips, so a change here recolours the lot.
    /// </summary>
    public static readonly Color SelectColor = new(1f, 0.85f, 0.3f);

    /// <summary>Registers the dressing views not yet registered.</summary>
    public static void RegisterTemplates()
    {
        // The three decoration pages differ only in view type, page type and title, so one generic
        // builder serves them. The lambda defers the work: registering builds no scene object
        // here.
        Register(LobbyPageType.FlagBalloon, () => BuildList<UIFlagBalloonPageView>(LobbyPageType.FlagBalloon, "UI_FlagBalloon_Title"));
        Register(LobbyPageType.NumberPlate, () => BuildList<UINumberPlatePageView>(LobbyPageType.NumberPlate, "UI_NumberPlate_Title"));
        Register(LobbyPageType.Wrapping, () => BuildList<UIWrappingPageView>(LobbyPageType.Wrapping, "UI_Wrapping_Title"));
        Register(LobbyPageType.Paint, BuildPaint);
        Register(LobbyPageType.Accessory, BuildAccessory);
        // The three keys set the number and order of both the equipped slots and the tabs. Without
        // chips the grid starts right below the tabs.
        Register(LobbyPageType.DriverCostume, () => BuildDress<UIDriverCostumePageView>(LobbyPageType.DriverCostume, "UI_DriverCostume_Title",
            ["UI_DriverCostume_Top", "UI_DriverCostume_Bottom", "UI_DriverCostume_Shoes"], chips: false));
        // With chips on, BuildDress leaves room for the hair colour row and starts the grid 60
        // lower.
        Register(LobbyPageType.DriverFace, () => BuildDress<UIDriverFacePageView>(LobbyPageType.DriverFace, "UI_DriverFace_Title",
            ["UI_DriverFace_Hair", "UI_DriverFace_Glasses", "UI_DriverFace_Mask"], chips: true));
    }

    /// <summary>
    /// Stores the builder under the page's address. An address that already has a template is left
    /// alone, so calling RegisterTemplates again changes nothing and a template registered earlier
    /// wins.
    /// </summary>
    private static void Register(LobbyPageType type, Func<SceneObject> build)
    {
        // Group and name format come from BasePage, so the address follows any change made there.
        // The invariant culture keeps it the same whatever the player's locale.
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, type);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, build);
    }

    /// <summary>The bar's reset and apply buttons, each with its disabled look.</summary>
    private static (Button Reset, Button Apply) ResetApply(Transform bar, string resetKey = "UI_Dress_Reset", string applyKey = "UI_Dress_Apply")
    {
        // Apply takes bar position 0 and Reset position 1, both 170 wide. BuildPaint places its
        // own pair instead, because its Apply button is wider and carries a price.
        var apply = G.BarButton(bar, "ApplyButton", applyKey, 0, G.Orange, 170f);
        UIPopupTemplates.Activation(apply);
        var reset = G.BarButton(bar, "ResetButton", resetKey, 1, G.Grey, 170f);
        UIPopupTemplates.Activation(reset);
        return (reset, apply);
    }

    /// <summary>
    /// Uses one point as both anchors and the pivot, so the offset runs from the parent's corner to
    /// the same corner of the label. With (0, 1) and (18, -10) the label's top left lies 18 right
    /// of and 10 below the parent's top left. The box is a fixed size and does not stretch with the
    /// parent.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, TextAnchor anchor, Vector2 anchorAt, Vector2 at, Vector2 box)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.Set(anchorAt, anchorAt, anchorAt, at, box);
        return label;
    }

    // ---- flag balloon, number plate, wrapping --------------------------------------------------------------------

    private static SceneObject BuildList<T>(LobbyPageType type, string titleKey) where T : UIDecorationListPageView, new()
    {
        // The type parameter picks the view component and the page type is passed beside it, so a
        // caller must give a matching pair.
        var view = G.Root<T>(type, out var widgets, renderTexture: true);
        var bar = G.TopBar(widgets, titleKey, out var back);
        view.BackButton = back;
        (view.ResetButton, view.ApplyButton) = ResetApply(bar);
        var (list, template) = G.BottomList(widgets, "DecorationList");
        // The scroller and the cell template are both assigned before the view is returned, so the
        // view's own setup finds them in place.
        view.List.Scroller = list;
        view.List.CellView = template;
        return view.SceneObject;
    }

    // ---- paint ---------------------------------------------------------------------------------------------------

    private static SceneObject BuildPaint()
    {
        var view = G.Root<UIPaintPageView>(LobbyPageType.Paint, out var widgets, renderTexture: true);
        var bar = G.TopBar(widgets, "UI_Paint_Title", out var back);
        view.BackButton = back;
        // Built directly rather than through ResetApply: 230 wide instead of 170, to hold the
        // caption in its left half and the price in its right half.
        var apply = G.BarButton(bar, "ApplyButton", "UI_Dress_Apply", 0, G.Orange, 230f);
        UIPopupTemplates.Activation(apply);
        // The price beside the caption: the currency icon and the amount.
        if (apply.SceneObject.GetComponentInChildren<Label>(true) is { } caption)
        {
            // Anchors from 0 to 0.5 with no extra size confine the caption to the left half, 115
            // of the 230, moved 4 to the right. This frees the other half for the coin and the
            // amount.
            caption.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(4f, 0f), Vector2.Zero);
            caption.Alignment = TextAnchor.MiddleCenter;
        }
        var coin = UiFactory.CreateImage("IconCoin", apply.Transform, Color.White, new Vector2(26f, 26f));
        // Placed from the button's centre with the pivot on the left edge: the coin covers 6 to 32
        // right of the centre, and the amount starts at 36, leaving a gap of 4.
        coin.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(26f, 26f));
        coin.RaycastTarget = false;
        coin.PreserveAspect = true;
        // Created empty because the amount is not known here; the view reaches the label through
        // the TEXT_NUM group.
        var price = UiFactory.CreateLabel("TextNum", apply.Transform, string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(80f, 40f));
        price.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(80f, 40f));
        // Files the coin and the amount under the page view's own constants, and the view receives
        // this component as ApplyCached. A part that is not added to a group cannot be found that
        // way.
        var cached = apply.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(UIPaintPageView.ICON_COIN, coin);
        cached.AddGroup(UIPaintPageView.TEXT_NUM, price);
        view.ApplyCached = cached;
        view.ApplyButton = apply;
        var reset = G.BarButton(bar, "ResetButton", "UI_Dress_Reset", 1, G.Grey, 170f);
        // Overrides the place BarButton gave it, since Apply is wider on this page: 242 is Apply's
        // 230 plus a gap of 12, on top of the margin of 16. Change it together with Apply's width.
        reset.RectTransform.AnchoredPosition = new Vector2(-16f - 242f, 0f);
        UIPopupTemplates.Activation(reset);
        view.ResetButton = reset;

        var panel = UiFactory.CreateImage("ColorPanel", widgets, G.Panel, new Vector2(400f, 330f));
        // Pinned by its top right corner, 20 in from the right edge and 92 down, which keeps it
        // below the top bar.
        panel.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -92f), new Vector2(400f, 330f));
        Text(panel.Transform, "Caption", Localization.Text("UI_Paint_Caption"), 24f, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(18f, -10f), new Vector2(240f, 36f));
        var swatch = UiFactory.CreateImage("Result", panel.Transform, Color.White, new Vector2(110f, 36f));
        swatch.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-18f, -10f), new Vector2(110f, 36f));
        swatch.RaycastTarget = false;
        // ResultImage is a collection, so the swatch is added to it rather than assigned.
        view.ResultImage.Add(swatch);
        // The sliders start at -70, -150 and -230, a step of 80. Each takes 68 (the track begins
        // 32 below the label's top and is 36 high), so the last ends at 298 inside the 330 panel.
        view.HSlider = PaintSlider(panel.Transform, "Hue", "UI_Paint_Hue", -70f, out var hueBack);
        // White tint, so the strip's own colours show unchanged.
        hueBack.Color = Color.White;
        hueBack.Sprite = new Sprite(HueStrip(), name: "HueStrip");
        view.SSlider = PaintSlider(panel.Transform, "Saturation", "UI_Paint_Saturation", -150f, out var sBack);
        // The view keeps this background, and the brightness one below, as images it can reach.
        // The hue background is not handed over, because its strip is complete once built.
        view.SImage = sBack;
        view.BSlider = PaintSlider(panel.Transform, "Brightness", "UI_Paint_Brightness", -230f, out var bBack);
        view.BImage = bBack;
        return view.SceneObject;
    }

    /// <summary>A labelled 0..1 slider whose background shows the colour range (its fill is hidden).</summary>
    private static Slider PaintSlider(Transform parent, string name, string key, float y, out Image background)
    {
        // Label and track share the row's y: the label is 30 high from y and the track starts at y
        // - 32, so 2 separates them.
        Text(parent, name + "Label", Localization.Text(key), 20f, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(18f, y), new Vector2(360f, 30f));
        var slider = UiFactory.CreateSlider(name + "Slider", parent, new Vector2(360f, 36f));
        slider.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, y - 32f), new Vector2(360f, 36f));
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect?.SceneObject.SetActive(false);
        // Relies on CreateSlider making a direct child named "Background" with an Image on it.
        // Both lookups are asserted non-null, so renaming that child would make this page's build
        // throw.
        background = slider.SceneObject.Transform.Find("Background")!.SceneObject.GetComponent<Image>()!;
        // The handle is optional: a slider without a handle rectangle or image simply keeps its
        // look.
        if (slider.HandleRect?.SceneObject.GetComponent<Image>() is { } handle) handle.Color = new Color(0.95f, 0.95f, 0.95f);
        return slider;
    }

    /// <summary>The colour circle from red back to red, left to right.</summary>
    private static Texture HueStrip()
    {
        var texture = new Texture(128, 1, "HueStrip");
        // Dividing by 127 and not 128 makes the last pixel's hue exactly 1, so the strip ends on
        // the red it starts with: x = 0 gives 0, x = 127 gives 1. Saturation and brightness stay
        // at 1 for pure colours.
        for (int x = 0; x < 128; x++) texture.SetPixel(x, 0, new UIPaintPageView.HSV(x / 127f, 1f, 1f).Color32);
        // Pixels are written to the texture first and applied once after the loop, not once per
        // pixel.
        texture.Apply();
        return texture;
    }

    // ---- accessory -----------------------------------------------------------------------------------------------

    private static SceneObject BuildAccessory()
    {
        var view = G.Root<UIAccessoryPageView>(LobbyPageType.Accessory, out var widgets, renderTexture: true);
        var bar = G.TopBar(widgets, "UI_Accessory_Title", out var back);
        view.BackButton = back;
        (view.ResetButton, view.ApplyButton) = ResetApply(bar, resetKey: "UI_Accessory_ClearAll", applyKey: "UI_Accessory_Save");
        // The grid takes the right third: the car shows in the free space left of it, above the slots, with room
        // over its roof for the flag balloon and a roof accessory.
        if (view.RenderTextureView is { } model) model.RectTransform.AnchoredPosition = new Vector2(-200f, 10f);

        // The slots along the bottom left.
        var slots = UiFactory.CreateImage("AppliedPanel", widgets, G.Panel, new Vector2(560f, 150f));
        // Sits 20 in from the bottom left corner. Of its 150 height the row below takes 8 to 116
        // from the bottom and the caption the 30 above that, so the two just meet.
        slots.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(560f, 150f));
        Text(slots.Transform, "Caption", Localization.Text("UI_Accessory_Slots"), 20f, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(14f, -4f), new Vector2(300f, 30f));
        var slotRow = UiFactory.CreateRect("Slots", slots.Transform, new Vector2(540f, 108f));
        // Stretches across the panel less 20, giving 540 wide by 108 high. Slots are 100 wide with
        // 12 between them, so four take 436, while five would need 548.
        slotRow.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(-20f, 108f));
        var layout = slotRow.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        // Control and expansion are off on both axes, so the layout only positions the slots and
        // each keeps the 100 by 100 AppliedCell gives it.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var noSlots = Text(slotRow.Transform, "NoSlots", Localization.Text("UI_Accessory_NoSlots"), 20f, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(520f, 40f));
        // The notice is a child of the slot row, so without this the layout group would count it
        // as a slot and push the real ones aside.
        noSlots.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        view.Applied.Root = slotRow.Transform;
        // No slot is built here; the panel gets the factory and the parent, and makes slots from
        // them.
        view.Applied.CellFactory = AppliedCell;
        view.Applied.NoSlots = noSlots.SceneObject;

        // The grid on the right.
        const float rowHeight = 160f;
        var list = UIListTemplates.CreateList("AccessoryGrid", widgets, new Vector2(440f, 600f), ScrollDirection.Vertical);
        // Stretches with the parent's height: 116 shorter and moved down 38, which leaves 96 free
        // at the top and 20 at the bottom. In a parent 720 high the list is 604 high. These values
        // replace the size given to CreateList.
        list.Rect().Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-20f, -38f), new Vector2(440f, -116f));
        if (list.SceneObject.GetComponent<Image>() is { } listBack) listBack.Color = G.Panel;
        list.Padding = 8f;
        var holder = UiFactory.CreateRect("Templates", widgets);
        // The template row lives under an inactive parent, so it is never drawn as part of the
        // page.
        holder.SceneObject.SetActive(false);
        view.Inventory.Scroller = list;
        // Template and factory rows must be built alike. Both take the type's name as their cell
        // identifier, which is what lets the list match recycled rows to the template.
        view.Inventory.CellView = GridRow<UIDecorationCellView>(holder.Transform, rowHeight, 420f);
        // The same 3 that the short GridRow overload passes as the cells per row; keep the two
        // equal.
        view.Inventory.MinCellCount = 3;
        list.CellFactory = (_, parent) => GridRow<UIDecorationCellView>(parent, rowHeight, 420f);
        return view.SceneObject;
    }

    /// <summary>One accessory slot: a tile with the grade colour, the icon, the selection frame, "Empty" and a delete button.</summary>
    internal static UIAccessoryAppliedCellView AppliedCell(Transform parent)
    {
        var size = new Vector2(100f, 100f);
        var root = UiFactory.CreateRect("AppliedCell", parent, size);
        var cell = root.SceneObject.AddComponent<UIAccessoryAppliedCellView>();
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        cell.CachedObject = cached;
        // Created before the tile so that it is drawn beneath it. Being 8 larger than the slot,
        // only a rim of 4 shows on each side.
        var selected = UiFactory.CreateImage("Selected", root.Transform, SelectColor);
        selected.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        selected.RaycastTarget = false;
        var tile = UiFactory.CreateImage("Tile", root.Transform, new Color(0.16f, 0.18f, 0.24f));
        tile.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        tile.RaycastTarget = false;
        var grades = new Component[UICommonItemCellTemplate.GradeColors.Length];
        // The grade tiles lie on top of one another, inset by 3 on each side, and the array keeps
        // the order of GradeColors, so an index into the group is an index into the colours.
        for (int i = 0; i < grades.Length; i++)
        {
            var g = UiFactory.CreateImage("Grade_" + i, root.Transform, UICommonItemCellTemplate.GradeColors[i]);
            g.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6f, -6f));
            g.RaycastTarget = false;
            grades[i] = g;
        }
        var icon = UiFactory.CreateImage("Icon", root.Transform, Color.White, new Vector2(72f, 72f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var empty = UiFactory.CreateLabel("Empty", root.Transform, Localization.Text("UI_Accessory_EmptySlot"), 17f, TextAnchor.MiddleCenter, size);
        empty.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, 0f));
        var time = UiFactory.CreateImage("TimeRoot", root.Transform, G.Orange, new Vector2(40f, 18f));
        time.RaycastTarget = false;
        // Zero alpha keeps the slot's look while the button covers its whole area for clicks. The
        // images under it do not take the pointer themselves.
        var button = UiFactory.CreateButton("Button", root.Transform, string.Empty, size, new Color(1f, 1f, 1f, 0f));
        button.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Added after the full-size button, so it lies on top and takes its own clicks instead of
        // passing them to the slot. Its centre is 6 in from the top right corner, so the 30 square
        // sticks out by 9.
        var delete = UiFactory.CreateButton("DeleteButton", root.Transform, "X", new Vector2(30f, 30f), G.Dot);
        delete.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-6f, -6f), new Vector2(30f, 30f));
        cached.AddGroup(UIAccessoryAppliedCellView.BUTTON, button);
        cached.AddGroup(UIAccessoryAppliedCellView.DELETE_BUTTON, delete);
        cached.AddGroup(UIAccessoryAppliedCellView.TIME_ROOT, time);
        cached.AddGroup(UIAccessoryAppliedCellView.EMPTY, empty);
        cached.AddGroup(UIAccessoryAppliedCellView.SELECTED, selected);
        cached.AddGroup(UIAccessoryAppliedCellView.ICON, icon);
        cached.AddGroup(UIAccessoryAppliedCellView.GRADE, grades);
        return cell;
    }

    // ---- grid rows and their elements ----------------------------------------------------------------------------

    /// <summary>A grid row of three elements laid out side by side.</summary>
    internal static T GridRow<T>(Transform? parent, float height, float width) where T : UIBaseEnhancedGridCellView, new() =>
        GridRow<T>(typeof(T).Name, parent, height, width, 3, 8f, p => Element(p).SceneObject);

    /// <summary>
    /// A grid row named <paramref name="name"/> (its recycling identifier too) across the top of its list: <paramref name="cells"/>
    /// cells made by <paramref name="cell"/>, centred side by side <paramref name="spacing"/> apart.
    /// </summary>
    internal static T GridRow<T>(string name, Transform? parent, float height, float width, int cells, float spacing, Func<Transform, SceneObject> cell)
        where T : UIBaseEnhancedGridCellView, new()
    {
        var rect = UiFactory.CreateRect(name, parent, new Vector2(width, height));
        // Anchored across the list's top edge with no extra width, the row takes its parent's
        // width; the width argument only sets the size before this call. The height stays as
        // given.
        rect.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, height));
        var row = rect.SceneObject.AddComponent<T>();
        // Rows that share a name count as the same kind for recycling, so rows with a different
        // cell count or cell builder need a different name.
        row.CellIdentifier = name;
        row.CellCount = cells;
        var grid = UiFactory.CreateStretched("Grid", rect.Transform);
        var layout = grid.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout places the cells without resizing them, so a cell builder must give its root
        // the right size itself, as Element does.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        row.GridRectTransform = grid;
        // The row is returned without cells: it only holds the count and the factory to make them
        // with.
        row.CellFactory = cell;
        return row;
    }

    /// <summary>
    /// A grid element: grade tiles, the icon, the name, the time badge, the check, new and lock marks, the picked frame,
    /// the empty look and the button over everything, each a named group.
    /// </summary>
    internal static UICachedObject Element(Transform parent)
    {
        var s = ElementSize;
        var root = UiFactory.CreateRect("Element", parent, s);
        var cached = root.SceneObject.AddComponent<UICachedObject>();
        // Order of creation is drawing order here: the frame comes first, so the tile hides all
        // but its rim of 4, and the shades, marks and button come after the icon and title they
        // cover.
        var select = UiFactory.CreateImage("Select", root.Transform, SelectColor);
        select.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        select.RaycastTarget = false;
        var tile = UiFactory.CreateImage("Tile", root.Transform, new Color(0.16f, 0.18f, 0.24f));
        tile.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        tile.RaycastTarget = false;
        // Each grade tile fills the whole element and so hides the plain tile beneath, which shows
        // only where the grade tiles are switched off.
        var grades = new Component[UICommonItemCellTemplate.GradeColors.Length];
        for (int i = 0; i < grades.Length; i++)
        {
            var g = UiFactory.CreateImage("GradeBG_" + i, root.Transform, UICommonItemCellTemplate.GradeColors[i]);
            g.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            g.RaycastTarget = false;
            grades[i] = g;
        }
        var icon = UiFactory.CreateImage("Icon", root.Transform, Color.White, new Vector2(84f, 84f));
        // Hangs 10 below the top and ends at 94, while the title's box begins at 106 of the 150
        // height, so the two stay 12 apart.
        icon.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(84f, 84f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var title = UiFactory.CreateLabel("Title", root.Transform, string.Empty, 16f, TextAnchor.MiddleCenter, new Vector2(s.X - 8f, 40f));
        title.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(-8f, 40f));
        var empty = UiFactory.CreateImage("Empty", root.Transform, new Color(0.1f, 0.11f, 0.15f, 0.45f));
        empty.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        empty.RaycastTarget = false;
        var locked = UiFactory.CreateImage("Locked", root.Transform, new Color(0f, 0f, 0f, 0.55f));
        locked.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        locked.RaycastTarget = false;
        // A child of the dark shade, so it appears and vanishes with the locked group and needs no
        // group of its own.
        var lockText = UiFactory.CreateLabel("LockText", locked.Transform, Localization.Text(UICommonItemCellTemplate.LockedKey), 15f, TextAnchor.MiddleCenter, new Vector2(s.X - 8f, 24f));
        lockText.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(-8f, 24f));
        lockText.Color = new Color(1f, 0.85f, 0.55f);
        var time = UiFactory.CreateImage("TimeRoot", root.Transform, G.Orange, new Vector2(50f, 22f));
        time.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(50f, 22f));
        time.RaycastTarget = false;
        var check = UiFactory.CreateImage("CheckMark", root.Transform, new Color(0.2f, 0.8f, 0.35f), new Vector2(26f, 26f));
        check.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-4f, -4f), new Vector2(26f, 26f));
        check.RaycastTarget = false;
        var tick = UiFactory.CreateLabel("Tick", check.Transform, "v", 18f, TextAnchor.MiddleCenter, new Vector2(26f, 26f));
        tick.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 1f), Vector2.Zero);
        var newMark = UiFactory.CreateImage("New", root.Transform, G.Dot, new Vector2(30f, 20f));
        // Same corner and offset as the time badge; created later, it covers the badge when both
        // are shown.
        newMark.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(30f, 20f));
        newMark.RaycastTarget = false;
        var newText = UiFactory.CreateLabel("NewText", newMark.Transform, "N", 15f, TextAnchor.MiddleCenter, new Vector2(30f, 20f));
        newText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var button = UiFactory.CreateButton("Button", root.Transform, string.Empty, s, new Color(1f, 1f, 1f, 0f));
        button.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cached.AddGroup(UIDecorationCellView.BUTTON, button);
        cached.AddGroup(UIDecorationCellView.TIME_ROOT, time);
        cached.AddGroup(UIDecorationCellView.EMPTY, empty);
        cached.AddGroup(UIDecorationCellView.ICON, icon);
        cached.AddGroup(UIDecorationCellView.GRADE_BG, grades);
        cached.AddGroup(UIDecorationCellView.NEW, newMark);
        cached.AddGroup(UIDecorationCellView.LOCKED, locked);
        cached.AddGroup(UIDecorationCellView.SELECT, select);
        cached.AddGroup(UIDecorationCellView.CHECK_MARK, check);
        // The key comes from the costume cell's class, because this element serves both the
        // accessory grid and the costume and face grids.
        cached.AddGroup(UIDriverCostumeCellView.TITLE, title);
        // The time badge starts hidden; the other parts keep the state they were created in until
        // a cell view sets them.
        time.SceneObject.SetActive(false);
        return cached;
    }

    // ---- costume and face ----------------------------------------------------------------------------------------

    private static SceneObject BuildDress<T>(LobbyPageType type, string titleKey, string[] tabKeys, bool chips) where T : UIDriverDressPageView, new()
    {
        var view = G.Root<T>(type, out var widgets, renderTexture: true);
        var bar = G.TopBar(widgets, titleKey, out var back);
        view.BackButton = back;
        (view.ResetButton, view.ApplyButton) = ResetApply(bar);

        // The equipped slots down the left, one per category.
        var slots = UiFactory.CreateImage("EquipedPanel", widgets, G.Panel, new Vector2(150f, 420f));
        slots.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -92f), new Vector2(150f, 420f));
        var equiped = new UIEquipedCostumeButton[tabKeys.Length];
        // Slot i and tab i below are made from the same key, so both arrays use one category
        // order.
        for (int i = 0; i < tabKeys.Length; i++) equiped[i] = EquipedSlot(slots.Transform, i, tabKeys[i]);
        view.EquipedButtons = equiped;

        // The tabs and the grid on the right.
        var panel = UiFactory.CreateImage("CostumePanel", widgets, G.Panel, new Vector2(440f, 620f));
        // The same placement as the accessory grid: 96 free above, 20 below, 20 from the right
        // edge.
        panel.RectTransform.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-20f, -38f), new Vector2(440f, -116f));
        var tabs = new Button[tabKeys.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = UiFactory.CreateButton("Tab" + i, panel.Transform, Localization.Text(tabKeys[i]), new Vector2(136f, 48f), G.Grey);
            // Tabs are 136 wide at a step of 142, so three run from 8 to 428 within the 440 panel.
            // A fourth would begin at 434 and not fit.
            tab.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f + i * 142f, -8f), new Vector2(136f, 48f));
            var activation = tab.SceneObject.AddComponent<UIObjectActivation>();
            var mark = UiFactory.CreateImage("@Selected", tab.Transform, G.Orange);
            mark.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
            mark.RaycastTarget = false;
            // The underline starts hidden and is given to the activation component as its selected
            // object, so no tab looks chosen when the page is built.
            mark.SceneObject.SetActive(false);
            activation.SelectedObject = mark.SceneObject;
            tabs[i] = tab;
        }
        view.TabButtons = tabs;
        // The tabs end 56 below the panel's top, so a plain grid starts at 64. With chips, their
        // row covers 62 to 114 and the grid starts at 124.
        float gridTop = chips ? -124f : -64f;
        const float rowHeight = 160f;
        var list = UIListTemplates.CreateList("CostumeGrid", panel.Transform, new Vector2(424f, 500f), ScrollDirection.Vertical);
        // The height is the panel's plus gridTop - 8, so the bottom gap stays 8 for either top: at
        // -64 the grid is 72 shorter than the panel, at -124 it is 132 shorter.
        list.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, gridTop), new Vector2(-16f, gridTop - 8f));
        if (list.SceneObject.GetComponent<Image>() is { } listBack) listBack.Color = new Color(0f, 0f, 0f, 0f);
        list.Padding = 6f;
        var holder = UiFactory.CreateRect("Templates", widgets);
        holder.SceneObject.SetActive(false);
        view.Scroller = list;
        view.CellView = GridRow<UIDriverCostumeCellView>(holder.Transform, rowHeight, 420f);
        list.CellFactory = (_, parent) => GridRow<UIDriverCostumeCellView>(parent, rowHeight, 420f);

        // Both conditions are needed, because only the face view has the chip properties. The flag
        // alone still lowers the grid, so pass it only with that view.
        if (chips && view is UIDriverFacePageView face)
        {
            var root = UiFactory.CreateRect("ColorSet", panel.Transform, new Vector2(424f, 52f));
            root.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(-16f, 52f));
            Text(root.Transform, "Caption", Localization.Text("UI_DriverFace_HairColor"), 18f, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(150f, 40f));
            const int chipCount = 3;
            var chipObjects = new SceneObject[chipCount];
            for (int i = 0; i < chipCount; i++) chipObjects[i] = Chip(root.Transform, i);
            face.ColorSetRoot = root.SceneObject;
            face.Colorchips = chipObjects;
            // The view gets the grid's rectangle and both tops so that it can move the grid when
            // the chip row comes or goes. The two numbers repeat those of gridTop and must change
            // with it.
            face.GridRect = list.Rect();
            (face.GridTopWithChips, face.GridTopPlain) = (-124f, -64f);
        }
        return view.SceneObject;
    }

    private static UIEquipedCostumeButton EquipedSlot(Transform parent, int index, string key)
    {
        var button = UiFactory.CreateButton("Equiped" + index, parent, string.Empty, new Vector2(126f, 126f), new Color(0.16f, 0.18f, 0.24f));
        // Slots are 126 high at a step of 136, so three end at 408 inside the 420 panel; a fourth
        // category needs a taller panel.
        button.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -10f - 136f * index), new Vector2(126f, 126f));
        var selected = UiFactory.CreateImage("Selected", button.Transform, SelectColor);
        selected.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
        selected.RaycastTarget = false;
        var label = UiFactory.CreateLabel("Default", button.Transform, Localization.Text(key), 18f, TextAnchor.MiddleCenter, new Vector2(118f, 40f));
        label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, 0f));
        label.Color = new Color(0.75f, 0.78f, 0.85f);
        var icon = UiFactory.CreateImage("Equiped", button.Transform, Color.White, new Vector2(96f, 96f));
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        // The icon starts hidden, so a new slot shows the category's caption until something is
        // equipped.
        icon.SceneObject.SetActive(false);
        return new UIEquipedCostumeButton { button = button, selected = selected.SceneObject, defaultIcon = label.SceneObject, equipedIcon = icon };
    }

    private static SceneObject Chip(Transform parent, int index)
    {
        var chip = UiFactory.CreateButton("Colorchip" + index, parent, string.Empty, new Vector2(44f, 44f), new Color(0.9f, 0.9f, 0.9f));
        // The chips start at 170, clear of the caption that ends at 154, and step by 58 for a gap
        // of 14 between them.
        chip.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f + index * 58f, 0f), new Vector2(44f, 44f));
        var activation = chip.SceneObject.AddComponent<UIObjectActivation>();
        var ring = UiFactory.CreateImage("@Selected", chip.Transform, SelectColor);
        ring.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        ring.RaycastTarget = false;
        // Moved to the front of the child order so it is drawn beneath the button's other
        // children. The ring is 52 wide and the colour square added next 36, so a selected chip
        // shows a band of 8 around its colour.
        ring.Transform.SetSiblingIndex(0);
        ring.SceneObject.SetActive(false);
        activation.SelectedObject = ring.SceneObject;
        var color = UiFactory.CreateImage("Color", chip.Transform, Color.White);
        color.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        color.RaycastTarget = false;
        // The chip is returned as a bare scene object, so the view reaches its colour square
        // through this group.
        chip.SceneObject.AddComponent<UICachedObject>().AddGroup(UIDriverFacePageView.COLOR, color);
        return chip.SceneObject;
    }
}
