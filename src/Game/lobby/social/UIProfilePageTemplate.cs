/*
 * Builds the object tree of the profile page in code and hands its widgets to a UIProfilePageView,
 * which drives them afterwards. Build makes the root, the view component, the tabs and the two tab
 * roots, then lets BuildInfo and BuildHistory fill those roots through the small card, bar and row
 * helpers. The link between the two classes is by position and name: array slots, list order, clip
 * names and the names of animated children must agree with what the view reads. No click handlers
 * are attached here; the view adds them in its Initialize.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.UI;
using static Game.Lobby.Social.SocialTemplates;

namespace Game.Lobby.Social;

/// <summary>
/// The profile panel built by code: the top bar, the Info and History tabs on the right (the 3D lobby shows the
/// player's driver on the left), the picture and nickname with their change buttons, the season cards with the two
/// card views and their clips, the score parts, the career rows and the vehicle collection bars. Main thread.
/// </summary>
public static class UIProfilePageTemplate
{
    /// <summary>
    /// Children are placed from the panel's centre, so half of this size gives the edges: y 290 at
    /// the top and x -380 at the left. The width is also the distance the card views slide.
    /// </summary>
    public static readonly Vector2 PanelSize = new(760f, 580f);
    /// <summary>
    /// Length of both card clips and the time of their last key; the two uses must stay equal for
    /// the slide to end with the clip.
    /// </summary>
    public const float ClipSeconds = 0.2f;

    /// <summary>The career rows shown, in order, with their caption keys.</summary>
    public static readonly (CareerType Type, string Key)[] Records =
    [
        (CareerType.TotalRaceCount, "Profile_Record_TotalRace"),
        (CareerType.SoloRacePodiumCount, "Profile_Record_SoloPodium"),
        (CareerType.TeamRaceVictoryCount, "Profile_Record_TeamVictory"),
        (CareerType.FirstPlaceCount, "Profile_Record_FirstPlace"),
        (CareerType.DestroyedCarsCount, "Profile_Record_Destroyed"),
        (CareerType.DistanceTotalDrive, "Profile_Record_Distance"),
    ];

    /// <summary>
    /// Entry i is the caption for StatType value i. The view compares the number of rows built from
    /// this list with the number of StatType values and skips the vehicle part when they differ, so
    /// a new class needs a key here as well.
    /// </summary>
    public static readonly string[] StatKeys = ["Profile_Stat_Speeder", "Profile_Stat_Supporter", "Profile_Stat_Attacker"];

    /// <summary>
    /// Returns the root with the view component attached and its fields filled. The view's
    /// Initialize still has to run before the buttons and tabs respond.
    /// </summary>
    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("ProfilePageView", null, new Vector2(1280f, 720f));
        var view = rect.SceneObject.AddComponent<UIProfilePageView>();
        view.EnableDeviceEscape = true;
        AppearClips(rect.SceneObject, "Profile");
        // The driver shows in the render texture left of the panel.
        var model = UiFactory.CreateRect("ModelView", rect.Transform).SceneObject.AddComponent<RawImage>();
        // The model area is tied to the left edge and stretched over the full height less 76, then
        // moved down by 38. On the 720 high root it is 644 high and reaches from the bottom to 76
        // below the top, which leaves that strip free.
        model.RectTransform.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(0f, -38f), new Vector2(500f, -76f));
        // The picture lies over part of the page and must not take taps.
        model.RaycastTarget = false;
        view.RenderTextureView = model;
        view.ResetImageColor = true;
        view.ResetImageScale = true;
        view._backButton = TopBar(rect.Transform, "Profile_Page_Title");

        var panel = UiFactory.CreateImage("Panel", rect.Transform, PanelColor, PanelSize);
        Set(panel.RectTransform, new Vector2(1f, 0f), new Vector2(-24f, 20f), PanelSize, new Vector2(1f, 0f));
        var p = panel.Transform;
        string[] tabKeys = ["Profile_Tab_Info", "Profile_Tab_History"];
        // The loop index is both the slot in _tabs and the TabType value, so the keys must follow
        // the enum's order. The centres come out at x -105 and 105, which leaves 10 between the
        // two tabs of width 200.
        for (int i = 0; i < tabKeys.Length; i++)
            view._tabPanel._tabs[i] = TabToggle("Tab" + (UIProfilePageView.TabType)i, p, Localization.Text(tabKeys[i]), new Vector2(200f, 46f), new Vector2(-105f + i * 210f, PanelSize.Y * 0.5f - 36f));

        var info = UiFactory.CreateStretched("InfoTab", p);
        view._infoTab._root = info.SceneObject;
        BuildInfo(view._userInfoPanel, info.Transform);
        // Both tab roots start inactive; the view's ShowTab switches one on when the page is
        // entered.
        info.SceneObject.SetActive(false);
        var history = UiFactory.CreateStretched("HistoryTab", p);
        view._historyTab._root = history.SceneObject;
        BuildHistory(view._historyPanel, history.Transform);
        history.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    /// <summary>
    /// Fills the Info tab: picture and name at the top, then two buttons that switch between two
    /// card views lying side by side. With the panel at 760 by 580, top is 290 and left is -380, so
    /// the picture's centre is at (-290, 140).
    /// </summary>
    private static void BuildInfo(UIProfilePageView.UserInfoPanel panel, Transform parent)
    {
        float top = PanelSize.Y * 0.5f;
        float left = -PanelSize.X * 0.5f;
        panel._pfpIcon = Picture("Pfp", parent, 120f, new Vector2(left + 90f, top - 150f));
        var change = UiFactory.CreateButton("ChangePfpButton", parent, Localization.Text("Profile_ChangePfp"), new Vector2(140f, 40f), NeutralColor);
        change.RectTransform.AnchoredPosition = new Vector2(left + 90f, top - 240f);
        panel._changePfpBtn = change;
        var dot = UiFactory.CreateImage("PfpRedDot", change.Transform, MarkColor, new Vector2(14f, 14f), new Vector2(64f, 16f));
        // The dot sits on the change button and would otherwise catch taps meant for it.
        dot.RaycastTarget = false;
        panel._pfpRedDot = dot.SceneObject;
        Text("NicknameCaption", parent, Localization.Text("Profile_Nickname"), 18f, new Vector2(300f, 26f), new Vector2(left + 330f, top - 110f)).Color = SubtleText;
        panel._nicknameText = Text("Nickname", parent, string.Empty, 32f, new Vector2(300f, 44f), new Vector2(left + 330f, top - 146f));
        var rename = UiFactory.CreateButton("ChangeNameButton", parent, Localization.Text("Profile_ChangeName"), new Vector2(150f, 40f), NeutralColor);
        rename.RectTransform.AnchoredPosition = new Vector2(left + 255f, top - 196f);
        panel._changeNameBtn = rename;

        // The card area: the score view (current season and its parts) or the season view (previous and best).
        var (scoreBtn, scoreActivation) = CardButton(parent, "SeasonScoreButton", "Profile_View_Score", new Vector2(-110f, top - 290f));
        var (prevBtn, prevActivation) = CardButton(parent, "PrevSeasonButton", "Profile_View_Seasons", new Vector2(110f, top - 290f));
        // The buttons need no field of their own: the view finds each one through the scene object
        // of the activation stored below.
        _ = scoreBtn;
        _ = prevBtn;
        panel._btnSeasonScore = scoreActivation;
        panel._btnPrevSeason = prevActivation;
        // The window through which the cards are seen is 720 wide and 200 high, centred at y -170,
        // so it ends 20 above the panel's lower edge.
        var content = UiFactory.CreateRect("Cards", parent, new Vector2(PanelSize.X - 40f, 200f), new Vector2(0f, -PanelSize.Y * 0.5f + 120f));
        // Clips the card view that is off to the side. Without the mask the waiting season view
        // would be drawn beyond the panel, as would both views during a slide.
        var mask = content.SceneObject.AddComponent<RectMask>();
        _ = mask;
        var score = UiFactory.CreateRect("ScoreView", content.Transform, new Vector2(PanelSize.X - 40f, 200f));
        // Waits one panel width to the right. At x 760 it begins at 400, while the window ends at
        // 360, so nothing of it shows until the clip moves it in.
        var seasons = UiFactory.CreateRect("SeasonView", content.Transform, new Vector2(PanelSize.X - 40f, 200f), new Vector2(PanelSize.X, 0f));
        var cardSize = new Vector2(170f, 190f);
        // The index is the slot the view writes to. Slots 0 and 1 both carry the current season,
        // once here beside the score parts and once in the season view; 2 is the previous season
        // and 3 the best.
        Card(panel, 0, score.Transform, "League_Current", cardSize, new Vector2(-PanelSize.X * 0.5f + 120f, 0f));
        string[] partKeys = ["Profile_Score_Total", "Profile_Score_Item", "Profile_Score_Speed"];
        // The order total, item, speed must match the order in which the view sets _scoreInfos.
        // The rows sit at y 60, 0 and -60.
        for (int i = 0; i < 3; i++) panel._scoreInfos[i] = ScoreBar(score.Transform, partKeys[i], new Vector2(110f, 60f - i * 60f));
        Card(panel, 1, seasons.Transform, "League_Current", cardSize, new Vector2(-200f, 0f));
        Card(panel, 2, seasons.Transform, "League_Previous", cardSize, new Vector2(0f, 0f));
        Card(panel, 3, seasons.Transform, "League_Best", cardSize, new Vector2(200f, 0f));
        var anim = content.SceneObject.AddComponent<ClipAnimation>();
        // A clip that started by itself would slide the cards away from the score view, which the
        // view marks as selected at the start.
        anim.PlayAutomatically = false;
        float w = PanelSize.X;
        var toSeason = new AnimationClip(UIProfilePageView.UserInfoPanel.ScoreToSeasonClip, ClipSeconds);
        // The curve finds its target by the child's name below the animated object, so "ScoreView"
        // and "SeasonView" must stay the names given above. Here the score view goes from 0 to
        // -760 while the season view goes from 760 to 0.
        toSeason.SetCurve("ScoreView", "RectTransform.anchoredPosition.x", KeyframeCurve.EaseInOut(0f, 0f, ClipSeconds, -w));
        toSeason.SetCurve("SeasonView", "RectTransform.anchoredPosition.x", KeyframeCurve.EaseInOut(0f, w, ClipSeconds, 0f));
        var toScore = new AnimationClip(UIProfilePageView.UserInfoPanel.SeasonToScoreClip, ClipSeconds);
        // The exact reverse of the first clip, so each clip begins where the other ends and the
        // cards do not jump.
        toScore.SetCurve("ScoreView", "RectTransform.anchoredPosition.x", KeyframeCurve.EaseInOut(0f, -w, ClipSeconds, 0f));
        toScore.SetCurve("SeasonView", "RectTransform.anchoredPosition.x", KeyframeCurve.EaseInOut(0f, 0f, ClipSeconds, w));
        anim.AddClip(toSeason);
        anim.AddClip(toScore);
        panel._animContent = anim;
    }

    private static (Button, UIObjectActivation) CardButton(Transform parent, string name, string key, Vector2 at)
    {
        var (button, activation) = UISettingTemplates.StateButton(name, parent, Localization.Text(key), new Vector2(210f, 40f), TabColor, TabSelectedColor);
        button.RectTransform.AnchoredPosition = at;
        return (button, activation);
    }

    /// <summary>
    /// Builds a card and copies its widgets into the LeagueInfo that the view already holds at that
    /// index, so the view can fill it without knowing the card. The icon starts hidden because no
    /// season has been loaded yet.
    /// </summary>
    private static void Card(UIProfilePageView.UserInfoPanel panel, int index, Transform parent, string captionKey, Vector2 size, Vector2 at)
    {
        var card = LeagueCard("League" + index, parent, captionKey, size, at);
        var target = panel._leagueInfos[index];
        target.imageIcon = card.imageIcon;
        target.textPoint = card.textPoint;
        target.textRank = card.textRank;
        target.textSuffix = card.textSuffix;
        card.imageIcon!.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one score row with a plus and a minus version of bar and number in the same place;
    /// ScoreInfo.Set shows one version at a time. In the 460 wide row the caption spans x -230 to
    /// -80, the track -80 to 120, and the number 135 to 225.
    /// </summary>
    private static UIProfilePageView.ScoreInfo ScoreBar(Transform parent, string key, Vector2 at)
    {
        var row = UiFactory.CreateRect("Score_" + key, parent, new Vector2(460f, 50f), at);
        Text("Caption", row.Transform, Localization.Text(key), 20f, new Vector2(150f, 30f), new Vector2(-155f, 0f)).Color = SubtleText;
        var track = UiFactory.CreateImage("Track", row.Transform, new Color(0.05f, 0.06f, 0.08f), new Vector2(200f, 16f), new Vector2(20f, 0f));
        track.RaycastTarget = false;
        var plus = UiFactory.CreateImage("Plus", track.Transform, new Color(0.3f, 0.7f, 0.4f), new Vector2(200f, 16f));
        var minus = UiFactory.CreateImage("Minus", track.Transform, new Color(0.8f, 0.3f, 0.3f), new Vector2(200f, 16f));
        foreach (var bar in (Image[])[plus, minus])
        {
            bar.RaycastTarget = false;
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
        }
        var textPlus = Text("PlusText", row.Transform, "0", 22f, new Vector2(90f, 30f), new Vector2(180f, 0f), TextAnchor.MiddleRight);
        var textMinus = Text("MinusText", row.Transform, "0", 22f, new Vector2(90f, 30f), new Vector2(180f, 0f), TextAnchor.MiddleRight);
        textMinus.Color = new Color(1f, 0.45f, 0.4f);
        // Starts on the plus side with 0, the same side ScoreInfo.Set picks for a score of 0.
        minus.SceneObject.SetActive(false);
        textMinus.SceneObject.SetActive(false);
        return new UIProfilePageView.ScoreInfo { plusSlider = plus, minusSlider = minus, textPlus = textPlus, textMinus = textMinus };
    }

    /// <summary>
    /// Fills the History tab: the period buttons at y 194 and below them a scroll list from y 155
    /// down to -275, with the career rows first and the vehicle classes after them.
    /// </summary>
    private static void BuildHistory(UIProfilePageView.HistoryPanel panel, Transform parent)
    {
        float top = PanelSize.Y * 0.5f;
        var (total, totalActivation) = CardButton(parent, "TotalButton", "Profile_Period_Total", new Vector2(-110f, top - 96f));
        var (today, todayActivation) = CardButton(parent, "TodayButton", "Profile_Period_Today", new Vector2(110f, top - 96f));
        panel._totalButton = total;
        panel._totalActivation = totalActivation;
        panel._todayButton = today;
        panel._todayActivation = todayActivation;
        var scroll = UiFactory.CreateScrollView("Records", parent, new Vector2(PanelSize.X - 40f, 430f), 6f);
        scroll.RectTransform.AnchoredPosition = new Vector2(0f, -60f);
        panel._scrollContents = scroll.Content;
        var content = scroll.Content!.Transform;
        // Rows are 700 wide, 20 less than the scroll view.
        float width = PanelSize.X - 60f;
        foreach (var (type, key) in Records)
        {
            var row = Row(content, width, 44f, key);
            var totalText = Text("Total", row, "0", 22f, new Vector2(200f, 34f), new Vector2(width * 0.5f - 110f, 0f), TextAnchor.MiddleRight);
            // Lies exactly on top of the total value, so one of the two must be inactive; the view
            // switches them when the period changes. Both are right-aligned and end 10 before the
            // row's edge.
            var todayText = Text("Today", row, "0", 22f, new Vector2(200f, 34f), new Vector2(width * 0.5f - 110f, 0f), TextAnchor.MiddleRight);
            todayText.Color = GoldColor;
            todayText.SceneObject.SetActive(false);
            // The slot is the enum's value and not the row's place in the list, so Records can be
            // reordered freely. A type's value must stay below the length of _recordTextList, or
            // this line throws.
            panel._recordTextList[(int)type] = new UIProfilePageView.RecordTextList
            {
                totalRecordRoot = totalText.SceneObject, todayRecordRoot = todayText.SceneObject, totalRecord = totalText, todayRecord = todayText,
            };
        }
        // This row is a heading for the vehicle classes, so it gets a caption and no value.
        var heading = Row(content, width, 40f, "Profile_Vehicles");
        _ = heading;
        for (int i = 0; i < StatKeys.Length; i++)
        {
            var row = Row(content, width, 44f, StatKeys[i]);
            var track = UiFactory.CreateImage("Track", row, new Color(0.05f, 0.06f, 0.08f), new Vector2(220f, 16f), new Vector2(40f, 0f));
            track.RaycastTarget = false;
            var fill = UiFactory.CreateImage("Fill", track.Transform, new Color(0.35f, 0.6f, 0.95f), new Vector2(220f, 16f));
            fill.RaycastTarget = false;
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            // Bar and number are appended together, so index i means the same class in both lists,
            // and the view reads that index as the StatType value.
            panel._vehicleStatTypeRecordImageList.Add(fill);
            panel._vehicleStatTypeRecordTextList.Add(Text("Owned", row, "0", 22f, new Vector2(100f, 34f), new Vector2(width * 0.5f - 60f, 0f), TextAnchor.MiddleRight));
        }
    }

    /// <summary>
    /// Makes one list row with its caption and returns its transform so the caller can add values.
    /// The preferred sizes repeat the row's size for a layout group that asks the LayoutElement.
    /// For a 700 wide row the caption is centred at x -174 and starts 16 in from the left edge.
    /// </summary>
    private static Transform Row(Transform content, float width, float height, string key)
    {
        var row = UiFactory.CreateImage("Row_" + key, content, RowColor, new Vector2(width, height));
        row.RaycastTarget = false;
        var element = row.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.PreferredWidth = width;
        Text("Caption", row.Transform, Localization.Text(key), 20f, new Vector2(320f, 34f), new Vector2(-width * 0.5f + 176f, 0f));
        return row.Transform;
    }
}
