/*
 * Builds four HUD groups as scene objects and hands each group component the parts it will drive.
 * BuildAimScreen calls one builder per group; each makes its group through Group, adds flat images
 * and labels beneath it, and stores the references, clips and factories on the component. Nothing
 * is played or timed here: the builders leave only clips and callbacks for later use. They keep no
 * state of their own, so what they build is reached through the group components.
 */
using System.Numerics;
using Engine;
using Game.UI;

namespace Game.Race.Hud;

/// <summary>The aim marks, the ability cards, the start button and the start abilities of the code-built HUD.</summary>
public static partial class HudRaceTemplate
{
    public const int SerialAim = 40, SerialActiveAbility = 41, SerialStartButton = 42, SerialStartAbility = 43;

    private static readonly Color ReticleRed = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>The groups of the HUD's own canvas added here (outside the control pads).</summary>
    private static void BuildAimScreen(Transform parent)
    {
        BuildAim(parent);
        BuildActiveAbility(parent);
        BuildStartButton(parent);
        BuildStartAbility(parent);
    }

    /// <summary>
    /// The clip names come from the group's own name properties and are read once, here, so a name
    /// changed on the group afterwards would no longer match its clip. Both marks end up inactive,
    /// so neither shows until something activates its root.
    /// </summary>
    private static HUDRaceAim BuildAim(Transform parent)
    {
        var g = Group<HUDRaceAim>("Aim", parent, SerialAim, new Vector2(0.5f, 0.5f), new Vector2(1280f, 720f), Vector2.Zero);
        g.RaceTypeFlags = HudActivate.RaceTypeFlag.Item;
        g.ShowCustomizingPopup = false;
        g.IdleColor = new Color(1f, 1f, 1f, 1f);
        g.AimColor = ReticleRed;
        g.AimHeight = 1.2f;

        var reticle = UiFactory.CreateRect("ToEnemy", g.Transform, new Vector2(96f, 96f));
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks left or right, and i below 2 picks the top: 0 is top left, 1 top
            // right, 2 bottom left, 3 bottom right. Both bars of a corner end at 48, half the 96
            // reticle: the flat bar spans 35 ± 13 across and 45 ± 3 up, the upright one the
            // reverse, so they overlap in a 6 by 6 corner.
            float sx = i % 2 == 0 ? -1f : 1f, sy = i < 2 ? 1f : -1f;
            var across = Flat("CornerH" + i, reticle.Transform, new Color(1f, 1f, 1f, 0.95f), new Vector2(26f, 6f));
            across.RectTransform.AnchoredPosition = new Vector2(sx * 35f, sy * 45f);
            var down = Flat("CornerV" + i, reticle.Transform, new Color(1f, 1f, 1f, 0.95f), new Vector2(6f, 26f));
            down.RectTransform.AnchoredPosition = new Vector2(sx * 45f, sy * 35f);
        }

