/*
 * Registers a build function for each league popup under its template path and holds the functions
 * that put those popups together from UI parts. RegisterTemplates has to run before a popup is
 * requested by path; the builders run later, when the asset system calls them. A builder takes the
 * root, body and title from Frame, adds its parts and stores those the popup must reach in the
 * popup's fields, so the popup's own code can fill and switch them. Ranking rows, reward items and
 * strip cells come from shared methods, which some popups receive as factories to call when their
 * data is known.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.Progression;

/// <summary>
/// The league popups built by code ("UI_Popup/{Name}"): tiers (normal, premium, master), season start, promotion,
/// information, weekly reward, season ranking, the daily race, its start, end and rules, the daily rank change; and
/// the rank row, reward marker and grade cell they and the league page share. Main thread.
/// </summary>
public static class LeaguePopupTemplates
{
    public static readonly Color RowColor = new(0.16f, 0.19f, 0.26f, 1f);
    public static readonly Color MyRowColor = new(0.22f, 0.3f, 0.45f, 1f);
    /// <summary>
    /// RankRow reads this as background number minus one, so backgrounds 1 to 3 need three entries
    /// here. It multiplies them by 0.55 first, so the first colour's red of 0.85 shows as about
    /// 0.47.
    /// </summary>
    public static readonly Color[] TopColors = [new(0.85f, 0.68f, 0.2f), new(0.62f, 0.65f, 0.7f), new(0.7f, 0.45f, 0.25f)];
    public static readonly Color ActionColor = new(0.22f, 0.5f, 0.3f);
    public static readonly Color NeutralColor = new(0.35f, 0.37f, 0.44f);
    /// <summary>
    /// These tint the three bar layers of the tier popups. Red and green also colour the fall and
    /// rise marks of the master popup, and green the reached mark of a reward item, so a change
    /// here shows in several places.
    /// </summary>
    public static readonly Color RedColor = new(0.85f, 0.25f, 0.25f), GreenColor = new(0.3f, 0.8f, 0.4f), BlueColor = new(0.3f, 0.55f, 0.95f);
    public static readonly Color SubtleText = new(0.7f, 0.74f, 0.82f);
    /// <summary>
    /// RankRow gives its rows this height, and the popups place other parts around it. A taller row
    /// would, for example, close the 16 unit gap between the two rows of the rank change popup,
    /// whose centres are 80 apart.
    /// </summary>
    public const float RowHeight = 64f;

    /// <summary>
    /// Pairs a popup's type name with its builder. The name becomes the last part of the template
    /// path, so nameof keeps the two in step when a type is renamed. The entries are delegates, so
    /// initialising the class builds nothing, and the size fields declared further down are set
    /// before a builder reads them. A new popup needs an entry here to be registered.
    /// </summary>
    private static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        (nameof(UIPopupLeagueSub_Rookie), () => BuildTier<UIPopupLeagueSub_Rookie>(false)),
        (nameof(UIPopupLeagueSub_Primium), () => BuildTier<UIPopupLeagueSub_Primium>(true)),
        (nameof(UIPopupLeagueSub_Master), BuildMaster),
        (nameof(UIPopupLeagueSeasonStart), BuildSeasonStart),
        (nameof(UIPopupLeaguePromotion), BuildPromotion),
        (nameof(UIPopupLeagueInfo), () => BuildInfo<UIPopupLeagueInfo>("League_Info_Title", "League_Info_Text")),
        (nameof(UIPopupDailyRaceInfo), () => BuildInfo<UIPopupDailyRaceInfo>("League_DailyRace_Info_Title", "League_DailyRace_Info_Text")),
        (nameof(UIPopupLeagueWeeklyReward), BuildWeeklyReward),
        (nameof(UIPopupLeagueRanking), BuildRanking),
        (nameof(UIPopupLeagueDailyRace), BuildDailyRace),
        (nameof(UIPopupLeagueDailyRaceStart), BuildDailyRaceStart),
        (nameof(UIPopupLeagueDailyRaceEnd), BuildDailyRaceEnd),
        (nameof(UIPopupDailyRankingChange), BuildRankingChange),
    ];

    /// <summary>
    /// Walks the table and registers the builders by path without running them itself.
    /// </summary>
    public static void RegisterTemplates()
    {
        // A path that already has a template is skipped, so a repeated call changes nothing and a
        // template registered earlier under the same path stays in force.
        foreach (var (name, build) in All)
            if (!Assets.HasTemplate(Folder + name)) Assets.RegisterTemplate(Folder + name, build);
    }

    /// <summary>
    /// The text is looked up once, while a popup is being built, and written into its label.
    /// Nothing in this class looks it up again afterwards.
    /// </summary>
    private static string L(string key) => Localization.Text(key);

    /// <summary>
    /// Builds what the popups have in common: a root with the popup component T, a shaded body of
    /// the given size, a title and, if wanted, a close button. Positions in the builders are
    /// measured from the centre of this body, with y growing upwards. The title label is handed out
    /// because some popups write their own title later.
    /// </summary>
    private static (T Popup, Transform Body) Frame<T>(Vector2 size, string titleKey, out Label title, bool close = true) where T : UIPopupBase, new()
    {
        var popup = Root<T>(out var root, UIPopupBase.EPopupFlag.EnableDeviceEscape);
        var body = DimmedBody(root, size, "Shade");
        // The title box is 140 narrower than the body, which leaves 70 free on either side. The
        // close button starts 50 from the right edge, so 20 units remain between them: in a 900
        // wide body the title ends at 380 and the button begins at 400.
        title = Text("Title", body, L(titleKey), 30f, new Vector2(size.X - 140f, 46f), new Vector2(0f, size.Y * 0.5f - 34f));
        if (close)
        {
            // The button is handed to the base popup class through its field and gets no listener
            // here. With close set to false that field is left unset, and the popup has to be left
            // through its own button, its own code or the device's escape key, which is enabled
            // for both cases.
            var x = Btn("Close", body, "X", new Vector2(size.X * 0.5f - 30f, size.Y * 0.5f - 30f), new Vector2(40f, 40f), new Color(0.55f, 0.15f, 0.15f));
            popup.BtnBaseClose = x;
        }
        return (popup, body);
    }

    /// <summary>
    /// A label that ignores taps. Without this, text lying on a row or button would catch the tap
    /// meant for the button beneath it.
    /// </summary>
    private static Label Plain(string name, Transform parent, string text, float size, Vector2 box, Vector2 at, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var label = Text(name, parent, text, size, box, at, anchor);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A square picture box that ignores taps, for the same reason as Plain. The white tint leaves
    /// a sprite's colours unchanged, and a sprite that is not square is fitted inside the box
    /// instead of being stretched. No sprite is set here.
    /// </summary>
    private static Image Icon(string name, Transform parent, float size, Vector2 at)
    {
        var image = UiFactory.CreateImage(name, parent, Color.White, new Vector2(size, size));
        image.RectTransform.AnchoredPosition = at;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    // ---- shared pieces -----------------------------------------------------------------------------------------

    /// <summary>A rank row: backgrounds (ordinary, first to third), own border, rank, picture, league icon, name, points and the daily reward.</summary>
    public static UILeagueDailyRankSlotItem RankRow(Transform parent, float width, bool withReward)
    {
        // Creation order matters in this method: later children are drawn over earlier ones, so
        // the backgrounds come first, then the border, then text and pictures.
        var rect = UiFactory.CreateRect("RankRow", parent, new Vector2(width, RowHeight));
        var slot = rect.SceneObject.AddComponent<UILeagueDailyRankSlotItem>();
        var button = rect.SceneObject.AddComponent<Button>();
        for (var i = 0; i < 4; i++)
        {
            // Background 0 is the ordinary one, and 1 to 3 take the colours of the first three
            // places, darkened so that the text on them stays readable. They are stretched over
            // the whole row and only number 0 starts active, so code that shows another one should
            // switch this one off.
            var bg = UiFactory.CreateImage("Bg" + i, rect.Transform, i == 0 ? RowColor : TopColors[i - 1] * new Color(0.55f, 0.55f, 0.55f, 1f));
            bg.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            bg.SceneObject.SetActive(i == 0);
            slot._rankBg[i] = bg.SceneObject;
            if (i == 0) button.TargetGraphic = bg;
        }
        // The tint is translucent and covers the whole row, not just its edge. It ignores taps so
        // the row's button still receives them, and it starts hidden until the slot marks the row
        // as the player's own.
        var border = UiFactory.CreateImage("MyBorder", rect.Transform, new Color(0.95f, 0.8f, 0.3f, 0.35f));
        border.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        border.RaycastTarget = false;
        border.SceneObject.SetActive(false);
        slot._myBorder = border.SceneObject;
        // Rank, picture, league icon and name are placed from the left edge and the rest from the
        // right edge, so the spare room of a wider row goes to the middle. A 760 wide row has its
        // left edge at -380 and the rank centred at -335.
        float left = -width * 0.5f;
        slot._rank = Plain("Rank", rect.Transform, "-", 24f, new Vector2(70f, 50f), new Vector2(left + 45f, 0f));
        slot._pfp = Icon("Picture", rect.Transform, 48f, new Vector2(left + 115f, 0f));
        slot._leagueIcon = Icon("League", rect.Transform, 40f, new Vector2(left + 170f, 0f));
        // The box is 38 percent of the row wide and its centre is moved right by half of that, 19
        // percent, so its left edge stays 200 from the row's edge at any width. In a 760 wide row
        // it runs from -180 to about 109.
        slot._username = Plain("Name", rect.Transform, string.Empty, 21f, new Vector2(width * 0.38f, 44f), new Vector2(left + 200f + width * 0.19f, 0f), TextAnchor.MiddleLeft);
        // With a reward the points move 110 further left to clear the reward box. In a 760 wide
        // row the points box ends at 255 and the reward box begins at 275; without a reward the
        // points end at 365, 15 short of the edge.
        var pointsAt = withReward ? width * 0.5f - 190f : width * 0.5f - 80f;
        slot._point = Plain("Points", rect.Transform, "0", 21f, new Vector2(130f, 44f), new Vector2(pointsAt, 0f), TextAnchor.MiddleRight);
        var reward = UiFactory.CreateRect("Reward", rect.Transform, new Vector2(90f, RowHeight), new Vector2(width * 0.5f - 60f, 0f));
        slot._rewardRoot = reward.SceneObject;
        var icon = UIItemIconTemplates.CreateRewardItemIcon("RewardIcon", reward.Transform, 40f, false);
        // The tile sits left of the box's centre to make room for the count. A 40 wide tile ends
        // at -2, so the count, 4 further on and 50 wide, runs from 2 to 52 and stops 8 short of
        // the row's edge, which is 60 from this centre.
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-22f, 9f);
        CountBeside(icon, 50f);
        slot._reward = icon;
        // The reward parts are built and assigned in both cases and only their root is hidden, so
        // the slot's fields are filled whichever kind of row it is.
        reward.SceneObject.SetActive(withReward);
        slot._button = button;
        return slot;
    }

    /// <summary>Moves a reward icon's count ("x30") out of the tile to stand at its right, <paramref name="width"/> wide.</summary>
    private static void CountBeside(RewardItemIconBasic icon, float width)
    {
        // The count stands beside the tile: the picture takes the tile's middle again.
        if (icon.SceneObject.FindInChildren("Icon")?.GetComponent<RectTransform>() is { } picture && icon.GetComponent<RectTransform>() is { } tile)
        {
            // The picture is scaled from the tile, so tiles of different sizes keep the same
            // margin: a tile of 40 by 40 gets a picture of 24 by 24.
            picture.SizeDelta = tile.SizeDelta * 0.6f;
            picture.AnchoredPosition = Vector2.Zero;
        }
        // The parts are found by the names the icon template gives them. If a name does not match,
        // that step is skipped without an error, so renaming a child in the template would quietly
        // undo this layout.
        if (icon.SceneObject.FindInChildren("Quantity")?.GetComponent<Label>() is not { } count) return;
        // Beside the tile the count has room of its own: the size of a large tile's count, not a small tile's.
        count.FontSize = 16f;
        count.Alignment = TextAnchor.MiddleLeft;
        // Anchored to the middle of the tile's right edge with the pivot on the label's own left
        // edge, so the text starts 4 units outside the tile and grows to the right, whatever the
        // tile's size.
        count.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(width, 24f));
    }

    /// <summary>A point-reward marker or weekly reward item: the item tile, the target point, reached and not-reached marks.</summary>
    public static UILeagueRewardItem RewardItem(Transform parent, bool marker)
    {
        // A marker has a 56 tile in a box of 80 by 126, the extra height being for the point text
        // below the tile. A weekly item has an 84 tile in a box of 108 by 114.
        var size = marker ? 56f : 84f;
        var rect = UiFactory.CreateRect("RewardItem", parent, new Vector2(size + 24f, size + (marker ? 70f : 30f)));
        var item = rect.SceneObject.AddComponent<UILeagueRewardItem>();
        var icon = UIItemIconTemplates.CreateRewardItemIcon("Icon", rect.Transform, size, false);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, marker ? 10f : 8f);
        item._icon = icon;
        if (marker)
        {
            // The marker uses the space under its tile for the target point, so the item's name is
            // hidden there.
            if (icon.SceneObject.FindInChildren("Name") is { } name) name.SetActive(false);
            item._targetPointText = Plain("Point", rect.Transform, string.Empty, 15f, new Vector2(80f, 20f), new Vector2(0f, -size * 0.5f - 38f));
            item._targetPointText.Color = SubtleText;
            var on = UiFactory.CreateImage("Reached", rect.Transform, GreenColor, new Vector2(14f, 14f));
            on.RectTransform.AnchoredPosition = new Vector2(size * 0.5f - 2f, size * 0.5f + 8f);
            on.RaycastTarget = false;
            var off = UiFactory.CreateImage("NotReached", rect.Transform, new Color(0.4f, 0.4f, 0.45f), new Vector2(14f, 14f));
            off.RectTransform.AnchoredPosition = on.RectTransform.AnchoredPosition;
            off.RaycastTarget = false;
            // Index 0 is the reached mark and index 1 the not-reached mark. Both stand at the same
            // spot by the tile's upper right corner and both are still active here, so the item
            // has to switch one of them off.
            item._on = [on.SceneObject, off.SceneObject];
            var button = rect.SceneObject.AddComponent<Button>();
            // An invisible image stretched over the whole item gives the button something to be
            // tapped on. It is added last and so lies over the tile, which makes the icon, the
            // marks and the text one tap area.
            var hit = UiFactory.CreateImage("Hit", rect.Transform, new Color(0f, 0f, 0f, 0f));
            hit.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            button.TargetGraphic = hit;
            item._button = button;
        }
        else
        {
            // The same invisible tap area as for a marker, but the button goes to a different
            // field, so the item can tell a weekly reward's tap from a marker's. The marker fields
            // stay unset here, and this one stays unset for a marker.
            var button = rect.SceneObject.AddComponent<Button>();
            var hit = UiFactory.CreateImage("Hit", rect.Transform, new Color(0f, 0f, 0f, 0f));
            hit.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            button.TargetGraphic = hit;
            item._btnItemInfo = button;
        }
        return item;
    }

    /// <summary>A cell of the league page's strip: the tier mark at the top, the point in the middle, the reward with its state button below.</summary>
    public static UILeagueGradeRewardCellView GradeCell(Transform parent, float width, float height)
    {
        // The parts hang from the top and bottom edges, so the height passed in decides the space
        // between them. The point text ends 119 below the top and the reward box begins 113 above
        // the bottom, so in a cell less than 232 high the two overlap.
        var rect = UiFactory.CreateRect("GradeCell", parent, new Vector2(width, height));
        var cell = rect.SceneObject.AddComponent<UILeagueGradeRewardCellView>();
        var grade = UiFactory.CreateRect("Grade", rect.Transform, new Vector2(width - 12f, 94f), new Vector2(0f, height * 0.5f - 47f));
        cell._gradeRoot = grade.SceneObject;
        var items = new List<UILeagueGradeRewardCellView.GradeItem>();
        // Two complete faces, each with its own button, icon and name, lie on the same spot,
        // reached first and not-reached second. The cell view picks by that index, and as both
        // start active it has to hide one.
        foreach (var (name, color) in new[] { ("Reached", new Color(0.25f, 0.35f, 0.55f, 1f)), ("NotReached", new Color(0.18f, 0.2f, 0.26f, 1f)) })
        {
            var face = UiFactory.CreateImage(name, grade.Transform, color);
            face.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var button = face.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;
            var mark = Icon("Icon", face.Transform, 56f, new Vector2(0f, 12f));
            // The grey tint dims whatever league sprite is loaded later, so the same picture
            // serves for both faces.
            if (name == "NotReached") mark.Color = new Color(0.55f, 0.55f, 0.6f, 1f);
            var label = Plain("Name", face.Transform, string.Empty, 17f, new Vector2(width - 16f, 26f), new Vector2(0f, -32f));
            items.Add(new UILeagueGradeRewardCellView.GradeItem { root = face.SceneObject, button = button, icons = [mark], gradeName = [label] });
        }
        cell._gradeItems = [.. items];
        cell._point = Plain("Point", rect.Transform, "0", 18f, new Vector2(width - 10f, 24f), new Vector2(0f, height * 0.5f - 107f));
        cell._point.Color = SubtleText;
        var reward = UiFactory.CreateRect("Reward", rect.Transform, new Vector2(width - 12f, 110f), new Vector2(0f, -height * 0.5f + 58f));
        cell._rewardRoot = reward.SceneObject;
        var types = new SceneObject?[3];
        // The order is the meaning of the index: 0 to claim, 1 received, 2 locked. The colours
        // below follow the same order, and the strings serve both as text keys and as the names of
        // the face objects.
        var typeKeys = new[] { "League_Reward_Claim", "League_Reward_Received", "League_Reward_Locked" };
        var typeColors = new[] { new Color(0.85f, 0.55f, 0.15f), new Color(0.25f, 0.3f, 0.36f), new Color(0.2f, 0.22f, 0.27f) };
        for (var i = 0; i < 3; i++)
        {
            var face = UiFactory.CreateImage(typeKeys[i], reward.Transform, typeColors[i]);
            face.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var button = face.SceneObject.AddComponent<Button>();
            button.TargetGraphic = face;
            Plain("State", face.Transform, L(typeKeys[i]), 16f, new Vector2(width - 16f, 22f), new Vector2(0f, -41f));
            // The three faces cover the same area, so they start hidden and the cell view turns on
            // the one that fits the reward's state.
            face.SceneObject.SetActive(false);
            types[i] = face.SceneObject;
        }
        // The claimable face pulses: a clip of its alpha, looped.
        var pulse = types[0]!.AddComponent<ClipAnimation>();
        pulse.PlayAutomatically = false;
        // The clip fades this group, so the face and the state text inside it pulse together. The
        // reward icon is a sibling of the face, not its child, and keeps its full strength.
        var group = types[0]!.AddComponent<CanvasGroup>();
        var clip = new AnimationClip("Claimable_Pulse", 1.2f, AnimationWrapMode.Loop);
        // Alpha falls from 1 to 0.55 at half time and is back at 1 at 1.2 seconds, the clip's
        // length. First and last value have to stay equal, or the loop would show a jump at each
        // turn.
        clip.SetCurve(string.Empty, "CanvasGroup.alpha", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.55f), new Keyframe(1.2f, 1f)));
        pulse.AddClip(clip);
        pulse.Clip = clip;
        cell._rewardType = types;
        var icon = UIItemIconTemplates.CreateRewardItemIcon("RewardIcon", reward.Transform, 50f, false);
        // Moved 22 left to make room for the count at its right. The name label further down adds
        // the same 22 back to stand in the middle of the cell, so the two numbers must change
        // together.
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-22f, 26f);
        CountBeside(icon, 60f);
        // The reward's name under the tile, centred on the cell and as wide as it.
        if (icon.SceneObject.FindInChildren("Name")?.GetComponent<RectTransform>() is { } iconName)
            iconName.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(22f, -2f), new Vector2(width - 16f, 22f));
        // The tile lies over the state faces, so it must let taps through for the active face's
        // button to work.
        icon.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        cell._rewardIcons = [icon];
        return cell;
    }

    // ---- tiers ----------------------------------------------------------------------------------------------

    private static readonly Vector2 TierSize = new(900f, 560f);

    /// <summary>
    /// Serves the normal and the premium tier popup. The constraint makes the premium type a kind
    /// of the normal one, so the shared fields are filled through the base type and the weekly part
    /// is added at the end.
    /// </summary>
    private static SceneObject BuildTier<T>(bool premium) where T : UIPopupLeagueSub_Rookie, new()
    {
        var (popup, body) = Frame<T>(TierSize, string.Empty, out var title);
        // Tags in the title are shown as plain characters instead of being read as formatting.
        title.RichText = false;
        popup._title = title;
        popup._currentLeagueIcon = Icon("CurrentIcon", body, 90f, new Vector2(-330f, 130f));
        popup._nextLeagueIcon = Icon("NextIcon", body, 70f, new Vector2(330f, 130f));
        popup._btnPrev = Btn("Prev", body, "<", new Vector2(-410f, 0f), new Vector2(50f, 90f), NeutralColor);
        popup._btnNext = Btn("Next", body, ">", new Vector2(410f, 0f), new Vector2(50f, 90f), NeutralColor);
        // The wheel over the tier pages them: up the previous tier, down the next.
        var wheel = body.SceneObject.AddComponent<ScrollToButton>();
        (wheel.UpScrollButton, wheel.DownScrollButton) = (popup._btnPrev, popup._btnNext);
        var bar = UiFactory.CreateRect("Bar", body, new Vector2(600f, 26f), new Vector2(0f, 60f));
        var back = UiFactory.CreateImage("Back", bar.Transform, new Color(0.08f, 0.09f, 0.12f));
        back.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Makes one coloured layer as wide as the bar that grows from one side by its fill amount,
        // starting empty. The layers are added red, green, blue, so where they overlap blue covers
        // green and green covers red; a lower layer shows only as far as it reaches past those
        // above.
        Image Layer(string name, Color color)
        {
            var layer = UiFactory.CreateImage(name, bar.Transform, color);
            layer.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            layer.Type = ImageType.Filled;
            layer.FillMethod = FillMethod.Horizontal;
            layer.FillAmount = 0f;
            layer.RaycastTarget = false;
            return layer;
        }
        popup._sliderR = Layer("R", RedColor);
        popup._sliderG = Layer("G", GreenColor);
        popup._sliderB = Layer("B", BlueColor);
        // The slider serves to carry the handle along the bar, since the coloured layers do the
        // filling. Its own fill is hidden, its background made transparent, and it cannot be
        // dragged.
        var slider = UiFactory.CreateSlider("PointSlider", bar.Transform, new Vector2(600f, 26f));
        slider.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slider.Interactable = false;
        if (slider.FillRect is { } fill) fill.SceneObject.SetActive(false);
        if (slider.SceneObject.GetComponent<Image>() is { } sliderBack) sliderBack.Color = new Color(0f, 0f, 0f, 0f);
        popup._pointSlider = slider;
        // The point text is a child of the handle, so it travels with it and needs no positioning
        // of its own. Without a handle the label is not created and the field stays unset.
        if (slider.HandleRect is { } handle)
            popup._currentPoint = Plain("CurrentPoint", handle.Transform, "0", 18f, new Vector2(120f, 24f), new Vector2(0f, 28f));
        var area = UiFactory.CreateRect("RewardArea", body, new Vector2(600f, 110f), new Vector2(0f, -30f));
        // With the pivot on the left edge and x at -300, the area begins exactly where the 600
        // wide bar begins. Markers are anchored to that edge too, so a marker's x is its distance
        // along the bar: 150 is a quarter of the way.
        area.Pivot = new Vector2(0f, 0.5f);
        area.AnchoredPosition = new Vector2(-300f, -30f);
        popup._rewardArea = area;
        // The number of markers depends on the tier, so the popup gets a factory and makes them
        // itself. The factory sets only the anchors; the caller has to set the position.
        popup._objReward = parent =>
        {
            var marker = RewardItem(parent, true);
            marker.GetComponent<RectTransform>()!.AnchorMin = marker.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0f, 0.5f);
            return marker;
        };
        if (premium && popup is UIPopupLeagueSub_Primium p)
        {
            Plain("WeeklyTitle", body, L("League_WeeklyReward"), 20f, new Vector2(300f, 30f), new Vector2(-230f, -120f), TextAnchor.MiddleLeft);
            p._remainTime = Plain("Remain", body, string.Empty, 20f, new Vector2(260f, 30f), new Vector2(260f, -120f), TextAnchor.MiddleRight);
            // Takes the same place as the remaining time, so it starts hidden and the two should
            // not be shown together.
            p._textLeagueUpdateing = Plain("Updating", body, L("League_WeeklyUpdating"), 20f, new Vector2(260f, 30f), new Vector2(260f, -120f), TextAnchor.MiddleRight);
            p._textLeagueUpdateing.SceneObject.SetActive(false);
            p._weeklyRewardRoot = WeeklyRow(body, new Vector2(0f, -200f));
            p._rewardTemplete = parent => RewardItem(parent, false);
        }
        return popup.SceneObject;
    }

    /// <summary>
    /// A centred row that spaces its children itself, so reward items added to it need no position.
    /// Items keeping their width of 108 with gaps of 14 fit up to five times, 596 of the 640 units;
    /// a sixth would need 718.
    /// </summary>
    private static Transform WeeklyRow(Transform body, Vector2 at)
    {
        var row = UiFactory.CreateRect("WeeklyRewards", body, new Vector2(640f, 120f), at);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row.Transform;
    }

    private static SceneObject BuildMaster()
    {
        var (popup, body) = Frame<UIPopupLeagueSub_Master>(TierSize, "Master", out var title);
        popup._title = title;
        Icon("MasterIcon", body, 110f, new Vector2(-300f, 110f));
        // The icon stays without a sprite until the loader calls back. The image is then looked up
        // by name under the body, so the name here and the one given to the icon above must match;
        // a null sprite leaves the icon as it was.
        UIUtility.LoadLeagueIcon(Protocol.Enums.LeagueType.Master, sprite =>
        {
            if (sprite is not null && body.SceneObject.FindInChildren("MasterIcon")?.GetComponent<Image>() is { } image) image.Sprite = sprite;
        });
        popup._btnPrev = Btn("Prev", body, "<", new Vector2(-410f, 0f), new Vector2(50f, 90f), NeutralColor);
        Plain("PointLabel", body, L("League_MyPoint"), 20f, new Vector2(200f, 30f), new Vector2(-60f, 150f), TextAnchor.MiddleLeft);
        popup._leaguePoint = Plain("Point", body, "0", 30f, new Vector2(220f, 40f), new Vector2(200f, 150f), TextAnchor.MiddleRight);
        Plain("RankLabel", body, L("League_SeasonRank"), 20f, new Vector2(200f, 30f), new Vector2(-60f, 90f), TextAnchor.MiddleLeft);
        popup._currentRanking = Plain("Rank", body, "-", 30f, new Vector2(220f, 40f), new Vector2(200f, 90f), TextAnchor.MiddleRight);
        var up = UiFactory.CreateRect("RankUp", body, new Vector2(120f, 30f), new Vector2(262f, 50f));
        Plain("Mark", up.Transform, "▲", 18f, new Vector2(30f, 30f), new Vector2(-30f, 0f)).Color = GreenColor;
        var upText = Plain("Diff", up.Transform, "0", 18f, new Vector2(70f, 30f), new Vector2(20f, 0f), TextAnchor.MiddleLeft);
        upText.Color = GreenColor;
        var down = UiFactory.CreateRect("RankDown", body, new Vector2(120f, 30f), new Vector2(262f, 50f));
        Plain("Mark", down.Transform, "▼", 18f, new Vector2(30f, 30f), new Vector2(-30f, 0f)).Color = RedColor;
        var downText = Plain("Diff", down.Transform, "0", 18f, new Vector2(70f, 30f), new Vector2(20f, 0f), TextAnchor.MiddleLeft);
        downText.Color = RedColor;
        var same = Plain("RankSame", body, "=", 18f, new Vector2(120f, 30f), new Vector2(250f, 50f), TextAnchor.MiddleRight);
        same.Color = SubtleText;
        // The order is risen, fallen, unchanged, and the text array below follows it for the first
        // two. Unchanged has no number, so index 2 must not be used on the texts. The three marks
        // overlap and start active, so the popup has to leave just one showing.
        popup._objRankDiff = [up.SceneObject, down.SceneObject, same.SceneObject];
        popup._textRankDiff = [upText, downText];
        Plain("WeeklyTitle", body, L("League_WeeklyReward"), 20f, new Vector2(300f, 30f), new Vector2(-230f, -100f), TextAnchor.MiddleLeft);
        popup._textWeeklyRemainTime = Plain("Remain", body, string.Empty, 20f, new Vector2(260f, 30f), new Vector2(260f, -100f), TextAnchor.MiddleRight);
        var end = Plain("WeeklyEnd", body, L("League_WeeklyUpdating"), 20f, new Vector2(260f, 30f), new Vector2(260f, -100f), TextAnchor.MiddleRight);
        end.SceneObject.SetActive(false);
        popup._objWeeklyEnd = end.SceneObject;
        popup._weeklyRewardRoot = WeeklyRow(body, new Vector2(0f, -185f));
        popup._rewardTemplete = parent => RewardItem(parent, false);
        return popup.SceneObject;
    }

    // ---- season popups ------------------------------------------------------------------------------------------

    private static SceneObject BuildSeasonStart()
    {
        var size = new Vector2(640f, 440f);
        // There is no close button, so the Next button is the way through both pages.
        var (popup, body) = Frame<UIPopupLeagueSeasonStart>(size, "League_SeasonStart_Title", out _, close: false);
        var prev = UiFactory.CreateStretched("Prev", body);
        Plain("PrevLabel", prev.Transform, L("League_SeasonStart_Prev"), 22f, new Vector2(500f, 34f), new Vector2(0f, 120f));
        popup._imagePrevIcon = Icon("PrevIcon", prev.Transform, 120f, new Vector2(0f, 20f));
        popup._textPrevScore = Plain("PrevScore", prev.Transform, "0", 28f, new Vector2(300f, 40f), new Vector2(0f, -75f));
        popup._prevRoot = prev.SceneObject;
        // Two pages fill the same body, the previous season and the new one. Both are active when
        // built, and the popup shows one at a time through the two root fields.
        var curr = UiFactory.CreateStretched("Curr", body);
        popup._textSeasonNo = Plain("SeasonNo", curr.Transform, string.Empty, 26f, new Vector2(500f, 36f), new Vector2(0f, 120f));
        popup._imageCurrIcon = Icon("CurrIcon", curr.Transform, 120f, new Vector2(0f, 20f));
        popup._textStartLeague = Plain("StartLeague", curr.Transform, string.Empty, 22f, new Vector2(560f, 36f), new Vector2(0f, -75f));
        popup._currRoot = curr.SceneObject;
        // The popup receives the translated patterns, not finished text, because the season number
        // and league name are not known while the template is being built.
        popup._seasonNoFormat = L("League_SeasonStart_No");
        popup._startLeagueFormat = L("League_SeasonStart_League");
        popup._btnNext = Btn("Next", body, L("Common_OK"), new Vector2(0f, -170f), new Vector2(200f, 52f), ActionColor);
        var anim = popup.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // The clip has no curves, so playing it moves nothing and just takes one second. It is
        // found by its state name, which is why the constant of the popup class is used. The
        // component sits on the popup's own object and is not stored in a field.
        anim.AddClip(new AnimationClip(UIPopupLeagueSeasonStart.AppearState, 1f));
        return popup.SceneObject;
    }

    private static SceneObject BuildPromotion()
    {
        var size = new Vector2(600f, 420f);
        var (popup, body) = Frame<UIPopupLeaguePromotion>(size, string.Empty, out var title);
        popup._textTitle = title;
        popup._prevIcon = Icon("PrevIcon", body, 96f, new Vector2(-150f, 40f));
        popup._currIcon = Icon("CurrIcon", body, 120f, new Vector2(150f, 40f));
        var reward = UIItemIconTemplates.CreateRewardItemIcon("Reward", body, 80f, false);
        reward.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -100f);
        popup._rewardIcon = reward;
        var ok = Btn("OK", body, L("Common_OK"), new Vector2(0f, -175f), new Vector2(180f, 44f), ActionColor);
        // This button is wired here and not handed to a field, and it closes the popup through
        // EscapeClose.
        ok.OnClick.AddListener(() => popup.EscapeClose());
        return popup.SceneObject;
    }

    private static SceneObject BuildInfo<T>(string titleKey, string textKey) where T : UIPopupBase, new()
    {
        var size = new Vector2(760f, 340f);
        var (popup, body) = Frame<T>(size, titleKey, out _);
        var text = Plain("Text", body, L(textKey), 20f, new Vector2(680f, 170f), new Vector2(0f, 15f), TextAnchor.UpperLeft);
        text.Color = new Color(0.88f, 0.9f, 0.95f);
        var ok = Btn("OK", body, L("Common_OK"), new Vector2(0f, -125f), new Vector2(180f, 44f), ActionColor);
        // The field for the button is declared in the two popup types and not in their common
        // base, so the type has to be told apart here. Another popup type used with this method
        // needs a case of its own, or its OK button is assigned nowhere.
        switch (popup)
        {
            case UIPopupLeagueInfo info: info._btnOk = ok; break;
            case UIPopupDailyRaceInfo daily: daily._btnOk = ok; break;
        }
        return popup.SceneObject;
    }

    private static SceneObject BuildWeeklyReward()
    {
        var size = new Vector2(640f, 400f);
        var (popup, body) = Frame<UIPopupLeagueWeeklyReward>(size, "League_WeeklyReward", out _);
        popup._leagueIcon = Icon("LeagueIcon", body, 80f, new Vector2(-200f, 90f));
        popup._gradeName = Plain("Grade", body, string.Empty, 26f, new Vector2(300f, 40f), new Vector2(40f, 90f), TextAnchor.MiddleLeft);
        var slots = new List<RewardItemIconBasic>();
        for (var i = 0; i < 4; i++)
        {
            var slot = UIItemIconTemplates.CreateRewardItemIcon("Slot" + i, body, 90f, false);
            // Four slots 110 apart, centred on the body: -165, -55, 55 and 165. With another
            // number of slots the start has to change as well, to minus 55 times the count less
            // one.
            slot.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-165f + 110f * i, -40f);
            slots.Add(slot);
        }
        popup._rewards = [.. slots];
        return popup.SceneObject;
    }

    // ---- rankings -------------------------------------------------------------------------------------------

    private static readonly Vector2 ListPopupSize = new(860f, 640f);

    /// <summary>
    /// Makes the small menu for a tapped row and, beneath it, a nearly invisible button over the
    /// whole body that catches taps beside the menu. Callers build it last, so it covers the rows
    /// and the close button while it is shown. Both parts start hidden, and the popup has to show
    /// and hide them together.
    /// </summary>
    private static (RectTransform Panel, Button Profile, Button Catcher) SelectPanel(Transform body)
    {
        var catcher = UiFactory.CreateImage("SelectBack", body, new Color(0f, 0f, 0f, 0.01f));
        catcher.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var back = catcher.SceneObject.AddComponent<Button>();
        back.TargetGraphic = catcher;
        catcher.SceneObject.SetActive(false);
        var panel = UiFactory.CreateImage("SelectPanel", body, new Color(0.1f, 0.12f, 0.18f, 0.98f), new Vector2(180f, 60f));
        // Beside the row between its name and its score, so neither the tapped row nor its neighbours lose a figure.
        panel.RectTransform.AnchoredPosition = new Vector2(110f, 0f);
        var profile = Btn("Profile", panel.Transform, L("League_Ranking_Profile"), Vector2.Zero, new Vector2(164f, 44f), ActionColor);
        panel.SceneObject.SetActive(false);
        return (panel.RectTransform, profile, back);
    }

    private static SceneObject BuildRanking()
    {
        var (popup, body) = Frame<UIPopupLeagueRanking>(ListPopupSize, "League_Ranking_Title", out _);
        // The tab row sits clear of the title above it and of the list below it.
        var (current, currentActivation) = UISettingTemplates.StateButton("TabCurrent", body, L("League_Ranking_Current"), new Vector2(200f, 44f), NeutralColor, new Color(0.22f, 0.45f, 0.78f));
        current.RectTransform.AnchoredPosition = new Vector2(-290f, 244f);
        var (previous, previousActivation) = UISettingTemplates.StateButton("TabPrevious", body, L("League_Ranking_Prev"), new Vector2(200f, 44f), NeutralColor, new Color(0.22f, 0.45f, 0.78f));
        previous.RectTransform.AnchoredPosition = new Vector2(-80f, 244f);
        popup._tabRanking = currentActivation;
        popup._tabPrevRanking = previousActivation;
        Plain("SeasonLabel", body, L("League_Season"), 18f, new Vector2(90f, 28f), new Vector2(110f, 244f), TextAnchor.MiddleRight);
        popup._textSeasonNo = Plain("SeasonNo", body, string.Empty, 18f, new Vector2(50f, 28f), new Vector2(185f, 244f), TextAnchor.MiddleLeft);
        popup._textSeasonStart = Plain("SeasonStart", body, string.Empty, 16f, new Vector2(100f, 28f), new Vector2(255f, 244f));
        Plain("Dash", body, "~", 16f, new Vector2(20f, 28f), new Vector2(315f, 244f));
        popup._textSeasonEnd = Plain("SeasonEnd", body, string.Empty, 16f, new Vector2(100f, 28f), new Vector2(372f, 244f));
        const float width = 780f;
        // The list makes its rows through the factory, 20 narrower than itself. The holder in the
        // lambda is the parent the list passes in, not the local variable declared below it.
        var list = UIListTemplates.CreateList("List", body, new Vector2(width, 400f));
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 12f);
        list.Spacing = 4f;
        list.Padding = 4f;
        list.CellFactory = (_, holder) => RankRow(holder, width - 20f, false);
        popup._scroller = list;
        // The holder is inactive, so the template row inside stays out of sight although the row
        // itself is active. It is separate from the rows the list's factory makes.
        var holder = UiFactory.CreateRect("RowTemplate", body);
        holder.SceneObject.SetActive(false);
        popup._cell = RankRow(holder.Transform, width - 20f, false);
        Plain("MyLabel", body, L("League_Ranking_Mine"), 18f, new Vector2(300f, 26f), new Vector2(-230f, -205f), TextAnchor.MiddleLeft);
        // The player's own row stands outside the list, so it stays in view while the list
        // scrolls. It is as wide as the list itself, 20 more than the rows in it.
        var mine = RankRow(body, width, false);
        mine.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -258f);
        popup._myRank = mine;
        var (panel, profile, back) = SelectPanel(body);
        popup._selectPopRoot = panel;
        popup._btnUserInfo = profile;
        popup._btnSelectPopBack = back;
        return popup.SceneObject;
    }

    private static SceneObject BuildDailyRace()
    {
        var (popup, body) = Frame<UIPopupLeagueDailyRace>(ListPopupSize, "League_DailyRace_Title", out _);
        popup._remainTime = Plain("Remain", body, string.Empty, 22f, new Vector2(300f, 34f), new Vector2(-250f, 255f), TextAnchor.MiddleLeft);
        popup._btnRaceInfo = Btn("RaceInfo", body, L("League_DailyRace_Rules"), new Vector2(270f, 255f), new Vector2(150f, 40f), NeutralColor);
        const float width = 780f;
        // Seven rows of 64 with six gaps of 4 take 472 units, which leaves 8 of the 480 for the
        // padding. The row height, spacing or list height cannot change alone without cutting a
        // row at the edge.
        var list = UIListTemplates.CreateList("List", body, new Vector2(width, 480f));
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -30f);
        list.Spacing = 4f;
        list.Padding = 4f;
        list.CellFactory = (_, holder) => RankRow(holder, width - 20f, true);
        popup._scroller = list;
        var holder = UiFactory.CreateRect("RowTemplate", body);
        holder.SceneObject.SetActive(false);
        // Built with a reward, like the rows from the factory, so template and list rows have the
        // same layout. Its holder is inactive and keeps it hidden.
        popup._cellView = RankRow(holder.Transform, width - 20f, true);
        var (panel, profile, back) = SelectPanel(body);
        popup._selectPopRoot = panel;
        popup._btnUserInfo = profile;
        popup._btnSelectPopBack = back;
        return popup.SceneObject;
    }

    private static SceneObject BuildDailyRaceStart()
    {
        var size = new Vector2(600f, 360f);
        // Without a close button, OK is the one button here. It gets no listener in this method
        // but goes to the popup through its field, as does the label for the remaining time.
        var (popup, body) = Frame<UIPopupLeagueDailyRaceStart>(size, "League_DailyRace_Start", out _, close: false);
        var text = Plain("Text", body, L("League_DailyRace_StartText"), 20f, new Vector2(520f, 90f), new Vector2(0f, 50f));
        text.Color = new Color(0.88f, 0.9f, 0.95f);
        popup._remainTime = Plain("Remain", body, string.Empty, 30f, new Vector2(400f, 44f), new Vector2(0f, -30f));
        popup._btnOK = Btn("OK", body, L("Common_OK"), new Vector2(0f, -125f), new Vector2(180f, 48f), ActionColor);
        return popup.SceneObject;
    }

    private static SceneObject BuildDailyRaceEnd()
    {
        var size = new Vector2(760f, 340f);
        var (popup, body) = Frame<UIPopupLeagueDailyRaceEnd>(size, "League_DailyRace_End", out _, close: false);
        Plain("Text", body, L("League_DailyRace_EndText"), 20f, new Vector2(640f, 40f), new Vector2(0f, 70f));
        // A single row of the same kind as in the race list, 80 narrower than the body. It shows
        // placeholders until the popup fills it through the slot field.
        var slot = RankRow(body, 680f, true);
        slot.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -5f);
        popup._slot = slot;
        popup._btnOK = Btn("OK", body, L("Common_OK"), new Vector2(0f, -110f), new Vector2(180f, 48f), ActionColor);
        return popup.SceneObject;
    }

    private static SceneObject BuildRankingChange()
    {
        var size = new Vector2(760f, 380f);
        // Neither a close button nor an OK button is built, so closing is left to the popup's own
        // code and the device's escape key.
        var (popup, body) = Frame<UIPopupDailyRankingChange>(size, "League_DailyRankUp_Title", out _, close: false);
        var stage = UiFactory.CreateRect("Stage", body, new Vector2(700f, 220f), new Vector2(0f, -10f));
        var other = RankRow(stage.Transform, 680f, true);
        // RankRow gives its rows the same name, so both are renamed here. The clip below finds
        // them by these names under the stage, and a different spelling would leave a row standing
        // still.
        other.SceneObject.Name = "Rival";
        other.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -40f);
        // Added after the rival's row and therefore drawn over it while the two pass each other.
        // The positions set here are those at the clip's end, so without the clip the rows already
        // stand in their final order.
        var mine = RankRow(stage.Transform, 680f, true);
        mine.SceneObject.Name = "Mine";
        mine.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 40f);
        popup._mySlot = mine;
        popup._otherSlot = other;
        // The cinematic: the player's row rises over the rival's.
        var anim = stage.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var clip = new AnimationClip("DailyRankUp", 1.2f);
        // The rows trade places in 1.2 seconds: the player's goes from -40 up to 40 and the
        // rival's the other way, meeting at 0 about halfway. The end values must equal the
        // positions set above for the clip to finish in the built layout.
        clip.SetCurve("Mine", AnimatedProperty.LocalPositionY, KeyframeCurve.EaseInOut(0f, -40f, 1.2f, 40f));
        clip.SetCurve("Rival", AnimatedProperty.LocalPositionY, KeyframeCurve.EaseInOut(0f, 40f, 1.2f, -40f));
        anim.AddClip(clip);
        anim.Clip = clip;
        popup._cinematicAnim = anim;
        Plain("Hint", body, L("League_DailyRankUp_Text"), 18f, new Vector2(640f, 30f), new Vector2(0f, -150f)).Color = SubtleText;
        return popup.SceneObject;
    }
}
