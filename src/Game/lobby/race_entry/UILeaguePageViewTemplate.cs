/*
 * Builds the league page as one detached object tree in a single synchronous pass, and hands each
 * control the page needs later to its UILeaguePageView by writing the view's fields. Build creates
 * the view first, then works from the top bar down to the bottom row, calling RankButton for the
 * two buttons that show a rank. Captions are looked up once while building; the values that change
 * (season number, time left, section name, ranks) start blank or as placeholders. No click handler
 * is attached here, so the code only lays out and wires references.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.UI;
using static Game.UI.UIPopupTemplates;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The league page's panel built by code ("UI_HUD_Lobby/LeaguePageView"): the top bar (back, title, season and
/// time left), the section name button, the strip of grade cells under the point slider and its dividers, and the
/// bottom row (points, daily race, season ranking, league information, receive all). Main thread.
/// </summary>
public static class UILeaguePageViewTemplate
{
    /// <summary>
    /// StripWidth leaves a 30 unit margin on both sides of the 1280 wide page and shows about eight
    /// cells (1220 / 150). The bottom row repeats 1220 as a literal, so change both together.
    /// </summary>
    public const float CellWidth = 150f, StripHeight = 300f, StripWidth = 1220f;

    private static string L(string key) => Localization.Text(key);

    /// <summary>
    /// Returns the root without a parent; placing it in a scene is the caller's job.
    /// </summary>
    public static SceneObject Build()
    {
        var rect = UiFactory.CreateRect("LeaguePageView", null, new Vector2(1280f, 720f));
        // The component is added before any child exists so that its fields can be filled along
        // the way. Until Build returns, some of those references are still unset. The view's
        // _seasonTime is written into but not created here, so it has to exist once AddComponent
        // returns.
        var view = rect.SceneObject.AddComponent<UILeaguePageView>();
        view.EnableDeviceEscape = true;
        var t = rect.Transform;

        var bar = UiFactory.CreateImage("TopBar", t, HUDLobbyTemplate.BarColor);
        // Anchored across the whole top edge, so the width of 0 means "as wide as the parent" and
        // only the height of 76 is fixed.
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 76f));
        var back = UiFactory.CreateButton("BackButton", bar.Transform, L("League_Back"), new Vector2(130f, 52f), HUDLobbyTemplate.PageButtonColor);
        back.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(130f, 52f));
        view._btnBack = back;
        var title = UiFactory.CreateLabel("Title", bar.Transform, L("League_Title"), 34f, TextAnchor.MiddleLeft, new Vector2(300f, 60f));
        title.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(300f, 60f));

        var season = UiFactory.CreateRect("Season", bar.Transform, new Vector2(520f, 60f));
        season.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(520f, 60f));
        // Offsets in this block run from the middle of the 520 wide rect, from -260 to 260. The
        // season number, for example, is 60 wide at -75 and so covers -105 to -45, just right of
        // its label, which ends at -110.
        var seasonLabel = Text("SeasonLabel", season.Transform, L("League_Season"), 24f, new Vector2(130f, 40f), new Vector2(-175f, 0f), TextAnchor.MiddleRight);
        seasonLabel.RaycastTarget = false;
        view._seasonTime._root = season.SceneObject;
        view._seasonTime._textSeasonNum = Text("SeasonNo", season.Transform, string.Empty, 28f, new Vector2(60f, 40f), new Vector2(-75f, 0f), TextAnchor.MiddleLeft);
        var remainLabel = Text("RemainLabel", season.Transform, L("League_SeasonEnds"), 20f, new Vector2(150f, 40f), new Vector2(60f, 0f), TextAnchor.MiddleRight);
        remainLabel.RaycastTarget = false;
        view._seasonTime._textRemainTime = Text("Remain", season.Transform, string.Empty, 28f, new Vector2(110f, 40f), new Vector2(200f, 0f), TextAnchor.MiddleLeft);

        var section = UiFactory.CreateButton("SectionName", t, string.Empty, new Vector2(360f, 54f), new Color(0.18f, 0.24f, 0.38f));
        section.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -96f), new Vector2(360f, 54f));
        view._btnSectionName = section;
        // The button's own label becomes the section name text. The search includes inactive
        // objects and may find nothing, hence the null check before the font size is set.
        view._sectionName = section.SceneObject.GetComponentInChildren<Label>(true);
        if (view._sectionName is not null) view._sectionName.FontSize = 26f;
        var hint = Text("SectionHint", t, L("League_Section_Hint"), 17f, new Vector2(420f, 30f), Vector2.Zero, TextAnchor.MiddleLeft);
        // Starts 14 units right of the section button (30 + 360 + 14 = 404) and shares its
        // vertical middle: 96 + 27 = 108 + 15 = 123 below the top.
        hint.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(404f, -108f), new Vector2(420f, 30f));
        hint.Color = LeaguePopupTemplates.SubtleText;
        hint.RaycastTarget = false;

        // The strip: a horizontal list of grade cells, the slider and its dividers over them inside the viewport.
        var list = UIListTemplates.CreateList("Strip", t, new Vector2(StripWidth, StripHeight), ScrollDirection.Horizontal);
        list.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 10f);
        // Cells are 250 high, 50 less than the strip. The template cell below repeats the same
        // size, so keep the two calls in step.
        list.CellFactory = (_, holder) => LeaguePopupTemplates.GradeCell(holder, CellWidth, StripHeight - 50f);
        view._scroll = list;
        var holder = UiFactory.CreateRect("CellTemplate", t);
        // Inactive so that the template cell under it never shows on the page.
        holder.SceneObject.SetActive(false);
        view._cellView = LeaguePopupTemplates.GradeCell(holder.Transform, CellWidth, StripHeight - 50f);

        // The list must already have its scroll rect and viewport here; a missing one fails on the
        // next lines.
        var viewport = list.ScrollRect!.Viewport!;
        var overlay = UiFactory.CreateRect("SliderOverlay", viewport.Transform);
        // A child of the viewport and not of the scrolled content, so scrolling does not carry it
        // along by itself; the view receives its rect below. With the pivot on the left edge, a
        // wider overlay grows to the right only.
        overlay.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(StripWidth, 40f));
        var line = UiFactory.CreateImage("Line", overlay.Transform, new Color(1f, 1f, 1f, 0.12f), new Vector2(2f, StripHeight - 20f));
        line.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(0f, 0f), new Vector2(2f, StripHeight - 20f));
        line.RaycastTarget = false;
        view._sliderLine = line.RectTransform;
        var slider = UiFactory.CreateSlider("PointSlider", overlay.Transform, new Vector2(StripWidth, 14f));
        // The overlay takes the strip's size; the bar keeps its own height across its middle.
        slider.RectTransform.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, -1f), new Vector2(-CellWidth, 14f));
        // Display only: the player cannot drag it, and its value comes from code.
        slider.Interactable = false;
        if (slider.FillRect?.GetComponent<Image>() is { } fill) fill.Color = new Color(0.95f, 0.72f, 0.2f);
        view._pointSlider = slider;
        view._sliderRectTransform = overlay;

        // The bottom row.
        var bottom = UiFactory.CreateRect("Bottom", t, new Vector2(1220f, 90f));
        bottom.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(1220f, 90f));
        var pointLabel = Text("PointLabel", bottom.Transform, L("League_MyPoint"), 20f, new Vector2(140f, 30f), new Vector2(-530f, 18f), TextAnchor.MiddleLeft);
        pointLabel.Color = LeaguePopupTemplates.SubtleText;
        view._currPoint = Text("Point", bottom.Transform, "0", 32f, new Vector2(160f, 44f), new Vector2(-520f, -16f), TextAnchor.MiddleLeft);

        (view._btnDailyRace, view._dailyRankText, view._dailySuffixText, view._dailyReddot) = RankButton(bottom.Transform, "DailyRace", L("League_DailyRace"), new Vector2(-250f, 0f));
        // Reads the button assigned just above, so it must stay after that call. Ranking and
        // league information get no such activation.
        view._btnDailyRaceActivation = Activation(view._btnDailyRace);
        (view._btnRank, view._rankText, view._rankSuffixText, view._rankReddot) = RankButton(bottom.Transform, "Ranking", L("League_Ranking"), new Vector2(0f, 0f));
        var info = UiFactory.CreateButton("LeagueInfo", bottom.Transform, L("League_Info"), new Vector2(170f, 70f), LeaguePopupTemplates.NeutralColor);
        info.RectTransform.AnchoredPosition = new Vector2(215f, 0f);
        view._btnLeagueInfo = info;
        var receive = UiFactory.CreateButton("ReceiveAll", bottom.Transform, L("League_ReceiveAll"), new Vector2(220f, 70f), new Color(0.85f, 0.5f, 0.15f));
        // Spans 330 to 550 from the row's middle, clear of the information button, which ends at
        // 300.
        receive.RectTransform.AnchoredPosition = new Vector2(440f, 0f);
        view._btnReceiveAllButton = receive;
        view._btnReceiveAll = Activation(receive);
        return rect.SceneObject;
    }

    /// <summary>
    /// The tuple order is button, rank, suffix, red dot. Both labels have the same type, so
    /// swapping them would still compile and put the rank in the wrong text.
    /// </summary>
    private static (Button, Label, Label, SceneObject) RankButton(Transform parent, string name, string caption, Vector2 at)
    {
        var button = UiFactory.CreateButton(name, parent, string.Empty, new Vector2(230f, 70f), HUDLobbyTemplate.PageButtonColor);
        button.RectTransform.AnchoredPosition = at;
        // Removes the label the factory made for the empty caption, at once, so a later label
        // search on this button cannot find it.
        if (button.SceneObject.GetComponentInChildren<Label>(true) is { } empty) EngineObject.DestroyImmediate(empty.SceneObject);
        var label = Text("Caption", button.Transform, caption, 20f, new Vector2(130f, 60f), new Vector2(-42f, 0f), TextAnchor.MiddleLeft);
        // Lets pointer hits pass to the button beneath; the other parts laid over it do the same.
        label.RaycastTarget = false;
        var rank = Text("Rank", button.Transform, "-", 28f, new Vector2(64f, 44f), new Vector2(58f, 0f), TextAnchor.MiddleRight);
        rank.RaycastTarget = false;
        // Begins at 90, exactly where the rank's box ends (58 + 32), so the suffix follows the
        // right-aligned number without a gap.
        var suffix = Text("Suffix", button.Transform, string.Empty, 16f, new Vector2(28f, 30f), new Vector2(104f, 6f), TextAnchor.MiddleLeft);
        suffix.RaycastTarget = false;
        // Hidden from the start, like the red dot, so an unfilled button shows just its caption
        // and "-".
        suffix.SceneObject.SetActive(false);
        var dot = UiFactory.CreateImage("RedDot", button.Transform, new Color(0.9f, 0.2f, 0.2f), new Vector2(16f, 16f));
        dot.RectTransform.AnchoredPosition = new Vector2(108f, 28f);
        dot.RaycastTarget = false;
        dot.SceneObject.SetActive(false);
        return (button, rank, suffix, dot.SceneObject);
    }
}
