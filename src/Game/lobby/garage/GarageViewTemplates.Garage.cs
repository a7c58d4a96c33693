/*
 * Builds the widget trees of the garage, driver and vehicle inventory pages and stores the widgets
 * in the page views' fields. Each Build method creates the page root, adds a top bar and its own
 * panels, then connects a list with its cell template. StatBar, AbilitySlot, SideButton and
 * InventoryRow make the repeated parts and are internal, so other templates in the assembly can
 * use them too. Widgets with changing content start empty or inactive here and are left for the
 * views to fill.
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
    /// The order is fixed: BuildGarage hands the bars to the view's five sliders by index, so a
    /// reordered row would show one stat under another's label. Name is the prefix of the widget
    /// names.
    /// </summary>
    public static readonly (string Key, string Name)[] StatBars =
    [
        ("UI_Garage_Stat_Acceleration", "Acceleration"), ("UI_Garage_Stat_MaxSpeed", "MaxSpeed"), ("UI_Garage_Stat_Handling", "Handling"),
        ("UI_Garage_Stat_Power", "Power"), ("UI_Garage_Stat_HP", "HP"),
    ];

    /// <summary>
    /// Three slots fit the garage's stat panel: the last starts at 14 + 2 * 112 = 238 and ends at
    /// 342 of 360. A fourth would run over the edge.
    /// </summary>
    public const int AbilitySlotCount = 3;

    private static SceneObject BuildGarage()
    {
        var view = Root<UIGaragePageView>(LobbyPageType.Garage, out var widgets, renderTexture: true);
        var bar = TopBar(widgets, "UI_Garage_Title", out var back);
        view.BackButton = back;
        view.DriverPageButton = BarButton(bar, "DriverButton", "UI_Garage_Driver", 0, Blue, 170f);
        view.VehicleInvenButton = BarButton(bar, "VehicleInvenButton", "UI_Garage_Inventory", 1, Blue, 170f);
        view.VehicleInvenRedDot = RedDot(view.VehicleInvenButton);

        // The stat panel on the left.
        var stat = UiFactory.CreateImage("StatInfoRoot", widgets, Panel, new Vector2(360f, 400f));
        // Hangs from the upper left corner, 92 down. The children below are measured from the
        // panel's own upper left corner, so negative y means downwards.
        stat.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -92f), new Vector2(360f, 400f));
        var statAnim = stat.SceneObject.AddComponent<ClipAnimation>();
        statAnim.PlayAutomatically = false;
        // The two clips get no curves here; they carry a name and a length. Automatic play is off,
        // so neither starts by itself when the panel becomes active.
        statAnim.AddClip(new AnimationClip("Stat_Appear", 0.2f));
        statAnim.AddClip(new AnimationClip("Stat_DisAppear", 0.15f));
        view.StateInfoRootAnim = statAnim;
        var icon = UiFactory.CreateImage("ClassIcon", stat.Transform, Color.White, new Vector2(44f, 44f));
        icon.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(44f, 44f));
        // Keeps the icon's proportions inside the square of 44, whatever the shape of the sprite.
        icon.PreserveAspect = true;
        view.VehicleClassIcon = icon;
        var name = UiFactory.CreateLabel("VehicleName", stat.Transform, string.Empty, 26f, TextAnchor.MiddleLeft, new Vector2(230f, 44f));
        name.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(66f, -12f), new Vector2(230f, 44f));
        view.VehicleNameText = name;
        var info = UiFactory.CreateButton("StatInfoButton", stat.Transform, "?", new Vector2(40f, 40f), Grey);
        info.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-12f, -14f), new Vector2(40f, 40f));
        view.StatInfoButton = info;
        var bars = new Slider[StatBars.Length];
        // Bars are 40 apart: y = -72, -112, -152, -192 and -232. The last label ends at -262,
        // above the ability slots that begin at -288.
        for (int i = 0; i < StatBars.Length; i++) bars[i] = StatBar(stat.Transform, StatBars[i].Key, StatBars[i].Name, -72f - 40f * i);
        (view.AccelerationSlider, view.MaxSpeedSlider, view.HandlingSlider, view.PowerSlider, view.HpSlider) = (bars[0], bars[1], bars[2], bars[3], bars[4]);
        var abilities = new UIAbilitySlot[AbilitySlotCount];
        for (int i = 0; i < abilities.Length; i++)
        {
            // x becomes 14, 126 and 238, a step of 112 for slots 104 wide. They end at -384,
            // inside the panel's 400. With levelUp false no level-up button is built and the
            // slot's LevelUpBtn is not assigned here.
            abilities[i] = AbilitySlot(stat.Transform, "Ability" + i, new Vector2(14f + i * 112f, -288f), new Vector2(104f, 96f), levelUp: false);
        }
        view.Abilities = abilities;

        // The decoration buttons on the right (shown for a held vehicle only).
        var root = UiFactory.CreateRect("GarageButtonRoot", widgets, new Vector2(220f, 440f));
        root.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -84f), new Vector2(220f, 440f));
        // The common parent of the seven side buttons, so the view can show or hide them in one
        // step. The height of 440 holds them: the last row ends at 6 * 64 + 52 = 436.
        view.GarageButtonRoot = root;
        Button Side(string buttonName, string key, int row, Color color) =>
            SideButton(root.Transform, buttonName, key, row, color);
        // The one side button that gets no red dot; each of the six below is followed by its own.
        view.TuningButton = Side("TuningButton", "UI_Garage_Tuning", 0, Orange);
        view.PaintButton = Side("PaintButton", "UI_Garage_Paint", 1, Blue);
        view.PaintRedDot = RedDot(view.PaintButton);
        view.DecalButton = Side("DecalButton", "UI_Garage_Decal", 2, Blue);
        view.DecalRedDot = RedDot(view.DecalButton);
        view.WrappingButton = Side("WrappingButton", "UI_Garage_Wrapping", 3, Blue);
        view.WrappingRedDot = RedDot(view.WrappingButton);
        view.NumPlateButton = Side("NumPlateButton", "UI_Garage_NumberPlate", 4, Blue);
        view.NumPlateRedDot = RedDot(view.NumPlateButton);
        view.FlagBalloonButton = Side("FlagBalloonButton", "UI_Garage_FlagBalloon", 5, Blue);
        view.FlagRedDot = RedDot(view.FlagBalloonButton);
        view.AccessoryButton = Side("AccessoryButton", "UI_Garage_Accessory", 6, Blue);
        view.AccessoryRedDot = RedDot(view.AccessoryButton);

        var (list, template) = BottomList(widgets, "VehicleList");
        // The list and its cell template go to the view as a pair, here and in the other pages.
        view.List.Scroller = list;
        view.List.CellView = template;
        return view.SceneObject;
    }

    /// <summary>
    /// Rows are 64 apart, the button's height of 52 plus a gap of 12, counted down from the
    /// parent's top right corner: row 3 sits at y = -192.
    /// </summary>
    internal static Button SideButton(Transform parent, string name, string key, int row, Color color)
    {
        var button = UiFactory.CreateButton(name, parent, Localization.Text(key), new Vector2(220f, 52f), color);
        button.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0f, -64f * row), new Vector2(220f, 52f));
        return button;
    }

    /// <summary>A labelled stat bar (a slider the player cannot drag).</summary>
    internal static Slider StatBar(Transform parent, string key, string name, float y)
    {
        var label = UiFactory.CreateLabel(name + "Label", parent, Localization.Text(key), 19f, TextAnchor.MiddleLeft, new Vector2(130f, 30f));
        label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, y), new Vector2(130f, 30f));
        var slider = UiFactory.CreateSlider(name + "Slider", parent, new Vector2(190f, 24f));
        // 3 lower than the label, which centres the bar of 24 on the label's 30. It begins at 150,
        // after the label's end at 144.
        slider.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(150f, y - 3f), new Vector2(190f, 24f));
        slider.Interactable = false;
        // A handle would suggest that the bar can be dragged. The check lets a slider without a
        // handle pass.
        slider.HandleRect?.SceneObject.SetActive(false);
        return slider;
    }

    /// <summary>An ability slot: icon, step count, gauge, lock overlay with the unlock level, an info button and (tuning) a level-up button.</summary>
    internal static UIAbilitySlot AbilitySlot(Transform parent, string name, Vector2 at, Vector2 size, bool levelUp)
    {
        var root = UiFactory.CreateImage(name, parent, new Color(0.15f, 0.18f, 0.26f, 0.95f), size);
        root.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), at, size);
        // The slot is a plain object and not a component, so it is reachable only through the
        // returned reference; the caller has to keep it.
        var slot = new UIAbilitySlot { Root = root.SceneObject };
        var info = root.SceneObject.AddComponent<Button>();
        // The slot's whole background acts as the info button, which is why the icon and the gauge
        // marks have raycasts off.
        info.TargetGraphic = root;
        slot.InfoBtn = info;
        var icon = UiFactory.CreateImage("Icon", root.Transform, Color.White, new Vector2(40f, 40f));
        icon.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-18f, -6f), new Vector2(40f, 40f));
        icon.RaycastTarget = false;
        slot.Icon = icon;
        var level = UiFactory.CreateLabel("Level", root.Transform, string.Empty, 22f, TextAnchor.MiddleCenter, new Vector2(36f, 40f));
        // Icon and step count form a pair around the slot's middle: the icon covers -38 to 2, the
        // count 8 to 44.
        level.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(26f, -6f), new Vector2(36f, 40f));
        slot.LevelText = level;
        const int marks = 5;
        var gauge = new SceneObject[marks];
        // Splits the width, less 10 on either side, into five equal steps. For a slot 104 wide a
        // step is 84 / 5 = 16.8; each mark takes 13.8 of it and leaves a gap of 3, so the last one
        // ends at 91.
        float markWidth = (size.X - 20f) / marks;
        for (int i = 0; i < marks; i++)
        {
            var mark = UiFactory.CreateImage("Gauge" + i, root.Transform, new Color(0.3f, 0.32f, 0.38f), new Vector2(markWidth - 3f, 8f));
            mark.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f + i * markWidth, -52f), new Vector2(markWidth - 3f, 8f));
            mark.RaycastTarget = false;
            // The coloured part is a child stretched over the grey mark and is active from the
            // start. The gauge array holds the marks, not the fills, so code that shows progress
            // has to reach the fill through its mark.
            var fill = UiFactory.CreateImage("Fill", mark.Transform, new Color(0.35f, 0.85f, 0.4f));
            fill.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            fill.RaycastTarget = false;
            gauge[i] = mark.SceneObject;
        }
        slot.Gauge = gauge;
        if (levelUp)
        {
            var button = UiFactory.CreateButton("LevelUp", root.Transform, string.Empty, new Vector2(size.X - 16f, 28f), Orange);
            button.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(size.X - 16f, 28f));
            var prefix = UiFactory.CreateLabel("Prefix", button.Transform, string.Empty, 15f, TextAnchor.MiddleRight, new Vector2(44f, 28f));
            // The prefix fills the button's left half, aligned right, and the count fills the
            // right half, shifted by 4, so the two read as one text that meets in the middle.
            prefix.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(0f, 0f), Vector2.Zero);
            var count = UiFactory.CreateLabel("Count", button.Transform, string.Empty, 15f, TextAnchor.MiddleLeft, new Vector2(44f, 28f));
            count.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), Vector2.Zero);
            var cached = button.SceneObject.AddComponent<UICachedObject>();
            // Both labels are registered under the slot class's own keys; these must match the
            // keys used when the texts are looked up, as no field of the slot refers to the
            // labels.
            cached.AddGroup(UIAbilitySlot.CACHED_TP_PREFIX, prefix);
            cached.AddGroup(UIAbilitySlot.CACHED_TP_COUNT, count);
            UIPopupTemplates.Activation(button);
            slot.LevelUpBtn = button;
        }
        // Created after the gauge and the level-up button, so it is drawn over them. Raycasts are
        // off, so the pointer passes through the shade and the info button still works on a locked
        // slot.
        var lockRoot = UiFactory.CreateImage("Lock", root.Transform, new Color(0f, 0f, 0f, 0.7f));
        lockRoot.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        lockRoot.RaycastTarget = false;
        // The unlock level sits in the slot's bottom band, under the gauge marks (over the level-up button, locked anyway).
        // "Lv." stands before the level number the slot writes.
        var lockPrefix = UiFactory.CreateLabel("LockPrefix", lockRoot.Transform, "Lv.", 18f, TextAnchor.MiddleRight, new Vector2(size.X * 0.5f, 28f));
        // Stretched over the left half of the slot's lower edge, 28 high and 6 up; the level text
        // mirrors it on the right half.
        lockPrefix.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(0f, 28f));
        lockPrefix.Color = new Color(1f, 0.85f, 0.55f);
        var lockText = UiFactory.CreateLabel("LockText", lockRoot.Transform, string.Empty, 18f, TextAnchor.MiddleLeft, new Vector2(size.X * 0.5f, 28f));
        lockText.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(0f, 28f));
        lockText.Color = new Color(1f, 0.85f, 0.55f);
        slot.LockRoot = lockRoot.SceneObject;
        slot.LockText = lockText;
        var unlock = lockRoot.SceneObject.AddComponent<ClipAnimation>();
        unlock.PlayAutomatically = false;
        var clip = new AnimationClip("Unlock", 0.5f);
        // The empty path addresses the object that carries the animation, so the shade grows with
        // its texts from 1 to 1.3 on both axes over the clip's full half second.
        clip.SetCurve("", AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1f, 0.5f, 1.3f));
        clip.SetCurve("", AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1f, 0.5f, 1.3f));
        unlock.AddClip(clip);
        // Makes the clip the default one, which a play call without a name uses; AddClip makes it
        // available by name.
        unlock.Clip = clip;
        slot.UnlockAnim = unlock;
        // Slots start hidden, so whoever fills one must also activate its Root.
        root.SceneObject.SetActive(false);
        return slot;
    }

    private static SceneObject BuildDriver()
    {
        var view = Root<UIDriverPageView>(LobbyPageType.Driver, out var widgets, renderTexture: true);
        var bar = TopBar(widgets, "UI_Driver_Title", out var back);
        view.BackButton = back;
        view.GarageButton = BarButton(bar, "GarageButton", "UI_Driver_Garage", 0, Blue, 170f);
        view.CostumeButton = BarButton(bar, "CostumeButton", "UI_Driver_Costume", 1, Blue, 170f);
        view.FaceButton = BarButton(bar, "FaceButton", "UI_Driver_Face", 2, Blue, 170f);
        var name = UiFactory.CreateLabel("DriverName", widgets, string.Empty, 30f, TextAnchor.MiddleLeft, new Vector2(480f, 50f));
        name.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -96f), new Vector2(480f, 50f));
        // The name label belongs to the page and not to the bar; it stays empty until the view
        // writes the chosen driver's name.
        view.DriverNameText = name;
        var (list, template) = BottomList(widgets, "DriverList");
        view.List.Scroller = list;
        view.List.CellView = template;
        return view.SceneObject;
    }

    private static SceneObject BuildVehicleInventory()
    {
        var view = Root<UIVehicleInventoryPageView>(LobbyPageType.VehicleInventory, out var widgets, renderTexture: false);
        var shade = UiFactory.CreateImage("Shade", view.SceneObject.Transform, new Color(0.05f, 0.06f, 0.09f, 0.82f));
        shade.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The shade is a child of the page root, outside the widgets. Moved to the first place it
        // is drawn before its siblings and lies behind them; without this it would darken the bar
        // and the grid.
        shade.Transform.SetSiblingIndex(0);
        var bar = TopBar(widgets, "UI_VehicleInventory_Title", out var back);
        view.BackBtn = back;
        // The order sets the index of each toggle in Filter.Tabs: 0 all, 1 car, 2 bike. Code that
        // filters by index relies on it.
        string[] tabKeys = ["UI_VehicleInventory_TabAll", "UI_VehicleInventory_TabCar", "UI_VehicleInventory_TabBike"];
        var tabs = new Toggle[tabKeys.Length];
        // One group for all tabs, so turning one on turns the others off.
        var group = bar.SceneObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < tabs.Length; i++)
        {
            var tabButton = UiFactory.CreateButton("Tab" + i, bar, Localization.Text(tabKeys[i]), new Vector2(140f, 52f), Grey);
            // Counts from the bar's right edge so that the first tab ends up leftmost: x = -320,
            // -168 and -16 for tabs 0, 1 and 2.
            tabButton.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f - (tabs.Length - 1 - i) * 152f, 0f), new Vector2(140f, 52f));
            var obj = tabButton.SceneObject;
            var image = obj.GetComponent<Image>()!;
            // The button is made for its image and label, then only its component is removed and a
            // toggle takes over on the same object. The scene object and the image are fetched
            // first because they are reached through the button.
            EngineObject.Destroy(tabButton);
            var toggle = obj.AddComponent<Toggle>();
            toggle.TargetGraphic = image;
            toggle.Group = group;
            var activation = obj.AddComponent<UIObjectActivation>();
            var selected = UiFactory.CreateImage("@Selected", obj.Transform, Orange);
            // A strip 6 high along the tab's lower edge. It starts inactive and is given to the
            // activation component as the object that marks the selected state.
            selected.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
            selected.RaycastTarget = false;
            selected.SceneObject.SetActive(false);
            activation.SelectedObject = selected.SceneObject;
            tabs[i] = toggle;
        }
        view.Filter.Tabs = tabs;

        // Shared by the template row and the factory, so both make rows of the same height.
        const float rowHeight = 190f;
        var list = UIListTemplates.CreateList("VehicleGrid", widgets, new Vector2(940f, 600f), ScrollDirection.Vertical);
        // Stretches with the page's height. The size of -108 takes 54 from each end and the shift
        // of -44 moves the list down, which leaves 98 free at the top for the bar and 10 at the
        // bottom.
        list.Rect().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(940f, -108f));
        // Makes the list's own background fully transparent, so the shade behind it shows through.
        if (list.SceneObject.GetComponent<Image>() is { } back2) back2.Color = new Color(0f, 0f, 0f, 0f);
        list.Padding = 8f;
        var holder = UiFactory.CreateRect("Templates", widgets);
        // Keeps the template row out of sight: it lives under an inactive parent and only serves
        // as a pattern.
        holder.SceneObject.SetActive(false);
        view.List.Scroller = list;
        view.List.CellView = InventoryRow(holder.Transform, rowHeight);
        // Builds each new row from code under the parent it is given and ignores the first
        // argument, so all rows have the same layout.
        list.CellFactory = (_, parent) => InventoryRow(parent, rowHeight);
        return view.SceneObject;
    }

    /// <summary>A grid row of five vehicle elements laid out side by side.</summary>
    internal static UIVehicleInventoryCellView InventoryRow(Transform? parent, float height) =>
        DressViewTemplates.GridRow<UIVehicleInventoryCellView>("VehicleRow", parent, height, 920f, UIVehicleInventoryPageView.ListPanel.LINE_COUNT, 30f,
            p => UICommonItemCellTemplate.Create(p).SceneObject);
}
