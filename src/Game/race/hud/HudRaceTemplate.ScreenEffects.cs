/*
 * Builds the HUD's full-screen layers: speed lines, item and track-object effects, and the lap
 * announcement. BuildScreenEffects runs the four builders on one canvas, and each stores what it
 * makes in a controller component that shows it later. Effect layers come in two kinds, both built
 * inactive. Animated layers carry a clip that has to be played explicitly, while particle layers
 * start when they are activated. Clips find their targets by child name and property path, so
 * those strings must match the objects built beside them.
 */
using System.Numerics;
using Engine;
using Game.UI;
using LineType = Game.Race.Hud.HUDRaceConcentrationLine.ConcentrationLine.LineType;
using LineState = Game.Race.Hud.HUDRaceConcentrationLine.ConcentrationLine.LineState;

namespace Game.Race.Hud;

/// <summary>
/// The full-screen layers of the code-built HUD, under everything else: the speed lines, the item and track-object
/// screen effects (simple animated images and UI particles) and the lap announcement.
/// </summary>
public static partial class HudRaceTemplate
{
    /// <summary>Clip names of the code-built screen effects and the lap announcement.</summary>
    public const string CricketBatClip = "CricketBatHit", IceCubeClip = "IceCubeFrost", LapClip = "LapAnnounce";

    /// <summary>
    /// The layers become children of the canvas in this order, with the lap announcement last of
    /// the four.
    /// </summary>
    private static void BuildScreenEffects(Transform canvas)
    {
        BuildConcentrationLines(canvas);
        BuildItemEffects(canvas);
        BuildTrackObjectEffects(canvas);
        BuildLapCount(canvas);
    }

    /// <summary>
    /// Builds one stretched line layer per look and registers it under a line type; a second table
    /// then maps each speed state to a type. A look can thus be changed, or shared by several
    /// states, without touching the controller.
    /// </summary>
    private static HUDRaceConcentrationLine BuildConcentrationLines(Transform canvas)
    {
        var rect = UiFactory.CreateStretched("ConcentrationLine", canvas);
        rect.SceneObject.AddComponent<CanvasGroup>();
        var g = rect.SceneObject.AddComponent<HUDRaceConcentrationLine>();
        (int Count, float Inner, float Thickness, Color Color)[] looks =
        [
            (18, 0.8f, 5f, new Color(1f, 1f, 1f, 0.4f)),
            (30, 0.7f, 7f, new Color(1f, 1f, 1f, 0.55f)),
            (40, 0.6f, 9f, new Color(0.6f, 0.9f, 1f, 0.65f)),
            (56, 0.5f, 12f, new Color(1f, 0.85f, 0.55f, 0.8f)),
        ];
        // The row number is cast to LineType, so the order of the rows decides which type gets
        // which look. Reordering or inserting rows changes what the mappings below select.
        for (int t = 0; t < looks.Length; t++)
        {
            var lineRect = UiFactory.CreateStretched("Line_" + t, rect.Transform);
            var lines = lineRect.SceneObject.AddComponent<HudSpeedLines>();
            (lines.LineCount, lines.InnerRadius, lines.Thickness, lines.Color) = looks[t];
            // The layer covers the whole screen and would otherwise block the controls from being
            // touched.
            lines.RaycastTarget = false;
            g.Lines.LineTypeData.Add(new((LineType)t, lineRect.SceneObject));
        }
        // Five states share four looks: Booster_1 and Booster_2 both use Type_2.
        g.Lines.LineMappings.Add(new(LineState.LowSpeed, LineType.Type_0));
        g.Lines.LineMappings.Add(new(LineState.HighSpeed, LineType.Type_1));
        g.Lines.LineMappings.Add(new(LineState.Booster_1, LineType.Type_2));
        g.Lines.LineMappings.Add(new(LineState.Booster_2, LineType.Type_2));
        g.Lines.LineMappings.Add(new(LineState.Booster_3, LineType.Type_3));
        return g;
    }

