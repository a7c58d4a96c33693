using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// A small stage for the animation and effect features: a crate bobbing and turning on a looping clip, a particle
/// fountain, a comet that leaves a trail as a tween swings it round, and a ball that a yoyo tween pumps.
/// </summary>
public static class EffectsScene
{
    /// <summary>Colours the window test looks for: the fountain's particles and the comet's trail.</summary>
    public static readonly Color FountainColor = new(1f, 0.25f, 0.8f);

    public static readonly Color TrailColor = new(0.1f, 0.95f, 1f);

    public static SceneObject Build()
    {
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.35f, 0.36f, 0.42f);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(55f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        DemoScene.Solid("Floor", Mesh.Plane(60f, 60f), new Material(new Color(0.16f, 0.17f, 0.2f), "Floor"), Vector3.Zero, Vector3.One);

        // A looping clip: up and down, turning once a cycle.
        var crate = DemoScene.Solid("Crate", Mesh.Box(), new Material(new Color(0.72f, 0.55f, 0.34f), "Crate"), new Vector3(0f, 1f, 2f), new Vector3(1.4f));
        var bob = new AnimationClip("Bob", 2f, AnimationWrapMode.Loop);
        bob.SetCurve("", AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(1f, 2.2f), new Keyframe(2f, 1f)));
        bob.SetCurve("", AnimatedProperty.LocalEulerY, KeyframeCurve.Linear(0f, 0f, 2f, 359f));
        var anim = crate.AddComponent<ClipAnimation>();
        anim.Clip = bob;
        anim.Play();

        // A fountain of additive particles.
        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(-3.5f, 0.2f, 1f);
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 11;
        ps.Shape = ParticleShape.Cone(12f, 0.3f);
        ps.StartSpeed = new MinMax(5.5f, 7f);
        ps.StartLifetime = new MinMax(1.4f, 1.8f);
        ps.StartSize = new MinMax(0.25f, 0.45f);
        ps.StartColor = new MinMaxColor(FountainColor, new Color(1f, 0.45f, 0.9f));
        ps.GravityModifier = 1f;
        ps.RateOverTime = 90f;
        ps.Blend = ParticleBlend.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.ColorOverLifetime = new ColorGradient([new(0f, Color.White)], [new(0f, 1f), new(0.7f, 1f), new(1f, 0f)]);
        ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0.4f);
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.Prewarm = true;
        ps.Play();

        // A comet on a pivot that a rotation tween swings round for ever, leaving a trail.
        var pivot = new SceneObject("Pivot");
        pivot.Transform.Position = new Vector3(3.5f, 2f, 1f);
        var comet = DemoScene.Solid("Comet", Mesh.Sphere(0.5f, 16, 12), new Material(TrailColor, "Comet") { Unlit = true }, Vector3.Zero, new Vector3(0.35f));
        comet.Transform.SetParent(pivot.Transform, keepWorld: false);
        comet.Transform.LocalPosition = new Vector3(0f, 0f, 1.8f);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 0.9f;
        trail.MinVertexDistance = 0.05f;
        trail.WidthMultiplier = 0.45f;
        trail.WidthCurve = KeyframeCurve.Linear(0f, 1f, 1f, 0.1f);
        trail.ColorGradient = new ColorGradient([new(0f, TrailColor)], [new(0f, 1f), new(1f, 0f)]);
        pivot.Transform.TweenLocalRotation(MathEx.Euler(0f, 120f, 0f), 0.6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // A ball pumped by a yoyo tween.
        var ball = DemoScene.Solid("Ball", Mesh.Sphere(0.5f, 24, 16), new Material(new Color(0.25f, 0.5f, 0.9f), "Ball"), new Vector3(0f, 0.8f, -1.5f), new Vector3(0.8f));
        ball.Transform.TweenScale(new Vector3(1.4f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = new Color(0.05f, 0.06f, 0.09f);
        camera.FieldOfView = 55f;
        cameraObject.Transform.Position = new Vector3(0f, 4f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 2f, 1f));
        return crate;
    }
}
