using System.Numerics;
using Engine;

namespace Game.Race.Session;

/// <summary>
/// The loading UI by code: a canvas above the scene's interface named <see cref="LoadingSceneController.LOADING_SCENE_UI_NAME"/>
/// with the blind, the three pages (tip, bar and percent label each; title, mode icon, track name and thumbnail on the
/// race pages, the weather icon on the race page) and, on the race page, the solo columns and team lists with one cell
/// template per cell type (its racer with vehicle name, picture and stat type icon). Main thread.
/// </summary>
public static class LoadingHudTemplate
{
    public const int SORTING_ORDER = 900;

    private static readonly Color Panel = new(0.06f, 0.08f, 0.12f, 0.92f);
    private static readonly Color Background = new(0.1f, 0.13f, 0.2f, 1f);
    private static readonly Color[] StripeColors = [new(0.95f, 0.62f, 0.15f), new(0.25f, 0.6f, 0.95f), new(0.3f, 0.8f, 0.45f)];

    /// <summary>Makes this template the one the loading scene and <see cref="LoadingSceneController.ShowLoading"/> build.</summary>
    public static void Install() => LoadingSceneController.LoadingHudBuilder = Build;

    public static SceneObject Build()
    {
        var canvas = UiFactory.CreateCanvas(LoadingSceneController.LOADING_SCENE_UI_NAME, SORTING_ORDER);
        var root = canvas.Transform;
        root.SceneObject.SetActive(false);
        var controller = root.SceneObject.AddComponent<LoadingSceneController>();
        controller._commonLoadingPage = BuildCommon(root);
        controller._singleLoadingPage = BuildSingle(root);
        controller._raceLoadingPage = BuildRace(root);
        var blind = UiFactory.CreateImage("Blind", root, Color.Black);
        blind.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        controller._blind = blind;
        controller.TipLocalKeyList.AddRange(["Loading_Tip_1", "Loading_Tip_2", "Loading_Tip_3"]);
        root.SceneObject.SetActive(true);
        return root.SceneObject;
    }

    private static Transform Page(Transform parent, string name, out Engine.Image background)
    {
        var page = UiFactory.CreateStretched(name, parent);
        background = page.SceneObject.AddComponent<Engine.Image>();
        background.Color = Background;
        return page.Transform;
    }

    private static (Label Tip, Slider Bar, Label Percent) Progress(Transform page)
    {
        var tip = UiFactory.CreateLabel("Tip", page, string.Empty, 18f, TextAnchor.MiddleCenter, new Vector2(900f, 30f));
        tip.RectTransform.AnchoredPosition = new Vector2(0f, -250f);
        var bar = UiFactory.CreateSlider("Bar", page, new Vector2(900f, 24f));
        bar.RectTransform.AnchoredPosition = new Vector2(0f, -290f);
        bar.Interactable = false;
        bar.HandleRect?.SceneObject.SetActive(false); // a progress bar, not a control: no knob
        var percent = UiFactory.CreateLabel("Percent", page, "0%", 22f, TextAnchor.MiddleRight, new Vector2(120f, 30f));
        percent.RectTransform.AnchoredPosition = new Vector2(390f, -320f);
        return (tip, bar, percent);
    }

    private static CommonLoadingPage BuildCommon(Transform parent)
    {
        var page = Page(parent, "CommonLoadingPage", out var bg);
        var c = page.SceneObject.AddComponent<CommonLoadingPage>();
        c._bgImage = bg;
        UiFactory.CreateLabel("Title", page, "Valtorine", 48f, TextAnchor.MiddleCenter, new Vector2(600f, 80f)).RectTransform.AnchoredPosition = new Vector2(0f, 60f);
        // Under the title one of the accent stripes, another at random each time the page shows.
        var stripes = new SceneObject?[StripeColors.Length];
        for (int i = 0; i < stripes.Length; i++)
        {
            var stripe = UiFactory.CreateImage("Stripe" + i, page, StripeColors[i], new Vector2(360f, 6f));
            stripe.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
            stripe.RaycastTarget = false;
            stripes[i] = stripe.SceneObject;
        }
        page.SceneObject.AddComponent<Game.UI.RandomObjectActivator>().Objects = stripes;
        (c._tipsText, c._loadingSlider, c._loadingProgressText) = Progress(page);
        // The wait mark beside the percentage turns as long as the page shows.
        var spinner = UiFactory.CreateImage("Spinner", page, new Color(0.95f, 0.62f, 0.15f), new Vector2(26f, 6f));
        spinner.RectTransform.AnchoredPosition = new Vector2(-440f, -320f);
        spinner.RaycastTarget = false;
        Game.UI.ComponentSetup.AddConfigured<Game.UI.TweenRotate>(spinner.SceneObject, t =>
        {
            (t.IsStartToFrom, t.From, t.To) = (false, Vector3.Zero, new Vector3(0f, 0f, 179f));
            (t.Duration, t.LoopCount, t.LoopType) = (0.6f, -1, LoopType.Restart);
        });
        page.SceneObject.SetActive(false);
        return c;
    }