        Flat("Dot", reticle.Transform, new Color(1f, 1f, 1f, 0.8f), new Vector2(10f, 10f));
        var lockLabel = UiFactory.CreateLabel("Lock", reticle.Transform, "LOCK", 14f, TextAnchor.MiddleCenter, new Vector2(80f, 20f));
        // Centred 62 down and 20 high, the label starts 4 below the reticle's lower edge at -48.
        // As a child of the reticle it also scales with the clips.
        lockLabel.RectTransform.AnchoredPosition = new Vector2(0f, -62f);
        lockLabel.RaycastTarget = false;
        lockLabel.SceneObject.SetActive(false);
        g.LockMark = lockLabel.SceneObject;
        var anim = reticle.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ScaleClip(g.AppearAimName, 2f, 1f));
        anim.AddClip(ScaleClip(g.IdleAimName, 1f, 1f));
        anim.AddClip(ScaleClip(g.FocusedAimName, 1.5f, 1f));
        anim.AddClip(ScaleClip(g.DisappearAimName, 1f, 0f));
        g.Anim = anim;
        g.ToEnemyRoot = reticle;
        g.ToEnemyDefaultPosition = new Vector3(0f, 40f, 0f);
        reticle.SceneObject.SetActive(false);

        var toMe = UiFactory.CreateRect("ToMe", g.Transform, new Vector2(120f, 40f));
        var back = Flat("Back", toMe.Transform, new Color(0.8f, 0.05f, 0.05f, 0.75f), new Vector2(120f, 34f));
        UiFactory.CreateLabel("Text", back.Transform, "LOCKED ON!", 16f, TextAnchor.MiddleCenter, new Vector2(120f, 30f)).RaycastTarget = false;
        g.ToMeRoot = toMe;
        toMe.SceneObject.SetActive(false);
        return g;
    }

    private static HUDRaceActiveAbility BuildActiveAbility(Transform parent)
    {
        var g = Group<HUDRaceActiveAbility>("ActiveAbility", parent, SerialActiveAbility, new Vector2(0f, 1f), new Vector2(340f, 220f), new Vector2(270f, -210f));
        // The first card and the factory use the same method, so cards made later match this one
        // in layout, child names and clip.
        g.ActiveItem = AbilityCard(g.Transform);
        g.CardFactory = AbilityCard;
        return g;
    }

    /// <summary>One ability card: icon, description and its show clip (fade and slide in, hold, fade out).</summary>
    private static SceneObject AbilityCard(Transform parent)
    {
        // Only the card's SceneObject is returned, so the icon and text have to be found by child
        // name; that is why both names come from HUDRaceActiveAbility's constants. The CanvasGroup
        // must sit on the card itself, because the alpha curve has an empty path.
        var card = Flat("ActiveItem", parent, new Color(0.05f, 0.15f, 0.3f, 0.85f), new Vector2(330f, 60f));
        Anchor(card.RectTransform, new Vector2(0f, 1f), Vector2.Zero);
        card.SceneObject.AddComponent<CanvasGroup>();
        var icon = Flat(HUDRaceActiveAbility.ICON, card.Transform, new Color(0.5f, 0.9f, 1f, 1f), new Vector2(48f, 48f));
        // The icon spans -157 to -109 and the text -98 to 158, inside a card that reaches 165
        // either side.
        icon.RectTransform.AnchoredPosition = new Vector2(-133f, 0f);
        var text = UiFactory.CreateLabel(HUDRaceActiveAbility.DESCRIPTION, card.Transform, string.Empty, 16f, TextAnchor.MiddleLeft, new Vector2(256f, 52f));
        text.RectTransform.AnchoredPosition = new Vector2(30f, 0f);
        text.RaycastTarget = false;
        var anim = card.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var show = new AnimationClip("ActiveAbility_Show", 2.2f);
        // Alpha rises over 0.2 s, holds until 1.9 s and is gone at 2.2 s. The zero tangents on the
        // two middle keys keep the hold flat; the end slopes match the ramps, 1 / 0.2 = 5 and
        // about 1 / 0.3 = 3.3.
        show.SetCurve(string.Empty, "CanvasGroup.alpha", new KeyframeCurve(
            new Keyframe(0f, 0f, 5f, 5f), new Keyframe(0.2f, 1f, 0f, 0f), new Keyframe(1.9f, 1f, 0f, 0f), new Keyframe(2.2f, 0f, -3.3f, -3.3f)));
        // Only x is animated, from -40 to 0 during the fade-in, which leaves y free for placing
        // the card.
        var slide = KeyframeCurve.EaseInOut(0f, -40f, 0.2f, 0f);
        show.SetCurve(string.Empty, "RectTransform.anchoredPosition.x", slide);
        anim.Clip = show;
        return card.SceneObject;
    }

    private static HUDRaceStartButton BuildStartButton(Transform parent)
    {
        var g = Group<HUDRaceStartButton>("StartButton", parent, SerialStartButton, new Vector2(0.5f, 0f), new Vector2(170f, 170f), new Vector2(0f, 110f));
        var focus = Flat("BoostFocusFX", g.Transform, new Color(1f, 0.85f, 0.2f, 0.45f), new Vector2(170f, 170f));
        g.BoostFocusFx = focus.SceneObject;
        g.FocusPulse = t =>
        {
            // Only the fraction of t counts, so the pulse repeats each time t grows by 1: the glow
            // shrinks from 1.15 towards 0.9, then jumps back. At t = 2.4 the phase is 0.4 and the
            // scale 1.05.
            float phase = t - MathF.Floor(t);
            float s = 1.15f - 0.25f * phase;
            focus.Transform.LocalScale = new Vector3(s, s, 1f);
        };
        var b = UiFactory.CreateButton("Boost", g.Transform, "START!", new Vector2(130f, 130f), new Color(0.15f, 0.25f, 0.45f, 0.9f));
        g.BoostBtn = b.SceneObject.AddComponent<UIButton>();
        var on = Flat("BtnOn", b.Transform, new Color(1f, 0.9f, 0.3f, 0.35f), new Vector2(130f, 130f));
        g.BtnOnObjects.Add(on.SceneObject);
        g.BoostClickFx = Flat("BoostClickFX", g.Transform, new Color(1f, 1f, 1f, 0.4f), new Vector2(160f, 160f)).SceneObject;
        var perfect = UiFactory.CreateLabel("BoostClickPerfectFX", g.Transform, "PERFECT!", 30f, TextAnchor.MiddleCenter, new Vector2(240f, 40f));
        perfect.RectTransform.AnchoredPosition = new Vector2(0f, 110f);
        perfect.Color = new Color(1f, 0.85f, 0.2f);
        perfect.RaycastTarget = false;
        g.BoostClickPerfectFx = perfect.SceneObject;
        return g;
    }

    private static HUDRaceStartAbility BuildStartAbility(Transform parent)
    {
        var g = Group<HUDRaceStartAbility>("StartAbility", parent, SerialStartAbility, new Vector2(0.5f, 0.5f), new Vector2(600f, 110f), new Vector2(0f, -150f));
        g.UserType = HudActivate.PlayUserType.Player;
        for (int i = 0; i < 3; i++)
        {
            var root = Flat("Slot" + i, g.Transform, new Color(0.05f, 0.15f, 0.3f, 0.85f), new Vector2(190f, 100f));
            // Centres at -200, 0 and 200 leave gaps of 10 between the 190-wide slots, 590 in all
            // within the 600-wide group. Slots are added left to right, so the list index is also
            // the screen order.
            root.RectTransform.AnchoredPosition = new Vector2((i - 1) * 200f, 0f);
            var icon = Flat("Icon", root.Transform, new Color(0.5f, 0.9f, 1f, 1f), new Vector2(56f, 56f));
            icon.RectTransform.AnchoredPosition = new Vector2(0f, 14f);
            var name = UiFactory.CreateLabel("Name", root.Transform, string.Empty, 15f, TextAnchor.MiddleCenter, new Vector2(186f, 24f));
            name.RectTransform.AnchoredPosition = new Vector2(0f, -34f);
            name.RaycastTarget = false;
            g.Slot.Add(new HUDRaceStartAbility.AbilitySlot { Root = root.SceneObject, Icon = icon, Name = name });
        }

        // The animation sits on the group's own object, so the three slots scale as one. These
        // clip names are literals, so whatever plays them by name must use the same strings.
        var anim = g.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(ScaleClip("StartAbility_Appear", 0f, 1f));
        anim.AddClip(ScaleClip("StartAbility_Disappear", 1f, 0f));
        g.Anim = anim;
        return g;
    }
}
