/*
 * Creates the widget tree of the custom race room and stores the widgets in the internal fields of
 * the panel and its nested views. Build makes the root and the top bar, then calls one builder per
 * area: mode, track, members and bottom bar. No click handlers are attached here; the views do
 * that in Initialize, so the fields must be filled before it runs. Those views test their fields
 * for null, so a widget that is not stored tends to stay dead without an error. Several widgets
 * share one place or start hidden, and the views choose later what shows.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Shell;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The custom race room's panel built by code: the top bar (back, room name), the mode and track views on the left,
/// the eight member slots in the middle under a solo layout or a two-team layout (blue left, red right), and at the
/// bottom the vehicle and driver menu, the voice buttons with their choosers, the last chat line and the ready, cancel
/// and start buttons with the start countdown. The slot tile and the per-slot select popup are built here too. Main thread.
/// </summary>
public static class UICustomRacePageViewTemplate
{
    /// <summary>
    /// The size the positions below are worked out for; the areas are placed by fixed offsets, so a
    /// change here means checking them together.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(1280f, 720f);
    public static readonly Vector2 SlotSize = new(300f, 70f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.15f, 0.82f);
    public static readonly Color BlueColor = new(0.2f, 0.42f, 0.85f, 0.98f);
    public static readonly Color RedColor = new(0.82f, 0.24f, 0.22f, 0.98f);
    public static readonly Color SoloColor = new(0.24f, 0.3f, 0.42f, 0.98f);
    public static readonly Color EmptyColor = new(0.14f, 0.16f, 0.22f, 0.98f);
    public static readonly Color LockedColor = new(0.07f, 0.07f, 0.09f, 0.92f);
    public static readonly Color ReadyColor = new(0.35f, 0.9f, 0.45f);
    /// <summary>
    /// Entry i colours the strip "Grade" + i of a slot, and _gradeBgList keeps the same order, so
    /// the position in this array is what identifies a grade's colour.
    /// </summary>
    public static readonly Color[] GradeColors =
    [
        new(0.3f, 0.3f, 0.35f), new(0.15f, 0.15f, 0.18f), new(0.6f, 0.6f, 0.6f), new(0.4f, 0.75f, 0.4f), new(0.35f, 0.6f, 0.95f),
        new(0.7f, 0.4f, 0.95f), new(0.98f, 0.7f, 0.2f), new(0.95f, 0.3f, 0.3f),
    ];

    /// <summary>
    /// Returns the root without a parent; the caller places it. The order of the builders is also
    /// the drawing order among siblings, later ones on top.
    /// </summary>
    public static SceneObject Build()
    {
        RaceEntryTextures.RegisterTextures();
        var rect = UiFactory.CreateRect("CustomRacePageView", null, ScreenSize);
        var view = rect.SceneObject.AddComponent<UICustomRacePageView>();
        // The panel's OnClickDeviceEscape tests this flag; without it the back key would not leave
        // the room.
        view.EnableDeviceEscape = true;
        var root = rect.Transform;

        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        // Anchored from the top left to the top right corner, so a width of 0 means the parent's
        // full width; the bar is 70 high.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 70f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("CustomRace_Leave"), new Vector2(150f, 50f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(150f, 50f));
        view._backButton = back;
        var title = UiFactory.CreateLabel("RoomName", bar.Transform, string.Empty, 30f, TextAnchor.MiddleLeft, new Vector2(700f, 56f));
        // Starts at x 190, clear of the back button, which covers 16 to 166.
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 0f), new Vector2(700f, 56f));
        view._roomNameText = title;

        BuildMode(view, root);
        BuildTrack(view, root);
        BuildMembers(view, root);
        BuildBottom(view, root);
        return rect.SceneObject;
    }

    /// <summary>
    /// Anchors and pivot sit in the parent's top left corner, so y runs negative downwards: (16,
    /// -84) is 16 to the right and 84 down, 14 below the 70-high top bar.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Vector2 topLeft, Vector2 size)
    {
        var panel = UiFactory.CreateImage(name, parent, PanelColor, size);
        panel.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        return panel.RectTransform;
    }

    /// <summary>
    /// Places a widget from its parent's top left corner and hands it back, so creation and
    /// placement fit in one expression. The object must have a RectTransform; the result is used
    /// without a null check.
    /// </summary>
    private static T At<T>(T graphic, Vector2 topLeft, Vector2 size) where T : Component
    {
        graphic.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        return graphic;
    }

    private static Label Text(string name, Transform parent, string text, float size, Vector2 topLeft, Vector2 box, TextAnchor anchor = TextAnchor.MiddleLeft) =>
        At(UiFactory.CreateLabel(name, parent, text, size, anchor, box), topLeft, box);

    private static void BuildMode(UICustomRacePageView view, Transform root)
    {
        var mode = view._modeView;
        // Covers y 84 to 244 from the top; the track panel starts at 254, which leaves a gap of
        // 10.
        var panel = Panel("ModeView", root, new Vector2(16f, -84f), new Vector2(380f, 160f));
        mode._root = panel.SceneObject;
        Text("Caption", panel.Transform, Localization.Text("CustomRace_Mode"), 18f, new Vector2(12f, -6f), new Vector2(200f, 26f));
        mode._modeIcon = At(UiFactory.CreateImage("ModeIcon", panel.Transform, Color.White, new Vector2(44f, 44f)), new Vector2(12f, -36f), new Vector2(44f, 44f));
        mode._modeText = Text("ModeText", panel.Transform, string.Empty, 22f, new Vector2(66f, -36f), new Vector2(300f, 44f));
        var dropdown = UIWidgetTemplates.CreateDropdown("ModeDropdown", panel.Transform, new Vector2(200f, 40f), 90f, 40f);
        At(dropdown, new Vector2(166f, -38f), new Vector2(200f, 40f));
        mode._modeDropdown = dropdown;
        var observer = UiFactory.CreateButton("ObserverButton", panel.Transform, Localization.Text("CustomRace_Observer"), new Vector2(150f, 40f), HUDLobbyTemplate.PageButtonColor);
        At(observer, new Vector2(12f, -108f), new Vector2(150f, 40f));
        mode._observerBtn = observer;
        var activation = observer.SceneObject.AddComponent<UIObjectActivation>();
        var on = UiFactory.CreateImage("@Selected", observer.Transform, HUDLobbyTemplate.ActionButtonColor);
        // A strip 5 high along the button's lower edge, as wide as the button.
        on.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 5f));
        // Taken out of raycasts, so the pointer hits the button's own picture and not this strip.
        on.RaycastTarget = false;
        // Starts hidden; the activation component below gets it as its selected object.
        on.SceneObject.SetActive(false);
        activation.SelectedObject = on.SceneObject;
        activation.IsSingleState = false;
        mode._observerBtnActivation = activation;
        var slot = UiFactory.CreateRect("ObserverSlot", panel.Transform, new Vector2(200f, 44f));
        At(slot, new Vector2(172f, -106f), new Vector2(200f, 44f));
        var profile = At(UiFactory.CreateImage("Profile", slot.Transform, Color.White, new Vector2(36f, 36f)), new Vector2(0f, -4f), new Vector2(36f, 36f));
        var name = Text("Name", slot.Transform, string.Empty, 16f, new Vector2(42f, 0f), new Vector2(158f, 22f));
        var watching = Text("On", slot.Transform, Localization.Text("CustomRace_Observer_On"), 14f, new Vector2(42f, -22f), new Vector2(158f, 20f));
        watching.Color = HUDLobbyTemplate.ActionButtonColor;
        // Sits on the same spot as the "On" label; the two go into separate groups, so that one
        // can show without the other.
        var racing = Text("Off", slot.Transform, Localization.Text("CustomRace_Observer_Off"), 14f, new Vector2(42f, -22f), new Vector2(158f, 20f));
        racing.Color = new Color(0.7f, 0.75f, 0.85f);
        var cached = slot.SceneObject.AddComponent<UICachedObject>();
        // The group keys come from the enum members through nameof, so renaming a member breaks
        // the build here instead of leaving a stale string.
        cached.AddGroup(nameof(UICustomRacePageView.ModeView.CachedObjectGroupKey.ObserverName), name);
        cached.AddGroup(nameof(UICustomRacePageView.ModeView.CachedObjectGroupKey.ObserverProfile), profile);
        cached.AddGroup(nameof(UICustomRacePageView.ModeView.CachedObjectGroupKey.ObserverOn), watching);
        cached.AddGroup(nameof(UICustomRacePageView.ModeView.CachedObjectGroupKey.ObserverOff), racing);
        mode._observerSlot = cached;
    }

    private static void BuildTrack(UICustomRacePageView view, Transform root)
    {
        var track = view._trackView;
        // Ends 254 + 326 = 580 from the top, 20 above the bottom bar, which takes the last 120 of
        // 720.
        var panel = Panel("TrackView", root, new Vector2(16f, -254f), new Vector2(380f, 326f));
        track._root = panel.SceneObject;
        Text("Caption", panel.Transform, Localization.Text("CustomRace_Track"), 18f, new Vector2(12f, -6f), new Vector2(200f, 26f));
        track._trackImg = At(UiFactory.CreateImage("TrackImage", panel.Transform, Color.White, new Vector2(356f, 176f)), new Vector2(12f, -36f), new Vector2(356f, 176f));
        track._trackNameText = Text("TrackName", panel.Transform, string.Empty, 22f, new Vector2(12f, -216f), new Vector2(356f, 32f));
        var change = UiFactory.CreateButton("TrackChangeButton", panel.Transform, Localization.Text("CustomRace_Track_Change"), new Vector2(170f, 42f), HUDLobbyTemplate.PageButtonColor);
        At(change, new Vector2(12f, -270f), new Vector2(170f, 42f));
        track._trackChangeBtn = change;
        var laps = UIWidgetTemplates.CreateDropdown("LapDropdown", panel.Transform, new Vector2(170f, 42f), 200f, 36f);
        At(laps, new Vector2(198f, -270f), new Vector2(170f, 42f));
        track._lapCountDropdown = laps;
        // Has exactly the dropdown's place and size. TrackView.UpdateView shows the dropdown to a
        // master who may edit and this label to everyone else, so the two must keep matching
        // rectangles.
        track._lapCountText = Text("LapCount", panel.Transform, string.Empty, 22f, new Vector2(198f, -270f), new Vector2(170f, 42f), TextAnchor.MiddleCenter);
        track._lapCountText.SceneObject.SetActive(false);
    }

    private static void BuildMembers(UICustomRacePageView view, Transform root)
    {
        var members = view._memberView;
        var area = UiFactory.CreateRect("MemberView", root, new Vector2(660f, 420f));
        // Starts at x 420, right of the 380-wide panels that end at 396, and ends at 1080.
        area.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(420f, -84f), new Vector2(660f, 420f));
        members._root = area.SceneObject;
        // Without captions the solo layout gets no headers, and its columns start at the very top.
        members._solo8Root = Layout("Solo8", area.Transform, null, null);
        members._team8Root = Layout("Team8", area.Transform, Localization.Text("CustomRace_Team_Blue"), Localization.Text("CustomRace_Team_Red"));
        // Finds the side by the name that Layout gives it; renaming "Left" or "Right" there makes
        // this lookup fail. The slot columns start under the solo layout, while the team layout
        // has sides of the same names but no columns yet.
        members._leftSlotRoot = Column("LeftSlots", members._solo8Root.Transform.Find("Left")!);
        members._rightSlotRoot = Column("RightSlots", members._solo8Root.Transform.Find("Right")!);
        members._itemTemplate = BuildSlot(area.Transform);
        // Hidden, as it is a pattern and not one of the room's slots.
        members._itemTemplate.SetActive(false);
        // Makes a slot by running the builder again, not by copying the template, so the new
        // slot's fields point at its own widgets.
        members._makeSlot = parent => BuildSlot(parent);
        // The popup shares the slots' area as its parent; SelectPopup.OpenPopup later moves it to
        // the chosen slot.
        BuildSelectPopup(members._selectPopup, area.Transform);
    }

    /// <summary>
    /// Builds a left and a right side, 300 wide, at x 0 and 340, which leaves 40 between them. A
    /// null caption skips that side's header.
    /// </summary>
    private static RectTransform Layout(string name, Transform parent, string? left, string? right)
    {
        var layout = UiFactory.CreateStretched(name, parent);
        foreach (var (side, x, caption, color) in new[] { ("Left", 0f, left, BlueColor), ("Right", 340f, right, RedColor) })
        {
            var column = UiFactory.CreateRect(side, layout.Transform, new Vector2(SlotSize.X, 400f));
            // A header is 28 high, so a captioned side starts 30 lower; its 390 then ends at 420,
            // the height of the members' area.
            column.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, caption is null ? 0f : -30f), new Vector2(SlotSize.X, 390f));
            if (caption is null) continue;
            var header = Text(side + "Header", layout.Transform, caption, 20f, new Vector2(x, 0f), new Vector2(SlotSize.X, 28f), TextAnchor.MiddleCenter);
            header.Color = color;
        }
        return layout;
    }

    /// <summary>
    /// A stretched column that stacks its slots from the top. Four slots take 4 × 70 + 3 × 10 = 310
    /// of the side's 390.
    /// </summary>
    private static RectTransform Column(string name, Transform parent)
    {
        var column = UiFactory.CreateStretched(name, parent);
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        return column;
    }

    /// <summary>A slot tile: the side background, a grade strip, the vehicle and profile pictures, two nickname labels, the marks and borders.</summary>
    internal static SceneObject BuildSlot(Transform? parent)
    {
        // The button itself is transparent; the tile's visible colour comes from the side
        // backgrounds below.
        var button = UiFactory.CreateButton("SlotTemplate", parent, string.Empty, SlotSize, new Color(0f, 0f, 0f, 0f));
        var slot = button.SceneObject.AddComponent<UIRaceRoomMemberSlot>();
        var t = button.Transform;
        // The position is the meaning: 0 empty, 1 locked, 2 solo, 3 blue, 4 red. _teamTypeBgList
        // keeps this order, so code that picks a background by index depends on it.
        Color[] sides = [EmptyColor, LockedColor, SoloColor, BlueColor, RedColor];
        foreach (var (color, i) in sides.Select((c, i) => (c, i)))
        {
            var bg = UiFactory.CreateImage("Side" + i, t, color);
            // The backgrounds all fill the whole tile on top of one another, so the tile looks
            // right only once a single one is left showing.
            bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            bg.RaycastTarget = false;
            slot._teamTypeBgList.Add(bg);
        }
        foreach (var (color, i) in GradeColors.Select((c, i) => (c, i)))
        {
            // The strips lie on one another too, 8 wide at the tile's left edge and as high as the
            // tile.
            var grade = At(UiFactory.CreateImage("Grade" + i, t, color), new Vector2(0f, 0f), new Vector2(8f, SlotSize.Y));
            grade.RaycastTarget = false;
            slot._gradeBgList.Add(grade);
        }
        var profileArea = UiFactory.CreateRect("ProfileArea", t, new Vector2(52f, 52f));
        // Centred in height: (70 - 52) / 2 = 9.
        At(profileArea, new Vector2(16f, -9f), new Vector2(52f, 52f));
        slot._profileArea = profileArea.SceneObject;
        slot._profileIcon = UiFactory.CreateImage("Profile", profileArea.Transform, Color.White, new Vector2(52f, 52f));
        slot._profileIcon.RaycastTarget = false;
        var vehicleArea = UiFactory.CreateRect("VehicleArea", t, new Vector2(44f, 44f));
        // Spans x 244 to 288, which leaves 12 to the right edge; (70 - 44) / 2 = 13 centres it in
        // height.
        At(vehicleArea, new Vector2(SlotSize.X - 56f, -13f), new Vector2(44f, 44f));
        slot._vehicleArea = vehicleArea.SceneObject;
        // A dark disc under the vehicle picture, so a car of the tile's own colour still reads.
        var vehicleBack = UiFactory.CreateImage("VehicleBack", vehicleArea.Transform, new Color(0.05f, 0.06f, 0.09f, 0.55f), new Vector2(44f, 44f));
        vehicleBack.RaycastTarget = false;
        slot._vehicleIcon = UiFactory.CreateImage("VehicleIcon", vehicleArea.Transform, Color.White, new Vector2(44f, 44f));
        slot._vehicleIcon.RaycastTarget = false;
        var soloName = Text("NameSolo", t, string.Empty, 20f, new Vector2(78f, -8f), new Vector2(160f, 30f));
        // Same place as the solo label but in a warmer colour; both belong to the UserName group,
        // which keeps the solo label first.
        var teamName = Text("NameTeam", t, string.Empty, 20f, new Vector2(78f, -8f), new Vector2(160f, 30f));
        teamName.Color = new Color(1f, 0.95f, 0.85f);
        // The master mark covers x 78 to 134 and the ready mark 142 to 206, so both fit side by
        // side under the name.
        var master = At(UiFactory.CreateImage("MasterMark", t, new Color(0.98f, 0.78f, 0.2f)), new Vector2(78f, -44f), new Vector2(56f, 16f));
        var masterText = UiFactory.CreateLabel("Text", master.Transform, Localization.Text("CustomRace_Master"), 12f);
        masterText.Color = new Color(0.1f, 0.1f, 0.1f);
        masterText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slot._activeMasterMask = master;
        var ready = At(UiFactory.CreateImage("ReadyMark", t, ReadyColor), new Vector2(142f, -44f), new Vector2(64f, 16f));
        var readyText = UiFactory.CreateLabel("Text", ready.Transform, Localization.Text("CustomRace_Ready_Mark"), 12f);
        readyText.Color = new Color(0.05f, 0.2f, 0.05f);
        readyText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slot._readyObject = ready;
        // Centred over the whole tile, not beside the pictures: 16 free on either side, and (70 -
        // 34) / 2 = 18 above.
        var locked = Text("Locked", t, Localization.Text("CustomRace_Slot_Locked"), 20f, new Vector2(16f, -18f), new Vector2(SlotSize.X - 32f, 34f), TextAnchor.MiddleCenter);
        locked.Color = new Color(0.6f, 0.6f, 0.65f);
        slot._lockedObject = locked.SceneObject;
        slot._activeMeBorder = Border("MeBorder", t, new Color(0.98f, 0.85f, 0.3f), 3f);
        // Wider than the player's own border and built after it, so on the own slot the selection
        // covers that border.
        slot._selectedBorder = Border("SelectedBorder", t, new Color(1f, 1f, 1f), 5f);
        slot._selectedBorder.SceneObject.SetActive(false);
        var speaking = At(UiFactory.CreateImage("Speaking", t, new Color(0.35f, 0.9f, 0.45f)), new Vector2(SlotSize.X - 82f, -8f), new Vector2(16f, 16f));
        // Shares its place with the speaking mark, so the two are alternatives; the group below
        // holds speaking first and the plain microphone second.
        var micOn = At(UiFactory.CreateImage("Mic", t, new Color(0.9f, 0.9f, 0.95f)), new Vector2(SlotSize.X - 82f, -8f), new Vector2(16f, 16f));
        var cached = button.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(nameof(UIRaceRoomMemberSlot.CachedGroupKey.UserName), soloName, teamName);
        cached.AddGroup(nameof(UIRaceRoomMemberSlot.CachedGroupKey.ActiveOneMIC), speaking, micOn);
        slot._cachedObject = cached;
        return button.SceneObject;
    }

    /// <summary>A frame of four bars along the edges of its parent.</summary>
    private static Image Border(string name, Transform parent, Color color, float width)
    {
        // The frame is transparent and holds the four bars, so switching the returned image's
        // object on or off does the same to the whole border.
        var frame = UiFactory.CreateImage(name, parent, new Color(0f, 0f, 0f, 0f));
        frame.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        frame.RaycastTarget = false;
        // In order top, bottom, left and right. The anchors stretch a bar along its edge, where
        // the size is 0, and the pivot lies on that edge, so the width grows inwards and the
        // border stays inside the tile.
        foreach (var (min, max, pivot, size) in new[]
        {
            (new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, width)),
            (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, width)),
            (Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(width, 0f)),
            (new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(width, 0f)),
        })
        {
            var bar = UiFactory.CreateImage("Bar", frame.Transform, color);
            bar.RectTransform.Set(min, max, pivot, Vector2.Zero, size);
            bar.RaycastTarget = false;
        }
        return frame;
    }

    private static void BuildSelectPopup(UICustomRacePageView.MemberView.SelectPopup popup, Transform parent)
    {
        var body = UiFactory.CreateImage("SelectPopup", parent, new Color(0.06f, 0.08f, 0.12f, 0.96f), new Vector2(180f, 250f));
        // Its own sorting keeps the popup above slots and panels whatever their order in the tree.
        body.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        // A nested canvas needs its own raycaster, or the popup's buttons would get no clicks.
        body.SceneObject.AddComponent<GraphicRaycaster>();
        popup._root = body.SceneObject;
        var layout = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Counts towards the fitted height: with three actions and the close button shown it is 4
        // × 36 + 3 × 4 + 5 + 5 = 166.
        layout.Padding = new RectOffset(5, 5, 5, 5);
        // The popup is as tall as the actions the slot offers.
        body.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Must follow the order of SelectPopupContentsType: entry i captions button i, and
        // SelectPopup attaches and shows button i as enum value i. A swapped key would put one
        // action's caption on another.
        string[] keys = ["CustomRace_Slot_Switch", "CustomRace_Slot_Kick", "CustomRace_Slot_Info", "CustomRace_Slot_Invite", "CustomRace_Slot_Close", "CustomRace_Slot_Open"];
        for (int i = 0; i < keys.Length; i++)
            popup._buttons[i] = UiFactory.CreateButton(((UICustomRacePageView.MemberView.SelectPopupContentsType)i).ToString(), body.Transform, Localization.Text(keys[i]), new Vector2(170f, 36f), HUDLobbyTemplate.PageButtonColor);
        // Kept out of _buttons, so OpenPopup, which switches those per slot state, leaves the
        // close button showing.
        popup._backButton = UiFactory.CreateButton("Back", body.Transform, Localization.Text("Common_Close"), new Vector2(170f, 36f), new Color(0.35f, 0.35f, 0.4f));
        body.SceneObject.SetActive(false);
    }

    private static void BuildBottom(UICustomRacePageView view, Transform root)
    {
        var bar = UiFactory.CreateImage("BottomBar", root, HUDLobbyTemplate.BarColor);
        // Stretched along the bottom edge, 120 high. Its children are placed from the bottom, so
        // here a positive y goes up.
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 120f));
        var b = bar.Transform;
        Vector2 Bottom(float x, float y) => new(x, y);

        var maintenance = view._instanceMaintenanceView;
        maintenance._root = bar.SceneObject;
        var vehicle = UiFactory.CreateButton("VehicleChange", b, Localization.Text("CustomRace_Vehicle_Change"), new Vector2(150f, 46f), HUDLobbyTemplate.PageButtonColor);
        vehicle.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Bottom(16f, 64f), new Vector2(150f, 46f));
        var driver = UiFactory.CreateButton("DriverChange", b, Localization.Text("CustomRace_Driver_Change"), new Vector2(150f, 46f), HUDLobbyTemplate.PageButtonColor);
        // The driver button covers y 10 to 56 and the vehicle button 64 to 110, so the pair fits
        // the 120-high bar with 10 to spare above and below.
        driver.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Bottom(16f, 10f), new Vector2(150f, 46f));
        // Vehicle is entry 0 and driver entry 1; code that uses the list by index relies on this
        // order.
        maintenance._btnList.AddRange([vehicle, driver]);

        // The voice view creates this object itself; here its fields are filled, and the view's
        // Initialize wires the callbacks afterwards.
        var buttons = view._voiceChatControl.Buttons;
        (buttons._speaker, buttons._speakerButton, buttons._speakerButtonActivation, buttons._popSpeakerState, buttons._btnSpeakerStates) =
            RoomVoiceButtonTemplate.Build<RoomVoiceButtons.VoiceChatState>(b, "Speaker", "CustomRace_Voice_Speaker", 186f, nameof(RoomVoiceButtons.CachedGroupKey.SpeakerState));
        (buttons._mic, buttons._micButton, buttons._micButtonActivation, buttons._popMicState, buttons._btnMicStates) =
            RoomVoiceButtonTemplate.Build<RoomVoiceButtons.VoiceChatState>(b, "Mic", "CustomRace_Voice_Mic", 346f, nameof(RoomVoiceButtons.CachedGroupKey.MicState));

        var chat = view._chatView;
        var chatRoot = UiFactory.CreateRect("ChatView", b, new Vector2(420f, 100f));
        chatRoot.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Bottom(520f, 10f), new Vector2(420f, 100f));
        chat._root = chatRoot.SceneObject;
        var line = UiFactory.CreateLabel("NowChat", chatRoot.Transform, string.Empty, 17f, TextAnchor.MiddleLeft, new Vector2(420f, 44f));
        line.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(420f, 44f));
        // A long chat line wraps inside its 420-wide box and does not run on towards the ready
        // button.
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        chat._nowChatText = line;
        var chatButton = UiFactory.CreateButton("ChatButton", chatRoot.Transform, Localization.Text("CustomRace_Chat"), new Vector2(130f, 44f), HUDLobbyTemplate.PageButtonColor);
        chatButton.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(130f, 44f));
        chat._chatbtn = chatButton;
        var dot = UiFactory.CreateImage("RedDot", chatButton.Transform, new Color(0.95f, 0.2f, 0.2f), new Vector2(14f, 14f));
        // The pivot is the dot's centre and the anchor the button's top right corner, so 7 of its
        // 14 stick out on either side.
        dot.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(14f, 14f));
        dot.SceneObject.SetActive(false);
        chat._redDot = dot.SceneObject;
        // Hidden until the all-members channel is joined; VoiceChatControllView then activates the
        // chat view.
        chatRoot.SceneObject.SetActive(false);

        var ready = view._readyView;
        // The same object as the root of the vehicle and driver menu. Deactivating it through
        // either view hides the whole bar, with the voice buttons and the chat.
        ready._root = bar.SceneObject;
        // The three buttons lie on exactly the same spot, so the one that fits the player's state
        // has to be shown alone.
        ready._readyBtn = BottomRight(b, "ReadyButton", "CustomRace_Ready", ReadyColor * 0.75f);
        ready._cancelBtn = BottomRight(b, "CancelButton", "CustomRace_Ready_Cancel", new Color(0.5f, 0.5f, 0.55f));
        ready._startBtn = BottomRight(b, "StartButton", "CustomRace_Start", HUDLobbyTemplate.ActionButtonColor);
        foreach (var button in new[] { ready._readyBtn, ready._cancelBtn, ready._startBtn }) UIPopupTemplates.Activation(button);
        var timer = UiFactory.CreateLabel("Timer", root, "10", 96f, TextAnchor.MiddleCenter, new Vector2(200f, 120f));
        // Offset from the screen's centre so that it stands over the middle of the slot area: 640
        // + 110 = 750 = 420 + 660 / 2. Its parent is the root, not the bar, and it is built after
        // the slots, so it draws above them.
        timer.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(110f, 40f), new Vector2(200f, 120f));
        timer.Color = new Color(1f, 0.9f, 0.3f);
        timer.SceneObject.SetActive(false);
        ready._timerText = timer;
        var anim = timer.SceneObject.AddComponent<ClipAnimation>();
        // Showing the timer must not start the pulse by itself: the clip covers just the last
        // three seconds and has to be played at that moment.
        anim.PlayAutomatically = false;
        // The last three seconds: a pulse, and a count sound on each second (3, 2, 1).
        var pulse = new AnimationClip("CountDown", 3f);
        // The scale drops from 1.4 to 1 during the first half second, the same in x and y, so the
        // digits keep their shape.
        pulse.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1.4f, 0.5f, 1f));
        pulse.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1.4f, 0.5f, 1f));
        // The event at second i carries 3 - i, the number of seconds left: 3 at 0 s, 2 at 1 s and
        // 1 at 2 s.
        for (int i = 0; i < 3; i++) pulse.AddEvent(new AnimationEvent(i, UIWaitingRoomPageView.UIWaitingRoomCountdownSfx.EventName, intParameter: 3 - i));
        anim.AddClip(pulse);
        // Receives the clip's events, so it has to sit on the same object as the animation.
        timer.SceneObject.AddComponent<UIWaitingRoomPageView.UIWaitingRoomCountdownSfx>();
        ready._countDownAnim = anim;
    }

    /// <summary>
    /// Anchored to the bar's bottom right corner, 20 in and 24 up. The place is fixed here and not
    /// passed in, which is what keeps the ready, cancel and start buttons on one spot.
    /// </summary>
    private static Button BottomRight(Transform bar, string name, string key, Color color)
    {
        var button = UiFactory.CreateButton(name, bar, Localization.Text(key), new Vector2(240f, 70f), color);
        button.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 24f), new Vector2(240f, 70f));
        return button;
    }
}