    private static SingleLoadingPage BuildSingle(Transform parent)
    {
        var page = Page(parent, "SingleLoadingPage", out var bg);
        var c = page.SceneObject.AddComponent<SingleLoadingPage>();
        c._bgImage = bg;
        c._titleText = Text(page, "Title", 34f, new Vector2(700f, 50f), new Vector2(0f, 280f), TextAnchor.MiddleCenter);
        c._titleIcon = Picture(page, "TitleIcon", new Vector2(48f, 48f), new Vector2(-200f, 280f));
        c._trackImg = Picture(page, "TrackImage", new Vector2(256f, 144f), new Vector2(0f, 165f));
        c._trackName = Text(page, "TrackName", 28f, new Vector2(700f, 40f), new Vector2(0f, 60f), TextAnchor.MiddleCenter);
        Caption(page, "LapsCaption", LapsCaptionKey, 22f, new Vector2(150f, 30f), new Vector2(-80f, 20f));
        c._trackTotalLapText = Text(page, "Laps", 22f, new Vector2(150f, 30f), new Vector2(80f, 20f));
        (c._tipsText, c._loadingSlider, c._loadingProgressText) = Progress(page);
        page.SceneObject.SetActive(false);
        return c;
    }

    private static RaceLoadingPage BuildRace(Transform parent)
    {
        var page = Page(parent, "RaceLoadingPage", out var bg);
        var c = page.SceneObject.AddComponent<RaceLoadingPage>();
        c._bgImage = bg;
        c._titleText = Text(page, "Title", 34f, new Vector2(700f, 50f), new Vector2(0f, 310f), TextAnchor.MiddleCenter);
        c._titleIcon = Picture(page, "TitleIcon", new Vector2(48f, 48f), new Vector2(-200f, 310f));
        c._trackImg = Picture(page, "TrackImage", new Vector2(176f, 99f), new Vector2(-480f, 272f));
        c._trackName = Text(page, "TrackName", 24f, new Vector2(500f, 34f), new Vector2(0f, 265f), TextAnchor.MiddleCenter);
        // Each figure follows its caption on one line: "Length (m) 1800   Weather Day   Laps 2".
        Caption(page, "TrackLengthCaption", LengthCaptionKey, 18f, new Vector2(120f, 26f), new Vector2(-300f, 232f));
        c._trackLengthText = Text(page, "TrackLength", 18f, new Vector2(120f, 26f), new Vector2(-175f, 232f));
        Caption(page, "WeatherCaption", WeatherCaptionKey, 18f, new Vector2(110f, 26f), new Vector2(-50f, 232f));
        c._weatherImg = Picture(page, "WeatherIcon", new Vector2(26f, 26f), new Vector2(22f, 232f));
        c._weatherText = Text(page, "Weather", 18f, new Vector2(110f, 26f), new Vector2(95f, 232f));
        Caption(page, "LapsCaption", LapsCaptionKey, 18f, new Vector2(110f, 26f), new Vector2(195f, 232f));
        c._trackTotalLapText = Text(page, "Laps", 18f, new Vector2(70f, 26f), new Vector2(290f, 232f));

        c._soloRoot = UiFactory.CreateRect("SoloRoot", page, new Vector2(1100f, 400f), new Vector2(0f, 10f));
        c._leftGroup = Column(c._soloRoot, "Left", -280f);
        c._rightGroup = Column(c._soloRoot, "Right", 280f);
        c._teamRoot = UiFactory.CreateRect("TeamRoot", page, new Vector2(1100f, 400f), new Vector2(0f, 10f));
        // Blue stands left and red right, as in the waiting room and the custom race room the racers come from.
        c._redTeamGroup = Column(c._teamRoot, "Red", 280f);
        c._blueTeamGroup = Column(c._teamRoot, "Blue", -280f);
        var templates = UiFactory.CreateRect("Templates", page).Transform;
        foreach (var type in new[] { LoadingUserCellType.Solo, LoadingUserCellType.Blue, LoadingUserCellType.Red, LoadingUserCellType.Practice })
        {
            var template = BuildCell(templates, type);
            template.Builder = () => BuildCell(templates, type);
            template.SceneObject.SetActive(false);
            c._cellItemTemplate.Add(template);
        }

        (c._tipsText, c._loadingSlider, c._loadingProgressText) = Progress(page);
        page.SceneObject.SetActive(false);
        return c;
    }

