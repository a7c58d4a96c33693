/*
 * Assembles the HUD's object tree and wires its pieces into the components that drive them. Build
 * is the entry: it creates the canvas, runs the element builders in turn and returns the HUDRace
 * with its references set. Group gives the customisable readouts a common base of anchor, canvas
 * group and placement data. Control pads, minimap icons, overhead bars and rear marks are handed
 * over as delegates and built when those are called. Small effects are lambdas set as a HudClip's
 * Sample, which turn a time into a property value and capture the objects built beside them.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>
/// Builds the race HUD object by code: the canvas with <see cref="HUDRace"/>, the in-race information, the two
/// countdowns, the control pad's root and the three control-pad templates (0: direction pad and one drift button,
/// 1: joystick and one drift button, 2: direction pad and left and right drift pads), the keyboard twin and the first
/// tutorial's key hint.
/// Main thread only; the caller calls <see cref="HUDRace.Initialize"/> when the race scene is ready.
/// </summary>
public static partial class HudRaceTemplate
{
    public const string ObjectName = "HUDRace";

    /// <summary>Serial numbers of the customisable elements.</summary>
    public const int SerialInGame = 1, SerialCountdown = 2, SerialRemain = 3, SerialMinimap = 4, SerialUserHP = 5, SerialTopBars = 6, SerialRear = 7,
        SerialRank = 8, SerialSpectator = 9, SerialSteer = 10, SerialDrift = 11, SerialObserverCamera = 19;

    /// <summary>The atlas of the HUD's own pictures (the countdown's digits, the HP gauge's car).</summary>
    public const string InGameAtlas = nameof(App.ResourceManager.AtlasType.SceneIngame);

    private static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Pad = new(1f, 1f, 1f, 0.25f);

    /// <summary>
    /// The HUD canvas's draw order: under every popup (the default popups start at
    /// <see cref="UI.UIPopupManager.START_DEFAULT_SORT_ORDER"/>), so a message over the race hides the overhead tags too.
    /// </summary>
    public const int SORTING_ORDER = 5;

    /// <summary>
    /// A call makes a new canvas with its whole tree. Children are added in call order, and in a
    /// canvas later siblings are drawn over earlier ones, so moving a call can change what covers
    /// what.
    /// </summary>
    public static HUDRace Build()
    {
        var canvas = UiFactory.CreateCanvas(ObjectName, SORTING_ORDER);
        var root = canvas.SceneObject;
        root.AddComponent<GameKeySensor>();
        var hud = root.AddComponent<HUDRace>();
        root.AddComponent<HUDRaceKeyHint>();
        BuildScreenEffects(canvas.Transform);

        hud.InGameUI = BuildInGame(canvas.Transform);
        hud.CountdownUI = BuildCountdown(canvas.Transform);
        hud.RemainUI = BuildRemain(canvas.Transform);
        hud.MinimapUI = BuildMinimap(canvas.Transform);
        hud.UserTopUI = BuildTopBars(canvas.Transform);
        hud.UserHPUI = BuildUserHP(canvas.Transform);
        hud.RearIndicatorUI = BuildRearIndicator(canvas.Transform);
        // One board goes to three places: the HUD, the in-race information and the spectator
        // controls. InGameUI must therefore be set before this step, and BuildSpectator has to
        // come after it.
        var rank = BuildRankBoard(canvas.Transform);
        hud.RankController = rank;
        hud.InGameUI.RankBoard = rank;
        BuildSpectator(canvas.Transform, rank);
        hud.DeviceStateUI = BuildDeviceState(canvas.Transform);
        BuildItemScreen(canvas.Transform);
        BuildAimScreen(canvas.Transform);
        var pads = UiFactory.CreateStretched("ControllerRoot", canvas.Transform);
        hud.ControllerRoot = pads.Transform;
        var reverse = UiFactory.CreateLabel("ReversePanel", canvas.Transform, App.Localization.Text("InGame_WrongWay"), 40f, TextAnchor.MiddleCenter, new Vector2(400f, 60f));
        reverse.RectTransform.AnchoredPosition = new Vector2(0f, 160f);
        reverse.Color = new Color(1f, 0.3f, 0.2f);
        hud.ReversePanel = reverse.SceneObject;
        // The index in this list is the pad template's number, so the order of these three lines
        // matters. No pad is built yet: an entry is a delegate that makes a new pad under the
        // parent it is given.
        hud.Controllers.Add(parent => BuildPad(parent, joystick: false, bothSides: false));
        hud.Controllers.Add(parent => BuildPad(parent, joystick: true, bothSides: false));
        hud.Controllers.Add(parent => BuildPad(parent, joystick: false, bothSides: true));
        return hud;
    }

    /// <summary>
    /// Anchors and pivot share one point, so position runs from that point of the parent to the
    /// same point of the element: (0.5, 1) with (0, -16) hangs it 16 below the top middle. The
    /// canvas group and the customising component are added before T, so they are already on the
    /// object when T arrives. SetBuiltIn gets the same position as the rect, which keeps the
    /// recorded placement and the real one equal.
    /// </summary>
    private static T Group<T>(string name, Transform parent, int serial, Vector2 anchor, Vector2 size, Vector2 position) where T : HudGroupBase, new()
    {
        var rect = UiFactory.CreateRect(name, parent, size, position);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SceneObject.AddComponent<CanvasGroup>();
        var custom = rect.SceneObject.AddComponent<HudCustomizingComponent>();
        custom.SerialNo = serial;
        custom.SetBuiltIn(position, 1f, 1f);
        return rect.SceneObject.AddComponent<T>();
    }

    private static HUDRaceInGame BuildInGame(Transform parent)
    {
        var g = Group<HUDRaceInGame>("InGame", parent, SerialInGame, Vector2.Zero, new Vector2(1280f, 720f), Vector2.Zero);
        var t = g.Transform;
        var lapPanel = UiFactory.CreateImage("LapPanel", t, Panel, new Vector2(220f, 90f));
        Anchor(lapPanel.RectTransform, new Vector2(1f, 1f), new Vector2(-16f, -16f));
        UiFactory.CreateLabel("LapTitle", lapPanel.Transform, App.Localization.Text("InGame_Lap"), 18f, TextAnchor.MiddleLeft, new Vector2(60f, 30f)).RectTransform.AnchoredPosition = new Vector2(-70f, 22f);
        g.CurLapsText = UiFactory.CreateLabel("CurLaps", lapPanel.Transform, "1", 34f, TextAnchor.MiddleRight, new Vector2(60f, 40f));
        g.CurLapsText.RectTransform.AnchoredPosition = new Vector2(-5f, 18f);
        g.TotalLapsText = UiFactory.CreateLabel("TotalLaps", lapPanel.Transform, "3", 22f, TextAnchor.MiddleLeft, new Vector2(60f, 30f));
        g.TotalLapsText.RectTransform.AnchoredPosition = new Vector2(75f, 14f);
        UiFactory.CreateLabel("Slash", lapPanel.Transform, "/", 22f, TextAnchor.MiddleCenter, new Vector2(20f, 30f)).RectTransform.AnchoredPosition = new Vector2(38f, 14f);
        g.TimerecordText = UiFactory.CreateLabel("TimeRecord", lapPanel.Transform, "00:00:00", 24f, TextAnchor.MiddleCenter, new Vector2(200f, 30f));
        g.TimerecordText.RectTransform.AnchoredPosition = new Vector2(0f, -24f);

        var speedPanel = UiFactory.CreateImage("SpeedPanel", t, Panel, new Vector2(180f, 70f));
        Anchor(speedPanel.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 20f));
        g.SpeedMeterText = UiFactory.CreateLabel("SpeedMeter", speedPanel.Transform, "0", 40f, TextAnchor.MiddleCenter, new Vector2(120f, 50f));
        g.SpeedMeterText.RectTransform.AnchoredPosition = new Vector2(-20f, 0f);
        UiFactory.CreateLabel("Unit", speedPanel.Transform, "km/h", 16f, TextAnchor.MiddleLeft, new Vector2(50f, 30f)).RectTransform.AnchoredPosition = new Vector2(60f, -10f);

        // The right-hand buttons step down by 50, from -130 to -330; with a height of 40 this
        // leaves 10 between them. The voice buttons further down continue the same column.
        g.AutoButton = SideButton("AutoButton", t, App.Localization.Text("InGame_Auto"), new Vector2(-16f, -130f), App.ResourceManager.AtlasType.SceneIngame, AutoIcon);
        g.AutoActivation = g.AutoButton.SceneObject.AddComponent<UIObjectActivation>();
        // While the car steers itself the button is lit: a bright rim and bar under the wheel.
        var autoOff = UiFactory.CreateRect("AutoOff", g.AutoButton.Transform, new Vector2(80f, 40f));
        var autoOn = Flat("AutoOn", g.AutoButton.Transform, new Color(0.35f, 0.95f, 0.55f, 0.9f), new Vector2(56f, 4f));
        autoOn.RectTransform.AnchoredPosition = new Vector2(0f, -16f);
        var autoRim = Flat("Rim", autoOn.Transform, new Color(0.35f, 0.95f, 0.55f, 0.25f), new Vector2(80f, 40f));
        // The rim is a child of the bar, which sits 16 below the middle, so moving it 16 up
        // centres it on the button. At 80 x 40 it covers the button's full area.
        autoRim.RectTransform.AnchoredPosition = new Vector2(0f, 16f);
        autoOn.SceneObject.SetActive(false);
        g.AutoActivation.DefaultObject = autoOff.SceneObject;
        g.AutoActivation.SelectedObject = autoOn.SceneObject;
        g.ResetButton = SideButton("ResetButton", t, App.Localization.Text("InGame_Reset"), new Vector2(-16f, -180f), App.ResourceManager.AtlasType.SceneIngame, ResetIcon);
        g.OpenEmoticonButton = SideButton("EmoticonButton", t, ":)", new Vector2(-16f, -230f), App.ResourceManager.AtlasType.IconEmoticon, EmoticonIcon);
        var balloon = UiFactory.CreateImage("EmoticonBalloon", t, Panel, new Vector2(220f, 50f));
        Anchor(balloon.RectTransform, new Vector2(1f, 1f), new Vector2(-110f, -230f));
        // The order here is the order of EmoticonButtons. The centres run -78, -26, 26 and 78, and
        // a button shows the first letter of its name, such as H for Happy.
        string[] faces = ["Happy", "Anger", "Cry", "Tease"];
        for (int i = 0; i < faces.Length; i++)
        {
            var b = UiFactory.CreateButton(faces[i], balloon.Transform, faces[i][..1], new Vector2(46f, 40f));
            b.RectTransform.AnchoredPosition = new Vector2(-78f + i * 52f, 0f);
            g.EmoticonButtons.Add(b.SceneObject.AddComponent<UIButton>());
        }

        g.EmoticonBalloon = balloon.SceneObject;
        var balloonAnim = balloon.SceneObject.AddComponent<ClipAnimation>();
        balloonAnim.PlayAutomatically = false;
        // The clip scales the balloon down to a tenth, not to zero, and does not deactivate it, so
        // hiding it fully takes a further step after the clip.
        var disappear = new AnimationClip(HUDRaceInGame.EmoticonBalloonDisappear, 0.18f);
        foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY })
            disappear.SetCurve(string.Empty, axis, KeyframeCurve.EaseInOut(0f, 1f, 0.18f, 0.1f));
        balloonAnim.AddClip(disappear);
        (g.SpeakerButton, g.PopSpeakerState) = VoiceButton(g, t, "Speaker", "SPK", -280f, g.SpeakerStateIcons, g.BtnSpeakerStates, SpeakerIcon);
        (g.MicButton, g.PopMicState) = VoiceButton(g, t, "Mic", "MIC", -330f, g.MicStateIcons, g.BtnMicStates, MicIcon);
        g.Speaker = g.SpeakerButton.SceneObject;
        g.Mic = g.MicButton.SceneObject;
        var chief = UiFactory.CreateLabel("Chief", t, "CHIEF", 14f);
        g.Chief = chief.SceneObject;
        return g;
    }

    /// <summary>A voice side button with its four state marks and a pop-up of the three channel choices.</summary>
    private static (UIButton, SceneObject) VoiceButton(HUDRaceInGame g, Transform t, string name, string text, float y, List<SceneObject> icons, List<UIButton> states,
        string picture)
    {
        var button = SideButton(name, t, text, new Vector2(-16f, y), App.ResourceManager.AtlasType.SceneIngame, picture);
        // The marks and the choices further down line up by index: x, ALL and TEAM stand at the
        // same places as MUTE, ALL and TEAM. The fourth mark, ON, has no choice of its own.
        // Reordering one array means reordering the other.
        string[] marks = ["x", "ALL", "TEAM", "ON"];
        foreach (var mark in marks)
        {
            var icon = UiFactory.CreateLabel(mark, button.Transform, mark, 10f, TextAnchor.LowerRight, new Vector2(76f, 38f));
            icon.RaycastTarget = false;
            icon.Color = new Color(0.6f, 1f, 0.6f);
            icon.SceneObject.SetActive(false);
            icons.Add(icon.SceneObject);
        }
        var pop = UiFactory.CreateImage(name + "States", t, Panel, new Vector2(200f, 44f));
        Anchor(pop.RectTransform, new Vector2(1f, 1f), new Vector2(-104f, y));
        string[] choices = ["MUTE", "ALL", "TEAM"];
        for (int i = 0; i < choices.Length; i++)
        {
            var b = UiFactory.CreateButton(choices[i], pop.Transform, choices[i], new Vector2(60f, 36f), new Color(0.15f, 0.2f, 0.3f, 0.9f));
            b.RectTransform.AnchoredPosition = new Vector2(-66f + i * 66f, 0f);
            states.Add(b.SceneObject.AddComponent<UIButton>());
        }
        pop.SceneObject.SetActive(false);
        return (button, pop.SceneObject);
    }

    /// <summary>The pictures of the side buttons (in <see cref="InGameAtlas"/>; the emoticon button shows the happy face).</summary>
    public const string AutoIcon = "D_Hud_Btn_Auto", ResetIcon = "D_Hud_Btn_Reset", SpeakerIcon = "D_Hud_Btn_Speaker", MicIcon = "D_Hud_Btn_Mic",
        EmoticonIcon = "DN_Icon_Emoticon_Happy";

    /// <summary>
    /// A side button. With a picture of a known atlas, the picture shows in place of the word once it is loaded (the
    /// word stays where the atlas is missing, so the button never goes blank).
    /// </summary>
    private static UIButton SideButton(string name, Transform parent, string text, Vector2 position, App.ResourceManager.AtlasType? atlas = null, string? picture = null)
    {
        var b = UiFactory.CreateButton(name, parent, text, new Vector2(80f, 40f), new Color(0.15f, 0.2f, 0.3f, 0.8f));
        Anchor(b.RectTransform, new Vector2(1f, 1f), position);
        if (atlas is { } type && picture is not null && SpriteAtlases.IsKnown(type.ToString()))
        {
            // The word is looked up before loading starts and is kept by the callback, which hides
            // it once the picture is in place. Passing true lets the search find an inactive label
            // too.
            var word = b.SceneObject.GetComponentInChildren<Label>(true);
            var icon = Flat("Icon", b.Transform, Color.White, new Vector2(34f, 34f));
            icon.Enabled = false;
            App.ResourceManager.LoadSprite(type, picture, sprite =>
            {
                // The sprite may arrive after the HUD has been destroyed, so the callback checks
                // that the icon still exists. A null sprite also ends here and leaves the word
                // showing.
                if (sprite is null || !EngineObject.Exists(icon)) return;
                icon.Sprite = sprite;
                icon.Enabled = true;
                word?.SceneObject.SetActive(false);
            });
        }
        return b.SceneObject.AddComponent<UIButton>();
    }

    /// <summary>
    /// Holds one point of the rect at a distance from the same point of the parent. With anchor (1,
    /// 1) and position (-16, -16), the rect's top right corner lies 16 in from the parent's right
    /// and top edges, whatever the rect's size.
    /// </summary>
    private static void Anchor(RectTransform rect, Vector2 anchor, Vector2 position)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }

    private static HUDRaceCountDown BuildCountdown(Transform parent)
    {
        var g = Group<HUDRaceCountDown>("CountDown", parent, SerialCountdown, new Vector2(0.5f, 0.5f), new Vector2(400f, 240f), new Vector2(0f, 60f));
        var number = UiFactory.CreateLabel("Number", g.Transform, string.Empty, 140f, TextAnchor.MiddleCenter, new Vector2(400f, 180f));
        number.Color = new Color(1f, 0.85f, 0.2f);
        // The label's text is worked out afresh from the clip's time, so a moment of the countdown
        // can be shown without having played the earlier ones.
        var clip = g.SceneObject.AddComponent<HudClip>();
        g.CountDownAnim = clip;
        clip.Sample = time => number.Text = CountdownText(time, HUDRaceCountDown.CountdownInterval);
        // Five intervals: one blank and four with text. A sample at the very end gives step 5,
        // which is blank again, so "GO!" is cleared by the clip itself.
        clip.Length = 5f * HUDRaceCountDown.CountdownInterval;
        g.StartGood = UiFactory.CreateLabel("StartGood", g.Transform, App.Localization.Text("InGame_StartGood"), 36f, TextAnchor.MiddleCenter, new Vector2(400f, 50f)).SceneObject;
        RectTransform.Of(g.StartGood).AnchoredPosition = new Vector2(0f, -100f);
        g.StartPerfect = UiFactory.CreateLabel("StartPerfect", g.Transform, App.Localization.Text("InGame_StartPerfect"), 36f, TextAnchor.MiddleCenter, new Vector2(400f, 50f)).SceneObject;
        RectTransform.Of(g.StartPerfect).AnchoredPosition = new Vector2(0f, -100f);
        g.StartGood.SetActive(false);
        g.StartPerfect.SetActive(false);
        return g;
    }

    /// <summary>The countdown clip's picture at a time: blank, then 3, 2, 1 and "GO!" one interval each, then blank.</summary>
    public static string CountdownText(float time, float interval)
    {
        if (interval <= 0f) return string.Empty;
        // The small addition, a ten-thousandth of an interval, absorbs float rounding at a
        // boundary: with interval 1, time 2.99995 counts as step 3 and shows "1" instead of
        // lingering on "2". Steps below 1, including those from negative times, and steps above 4
        // fall through to blank.
        int step = (int)MathF.Floor(time / interval + 1e-4f);
        return step switch
        {
            1 => "3",
            2 => "2",
            3 => "1",
            4 => "GO!",
            _ => string.Empty,
        };
    }

    private static HUDRaceRemainCountdown BuildRemain(Transform parent)
    {
        // Beside the lap banners' place, not under it: the flag's countdown often starts as a trailing player begins the
        // final lap, and the FINAL LAP banner then covered it.
        var g = Group<HUDRaceRemainCountdown>("RemainCountdown", parent, SerialRemain, new Vector2(0.5f, 1f), new Vector2(120f, 120f), new Vector2(310f, -120f));
        var image = UiFactory.CreateImage("Count", g.Transform, new Color(1f, 0.4f, 0.3f, 0.9f), new Vector2(100f, 100f));
        image.RaycastTarget = false;
        g.CountdownImage = image;
        // The index equals the digit. An entry is added even when no sprite is found, so the list
        // gains ten places, some possibly null, and a digit can be looked up directly.
        for (int i = 0; i < 10; i++)
            g.CountdownImages.Add(InGameSprite(string.Format(System.Globalization.CultureInfo.InvariantCulture, HUDRaceRemainCountdown.COUNT_SPRITE_NAME_FORMAT, i)));
        // The digits bring their own colours; the plain colour is for a race without the atlas.
        if (g.CountdownImages[0] is not null) image.Color = Color.White;
        image.SceneObject.SetActive(false);
        return g;
    }

    private static Minimap BuildMinimap(Transform parent)
    {
        var g = Group<Minimap>("Minimap", parent, SerialMinimap, new Vector2(0f, 0.5f), new Vector2(240f, 240f), new Vector2(16f, -44f));
        var back = UiFactory.CreateImage("Back", g.Transform, Panel, new Vector2(240f, 240f));
        back.RaycastTarget = false;
        // The mask clips the map and the icons alike, since both hang under this backdrop.
        back.SceneObject.AddComponent<RectMask>();
        var img = UiFactory.CreateImage("Map", back.Transform, Color.White, new Vector2(200f, 200f));
        img.RaycastTarget = false;
        g.MinimapImg = img;
        // The container has the map's size and centre, so a position worked out on the 200 x 200
        // map fits an icon without conversion. Others is created before Me, so the player's own
        // icon is drawn on top where they meet.
        var container = UiFactory.CreateRect("Icons", img.Transform, new Vector2(200f, 200f));
        g.IconContainerRect = container;
        g.OtherRect = UiFactory.CreateStretched("Others", container.Transform);
        g.MyRect = UiFactory.CreateStretched("Me", container.Transform);
        g.MinimapIconPrefab = BuildMinimapIcon;
        return g;
    }

    /// <summary>
    /// Makes one icon holding three dots on the same spot. None is hidden here, so which one is
    /// seen depends on states set afterwards. The own dot is larger, 16 against 12, and shows
    /// around the others.
    /// </summary>
    private static MinimapIcon BuildMinimapIcon(Transform parent)
    {
        var rect = UiFactory.CreateRect("Minimap_Icon", parent, new Vector2(16f, 16f));
        var icon = rect.SceneObject.AddComponent<MinimapIcon>();
        icon.MyIcon = Dot("Me", rect.Transform, new Color(1f, 0.85f, 0.1f), 16f);
        icon.BlueIcon = Dot("Blue", rect.Transform, new Color(0.2f, 0.5f, 1f), 12f);
        icon.RedIcon = Dot("Red", rect.Transform, new Color(0.95f, 0.25f, 0.2f), 12f);
        return icon;
    }

    private static Image Dot(string name, Transform parent, Color color, float size)
    {
        var image = UiFactory.CreateImage(name, parent, color, new Vector2(size, size));
        image.RaycastTarget = false;
        return image;
    }

    private static HUDRaceUserHP BuildUserHP(Transform parent)
    {
        var g = Group<HUDRaceUserHP>("UserHP", parent, SerialUserHP, new Vector2(0.5f, 1f), new Vector2(420f, 48f), new Vector2(0f, -16f));
        g.BgHPImage = UiFactory.CreateImage("Background", g.Transform, Color.Black, new Vector2(360f, 26f));
        // Shifted right by 30 to make room for the car: the bar spans -150 to 210, which is the
        // group's right edge, and the car spans -200 to -160.
        g.BgHPImage.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        // The back bar is created first so that the front one covers it. While the back bar still
        // trails behind a drop, the difference shows as a red strip.
        g.PreHPImage = Bar("Back", g.BgHPImage.Transform, new Color(0.9f, 0.2f, 0.2f), new Vector2(352f, 18f));
        g.CurHPImage = Bar("Front", g.BgHPImage.Transform, Color.White, new Vector2(352f, 18f));
        g.CarImage = UiFactory.CreateImage("Car", g.Transform, Color.White, new Vector2(40f, 24f));
        g.CarImage.RectTransform.AnchoredPosition = new Vector2(-180f, 0f);
        g.CarImage.Sprite = InGameSprite(HUDRaceUserHP.CAR_SPRITE_NAME);
        g.CarImage.RaycastTarget = false;
        // The background flashes dark red once while the back bar trails; the car icon blinks at low HP.
        var background = g.BgHPImage;
        var flash = background.SceneObject.AddComponent<HudClip>();
        flash.Length = 0.5f;
        // Half a sine wave: black at 0, the full dark red at 0.25 s and black again at 0.5 s. The
        // flash thus ends in the resting colour and needs no reset.
        flash.Sample = t => background.Color = Color.Lerp(Color.Black, new Color(0.55f, 0.05f, 0.05f), MathF.Sin(MathF.PI * t / 0.5f));
        g.BgHPImageAnim = flash;
        var car = g.CarImage;
        var blink = car.SceneObject.AddComponent<HudClip>();
        blink.Length = 0.25f;
        // Alpha falls evenly from 1 to 0.25, passing 0.625 halfway. Replacing the alpha of the
        // current colour keeps a tint that has been given to the car.
        blink.Sample = t => car.Color = car.Color with { A = 1f - 0.75f * t / 0.25f };
        g.CarImageAnim = blink;
        return g;
    }

    /// <summary>A sprite of the in-race atlas; none (nothing logged) while no such atlas is known.</summary>
    public static Sprite? InGameSprite(string name) =>
        SpriteAtlases.IsKnown(InGameAtlas) ? SpriteAtlases.GetSprite(InGameAtlas, name) : null;

    /// <summary>
    /// The bar's level is its FillAmount, from 0 for empty to 1 for full, and not its width. With
    /// the origin on the left it empties from the right. It starts full.
    /// </summary>
    private static Image Bar(string name, Transform parent, Color color, Vector2 size)
    {
        var image = UiFactory.CreateImage(name, parent, color, size);
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.FillAmount = 1f;
        return image;
    }

    private static HudUserTopUI BuildTopBars(Transform parent)
    {
        var g = Group<HudUserTopUI>("UserTopUI", parent, SerialTopBars, new Vector2(0.5f, 0.5f), new Vector2(1280f, 720f), Vector2.Zero);
        var layer = UiFactory.CreateStretched("TopHPRoot", g.Transform);
        g.TopHPRoot = layer.Transform;
        g.EnemyHPTemplate = p => BuildOverheadBar(p, layer);
        return g;
    }

    private static HUDRaceOtherUserHP BuildOverheadBar(Transform parent, RectTransform layer)
    {
        var rect = UiFactory.CreateRect("OtherUserHP", parent, new Vector2(90f, 30f));
        var bar = rect.SceneObject.AddComponent<HUDRaceOtherUserHP>();
        bar.ParentTransform = layer;
        // The outer rect carries the component and this one the visible parts. Root is switched
        // off at the end, so a new bar is invisible while the component's own object stays active.
        var root = UiFactory.CreateRect("Root", rect.Transform, new Vector2(90f, 30f));
        bar.Root = root.SceneObject;
        var back = UiFactory.CreateImage("Frame", root.Transform, new Color(0f, 0f, 0f, 0.7f), new Vector2(72f, 10f));
        // The frame spans -27 to 45 and the place number -45 to -27, so together they fill the 90
        // wide root. The shake below repeats this 9 as its resting position; change both together.
        back.RectTransform.AnchoredPosition = new Vector2(9f, 0f);
        bar.SliderPreHP = Bar("Back", back.Transform, new Color(0.9f, 0.9f, 0.9f), new Vector2(70f, 8f));
        bar.SliderCurHP = Bar("Front", back.Transform, Color.White, new Vector2(70f, 8f));
        bar.RankText = UiFactory.CreateLabel("Rank", root.Transform, "1", 16f, TextAnchor.MiddleCenter, new Vector2(18f, 20f));
        bar.RankText.RectTransform.AnchoredPosition = new Vector2(-36f, 0f);
        var emoticon = UiFactory.CreateRect("Emoticon", root.Transform, new Vector2(80f, 24f));
        emoticon.AnchoredPosition = new Vector2(0f, 24f);
        bar.EmoticonIcon = UiFactory.CreateImage("Icon", emoticon.Transform, Color.White, new Vector2(28f, 28f));
        bar.EmoticonIcon.RaycastTarget = false;
        bar.EmoticonIcon.SceneObject.SetActive(false);
        bar.EmoticonText = UiFactory.CreateLabel("Text", emoticon.Transform, string.Empty, 16f, TextAnchor.MiddleCenter, new Vector2(80f, 24f));
        bar.EmoticonRoot = emoticon.SceneObject;
        // The bubble pops up, stays a moment and goes; a hit shakes the bar's frame.
        var bubble = emoticon.SceneObject.AddComponent<HudClip>();
        bubble.Length = 2f;
        // Grows from 0.4 to full size in 0.15 s, for example 0.7 at 0.075 s, and the minimum then
        // holds it at 1 for the rest of the two seconds. Sampling sets the scale but does not hide
        // the bubble.
        bubble.Sample = t => emoticon.LocalScale = new Vector3(MathF.Min(1f, 0.4f + 0.6f * t / 0.15f));
        bar.EmoticonAnim = bubble;
        var shake = root.SceneObject.AddComponent<HudClip>();
        shake.Length = 0.3f;
        // A sine of up to 3 units that fades to nothing at 0.3 s, so the frame comes to rest at 9.
        // The bars move along as the frame's children, while the place number stands still.
        shake.Sample = t => back.RectTransform.AnchoredPosition = new Vector2(9f + 3f * MathF.Sin(t * 60f) * (1f - t / 0.3f), 0f);
        bar.DamageAnim = shake;
        emoticon.SceneObject.SetActive(false);
        root.SceneObject.SetActive(false);
        return bar;
    }

    private static HudRearIndicator BuildRearIndicator(Transform parent)
    {
        var g = Group<HudRearIndicator>("RearIndicator", parent, SerialRear, new Vector2(0.5f, 0.5f), new Vector2(1280f, 720f), Vector2.Zero);
        var items = UiFactory.CreateStretched("Items", g.Transform);
        g.ItemRoot = items;
        g.ReferenceRect = UiFactory.CreateStretched("Reference", g.Transform);
        g.IndicatorObjectTemplate = BuildRearIndicatorView;
        return g;
    }

    private static RearIndicatorView BuildRearIndicatorView(Transform parent)
    {
        var rect = UiFactory.CreateRect("Indicator", parent, new Vector2(10f, 10f));
        var view = rect.SceneObject.AddComponent<RearIndicatorView>();
        var range = UiFactory.CreateRect("Range", rect.Transform, new Vector2(300f, 10f));
        // The pivot is the left end and the marks below are anchored to the right end, so they sit
        // 300 units out from the pivot. Turning this rect swings them round it, and changing its
        // width alters their distance.
        range.Pivot = new Vector2(0f, 0.5f);
        view.Range = range;
        // TeamBg takes the plates in this order: 0 white, 1 blue, 2 red. They share one spot and
        // none is hidden here, so showing a single one means switching the others off.
        Color[] teams = [new(1f, 1f, 1f, 0.8f), new(0.25f, 0.55f, 1f, 0.9f), new(0.95f, 0.3f, 0.25f, 0.9f)];
        foreach (var colour in teams)
        {
            var bg = UiFactory.CreateImage("TeamBg", range.Transform, colour, new Vector2(34f, 34f));
            bg.RectTransform.AnchorMin = bg.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
            bg.RaycastTarget = false;
            view.TeamBg.Add(bg.SceneObject);
        }

        view.NumImg = UiFactory.CreateImage("NumImg", range.Transform, Color.White, new Vector2(30f, 30f));
        view.NumImg.RectTransform.AnchorMin = view.NumImg.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        view.NumImg.RaycastTarget = false;
        view.NumImg.SceneObject.SetActive(false);
        view.NumText = UiFactory.CreateLabel("Num", range.Transform, string.Empty, 22f, TextAnchor.MiddleCenter, new Vector2(34f, 34f));
        view.NumText.RectTransform.AnchorMin = view.NumText.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        view.NumText.Color = Color.Black;
        return view;
    }

    /// <summary>
    /// Not made through Group, so this readout gets neither a serial number nor a customising
    /// component here. Its right edge, 246 from the side, lies 10 beyond the lap panel, which
    /// covers 16 to 236.
    /// </summary>
    private static DeviceStateInfo BuildDeviceState(Transform parent)
    {
        var root = UiFactory.CreateImage("DeviceState", parent, Panel, new Vector2(190f, 30f));
        Anchor(root.RectTransform, new Vector2(1f, 1f), new Vector2(-246f, -16f));
        root.RaycastTarget = false;
        var info = root.SceneObject.AddComponent<DeviceStateInfo>();
        info.Root = root.RectTransform;
        // Two limits part the values into three grades, to match the three colours below. The
        // battery limits run from the best grade down, 50 and then 20.
        info.LatencyConditionValues.AddRange([DeviceStateInfo.GoodLatency, DeviceStateInfo.FairLatency]);
        info.BatteryConditionValues.AddRange([50, 20]);
        Color[] grades = [new(0.4f, 1f, 0.4f), new(1f, 0.85f, 0.3f), new(1f, 0.35f, 0.3f)];
        Fill(info.Latency, root.Transform, "ms", -45f, grades, charging: false);
        Fill(info.Battery, root.Transform, "%", 50f, grades, charging: true);
        return info;
    }

    /// <summary>
    /// Fills one half of the readout with its marks, value, unit and grade colours. The unit also
    /// decides the object's name: "ms" gives Latency and another unit gives Battery.
    /// </summary>
    private static void Fill(DeviceStateInfo.CachedVeiw view, Transform parent, string unit, float x, Color[] grades, bool charging)
    {
        var rect = UiFactory.CreateRect(unit == "ms" ? "Latency" : "Battery", parent, new Vector2(110f, 30f), new Vector2(x, 0f));
        view.RootView = rect;
        // Index 0 is the charging mark, and 1 to 3 run from three bars to one. Latency has no
        // charging state, but a blank label still takes index 0, so the bars have the same indexes
        // in both views.
        string[] marks = [charging ? "+" : "", "|||", "||", "|"];
        foreach (var mark in marks)
        {
            var icon = UiFactory.CreateLabel("Grade", rect.Transform, mark, 16f, TextAnchor.MiddleLeft, new Vector2(30f, 30f));
            icon.RectTransform.AnchoredPosition = new Vector2(-38f, 0f);
            icon.SceneObject.SetActive(false);
            view.Images.Add(icon.SceneObject);
            view.Graphics.Add(icon);
        }

        view.ValueText = UiFactory.CreateLabel("Value", rect.Transform, "--", 16f, TextAnchor.MiddleRight, new Vector2(50f, 30f));
        view.ValueText.RectTransform.AnchoredPosition = new Vector2(4f, 0f);
        view.Graphics.Add(view.ValueText);
        view.ConditionColor.AddRange(grades);
        // The unit starts a few units right of the value's right edge (29).
        UiFactory.CreateLabel("Unit", rect.Transform, unit, 14f, TextAnchor.MiddleLeft, new Vector2(30f, 30f)).RectTransform.AnchoredPosition = new Vector2(48f, 0f);
    }

    /// <summary>
    /// Builds one pad under the parent and returns its root object. The steering part depends on
    /// joystick and the drift part on bothSides, so the code treats the two choices as independent;
    /// in the object's name bothSides wins if both are set.
    /// </summary>
    private static SceneObject BuildPad(Transform parent, bool joystick, bool bothSides)
    {
        var rect = UiFactory.CreateStretched(bothSides ? "ControlPad_DriftPads" : joystick ? "ControlPad_Joystick" : "ControlPad_Arrows", parent);
        var pad = rect.SceneObject.AddComponent<HUDRaceController>();
        pad.UserType = HudActivate.PlayUserType.Player;
        var t = rect.Transform;

        var steer = UiFactory.CreateRect("Steer", t, new Vector2(360f, 160f));
        Anchor(steer, Vector2.Zero, new Vector2(24f, 24f));
        steer.SceneObject.AddComponent<HudCustomizingComponent>().SerialNo = SerialSteer;
        // The joystick works through one slider and its wrapper, while the direction pad gets
        // three separate touch areas, two for steering and one for the brake.
        if (joystick)
        {
            var slider = UiFactory.CreateSlider("Joystick", steer.Transform, new Vector2(340f, 70f), 0.5f);
            var stick = steer.SceneObject.AddComponent<HUDRaceJoyStickPad>();
            stick.Slider = slider.SceneObject.AddComponent<UISliderWrapper>();
        }
        else
        {
            var dirPad = steer.SceneObject.AddComponent<HUDRaceDirectionPad>();
            // Area moves a position 10 to the left, so the centres are -120, -10 and 100. Areas
            // 100 wide then have 10 between them and stay inside the 360 wide parent.
            dirPad.LeftArrow = Area("Left", steer.Transform, "<", new Vector2(-110f, 0f));
            dirPad.RightArrow = Area("Right", steer.Transform, ">", new Vector2(0f, 0f));
            dirPad.DownArrow = Area("Brake", steer.Transform, "v", new Vector2(110f, 0f));
        }

        var drift = UiFactory.CreateRect("Drift", t, new Vector2(bothSides ? 300f : 150f, 150f));
        Anchor(drift, new Vector2(1f, 0f), new Vector2(-24f, 24f));
        drift.SceneObject.AddComponent<CanvasGroup>();
        drift.SceneObject.AddComponent<HudCustomizingComponent>().SerialNo = SerialDrift;
        var button = drift.SceneObject.AddComponent<HUDRaceDriftButton>();
        button.UserType = HudActivate.PlayUserType.Player;
        button.Root = drift.SceneObject;
        pad.DriftButtonController = button;
        if (bothSides)
        {
            // With BothSides the left and right fields are filled and the single-button fields are
            // not set here; in the other branch it is the reverse. Code that reads them has to
            // know the layout first.
            button.ButtonType = HUDRaceDriftButton.DriftButtonType.BothSides;
            (button.LeftButton, button.LeftTouch, button.PushObjLeft) = DriftWidget("DriftLeft", drift.Transform, "DRIFT <", new Vector2(-75f, 0f));
            (button.RightButton, button.RightTouch, button.PushObjRight) = DriftWidget("DriftRight", drift.Transform, "DRIFT >", new Vector2(75f, 0f));
        }
        else (button.Button, button.Touch, button.PushObj) = DriftWidget("DriftButton", drift.Transform, "DRIFT", Vector2.Zero);
        // On the button's lower half, clear of the nitro controls above the button.
        var lockMark = UiFactory.CreateLabel("Lock", drift.Transform, "LOCK", 20f, TextAnchor.MiddleCenter, new Vector2(120f, 26f));
        lockMark.RectTransform.AnchoredPosition = new Vector2(0f, -44f);
        lockMark.RaycastTarget = false;
        lockMark.Color = new Color(1f, 0.3f, 0.3f);
        lockMark.SceneObject.SetActive(false);
        button.DriftLockList.Add(lockMark.SceneObject);

        BuildItemControls(t);
        var show = rect.SceneObject.AddComponent<HudClip>();
        show.Length = 0.3f;
        // The pad fades in over 0.3 s, half visible at 0.15 s, and then stays at 1. IsShow is read
        // when a sample is taken, so a pad hidden in the meantime gets 0 at the next sample
        // instead of fading in further.
        show.Sample = time => pad.CanvasGroup.Alpha = pad.IsShow ? Math.Min(1f, time / 0.3f) : 0f;
        pad.ShowControllerAnim = show;
        return rect.SceneObject;
    }

    private static UITouch Area(string name, Transform parent, string text, Vector2 position)
    {
        var b = UiFactory.CreateButton(name, parent, text, new Vector2(100f, 100f), Pad);
        b.RectTransform.AnchoredPosition = position + new Vector2(-10f, 0f);
        return b.SceneObject.AddComponent<UITouch>();
    }

    /// <summary>
    /// Returns the button, the touch and the push effect in that order; callers take them apart by
    /// position, so the order must not change. The button and the touch components share one object
    /// and so cover the same area.
    /// </summary>
    private static (UIButton, UITouch, SceneObject) DriftWidget(string name, Transform parent, string text, Vector2 position)
    {
        var b = UiFactory.CreateButton(name, parent, text, new Vector2(140f, 140f), new Color(0.9f, 0.5f, 0.1f, 0.5f));
        b.RectTransform.AnchoredPosition = position;
        // At 150 against the button's 140 the effect stands out by 5 on its sides. It takes no
        // raycasts, so it does not block the button beneath it, and it starts hidden.
        var fx = UiFactory.CreateImage("PushFX", b.Transform, new Color(1f, 1f, 0.6f, 0.5f), new Vector2(150f, 150f));
        fx.RaycastTarget = false;
        fx.SceneObject.SetActive(false);
        return (b.SceneObject.AddComponent<UIButton>(), b.SceneObject.AddComponent<UITouch>(), fx.SceneObject);
    }
}
