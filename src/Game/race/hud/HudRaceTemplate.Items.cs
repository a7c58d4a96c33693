/*
 * Builds the item-warning banners and the item, nitro, turbo, escape and coin controls of the race
 * HUD out of plain images, labels and buttons. BuildItemControls runs one builder per control on a
 * given pad; each makes its group through PadGroup, adds the child elements and stores them in the
 * group's fields, through which the group component reaches them later. BuildItemScreen does the
 * same for the warning banners outside the pads. Flat supplies the pictures that must not catch
 * touches. No built element is kept in a static field, so each call makes a fresh tree under the
 * parent it gets.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The item and nitro controls of the code-built control pads.</summary>
public static partial class HudRaceTemplate
{
    /// <summary>
    /// These run from 12 to 17; the action message below takes 18 and the nitro item 31, so no two
    /// of these elements share a serial.
    /// </summary>
    public const int SerialItemButtons = 12, SerialNitroButton = 13, SerialNitroGauge = 14, SerialTurbo = 15, SerialEscape = 16, SerialGainCoin = 17;

    /// <summary>
    /// Shared by the nitro button and the nitro gauge. Item is not among the flags, which lets the
    /// nitro button and the item buttons be built at the same place on the pad.
    /// </summary>
    private const HudActivate.RaceTypeFlag BoostRaces = HudActivate.RaceTypeFlag.Speed | HudActivate.RaceTypeFlag.TimeAttack | HudActivate.RaceTypeFlag.Practice;

    public const int SerialActionMessage = 18;

    /// <summary>The item elements of the HUD's own canvas (outside the control pads).</summary>
    private static void BuildItemScreen(Transform parent)
    {
        // The anchor is the middle of the parent's top edge, so the negative y puts the group 110
        // units below it.
        var g = Group<HUDRaceActionMessage>("ActionMessage", parent, SerialActionMessage, new Vector2(0.5f, 1f), new Vector2(420f, 90f), new Vector2(0f, -110f));
        g.Warning = BuildWarningBanner(g.Transform);
        // Hands over the method itself, not a banner, so the group can build more banners that
        // match the first one.
        g.MakeWarning = BuildWarningBanner;
    }

    /// <summary>One incoming-attack banner: the group's template, and each other banner of its pool.</summary>
    private static HUDRaceActionWarning BuildWarningBanner(Transform group)
    {
        var rect = Flat("Warning", group, new Color(0.8f, 0.1f, 0.1f, 0.8f), new Vector2(400f, 80f));
        var banner = rect.SceneObject.AddComponent<HUDRaceActionWarning>();
        var icon = Flat("Icon", rect.Transform, Color.White, new Vector2(60f, 60f));
        // The icon spans -190 to -130 from the banner's centre. The two labels are 240 wide and
        // centred at 20, so they start at -100 and leave the icon clear.
        icon.RectTransform.AnchoredPosition = new Vector2(-160f, 0f);
        banner.Icon = icon;
        UiFactory.CreateLabel("Title", rect.Transform, "WARNING!", 28f, TextAnchor.MiddleCenter, new Vector2(240f, 40f)).RectTransform.AnchoredPosition = new Vector2(20f, 12f);
        var caption = UiFactory.CreateLabel("Item", rect.Transform, string.Empty, 18f, TextAnchor.MiddleCenter, new Vector2(240f, 30f));
        caption.ReserveText(24);
        banner.Caption = caption;
        banner.Caption.RectTransform.AnchoredPosition = new Vector2(20f, -20f);
        // Starts from the whole enum and leaves out two values, so an item type added to the enum
        // later is accepted by the banner unless it is excluded here too.
        foreach (var type in Enum.GetValues<Game.Protocol.Enums.TrackItemType>())
            if (type is not (Game.Protocol.Enums.TrackItemType.Cube or Game.Protocol.Enums.TrackItemType.Coin)) banner.ValidType.Add(type);
        return banner;
    }

    /// <summary>
    /// The builders attach their groups to the pad themselves, so their return values are not
    /// needed here. The item buttons and the nitro button get the same position, (-24, 190) from
    /// the lower right corner; their race type flags do not overlap.
    /// </summary>
    private static void BuildItemControls(Transform pad)
    {
        BuildItemButtons(pad);
        BuildNitroButton(pad);
        BuildNitroGauge(pad);
        BuildNitroItem(pad);
        BuildTurboButton(pad);
        BuildEscapeButton(pad);
        BuildGainCoin(pad);
    }

    /// <summary>
    /// Sets no RaceTypeFlags, unlike the other pad builders, so the group keeps the value its own
    /// class starts with.
    /// </summary>
    private static HUDRaceTurboButton BuildTurboButton(Transform pad)
    {
        var g = PadGroup<HUDRaceTurboButton>("TurboButton", pad, SerialTurbo, new Vector2(1f, 0f), new Vector2(120f, 120f), new Vector2(-200f, 24f));
        var b = UiFactory.CreateButton("Boost", g.Transform, "TURBO", new Vector2(110f, 110f), new Color(0.9f, 0.2f, 0.5f, 0.7f));
        g.BoostBtn = b.SceneObject.AddComponent<UIButton>();
        var fx = Flat("BoostFX", g.Transform, new Color(1f, 0.6f, 0.8f, 0.4f), new Vector2(130f, 130f));
                g.BoostFX = fx.SceneObject;
        return g;
    }

    /// <summary>
    /// Belongs to item races and sits near the middle of the pad, 110 units below its centre, where
    /// the other buttons hang from the lower right corner.
    /// </summary>
    private static HUDRaceEscapeButton BuildEscapeButton(Transform pad)
    {
        var g = PadGroup<HUDRaceEscapeButton>("EscapeButton", pad, SerialEscape, new Vector2(0.5f, 0.5f), new Vector2(160f, 160f), new Vector2(0f, -110f));
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;
        // The timer is 150 wide and the button 120, so a rim of 15 units shows around the button
        // as the time indicator.
        var timer = Flat("Timer", g.Transform, new Color(1f, 0.8f, 0.2f, 0.8f), new Vector2(150f, 150f));
                // The radial fill method only has an effect on an image of the Filled type, so
                // both have to be set.
                timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        g.TimerRoot = timer.SceneObject;
        g.TimerImage = timer;
        var b = UiFactory.CreateButton("Escape", g.Transform, "TAP!", new Vector2(120f, 120f), new Color(0.2f, 0.2f, 0.25f, 0.9f));
        g.Button = b.SceneObject.AddComponent<UIButton>();
        var fx = Flat("PushFX", g.Transform, new Color(1f, 1f, 1f, 0.3f), new Vector2(140f, 140f));
                g.PushFX = fx.SceneObject;
        return g;
    }

    /// <summary>
    /// Shown for time attack only. The word and the number are separate labels, so the group can
    /// rewrite CountText without touching the caption.
    /// </summary>
    private static HUDRaceGainCoin BuildGainCoin(Transform pad)
    {
        var g = PadGroup<HUDRaceGainCoin>("GainCoin", pad, SerialGainCoin, new Vector2(1f, 1f), new Vector2(160f, 40f), new Vector2(-16f, -380f));
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.TimeAttack;
        var back = Flat("Back", g.Transform, Panel, new Vector2(160f, 40f));
                UiFactory.CreateLabel("Gold", back.Transform, "GOLD", 16f, TextAnchor.MiddleLeft, new Vector2(60f, 30f)).RectTransform.AnchoredPosition = new Vector2(-40f, 0f);
        g.CountText = UiFactory.CreateLabel("Count", back.Transform, "0", 22f, TextAnchor.MiddleRight, new Vector2(80f, 30f));
        g.CountText.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        return g;
    }

    /// <summary>An image that takes no touches.</summary>
    private static Image Flat(string name, Transform parent, Color color, Vector2 size)
    {
        var image = UiFactory.CreateImage(name, parent, color, size);
        // Many of these pictures lie over a button; if they took raycasts they would swallow the
        // press meant for it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Adds to Group the one setting the pad controls share, the Player user type. BuildNitroItem
    /// also relies on the returned group carrying a HudCustomizingComponent and would fail on null
    /// without it.
    /// </summary>
    private static T PadGroup<T>(string name, Transform parent, int serial, Vector2 anchor, Vector2 size, Vector2 position) where T : HudGroupBase, new()
    {
        var g = Group<T>(name, parent, serial, anchor, size, position);
        g.UserType = HudActivate.PlayUserType.Player;
        return g;
    }

    /// <summary>The icons the roulette spins through (tinted blanks where the icon atlas is missing).</summary>
    private static readonly string[] RouletteIconNames = ["Icon_Item_SharkMissile", "Icon_Item_Shield", "Icon_Item_Banana", "Icon_Item_Nitro"];

    private static HUDRaceItemButtons BuildItemButtons(Transform pad)
    {
        var g = PadGroup<HUDRaceItemButtons>("ItemButtons", pad, SerialItemButtons, new Vector2(1f, 0f), new Vector2(260f, 150f), new Vector2(-24f, 190f));
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;
        // The first slot spans -115 to 5 and the second 30 to 110, so both fit in the 260-wide
        // group (-130 to 130) with 25 units between them.
        g.Button1 = ItemSlot("ItemButton1", g.Transform, new Vector2(-55f, 0f), 120f);
        g.Button2 = ItemSlot("ItemButton2", g.Transform, new Vector2(70f, -15f), 80f);
        g.AcquisitionFXObject = AcquisitionIcon(g.Transform).SceneObject;
        // Fills the list with nulls first, because the load callbacks below assign by index,
        // whatever order they arrive in. An entry stays null until its sprite is delivered, so
        // readers must cope with null.
        for (int i = 0; i < RouletteIconNames.Length; i++) g.RouletteIcons.Add(null);
        // With an unknown atlas nothing is requested and all entries stay null.
        if (SpriteAtlases.IsKnown(nameof(App.ResourceManager.AtlasType.IconTrackItem)))
            for (int i = 0; i < RouletteIconNames.Length; i++)
            {
                // The callback needs its own copy: a for loop has a single i, and a callback that
                // ran after the loop would see 4, which is past the end of the list.
                int index = i;
                App.ResourceManager.LoadSprite(App.ResourceManager.AtlasType.IconTrackItem, RouletteIconNames[i], s => g.RouletteIcons[index] = s);
            }
        var swap = UiFactory.CreateButton("SlotChange", g.Transform, string.Empty, new Vector2(80f, 34f), new Color(0.15f, 0.2f, 0.3f, 0.85f));
        swap.RectTransform.AnchoredPosition = new Vector2(70f, 55f);
        g.SlotChangeBtn = swap.SceneObject.AddComponent<UIButton>();
        // The bright and the grey label have the same text, size and place, so switching between
        // the two objects looks like one label changing colour.
        var on = UiFactory.CreateLabel("On", swap.Transform, "SWAP", 16f, TextAnchor.MiddleLeft, new Vector2(50f, 30f));
        var off = UiFactory.CreateLabel("Off", swap.Transform, "SWAP", 16f, TextAnchor.MiddleLeft, new Vector2(50f, 30f));
        on.RectTransform.AnchoredPosition = off.RectTransform.AnchoredPosition = new Vector2(-10f, 0f);
        off.Color = new Color(0.5f, 0.5f, 0.5f);
        g.SlotChangeOn = on.SceneObject;
        g.SlotChangeOff = off.SceneObject;
        g.SlotChangeCount = UiFactory.CreateLabel("ITEM_COUNT", swap.Transform, "0", 16f, TextAnchor.MiddleRight, new Vector2(30f, 30f));
        g.SlotChangeCount.RectTransform.AnchoredPosition = new Vector2(22f, 0f);
        return g;
    }

    /// <summary>The flying pick-up: the picked item's icon over a soft glow.</summary>
    private static HudAcquisitionIcon AcquisitionIcon(Transform parent)
    {
        var root = UiFactory.CreateRect("AcquisitionFX", parent, new Vector2(64f, 64f));
        var fx = root.SceneObject.AddComponent<HudAcquisitionIcon>();
        fx.Glow = Flat("Glow", root.Transform, new Color(1f, 0.95f, 0.5f, 0.45f), new Vector2(64f, 64f));
        fx.Icon = Flat("Icon", root.Transform, Color.White, new Vector2(56f, 56f));
        // Disabled while the glow is not, so no blank white square is drawn before an item's
        // sprite is set.
        fx.Icon.Enabled = false;
        return fx;
    }

    /// <summary>
    /// Sizes follow from the slot's size, so the same code serves the 120 and the 80 slot. What
    /// sits under ItemOn disappears with it; the cooldown, push and roulette pictures hang on the
    /// button itself and can show while ItemOn is hidden.
    /// </summary>
    private static HUDRaceItemButton ItemSlot(string name, Transform parent, Vector2 position, float size)
    {
        var b = UiFactory.CreateButton(name, parent, string.Empty, new Vector2(size, size), new Color(0.1f, 0.1f, 0.15f, 0.6f));
        b.RectTransform.AnchoredPosition = position;
        var slot = b.SceneObject.AddComponent<HUDRaceItemButton>();
        slot.Button = b.SceneObject.AddComponent<UIButton>();
        var on = UiFactory.CreateRect("ItemOn", b.Transform, new Vector2(size, size));
        slot.ItemOn = on.SceneObject;
        // For the 120 slot this gives a small backing of 96, a big one of 114 and an icon of 72,
        // so the icon fits inside either backing.
        var small = Flat("SmallIcon", on.Transform, new Color(0.3f, 0.7f, 1f, 0.9f), new Vector2(size * 0.8f, size * 0.8f));
                slot.SmallIcon = small.SceneObject;
        var big = Flat("BigIcon", on.Transform, new Color(1f, 0.6f, 0.2f, 0.9f), new Vector2(size * 0.95f, size * 0.95f));
                slot.BigIcon = big.SceneObject;
        var icon = Flat("Icon", on.Transform, Color.White, new Vector2(size * 0.6f, size * 0.6f));
                slot.ItemIcons.Add(icon);
        // The 120 slot gets 14-point text and the 80 slot 11-point, since the label is only as
        // wide as the slot.
        slot.IconName = UiFactory.CreateLabel("IconName", on.Transform, string.Empty, size > 100f ? 14f : 11f, TextAnchor.MiddleCenter, new Vector2(size, 20f));
        slot.IconName.Color = Color.Black;
        // The three marks share one centre and are 10, 14 and 18 wide. They are added in rising
        // order, so index 0 is the mark named Count1.
        for (int i = 0; i < 3; i++)
        {
            var mark = Flat("Count" + (i + 1), on.Transform, new Color(1f, 1f, 0.3f), new Vector2(10f + i * 4f, 10f));
            mark.RectTransform.AnchoredPosition = new Vector2(size * 0.35f, -size * 0.35f);
                        slot.ItemCountObjs.Add(mark.SceneObject);
        }

        var cool = Flat("CoolTime", b.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(size, size));
                cool.Type = ImageType.Filled;
        cool.FillMethod = FillMethod.Radial360;
        // Starts as a full cover over the slot; lowering FillAmount uncovers it radially.
        cool.FillAmount = 1f;
        slot.CoolTimeImage = cool;
        var push = Flat("PushFX", b.Transform, new Color(1f, 1f, 0.6f, 0.4f), new Vector2(size * 1.1f, size * 1.1f));
                slot.PushFX = push.SceneObject;
        var roulette = Flat("RouletteIcon", b.Transform, Color.White, new Vector2(size * 0.6f, size * 0.6f));
                slot.RouletteIcon = roulette;
        var finish = Flat("RouletteFinishFX", b.Transform, new Color(1f, 1f, 1f, 0.5f), new Vector2(size * 1.2f, size * 1.2f));
                slot.RouletteFinishFX = finish.SceneObject;
        // The tutorial's pointer at the button: kept by the button, hidden until a usable item shows.
        var circle = Session.UITutorialTargetCircle.Build(size * 1.35f);
        circle.SceneObject.Transform.SetParent(b.Transform, false);
        circle.SetDontDestroy();
        circle.SceneObject.SetActive(false);
        slot.TutorialIndicator = circle;
        // Under it the keyboard's item key, so a newcomer at a keyboard knows what the circle asks for.
        var cap = Flat("KeyHint_Item", b.Transform, new Color(0.08f, 0.1f, 0.16f, 0.85f), new Vector2(72f, 26f));
        cap.RaycastTarget = false;
        // Half the circle's height is size x 0.675; the further 16 is half the cap's height (13)
        // plus a gap of 3. For the 120 slot the circle ends at -81 and the cap's centre is at -97.
        cap.RectTransform.AnchoredPosition = new Vector2(0f, -size * 0.675f - 16f); // below the circle (1.35 x the button)
        // The key's name is read once, while building; the label does not follow a later change by
        // itself.
        var capText = UiFactory.CreateLabel("Text", cap.Transform, HUDRaceKeyHint.KeyName(GameKeySensor.ItemKeyCode), 17f, TextAnchor.MiddleCenter, new Vector2(72f, 26f));
        capText.RaycastTarget = false;
        cap.SceneObject.SetActive(false);
        slot.TutorialKeyCap = cap.SceneObject;
        return slot;
    }

    /// <summary>
    /// Takes the place the item buttons have in item races. The gauge below the button, the handle
    /// above it and the tank column on its left all hang on the group, not on the button.
    /// </summary>
    private static HUDRaceNitroButton BuildNitroButton(Transform pad)
    {
        var g = PadGroup<HUDRaceNitroButton>("NitroButton", pad, SerialNitroButton, new Vector2(1f, 0f), new Vector2(150f, 150f), new Vector2(-24f, 190f));
        g.RaceTypeFlags = BoostRaces;
        var b = UiFactory.CreateButton("Boost", g.Transform, "NITRO", new Vector2(120f, 120f), new Color(0.1f, 0.4f, 0.9f, 0.6f));
        g.Button = b.SceneObject.AddComponent<UIButton>();
        g.ChargingGauge = UiFactory.CreateSlider("ChargingGauge", g.Transform, new Vector2(130f, 12f));
        g.ChargingGauge.RectTransform.AnchoredPosition = new Vector2(0f, -70f);
        // Display only: the player must not be able to drag the charge.
        g.ChargingGauge.Interactable = false;
        var handle = Flat("Handle", g.Transform, new Color(0.5f, 0.9f, 1f), new Vector2(8f, 20f));
                handle.RectTransform.AnchoredPosition = new Vector2(0f, 66f);
        g.ChargeHandle = handle.SceneObject;
        // A child of the handle, so it moves and hides with it.
        var handleFx = Flat("HandleFX", handle.Transform, new Color(1f, 1f, 1f, 0.5f), new Vector2(14f, 26f));
                g.ChargeHandleFX = handleFx.SceneObject;
        var lockMark = UiFactory.CreateLabel("Lock", g.Transform, "LOCK", 18f);
        g.ButtonLock = lockMark.SceneObject;
        g.NitroImage = UiFactory.CreateLabel("NitroReady", b.Transform, "READY", 14f, TextAnchor.MiddleCenter, new Vector2(100f, 20f)).SceneObject;
        // The field holds a SceneObject, so its RectTransform has to be looked up before it can be
        // placed. READY goes 30 below the centre and TWIN 30 above, so both can show at once.
        RectTransform.Of(g.NitroImage).AnchoredPosition = new Vector2(0f, -30f);
        g.TwinImage = UiFactory.CreateLabel("TwinReady", b.Transform, "TWIN", 14f, TextAnchor.MiddleCenter, new Vector2(100f, 20f)).SceneObject;
        RectTransform.Of(g.TwinImage).AnchoredPosition = new Vector2(0f, 30f);
        var particle = Flat("ButtonParticle", g.Transform, new Color(0.6f, 0.9f, 1f, 0.35f), new Vector2(140f, 140f));
                g.ButtonParticle = particle.SceneObject;
        // Builds a column of five tanks from the bottom up, at y -50, -26, -2, 22 and 46.
        // CountRoots and Counts grow together, so the same index means the same tank in both;
        // hiding a frame also hides its Full mark.
        for (int i = 0; i < 5; i++)
        {
            var frame = Flat("Tank" + i, g.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(18f, 18f));
                        frame.RectTransform.AnchoredPosition = new Vector2(-85f, -50f + i * 24f);
            g.Tank.CountRoots.Add(frame.SceneObject);
            var full = Flat("Full", frame.Transform, new Color(0.3f, 0.8f, 1f), new Vector2(14f, 14f));
                        g.Tank.Counts.Add(full.SceneObject);
        }

        return g;
    }

    private static HUDRaceNitroGauge BuildNitroGauge(Transform pad)
    {
        var g = PadGroup<HUDRaceNitroGauge>("NitroGauge", pad, SerialNitroGauge, new Vector2(0.5f, 1f), new Vector2(320f, 30f), new Vector2(0f, -70f));
        g.RaceTypeFlags = BoostRaces;
        var root = UiFactory.CreateRect("Root", g.Transform, new Vector2(320f, 30f));
        g.NitroGaugeRoot = root.SceneObject;
        var bg = Flat("Background", root.Transform, new Color(0f, 0f, 0f, 0.6f), new Vector2(300f, 16f));
                g.NitroBG = bg.RectTransform;
        // The nitro and twin sliders cover the same 300 x 16 area of the background, so they read
        // as one bar with two values. Neither takes input.
        g.NitroGauge = UiFactory.CreateSlider("Nitro", bg.Transform, new Vector2(300f, 16f));
        g.NitroGauge.Interactable = false;
        g.TwinGauge = UiFactory.CreateSlider("Twin", bg.Transform, new Vector2(300f, 16f));
        g.TwinGauge.Interactable = false;
        // Taller than the bar (22 against 16), so it stands out above and below it. It starts at
        // the bar's centre, and the group gets its RectTransform to place it.
        var point = Flat("TwinPoint", bg.Transform, new Color(1f, 0.8f, 0.2f, 0.6f), new Vector2(40f, 22f));
                g.TwinPoint = point.RectTransform;
        return g;
    }
}
