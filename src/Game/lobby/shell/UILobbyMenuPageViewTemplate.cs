/*
 * Builds the lobby menu's panel in code and hands its controls to the view's two huds. Build
 * creates the view component first, whose hud objects already exist, and then fills their button
 * widgets from top to bottom. Fill makes each plain button with its activation and red dot; Slider
 * and Race call Fill and add progress bars or help, hot-time and lock marks. Marks start hidden
 * and go into a button's cached object by name, where LobbyWorldContentsHud finds them. The view's
 * Initialize has to come after Build, since it attaches its handlers to these controls.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;
using static Game.Lobby.World.LobbyWorldUtility;

namespace Game.Lobby.Shell;

/// <summary>
/// The lobby menu's panel built by code: the top bar (back, title, hot-time countdown, currency), the content buttons
/// in a grid on the left, the league, race pass and time-attack buttons with their progress, and the four race
/// buttons on the right (item solo and team with their help and hot-time marks, custom race create and join, the lock
/// and unlock marks of contents not yet open), each button with its red dot. Main thread.
/// </summary>
public static class UILobbyMenuPageViewTemplate
{
    public static readonly Color ContentColor = new(0.18f, 0.24f, 0.36f, 0.95f);
    public static readonly Color RaceColor = new(0.85f, 0.45f, 0.1f, 0.95f);
    public static readonly Color CustomColor = new(0.2f, 0.5f, 0.45f, 0.95f);
    public static readonly Color RedDotColor = new(0.95f, 0.2f, 0.2f);
    /// <summary>
    /// The left column is laid out from this size plus a gap of 12, which makes steps of 182 across
    /// and 76 down. A change here moves the league, race pass, time-attack and blueprint buttons
    /// too.
    /// </summary>
    public static readonly Vector2 ContentSize = new(170f, 64f);
    /// <summary>
    /// The right column steps by this height plus 14, so its buttons stand 110 apart.
    /// </summary>
    public static readonly Vector2 RaceSize = new(300f, 96f);

    /// <summary>The sample survey page, where no local identity service serves one.</summary>
    public const string SampleSurveyAddress = "https://example.com/survey";

    private sealed class State
    {
        /// <summary>
        /// Kept through RuntimeServices and not in a static field of this class; the SurveyAddress
        /// property reads and writes it there.
        /// </summary>
        public string SurveyAddress = SampleSurveyAddress;
    }

    /// <summary>The survey page the menu's survey button opens (content of the panel; the local servers serve one of their own).</summary>
    public static string SurveyAddress { get => RuntimeServices.Of<State>().SurveyAddress; set => RuntimeServices.Of<State>().SurveyAddress = value; }

    /// <summary>The menu survey page of a local identity service on <paramref name="port"/>.</summary>
    public static string LocalSurveyAddress(int port) => $"http://127.0.0.1:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}/survey/menu";

    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("LobbyMenuPageView", null, new Vector2(1280f, 720f));
        // The view's field initializers create both huds, so their widgets can be filled as soon
        // as the component exists.
        var view = rect.SceneObject.AddComponent<UILobbyMenuPageView>();
        view.EnableDeviceEscape = true;
        var root = rect.Transform;
        var hud = view._contentsHud;

        var bar = UiFactory.CreateImage("TopBar", root, HUDLobbyTemplate.BarColor);
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, Localization.Text("Menu_Back"), new Vector2(130f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        view._backButton = back;
        var title = UiFactory.CreateLabel("Title", bar.Transform, Localization.Text("Menu_Title"), 32f, TextAnchor.MiddleLeft, new Vector2(240f, 56f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(166f, 0f), new Vector2(240f, 56f));
        var hotRoot = UiFactory.CreateImage("HotTime", bar.Transform, new Color(0.6f, 0.25f, 0.05f, 0.9f), new Vector2(220f, 48f));
        hotRoot.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(380f, 0f), new Vector2(230f, 48f));
        var hotCaption = UiFactory.CreateLabel("Caption", hotRoot.Transform, Localization.Text("Menu_HotTime"), 15f, TextAnchor.MiddleLeft, new Vector2(110f, 40f));
        hotCaption.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(110f, 40f));
        var hotTimer = UiFactory.CreateLabel("Remain", hotRoot.Transform, string.Empty, 20f, TextAnchor.MiddleRight, new Vector2(100f, 40f));
        hotTimer.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 40f));
        // Stays hidden until HotTimeHud.Step finds a running period.
        hotRoot.SceneObject.SetActive(false);
        view._hotTimeHud._hotTimeRoot = hotRoot.SceneObject;
        view._hotTimeHud._hotTimeRemainTimer = hotTimer;
        view._currency = UICurrencyTemplates.CreateCurrencyBar("Currency", bar.Transform, [UICurrency.CurrencyType.SC, UICurrency.CurrencyType.HC, UICurrency.CurrencyType.RacepassTicket]);
        view._currency.SceneObject.SetActive(true);

        (string Key, LobbyWorldButton Button)[] contents =
        [
            ("Menu_Friends", hud.FriendsBtn), ("Menu_Mail", hud.MailsBtn), ("Menu_Settings", hud.SettingBtn), ("Menu_Profile", hud.ProfileBtn),
            ("Menu_Missions", hud.MissionBtn), ("Menu_TimeReward", hud.TimeRewardBtn), ("Menu_Attendance", hud.AttendanceBtn), ("Menu_Shop", hud.ShopBtn),
            ("Menu_Garage", hud.GarageBtn), ("Menu_Driver", hud.DriverBtn), ("Menu_Inventory", hud.InventoryBtn),
        ];
        for (int i = 0; i < contents.Length; i++)
        {
            var (key, widget) = contents[i];
            // Three columns, filled row by row: i % 3 picks the column and i / 3 the row. Index 4,
            // the missions button, lands in column 1, row 1, at x = 24 + 182 = 206 and y = -96 -
            // 76 = -172.
            var at = new Vector2(24f + (ContentSize.X + 12f) * (i % 3), -96f - (ContentSize.Y + 12f) * (i / 3));
            Fill(widget, root, key, at, ContentSize, ContentColor);
        }

        // The eleven content buttons take four rows, so the league row starts four steps down with
        // 8 more as a gap: -96 - 304 - 8 = -408. A twelfth button still fits; a thirteenth would
        // need another row here.
        var leagueAt = new Vector2(24f, -96f - (ContentSize.Y + 12f) * 4 - 8f);
        Slider(hud.LeagueBtn, root, "Menu_League", leagueAt);
        var leagueIcon = UiFactory.CreateImage("LeagueIcon", hud.LeagueBtn.Button!.Transform, Color.White, new Vector2(40f, 40f));
        leagueIcon.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 6f), new Vector2(40f, 40f));
        // Keeps the icon from catching clicks meant for the button beneath it.
        leagueIcon.RaycastTarget = false;
        // Drawn once the league's picture is known (a white square until then).
        leagueIcon.Enabled = false;
        // UpdateLeagueView goes through this list to set the sprite and switch the image on.
        hud.LeagueIconImage.Add(leagueIcon);
        // Works out to x = 24 + 273 + 6 = 303. The league button is 261 wide and ends at 285,
        // which leaves a gap of 18.
        var passAt = new Vector2(24f + (ContentSize.X + 12f) * 1.5f + 6f, leagueAt.Y);
        Slider(hud.RacePassBtn, root, "Menu_RacePass", passAt);
        // The pass's ticket, silver without the gold pass and gold with it.
        var normal = Mark(hud.RacePassBtn.Button!.Transform, "NormalIcon", new Color(0.8f, 0.82f, 0.88f), new Vector2(26f, 26f), new Vector2(-12f, -10f));
        // Lies exactly over the silver mark. UpdateRacePassView switches one on and the other off,
        // so they do not show together after a refresh.
        var gold = Mark(hud.RacePassBtn.Button!.Transform, "GoldIcon", new Color(1f, 0.82f, 0.25f), new Vector2(26f, 26f), new Vector2(-12f, -10f));
        // The sprite may arrive after the panel has been destroyed, so each mark is checked before
        // it is touched. Without a sprite the marks stay plain coloured squares.
        ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, "DN_Com_Icon_CurrencyTicket", sprite =>
        {
            if (sprite is null) return;
            if (EngineObject.Exists(normal)) normal.Sprite = sprite;
            if (EngineObject.Exists(gold)) gold.Sprite = sprite;
        });
        // The cached object is attached while Slider fills the button, so Slider has to run before
        // these lines.
        hud.RacePassBtn._cachedObj!.AddGroup("NormalIcon", normal);
        hud.RacePassBtn._cachedObj!.AddGroup("GoldIcon", gold);
        var timeAttackAt = new Vector2(24f, leagueAt.Y - 96f);
        // The width is 170 * 3 + 24 = 534, the same as three content buttons with their two gaps,
        // so the right edges line up.
        Fill(hud.TimeAttackBtn, root, "Menu_TimeAttack", timeAttackAt, new Vector2(ContentSize.X * 3 + 24f, 64f), new Color(0.45f, 0.25f, 0.6f, 0.95f));
        // The running event's glow: teal like the world's time attack button, so it never reads as the keyboard's (yellow) focus frame.
        var fx = Glow(hud.TimeAttackBtn.Button!.Transform, "TimeAttackFX", new Color(0.45f, 0.95f, 0.9f, 0.85f), 3f);
        Cached(hud.TimeAttackBtn).AddGroup("TimeAttackFX", fx);

        // The tops of the four race buttons lie at -96, -206, -316 and -426. Lock marks go only to
        // item solo and custom create, the two that LobbyWorldContentsHud locks and unlocks; help
        // and the hot-time mark go only to the two item races.
        Race(hud.GamePlay_ItemSolo_Btn, root, "Menu_ItemSolo", new Vector2(-24f, -96f), RaceColor, help: true, locked: true);
        Race(hud.GamePlay_ItemTeam_Btn, root, "Menu_ItemTeam", new Vector2(-24f, -96f - (RaceSize.Y + 14f)), RaceColor, help: true, locked: false);
        Race(hud.CustomRace_Create_Btn, root, "Menu_CustomCreate", new Vector2(-24f, -96f - (RaceSize.Y + 14f) * 2), CustomColor, help: false, locked: true);
        // Race needs a cached button, but the hud's join button is a plain one. A temporary widget
        // is built and its button, activation and red dot are passed to the hud's widget; the
        // temporary one is then dropped.
        var join = new LobbyWorldCachedButton();
        Race(join, root, "Menu_CustomJoin", new Vector2(-24f, -96f - (RaceSize.Y + 14f) * 3), CustomColor, help: false, locked: false);
        (hud.CustomRace_Join_Btn.Button, hud.CustomRace_Join_Btn.ButtonActivation, hud.CustomRace_Join_Btn.RedDot) = (join.Button, join.ButtonActivation, join.RedDot);

        // Fifth in the right column, at -96 - 440 = -536, and lower than the race buttons at 72.
        Fill(hud.ModesBtn, root, "Menu_Modes", new Vector2(-24f, -96f - (RaceSize.Y + 14f) * 4), new Vector2(RaceSize.X, 72f), RaceColor, fromRight: true);
        if (hud.ModesBtn.Button!.SceneObject.GetComponentInChildren<Label>(true) is { } modesCaption) modesCaption.FontSize = 26f;
        // The blueprint pill keeps to the left column, in the gap between the time-attack button and the survey button.
        UILobbyWorldPageViewTemplate.BuildBluePrint(hud.BluePrintBtn, root, new Vector2(0f, 1f), new Vector2(24f, timeAttackAt.Y - 64f - 46f));

        var survey = UiFactory.CreateButton("SurveyButton", root, Localization.Text("Menu_Survey"), new Vector2(150f, 40f), new Color(0.3f, 0.32f, 0.38f));
        survey.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24f, 20f), new Vector2(150f, 40f));
        view._questionInvestigationBtn = survey;
        // Copied when the panel is built, so a later change of SurveyAddress does not reach this
        // panel.
        view._questionInvestigationURL = SurveyAddress;
        return rect.SceneObject;
    }

    /// <summary>
    /// Attaches the cached object on the first call and returns the same one afterwards, so a
    /// button's marks gather in one place. The widget's Button must be set before the call.
    /// </summary>
    private static UICachedObject Cached(LobbyWorldCachedButton button) => button._cachedObj ??= button.Button!.SceneObject.AddComponent<UICachedObject>();

    /// <summary>
    /// The common step for every button of the panel. It sets the widget's button, activation and
    /// red dot, which the hud's methods work through, and Slider and Race build on its result.
    /// </summary>
    private static void Fill(LobbyWorldButton widget, Transform root, string key, Vector2 topLeft, Vector2 size, Color color, bool fromRight = false)
    {
        // Turns the text key into the object's name: "Menu_Friends" becomes "FriendsButton".
        var name = key.Replace("Menu_", string.Empty, StringComparison.Ordinal) + "Button";
        var button = UiFactory.CreateButton(name, root, Localization.Text(key), size, color);
        // The same corner serves as both anchors and the pivot, so the position counts from that
        // corner of the root. From the right, x must be negative to go inwards: -24 leaves a
        // margin of 24.
        var anchor = fromRight ? Vector2.One : new Vector2(0f, 1f);
        button.RectTransform.Set(anchor, anchor, anchor, topLeft, size);
        widget.Button = button;
        widget.ButtonActivation = UIPopupTemplates.Activation(button);
        var dot = UiFactory.CreateImage("RedDot", button.Transform, RedDotColor, new Vector2(16f, 16f));
        // The dot is centred on a point 6 inside the top right corner. Being 16 wide it reaches 8
        // from its centre, so it sticks out 2 past both edges.
        dot.RectTransform.Set(Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-6f, -6f), new Vector2(16f, 16f));
        dot.RaycastTarget = false;
        dot.SceneObject.SetActive(false);
        widget.RedDot = dot.SceneObject;
        // Attached even when the button gets no marks here, so later code can add groups without
        // checking.
        if (widget is LobbyWorldCachedButton cached) Cached(cached);
    }

    /// <summary>
    /// Builds a small mark hanging from the parent's top right corner. It ignores clicks and starts
    /// hidden, so whoever adds it must also arrange for it to be shown.
    /// </summary>
    private static Image Mark(Transform parent, string name, Color color, Vector2 size, Vector2 offsetFromTopRight)
    {
        var mark = UiFactory.CreateImage(name, parent, color, size);
        mark.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, offsetFromTopRight, size);
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        return mark;
    }

    /// <summary>A frame of <paramref name="width"/> round the parent's edges (hidden until its owner shows it).</summary>
    private static RectTransform Glow(Transform parent, string name, Color color, float width)
    {
        var frame = UiFactory.CreateRect(name, parent, Vector2.Zero);
        // Stretched over the whole parent, so the four edge bars below are placed against the
        // parent's own borders.
        frame.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        (Vector2 Min, Vector2 Max, Vector2 Size)[] edges =
        [
            (new Vector2(0f, 1f), Vector2.One, new Vector2(0f, width)), (Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, width)),
            (Vector2.Zero, new Vector2(0f, 1f), new Vector2(width, 0f)), (new Vector2(1f, 0f), Vector2.One, new Vector2(width, 0f)),
        ];
        foreach (var (min, max, size) in edges)
        {
            var edge = UiFactory.CreateImage("Edge", frame.Transform, color, size);
            // Where both anchors agree on an axis the pivot takes their value, so the bar grows
            // inwards from that border; on the stretched axis it is 0.5. The top bar has anchors
            // (0, 1) and (1, 1), giving a pivot of (0.5, 1) and a bar that hangs down by the
            // width.
            edge.RectTransform.Set(min, max, new Vector2(min.X == max.X ? min.X : 0.5f, min.Y == max.Y ? min.Y : 0.5f), Vector2.Zero, size);
            edge.RaycastTarget = false;
        }
        // Hiding the frame hides its four bars as well, so the owner switches a single object.
        frame.SceneObject.SetActive(false);
        return frame;
    }

    private static void Slider(LobbyWorldSliderButton widget, Transform root, string key, Vector2 topLeft)
    {
        // One and a half content buttons wide plus 6, which is 261, so that two of these fill
        // about the width of the three-column grid.
        var size = new Vector2(ContentSize.X * 1.5f + 6f, 80f);
        Fill(widget, root, key, topLeft, size, ContentColor);
        var button = widget.Button!;
        // Moves the caption to the top to make room for the bar. The search runs before the
        // SliderText label is created, so it cannot pick that one by mistake.
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } caption)
            caption.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(20f, -6f), new Vector2(-40f, 30f));
        var slider = UiFactory.CreateSlider("Progress", button.Transform, new Vector2(size.X - 70f, 12f), 0f);
        slider.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(20f, 14f), new Vector2(size.X - 80f, 12f));
        // The bar only displays progress; the player must not be able to drag it.
        slider.Interactable = false;
        widget.Sliders.Add(slider);
        var level = UiFactory.CreateLabel("SliderText", button.Transform, string.Empty, 16f, TextAnchor.MiddleRight, new Vector2(60f, 24f));
        level.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-30f, -34f), new Vector2(60f, 24f));
        // Starts empty; UpdateRacePassView writes the pass level into it.
        widget.SliderText = level;
    }

    /// <summary>
    /// Fills a button of the right column and then adds optional marks. help brings the help button
    /// together with the hot-time mark; locked brings the lock, its text and the unlock effect.
    /// </summary>
    private static void Race(LobbyWorldCachedButton widget, Transform root, string key, Vector2 topRight, Color color, bool help, bool locked)
    {
        Fill(widget, root, key, topRight, RaceSize, color, fromRight: true);
        var button = widget.Button!;
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } caption) caption.FontSize = 26f;
        var cached = Cached(widget);
        if (help)
        {
            var helpButton = UiFactory.CreateButton("HowToPlay", button.Transform, "?", new Vector2(36f, 36f), new Color(0.15f, 0.18f, 0.26f));
            helpButton.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(36f, 36f));
            // Registered as a button, since BindHowToPlay looks it up under this key and attaches
            // the click only if it is one.
            cached.AddGroup("HowToPlay", helpButton);
            var hot = UiFactory.CreateImage("HotTimeIcon", button.Transform, new Color(1f, 0.85f, 0.2f), new Vector2(64f, 22f));
            hot.RectTransform.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-10f, 8f), new Vector2(64f, 22f));
            hot.RaycastTarget = false;
            var hotText = UiFactory.CreateLabel("Text", hot.Transform, Localization.Text("Menu_HotTimeMark"), 13f);
            hotText.Color = new Color(0.3f, 0.15f, 0f);
            hotText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            // Shown by UpdateLeagueBonusState while a league bonus runs; the text is its child and
            // follows it.
            hot.SceneObject.SetActive(false);
            cached.AddGroup("HotTimeIcon", hot);
        }
        if (!locked) return;
        // A dark shade over the whole button. The condition text and the padlock are its children,
        // so switching the shade switches all three.
        var lockMark = UiFactory.CreateImage("Locked", button.Transform, new Color(0f, 0f, 0f, 0.7f));
        lockMark.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var lockText = UiFactory.CreateLabel("LockedText", lockMark.Transform, string.Empty, 16f);
        lockText.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(0f, -24f), new Vector2(-20f, -40f));
        lockText.Color = new Color(0.85f, 0.85f, 0.9f);
        Padlock(lockMark.Transform);
        lockMark.SceneObject.SetActive(false);
        var fx = UiFactory.CreateImage("UnlockFx", button.Transform, new Color(1f, 0.95f, 0.5f, 0.55f));
        // With stretched anchors the size is added to the parent's, so 8 makes the effect reach 4
        // beyond each edge of the button.
        fx.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        fx.RaycastTarget = false;
        fx.SceneObject.SetActive(false);
        cached.AddGroup("Locked", lockMark);
        // Given its own key although it is a child of the shade, because SetLockMarks needs the
        // label itself to write the opening condition.
        cached.AddGroup("LockedText", lockText);
        cached.AddGroup("UnlockFx", fx);
    }

    /// <summary>A padlock in the lock mark's top right corner: a body under a shackle of three bars.</summary>
    private static void Padlock(Transform parent)
    {
        var metal = new Color(0.85f, 0.85f, 0.9f);
        var root = UiFactory.CreateRect("Padlock", parent, new Vector2(26f, 32f));
        root.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-12f, -10f), new Vector2(26f, 32f));
        void Part(string name, Vector2 at, Vector2 size)
        {
            var part = UiFactory.CreateImage(name, root.Transform, metal, size);
            // Anchored and pivoted at the bottom centre, so each position gives the middle of the
            // part's lower edge, measured from the bottom centre of the padlock's box.
            part.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), at, size);
            part.RaycastTarget = false;
        }
        Part("Body", Vector2.Zero, new Vector2(26f, 18f));
        // The body fills 0 to 18 in height and the side bars 18 to 29. The top bar covers 28 to
        // 32, overlapping them by 1 so no gap shows, and ends at the box's height of 32. Bars 4
        // wide at -8 and 8 span -10 to 10, matching the top bar's width of 20.
        Part("ShackleLeft", new Vector2(-8f, 18f), new Vector2(4f, 11f));
        Part("ShackleRight", new Vector2(8f, 18f), new Vector2(4f, 11f));
        Part("ShackleTop", new Vector2(0f, 28f), new Vector2(20f, 4f));
    }
}
