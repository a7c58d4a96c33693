/*
 * Builds the scene objects of the race-entry popups in code and registers the builders as asset
 * templates. RegisterTemplates walks the All table and hands over a delegate per popup, so nothing
 * is built until a template is asked for. A builder lays out its controls, stores references to
 * them in the popup's own fields and returns the popup's scene object; the popup classes then work
 * through those fields. The builders start from Frame, except the track preview, which has no
 * title or close button. Layout sizes are shared through the constants here, so a changed size has
 * to be checked against the positions worked out from it.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The code-built popups of the flow into a race: the room create and join popups (name field and a masked password
/// field), the track choice grid (a first row of 4 cells, then rows of 5) and the driver and vehicle strips, with the
/// sample track thumbnails ("ThumbNail_{prefab}", the random track's "ThumbNail_Track_Random") and the empty profile picture. A template already
/// registered under its name is left as it is. Main thread.
/// </summary>
public static class UIPopupRaceEntryTemplates
{
    public static readonly Color ConfirmColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color CancelColor = new(0.35f, 0.35f, 0.4f);
    public static readonly Color CellColor = new(0.2f, 0.24f, 0.32f);
    /// <summary>
    /// Colour of the thin bar along the bottom edge that marks the selected track cell or help tab.
    /// </summary>
    public static readonly Color FocusColor = new(0.95f, 0.7f, 0.2f);

    /// <summary>
    /// Pairs a popup's type name with its builder. The name comes from nameof, so renaming a class
    /// also changes the key its template is registered under. Builders that take arguments are
    /// wrapped in lambdas to fit the parameterless delegate.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupCustomRaceCreateRoom), BuildCreate),
        (nameof(UIPopupCustomRaceJoinRoom), BuildJoin),
        (nameof(UIPopupChangeTrack), BuildTrack),
        (nameof(UIPopupChangeDriver), () => BuildStrip<UIPopupChangeDriver>("Choice_Driver_Title")),
        (nameof(UIPopupChangeVehicle), () => BuildStrip<UIPopupChangeVehicle>("Choice_Vehicle_Title")),
        (nameof(UIPopupTrackPreview), BuildTrackPreview),
        (nameof(UIPopupEventHotTime), () => BuildEvent<UIPopupEventHotTime>("Event_HotTime_Title", "Event_HotTime_Message")),
        (nameof(UIPopupEventTimeAttack), () => BuildEvent<UIPopupEventTimeAttack>("Event_TimeAttack_Title", "Event_TimeAttack_Message")),
        (nameof(UIPopupHowToPlay), BuildHowToPlay),
        (nameof(UIPopupInduceRace), BuildInduceRace),
    ];

    /// <summary>
    /// Registers the builders under the popup folder plus the type name.
    /// </summary>
    public static void RegisterTemplates()
    {
        // The test is made per name, so one template registered beforehand is kept while the
        // missing ones are still added.
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }

    /// <summary>
    /// Makes the shared shell: dimmed body, title and close button, the last stored as the popup's
    /// BtnBaseClose. Returns the body as the parent for further controls and the popup through the
    /// out parameter. Offsets count from the body's centre: for 560 x 320 the close button sits at
    /// (252, 132), 10 units inside the top and right edges, and the 440 wide title ends at x 220,
    /// short of the button's left edge at 234.
    /// </summary>
    private static Transform Frame<T>(out T popup, Vector2 size, string titleKey) where T : UIPopupBase, new()
    {
        popup = UIPopupTemplates.Root<T>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var body = UIPopupTemplates.DimmedBody(root, size, "Backdrop");
        UIPopupTemplates.Text("Title", body, Localization.Text(titleKey), 28f, new Vector2(size.X - 120f, 40f), new Vector2(0f, size.Y * 0.5f - 34f));
        popup.BtnBaseClose = UIPopupTemplates.Btn("Close", body, "X", new Vector2(size.X * 0.5f - 28f, size.Y * 0.5f - 28f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));
        return body;
    }

    /// <summary>
    /// Puts a caption and an input field on one line at height y. The caption covers x -255 to -105
    /// and the field -90 to 210, which leaves a gap of 15.
    /// </summary>
    private static InputField Field(Transform body, string name, string captionKey, string hintKey, float y, bool masked)
    {
        UIPopupTemplates.Text(name + "Caption", body, Localization.Text(captionKey), 20f, new Vector2(150f, 40f), new Vector2(-180f, y), TextAnchor.MiddleLeft);
        var field = UiFactory.CreateInputField(name, body, Localization.Text(hintKey), new Vector2(300f, 40f));
        // The factory call takes a size but no position, so the field is moved into place
        // afterwards.
        field.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(60f, y);
        // The limit applies to room names and passwords alike, on both the create and the join
        // popup.
        field.CharacterLimit = 20;
        field.IsPassword = masked;
        return field;
    }

    /// <summary>
    /// RoomFields returns name, password, action, cancel in that order. The first two share a type,
    /// as do the last two, so swapping targets in the assignment would still compile and wire the
    /// wrong control.
    /// </summary>
    private static SceneObject BuildCreate()
    {
        var body = Frame<UIPopupCustomRaceCreateRoom>(out var popup, new Vector2(560f, 320f), "CustomRace_Create_Title");
        (popup._roomNameInputField, popup._passwordInputField, popup._createRoomBtn, popup._cancelBtn) = RoomFields(body, "Create", "CustomRace_Create");
        return popup.SceneObject;
    }

    /// <summary>
    /// Same layout as the create popup; the action button goes to _joinRoomBtn, and the title and
    /// button texts differ.
    /// </summary>
    private static SceneObject BuildJoin()
    {
        var body = Frame<UIPopupCustomRaceJoinRoom>(out var popup, new Vector2(560f, 320f), "CustomRace_Join_Title");
        (popup._roomNameInputField, popup._passwordInputField, popup._joinRoomBtn, popup._cancelBtn) = RoomFields(body, "Join", "CustomRace_Join");
        return popup.SceneObject;
    }

    /// <summary>The room popups' name field, masked password field, their action button and cancel.</summary>
    private static (InputField Name, InputField Password, Button Action, Button Cancel) RoomFields(Transform body, string action, string actionKey) =>
        (Field(body, "RoomName", "CustomRace_Room_Name", "CustomRace_Room_Name_Hint", 50f, false),
         Field(body, "Password", "CustomRace_Room_Password", "CustomRace_Room_Password_Hint", -10f, true),
         UIPopupTemplates.Btn(action, body, Localization.Text(actionKey), new Vector2(-90f, -110f), new Vector2(160f, 46f), ConfirmColor),
         UIPopupTemplates.Btn("Cancel", body, Localization.Text("Common_Cancel"), new Vector2(90f, -110f), new Vector2(160f, 46f), CancelColor));

    public static readonly Vector2 TrackBodySize = new(1000f, 620f);
    /// <summary>
    /// Five cells of 180 with four gaps of 10 take 940, exactly the row width of TrackBodySize.X -
    /// 60. A wider cell or a larger gap overflows the row unless the body grows too.
    /// </summary>
    public const float TrackCellWidth = 180f;
    public const float TrackRowHeight = 150f;

    /// <summary>
    /// Builds the track grid's frame, scroll area and buttons. The rows are not made here; the
    /// popup gets the row sizes and a factory to make them with.
    /// </summary>
    private static SceneObject BuildTrack()
    {
        RaceEntryTextures.RegisterTextures();
        var body = Frame<UIPopupChangeTrack>(out var popup, TrackBodySize, "TrackChoice_Title");
        // The area is 960 x 450 and is raised by 10, so it spans y -215 to 235. That keeps it
        // between the title, whose lower edge is at 256, and the buttons, whose upper edge is at
        // -241.
        var scroll = UiFactory.CreateScrollView("Scroll", body, new Vector2(TrackBodySize.X - 40f, TrackBodySize.Y - 170f), 8f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        popup._content = scroll.Content!.Transform;
        // Index 0 is the 4-cell row and index 1 the 5-cell row. The counts, the heights and the
        // factory below all use this index and must change together.
        popup._rowCellCounts = [4, 5];
        popup._rowHeights = [TrackRowHeight, TrackRowHeight];
        popup._makeRow = (parent, template) => TrackRow(parent, template == 0 ? 4 : 5);
        // This button and the confirm button share one position and size, centred at y -266, so
        // showing both at once would stack them.
        popup._gameStartButton = UIPopupTemplates.Btn("GameStart", body, Localization.Text("TrackChoice_Start"), new Vector2(0f, -TrackBodySize.Y * 0.5f + 44f), new Vector2(220f, 50f), Game.Lobby.Shell.HUDLobbyTemplate.ActionButtonColor);
        popup._gameStartButtonActivation = UIPopupTemplates.Activation(popup._gameStartButton);
        popup._confirmedButton = UIPopupTemplates.Btn("Confirm", body, Localization.Text("TrackChoice_Confirm"), new Vector2(0f, -TrackBodySize.Y * 0.5f + 44f), new Vector2(220f, 50f), ConfirmColor);
        popup._confirmedButtonActivation = UIPopupTemplates.Activation(popup._confirmedButton);
        return popup.SceneObject;
    }

    /// <summary>One grid row of <paramref name="cells"/> track cells laid out side by side.</summary>
    internal static UITrackSelectGridCellView TrackRow(Transform parent, int cells)
    {
        var row = UiFactory.CreateRect("Row" + cells, parent, new Vector2(TrackBodySize.X - 60f, TrackRowHeight));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        // Four cells take 4 x 180 + 3 x 10 = 750 of the 940 width; centring splits the remaining
        // 190 evenly, so the short row sits in the middle above the full ones.
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var view = row.SceneObject.AddComponent<UITrackSelectGridCellView>();
        for (int i = 0; i < cells; i++)
        {
            // The button gets no caption of its own because the name and lap count are separate
            // labels. It is 6 lower than the row, 144 in all, so its content has y -72 to 72 to
            // use.
            var cell = UiFactory.CreateButton("Cell" + i, row.Transform, string.Empty, new Vector2(TrackCellWidth, TrackRowHeight - 6f), CellColor);
            var activation = cell.SceneObject.AddComponent<UIObjectActivation>();
            var focus = UiFactory.CreateImage("@Selected", cell.Transform, FocusColor);
            // The arguments are anchor minimum, anchor maximum, pivot, position and size. The
            // anchors stretch the bar over the cell's full width, so its size adds 0 to the width
            // and sets a height of 6.
            focus.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 6f));
            // The mark takes no pointer hits, leaving them to the cell's button; the other images
            // laid over the cell do the same.
            focus.RaycastTarget = false;
            // Starts hidden; the activation component receives it as its SelectedObject on the
            // next line.
            focus.SceneObject.SetActive(false);
            activation.SelectedObject = focus.SceneObject;
            activation.IsSingleState = false;
            // The parts stack without overlap: thumbnail y -18 to 62, name -46 to -22, laps -66 to
            // -46, selection bar -72 to -66. Enlarging one means moving the others.
            var thumb = UiFactory.CreateImage("Thumbnail", cell.Transform, Color.White, new Vector2(TrackCellWidth - 16f, 80f), new Vector2(0f, 22f));
            thumb.RaycastTarget = false;
            // Lies over the thumbnail's top left corner, covering x -81 to -55, while the check
            // mark sits at the top right.
            var minimap = UiFactory.CreateImage("MiniMap", cell.Transform, new Color(1f, 1f, 1f, 0.85f), new Vector2(26f, 26f), new Vector2(-TrackCellWidth * 0.5f + 22f, 48f));
            minimap.RaycastTarget = false;
            var name = UIPopupTemplates.Text("Name", cell.Transform, string.Empty, 17f, new Vector2(TrackCellWidth - 10f, 24f), new Vector2(0f, -34f));
            var laps = UIPopupTemplates.Text("Laps", cell.Transform, string.Empty, 15f, new Vector2(TrackCellWidth - 10f, 20f), new Vector2(0f, -56f));
            laps.Color = new Color(0.75f, 0.8f, 0.9f);
            var check = UiFactory.CreateImage("Check", cell.Transform, new Color(0.35f, 0.9f, 0.45f), new Vector2(22f, 22f), new Vector2(TrackCellWidth * 0.5f - 18f, 54f));
            check.RaycastTarget = false;
            // The tick on the mark, as the garage cells draw theirs.
            var tick = UiFactory.CreateLabel("Tick", check.Transform, "v", 16f, TextAnchor.MiddleCenter, new Vector2(22f, 22f));
            tick.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, 1f), Vector2.Zero);
            tick.RaycastTarget = false;
            // Files the cell's parts under the names of the CachedGroupKey members, so code
            // holding the cached object can find them by key. A part added to the cell needs its
            // own member and its own AddGroup call.
            var cached = cell.SceneObject.AddComponent<UICachedObject>();
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.TrackIcon), thumb);
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.MiniMapIcon), minimap);
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.TrackName), name);
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.LapCount), laps);
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.CheckMark), check);
            cached.AddGroup(nameof(UITrackSelectGridCellView.CachedGroupKey.Button), cell);
            // Cells are added from left to right, so the list index equals the cell's place in the
            // row.
            view._cellList.Add(cached);
        }
        return view;
    }

    /// <summary>
    /// Shared by the driver and vehicle popups. The constraint admits any popup, but only the types
    /// in the switch below get their fields filled, so using another type here also needs a case
    /// there.
    /// </summary>
    private static SceneObject BuildStrip<T>(string titleKey) where T : UIPopupBase, new()
    {
        var size = new Vector2(960f, 380f);
        var body = Frame<T>(out var popup, size, titleKey);
        // The strip is left empty; the popup receives this container along with the function that
        // makes its cells.
        var strip = UiFactory.CreateRect("Strip", body, new Vector2(size.X - 60f, 180f), new Vector2(0f, 10f));
        var layout = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var confirm = UIPopupTemplates.Btn("Confirm", body, Localization.Text("TrackChoice_Confirm"), new Vector2(0f, -size.Y * 0.5f + 44f), new Vector2(220f, 50f), ConfirmColor);
        var activation = UIPopupTemplates.Activation(confirm);
        static Garage.UICommonItemCellView MakeCell(Transform parent) => Garage.UICommonItemCellTemplate.Create(parent);
        // The two popups declare these fields separately, so the same four values are assigned
        // once per concrete type.
        switch (popup)
        {
            case UIPopupChangeDriver d:
                (d._content, d._makeCell, d._confirmedButton, d._confirmedButtonActivation) = (strip.Transform, MakeCell, confirm, activation);
                break;
            case UIPopupChangeVehicle v:
                (v._content, v._makeCell, v._confirmedButton, v._confirmedButtonActivation) = (strip.Transform, MakeCell, confirm, activation);
                break;
        }
        return popup.SceneObject;
    }

    public static readonly Vector2 BarSize = new(360f, 44f);

    /// <summary>The track preview: a top-left card (mode, match, track, weather) that fades in, the player's bar and a column of the others' bars.</summary>
    private static SceneObject BuildTrackPreview()
    {
        // Uses the bare root, without flags or open and close sounds, since Frame would add a
        // dimmed backdrop, a title and a close button.
        var popup = UIPopupTemplates.Root<UIPopupTrackPreview>(out var root, UIPopupBase.EPopupFlag.None, UIPopupBase.OPEN_SOUND_TYPE.None, UIPopupBase.CLOSE_SOUND_TYPE.None);
        var preview = popup._trackPreview;
        var group = UiFactory.CreateStretched("TrackRoot", root.Transform);
        // The card and the bars are both children of this group, so animating its alpha fades them
        // together.
        group.SceneObject.AddComponent<CanvasGroup>();
        var anim = group.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // The clip names come from the TrackPreview constants, so the names registered here match
        // those constants. Fading in takes 0.4 seconds and fading out 0.3.
        var appear = new AnimationClip(UIPopupTrackPreview.TrackPreview.ANIM_PREVIEW_START, 0.4f);
        appear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 0f, 0.4f, 1f));
        anim.AddClip(appear);
        var disappear = new AnimationClip(UIPopupTrackPreview.TrackPreview.ANIM_PREVIEW_END, 0.3f);
        disappear.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, 0.3f, 0f));
        anim.AddClip(disappear);
        preview._trackRootAnim = anim;
        var card = UiFactory.CreateImage("Card", group.Transform, new Color(0.06f, 0.08f, 0.12f, 0.85f), new Vector2(420f, 150f));
        // Pins the card's top left corner 24 units inside the screen group's top left corner.
        card.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(420f, 150f));
        // Makes a label placed from the card's top left corner, 12 taller than its font size. The
        // mode line, size 22 at y -10, is 34 high and ends at -44, where the match line starts;
        // that one ends at -76, just above the track line at -78.
        Label CardText(string name, float size, float y, float x = 16f, float w = 320f)
        {
            var label = UiFactory.CreateLabel(name, card.Transform, string.Empty, size, TextAnchor.MiddleLeft, new Vector2(w, size + 12f));
            label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, y), new Vector2(w, size + 12f));
            return label;
        }
        preview._stageModeText = CardText("Mode", 22f, -10f);
        preview._matchText = CardText("Match", 20f, -44f);
        preview._matchText.Color = new Color(0.75f, 0.8f, 0.9f);
        preview._stageNameText = CardText("Track", 30f, -78f, 16f, 330f);
        var weather = UiFactory.CreateImage("Weather", card.Transform, Color.White, new Vector2(48f, 48f));
        // Hangs from the card's top right corner. Its left edge is at 420 - 14 - 48 = 358, clear
        // of the texts, which end at 336 and 346.
        weather.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(48f, 48f));
        preview._stageWeatherIcon = weather;

        var bars = UiFactory.CreateRect("Bars", group.Transform, new Vector2(BarSize.X, 400f));
        bars.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(BarSize.X, 400f));
        var layout = bars.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.LowerRight;
        // Created before the player's bar, so the vertical layout puts it above that bar. Its
        // height of 300 has room for six bars: 6 x 44 + 5 x 4 = 284.
        var others = UiFactory.CreateRect("Others", bars.Transform, new Vector2(BarSize.X, 300f));
        var otherLayout = others.SceneObject.AddComponent<VerticalLayoutGroup>();
        otherLayout.Spacing = 4f;
        otherLayout.ChildAlignment = TextAnchor.LowerRight;
        preview._userLoadingRoot = others.Transform;
        preview._makeBar = parent => Bar(parent, new Color(0.85f, 0.85f, 0.9f));
        // The template bar is itself a child of the others' column and has the same colour as the
        // bars from _makeBar.
        preview._otherUserLoadingItemTemplate.Root = Bar(others.Transform, new Color(0.85f, 0.85f, 0.9f));
        preview._playerLoadingItem.Root = Bar(bars.Transform, new Color(0.98f, 0.8f, 0.25f));
        // Deactivated once everything is in place, so the preview stays hidden until its root is
        // switched on.
        group.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>A loading bar: a root with "LoadingBar/Slider" (a filled bar) and "LoadingBar/Text_Name".</summary>
    internal static SceneObject Bar(Transform? parent, Color fill)
    {
        // The child names form the paths given above, so renaming a child breaks lookups by path.
        var root = UiFactory.CreateRect("UserLoading", parent, BarSize);
        var bar = UiFactory.CreateImage("LoadingBar", root.Transform, new Color(0.06f, 0.08f, 0.12f, 0.85f), BarSize);
        var name = UiFactory.CreateLabel("Text_Name", bar.Transform, string.Empty, 18f, TextAnchor.MiddleLeft, new Vector2(140f, 30f));
        name.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(140f, 30f));
        // Anchored to the right edge, it covers x 158 to 348 of the 360 width; the name ends at
        // 150.
        var slider = UiFactory.CreateSlider("Slider", bar.Transform, new Vector2(190f, 16f), 0f);
        slider.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(190f, 16f));
        // The slider only displays progress, so the user must not be able to drag it.
        slider.Interactable = false;
        // Without a fill rectangle or an image on it, the requested colour is skipped and the bar
        // keeps its default look.
        if (slider.FillRect?.SceneObject.GetComponent<Image>() is { } image) image.Color = fill;
        return root.SceneObject;
    }

    /// <summary>
    /// Serves both event popups, as the time attack popup derives from the hot time one. The type
    /// test adds the extra button for the derived popup only.
    /// </summary>
    private static SceneObject BuildEvent<T>(string titleKey, string messageKey) where T : UIPopupEventHotTime, new()
    {
        var body = Frame<T>(out var popup, new Vector2(560f, 320f), titleKey);
        UIPopupTemplates.Text("Message", body, Localization.Text(messageKey), 20f, new Vector2(500f, 60f), new Vector2(0f, 50f));
        UIPopupTemplates.Text("Caption", body, Localization.Text("Event_Remain"), 16f, new Vector2(300f, 24f), new Vector2(0f, 4f));
        popup._timerText = UIPopupTemplates.Text("Timer", body, "00 : 00 : 00", 40f, new Vector2(400f, 50f), new Vector2(0f, -34f));
        popup._timerText.Color = new Color(1f, 0.85f, 0.3f);
        // Alone, the button is centred. For time attack it moves to x -90 beside the second button
        // at 90; both are 160 wide, which leaves a gap of 20.
        popup.OkBtn = UIPopupTemplates.Btn("OK", body, Localization.Text("Common_OK"), new Vector2(popup is UIPopupEventTimeAttack ? -90f : 0f, -112f), new Vector2(160f, 46f), CancelColor);
        if (popup is UIPopupEventTimeAttack timeAttack)
            timeAttack._timeAttackBtn = UIPopupTemplates.Btn("TimeAttack", body, Localization.Text("Event_TimeAttack_Go"), new Vector2(90f, -112f), new Vector2(160f, 46f), ConfirmColor);
        return popup.SceneObject;
    }

    /// <summary>The help entries of each page: a heading and its entries.</summary>
    private static readonly (string Tab, string[] Entries)[] HelpPages =
    [
        ("HowToPlay_Tab_Drive", ["HowToPlay_Drive_1", "HowToPlay_Drive_2", "HowToPlay_Drive_3", "HowToPlay_Drive_4"]),
        ("HowToPlay_Tab_Items", ["HowToPlay_Items_1", "HowToPlay_Items_2", "HowToPlay_Items_3", "HowToPlay_Items_4", "HowToPlay_Items_5", "HowToPlay_Items_6"]),
        ("HowToPlay_Tab_Modes", ["HowToPlay_Modes_1", "HowToPlay_Modes_2"]),
    ];

    /// <summary>
    /// Entries are stacked without spacing in a view 300 high: four take 256 and fit, six take 384
    /// and have to be scrolled.
    /// </summary>
    public const float HelpCellHeight = 64f;

    /// <summary>
    /// Makes one tab and one scroll page per HelpPages entry, in the order of that table.
    /// </summary>
    private static SceneObject BuildHowToPlay()
    {
        var size = new Vector2(760f, 520f);
        var body = Frame<UIPopupHowToPlay>(out var popup, size, "HowToPlay_Title");
        for (int i = 0; i < HelpPages.Length; i++)
        {
            var (tab, entries) = HelpPages[i];
            // Three tabs land at x -230, 0 and 230. A fourth would be centred at 460, outside the
            // body's half width of 380, so adding a page means changing this spacing.
            var button = UIPopupTemplates.Btn("Tab" + i, body, Localization.Text(tab), new Vector2(-230f + 230f * i, size.Y * 0.5f - 84f), new Vector2(210f, 40f), CellColor);
            var look = button.SceneObject.AddComponent<UIObjectActivation>();
            var mark = UiFactory.CreateImage("@Selected", button.Transform, FocusColor);
            mark.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 5f));
            mark.RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            look.SelectedObject = mark.SceneObject;
            look.IsSingleState = false;
            // Tabs and pages are added in the same pass, so index i in _tapToggleList belongs to
            // index i in _pageList.
            popup._tapToggleList.Add((look, button));
            var page = UiFactory.CreateScrollView("Page" + i, body, new Vector2(size.X - 60f, 300f), 0f);
            // The pages all occupy the same place, so only one should be visible at a time.
            page.RectTransform.AnchoredPosition = new Vector2(0f, -20f);
            foreach (var key in entries)
            {
                var entry = UiFactory.CreateLabel(key, page.Content!.Transform, Localization.Text(key), 19f, TextAnchor.MiddleLeft, new Vector2(size.X - 90f, HelpCellHeight));
                entry.HorizontalOverflow = HorizontalWrapMode.Wrap;
                // Only the first entry of the first page is kept as the template cell; it is a
                // real, visible entry and not a spare copy.
                popup._templateCell ??= entry.RectTransform;
            }
            popup._pageList.Add(page);
        }
        popup._cellShowRatio = 0.5f;
        popup._nextBtn = UIPopupTemplates.Btn("Next", body, Localization.Text("HowToPlay_Next"), new Vector2(0f, -size.Y * 0.5f + 40f), new Vector2(180f, 46f), ConfirmColor);
        popup._nextBtnActivation = UIPopupTemplates.Activation(popup._nextBtn);
        return popup.SceneObject;
    }

    /// <summary>
    /// The message label is built empty because its text is not fixed by the template; the popup
    /// reaches it through _textMsg.
    /// </summary>
    private static SceneObject BuildInduceRace()
    {
        var body = Frame<UIPopupInduceRace>(out var popup, new Vector2(560f, 300f), "InduceRace_Title");
        popup._textMsg = UIPopupTemplates.Text("Message", body, string.Empty, 22f, new Vector2(500f, 110f), new Vector2(0f, 20f));
        popup._btnStartRace = UIPopupTemplates.Btn("StartRace", body, Localization.Text("InduceRace_Start"), new Vector2(0f, -100f), new Vector2(200f, 50f), Game.Lobby.Shell.HUDLobbyTemplate.ActionButtonColor);
        return popup.SceneObject;
    }
}
