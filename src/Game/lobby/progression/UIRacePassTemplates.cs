/*
 * Builds the race pass screens in code and registers their builders with Assets, so a panel is
 * made when its template address is requested. RegisterTemplates is the entry and only stores the
 * builder methods. A builder creates the object tree, adds the view component and hands over the
 * parts it will drive by assigning its fields; texts, lists and states are filled later by that
 * view. RewardRow and ChallengeRow serve both a list's cell factory and an inactive template row.
 * The page and gold pass builders run EnsurePictures first, which adds drawn textures to Assets
 * where content has none.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Shell;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;
using ConditionType = Game.Lobby.Progression.UIRacePassRewardCell.ConditionType;
using FormType = Game.Lobby.Progression.UIRacePassChallengeCell.FormType;

namespace Game.Lobby.Progression;

/// <summary>
/// The race pass screens built by code: the page panel (season texts, the ticket slider, the level list and the
/// mission, gold pass and claim-all buttons), the level row and the challenge row, the gold pass, ticket and challenge
/// popups, and the gold pass picture when no content supplies it. Main thread.
/// </summary>
public static class UIRacePassTemplates
{
    /// <summary>
    /// Five rows fill the level list exactly, since 5 x 108 = 540 is ListSize.Y and the list has no
    /// spacing or padding. The header band sizes are derived from this height too.
    /// </summary>
    public const float RowHeight = 108f;
    /// <summary>
    /// The coloured forms are 8 units lower than the row, so 88 high, which leaves a visible gap
    /// between neighbouring challenges on top of the list's own spacing.
    /// </summary>
    public const float ChallengeRowHeight = 96f;
    /// <summary>
    /// Rows are built 16 units narrower than this, 844 wide. The sticky header uses the same
    /// reduced width, so its captions stay in line with the columns below.
    /// </summary>
    public static readonly Vector2 ListSize = new(860f, 540f);
    /// <summary>
    /// The tier colours are seen from the row: Above means the row's level is higher than the
    /// player's, so it is still to be reached, and Below means it has been passed.
    /// </summary>
    public static readonly Color TierAboveColor = new(0.22f, 0.24f, 0.3f);
    public static readonly Color TierBelowColor = new(0.2f, 0.34f, 0.26f);
    public static readonly Color TierCurrentColor = new(0.85f, 0.62f, 0.15f);
    /// <summary>
    /// The receivable, received and gold track colours are shared by the reward boxes and the
    /// challenge rows, so a change here shows on the page and in the mission popup alike.
    /// </summary>
    public static readonly Color ReceivableColor = new(0.22f, 0.5f, 0.3f);
    public static readonly Color ReceivedColor = new(0.1f, 0.11f, 0.14f);
    /// <summary>
    /// Used for the free reward's button and its locked form. The gold reward takes GoldTrackColor
    /// in both places, which tells the two columns apart even while locked.
    /// </summary>
    public static readonly Color LockedColor = new(0.18f, 0.2f, 0.25f);
    public static readonly Color GoldTrackColor = new(0.3f, 0.25f, 0.1f);
    public static readonly Color GoldButtonColor = new(0.72f, 0.52f, 0.1f);

    /// <summary>Registers the page panel and the popups not yet registered.</summary>
    public static void RegisterTemplates()
    {
        // The address is composed from BasePage's group and name format with the page type filled
        // in, so it has to follow the same pattern the page lookup uses. Formatting is
        // culture-invariant to keep the key identical on every machine.
        var address = BasePage.PAGE_VIEW_GROUP + "/" + string.Format(System.Globalization.CultureInfo.InvariantCulture, BasePage.PAGE_VIEW_NAME_FORMAT, Game.ClientState.LobbyPageType.RacePass);
        // A template already registered at the address wins, so calling this again, or after
        // another page template was supplied, changes nothing.
        if (!Assets.HasTemplate(address)) Assets.RegisterTemplate(address, BuildPage);
        // The popup keys come from the class names through nameof, so renaming one of these
        // classes also changes the address its template is stored under.
        Popup(nameof(UIPopupGoldPassActivate), BuildGoldPass);
        Popup(nameof(UIPopupBuyTicket), BuildBuyTicket);
        Popup(nameof(UIPopupRacePassMission), BuildMission);
    }

    /// <summary>
    /// Registers a popup builder under the shared popup folder unless that address is taken. The
    /// delegate is stored and not run here, so no popup objects exist until one is requested.
    /// </summary>
    private static void Popup(string name, Func<SceneObject> build)
    {
        if (!Assets.HasTemplate(UIPopupTemplates.Folder + name)) Assets.RegisterTemplate(UIPopupTemplates.Folder + name, build);
    }

    /// <summary>Whether a picture name from the tables names a file inside the content folder (no path, no wildcard).</summary>
    public static bool IsContentName(string name) => ShopPageGachaView.IsContentName(name);

    /// <summary>
    /// Creates a coloured rectangle for decoration. Raycasts are turned off so that a box lying
    /// over a button lets the click through to it; the reward forms depend on this, as they cover
    /// nearly the whole button.
    /// </summary>
    private static Image Box(string name, Transform parent, Color color, Vector2 size, Vector2 at)
    {
        var image = UiFactory.CreateImage(name, parent, color, size, at);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Makes a yellow flash that fades from full to zero alpha over the given seconds. It is
    /// returned inactive and its clip plays automatically, so the owner starts it by activating the
    /// object and restarts it by switching it off and on, as TierOpen does in the reward cell.
    /// </summary>
    private static SceneObject Glow(string name, Transform parent, Vector2 size, Vector2 at, float seconds)
    {
        var glow = Box(name, parent, new Color(1f, 0.85f, 0.35f, 0.55f), size, at);
        // The fade curve drives CanvasGroup.alpha, so this component must be on the same object;
        // the clip would have nothing to animate without it.
        glow.SceneObject.AddComponent<CanvasGroup>();
        var anim = glow.SceneObject.AddComponent<ClipAnimation>();
        var fade = new AnimationClip(name + "_Play", seconds);
        fade.SetCurve(string.Empty, "CanvasGroup.alpha", KeyframeCurve.Linear(0f, 1f, seconds, 0f));
        anim.AddClip(fade);
        anim.Clip = fade;
        anim.PlayAutomatically = true;
        // Deactivated last, after the clip is in place, so that the flash stays hidden until its
        // owner asks for it.
        glow.SceneObject.SetActive(false);
        return glow.SceneObject;
    }

    // ---- the page --------------------------------------------------------------------------------------------------

    public static SceneObject BuildPage()
    {
        // Runs before the panel is built so that the gold pass pictures are already registered by
        // the time the page exists. It is cheap to repeat, because pictures already present are
        // skipped.
        EnsurePictures();
        var rect = UiFactory.CreateRect("RacePassPageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIRacePassPageView>();
        view.EnableDeviceEscape = true;
        AppearClips(rect.SceneObject, "RacePass");
        view._btnBack = TopBar(rect.Transform, "RacePass_Page_Title");
        var t = rect.Transform;

        // The season: title, number and time left, under the top bar.
        view._textSeasonTitle = Text("SeasonTitle", t, string.Empty, 28f, new Vector2(560f, 38f), Vector2.Zero);
        // The texts are created at zero and then pinned to the panel's top left corner, so their
        // offsets count from that corner and not from the centre. The same pattern places the
        // remaining season texts.
        Set(view._textSeasonTitle.RectTransform, new Vector2(0f, 1f), new Vector2(28f, -86f), new Vector2(560f, 38f), new Vector2(0f, 1f));
        view._textSeasonTitle.Color = GoldColor;
        var season = Text("SeasonNoCaption", t, Localization.Text(UIRacePassPageView.SeasonNoKey), 20f, new Vector2(80f, 30f), Vector2.Zero, TextAnchor.MiddleLeft);
        Set(season.RectTransform, new Vector2(0f, 1f), new Vector2(28f, -124f), new Vector2(80f, 30f), new Vector2(0f, 1f));
        view._textSeasonNo = Text("SeasonNo", t, string.Empty, 20f, new Vector2(60f, 30f), Vector2.Zero, TextAnchor.MiddleLeft);
        // The number starts at x 108, exactly where the 80 wide caption at x 28 ends, so the two
        // read as one phrase. Changing the caption's width means moving this text as well.
        Set(view._textSeasonNo.RectTransform, new Vector2(0f, 1f), new Vector2(108f, -124f), new Vector2(60f, 30f), new Vector2(0f, 1f));
        var ends = Text("SeasonEndsCaption", t, Localization.Text("RacePass_Season_Ends"), 20f, new Vector2(130f, 30f), Vector2.Zero, TextAnchor.MiddleRight);
        Set(ends.RectTransform, new Vector2(0f, 1f), new Vector2(170f, -124f), new Vector2(130f, 30f), new Vector2(0f, 1f));
        ends.Color = SubtleText;
        view._textSeasonLeft = Text("SeasonLeft", t, string.Empty, 20f, new Vector2(200f, 30f), Vector2.Zero);
        Set(view._textSeasonLeft.RectTransform, new Vector2(0f, 1f), new Vector2(310f, -124f), new Vector2(200f, 30f), new Vector2(0f, 1f));

        // The level list.
        var list = UIListTemplates.CreateList("LevelList", t, ListSize);
        // Pinned to the bottom left corner at (24, 20). StickyHeader below gets the same offset,
        // so both calls must change together or the captions leave the list's top edge.
        Set(list.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(24f, 20f), ListSize, Vector2.Zero);
        // No spacing or padding, so a row's offset is simply its index times RowHeight: row 3
        // starts 324 units down. The gap seen between rows comes from their background being 8
        // units lower than the row.
        list.Spacing = 0f;
        list.Padding = 0f;
        // The list calls this whenever it needs a new row object; the index is ignored because one
        // row object holds both the header and the level form.
        list.CellFactory = (_, parent) => RewardRow(parent);
        view._scroller = list;
        var holder = UiFactory.CreateRect("RowTemplate", t);
        // The holder is inactive, so the template row made inside it is not displayed, while the
        // view still has a complete cell to refer to.
        holder.SceneObject.SetActive(false);
        view._cellView = RewardRow(holder.Transform);
        // Created after the list under the same parent, which puts it over the rows that scroll
        // beneath it.
        view._stickyHeader = StickyHeader(t, new Vector2(24f, 20f));

        // The right column: the ticket slider, then the missions, gold pass and claim-all buttons.
        var column = UiFactory.CreateRect("Column", t, new Vector2(352f, 560f));
        // Pinned to the bottom right corner. On the 1280 wide panel the column starts at 1280 - 24
        // - 352 = 904, and the list ends at 24 + 860 = 884, which leaves 20 units between them.
        Set(column, new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(352f, 560f), new Vector2(1f, 0f));
        var c = column.Transform;
        // The view already owns its slider object, so the card builder fills that object's fields
        // and returns nothing. Positions in the column count from its middle: the card sits at
        // 190, the buttons at 60, -40 and -140, and the hint at -230.
        SliderCard(view._ticketSlider, c);

        // The activation half of the pair is dropped, as the view is given no enabled or disabled
        // state to drive for the missions button.
        var (missions, _) = ActionButton("MissionsButton", c, Localization.Text("RacePass_Missions"), new Vector2(352f, 64f), new Vector2(0f, 60f), HUDLobbyTemplate.PageButtonColor);
        view._btnChallenge = missions;
        view._reddotChallenge = MissionTemplates.RedDot(missions.Transform);

        // Built without a caption because the button carries several texts of its own: the title
        // in the upper half, and below it either the purchase time or the active caption.
        var (gold, goldActivation) = UISettingTemplates.StateButton("GoldPassButton", c, string.Empty, new Vector2(352f, 92f), GoldButtonColor, new Color(0.45f, 0.36f, 0.12f));
        gold.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        view._btnGoldPassButton = gold;
        view._btnGoldPass = goldActivation;
        var g = gold.Transform;
        var goldCaption = Text("Caption", g, Localization.Text("RacePass_GoldPass_Button"), 26f, new Vector2(320f, 34f), new Vector2(0f, 16f), TextAnchor.MiddleCenter);
        goldCaption.Color = new Color(0.15f, 0.1f, 0f);
        var goldLeft = Text("GoldLeft", g, string.Empty, 18f, new Vector2(150f, 26f), new Vector2(86f, -20f));
        goldLeft.Color = new Color(0.2f, 0.14f, 0.02f);
        // The caption rides on the time text: both hide once the pass is active.
        var leftCaption = Text("LeftCaption", goldLeft.Transform, Localization.Text("RacePass_GoldPass_Left"), 18f, new Vector2(160f, 26f), new Vector2(-160f, 0f), TextAnchor.MiddleRight);
        leftCaption.Color = new Color(0.2f, 0.14f, 0.02f);
        // The view takes an array of labels for the time left; this layout has just one, and its
        // caption follows it as a child.
        view._textGoldLeftTime = [goldLeft];
        var active = Text("Active", g, Localization.Text("RacePass_GoldPass_Active"), 18f, new Vector2(320f, 26f), new Vector2(0f, -20f), TextAnchor.MiddleCenter);
        active.Color = GoldColor;
        // The button starts in its not-yet-active look. The handler below runs only when the state
        // changes, so these initial visibilities must match an unselected state by themselves.
        active.SceneObject.SetActive(false);
        // The button's selected look (the pass is active): the active caption in place of the purchase time.
        goldActivation.StateChanged += state =>
        {
            active.SceneObject.SetActive(state.IsSelected);
            goldLeft.SceneObject.SetActive(!state.IsSelected);
        };

        var (all, allActivation) = ActionButton("ReceiveAllButton", c, Localization.Text("RacePass_ReceiveAll"), new Vector2(352f, 64f), new Vector2(0f, -140f), MissionTemplates.ReceiveColor);
        view._btnReceiveAllButton = all;
        view._btnReceiveAll = allActivation;
        view._reddotReceiveAll = MissionTemplates.RedDot(all.Transform);

        var hint = Text("Hint", c, Localization.Text("RacePass_Hint"), 17f, new Vector2(352f, 80f), new Vector2(0f, -230f), TextAnchor.UpperCenter);
        hint.Color = SubtleText;
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds the card with the player's level and the progress towards the next one, and stores
    /// the parts in the given slider. The texts hold placeholder numbers until the page fills them.
    /// </summary>
    private static void SliderCard(UIRacePassPageView.TicketSlider slider, Transform parent)
    {
        var card = UiFactory.CreateImage("TicketSlider", parent, PanelColor, new Vector2(352f, 150f), new Vector2(0f, 190f));
        card.RaycastTarget = false;
        slider._root = card.SceneObject;
        var t = card.Transform;
        var levelBox = Box("LevelBox", t, TierCurrentColor, new Vector2(96f, 96f), new Vector2(-112f, 8f));
        Text("LevelCaption", levelBox.Transform, Localization.Text("RacePass_Level"), 16f, new Vector2(90f, 22f), new Vector2(0f, 30f), TextAnchor.MiddleCenter).Color = new Color(0.2f, 0.14f, 0.02f);
        slider._textLevel = Text("Level", levelBox.Transform, "1", 40f, new Vector2(90f, 50f), new Vector2(0f, -10f), TextAnchor.MiddleCenter);
        slider._textLevel.Color = new Color(0.15f, 0.1f, 0f);
        // Centred on the level box and 24 units larger than it, so the flash shows as a rim around
        // the box as well as over the number.
        slider._fxLevelUp = Glow("LevelUpFx", t, new Vector2(120f, 120f), new Vector2(-112f, 8f), 0.8f);
        Text("TicketsCaption", t, Localization.Text("RacePass_Tickets"), 18f, new Vector2(200f, 26f), new Vector2(60f, 40f)).Color = SubtleText;
        // The current count is right-aligned and the next count left-aligned on either side of the
        // slash, so both numbers grow away from it and the slash stays put as digits are added.
        slider._textCurrTicket = Text("Current", t, "0", 24f, new Vector2(90f, 32f), new Vector2(28f, 6f), TextAnchor.MiddleRight);
        slider._textCurrTicket.Color = GoldColor;
        Text("Slash", t, "/", 24f, new Vector2(20f, 32f), new Vector2(84f, 6f), TextAnchor.MiddleCenter);
        slider._textNextTicket = Text("Next", t, "0", 24f, new Vector2(90f, 32f), new Vector2(140f, 6f));
        slider._sliderTicket = MissionTemplates.Bar("Progress", t, new Vector2(200f, 16f), new Vector2(62f, -30f), GoldColor);
    }

    /// <summary>The header's band: its height, and its top edge below the top of the header row.</summary>
    public const float HeaderBandHeight = RowHeight - 36f;
    /// <summary>
    /// With a 108 high row and a 72 high band, 28 units stay free above the band and 8 below it.
    /// RewardRow turns this into the band's centre offset.
    /// </summary>
    public const float HeaderBandTop = 28f;

    /// <summary>The column captions (level, free, gold pass) on a band <paramref name="width"/> wide, its middle <paramref name="y"/> off the parent's.</summary>
    private static Image HeaderBand(Transform parent, float width, float y)
    {
        // The band and the captions are siblings under the parent, so the same y has to be given
        // to all four. The caption x positions -360, -160 and 90 match the level mark, free reward
        // and gold reward in RewardRow; move a column in both places.
        var band = Box("Band", parent, HUDLobbyTemplate.BarColor, new Vector2(width, HeaderBandHeight), new Vector2(0f, y));
        Text("Level", parent, Localization.Text("RacePass_Level"), 22f, new Vector2(120f, 36f), new Vector2(-360f, y), TextAnchor.MiddleCenter).Color = SubtleText;
        Text("Free", parent, Localization.Text("RacePass_Free"), 22f, new Vector2(220f, 36f), new Vector2(-160f, y), TextAnchor.MiddleCenter);
        Text("Gold", parent, Localization.Text("RacePass_Gold"), 22f, new Vector2(220f, 36f), new Vector2(90f, y), TextAnchor.MiddleCenter).Color = GoldColor;
        return band;
    }

    /// <summary>
    /// The captions again, over the top of the list: shown once the header row has scrolled up under the list's top
    /// edge, where the header's band stood, so the columns stay named at every level the list is turned to. The band
    /// takes the clicks meant for the rows it covers.
    /// </summary>
    private static SceneObject StickyHeader(Transform parent, Vector2 listAt)
    {
        float width = ListSize.X - 16f;
        var strip = UiFactory.CreateRect("StickyHeader", parent, new Vector2(width, HeaderBandHeight));
        // The strip's bottom edge is the list's top minus the band height: 20 + 540 - 72 = 488, so
        // it covers 488 to 560 and ends flush with the list's top.
        Set(strip, Vector2.Zero, new Vector2(listAt.X, listAt.Y + ListSize.Y - HeaderBandHeight), new Vector2(width, HeaderBandHeight), Vector2.Zero);
        // Opaque: the rows pass under it.
        var band = HeaderBand(strip.Transform, width, 0f);
        band.Color = HUDLobbyTemplate.BarColor with { A = 1f };
        band.RaycastTarget = true;
        // Hidden at first, because a list at its top still shows the real header row; the page
        // view decides when to switch it on.
        strip.SceneObject.SetActive(false);
        return strip.SceneObject;
    }

    /// <summary>One row of the level list: the header form, or the level mark, the free and gold rewards and the buy-ticket button.</summary>
    public static UIRacePassRewardCell RewardRow(Transform parent)
    {
        float width = ListSize.X - 16f;
        var row = UiFactory.CreateRect("RacePassRow", parent, new Vector2(width, RowHeight));
        // The component is added before its fields are assigned. The cell's SetUp returns while
        // _rewardRoot is missing, so the buy button's listener is attached at the first SetHeader
        // or SetData and not at this point.
        var cell = row.SceneObject.AddComponent<UIRacePassRewardCell>();
        // Header and level rows share one identifier, so a recycled row may change from one form
        // to the other. SetHeader and SetData therefore each switch both roots.
        cell.CellIdentifier = "RacePassRow";
        var t = row.Transform;

        var head = UiFactory.CreateStretched("Header", t);
        cell._headRoot = head.SceneObject;
        // The centre works out as 54 - 28 - 36 = -10 from the row's middle, so the band's top edge
        // is at 26, which is 28 below the row's top at 54.
        HeaderBand(head.Transform, width, RowHeight / 2f - HeaderBandTop - HeaderBandHeight / 2f);

        var body = UiFactory.CreateStretched("Level", t);
        cell._rewardRoot = body.SceneObject;
        var b = body.Transform;
        Box("Background", b, RowColor, new Vector2(width, RowHeight - 8f), Vector2.Zero);
        // The order must follow the TierType values 0 Above, 1 Below, 2 Current, because the index
        // is used both as the name and as the slot. With the player at level 7, row 5 is Below, so
        // ResetUI shows slot 1, the green box.
        Color[] tiers = [TierAboveColor, TierBelowColor, TierCurrentColor];
        for (int i = 0; i < tiers.Length; i++)
        {
            // The three marks lie on the same spot, and all start hidden; ResetUI turns them all
            // off and then one on, so they do not overlap.
            var tier = Box("Tier_" + (UIRacePassRewardCell.TierType)i, b, tiers[i], new Vector2(96f, 92f), new Vector2(-360f, 0f));
            tier.SceneObject.SetActive(false);
            cell._tierObj[i] = tier.SceneObject;
        }
        // Added after the tier boxes so that the caption and the number are drawn over whichever
        // mark is shown.
        Text("LevelCaption", b, Localization.Text("RacePass_Level"), 15f, new Vector2(90f, 20f), new Vector2(-360f, 28f), TextAnchor.MiddleCenter).Color = SubtleText;
        var number = Text("LevelNumber", b, "1", 34f, new Vector2(90f, 44f), new Vector2(-360f, -8f), TextAnchor.MiddleCenter);
        cell._tierNum = [number];
        cell._tierFxOpen = Glow("TierOpenFx", b, new Vector2(110f, 104f), new Vector2(-360f, 0f), 1f);

        cell._rewardNormal = Reward("Free", b, new Vector2(-160f, 0f), false);
        cell._rewardGold = Reward("Gold", b, new Vector2(90f, 0f), true);

        var buy = UiFactory.CreateButton("BuyTicketButton", b, Localization.Text("RacePass_BuyTicket"), new Vector2(170f, 56f), HUDLobbyTemplate.ActionButtonColor);
        buy.RectTransform.AnchoredPosition = new Vector2(318f, 0f);
        // The button is created with a caption, so a label is expected here, and the
        // null-forgiving access relies on it. The smaller font fits the caption into 170 units.
        buy.SceneObject.GetComponentInChildren<Label>(true)!.FontSize = 19f;
        // Hidden until ResetUI finds that this row is the one after the player's level: at level 4
        // only row 5 shows it.
        buy.SceneObject.SetActive(false);
        cell._btnBuyTicket = buy;
        // A child of the button, so hiding the button hides the dot too; ResetUI sets the dot only
        // for the row that shows the button.
        cell._reddotBuyTicket = MissionTemplates.RedDot(buy.Transform);
        return cell;
    }

    /// <summary>
    /// Builds one reward slot: a button with three stacked forms, one per condition, plus the
    /// opening flash and, for gold, the lock mark. The item it returns does the switching; nothing
    /// but the button's base is visible until SetReward runs.
    /// </summary>
    private static UIRacePassRewardCell.RewardItem Reward(string name, Transform parent, Vector2 at, bool gold)
    {
        var size = new Vector2(230f, 92f);
        var item = new UIRacePassRewardCell.RewardItem();
        var button = UiFactory.CreateButton(name + "Reward", parent, string.Empty, size, gold ? GoldTrackColor : LockedColor);
        button.RectTransform.AnchoredPosition = at;
        // The forms bring their own texts, so the label that comes with the button is removed. The
        // search includes inactive children, which also finds a label that was created hidden.
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.Destroy(empty.SceneObject);
        item._btn = button;
        var t = button.Transform;
        (ConditionType Type, Color Color, string Key)[] forms =
        [
            (ConditionType.Received, ReceivedColor, "RacePass_Claimed"),
            (ConditionType.Receivable, ReceivableColor, "RacePass_Claim"),
            (ConditionType.Locked, gold ? GoldTrackColor : LockedColor, "RacePass_Locked"),
        ];
        foreach (var (type, color, key) in forms)
        {
            // Each form is 224 by 86, leaving a 3 unit rim of the button's colour around it.
            var root = Box(type.ToString(), t, color, size - new Vector2(6f, 6f), Vector2.Zero);
            var r = root.Transform;
            // Two icon boxes of different shape are prepared, a square one and a wide one, and
            // both start hidden so that no white box shows before the item picks one and gives it
            // a picture.
            var etc = Box("IconEtc", r, Color.White, new Vector2(60f, 60f), new Vector2(-74f, 6f));
            var vehicle = Box("IconVehicle", r, Color.White, new Vector2(84f, 56f), new Vector2(-66f, 6f));
            var count = Text("Count", r, string.Empty, 24f, new Vector2(120f, 34f), new Vector2(46f, 12f));
            // Sits on the same spot as the count, so only one of the two should be visible for a
            // given reward. It starts hidden while the count starts visible but empty.
            var infinity = Text("Infinity", r, Localization.Text("RacePass_Permanent"), 18f, new Vector2(120f, 30f), new Vector2(46f, 12f));
            infinity.Color = GoldColor;
            var state = Text("State", r, Localization.Text(key), 16f, new Vector2(120f, 24f), new Vector2(46f, -22f));
            state.Color = type == ConditionType.Receivable ? GoldColor : SubtleText;
            etc.SceneObject.SetActive(false);
            vehicle.SceneObject.SetActive(false);
            infinity.SceneObject.SetActive(false);
            root.SceneObject.SetActive(false);
            // Stored by the enum's value, so the order of the forms table does not matter, but
            // each condition needs its entry or its slot stays unset.
            item._condition[(int)type] = new UIRacePassRewardCell.RewardCellIcon { root = root.SceneObject, imageEtc = etc, imageVehicle = vehicle, textCount = count, infinity = infinity.SceneObject };
            if (type == ConditionType.Receivable)
            {
                var anim = root.SceneObject.AddComponent<ClipAnimation>();
                // The pulse does not start by itself; the item receives the animation and has to
                // play it.
                anim.PlayAutomatically = false;
                var pulse = new AnimationClip("ReceivablePulse", 1f, AnimationWrapMode.Loop);
                // The scale goes from 1 to 1.04 at half a second and back to 1, so the loop joins
                // without a jump. The y curve below must match it, or the box would distort as it
                // swells from 224 to about 233 units.
                pulse.SetCurve(string.Empty, "localScale.x", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.04f), new Keyframe(1f, 1f)));
                pulse.SetCurve(string.Empty, "localScale.y", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.04f), new Keyframe(1f, 1f)));
                anim.AddClip(pulse);
                anim.Clip = pulse;
                item._animReceivable = anim;
            }
        }
        if (gold)
        {
            // Made after the forms so that its dark veil covers whichever one is shown. For a free
            // reward this block is skipped and _goldLock is not assigned.
            var lockMark = Box("GoldLock", t, new Color(0f, 0f, 0f, 0.45f), size - new Vector2(6f, 6f), Vector2.Zero);
            // A ribbon over the icon's foot, clear of the count and state texts.
            var badge = Box("Badge", lockMark.Transform, GoldColor, new Vector2(100f, 22f), new Vector2(-66f, -30f));
            Text("Label", badge.Transform, Localization.Text("RacePass_Gold_Lock"), 14f, new Vector2(96f, 20f), Vector2.Zero, TextAnchor.MiddleCenter).Color = new Color(0.15f, 0.1f, 0f);
            lockMark.SceneObject.SetActive(false);
            item._goldLock = lockMark.SceneObject;
        }
        // Added last so the flash plays over the forms and the lock mark.
        item._fxOpen = Glow("OpenFx", t, size, Vector2.Zero, 0.8f);
        return item;
    }

    /// <summary>One challenge row: a form each for taken, complete, in progress and gold locked, and the receive button.</summary>
    public static UIRacePassChallengeCell ChallengeRow(Transform parent, float width)
    {
        var row = UiFactory.CreateRect("ChallengeRow", parent, new Vector2(width, ChallengeRowHeight));
        var cell = row.SceneObject.AddComponent<UIRacePassChallengeCell>();
        cell.CellIdentifier = "ChallengeRow";
        var t = row.Transform;
        // Contents are placed from the row's two edges, so a wider row stretches the space between
        // them. In the mission popup the width is 824, giving edges at -412 and 412.
        float left = -width * 0.5f, right = width * 0.5f;
        (FormType Type, Color Color, string Key)[] forms =
        [
            (FormType.Taken, ReceivedColor, "RacePass_Claimed"), (FormType.Complete, ReceivableColor, "RacePass_Claim"),
            (FormType.InProgress, RowColor, "RacePass_Mission_InProgress"), (FormType.GoldLocked, GoldTrackColor, "RacePass_Locked"),
        ];
        foreach (var (type, color, key) in forms)
        {
            // Every form has its own icon, text, bar and count, so the cell must fill the parts of
            // the form it shows; text written to another form stays hidden.
            var root = Box(type.ToString(), t, color, new Vector2(width, ChallengeRowHeight - 8f), Vector2.Zero);
            var r = root.Transform;
            var icon = UIItemIconTemplates.CreateRewardItemIcon("Reward", r, 54f, description: false);
            icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(left + 50f, 10f);
            // The icon only displays the reward here, so its own button is switched off.
            icon.SetEnableButton(false);
            var desc = Text("Desc", r, string.Empty, 22f, new Vector2(400f, 32f), new Vector2(left + 300f, 16f));
            var bar = MissionTemplates.Bar("Progress", r, new Vector2(320f, 14f), new Vector2(left + 260f, -20f), GoldColor);
            var count = Text("Count", r, string.Empty, 18f, new Vector2(110f, 26f), new Vector2(left + 490f, -20f), TextAnchor.MiddleRight);
            count.Color = SubtleText;
            // Only the complete form gets a gold face behind its state text. It supplies the look
            // of a button, while the clicks are taken by the transparent ReceiveButton added
            // further down.
            if (type == FormType.Complete)
                Box("ClaimFace", r, GoldColor, new Vector2(150f, 52f), new Vector2(right - 90f, 0f));
            var state = Text("State", r, Localization.Text(key), 20f, new Vector2(150f, 40f), new Vector2(right - 90f, 0f), TextAnchor.MiddleCenter);
            state.Color = type == FormType.Complete ? new Color(0.15f, 0.1f, 0f) : type == FormType.GoldLocked ? GoldColor : SubtleText;
            root.SceneObject.SetActive(false);
            cell._cells[(int)type] = new UIRacePassChallengeCell.RPMissionCell { root = root.SceneObject, desc = desc, rewardIcon = icon, progress = bar, count = count };
        }
        // Belongs to the row and not to a form, so the gold mark can appear together with any of
        // the four states.
        var mark = Box("GoldMark", t, GoldColor, new Vector2(110f, 24f), new Vector2(left + 590f, 20f));
        Text("Label", mark.Transform, Localization.Text("RacePass_Gold_Lock"), 15f, new Vector2(106f, 22f), Vector2.Zero, TextAnchor.MiddleCenter).Color = new Color(0.15f, 0.1f, 0f);
        mark.SceneObject.SetActive(false);
        cell._goldMark = mark.SceneObject;
        // Fully transparent, and at 160 by 70 slightly larger than the 150 by 52 claim face on the
        // same spot. It comes after the forms so that it lies on top, and the visible face changes
        // with the form while one button serves them all.
        var button = UiFactory.CreateButton("ReceiveButton", t, string.Empty, new Vector2(160f, 70f), new Color(1f, 1f, 1f, 0f));
        button.RectTransform.AnchoredPosition = new Vector2(right - 90f, 0f);
        cell._btnReceive = button;
        cell._fxOpen = Glow("OpenFx", t, new Vector2(width, ChallengeRowHeight - 8f), Vector2.Zero, 0.8f);
        return cell;
    }

    // ---- popups ------------------------------------------------------------------------------------------------

    private static Button X(Transform body, Vector2 size) =>
        UIPopupTemplates.Btn("Close", body, "X", new Vector2(size.X * 0.5f - 26f, size.Y * 0.5f - 26f), new Vector2(36f, 36f), new Color(0.55f, 0.15f, 0.15f));

    /// <summary>
    /// White leaves the currency picture untinted. The icon starts hidden, as a box without a
    /// picture would show as a plain white square until the popup sets it.
    /// </summary>
    private static Image CostIcon(Transform parent, Vector2 at)
    {
        var icon = Box("CostIcon", parent, Color.White, new Vector2(26f, 26f), at);
        icon.SceneObject.SetActive(false);
        return icon;
    }

    private static SceneObject BuildGoldPass()
    {
        // Repeated here because this popup has its own template and may be built without the page
        // having been built first.
        EnsurePictures();
        var popup = UIPopupTemplates.Root<UIPopupGoldPassActivate>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(640f, 540f);
        var body = UIPopupTemplates.DimmedBody(root, size, "Shade");
        UIPopupTemplates.Text("Title", body, Localization.Text("RacePass_GoldPass_Title"), 32f, new Vector2(500f, 44f), new Vector2(0f, size.Y * 0.5f - 40f)).Color = GoldColor;
        var frame = Box("PictureFrame", body, new Color(0.05f, 0.06f, 0.08f), new Vector2(440f, 210f), new Vector2(0f, 95f));
        // The 432 by 202 area equals the size of the texture GoldPicture draws, so the fallback
        // maps one pixel to one unit. The frame around it is 8 units larger each way, a 4 unit
        // border.
        var picture = UiFactory.CreateRect("Picture", frame.Transform, new Vector2(432f, 202f)).SceneObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        popup._activeImage = picture;
        UIPopupTemplates.Text("BonusCaption", body, Localization.Text("RacePass_GoldPass_Bonus"), 22f, new Vector2(260f, 34f), new Vector2(-70f, -80f), TextAnchor.MiddleRight);
        popup._bonusTicketCount = UIPopupTemplates.Text("Bonus", body, "+ 0", 26f, new Vector2(140f, 34f), new Vector2(136f, -80f), TextAnchor.MiddleLeft);
        popup._bonusTicketCount.Color = GoldColor;
        var (activate, activation) = ActionButton("ActivateButton", body, string.Empty, new Vector2(300f, 64f), new Vector2(0f, -170f), GoldButtonColor);
        // Caption, cost icon and price are separate parts side by side, so the button's own empty
        // label is removed.
        if (activate.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.Destroy(empty.SceneObject);
        var a = activate.Transform;
        var caption = UIPopupTemplates.Text("Caption", a, Localization.Text("RacePass_GoldPass_Activate"), 22f, new Vector2(150f, 40f), new Vector2(-60f, 0f));
        caption.Color = new Color(0.15f, 0.1f, 0f);
        popup._activeCostIcon = [CostIcon(a, new Vector2(40f, 0f))];
        var cost = UIPopupTemplates.Text("Cost", a, "0", 22f, new Vector2(90f, 40f), new Vector2(100f, 0f), TextAnchor.MiddleLeft);
        cost.Color = new Color(0.15f, 0.1f, 0f);
        popup._activeCost = [cost];
        // The disabled overlay was created with the button, before the caption, icon and price.
        // Moving it to the end puts it over them; otherwise they would be drawn at full strength
        // on a disabled button.
        activation.DisabledObject?.Transform.SetAsLastSibling();
        popup._btnActivate = activate;
        popup._btnActivateActivation = activation;
        popup.BtnBaseClose = X(body, size);
        return popup.SceneObject;
    }

    private static SceneObject BuildBuyTicket()
    {
        var popup = UIPopupTemplates.Root<UIPopupBuyTicket>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(560f, 380f);
        var body = UIPopupTemplates.DimmedBody(root, size, "Shade");
        UIPopupTemplates.Text("Title", body, Localization.Text("RacePass_Ticket_Title"), 30f, new Vector2(460f, 44f), new Vector2(0f, size.Y * 0.5f - 40f));
        var ticket = Box("Ticket", body, new Color(0.6f, 0.9f, 0.4f), new Vector2(90f, 60f), new Vector2(0f, 60f));
        UIPopupTemplates.Text("Mark", ticket.Transform, Localization.Text("RacePass_Tickets"), 16f, new Vector2(88f, 26f), Vector2.Zero).Color = new Color(0.1f, 0.2f, 0.05f);
        popup._ticketCount = UIPopupTemplates.Text("Count", body, "+ 0", 30f, new Vector2(200f, 40f), new Vector2(0f, -6f));
        popup._ticketCount.Color = GoldColor;
        // The advertisement button and the money button below have the same position and size, so
        // the popup has to show one and hide the other according to how the ticket is obtained.
        var ad = UIPopupTemplates.Btn("AdButton", body, Localization.Text("RacePass_Ticket_Ad"), new Vector2(0f, -110f), new Vector2(280f, 60f), HUDLobbyTemplate.PageButtonColor);
        popup._btnAd = ad;
        var (money, activation) = ActionButton("MoneyButton", body, string.Empty, new Vector2(280f, 60f), new Vector2(0f, -110f), MissionTemplates.ReceiveColor);
        if (money.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.Destroy(empty.SceneObject);
        var m = money.Transform;
        UIPopupTemplates.Text("Caption", m, Localization.Text("RacePass_Ticket_Buy"), 22f, new Vector2(120f, 40f), new Vector2(-60f, 0f));
        popup._costIcon = [CostIcon(m, new Vector2(26f, 0f))];
        popup._costValue = [UIPopupTemplates.Text("Cost", m, "0", 22f, new Vector2(90f, 40f), new Vector2(86f, 0f), TextAnchor.MiddleLeft)];
        // As in the gold pass popup, the disabled overlay must come after the parts added to the
        // button, or it would lie behind the caption and price.
        activation.DisabledObject?.Transform.SetAsLastSibling();
        popup._btnMoney = money;
        popup._btnMoneyActivation = activation;
        popup.BtnBaseClose = X(body, size);
        return popup.SceneObject;
    }

    private static SceneObject BuildMission()
    {
        var popup = UIPopupTemplates.Root<UIPopupRacePassMission>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var size = new Vector2(900f, 620f);
        var body = UIPopupTemplates.DimmedBody(root, size, "Shade");
        // Vertical positions count from the body's middle, so the upper edge is at 310 and the
        // lower at -310. Title, tabs and the claim-all button are placed from this value and
        // follow a change of the popup's height.
        float top = size.Y * 0.5f;
        UIPopupTemplates.Text("Title", body, Localization.Text("RacePass_Mission_Title"), 30f, new Vector2(500f, 44f), new Vector2(-size.X * 0.5f + 270f, top - 40f), TextAnchor.MiddleLeft);

        var (daily, dailyActivation) = UISettingTemplates.StateButton("DailyTab", body, Localization.Text("RacePass_Mission_Daily"), new Vector2(200f, 48f), TabColor, TabSelectedColor);
        // The 200 wide tabs stand at x -320 and -105, leaving 15 units between them. Which one is
        // selected at opening is left to the popup through the two activations.
        daily.RectTransform.AnchoredPosition = new Vector2(-size.X * 0.5f + 130f, top - 100f);
        popup._btnDailyButton = daily;
        popup._btnDaily = dailyActivation;
        popup._dailyReddot = MissionTemplates.RedDot(daily.Transform);
        var (season, seasonActivation) = UISettingTemplates.StateButton("SeasonTab", body, Localization.Text("RacePass_Mission_Season"), new Vector2(200f, 48f), TabColor, TabSelectedColor);
        season.RectTransform.AnchoredPosition = new Vector2(-size.X * 0.5f + 345f, top - 100f);
        popup._btnSeasonButton = season;
        popup._btnSeason = seasonActivation;
        popup._seasonReddot = MissionTemplates.RedDot(season.Transform);

        var resetCaption = UIPopupTemplates.Text("ResetCaption", body, Localization.Text("RacePass_Mission_Reset"), 20f, new Vector2(180f, 30f), new Vector2(size.X * 0.5f - 250f, top - 100f), TextAnchor.MiddleRight);
        resetCaption.Color = SubtleText;
        var left = UIPopupTemplates.Text("DailyLeft", body, string.Empty, 22f, new Vector2(130f, 30f), new Vector2(size.X * 0.5f - 90f, top - 100f), TextAnchor.MiddleLeft);
        left.Color = GoldColor;
        popup._textDailyLeft = [left];

        var listSize = new Vector2(size.X - 60f, 380f);
        var list = UIListTemplates.CreateList("ChallengeList", body, listSize);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -20f);
        list.Spacing = 4f;
        list.Padding = 6f;
        // The row width leaves 16 units of the list's width free, 824 of 840. The template row
        // below must use the same width, or its layout would differ from the rows in the list.
        list.CellFactory = (_, parent) => ChallengeRow(parent, listSize.X - 16f);
        popup._scroller = list;
        var holder = UiFactory.CreateRect("RowTemplate", body);
        // As on the page, the template row lives under an inactive holder and is not displayed.
        holder.SceneObject.SetActive(false);
        popup._cellView = ChallengeRow(holder.Transform, listSize.X - 16f);

        // Placed 46 units above the lower edge, at y -264. Its top at -236 stays clear of the
        // list, which ends at -210.
        var (all, allActivation) = ActionButton("ReceiveAllButton", body, Localization.Text("RacePass_ReceiveAll"), new Vector2(240f, 56f), new Vector2(0f, -top + 46f), MissionTemplates.ReceiveColor);
        popup._btnReceiveAllButton = all;
        popup._btnReceiveAll = allActivation;
        popup.BtnBaseClose = X(body, size);
        return popup.SceneObject;
    }

    // ---- pictures ----------------------------------------------------------------------------------------------

    /// <summary>The gold pass picture of every season row, made when no content supplies it: a gold card with a track band.</summary>
    public static void EnsurePictures()
    {
        // Without the season table there are no picture names to work from, so nothing is made.
        // The builders call this again, which gives a later build another chance once the table is
        // loaded.
        if (ShopRows.List<Game.DataTables.RacepassDataTable_List, Game.DataTables.RacepassDataTable>() is not { } rows) return;
        foreach (var row in rows.DataList.Values.OfType<Game.DataTables.RacepassDataTable>())
        {
            // The name becomes part of an asset address, so a row whose name fails the check is
            // skipped and gets no picture here.
            if (!IsContentName(row.RacepassActiveImg)) continue;
            var address = UIPopupGoldPassActivate.TEXTURE_FOLDER + row.RacepassActiveImg;
            // A texture that content supplies at this address is kept; the drawn one is only a
            // fallback. The check comes before GoldPicture so that its pixel loop does not run for
            // nothing.
            if (Assets.Exists<Texture>(address)) continue;
            Assets.Register(address, GoldPicture(row.RacepassActiveImg));
        }
    }

    /// <summary>
    /// Draws the fallback card pixel by pixel in three layers, where a later one replaces the
    /// earlier: gold shine, chequered band, then frame.
    /// </summary>
    private static Texture GoldPicture(string name)
    {
        // Has to match the picture area in BuildGoldPass; another size would be scaled there.
        const int w = 432, h = 202;
        var texture = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                // Maps the sine from -1..1 to 0..1, with the phase growing along both axes so the
                // shine runs diagonally. At the origin the sine is 0 and shine is 0.5, which gives
                // the base colour (0.85, 0.62, 0.17) before the frame covers it.
                float shine = 0.5f + 0.5f * MathF.Sin((u * 2.2f + v * 1.3f) * MathF.PI);
                var c = new Color(0.75f + 0.2f * shine, 0.52f + 0.2f * shine, 0.12f + 0.1f * shine);
                // A chequered finish band across the card, and a darker frame.
                bool band = Math.Abs(v - 0.5f) < 0.12f;
                // The band takes the pixel rows 77 to 125. Integer division groups pixels into 12
                // by 12 squares and the parity of the sum picks the colour: x 30, y 80 gives 2 + 6
                // = 8, even, so dark; x 40 gives 3 + 6 = 9, so light.
                if (band) c = ((x / 12 + y / 12) & 1) == 0 ? new Color(0.1f, 0.08f, 0.05f) : new Color(0.95f, 0.92f, 0.85f);
                // Tested last so the 6 pixel frame also covers the ends of the band.
                if (x < 6 || y < 6 || x >= w - 6 || y >= h - 6) c = new Color(0.45f, 0.3f, 0.05f);
                // The channels are clamped before the cast because a value outside 0 to 1 would
                // not fit a byte. The cast cuts off the fraction, so 0.95 becomes 242. Alpha is
                // fixed at 255, an opaque card.
                texture.SetPixel(x, y, new Color32((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), 255));
            }
        }
        // Called once after the loops, so that all the pixels written with SetPixel take effect
        // together.
        texture.Apply();
        return texture;
    }
}
