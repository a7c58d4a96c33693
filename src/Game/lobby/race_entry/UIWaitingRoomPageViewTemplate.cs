/*
 * Builds the waiting room's object tree in code and wires it to its view. Build creates the root
 * with a UIWaitingRoomPageView on it, then passes that view through the build steps; each step
 * makes its objects and stores them in the fields of one or more sub-views, so the finished tree
 * and the view's references come from the same place. Most top-left placed parts go through At,
 * directly or by way of Text and Panel. Cell is both called here for the template and handed to
 * the player view as a factory. Texts that depend on the room start empty, and parts that depend
 * on its state mostly start inactive.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.Lobby.RaceEntry.UIWaitingRoomPageView;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The waiting room's panel built by code: the top bar (title, countdown with its sound events and the league bonus
/// mark), the mode and track panels and the player's model on the left, the racers' cells in four layouts (solo or
/// team, 8 or 6 places, each with "Left" and "Right" columns), and the bottom bar with the car and driver menu, the
/// voice buttons and their choosers, the chat line and the ready button. Main thread.
/// </summary>
public static class UIWaitingRoomPageViewTemplate
{
    /// <summary>
    /// Size of one racer's cell. Layout takes its column width and right column position from it,
    /// and Cell its vehicle icon, grade strip and speaking mark. The names and the ready mark in
    /// Cell use fixed offsets chosen for a width of 300, so a new width needs those adjusted too.
    /// </summary>
    public static readonly Vector2 CellSize = new(300f, 58f);
    /// <summary>
    /// Colour of the first cell background, index 0 of the CellBG group, before blue and red.
    /// </summary>
    public static readonly Color NoTeamColor = new(0.24f, 0.3f, 0.42f, 0.98f);

    /// <summary>
    /// Returns a new panel without a parent on each call. Positions are worked out for 1280 by 720.
    /// At another size the two bars stretch with the width, the timer and ready button follow the
    /// right edge, and the left panels and racers' area keep their distance from the top left
    /// corner.
    /// </summary>
    public static SceneObject Build()
    {
        RaceEntryTextures.RegisterTextures();
        var rect = UiFactory.CreateRect("WaitingRoomPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIWaitingRoomPageView>();
        view.EnableDeviceEscape = false;
        var root = rect.Transform;
        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        // Anchored along the whole top edge, so the width of 0 means no difference from the
        // parent's width, while 70 is the real height.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 70f));
        Text("Title", bar.Transform, Localization.Text("WaitingRoom_Title"), 30f, new Vector2(24f, -7f), new Vector2(520f, 56f));

        BuildMode(view, root);
        BuildTrack(view, root);
        BuildModel(view, root);
        BuildPlayers(view, root);
        // Takes the top bar as well as the root because the timer, its caption and the hot time
        // mark sit in the bar, while the big countdown lies over the room.
        BuildReady(view, root, bar.Transform);
        BuildBottom(view, root);
        return rect.SceneObject;
    }

    /// <summary>
    /// Pins a graphic by its top left corner to its parent's top left corner and returns it, so the
    /// call can wrap a creation inside an assignment. Y grows upwards, so offsets down are
    /// negative: (12, -10) is 12 right and 10 down. The object must have a RectTransform, or the
    /// call fails on null.
    /// </summary>
    private static T At<T>(T graphic, Vector2 topLeft, Vector2 size) where T : Component
    {
        graphic.SceneObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        return graphic;
    }

    /// <summary>
    /// The box is used twice, as the label's creation size and as its placed size, so both stay
    /// equal.
    /// </summary>
    private static Label Text(string name, Transform parent, string text, float size, Vector2 topLeft, Vector2 box, TextAnchor anchor = TextAnchor.MiddleLeft) =>
        At(UiFactory.CreateLabel(name, parent, text, size, anchor, box), topLeft, box);

    private static Image Panel(string name, Transform parent, Vector2 topLeft, Vector2 size) =>
        At(UiFactory.CreateImage(name, parent, UICustomRacePageViewTemplate.PanelColor, size), topLeft, size);

    /// <summary>
    /// Fills the mode sub-view. The panel ends at 84 + 64 = 148 from the top, and the track panel
    /// starts 10 below it at 158; a new height means moving the panels under it.
    /// </summary>
    private static void BuildMode(UIWaitingRoomPageView view, Transform root)
    {
        var panel = Panel("ModeView", root, new Vector2(16f, -84f), new Vector2(380f, 64f));
        view._modeView._root = panel.SceneObject;
        view._modeView._modeIcon = At(UiFactory.CreateImage("ModeIcon", panel.Transform, Color.White, new Vector2(44f, 44f)), new Vector2(12f, -10f), new Vector2(44f, 44f));
        view._modeView._modeText = Text("ModeText", panel.Transform, string.Empty, 22f, new Vector2(66f, -10f), new Vector2(300f, 44f));
    }

    /// <summary>
    /// Fills the track sub-view: the picture takes 12 to 162 from the panel's top and the name 170
    /// to 206, inside a height of 214.
    /// </summary>
    private static void BuildTrack(UIWaitingRoomPageView view, Transform root)
    {
        var panel = Panel("TrackView", root, new Vector2(16f, -158f), new Vector2(380f, 214f));
        view._trackView._root = panel.SceneObject;
        view._trackView._trackImg = At(UiFactory.CreateImage("TrackImage", panel.Transform, Color.White, new Vector2(356f, 150f)), new Vector2(12f, -12f), new Vector2(356f, 150f));
        view._trackView._trackNameText = Text("TrackName", panel.Transform, string.Empty, 22f, new Vector2(12f, -170f), new Vector2(356f, 36f));
    }

    /// <summary>
    /// Makes two holders for the player's model and one picture, which starts in the left holder.
    /// The centre holder spans 738 to 962 across the page, which fits the gap between the team
    /// columns, 720 to 964.
    /// </summary>
    private static void BuildModel(UIWaitingRoomPageView view, Transform root)
    {
        var left = UiFactory.CreateRect("ModelLeft", root, new Vector2(380f, 210f));
        left.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -382f), new Vector2(380f, 210f));
        var centre = UiFactory.CreateRect("ModelCenter", root, new Vector2(224f, 300f));
        centre.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(738f, -240f), new Vector2(224f, 300f));
        var image = UiFactory.CreateRect("ModelView", left.Transform).SceneObject.AddComponent<RawImage>();
        // Stretched over its parent with no margins, so the picture takes the size of the holder
        // it is in.
        image.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Lets pointer input pass through the picture instead of stopping at it.
        image.RaycastTarget = false;
        view._modelView._modelLeftView = left;
        view._modelView._modelCenterView = centre;
        view._modelView._modelView = image;
        view._modelView._showPicture = false;
        // The page view and its model sub-view share this one image, so a change made through
        // either shows in both.
        view.RenderTextureView = image;
        view.ResetImageColor = true;
    }

    /// <summary>
    /// Builds the racers' area with its four layouts, which all overlap in the same rectangle and
    /// start inactive, so one has to be activated before any column shows.
    /// </summary>
    private static void BuildPlayers(UIWaitingRoomPageView view, Transform root)
    {
        var area = UiFactory.CreateRect("PlayerView", root, new Vector2(844f, 510f));
        area.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(420f, -84f), new Vector2(844f, 510f));
        var players = view._playerView;
        players._root = area.SceneObject;
        // Layout is not told the number of places: the 8 and 6 versions differ only in name, and
        // the cells are not made here.
        players._solo8Root = Layout("Solo8", area.Transform, false);
        players._solo6Root = Layout("Solo6", area.Transform, false);
        players._team8Root = Layout("Team8", area.Transform, true);
        players._team6Root = Layout("Team6", area.Transform, true);
        // The template is a real cell under the area, switched off so that it does not appear as a
        // racer.
        players._itemTemplate = Cell(area.Transform);
        players._itemTemplate.SceneObject.SetActive(false);
        // Gives the player view the same method that made the template, so cells made through it
        // have the same groups in the same order.
        players._makeCell = Cell;
    }

    /// <summary>A layout of two columns: solo columns side by side on the left, team columns at both edges with the model between.</summary>
    private static RectTransform Layout(string name, Transform parent, bool team)
    {
        var layout = UiFactory.CreateStretched(name, parent);
        // One row for each column. In an area 844 wide the right column starts at 844 - 300 = 544
        // for teams, flush with the right edge, and at 300 + 20 = 320 for solo, leaving a gap of
        // 20.
        foreach (var (side, x, caption, color) in new[]
        {
            (PlayerView.LEFT, 0f, "CustomRace_Team_Blue", UICustomRacePageViewTemplate.BlueColor),
            (PlayerView.RIGHT, team ? 844f - CellSize.X : CellSize.X + 20f, "CustomRace_Team_Red", UICustomRacePageViewTemplate.RedColor),
        })
        {
            // Team columns start 30 lower to leave room for the header, which is 28 high.
            var top = team ? -30f : 0f;
            var column = UiFactory.CreateRect(side, layout.Transform, new Vector2(CellSize.X, 470f));
            column.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, top), new Vector2(CellSize.X, 470f));
            // The group stacks the cells, so they need no position of their own. Each takes 58
            // plus a spacing of 8; four need 4 * 58 + 3 * 8 = 256 of the column's 470.
            var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 8f;
            group.ChildAlignment = TextAnchor.UpperCenter;
            // Solo columns end here, so the team caption and colour in the row go unused for them.
            if (!team) continue;
            var header = Text(side + "Header", layout.Transform, Localization.Text(caption), 20f, new Vector2(x, 0f), new Vector2(CellSize.X, 28f), TextAnchor.MiddleCenter);
            header.Color = color;
        }
        layout.SceneObject.SetActive(false);
        return layout;
    }

    /// <summary>A racer's cell: team backgrounds, grade strip, the own mark, picture, names, vehicle icon and name, ready and speaking marks.</summary>
    internal static UICachedObject Cell(Transform parent)
    {
        var cell = UiFactory.CreateRect("Cell", parent, CellSize);
        var t = cell.Transform;
        var cached = cell.SceneObject.AddComponent<UICachedObject>();
        Color[] backs = [NoTeamColor, UICustomRacePageViewTemplate.BlueColor, UICustomRacePageViewTemplate.RedColor];
        // The place in the group is the meaning: 0 no team, 1 blue, 2 red. The spread runs the
        // lazy Select at once, so each image is made exactly once, ahead of the cell's other
        // children.
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.CellBG), [.. backs.Select((c, i) =>
        {
            var bg = UiFactory.CreateImage("Back" + i, t, c);
            bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            bg.RaycastTarget = false;
            return (Component)bg;
        })]);
        // One strip for each grade colour, all at the left edge in the order of GradeColors, so
        // that array's order decides the index of each grade.
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.VehicleGradeBG), [.. UICustomRacePageViewTemplate.GradeColors.Select((c, i) =>
        {
            var grade = At(UiFactory.CreateImage("Grade" + i, t, c), new Vector2(0f, 0f), new Vector2(8f, CellSize.Y));
            grade.RaycastTarget = false;
            return (Component)grade;
        })]);
        var me = UiFactory.CreateImage("Me", t, new Color(0.98f, 0.85f, 0.3f));
        me.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 4f));
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.ActiveMe), me);
        var pfp = At(UiFactory.CreateImage("Profile", t, Color.White, new Vector2(44f, 44f)), new Vector2(16f, -7f), new Vector2(44f, 44f));
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.UserPFP), pfp);
        var solo = Text("NameSolo", t, string.Empty, 19f, new Vector2(70f, -4f), new Vector2(168f, 26f));
        var teamName = Text("NameTeam", t, string.Empty, 19f, new Vector2(70f, -4f), new Vector2(168f, 26f));
        teamName.Color = new Color(1f, 0.95f, 0.85f);
        // Both names occupy the same box, solo at index 0 and team at index 1, so showing both
        // would print one over the other.
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.UserName), solo, teamName);
        var vehicleName = Text("VehicleName", t, string.Empty, 14f, new Vector2(70f, -31f), new Vector2(120f, 22f));
        vehicleName.Color = new Color(0.8f, 0.85f, 0.95f);
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.VehicleName), vehicleName);
        // The icon's backing starts at 300 - 54 = 246 and is 44 wide, which leaves 10 to the
        // cell's right edge. The icon is its child and fills it.
        var back = At(UiFactory.CreateImage("VehicleBack", t, new Color(0.05f, 0.06f, 0.09f, 0.55f), new Vector2(44f, 44f)), new Vector2(CellSize.X - 54f, -7f), new Vector2(44f, 44f));
        back.RaycastTarget = false;
        var icon = UiFactory.CreateImage("VehicleIcon", back.Transform, Color.White, new Vector2(44f, 44f));
        icon.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        icon.RaycastTarget = false;
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.VehicleIcon), icon);
        var ready = At(UiFactory.CreateImage("ReadyMark", t, UICustomRacePageViewTemplate.ReadyColor), new Vector2(184f, -33f), new Vector2(58f, 18f));
        var readyText = UiFactory.CreateLabel("Text", ready.Transform, Localization.Text("CustomRace_Ready_Mark"), 12f);
        readyText.Color = new Color(0.05f, 0.2f, 0.05f);
        readyText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.EnableReady), ready);
        var speaking = At(UiFactory.CreateImage("Speaking", t, new Color(0.35f, 0.9f, 0.45f)), new Vector2(CellSize.X - 72f, -6f), new Vector2(14f, 14f));
        cached.AddGroup(nameof(PlayerView.CachedGroupKey.ActiveOneMIC), speaking);
        // The ready, speaking and own marks start hidden, so a new cell claims none of these
        // states until it is filled.
        ready.SceneObject.SetActive(false);
        speaking.SceneObject.SetActive(false);
        me.SceneObject.SetActive(false);
        return cached;
    }

    /// <summary>
    /// Fills the ready sub-view except for its button, which BuildBottom adds. Its parts are spread
    /// over both bars and the room, so its root is the whole panel; deactivating that root hides
    /// the page.
    /// </summary>
    private static void BuildReady(UIWaitingRoomPageView view, Transform root, Transform bar)
    {
        var ready = view._readyView;
        ready._root = root.SceneObject;
        var timer = UiFactory.CreateLabel("Timer", bar, string.Empty, 54f, TextAnchor.MiddleCenter, new Vector2(120f, 64f));
        // Anchored to the right edge and read leftwards. At 1280 wide the timer covers 1136 to
        // 1256, the caption 870 to 1130 and the hot time mark 750 to 860, so widening one means
        // shifting those to its left.
        timer.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(120f, 64f));
        timer.Color = new Color(1f, 0.9f, 0.3f);
        timer.SceneObject.SetActive(false);
        ready._timmerText = timer;
        var caption = UiFactory.CreateLabel("TimerCaption", bar, Localization.Text("WaitingRoom_Countdown"), 18f, TextAnchor.MiddleRight, new Vector2(260f, 30f));
        caption.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 30f));
        caption.Color = new Color(0.8f, 0.84f, 0.92f);
        var hot = UiFactory.CreateImage("HotTime", bar, new Color(0.85f, 0.2f, 0.2f), new Vector2(110f, 26f));
        hot.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-420f, 0f), new Vector2(110f, 26f));
        var hotText = UiFactory.CreateLabel("Text", hot.Transform, Localization.Text("LobbyWorld_HotTime"), 13f);
        hotText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        hot.SceneObject.SetActive(false);
        ready._hotTimeIcon = hot.SceneObject;

        // The countdown: a big pulsing number over the room for the last three seconds, each second's event a count sound.
        var count = UiFactory.CreateLabel("CountDown", root, string.Empty, 120f, TextAnchor.MiddleCenter, new Vector2(240f, 160f));
        // Offset from the panel's centre to the middle of the racers' area: 640 + 212 = 852,
        // against that area's middle at 420 + 422 = 842.
        count.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(212f, 20f), new Vector2(240f, 160f));
        count.Color = new Color(1f, 0.9f, 0.3f);
        count.RaycastTarget = false;
        var anim = count.SceneObject.AddComponent<ClipAnimation>();
        // The clip must be started through _countDownAnim; it does not run just because the label
        // becomes active.
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("CountDown", 3f);
        // The number shrinks from 1.4 times its size to normal in the first half second; both axes
        // use the same curve to keep its shape.
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, KeyframeCurve.Linear(0f, 1.4f, 0.5f, 1f));
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, KeyframeCurve.Linear(0f, 1.4f, 0.5f, 1f));
        // Events fall at seconds 0, 1 and 2 and carry 3, 2 and 1, the seconds left.
        for (int i = 0; i < 3; i++) clip.AddEvent(new AnimationEvent(i, UIWaitingRoomCountdownSfx.EventName, intParameter: 3 - i));
        anim.AddClip(clip);
        // Sits on the same object as the animation, whose events bear this component's event name.
        count.SceneObject.AddComponent<UIWaitingRoomCountdownSfx>();
        // The big number has no field in the ready view; it copies its text from the timer, so
        // only the timer needs updating.
        count.SceneObject.AddComponent<CountDownMirror>().Source = timer;
        count.SceneObject.SetActive(false);
        ready._countDownAnim = anim;
    }

    /// <summary>
    /// Fills the maintenance, voice and chat sub-views and the rest of the ready one. Most offsets
    /// here count from the bar's bottom left corner, so positive y goes up: the two change buttons
    /// cover 10 to 56 and 64 to 110 of the bar's 120.
    /// </summary>
    private static void BuildBottom(UIWaitingRoomPageView view, Transform root)
    {
        var bar = UiFactory.CreateImage("BottomBar", root, HUDLobbyTemplate.BarColor);
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 120f));
        var b = bar.Transform;
        var vehicle = UiFactory.CreateButton("VehicleChange", b, Localization.Text("CustomRace_Vehicle_Change"), new Vector2(150f, 46f), HUDLobbyTemplate.PageButtonColor);
        vehicle.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 64f), new Vector2(150f, 46f));
        var driver = UiFactory.CreateButton("DriverChange", b, Localization.Text("CustomRace_Driver_Change"), new Vector2(150f, 46f), HUDLobbyTemplate.PageButtonColor);
        driver.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(16f, 10f), new Vector2(150f, 46f));
        UIPopupTemplates.Activation(vehicle);
        UIPopupTemplates.Activation(driver);
        view._instanceMaintenanceView._root = bar.SceneObject;
        // The list order is vehicle at index 0, then driver.
        view._instanceMaintenanceView._btnList.AddRange([vehicle, driver]);

        var voice = view._voiceChatControllView;
        // The same object is also the root of the maintenance sub-view and holds the chat and
        // ready button, so deactivating it through either sub-view hides them all.
        voice._root = bar.SceneObject;
        // Each Build call below returns five parts that go straight into the matching fields, so
        // their order must agree with the method's result.
        var buttons = voice.Buttons;
        (buttons._speaker, buttons._speakerButton, buttons._speakerButtonActivation, buttons._popSpeakerState, buttons._btnSpeakerStates) =
            RoomVoiceButtonTemplate.Build<RoomVoiceButtons.VoiceChatState>(b, "Speaker", "CustomRace_Voice_Speaker", 186f, nameof(RoomVoiceButtons.CachedGroupKey.SpeakerState));
        (buttons._mic, buttons._micButton, buttons._micButtonActivation, buttons._popMicState, buttons._btnMicStates) =
            RoomVoiceButtonTemplate.Build<RoomVoiceButtons.VoiceChatState>(b, "Mic", "CustomRace_Voice_Mic", 346f, nameof(RoomVoiceButtons.CachedGroupKey.MicState));

        var chat = view._chatView;
        var chatRoot = UiFactory.CreateRect("ChatView", b, new Vector2(440f, 100f));
        chatRoot.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(516f, 10f), new Vector2(440f, 100f));
        chat._root = chatRoot.SceneObject;
        var line = UiFactory.CreateLabel("NowChat", chatRoot.Transform, string.Empty, 17f, TextAnchor.MiddleLeft, new Vector2(440f, 44f));
        line.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(440f, 44f));
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        chat._nowChatText = line;
        var chatButton = UiFactory.CreateButton("ChatButton", chatRoot.Transform, Localization.Text("CustomRace_Chat"), new Vector2(130f, 44f), HUDLobbyTemplate.PageButtonColor);
        chatButton.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(130f, 44f));
        chat._chatbtn = chatButton;

        var ready = UiFactory.CreateButton("ReadyButton", b, Localization.Text("CustomRace_Ready"), new Vector2(240f, 70f), UICustomRacePageViewTemplate.ReadyColor * 0.75f);
        ready.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 24f), new Vector2(240f, 70f));
        // The button and its activation complete the ready sub-view begun in BuildReady, so both
        // methods must run.
        view._readyView._buttonActivation = UIPopupTemplates.Activation(ready);
        view._readyView._readybtn = ready;
    }

    /// <summary>Shows the timer's number on the big countdown while it runs.</summary>
    private sealed class CountDownMirror : Component
    {
        /// <summary>
        /// The label to copy from, set right after the component is added; while it is null nothing
        /// is copied.
        /// </summary>
        public Label? Source;

        /// <summary>
        /// Copies on each frame, dropping leading zeros: "03" gives "3", "10" stays "10", and "00"
        /// or an empty text gives "0". It does nothing once the source is destroyed or when its own
        /// object has no label.
        /// </summary>
        public override void OnFrame()
        {
            if (Source is { } source && EngineObject.Exists(source) && SceneObject.GetComponent<Label>() is { } label) label.Text = source.Text.TrimStart('0') is { Length: > 0 } t ? t : "0";
        }
    }
}
