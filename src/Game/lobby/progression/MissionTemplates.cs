/*
 * Builds the mission and achievement page, its rows and its day cells as scene objects, and
 * registers their builders by address together with those of the two notice popups.
 * RegisterTemplates hands the builders to Assets as delegates. BuildPage lays out the frame, then
 * passes each tab view of UIMissionAchievementPageView to a method of its own, which stores the
 * controls it makes in that view's fields. MissionRow and DayCell serve twice: for the hidden
 * templates and for the cells the lists ask for through their factories. Texts are empty or
 * placeholders where the value depends on the player's progress.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;
using TabType = Game.Lobby.Progression.UIMissionAchievementPageView.TabType;
using BGType = Game.Lobby.Progression.UIMissionItemCellView.BGType;

namespace Game.Lobby.Progression;

/// <summary>
/// The mission screens' assets built by code: the mission and achievement page panel (five tabs, the shared
/// receive-all button, the mission, achievement, attendance and connect-reward tabs), the mission row, the attendance
/// day cells, and the mission complete and progress notice popups with the notice banner. Main thread.
/// </summary>
public static partial class MissionTemplates
{
    /// <summary>
    /// Content is placed from the panel's centre, so the edges lie at x -600 and 600 and at y 260
    /// and -260. The mission and achievement lists derive their place from this size, while the
    /// connect tab uses fixed offsets that a new height would not move.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1200f, 520f);
    /// <summary>
    /// MissionRow places its content at fixed distances from the row's middle, such as 20 for the
    /// title and -22 for the bar, so a new height moves the row's edges but not what stands in it.
    /// </summary>
    public const float RowHeight = 100f;
    /// <summary>
    /// Also colours the receive-all button and the connect tab's claim button, so a change reaches
    /// beyond the claimable mission rows.
    /// </summary>
    public static readonly Color ReceiveColor = new(0.22f, 0.42f, 0.26f, 1f);
    public static readonly Color ProgressColor = new(0.16f, 0.19f, 0.26f, 1f);
    /// <summary>
    /// Backs claimable achievement rows and, in DayCell, the card of the last attendance day.
    /// </summary>
    public static readonly Color AchieveColor = new(0.36f, 0.3f, 0.12f, 1f);
    public static readonly Color ReceivedColor = new(0.12f, 0.13f, 0.16f, 1f);

    /// <summary>
    /// Indexed by the number of a TabType: BuildPage reads entry i and casts the same i to the
    /// type, so the order must follow the enum. An array shorter than TabCount would throw while
    /// the page is built.
    /// </summary>
    public static readonly string[] TabKeys = ["Mission_Tab_Daily", "Mission_Tab_Weekly", "Mission_Tab_Achievement", "Mission_Tab_Attendance", "Mission_Tab_Connect"];
    /// <summary>
    /// AchievementTab reads these by index in a loop of exactly three, so a further key alone adds
    /// no sub tab.
    /// </summary>
    public static readonly string[] AchievementTabKeys = ["Achievement_Tab_RaceDetail", "Achievement_Tab_RaceRecord", "Achievement_Tab_Vehicle"];

    /// <summary>Registers the page panel and the popups not yet registered.</summary>
    public static void RegisterTemplates()
    {
        // The address is put together from BasePage's own group and name format, so a change to
        // either carries over to the page registered here.
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, Game.ClientState.LobbyPageType.MissionAchievement);
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, BuildPage);
        Popup(nameof(UIPopupMissionCompleteNotice), BuildMissionCompleteNotice);
        Popup(nameof(UIPopupProgressNotice), BuildProgressNotice);
    }

    /// <summary>
    /// Adds the popup folder to the name and leaves an address that is already taken alone, so a
    /// repeated RegisterTemplates call does not register it twice.
    /// </summary>
    private static void Popup(string name, Func<SceneObject> build)
    {
        if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }

    /// <summary>
    /// The order matters: the row template has to exist before the mission and achievement tabs
    /// receive it, and the hidden holder before the attendance tab puts its two day templates under
    /// it.
    /// </summary>
    public static SceneObject BuildPage()
    {
        var rect = UiFactory.CreateRect("MissionAchievementPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIMissionAchievementPageView>();
        view.EnableDeviceEscape = true;
        AppearClips(rect.SceneObject, "MissionAchievement");
        view._btnBack = TopBar(rect.Transform, "Mission_Page_Title");

        // The shared receive-all button sits at the top bar's right end.
        var (all, allActivation) = ActionButton("ReceiveAllButton", rect.Transform, Localization.Text("Mission_ReceiveAll"), new Vector2(220f, 52f), Vector2.Zero, ReceiveColor);
        // The button hangs on the page and not on a tab root, so switching tabs does not hide it.
        // Anchor and pivot are both the top right corner, which makes the offset the plain gap to
        // that corner: 24 sideways and 12 down.
        Set(all.RectTransform, Vector2.One, new Vector2(-24f, -12f), new Vector2(220f, 52f), Vector2.One);
        view._btnReceiveAllButton = all;
        view._btnReceiveAll = allActivation;

        const float tabWidth = 220f, tabGap = 12f;
        // Centre of the first tab, so that the whole strip is centred. With five tabs the strip is
        // 5 * 220 + 4 * 12 = 1148 wide, the first centre is -574 + 110 = -464, and the others
        // follow 232 apart at -232, 0, 232 and 464.
        float start = -(UIMissionAchievementPageView.TabCount * tabWidth + (UIMissionAchievementPageView.TabCount - 1) * tabGap) * 0.5f + tabWidth * 0.5f;
        var tabs = UiFactory.CreateRect("Tabs", rect.Transform, new Vector2(1200f, 50f));
        Set(tabs, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1200f, 50f));
        for (int i = 0; i < UIMissionAchievementPageView.TabCount; i++)
        {
            var (button, activation) = UISettingTemplates.StateButton("Tab" + (TabType)i, tabs.Transform, Localization.Text(TabKeys[i]), new Vector2(tabWidth, 48f), TabColor, TabSelectedColor);
            button.RectTransform.AnchoredPosition = new Vector2(start + i * (tabWidth + tabGap), 0f);
            view._tabs[i] = new UIMissionAchievementPageView.TabInfo { type = (TabType)i, button = button, buttonObject = activation, reddot = RedDot(button.Transform) };
        }

        var area = UiFactory.CreateImage("Panel", rect.Transform, PanelColor, PanelSize);
        // Anchored by its bottom edge, 20 above the page's. The panel's top is then at 540, which
        // leaves 180 for the top bar and the tabs on a page 720 high.
        Set(area.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f), PanelSize, new Vector2(0.5f, 0f));
        var holder = UiFactory.CreateRect("RowTemplate", rect.Transform);
        // An inactive parent keeps the templates placed under it from being drawn, although they
        // are active themselves.
        holder.SceneObject.SetActive(false);
        // The 52 is the list's 40 margin plus its padding of 6 on both sides, giving rows 1148
        // wide. RowList's factory repeats this width, so the two have to change together.
        view._cell = MissionRow(holder.Transform, PanelSize.X - 52f);

        MissionTab(view._tabDaily, area.Transform, "Daily", view._cell);
        MissionTab(view._tabWeekly, area.Transform, "Weekly", view._cell);
        AchievementTab(view._tabAchievement, area.Transform, view._cell);
        AttendanceTab(view._tabAttendance, area.Transform, holder.Transform);
        ConnectTab(view._connect, area.Transform);
        return rect.SceneObject;
    }

    /// <summary>A small red dot at a control's top right corner, hidden.</summary>
    internal static SceneObject RedDot(Transform parent)
    {
        var dot = UiFactory.CreateImage("RedDot", parent, MarkColor, new Vector2(16f, 16f));
        // The dot's centre is 10 in from the corner both ways, so with its size of 16 it ends 2
        // inside the control's edges.
        dot.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-10f, -10f), new Vector2(16f, 16f));
        // Without this the dot would catch presses meant for the control beneath it.
        dot.RaycastTarget = false;
        dot.SceneObject.SetActive(false);
        return dot.SceneObject;
    }

    /// <summary>A progress bar: a slider without a handle that the player cannot drag.</summary>
    internal static Slider Bar(string name, Transform parent, Vector2 size, Vector2 at, Color fill)
    {
        var slider = UiFactory.CreateSlider(name, parent, size);
        slider.RectTransform.AnchoredPosition = at;
        // Blocks dragging only; code can still set the slider's value, which is how the bar is
        // filled.
        slider.Interactable = false;
        slider.HandleRect?.SceneObject.SetActive(false);
        // A slider without a fill, or with a fill that has no Image, keeps its own colour.
        if (slider.FillRect?.GetComponent<Image>() is { } image) image.Color = fill;
        return slider;
    }

    /// <summary>
    /// Every tab starts hidden, so the panel stays empty until one of the roots stored in the tab
    /// views is activated.
    /// </summary>
    private static RectTransform TabRoot(string name, Transform parent)
    {
        var root = UiFactory.CreateStretched(name + "Tab", parent);
        root.SceneObject.SetActive(false);
        return root;
    }

    private static RecyclingScrollList RowList(Transform parent, float height, float top, UIMissionItemCellView template)
    {
        var list = UIListTemplates.CreateList("List", parent, new Vector2(PanelSize.X - 40f, height));
        // The top argument is the gap from the panel's top edge to the list's. For the mission
        // tabs, height 446 and top 62 give a centre of 260 - 62 - 223 = -25, so the list reaches
        // from 198 down to -248 and leaves 12 free at the bottom.
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, PanelSize.Y * 0.5f - top - height * 0.5f);
        list.Spacing = 6f;
        list.Padding = 6f;
        // The factory builds each row from code at the same width as the template, so a layout
        // change in MissionRow reaches both.
        list.CellFactory = (_, parentOfRow) => MissionRow(parentOfRow, PanelSize.X - 52f);
        _ = template;
        return list;
    }

    private static void MissionTab(UIMissionAchievementPageView.MissionTabView tab, Transform parent, string name, UIMissionItemCellView template)
    {
        var root = TabRoot(name, parent);
        tab._root = root.SceneObject;
        float top = PanelSize.Y * 0.5f;
        // The caption is right-aligned and its box ends at x 390; the time's box starts at 410, so
        // the two read as one line with a gap of 20.
        var caption = Text("ResetCaption", root.Transform, Localization.Text("Mission_Reset_In"), 22f, new Vector2(240f, 36f), new Vector2(PanelSize.X * 0.5f - 330f, top - 32f), TextAnchor.MiddleRight);
        caption.Color = SubtleText;
        // Shows the text of a passed reset until a real countdown is written.
        tab._remainTime = Text("RemainTime", root.Transform, MissionResetTime.Expired, 26f, new Vector2(160f, 36f), new Vector2(PanelSize.X * 0.5f - 110f, top - 32f));
        tab._remainTime.Color = GoldColor;
        tab._scroller = RowList(root.Transform, PanelSize.Y - 74f, 62f, template);
    }

    /// <summary>One mission or achievement row: state backgrounds (each with its state caption), the reward icon, title, count, bar and the claim button.</summary>
    public static UIMissionItemCellView MissionRow(Transform parent, float width)
    {
        var row = UiFactory.CreateRect("MissionRow", parent, new Vector2(width, RowHeight));
        row.SceneObject.AddComponent<CanvasGroup>();
        var cell = row.SceneObject.AddComponent<UIMissionItemCellView>();
        cell.CellIdentifier = "MissionRow";
        var t = row.Transform;
        float left = -width * 0.5f, right = width * 0.5f;
        (Color Color, string Key)[] looks =
        [
            (ReceiveColor, "Mission_State_Claim"), (ProgressColor, "Mission_State_InProgress"),
            (AchieveColor, "Mission_State_Claim"), (ProgressColor, "Mission_State_InProgress"), (ReceivedColor, "Mission_State_Claimed"),
        ];
        // The index doubles as the BGType number, both for the object's name and for its slot in
        // _bgImages, so the entries of looks must stay in the enum's order. Each background is
        // stretched over the row and carries its own caption, so showing one object switches
        // colour and caption together.
        for (int i = 0; i < looks.Length; i++)
        {
            var bg = UiFactory.CreateImage("BG_" + (BGType)i, t, looks[i].Color);
            bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            bg.RaycastTarget = false;
            var state = Text("State", bg.Transform, Localization.Text(looks[i].Key), 22f, new Vector2(170f, 40f), new Vector2(right - 105f, 0f), TextAnchor.MiddleCenter);
            state.Color = i == (int)BGType.Received ? SubtleText : Color.White;
            if (i is (int)BGType.Mission_Receive or (int)BGType.Achieve_Receive)
            {
                // The face is created after the caption and would cover it, because later siblings
                // draw on top. Moving the face first and the caption last puts the dark text over
                // the gold.
                var face = UiFactory.CreateImage("ClaimFace", bg.Transform, GoldColor, new Vector2(170f, 56f), new Vector2(right - 105f, 0f));
                face.RaycastTarget = false;
                face.Transform.SetAsFirstSibling();
                state.Color = new Color(0.15f, 0.1f, 0f);
                state.Transform.SetAsLastSibling();
            }
            // All backgrounds start hidden, so a new row shows no state until one of them is
            // activated.
            bg.SceneObject.SetActive(false);
            cell._bgImages[i] = bg.SceneObject;
        }
        cell._icon = UIItemIconTemplates.CreateRewardItemIcon("RewardIcon", t, 62f, description: false);
        cell._icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + 56f, 10f);
        // The title and the bar start right of the icon; in a narrow row (the complete notice) they shrink so that the
        // bar, the count after it and the claim button at the right end stand side by side.
        float titleWidth = MathF.Min(600f, width - 320f), barWidth = MathF.Min(560f, width - 470f);
        cell._title = Text("Title", t, string.Empty, 24f, new Vector2(titleWidth, 34f), new Vector2(left + 120f + titleWidth * 0.5f, 20f));
        // The first value starts the count's box 10 after the bar, the second caps it before the
        // claim button. A page row (1148 wide) gets min(244, 216) = 216. A notice row (588 wide)
        // gets min(-36, 54) = -36, so its box ends at 64, short of the button's edge at 99; right
        // alignment keeps the digits at that end.
        cell._count = Text("Count", t, string.Empty, 20f, new Vector2(200f, 30f), new Vector2(MathF.Min(right - 330f, left + barWidth + 230f), -22f), TextAnchor.MiddleRight);
        cell._count.Color = SubtleText;
        cell._progress = Bar("Progress", t, new Vector2(barWidth, 18f), new Vector2(left + 120f + barWidth * 0.5f, -22f), GoldColor);
        // A fully transparent button over the caption and the gold face, which ignore raycasts or
        // are only text. It is created last so that it lies on top, and it is 10 wider and 14
        // higher than the face.
        var button = UiFactory.CreateButton("ClaimButton", t, string.Empty, new Vector2(180f, 70f), new Color(1f, 1f, 1f, 0f));
        button.RectTransform.AnchoredPosition = new Vector2(right - 105f, 0f);
        cell._button = button;
        return cell;
    }

    private static void AchievementTab(UIMissionAchievementPageView.AchievementTabView tab, Transform parent, UIMissionItemCellView template)
    {
        var root = TabRoot("Achievement", parent);
        tab._root = root.SceneObject;
        var bar = UiFactory.CreateRect("SubTabs", root.Transform, new Vector2(PanelSize.X - 40f, 80f));
        Set(bar, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(PanelSize.X - 40f, 80f));
        tab._tabRoot = bar;
        const float width = 360f;
        for (int i = 0; i < 3; i++)
        {
            var (button, activation) = UISettingTemplates.StateButton("SubTab" + i, bar.Transform, string.Empty, new Vector2(width, 76f), TabColor, TabSelectedColor);
            // The middle sub tab sits at 0 and its neighbours 384 to either side, which is the
            // width of 360 plus a gap of 24.
            button.RectTransform.AnchoredPosition = new Vector2((i - 1) * (width + 24f), 0f);
            var b = button.Transform;
            Text("Name", b, Localization.Text(AchievementTabKeys[i]), 22f, new Vector2(width - 30f, 30f), new Vector2(0f, 16f), TextAnchor.MiddleLeft);
            var percent = Text("Percent", b, "0 %", 20f, new Vector2(90f, 28f), new Vector2(width * 0.5f - 60f, -16f), TextAnchor.MiddleRight);
            percent.Color = GoldColor;
            // The bar is 230 wide around -40 and so ends at 75, exactly where the percent text's
            // box begins.
            var progress = Bar("Progress", b, new Vector2(width - 130f, 14f), new Vector2(-40f, -16f), GoldColor);
            tab._tabs[i] = new UIMissionAchievementPageView.AchievementTabInfo { button = button, buttonObject = activation, progress = progress, percent = percent, reddot = RedDot(b) };
        }
        tab._scroller = RowList(root.Transform, PanelSize.Y - 122f, 106f, template);
    }

    private static void AttendanceTab(UIMissionAchievementPageView.AttendanceTabView tab, Transform parent, Transform holder)
    {
        var root = TabRoot("Attendance", parent);
        tab._root = root.SceneObject;
        float top = PanelSize.Y * 0.5f;
        Text("Title", root.Transform, Localization.Text("Attendance_Title"), 28f, new Vector2(600f, 40f), new Vector2(-PanelSize.X * 0.5f + 330f, top - 36f));
        tab._textLeft = Text("TimeLeft", root.Transform, string.Empty, 24f, new Vector2(220f, 36f), new Vector2(PanelSize.X * 0.5f - 130f, top - 36f), TextAnchor.MiddleRight);
        tab._textLeft.Color = GoldColor;
        var list = UIListTemplates.CreateList("DayList", root.Transform, new Vector2(PanelSize.X - 40f, 300f), ScrollDirection.Horizontal);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -20f);
        list.Padding = 6f;
        // The list passes the template whose cell it needs, and its CellIdentifier decides between
        // the two widths. DayCell writes the same string, so both places must agree or the last
        // day would come out as an ordinary one.
        list.CellFactory = (template, p) => DayCell(p, template.CellIdentifier == "AttendanceLastDay");
        tab._scroller = list;
        // Slot 0 holds the ordinary day and slot 1 the wider last day.
        tab._cellView[0] = DayCell(holder, false);
        tab._cellView[1] = DayCell(holder, true);
        var hint = Text("Hint", root.Transform, Localization.Text("Attendance_Hint"), 20f, new Vector2(PanelSize.X - 80f, 30f), new Vector2(0f, -top + 34f), TextAnchor.MiddleCenter);
        hint.Color = SubtleText;
    }

    /// <summary>One attendance day: the day number, the reward, the received/receivable/unreached marks and the dots to the next day.</summary>
    public static UIAttendanceCellView DayCell(Transform parent, bool last)
    {
        float width = last ? 220f : 160f;
        var slot = UiFactory.CreateRect(last ? "AttendanceLastDay" : "AttendanceDay", parent, new Vector2(width, 280f));
        var cached = slot.SceneObject.AddComponent<UICachedObject>();
        var cell = slot.SceneObject.AddComponent<UIAttendanceCellView>();
        cell.CellIdentifier = last ? "AttendanceLastDay" : "AttendanceDay";
        var card = UiFactory.CreateImage("Card", slot.Transform, last ? AchieveColor : RowColor, new Vector2(width - 16f, 260f));
        card.RaycastTarget = false;
        var c = card.Transform;
        Text("DayCaption", c, Localization.Text("Attendance_Day"), 18f, new Vector2(width - 30f, 26f), new Vector2(0f, 108f), TextAnchor.MiddleCenter).Color = SubtleText;
        var day = Text("Day", c, "1", 30f, new Vector2(width - 30f, 36f), new Vector2(0f, 80f), TextAnchor.MiddleCenter);
        // The number and the three marks below are registered under the names of CachedType, which
        // is how the cell can reach them without knowing the hierarchy. Using nameof keeps the
        // keys in step when a member is renamed.
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.DayIndex), day);
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Reward", c, last ? 110f : 90f, description: false);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 0f);
        cell.RewardItemIcon = icon;
        // The three marks are created after the icon and cover the whole card, so they tint the
        // reward as well as the background.
        var receivable = UiFactory.CreateImage("Receivable", c, new Color(0.95f, 0.78f, 0.25f, 0.35f), new Vector2(width - 16f, 260f));
        receivable.RaycastTarget = false;
        Text("Text", receivable.Transform, Localization.Text("Attendance_Today"), 20f, new Vector2(width - 30f, 28f), new Vector2(0f, -104f), TextAnchor.MiddleCenter);
        var unreached = UiFactory.CreateImage("Unreached", c, new Color(0f, 0f, 0f, 0.35f), new Vector2(width - 16f, 260f));
        unreached.RaycastTarget = false;
        var received = UiFactory.CreateImage("Received", c, new Color(0f, 0f, 0f, 0.55f), new Vector2(width - 16f, 260f));
        received.RaycastTarget = false;
        Text("Text", received.Transform, Localization.Text("Attendance_Received"), 22f, new Vector2(width - 30f, 30f), new Vector2(0f, -104f), TextAnchor.MiddleCenter).Color = GoldColor;
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Receivable), receivable);
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Unreached), unreached);
        cached.AddGroup(nameof(UIAttendanceCellView.CachedType.Received), received);
        // Centred on the slot's right edge. The card is 16 narrower than the slot, so the dots'
        // inner half of 6 fits in the free 8 beside it and the other half points to the next day.
        var dots = UiFactory.CreateImage("NextDots", slot.Transform, SubtleText, new Vector2(12f, 4f), new Vector2(width * 0.5f, 0f));
        dots.RaycastTarget = false;
        cell.NextDots = dots.RectTransform;
        return cell;
    }

    private static void ConnectTab(UIMissionAchievementPageView.ConnectTabView tab, Transform parent)
    {
        var root = TabRoot("Connect", parent);
        tab._root = root.SceneObject;
        var t = root.Transform;
        Text("Title", t, Localization.Text("Connect_Title"), 28f, new Vector2(700f, 40f), new Vector2(0f, 200f), TextAnchor.MiddleCenter);
        var icon = UIItemIconTemplates.CreateRewardItemIcon("RewardIcon", t, 130f, description: false);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 70f);
        tab._itemIcon = icon;
        var glow = UiFactory.CreateImage("Receivable", t, new Color(0.95f, 0.78f, 0.25f, 0.25f), new Vector2(170f, 170f), new Vector2(0f, 70f));
        glow.RaycastTarget = false;
        // The glow was created last and would draw over the icon; taking the icon's index pushes
        // the icon one place up. At 170 against 130 it shows 20 around the icon.
        glow.Transform.SetSiblingIndex(icon.Transform.GetSiblingIndex());
        tab._receivableGroup = glow.SceneObject;
        var anim = icon.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var pulse = new AnimationClip("RewardPulse", 1f, AnimationWrapMode.Loop);
        // The empty path targets the icon's own object, so the glow behind it does not scale. The
        // curve starts and ends at 1, which lets the loop repeat without a jump; x and y share the
        // same keys to keep the shape.
        pulse.SetCurve(string.Empty, "localScale.x", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)));
        pulse.SetCurve(string.Empty, "localScale.y", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)));
        anim.AddClip(pulse);
        anim.Clip = pulse;
        tab._itemIconAnim = anim;

        var waiting = UiFactory.CreateRect("Unreached", t, new Vector2(600f, 60f));
        waiting.AnchoredPosition = new Vector2(0f, -60f);
        // Only the caption and the countdown belong to this group. The bar and the claim button
        // hang on the tab root, so hiding the group leaves them in place.
        tab._unreachedGroup = waiting.SceneObject;
        var caption = Text("Caption", waiting.Transform, Localization.Text("Connect_Time_Left"), 22f, new Vector2(260f, 40f), new Vector2(-150f, 0f), TextAnchor.MiddleRight);
        caption.Color = SubtleText;
        // Hours, minutes and seconds have boxes of 60 with colons of 20 between them, edge to edge
        // from -10 to 210, so the colons stay put as digits change.
        tab._remainTime_H = Text("Hours", waiting.Transform, "00", 30f, new Vector2(60f, 40f), new Vector2(20f, 0f), TextAnchor.MiddleCenter);
        Text("Colon1", waiting.Transform, ":", 30f, new Vector2(20f, 40f), new Vector2(60f, 0f), TextAnchor.MiddleCenter);
        tab._remainTime_M = Text("Minutes", waiting.Transform, "00", 30f, new Vector2(60f, 40f), new Vector2(100f, 0f), TextAnchor.MiddleCenter);
        Text("Colon2", waiting.Transform, ":", 30f, new Vector2(20f, 40f), new Vector2(140f, 0f), TextAnchor.MiddleCenter);
        tab._remainTime_S = Text("Seconds", waiting.Transform, "00", 30f, new Vector2(60f, 40f), new Vector2(180f, 0f), TextAnchor.MiddleCenter);
        tab._slider = Bar("Progress", t, new Vector2(560f, 20f), new Vector2(0f, -110f), GoldColor);
        var (claim, activation) = ActionButton("ClaimButton", t, Localization.Text("Connect_Claim"), new Vector2(240f, 56f), new Vector2(0f, -180f), ReceiveColor);
        tab._receivableBtn = claim;
        tab._receivableActivation = activation;
    }
}
