/*
 * Builds two independent widgets under one stretched root and binds their parts by setting the
 * public fields of WorldHudItemButton and WorldHudAim. Each builder creates the objects, adds a
 * ClipAnimation whose clips come from Scale, and calls the component's SetUp last, because SetUp
 * hides and hooks up what is bound by then. Clip names must match the names the components play,
 * so most are read from the component's own fields.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.UI;

namespace Game.Lobby.World;

/// <summary>
/// The code-built item HUD of the lobby world, which the world page's HUD hosts: the item button at the bottom right
/// (roulette icon, ready item with its loop clip, push and finish flashes) and the aim marks over the whole screen
/// (the reticle with its four clips and the lock-on warning over my car).
/// </summary>
public static class WorldItemHudTemplate
{
    public const string Name = "WorldItemHud";
    public const string KeyAimLock = "WorldItem_Aim_Lock";
    public const string KeyAimToMe = "WorldItem_Aim_ToMe";

    /// <summary>The icons the roulette cycles (the track item icon atlas).</summary>
    public static readonly string[] RouletteIcons = ["Icon_Item_SharkMissile", "Icon_Item_Banana", "Icon_Item_Nitro"];

    private static readonly Color Red = new(1f, 0.25f, 0.2f, 1f);

    /// <summary>The item HUD stretched over <paramref name="parent"/>; its button and reticle are on the answer.</summary>
    public static (RectTransform Root, WorldHudItemButton Button, WorldHudAim Aim) Build(Transform parent)
    {
        var root = UiFactory.CreateStretched(Name, parent);
        var aim = BuildAim(root.Transform);
        var button = BuildButton(root.Transform);
        return (root, button, aim);
    }

    private static WorldHudItemButton BuildButton(Transform parent)
    {
        var holder = UiFactory.CreateRect("ItemButton", parent, new Vector2(150f, 150f));
        // Anchored to the bottom right corner with a centred pivot: the 150-unit square has its
        // centre 120 left of the right edge and 130 above the bottom, which leaves margins of 45
        // and 55.
        holder.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(-120f, 130f), new Vector2(150f, 150f));
        var g = holder.SceneObject.AddComponent<WorldHudItemButton>();
        var b = UiFactory.CreateButton("Button", holder.Transform, string.Empty, new Vector2(130f, 130f), new Color(0.1f, 0.15f, 0.25f, 0.8f));
        g._button = b.SceneObject.AddComponent<UIButton>();
        var on = UiFactory.CreateRect("ItemOn", holder.Transform, new Vector2(130f, 130f));
        // The pictures laid over the button take no raycasts, so that taps reach the button
        // beneath.
        UiFactory.CreateImage("Ring", on.Transform, new Color(1f, 0.85f, 0.3f, 0.9f), new Vector2(126f, 126f)).RaycastTarget = false;
        g._itemIcon = UiFactory.CreateImage("Icon", on.Transform, Color.White, new Vector2(96f, 96f));
        g._itemIcon.RaycastTarget = false;
        g._itemOn = on.SceneObject;
        g._rouletteIcon = UiFactory.CreateImage("Roulette", holder.Transform, Color.White, new Vector2(96f, 96f));
        g._rouletteIcon.RaycastTarget = false;
        var push = UiFactory.CreateImage("PushFX", holder.Transform, new Color(1f, 1f, 1f, 0.35f), new Vector2(150f, 150f));
        push.RaycastTarget = false;
        g._pushFX = push.SceneObject;
        var finish = UiFactory.CreateImage("FinishFX", holder.Transform, new Color(1f, 0.95f, 0.5f, 0.4f), new Vector2(160f, 160f));
        finish.RaycastTarget = false;
        g._rouletteFinishFX = finish.SceneObject;
        var anim = holder.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // Must end by itself: WorldHudItemButton.Step waits for this clip to stop before it starts
        // the loop clip and calls the roulette's end callback.
        anim.AddClip(Scale("ItemBtn_Roulette_Finish", 0.25f, 1.3f, 1f, AnimationWrapMode.Once));
        // Swells to 1.06 in one second and shrinks back in the next, over and over, while the item
        // is ready.
        anim.AddClip(Scale(g._loopAnimName, 1f, 1f, 1.06f, AnimationWrapMode.PingPong));
        g._anim = anim;
        g._rouletteFinishAnimName = "ItemBtn_Roulette_Finish";
        // At RouletteStep 0.1 this gives about ten icon changes before the item shows.
        g._rouletteTime = 1f;
        // Sprites join the list as their loads answer, and one that fails is left out. The
        // roulette copes with a short or empty list, so nothing waits for them here.
        foreach (var icon in RouletteIcons)
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, icon, s => { if (s is not null) g._rouletteItems.Add(s); });
        // Has to follow the binding: SetUp runs its body only once, so a part bound later would be
        // neither hidden nor hooked up.
        g.SetUp();
        return g;
    }

    private static WorldHudAim BuildAim(Transform parent)
    {
        // Stretched because UpdatePosition maps viewport points onto this rectangle.
        var own = UiFactory.CreateStretched("Aim", parent);
        var g = own.SceneObject.AddComponent<WorldHudAim>();
        var reticle = UiFactory.CreateRect("ToEnemy", own.Transform, new Vector2(96f, 96f));
        for (int i = 0; i < 4; i++)
        {
            // Index 0 is top left, 1 top right, 2 bottom left, 3 bottom right. For 0 the bars sit
            // at (-35, 45) and (-45, 35) and meet in an L whose outer corner is (-48, 48), the
            // corner of the 96-unit reticle.
            float sx = i % 2 == 0 ? -1f : 1f, sy = i < 2 ? 1f : -1f;
            UiFactory.CreateImage("CornerH" + i, reticle.Transform, Color.White, new Vector2(26f, 6f), new Vector2(sx * 35f, sy * 45f)).RaycastTarget = false;
            UiFactory.CreateImage("CornerV" + i, reticle.Transform, Color.White, new Vector2(6f, 26f), new Vector2(sx * 45f, sy * 35f)).RaycastTarget = false;
        }

        UiFactory.CreateImage("Dot", reticle.Transform, new Color(1f, 1f, 1f, 0.8f), new Vector2(10f, 10f)).RaycastTarget = false;
        var lockLabel = UiFactory.CreateLabel("Lock", reticle.Transform, string.Empty, 14f, TextAnchor.MiddleCenter, new Vector2(100f, 20f));
        lockLabel.RectTransform.AnchoredPosition = new Vector2(0f, -62f);
        lockLabel.RaycastTarget = false;
        lockLabel.SceneObject.AddComponent<UILocalizationText>().SetLocalizeKey(KeyAimLock);
        var anim = reticle.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        // Appear and disappear must play once and stop, since UpdateAimedAtEnemy leaves Starting
        // and Ending only when the animation is no longer playing.
        anim.AddClip(Scale(g._appearAimName, 0.25f, 2f, 1f, AnimationWrapMode.Once));
        anim.AddClip(Scale(g._idleAimName, 0.25f, 1f, 1f, AnimationWrapMode.Once));
        anim.AddClip(Scale(g._focusedAimName, 0.25f, 1.5f, 1f, AnimationWrapMode.Once));
        // Leaves the reticle at scale 0; the other three clips each end at 1 and so bring it back
        // to full size.
        anim.AddClip(Scale(g._disappearAimName, 0.25f, 1f, 0f, AnimationWrapMode.Once));
        g._anim = anim;
        g._toEnemyRoot = reticle;
        g._toEnemyDefaultPosition = new Vector3(0f, 40f, 0f);
        // Used for both marks, the reticle and the warning.
        g._aimHeight = 1.2f;
        g._aimColor = Red;

        var toMe = UiFactory.CreateRect("ToMe", own.Transform, new Vector2(160f, 40f));
        UiFactory.CreateImage("Back", toMe.Transform, new Color(0.8f, 0.05f, 0.05f, 0.75f), new Vector2(160f, 34f)).RaycastTarget = false;
        var text = UiFactory.CreateLabel("Text", toMe.Transform, string.Empty, 16f, TextAnchor.MiddleCenter, new Vector2(150f, 30f));
        text.RaycastTarget = false;
        text.SceneObject.AddComponent<UILocalizationText>().SetLocalizeKey(KeyAimToMe);
        g._toMeRoot = toMe;
        // Called once the reticle's images exist, because SetUp collects them for recolouring. The
        // warning's images lie outside the reticle and keep their colours.
        g.SetUp();
        return g;
    }

    /// <summary>
    /// Scales width and height alike along a straight line: from 1.3 to 1 over 0.25 seconds gives
    /// 1.15 at 0.125. The empty path addresses the object that carries the animation, so its
    /// children scale along.
    /// </summary>
    private static AnimationClip Scale(string name, float length, float from, float to, AnimationWrapMode wrap)
    {
        var clip = new AnimationClip(name, length) { WrapMode = wrap };
        var curve = KeyframeCurve.Linear(0f, from, length, to);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, curve);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, curve);
        return clip;
    }
}