    /// <summary>
    /// Each Root receives a layer that is already inactive, so nothing shows until the controller
    /// activates it.
    /// </summary>
    private static HudInGameItemEffectController BuildItemEffects(Transform canvas)
    {
        var root = UiFactory.CreateStretched("ItemScreenFX", canvas);
        var c = root.SceneObject.AddComponent<HudInGameItemEffectController>();
        c.CricketBatRoot.Root = CricketBatLayer(root.Transform);
        c.IceCubeRoot.Root = IceCubeLayer(root.Transform);
        // A burst outward from the centre: 120 particles a second for 1.2 seconds makes about 144,
        // well under the cap of 300 set in ParticleLayer.
        c.PortalRoot.Root = ParticleLayer("PortalFX", root.Transform, new Color(0.45f, 0.15f, 0.8f, 0.25f), p =>
        {
            p.Shape = new ParticleShape { Kind = ParticleShapeKind.Circle, Radius = 40f };
            p.Duration = 1.2f;
            p.RateOverTime = 120f;
            p.StartSpeed = new MinMax(250f, 700f);
            p.StartSize = new MinMax(14f, 40f);
            p.StartLifetime = new MinMax(0.6f, 1.1f);
            p.StartColor = new MinMaxColor(new Color(0.7f, 0.3f, 1f, 0.9f), new Color(0.95f, 0.85f, 1f, 0.9f));
            p.GravityModifier = 0f;
            // Particles grow as they fly, from 0.4 to 1.6 times their start size, so one that
            // starts at 40 ends at 64.
            p.SizeOverLifetime = KeyframeCurve.Linear(0f, 0.4f, 1f, 1.6f);
        });
        c.ChickenCoopRoot.Root = ParticleLayer("ChickenCoopFX", root.Transform, new Color(1f, 0.95f, 0.8f, 0.12f), p =>
        {
            p.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(1280f, 10f, 0f) };
            // The emitter is a thin line as wide as a 1280 x 720 screen, 380 above the centre and
            // so 20 beyond the top edge; feathers drift in instead of popping up in view.
            p.Transform.LocalPosition = new Vector3(0f, 380f, 0f);
            p.Duration = 2.5f;
            p.RateOverTime = 40f;
            // Negative speeds send the feathers down from the top; the water spray uses positive
            // ones to shoot up from the bottom. Over a life of 3 to 4.5 seconds they cover roughly
            // 180 to 720 units before gravity adds its part.
            p.StartSpeed = new MinMax(-160f, -60f);
            p.StartLifetime = new MinMax(3f, 4.5f);
            p.StartRotation = new MinMax(0f, 360f);
            p.RotationSpeed = new MinMax(-180f, 180f);
            p.StartColor = new MinMaxColor(new Color(1f, 1f, 0.95f, 1f), new Color(0.95f, 0.85f, 0.6f, 1f));
            p.GravityModifier = 0.05f;
            p.StartSize = new MinMax(30f, 52f);
            // A feather: a slim vane around a darker quill.
            p.Texture = ParticleTexture("Feather", (x, y) => MathF.Abs(x) < 0.04f && y < 0.9f ? 0.6f : x * x / 0.09f + y * y / 0.81f <= 1f ? 1f : 0f);
        });
        c.OilDrumRoot.Root = ParticleLayer("OilDrumFX", root.Transform, new Color(0.05f, 0.04f, 0.02f, 0.25f), p =>
        {
            p.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(1100f, 560f, 0f) };
            p.Duration = 3f;
            // No steady stream: the 22 splats come from the two bursts alone, 14 at once and 8
            // more 0.15 seconds later.
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 14), new ParticleBurst(0.15f, 8)];
            p.StartSpeed = new MinMax(0f, 8f);
            p.StartSize = new MinMax(90f, 220f);
            p.StartLifetime = 3f;
            p.StartColor = new MinMaxColor(new Color(0.08f, 0.06f, 0.03f, 0.92f), new Color(0.18f, 0.14f, 0.08f, 0.85f));
            p.StartRotation = new MinMax(0f, 360f);
            // A splat: a blob whose rim wobbles with the angle.
            p.Texture = ParticleTexture("OilSplat", (x, y) =>
            {
                float a = MathF.Atan2(y, x);
                // Compares squared distances, which spares a square root and is valid because the
                // rim radius stays positive, between 0.34 and 0.90. It also keeps the blob inside
                // the picture. At angle 0, for example, the radius is 0.62 + 0 + 0.1 = 0.72.
                return x * x + y * y <= MathF.Pow(0.62f + 0.18f * MathF.Sin(5f * a) + 0.1f * MathF.Cos(3f * a), 2f) ? 1f : 0f;
            });
            p.GravityModifier = 0.02f;
            // Splats stay opaque for three quarters of their life and then fade; with a lifetime
            // of 3 seconds the fade starts at 2.25.
            p.ColorOverLifetime = new ColorGradient(null, [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.75f, 1f), new GradientAlphaKey(1f, 0f)]);
        });
        return c;
    }

    /// <summary>A swing of the bat across the screen, a yellow impact star and a red flash that fades, with a shake.</summary>
    private static SceneObject CricketBatLayer(Transform parent)
    {
        var root = ScreenLayer("CricketBatFX", parent, new Color(1f, 0.2f, 0.1f, 0.3f));
        // The clip's alpha track drives this component, so it has to be on the object that plays
        // the clip.
        root.SceneObject.AddComponent<CanvasGroup>();
        var star = Flat("Impact", root.Transform, new Color(1f, 0.9f, 0.3f, 0.85f), new Vector2(260f, 260f));
        star.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var inner = Flat("ImpactCore", star.Transform, new Color(1f, 1f, 0.9f, 0.95f), new Vector2(150f, 150f));
        // Adds to the parent's 45 degrees, so the core ends up turned by 90 and looks upright
        // inside the diamond.
        inner.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        var bat = Flat("Bat", root.Transform, new Color(0.85f, 0.7f, 0.45f, 1f), new Vector2(70f, 420f));
        // With the pivot at the bottom end, the clip's rotation swings the bat around its grip
        // instead of spinning it about its middle. The position below then places that end, 380
        // under the centre.
        bat.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bat.RectTransform.AnchoredPosition = new Vector2(-260f, -380f);
        var handle = Flat("Handle", bat.Transform, new Color(0.35f, 0.2f, 0.1f, 1f), new Vector2(26f, 120f));
        // The bat's lower end is 210 below its middle and the handle reaches from -320 to -200, so
        // the two overlap by 10 and leave no gap.
        handle.RectTransform.AnchoredPosition = new Vector2(0f, -260f);

        var clip = new AnimationClip(CricketBatClip, 1.2f);
        // The tracks address children by the names given above; renaming Bat or Impact there
        // without changing it here disconnects the animation. The bat sweeps from 80 to -35
        // degrees in 0.18 seconds and then eases on to -45.
        clip.SetCurve("Bat", AnimatedProperty.LocalEulerZ, new KeyframeCurve(new Keyframe(0f, 80f), new Keyframe(0.18f, -35f), new Keyframe(0.5f, -45f)));
        // The star stays tiny until 0.15 seconds, just before the bat's sweep ends, then jumps to
        // 1.4 and settles at 1. The Y track repeats the same keys to keep it square.
        clip.SetCurve("Impact", AnimatedProperty.LocalScaleX, new KeyframeCurve(new Keyframe(0f, 0.1f), new Keyframe(0.15f, 0.1f), new Keyframe(0.3f, 1.4f), new Keyframe(0.6f, 1f)));
        clip.SetCurve("Impact", AnimatedProperty.LocalScaleY, new KeyframeCurve(new Keyframe(0f, 0.1f), new Keyframe(0.15f, 0.1f), new Keyframe(0.3f, 1.4f), new Keyframe(0.6f, 1f)));
        // The shake starts together with the star's growth and dies out: 24, -20, 14, -8, then
        // back to 0 so that the layer ends where it began.
        clip.SetCurve(string.Empty, "RectTransform.anchoredPosition.x", new KeyframeCurve(new Keyframe(0.15f, 0f), new Keyframe(0.2f, 24f), new Keyframe(0.25f, -20f),
            new Keyframe(0.3f, 14f), new Keyframe(0.35f, -8f), new Keyframe(0.4f, 0f)));
        // Full strength until 0.7 seconds, then out by 1.2, the clip's length, so the layer is
        // already invisible when the clip ends.
        clip.SetCurve(string.Empty, "CanvasGroup.alpha", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1.2f, 0f)));
        return Animated(root.SceneObject, clip);
    }

    /// <summary>Frost over the screen: a pale blue wash, frozen edges and crystals, shimmering in a loop.</summary>
    private static SceneObject IceCubeLayer(Transform parent)
    {
        var root = ScreenLayer("IceCubeFX", parent, new Color(0.6f, 0.85f, 1f, 0.28f));
        root.SceneObject.AddComponent<CanvasGroup>();
        var frost = new Color(0.85f, 0.95f, 1f, 0.75f);
        (Vector2 Anchor, Vector2 Size)[] edges =
        [
            (new Vector2(0.5f, 1f), new Vector2(1280f, 70f)), (new Vector2(0.5f, 0f), new Vector2(1280f, 70f)),
            (new Vector2(0f, 0.5f), new Vector2(90f, 720f)), (new Vector2(1f, 0.5f), new Vector2(90f, 720f)),
        ];
        // Each strip is anchored to the middle of its own side, so it stays on the edge if the
        // canvas size differs; the lengths are those of a 1280 x 720 screen.
        for (int i = 0; i < edges.Length; i++)
        {
            var edge = Flat("Frost_" + i, root.Transform, frost, edges[i].Size);
            Anchor(edge.RectTransform, edges[i].Anchor, Vector2.Zero);
        }
        Vector2[] crystals = [new(-540f, 260f), new(520f, 250f), new(-560f, -250f), new(540f, -270f), new(-420f, 300f), new(400f, -300f)];
        for (int i = 0; i < crystals.Length; i++)
        {
            // Sizes grow with the index from 60 to 100, so the crystals do not look alike.
            var crystal = Flat("Crystal_" + i, root.Transform, new Color(1f, 1f, 1f, 0.85f), new Vector2(60f + i * 8f, 60f + i * 8f));
            crystal.RectTransform.AnchoredPosition = crystals[i];
            crystal.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        }

        var clip = new AnimationClip(IceCubeClip, 1f, AnimationWrapMode.Loop);
        // The first and last keys are equal, so the loop restarts without a visible jump.
        clip.SetCurve(string.Empty, "CanvasGroup.alpha", new KeyframeCurve(new Keyframe(0f, 0.75f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.75f)));
        return Animated(root.SceneObject, clip);
    }

    /// <summary>A white 32 × 32 particle picture whose alpha is <paramref name="alpha"/> of a point in [−1, 1]².</summary>
    private static Texture ParticleTexture(string name, Func<float, float, float> alpha)
    {
        const int size = 32;
        var texture = new Texture(size, size, name);
        // Samples at pixel centres: column 0 gives -0.96875 and column 31 gives 0.96875, so the
        // shape is symmetric. The result is clamped before the cast, since a value outside 0 to 1
        // would not fit the byte; 0.6 becomes 153. Rows are stored one after another, y x 32 + x.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                texture.Pixels[y * size + x] = new Color32(255, 255, 255, (byte)(255f * Math.Clamp(alpha((x + 0.5f) / size * 2f - 1f, (y + 0.5f) / size * 2f - 1f), 0f, 1f)));
        texture.Apply();
        return texture;
    }

    /// <summary>A full-screen layer washed with <paramref name="tint"/> that lets touches through.</summary>
    private static RectTransform ScreenLayer(string name, Transform parent, Color tint)
    {
        var root = UiFactory.CreateStretched(name, parent);
        // The tint sits on the root itself, so it shows, hides and fades together with the layer's
        // children.
        var wash = root.SceneObject.AddComponent<Image>();
        wash.Color = tint;
        wash.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// Makes the clip the default one and leaves the object inactive. Since PlayAutomatically is
    /// off, activating the layer does not start the clip; whoever shows it must also play it.
    /// </summary>
    private static SceneObject Animated(SceneObject root, AnimationClip clip)
    {
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;
        root.SetActive(false);
        return root;
    }

    /// <summary>A full-screen tint with one UI particle system that starts when the layer shows.</summary>
    private static SceneObject ParticleLayer(string name, Transform parent, Color tint, Action<UiParticleSystem> tune)
    {
        var root = ScreenLayer(name, parent, tint);
        var emitter = UiFactory.CreateRect(name + "Particles", root.Transform, Vector2.Zero);
        var particles = emitter.SceneObject.AddComponent<UiParticleSystem>();
        particles.Loop = false;
        particles.MaxParticles = 300;
        // Runs after the defaults, so a caller can override them, as the water spray does with
        // Loop. The emitter has no size of its own; the spawn area comes from the Shape set here.
        tune(particles);
        // Switched off last, once the particle system is fully set up.
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    private static HudInGameTrackObjectEffectController BuildTrackObjectEffects(Transform canvas)
    {
        var root = UiFactory.CreateStretched("TrackObjectScreenFX", canvas);
        var c = root.SceneObject.AddComponent<HudInGameTrackObjectEffectController>();
        // At 90 drops a second living at most 1.4 seconds, about 126 are alive at once, below the
        // cap of 300.
        c.WaterSprayRoot.Root = ParticleLayer("WaterSprayFX", root.Transform, new Color(0.4f, 0.6f, 0.9f, 0.12f), p =>
        {
            p.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = new Vector3(1280f, 10f, 0f) };
            // Starts 20 units below the bottom edge of a 720-high screen, so the drops rise into
            // view.
            p.Transform.LocalPosition = new Vector3(0f, -380f, 0f);
            p.Duration = 2f;
            // Overrides the one-shot default: the spray goes on until the controller stops or
            // hides it.
            p.Loop = true;
            p.RateOverTime = 90f;
            p.StartSpeed = new MinMax(500f, 950f);
            p.StartSize = new MinMax(10f, 34f);
            p.StartLifetime = new MinMax(0.8f, 1.4f);
            p.StartColor = new MinMaxColor(new Color(0.75f, 0.88f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.9f));
            p.GravityModifier = 0.9f;
        });
        return c;
    }

    /// <summary>The lap and final-lap banners' largest scale, as they pop in.</summary>
    public const float LapBannerPopScale = 1.15f;

    /// <summary>
    /// Both banners are built on the same centre inside one Announcement object, so a single clip
    /// animates whichever is shown. The component gets both images and the number label, and has to
    /// choose between the banners.
    /// </summary>
    private static HudLabCountRes BuildLapCount(Transform canvas)
    {
        var rect = UiFactory.CreateRect("LapCount", canvas, new Vector2(420f, 110f), new Vector2(0f, 150f));
        rect.SceneObject.AddComponent<CanvasGroup>();
        var g = rect.SceneObject.AddComponent<HudLabCountRes>();
        var announce = UiFactory.CreateStretched("Announcement", rect.Transform);
        // The outer rectangle has a CanvasGroup of its own. The clip fades only this inner one, so
        // the two alphas can be set independently.
        announce.SceneObject.AddComponent<CanvasGroup>();
        var lap = Flat("LapImage", announce.Transform, new Color(0.1f, 0.35f, 0.8f, 0.85f), new Vector2(320f, 90f));
        UiFactory.CreateLabel("Lap", lap.Transform, "LAP", 40f, TextAnchor.MiddleCenter, new Vector2(140f, 70f)).RectTransform.AnchoredPosition = new Vector2(-50f, 0f);
        g.LapNumberText = UiFactory.CreateLabel("LapNumber", lap.Transform, "2", 56f, TextAnchor.MiddleCenter, new Vector2(90f, 80f));
        g.LapNumberText.RectTransform.AnchoredPosition = new Vector2(80f, 0f);
        var final = Flat("FinalLapImage", announce.Transform, new Color(0.85f, 0.2f, 0.1f, 0.9f), new Vector2(400f, 100f));
        var finalText = UiFactory.CreateLabel("FinalLap", final.Transform, "FINAL LAP", 52f, TextAnchor.MiddleCenter, new Vector2(400f, 90f));
        finalText.Color = new Color(1f, 0.95f, 0.4f);
        g.LapImage = lap;
        g.FinalLapImage = final;

        var clip = new AnimationClip(LapClip, 1.8f);
        // One curve drives both axes, so the banner keeps its proportions: it grows from 0.3 to
        // the pop scale in 0.2 seconds and settles at 1 by 0.35.
        var scale = new KeyframeCurve(new Keyframe(0f, 0.3f), new Keyframe(0.2f, LapBannerPopScale), new Keyframe(0.35f, 1f), new Keyframe(1.8f, 1f));
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, scale);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, scale);
        // Fades in within 0.15 seconds, holds until 1.4 and is gone at 1.8, the clip's length. A
        // change to that length needs these keys and the scale keys to move with it.
        clip.SetCurve(string.Empty, "CanvasGroup.alpha", new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(1.4f, 1f), new Keyframe(1.8f, 0f)));
        // Set up here and not through Animated, because that would also deactivate the object;
        // this one stays active and waits for LapAnim to be played.
        var anim = announce.SceneObject.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(clip);
        anim.Clip = clip;
        g.LapAnim = anim;
        return g;
    }
}
