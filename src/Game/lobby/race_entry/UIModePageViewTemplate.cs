/*
 * Builds the mode page's object tree in code and returns its root, with a UIModePageView on it.
 * Build adds the view first and fills its fields while creating the top bar, tabs, panels and
 * start button. RacePanel and CustomPanel both begin with PanelRoot, which makes a panel's
 * background and slide clips, while Look gives tabs and toggles their selected and disabled marks.
 * No click handlers are attached here; the view's Initialize adds those of the back, start and tab
 * buttons from the fields, so Build has to finish first.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The mode selection page's panel built by code: the top bar (back, title), the row of contents tabs in tab order,
/// the masked panel area with the item, speed and custom panels (each sliding by four clips on its x position) and
/// the note of the tabs without a panel, and the start button. Main thread.
/// </summary>
public static class UIModePageViewTemplate
{
    public const string TitleKey = "Mode_Title";
    public const string StartKey = "Mode_Start";
    public const string TrackKey = "Mode_Track";
    public const string SoloKey = "Mode_Solo";
    public const string TeamKey = "Mode_Team";
    public const string CreateKey = "Mode_CustomCreate";
    public const string JoinKey = "Mode_CustomJoin";
    /// <summary>
    /// Serves as both the clip length and the time of the last key, so a panel reaches its end
    /// position exactly when the clip ends.
    /// </summary>
    public const float SlideSeconds = 0.25f;
    /// <summary>
    /// Size of the masked area and of each panel. The width is also the slide distance and the
    /// width of the tab row, whose six tabs need 6 x 150 + 5 x 10 = 950 of the 960.
    /// </summary>
    public static readonly Vector2 AreaSize = new(960f, 400f);

    /// <summary>The tab captions in <see cref="BattleContentsType"/> order.</summary>
    public static readonly string[] TabKeys = ["Mode_Tab_Item", "Mode_Tab_Speed", "Mode_Tab_TimeAttack", "Mode_Tab_Practice", "Mode_Tab_Custom", "Mode_Tab_Esport"];

    private static readonly Color TabColor = new(0.18f, 0.24f, 0.36f, 0.95f);
    private static readonly Color PanelColor = new(0.1f, 0.13f, 0.2f, 0.92f);
    private static readonly Color ToggleColor = new(0.2f, 0.3f, 0.48f, 1f);
    /// <summary>
    /// Used opaque for the tab underline and the toggle checkmark, and at 0.35 alpha for the frame
    /// Look puts over a toggle.
    /// </summary>
    private static readonly Color SelectColor = new(0.98f, 0.78f, 0.2f, 1f);

    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("ModePageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIModePageView>();
        view.EnableDeviceEscape = true;
        var root = rect.Transform;

        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        // Anchored to both top corners, so the width follows the parent and the size's zero X adds
        // nothing; only the height of 76 is fixed.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("Menu_Back"), new Vector2(130f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        view._backButton = back;
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text(TitleKey), 32f, TextAnchor.MiddleLeft, new Vector2(420f, 56f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(166f, 0f), new Vector2(420f, 56f));

        var tabs = UiFactory.CreateRect("Tabs", root, new Vector2(AreaSize.X, 60f));
        // Starts 96 below the top edge, which leaves 20 under the 76 high bar.
        tabs.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(AreaSize.X, 60f));
        var layout = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The view casts a button's list index to BattleContentsType, so the tabs must be added in
        // TabKeys order without skipping one. A key such as Mode_Tab_Item names its object
        // ItemTab.
        foreach (var key in TabKeys)
        {
            var tab = UiFactory.CreateButton(key.Replace("Mode_Tab_", string.Empty, StringComparison.Ordinal) + "Tab", tabs.Transform, Localization.Text(key), new Vector2(150f, 56f), TabColor);
            // The look has to sit on the button's own object, because the view's Initialize
            // fetches it from there with GetComponent; on a child it would not be found and the
            // tab would never be marked selected.
            Look(tab.SceneObject, tab.Transform, new Vector2(150f, 56f), underline: true);
            view._raceContentButtons.Add(tab);
        }

        var area = UiFactory.CreateRect("Panels", root, AreaSize);
        area.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -10f), AreaSize);
        // Clips the panels to the area, so one that is sliding in or out does not show beyond its
        // edges.
        area.SceneObject.AddComponent<RectMask>();
        RacePanel(view._itemRacePanel, area.Transform, "ItemRace", "Mode_ItemRace", "Mode_ItemRace_Desc");
        RacePanel(view._speedRacePanel, area.Transform, "SpeedRace", "Mode_SpeedRace", "Mode_SpeedRace_Desc");
        CustomPanel(view._customRacePanel, area.Transform);

        var start = UiFactory.CreateButton("StartButton", root, Localization.Text(StartKey), new Vector2(280f, 76f), HUDLobbyTemplate.ActionButtonColor);
        start.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(280f, 76f));
        if (start.SceneObject.GetComponentInChildren<Label>(true) is { } caption) caption.FontSize = 30f;
        view._startButton = start;
        // Kept on the view so that OnClickStart can ignore clicks while the start button is
        // disabled. As it is already set, Initialize does not look it up.
        view._startButtonActivation = UIPopupTemplates.Activation(start);
        return rect.SceneObject;
    }

    /// <summary>A state widget over a control: the selected mark (a bar under it, or a frame) and the disabled shade.</summary>
    private static UIObjectActivation Look(SceneObject owner, Transform parent, Vector2 size, bool underline)
    {
        var look = owner.AddComponent<UIObjectActivation>();
        var normal = UiFactory.CreateStretched("@Default", parent);
        // An underline is 16 narrower than the control, so 134 for a 150 wide tab. A frame is 8
        // larger each way, so 288 x 118 for a 280 x 110 toggle.
        var selected = UiFactory.CreateImage("@Selected", parent, SelectColor, underline ? new Vector2(size.X - 16f, 6f) : size + new Vector2(8f, 8f));
        if (underline) selected.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(size.X - 16f, 6f));
        else selected.Color = new Color(SelectColor.R, SelectColor.G, SelectColor.B, 0.35f);
        // Neither this mark nor the disabled shade takes pointer hits, so they still reach the
        // control underneath. A disabled toggle is therefore refused in the view's
        // OnValueChangeMatchSelectCallback, not by its shade.
        selected.RaycastTarget = false;
        selected.SceneObject.SetActive(false);
        var off = UiFactory.CreateImage("@Disabled", parent, new Color(0.12f, 0.12f, 0.14f, 0.8f));
        off.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        off.RaycastTarget = false;
        off.SceneObject.SetActive(false);
        look.DefaultObject = normal.SceneObject;
        look.SelectedObject = selected.SceneObject;
        look.DisabledObject = off.SceneObject;
        look.IsSingleState = false;
        return look;
    }

    /// <summary>
    /// Makes the part the three panels share: a background filling the area, four slide clips and
    /// the hidden start state. It sets the panel's ContentRoot and RootAnim and returns the root
    /// for the caller to fill.
    /// </summary>
    private static RectTransform PanelRoot(UIModePageView.BaseContentsPanel panel, Transform area, string name)
    {
        var root = UiFactory.CreateImage(name + "Panel", area, PanelColor, AreaSize);
        root.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, AreaSize);
        panel.ContentRoot = root.RectTransform;
        var anim = root.SceneObject.AddComponent<ClipAnimation>();
        // The page decides when a panel slides; playing on activation would also move the first
        // panel shown, which the page puts up without a slide.
        anim.PlayAutomatically = false;
        void Slide(string suffix, float from, float to)
        {
            var clip = new AnimationClip(name + "_" + suffix, SlideSeconds);
            clip.SetCurve(string.Empty, "RectTransform.anchoredPosition.x", KeyframeCurve.Linear(0f, from, SlideSeconds, to));
            anim.AddClip(clip);
        }
        // Each clip moves x between the centre and one full area width aside: this one runs from
        // -960 to 0, and CTOL runs back from 0 to -960. At 960 either way the panel lies just
        // outside the mask.
        Slide(UIModePageView.BaseContentsPanel.LTOC, -AreaSize.X, 0f);
        Slide(UIModePageView.BaseContentsPanel.RTOC, AreaSize.X, 0f);
        Slide(UIModePageView.BaseContentsPanel.CTOL, 0f, -AreaSize.X);
        Slide(UIModePageView.BaseContentsPanel.CTOR, 0f, AreaSize.X);
        panel.RootAnim = anim;
        // Panels start hidden; the view activates the one of the selected tab, and during a change
        // of tab the outgoing one as well.
        root.SceneObject.SetActive(false);
        return root.RectTransform;
    }

    private static Label Caption(Transform parent, string name, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }

    /// <summary>
    /// Fills an item or speed panel, which differ only in names and texts. The help button, toggles
    /// and track button are handed to the panel object, which the view initializes later.
    /// </summary>
    private static void RacePanel(UIModePageView.RaceContentsPanel panel, Transform area, string name, string titleKey, string descKey)
    {
        var root = PanelRoot(panel, area, name);
        Caption(root.Transform, "Title", Localization.Text(titleKey), 34f, new Vector2(600f, 50f), new Vector2(-150f, 150f));
        var desc = Caption(root.Transform, "Description", Localization.Text(descKey), 20f, new Vector2(600f, 60f), new Vector2(-150f, 98f));
        desc.Color = new Color(0.78f, 0.82f, 0.9f);
        var help = UiFactory.CreateButton("HowToPlay", root.Transform, "?", new Vector2(48f, 48f), new Color(0.15f, 0.18f, 0.26f));
        help.RectTransform.AnchoredPosition = new Vector2(430f, 150f);
        panel._itemModeHelpButton = help;

        // One group per panel makes solo and team exclude each other without touching the toggles
        // of the other race panel.
        var group = root.SceneObject.AddComponent<ToggleGroup>();
        (string Key, RaceMatchType Type, float X)[] toggles = [(SoloKey, RaceMatchType.Solo, -220f), (TeamKey, RaceMatchType.Team, 100f)];
        // The boxes are 280 wide and 320 apart, which leaves a gap of 40; the selection frame
        // takes 4 of it on each side.
        foreach (var (key, type, x) in toggles)
        {
            var size = new Vector2(280f, 110f);
            var box = UiFactory.CreateImage(type + "Toggle", root.Transform, ToggleColor, size);
            box.RectTransform.AnchoredPosition = new Vector2(x, -10f);
            var label = Caption(box.Transform, "Label", Localization.Text(key), 28f, new Vector2(260f, 50f), new Vector2(0f, 12f), TextAnchor.MiddleCenter);
            label.RaycastTarget = false;
            var mark = UiFactory.CreateImage("Checkmark", box.Transform, SelectColor, new Vector2(180f, 8f));
            mark.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
            mark.RaycastTarget = false;
            var toggle = box.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = box;
            toggle.Graphic = mark;
            toggle.Group = group;
            // Both toggles start off without raising a change event, and the checkmark is switched
            // off by hand to match. No match type is chosen here.
            toggle.SetIsOnWithoutNotify(false);
            mark.Enabled = false;
            var look = Look(box.SceneObject, box.Transform, size, underline: false);
            // Ties the toggle to its match type; the view reads RaceMatchType from this entry when
            // the toggle turns on.
            var entry = new UIModePageView.ContentsToggle { Toggle = toggle, Activation = look, RaceMatchType = type };
            panel.MatchTypeToggles.Add(entry);
        }
        var track = UiFactory.CreateButton("TrackButton", root.Transform, Localization.Text(TrackKey), new Vector2(300f, 60f), HUDLobbyTemplate.PageButtonColor);
        track.RectTransform.AnchoredPosition = new Vector2(0f, -140f);
        panel._trackInfoButton = track;
    }

    /// <summary>
    /// Fills the custom room panel. It has no toggles or track choice, only create and join, each
    /// with an activation that can show it as disabled.
    /// </summary>
    private static void CustomPanel(UIModePageView.CustomRaceContentsPanel panel, Transform area)
    {
        var root = PanelRoot(panel, area, "CustomRace");
        Caption(root.Transform, "Title", Localization.Text("Mode_CustomRace"), 34f, new Vector2(600f, 50f), new Vector2(-150f, 150f));
        var desc = Caption(root.Transform, "Description", Localization.Text("Mode_CustomRace_Desc"), 20f, new Vector2(600f, 60f), new Vector2(-150f, 98f));
        desc.Color = new Color(0.78f, 0.82f, 0.9f);
        var create = UiFactory.CreateButton("CreateRoom", root.Transform, Localization.Text(CreateKey), new Vector2(300f, 120f), new Color(0.2f, 0.5f, 0.45f, 0.95f));
        create.RectTransform.AnchoredPosition = new Vector2(-180f, -40f);
        panel._createRoomBtn = create;
        panel._createActivation = UIPopupTemplates.Activation(create);
        var join = UiFactory.CreateButton("JoinRoom", root.Transform, Localization.Text(JoinKey), new Vector2(300f, 120f), new Color(0.2f, 0.5f, 0.45f, 0.95f));
        join.RectTransform.AnchoredPosition = new Vector2(180f, -40f);
        panel._joinRoomBtn = join;
        panel._joinActivation = UIPopupTemplates.Activation(join);
        // The buttons are 360 apart and 300 wide, leaving 60 between them. Their captions are
        // resized afterwards, and the search includes inactive labels.
        foreach (var b in new[] { create, join })
            if (b.SceneObject.GetComponentInChildren<Label>(true) is { } l) l.FontSize = 26f;
    }
}
