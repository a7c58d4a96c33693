/*
 * Builds the tuning page: the points and reset in the top bar, the vehicle's level panel, five
 * stat gauges with level-up buttons, and a row of ability slots over the 3D model image.
 * BuildTuning creates the objects from top to bottom and stores each one the page must reach in
 * the view's parts (Top, Info, Stats, Direction, AbilityPanel). Figures start as placeholders such
 * as "0", to be filled in through those references. Filled, Text and CostButton are the small
 * builders it repeats. Positions are fixed numbers that depend on one another, so resizing one
 * element usually means moving its neighbours.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Garage;

public static partial class GarageViewTemplates
{
    /// <summary>
    /// The order must match the sliders array in BuildTuning, which pairs the two by index: a swap
    /// would put the wrong caption on a gauge, and a slider without an entry here would throw. Key
    /// is looked up in Localization; Name only prefixes object names, as in "AccelGauge".
    /// </summary>
    public static readonly (string Key, string Name)[] TuningBars =
    [
        ("UI_Garage_Stat_Acceleration", "Accel"), ("UI_Garage_Stat_MaxSpeed", "Speed"), ("UI_Garage_Stat_Handling", "Handling"),
        ("UI_Garage_Stat_HP", "HP"), ("UI_Garage_Stat_Power", "Power"),
    ];

    /// <summary>
    /// The ability panel is sized for this count: a fifth slot would start at 12 + 4 * 130 = 532 in
    /// a panel 540 wide.
    /// </summary>
    public const int TuningAbilitySlots = 4;

    /// <summary>The cost's colour while the tuning points do not cover it.</summary>
    public static readonly Color NotEnoughPointsColor = new(1f, 0.5f, 0.45f);

    /// <summary>
    /// An image that is revealed from left to right by its fill amount. The caller still has to set
    /// its rectangle; the gauges here stretch it over their background.
    /// </summary>
    private static Image Filled(string name, Transform parent, Color color)
    {
        var image = UiFactory.CreateImage(name, parent, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Anchors and pivot are all the parent's top left corner, so `at` is the label's own top left
    /// corner measured from there, with negative y going down.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, TextAnchor anchor, Vector2 at, Vector2 box)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, anchor, box);
        label.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), at, box);
        return label;
    }

    /// <summary>A level-up button with the point prefix and count groups and a disabled look.</summary>
    private static Button CostButton(Transform parent, string name, Vector2 size)
    {
        var button = UiFactory.CreateButton(name, parent, string.Empty, size, Orange);
        var prefix = UiFactory.CreateLabel("Prefix", button.Transform, string.Empty, 17f, TextAnchor.MiddleRight, size);
        // The two labels meet at the button's middle: the prefix is right-aligned in the left
        // half, ending 2 before the middle, and the count is left-aligned in the right half,
        // starting 4 after it. The pair therefore stays together whatever the number of digits.
        prefix.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(1f, 0.5f), new Vector2(-2f, 0f), Vector2.Zero);
        var count = UiFactory.CreateLabel("Count", button.Transform, string.Empty, 17f, TextAnchor.MiddleLeft, size);
        count.RectTransform.Set(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 0.5f), new Vector2(4f, 0f), Vector2.Zero);
        var cached = button.SceneObject.AddComponent<UICachedObject>();
        cached.AddGroup(UITuningPageView.CACHED_TP_PREFIX, prefix);
        cached.AddGroup(UITuningPageView.CACHED_TP_COUNT, count);
        // Must run before the two SetAsLastSibling calls, or the cover would end up above the
        // labels.
        UIPopupTemplates.Activation(button);
        // The cost stays readable over the disabled look's grey cover (a stat the points cannot pay for yet).
        prefix.Transform.SetAsLastSibling();
        count.Transform.SetAsLastSibling();
        return button;
    }

    private static SceneObject BuildTuning()
    {
        // With renderTexture on, Root puts the model image in before the widget holder, so the
        // panels below are drawn over the 3D view.
        var view = Root<UITuningPageView>(LobbyPageType.Tuning, out var widgets, renderTexture: true);
        // A light red that reads on the grey of a disabled level-up button and on the dark ability slots.
        view.NotEnoughTPColor = NotEnoughPointsColor;
        // Both titles are stored as keys, not as text resolved through Localization.Text like the
        // labels below.
        view.LevelUpTitle = "UI_Tuning_LevelUp_Confirm_Title";
        view.ResetTitle = "UI_Tuning_Reset_Title";
        var bar = TopBar(widgets, "UI_Tuning_Title", out var back);
        view.BackButton = back;

        // The tuning points and the reset, at the bar's right.
        var reset = BarButton(bar, "ResetButton", "UI_Tuning_Reset", 0, Grey, 170f);
        var resetOff = UiFactory.CreateImage("ResetDisable", reset.Transform, new Color(0f, 0f, 0f, 0.55f));
        resetOff.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // The cover only darkens the button; with raycasts off it does not itself stop a click
        // from reaching it.
        resetOff.RaycastTarget = false;
        view.Top.ResetBtn = reset;
        view.Top.ResetDisable = resetOff.SceneObject;
        // Laid out leftwards from the reset button, which covers 16 to 186 from the bar's right
        // edge: the points figure covers 196 to 286 and this caption ends at 290. A wider reset
        // button needs both moved.
        var tpLabel = UiFactory.CreateLabel("TPLabel", bar, Localization.Text("UI_Tuning_Points"), 22f, TextAnchor.MiddleRight, new Vector2(200f, 40f));
        tpLabel.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-290f, 0f), new Vector2(200f, 40f));
        var tp = UiFactory.CreateLabel("TPPoint", bar, "0", 30f, TextAnchor.MiddleLeft, new Vector2(90f, 44f));
        tp.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-196f, 0f), new Vector2(90f, 44f));
        tp.Color = new Color(0.5f, 0.9f, 1f);
        view.Top.TpPoint = tp;

        // The vehicle's level panel at the left.
        var infoRoot = UiFactory.CreateImage("VehicleInfo", widgets, Panel, new Vector2(380f, 250f));
        // The top at -92 leaves 16 under the 76 high bar, the same as the stat panel. On a 1280
        // wide screen this panel ends at 400 and the stat panel starts at 740, which leaves the
        // middle open for the model.
        infoRoot.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -92f), new Vector2(380f, 250f));
        infoRoot.SceneObject.AddComponent<KeyboardTabGroup>(); // Tab walks the panel whole before the next
        var info = view.Info;
        var panel = infoRoot.Transform;
        var classIcon = UiFactory.CreateImage("ClassIcon", panel, Color.White, new Vector2(40f, 40f));
        classIcon.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(40f, 40f));
        info.ClassIcon = classIcon;
        var typeIcon = UiFactory.CreateImage("TypeIcon", panel, Color.White, new Vector2(32f, 32f));
        typeIcon.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(58f, -16f), new Vector2(32f, 32f));
        info.TypeIcon = typeIcon;
        info.Name = Text(panel, "Name", string.Empty, 26f, TextAnchor.MiddleLeft, new Vector2(98f, -10f), new Vector2(270f, 44f));
        Text(panel, "LevelCaption", Localization.Text("UI_Tuning_Level"), 20f, TextAnchor.MiddleLeft, new Vector2(14f, -64f), new Vector2(60f, 40f));
        var level = Text(panel, "Level", "0", 34f, TextAnchor.MiddleLeft, new Vector2(68f, -60f), new Vector2(70f, 46f));
        info.Level = level;
        var stamp = level.SceneObject.AddComponent<ClipAnimation>();
        // Waits to be played: the clip shrinks the level figure from double size to normal in 0.4
        // seconds. The label's pivot is its top left corner, so the figure swells to the right and
        // down.
        stamp.PlayAutomatically = false;
        var stampClip = new AnimationClip("LevelStamp", 0.4f);
        stampClip.SetCurve("", AnimatedProperty.LocalScaleX, new KeyframeCurve(new Keyframe(0f, 2f), new Keyframe(0.4f, 1f)));
        stampClip.SetCurve("", AnimatedProperty.LocalScaleY, new KeyframeCurve(new Keyframe(0f, 2f), new Keyframe(0.4f, 1f)));
        stamp.AddClip(stampClip);
        stamp.Clip = stampClip;
        view.Direction.LevelStampAnim = stamp;
        view.Direction.LevelUpFXFrom = level.RectTransform;
        var expBack = UiFactory.CreateImage("ExpBack", panel, new Color(0.25f, 0.27f, 0.32f), new Vector2(350f, 16f));
        expBack.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -114f), new Vector2(350f, 16f));
        var expFill = Filled("ExpFill", expBack.Transform, new Color(0.4f, 0.75f, 1f));
        expFill.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        info.ExpFill = expFill;
        // Current, slash and total share edges at 250 and 270, and the figures are aligned towards
        // the slash, so they read as one "0/0". The total ends at 364, level with the experience
        // bar's right end.
        info.CurrEXP = Text(panel, "CurrEXP", "0", 18f, TextAnchor.MiddleRight, new Vector2(150f, -134f), new Vector2(100f, 30f));
        info.PerEXP = Text(panel, "PerEXP", "/", 18f, TextAnchor.MiddleCenter, new Vector2(250f, -134f), new Vector2(20f, 30f));
        info.TotalEXP = Text(panel, "TotalEXP", "0", 18f, TextAnchor.MiddleLeft, new Vector2(270f, -134f), new Vector2(94f, 30f));
        var moneyIcon = UiFactory.CreateImage("NeedCurrencyIcon", panel, Color.White, new Vector2(28f, 28f));
        moneyIcon.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -172f), new Vector2(28f, 28f));
        info.NeedCurrencyIcon = moneyIcon;
        // Each cost's figure belongs to its icon: it shows and hides with it.
        info.NeedCurrencyText = Text(moneyIcon.Transform, "NeedCurrencyText", string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(32f, 2f), new Vector2(80f, 32f));
        // Starts just after the currency figure, which ends at 14 + 32 + 80 = 126. The item figure
        // in turn ends at 212, just before the level-up button at 216.
        var itemIcon = UiFactory.CreateImage("NeedItemIcon", panel, Color.White, new Vector2(28f, 28f));
        itemIcon.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(130f, -172f), new Vector2(28f, 28f));
        info.NeedItemIcon = itemIcon;
        info.NeedItemText = Text(itemIcon.Transform, "NeedItemText", string.Empty, 20f, TextAnchor.MiddleLeft, new Vector2(32f, 2f), new Vector2(50f, 32f));
        // Takes the same place as the two cost icons, so it has to be shown instead of them, not
        // beside them.
        var free = Text(panel, "Free", Localization.Text("UI_Tuning_Free"), 22f, TextAnchor.MiddleLeft, new Vector2(14f, -168f), new Vector2(120f, 36f));
        free.Color = new Color(0.45f, 0.95f, 0.5f);
        info.FreeObj = free.SceneObject;
        var levelUp = UiFactory.CreateButton("LevelUpButton", panel, Localization.Text("UI_Tuning_LevelUp"), new Vector2(150f, 48f), Orange);
        levelUp.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-14f, -160f), new Vector2(150f, 48f));
        info.LevelUpBtn = levelUp;

        // The stat gauges at the right.
        var statRoot = UiFactory.CreateImage("VehicleStat", widgets, Panel, new Vector2(520f, 330f));
        statRoot.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20f, -92f), new Vector2(520f, 330f));
        statRoot.SceneObject.AddComponent<KeyboardTabGroup>(); // Tab walks the panel whole before the next
        var stats = view.Stats;
        var infoBtn = UiFactory.CreateButton("StatInfoButton", statRoot.Transform, "?", new Vector2(36f, 36f), Grey);
        infoBtn.RectTransform.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -8f), new Vector2(36f, 36f));
        stats.InfoBtn = infoBtn;
        var fxHolder = UiFactory.CreateRect("FxTemplates", statRoot.Transform);
        // Hides both marks through their parent; the marks themselves stay active.
        fxHolder.SceneObject.SetActive(false);
        var fxStart = UiFactory.CreateImage("FxStart", fxHolder.Transform, new Color(1f, 0.95f, 0.5f, 0.95f), new Vector2(18f, 18f));
        fxStart.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(18f, 18f));
        fxStart.RaycastTarget = false;
        var fxEnd = UiFactory.CreateImage("FxEnd", fxHolder.Transform, new Color(1f, 1f, 1f, 0.85f), new Vector2(34f, 34f));
        fxEnd.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(34f, 34f));
        fxEnd.RaycastTarget = false;
        stats.FxLevelUpStart = fxStart.SceneObject;
        stats.FxLevelUpEnd = fxEnd.SceneObject;
        var sliders = new[] { stats.AccelSlider, stats.SpeedSlider, stats.HandlingSlider, stats.HpSlider, stats.PowerSlider };
        for (int i = 0; i < sliders.Length; i++)
        {
            // The middle line of row i: -58, -114, -170, -226, -282. The gauge and button have a
            // centred pivot and use y directly, while the 32 high labels hang from their top edge
            // and need y + 16. A sixth row at -338 would fall outside the 330 high panel.
            float y = -58f - 56f * i;
            Text(statRoot.Transform, TuningBars[i].Name + "Label", Localization.Text(TuningBars[i].Key), 19f, TextAnchor.MiddleLeft, new Vector2(14f, y + 16f), new Vector2(130f, 32f));
            var gauge = UiFactory.CreateImage(TuningBars[i].Name + "Gauge", statRoot.Transform, new Color(0.25f, 0.27f, 0.32f), new Vector2(190f, 18f));
            gauge.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(146f, y), new Vector2(190f, 18f));
            gauge.RaycastTarget = false;
            // Created before Base, so Base is drawn over it and only the part beyond Base shows:
            // with Base filled to 0.4 and Add to 0.6, the green runs from 0.4 to 0.6.
            var add = Filled("Add", gauge.Transform, new Color(0.35f, 0.85f, 0.4f));
            add.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var baseFill = Filled("Base", gauge.Transform, new Color(0.75f, 0.77f, 0.82f));
            baseFill.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            var slider = sliders[i];
            slider.GaugeRoot = gauge.RectTransform;
            slider.AddGauge = add;
            slider.BaseGauge = baseFill;
            // The columns leave little room: the gauge ends at 336, the level figures run from 342
            // to 418 and the button from 420 to 510 in a panel 520 wide.
            slider.CurLevel = Text(statRoot.Transform, "CurLevel", "0", 19f, TextAnchor.MiddleRight, new Vector2(342f, y + 16f), new Vector2(34f, 32f));
            Text(statRoot.Transform, "Slash", "/", 19f, TextAnchor.MiddleCenter, new Vector2(376f, y + 16f), new Vector2(12f, 32f));
            slider.TotalLevel = Text(statRoot.Transform, "TotalLevel", "0", 19f, TextAnchor.MiddleLeft, new Vector2(388f, y + 16f), new Vector2(30f, 32f));
            var button = CostButton(statRoot.Transform, TuningBars[i].Name + "LevelUp", new Vector2(90f, 40f));
            button.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(420f, y), new Vector2(90f, 40f));
            slider.LevelUpBtn = button;
        }

        // The ability slots along the bottom.
        var abilityRoot = UiFactory.CreateImage("VehicleAbility", widgets, Panel, new Vector2(540f, 150f));
        abilityRoot.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(540f, 150f));
        Text(abilityRoot.Transform, "Caption", Localization.Text("UI_Tuning_Abilities"), 19f, TextAnchor.MiddleLeft, new Vector2(14f, -4f), new Vector2(300f, 30f));
        var slots = new UIAbilitySlot[TuningAbilitySlots];
        // Slots are 122 wide at a step of 130, so they start at 12, 142, 272 and 402, and the last
        // ends at 524.
        for (int i = 0; i < slots.Length; i++) slots[i] = AbilitySlot(abilityRoot.Transform, "Ability" + i, new Vector2(12f + i * 130f, -34f), new Vector2(122f, 106f), levelUp: true);
        view.AbilityPanel.AbilityItems = slots;

        // The level-up flight from the level to the tuning points.
        var fxRoot = UiFactory.CreateStretched("FxRoot", view.SceneObject.Transform);
        view.Direction.FxRoot = fxRoot.Transform;
        // The flight's end point; its start, LevelUpFXFrom, was set with the level label above.
        view.Direction.LevelUpFXTo = tp.RectTransform;
        return view.SceneObject;
    }
}