    private static RectTransform Column(RectTransform parent, string name, float x)
    {
        var column = UiFactory.CreateRect(name, parent.Transform, new Vector2(520f, 400f), new Vector2(x, 0f));
        var layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>One racer cell of a type: its content root with nickname, vehicle, level, latency and bar, and the player's frame.</summary>
    public static LoadingUserCell BuildCell(Transform parent, LoadingUserCellType type)
    {
        var tint = type switch
        {
            LoadingUserCellType.Red => new Color(0.55f, 0.16f, 0.16f, 0.9f),
            LoadingUserCellType.Blue => new Color(0.16f, 0.26f, 0.6f, 0.9f),
            _ => new Color(0.2f, 0.22f, 0.28f, 0.9f),
        };
        var frame = UiFactory.CreateImage($"Cell_{type}", parent, Panel, new Vector2(520f, 84f));
        var cell = frame.SceneObject.AddComponent<LoadingUserCell>();
        cell._cellType = type;
        var root = UiFactory.CreateStretched("Root", frame.Transform);
        UiFactory.CreateImage("Tint", root.Transform, tint).RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        cell._root = root;
        cell._profileIcon = UiFactory.CreateImage("Profile", root.Transform, new Color(0.8f, 0.8f, 0.85f), new Vector2(60f, 60f), new Vector2(-220f, 0f));
        cell._userName = Text(root.Transform, "Name", 22f, new Vector2(240f, 30f), new Vector2(-60f, 18f));
        cell._vehicleName = Text(root.Transform, "Vehicle", 16f, new Vector2(150f, 24f), new Vector2(-105f, -10f));
        cell._vehicleTypeImg = Picture(root.Transform, "VehicleType", new Vector2(20f, 20f), new Vector2(-18f, -9f));
        cell._vehicleImg = Picture(root.Transform, "VehicleImage", new Vector2(28f, 28f), new Vector2(14f, -8f));
        // The level and the latency each with its caption or unit ("Lv. 3", "42 ms"), not as bare numbers.
        Caption(root.Transform, "LevelCaption", LevelCaptionKey, 16f, new Vector2(30f, 24f), new Vector2(78f, 18f));
        cell._vehicleLevelText = Text(root.Transform, "Level", 16f, new Vector2(40f, 24f), new Vector2(115f, 18f));
        cell._latencyImage = UiFactory.CreateImage("LatencyDot", root.Transform, Color.White, new Vector2(14f, 14f), new Vector2(150f, 18f));
        // Signal bars (white, tinted by the latency's colour) when the common atlas has them, else a plain mark.
        if (SpriteAtlases.IsKnown(CommonAtlas) && SpriteAtlases.Get(CommonAtlas)?.GetSprite(SignalIcon) is { } bars)
        {
            cell._latencyImage.Sprite = bars;
            cell._latencyImage.RectTransform.SizeDelta = new Vector2(18f, 18f);
        }
        cell._latencyText = Text(root.Transform, "Latency", 16f, new Vector2(44f, 24f), new Vector2(200f, 18f), TextAnchor.MiddleRight);
        var unit = Text(root.Transform, "LatencyUnit", 14f, new Vector2(28f, 24f), new Vector2(238f, 18f));
        unit.Text = "ms";
        unit.Color = new Color(0.7f, 0.75f, 0.85f);
        cell._loadingSlider = UiFactory.CreateSlider("Bar", root.Transform, new Vector2(400f, 14f));
        cell._loadingSlider.RectTransform.AnchoredPosition = new Vector2(40f, -30f);
        cell._loadingSlider.Interactable = false;
        cell._loadingSlider.HandleRect?.SceneObject.SetActive(false);
        cell._playerFocusImg = UiFactory.CreateImage("Focus", root.Transform, new Color(1f, 0.85f, 0.2f, 0.9f), new Vector2(8f, 84f), new Vector2(-256f, 0f));
        return cell;
    }

    /// <summary>The latency mark's picture in the common atlas: signal bars.</summary>
    public const string SignalIcon = "DN_Com_Icon_Signal";

    private const string CommonAtlas = "Common";

    /// <summary>Text keys of the captions beside the track's figures.</summary>
    public const string LengthCaptionKey = "Loading_Caption_Length", WeatherCaptionKey = "Loading_Caption_Weather", LapsCaptionKey = "Loading_Caption_Laps",
        LevelCaptionKey = "Loading_Caption_Level";

    /// <summary>A dimmed caption, right-aligned against the figure that follows it.</summary>
    private static void Caption(Transform parent, string name, string key, float size, Vector2 box, Vector2 at)
    {
        var label = Text(parent, name, size, box, at, TextAnchor.MiddleRight);
        label.Text = App.Localization.Text(key);
        label.Color = new Color(0.7f, 0.75f, 0.85f);
    }

    /// <summary>A picture place, see-through until its page or cell has loaded a picture into it.</summary>
    private static Engine.Image Picture(Transform parent, string name, Vector2 size, Vector2 at)
    {
        var image = UiFactory.CreateImage(name, parent, new Color(1f, 1f, 1f, 0f), size, at);
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(Transform parent, string name, float size, Vector2 box, Vector2 at, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiFactory.CreateLabel(name, parent, string.Empty, size, alignment, box);
        label.RectTransform.AnchoredPosition = at;
        return label;
    }
}
