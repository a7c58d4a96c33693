/*
 * Builds the decal page's widget tree and wires it into UIDecalPageView, which gets its list,
 * applied slots and control handles from here. BuildDecal goes from the top bar to the catalogue
 * list, the applied row, the aim frame and the tools, calling AppliedSlot, Outline and Knob for
 * the repeated parts. The aim frame and the tools hang under one controller object that starts
 * inactive, so both appear and vanish together. Positions are set by anchors, pivot, offset and
 * size in that order, and several of them depend on each other's numbers.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Garage;

public static partial class GarageViewTemplates
{
    public const float DecalSlotSize = 56f;
    /// <summary>
    /// Sets the panel's height and, in BuildDecal, the two heights given to the control panel; the
    /// tool rows below are placed by fixed offsets that must fit inside it.
    /// </summary>
    public const float DecalToolsHeight = 262f;
    public static readonly Vector2 DecalAimSize = new(120f, 120f);
    private static readonly Color AimLine = new(1f, 0.85f, 0.2f, 0.95f);
    /// <summary>
    /// Nearly transparent, yet still a graphic over the whole frame, so the pointer can take the
    /// frame anywhere and not just on its lines.
    /// </summary>
    private static readonly Color AimFill = new(1f, 1f, 1f, 0.06f);

    /// <summary>
    /// The decal page: the catalogue along the bottom, the applied slots above it, the aim frame in the middle of the
    /// car (a move handle; inside it the rotation frame with its knob and the size dial with its knob), and at the
    /// right the size slider, mirror and delete; save and delete-all in the top bar.
    /// </summary>
    private static SceneObject BuildDecal()
    {
        var view = Root<UIDecalPageView>(LobbyPageType.Decal, out var widgets, renderTexture: true);
        var bar = TopBar(widgets, "UI_Decal_Title", out var back);
        view.BackButton = back;
        view.ApplyButton = BarButton(bar, "ApplyButton", "UI_Decal_Save", 0, Orange, 170f);
        UIPopupTemplates.Activation(view.ApplyButton);
        view.ResetButton = BarButton(bar, "ResetButton", "UI_Decal_DeleteAll", 1, Grey, 190f);
        UIPopupTemplates.Activation(view.ResetButton);

        var (list, template) = BottomList(widgets, "DecalList");
        view.List.Scroller = list;
        view.List.CellView = template;

        // The applied row: one slot per decal the car may carry.
        var rowSize = new Vector2(12f + 10 * (DecalSlotSize + 8f), DecalSlotSize + 34f);
        // The width is laid out for ten slots: 12 + 10 * 64 = 652. The tenth slot ends at 10 + 9 *
        // 64 + 56 = 642, which leaves a margin of 10. The loop below takes its count from
        // TOTAL_CELL_COUNT, so a change there needs the 10 in the row size changed too.
        var row = UiFactory.CreateImage("AppliedRow", widgets, Panel, rowSize);
        row.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 204f), rowSize);
        var rowTitle = UiFactory.CreateLabel("Title", row.Transform, Localization.Text("UI_Decal_Applied"), 18f, TextAnchor.MiddleLeft, new Vector2(400f, 24f));
        // Hangs from the row's top edge: the row is 90 high, so the title covers 64 to 88 and
        // clears the slots, which end at 62.
        rowTitle.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(10f, -2f), new Vector2(400f, 24f));
        for (int i = 0; i < UIDecalPageView.AppliedPanel.TOTAL_CELL_COUNT; i++) view.Applied.CellViews.Add(AppliedSlot(row.Transform, i));

        // The aim frame: a move handle in the middle of the car's view.
        var controller = UiFactory.CreateStretched("Controller", widgets);
        // Parent of the rotation frame and the size dial, so moving this one rectangle carries
        // every handle with it.
        var aim = UiFactory.CreateImage("AimFrame", controller.Transform, AimFill, DecalAimSize);
        aim.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, DecalAimSize);
        Outline(aim.Transform, AimLine, 3f);
        // The same component serves all three handles; ControllerType tells them apart.
        var move = aim.SceneObject.AddComponent<HudDecalZoomControllComponent>();
        move.ControllerType = UIDecalPageView.ControlMode.Movement;
        var cross = UiFactory.CreateImage("CrossH", aim.Transform, AimLine, new Vector2(24f, 2f));
        // The cross lies on the frame; with raycasts on, it would take the pointer in the middle
        // of the move handle.
        cross.RaycastTarget = false;
        var crossV = UiFactory.CreateImage("CrossV", aim.Transform, AimLine, new Vector2(2f, 24f));
        crossV.RaycastTarget = false;

        var rot = UiFactory.CreateRect("RotationFrame", aim.Transform, DecalAimSize);
        // Same size and centre as the aim frame, with a centred pivot, so a rotation of this
        // rectangle swings its knob in a circle around the aim point. Unrotated, the knob's centre
        // sits 60 + 14 = 74 above it.
        rot.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, DecalAimSize);
        var turn = rot.SceneObject.AddComponent<HudDecalZoomControllComponent>();
        turn.ControllerType = UIDecalPageView.ControlMode.Rotation;
        Knob(rot.Transform, "RotationKnob", new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Color(0.3f, 0.75f, 1f));

        var dial = UiFactory.CreateRect("ScaleDial", aim.Transform, DecalAimSize);
        dial.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, DecalAimSize);
        var size = dial.SceneObject.AddComponent<HudDecalZoomControllComponent>();
        size.ControllerType = UIDecalPageView.ControlMode.Scaling;
        // Fixed to the lower right corner, with its centre at (74, -74) from the aim point, away
        // from the rotation knob at the top.
        Knob(dial.Transform, "ScaleKnob", new Vector2(1f, 0f), new Vector2(14f, -14f), new Color(0.4f, 0.9f, 0.5f));

        // The tools at the right: size, mirror, delete.
        var tools = UiFactory.CreateImage("Tools", controller.Transform, Panel, new Vector2(250f, DecalToolsHeight));
        // Rows are placed downwards from the panel's top: label 10 to 38, slider 44 to 72, keys 80
        // to 124, mirror 132 to 184, delete 196 to 248. That leaves 14 below the last button.
        tools.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-16f, -92f), new Vector2(250f, DecalToolsHeight));
        var sizeLabel = UiFactory.CreateLabel("SizeLabel", tools.Transform, Localization.Text("UI_Decal_Size"), 20f, TextAnchor.MiddleLeft, new Vector2(220f, 28f));
        sizeLabel.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(220f, 28f));
        var slider = UiFactory.CreateSlider("ScaleSlider", tools.Transform, new Vector2(220f, 28f), UIDecalPageView.ControlPanel.BASE_SCALE);
        slider.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -44f), new Vector2(220f, 28f));
        var keys = UiFactory.CreateLabel("Keys", tools.Transform, Localization.Text("UI_Decal_Keys"), 15f, TextAnchor.UpperLeft, new Vector2(222f, 44f));
        keys.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -80f), new Vector2(222f, 44f));
        keys.Color = new Color(1f, 1f, 1f, 0.75f);
        keys.RaycastTarget = false;
        var mirror = UiFactory.CreateButton("ReverseButton", tools.Transform, Localization.Text("UI_Decal_Mirror"), new Vector2(220f, 52f), Blue);
        mirror.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -132f), new Vector2(220f, 52f));
        var delete = UiFactory.CreateButton("DeleteButton", tools.Transform, Localization.Text("UI_Decal_Delete"), new Vector2(220f, 52f), new Color(0.75f, 0.2f, 0.2f));
        delete.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -196f), new Vector2(220f, 52f));

        var control = view.Control;
        control.ControllerObject = controller.SceneObject;
        control.ControllRoot = aim.RectTransform;
        control.ControllRotRoot = rot;
        control.ScaleSlider = slider;
        control.ReverseBtn = mirror;
        control.DeleteBtn = delete;
        control.ToolsRect = tools.RectTransform;
        // The two heights are 262 and 198. The difference of 64 is the delete button's 52 plus the
        // gap of 12 above it, so the shorter panel ends 14 below the mirror button, the same
        // margin as the full one. Moving the last two rows means changing the 64.
        control.ToolsHeights = (DecalToolsHeight, DecalToolsHeight - 64f);
        control.Handles.AddRange([move, turn, size]);
        // Hides the aim frame and the tools together. It comes after the wiring, and the control
        // panel holds this object to switch it on.
        controller.SceneObject.SetActive(false);

        // A child of the widgets and not of the controller, so it does not disappear with the aim
        // frame.
        var hint = UiFactory.CreateLabel("Hint", widgets, Localization.Text("UI_Decal_Hint"), 19f, TextAnchor.MiddleLeft, new Vector2(700f, 30f));
        hint.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -90f), new Vector2(700f, 30f));
        hint.RaycastTarget = false;
        return view.SceneObject;
    }

    /// <summary>
    /// Builds one slot as layers drawn in order of creation: the background, the faint number, the
    /// opaque equip cover with the icon, then the selection outline. Switching the cover on
    /// therefore hides the number, and the outline stays visible above both.
    /// </summary>
    private static UIDecalAppliedCellVeiw AppliedSlot(Transform row, int index)
    {
        var slot = UiFactory.CreateImage("Slot" + index, row, new Color(0.2f, 0.22f, 0.28f, 0.9f), new Vector2(DecalSlotSize, DecalSlotSize));
        // Slots advance by 64, the slot size plus a gap of 8: index 3 starts at x = 202.
        slot.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f + index * (DecalSlotSize + 8f), 6f), new Vector2(DecalSlotSize, DecalSlotSize));
        var number = UiFactory.CreateLabel("Number", slot.Transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 18f, TextAnchor.MiddleCenter, new Vector2(DecalSlotSize, DecalSlotSize));
        // Anchors at opposite corners with a zero size make the label fill the slot, replacing the
        // size given at creation.
        number.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        number.Color = new Color(1f, 1f, 1f, 0.35f);
        number.RaycastTarget = false;
        var button = slot.SceneObject.AddComponent<Button>();
        // The button reacts on the slot's background; number, cover and icon have raycasts off so
        // they do not take the click.
        button.TargetGraphic = slot;
        var equip = UiFactory.CreateImage("Equip", slot.Transform, new Color(0.12f, 0.14f, 0.2f, 1f));
        equip.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        equip.RaycastTarget = false;
        var icon = UiFactory.CreateImage("Icon", equip.Transform, Color.White);
        // On stretched anchors the size is a difference to the parent: -8 leaves 48 of 56, an
        // inset of 4 on each side.
        icon.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-8f, -8f));
        icon.RaycastTarget = false;
        equip.SceneObject.SetActive(false);
        var selected = UiFactory.CreateStretched("Selected", slot.Transform);
        Outline(selected.Transform, Orange, 3f);
        selected.SceneObject.SetActive(false);
        var cell = slot.SceneObject.AddComponent<UIDecalAppliedCellVeiw>();
        cell.EquipSlot = equip.SceneObject;
        cell.EquipIcon = icon;
        cell.SlotButton = button;
        cell.SelectedMark = selected.SceneObject;
        return cell;
    }

    /// <summary>Four thin lines along the edges of <paramref name="parent"/>.</summary>
    private static void Outline(Transform parent, Color color, float width)
    {
        (string Name, Vector2 Min, Vector2 Max, Vector2 Size)[] edges =
        [
            ("Top", new Vector2(0f, 1f), Vector2.One, new Vector2(0f, width)), ("Bottom", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, width)),
            ("Left", Vector2.Zero, new Vector2(0f, 1f), new Vector2(width, 0f)), ("Right", new Vector2(1f, 0f), Vector2.One, new Vector2(width, 0f)),
        ];
        // Each edge stretches along one axis, where its size is 0, and has the given width on the
        // other.
        foreach (var (name, min, max, size) in edges)
        {
            var line = UiFactory.CreateImage(name, parent, color);
            line.RectTransform.Set(min, max, new Vector2(0.5f), Vector2.Zero, size);
            // On the axis where both anchors meet, the pivot takes the anchor's value, so the line
            // lies inside the parent instead of straddling its edge. Top has anchors (0, 1) and
            // (1, 1), which gives the pivot (0.5, 1): the line hangs down from the upper edge.
            line.RectTransform.Pivot = new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f);
            line.RaycastTarget = false;
        }
    }

    /// <summary>A square grip with a dark centre, the part of a handle the pointer takes.</summary>
    private static void Knob(Transform parent, string name, Vector2 anchor, Vector2 offset, Color color)
    {
        // Only the outer square keeps its raycasts; the centre lets the pointer through to it.
        var knob = UiFactory.CreateImage(name, parent, color, new Vector2(30f, 30f));
        knob.RectTransform.Set(anchor, anchor, new Vector2(0.5f), offset, new Vector2(30f, 30f));
        var centre = UiFactory.CreateImage("Centre", knob.Transform, new Color(0.05f, 0.05f, 0.1f, 0.9f), new Vector2(12f, 12f));
        centre.RaycastTarget = false;
    }
}
