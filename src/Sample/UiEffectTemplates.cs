using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Presentation;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The lobby's code-built effects: the tuning page's level-up star ("UI_FX/FX_UI_LevelUp", a gold star with a soft
/// halo that pulses and turns while it flies from the level to the tuning points), the tuning points' burst on arrival
/// ("UI_FX/FX_UI_TPUp", a ring that widens and fades with sparkles thrown outwards, 0.7 s) and the lobby car's change
/// flash ("FX_Lobby/FX_Lobby_CharChange", a bright flash, a rising swirl of sparks and a puff of smoke around the car).
/// The interface ones are drawn by the canvas they are put under; the lobby one is world-space particles.
/// </summary>
public static class UiEffectTemplates
{
    public const string LevelUpName = "FX_UI_LevelUp";
    public const string TpUpName = "FX_UI_TPUp";
    public const string CharChangeName = "FX_Lobby_CharChange";

    /// <summary>Seconds the tuning points' burst shows before it goes back to its pool.</summary>
    public const float TpUpSeconds = 0.7f;

    private const int StarSize = 64, RingSize = 128, SparkSize = 24;
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);
    private static readonly Color32 W = new(255, 255, 255, 255);

    private static Sprite? _star, _halo, _ring, _spark;

    /// <summary>Registers the three templates (idempotent).</summary>
    public static void Register()
    {
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(Var.UI_FX, LevelUpName), BuildLevelUp);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(Var.UI_FX, TpUpName), BuildTpUp);
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(Var.UI_LOBBY_EFFECT, CharChangeName), BuildCharChange);
    }

    private static Sprite Star => _star ??= new Sprite(Paint("fx_star", StarSize, p => p.Polygon(W, IconPainter.Star(32f, 32f, 30f, 13f))), name: "FX_Star");

    private static Sprite Halo => _halo ??= new Sprite(Soft("fx_halo", RingSize, r => Math.Clamp(1f - r, 0f, 1f) * Math.Clamp(1f - r, 0f, 1f)), name: "FX_Halo");

    private static Sprite Ring => _ring ??= new Sprite(Soft("fx_ring", RingSize, r => Math.Clamp(1f - MathF.Abs(r - 0.85f) / 0.12f, 0f, 1f)), name: "FX_Ring");

    private static Sprite Spark => _spark ??= new Sprite(Paint("fx_spark", SparkSize, p => p.Polygon(W, 12f, 23f, 14f, 14f, 23f, 12f, 14f, 10f, 12f, 1f, 10f, 10f, 1f, 12f, 10f, 14f)), name: "FX_Spark");

    /// <summary>A white disc whose alpha is <paramref name="alpha"/> of the distance from the centre (0 centre, 1 edge).</summary>
    private static Texture Soft(string name, int size, Func<float, float> alpha)
    {
        var t = new Texture(size, size, name);
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = MathF.Sqrt((x + 0.5f - half) * (x + 0.5f - half) + (y + 0.5f - half) * (y + 0.5f - half)) / half;
            t.SetPixel(x, y, new Color32(255, 255, 255, (byte)(255f * Math.Clamp(alpha(r), 0f, 1f))));
        }
        t.Apply();
        return t;
    }

    private static Image Picture(string name, Transform parent, Sprite sprite, Color color, float size, Vector2 at = default)
    {
        var image = UiFactory.CreateImage(name, parent, color, new Vector2(size), at, sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The flying level-up star: a halo under a gold star, pulsing and turning in a loop.</summary>
    public static SceneObject BuildLevelUp()
    {
        var root = UiFactory.CreateRect(LevelUpName, null, new Vector2(96f));
        Picture("Halo", root.Transform, Halo, Gold with { A = 0.75f }, 150f);
        var star = Picture("Star", root.Transform, Star, Gold, 64f);
        Picture("Core", star.Transform, Star, new Color(1f, 0.97f, 0.8f), 30f);
        var pulse = new AnimationClip("LevelUp_Loop", 0.6f, AnimationWrapMode.Loop);
        var scale = new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.18f), new Keyframe(0.6f, 1f));
        pulse.SetCurve("Star", AnimatedProperty.LocalScaleX, scale);
        pulse.SetCurve("Star", AnimatedProperty.LocalScaleY, scale);
        pulse.SetCurve("Star", AnimatedProperty.LocalEulerZ, KeyframeCurve.Linear(0f, 0f, 0.6f, -72f));
        pulse.SetCurve("Halo", "Graphic.color.a", new KeyframeCurve(new Keyframe(0f, 0.55f), new Keyframe(0.3f, 0.85f), new Keyframe(0.6f, 0.55f)));
        var anim = root.SceneObject.AddComponent<ClipAnimation>();
        anim.Clip = pulse;
        return root.SceneObject;
    }

    /// <summary>The tuning points' burst: a widening ring, a flash and eight sparkles thrown outwards, all fading.</summary>
    public static SceneObject BuildTpUp()
    {
        var root = UiFactory.CreateRect(TpUpName, null, new Vector2(120f));
        var fx = root.SceneObject.AddComponent<EffectManual>();
        fx.Duration = TpUpSeconds;
        var me = UiFactory.CreateRect(EffectManual.OBJECT_NAME_ME, root.Transform, new Vector2(120f));
        me.SceneObject.AddComponent<CanvasGroup>();
        Picture("Flash", me.Transform, Halo, Gold, 90f);
        Picture("Ring", me.Transform, Ring, Gold, 80f);
        var burst = new AnimationClip("TpUp_Burst", TpUpSeconds, AnimationWrapMode.Once);
        burst.SetCurve("", "CanvasGroup.alpha", new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(TpUpSeconds * 0.45f, 1f), new Keyframe(TpUpSeconds, 0f)));
        var widen = KeyframeCurve.Linear(0f, 0.4f, TpUpSeconds, 2f);
        burst.SetCurve("Ring", AnimatedProperty.LocalScaleX, widen);
        burst.SetCurve("Ring", AnimatedProperty.LocalScaleY, widen);
        var flash = new KeyframeCurve(new Keyframe(0f, 0.6f), new Keyframe(0.12f, 1.3f), new Keyframe(TpUpSeconds, 0.2f));
        burst.SetCurve("Flash", AnimatedProperty.LocalScaleX, flash);
        burst.SetCurve("Flash", AnimatedProperty.LocalScaleY, flash);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f + MathF.PI / 8f;
            var name = "Spark" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Picture(name, me.Transform, Spark, new Color(1f, 0.95f, 0.7f), 22f);
            float reach = i % 2 == 0 ? 70f : 52f;
            burst.SetCurve(name, "RectTransform.anchoredPosition.x", KeyframeCurve.Linear(0f, 0f, TpUpSeconds, MathF.Cos(angle) * reach));
            burst.SetCurve(name, "RectTransform.anchoredPosition.y", KeyframeCurve.Linear(0f, 0f, TpUpSeconds, MathF.Sin(angle) * reach));
            burst.SetCurve(name, AnimatedProperty.LocalEulerZ, KeyframeCurve.Linear(0f, 0f, TpUpSeconds, 180f));
        }
        var anim = me.SceneObject.AddComponent<ClipAnimation>();
        anim.Clip = burst;
        return root.SceneObject;
    }

    /// <summary>
    /// The lobby car's change: a swirl of gold sparks rising around the car (the root system: the effect ends with
    /// it), a white flash at its middle and a smoke puff at its wheels.
    /// </summary>
    public static SceneObject BuildCharChange()
    {
        // On the vehicle parts' layer, which the garage's picture camera draws with the car.
        var root = new SceneObject(CharChangeName) { Layer = Var.LAYER_VEHICLE_PARTS };
        var sparks = Particles(root, Gold, additive: true);
        sparks.Duration = 0.3f;
        sparks.Bursts = [new ParticleBurst(0f, 70), new ParticleBurst(0.15f, 40)];
        sparks.StartLifetime = new MinMax(0.6f, 1.1f);
        sparks.StartSpeed = new MinMax(1.5f, 4f);
        sparks.StartSize = new MinMax(0.06f, 0.16f);
        sparks.GravityModifier = -0.35f;
        sparks.Shape = ParticleShape.Sphere(1.6f);
        var flash = Particles(Child(root, "Flash", 0.9f), new Color(1f, 1f, 0.92f, 0.9f), additive: true);
        flash.Bursts = [new ParticleBurst(0f, 12)];
        flash.StartLifetime = new MinMax(0.15f, 0.3f);
        flash.StartSpeed = 0f;
        flash.StartSize = new MinMax(1.8f, 2.4f);
        flash.Shape = ParticleShape.Sphere(0.3f);
        var smoke = Particles(Child(root, "Smoke", 0.3f), new Color(0.85f, 0.85f, 0.9f, 0.55f), additive: false);
        smoke.Bursts = [new ParticleBurst(0f, 24)];
        smoke.StartLifetime = new MinMax(0.5f, 0.9f);
        smoke.StartSpeed = new MinMax(0.5f, 1.5f);
        smoke.StartSize = new MinMax(0.6f, 1.1f);
        smoke.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 2.2f);
        smoke.Shape = ParticleShape.Sphere(1.2f);
        return root;
    }

    private static SceneObject Child(SceneObject root, string name, float height)
    {
        var o = new SceneObject(name) { Layer = Var.LAYER_VEHICLE_PARTS };
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return o;
    }

    private static ParticleSystem Particles(SceneObject on, Color color, bool additive)
    {
        var ps = on.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.World;
        ps.StartColor = color;
        ps.Blend = additive ? ParticleBlend.Additive : ParticleBlend.Alpha;
        ps.ColorOverLifetime = new ColorGradient(null, [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        return ps;
    }
}
