/*
 * Builds the demo scene in one pass and returns the car's root object. Build sets the global
 * render settings first, then places the static scenery through Solid, and then assembles the car
 * from parts parented to one root. The car comes before the camera, the circling sound and the HUD
 * because each of them is handed its transform.
 */
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The engine demo scene: a ground with a grid, a road, a few shapes, a small car driven by the arrow keys and a
/// camera that follows it; a board showing a second camera's render texture, a tone circling the car (heard panning
/// from ear to ear) and a rippling dynamic mesh.
/// </summary>
public static class DemoScene
{
    /// <summary>Name of the car the arrow keys drive.</summary>
    public const string PlayerName = "Player";

    /// <summary>The car's body colour; nothing else in the scene uses it.</summary>
    public static readonly Color PlayerColor = new(1f, 0.42f, 0.04f);

    public static SceneObject Build()
    {
        // One colour serves as both fog colour and camera clear colour, so distant ground fades
        // into the background instead of ending at a visible edge.
        var sky = new Color(0.56f, 0.74f, 0.92f);
        // Render settings are global, so values left by an earlier scene are cleared before this
        // scene's own are set.
        RenderSettings.Reset();
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 140f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent<DirectionalLight>().Intensity = 0.85f;

        var grid = Texture.GridCell(64, 2, new Color32(92, 140, 74), new Color32(74, 116, 60));
        Solid("Ground", Mesh.Plane(400f, 400f), new Material(grid, "Ground") { TextureScale = new Vector2(100f, 100f) }, Vector3.Zero);
        // The road lies 0.01 above the ground and the stripes 0.02, because coplanar surfaces
        // would flicker against each other in the depth buffer.
        Solid("Road", Mesh.Plane(8f, 400f), new Material(new Color(0.32f, 0.33f, 0.36f), "Road"), new Vector3(0, 0.01f, 0));
        // Steps of 6 from -190 give 64 stripes, the last at z = 188, all within the road's
        // 400-unit length.
        for (var z = -190; z <= 190; z += 6)
            Solid("Stripe", Mesh.Plane(0.25f, 2.5f), new Material(new Color(0.92f, 0.92f, 0.85f), "Stripe") { Unlit = true }, new Vector3(0, 0.02f, z));

        var crate = new Material(new Color(0.72f, 0.55f, 0.34f), "Crate");
        var stone = new Material(new Color(0.62f, 0.63f, 0.66f), "Stone");
        var ball = new Material(new Color(0.22f, 0.45f, 0.85f), "Ball");
        var teal = new Material(new Color(0.2f, 0.7f, 0.62f), "Teal");
        var box = Mesh.Box();
        var sphere = Mesh.Sphere(0.5f, 32, 20);
        var cylinder = Mesh.Cylinder(0.5f, 1f, 32);
        Solid("Crate", box, crate, new Vector3(-7, 1, 8), new Vector3(2, 2, 2), 20f);
        // The lower crate is 2 high and centred at y = 1, so its top is at 2; this 1.5-high crate
        // rests on it with its centre at 2 + 0.75 = 2.75.
        Solid("Crate", box, crate, new Vector3(-7.3f, 2.75f, 8.2f), new Vector3(1.5f, 1.5f, 1.5f), 35f);
        Solid("Crate", box, crate, new Vector3(8, 0.75f, 14), new Vector3(1.5f, 1.5f, 1.5f), -10f);
        Solid("Ball", sphere, ball, new Vector3(6.5f, 1.2f, 4), new Vector3(2.4f));
        Solid("Ball", sphere, teal, new Vector3(-9, 0.8f, -3), new Vector3(1.6f));
        for (var i = 0; i < 12; i++)
        {
            // Pillar pairs run from z = -30 to z = 102, one on each side of the road.
            var z = -30f + i * 12f;
            Solid("Pillar", cylinder, stone, new Vector3(-12, 2.5f, z), new Vector3(1.2f, 5f, 1.2f));
            Solid("Pillar", cylinder, stone, new Vector3(12, 2.5f, z), new Vector3(1.2f, 5f, 1.2f));
        }
        // A wedge rising 1.5 over 6 units towards +Z. The index triples are, in order, the slope
        // (two triangles), the left side, the right side and the upright back (two triangles); the
        // underside has no faces. Index order sets which way a face points, so keep the winding
        // when editing.
        var ramp = Mesh.FromVertices(
            [new(-2, 0, -3), new(-2, 1.5f, 3), new(2, 1.5f, 3), new(2, 0, -3), new(-2, 0, 3), new(2, 0, 3)],
            [0, 1, 2, 0, 2, 3, 4, 1, 0, 3, 2, 5, 4, 5, 2, 4, 2, 1],
            name: "Ramp");
        Solid("Ramp", ramp, teal, new Vector3(-7, 0, 22));

        // The pole is 5 high and centred at 2.5, so it stands on the ground; the flag shares its x
        // and z and must move with it.
        Solid("Flagpole", cylinder, stone, new Vector3(5.5f, 2.5f, 20f), new Vector3(0.15f, 5f, 0.15f));
        var flag = new SceneObject("Flag");
        flag.Transform.Position = new Vector3(5.5f, 4.2f, 20f);
        flag.AddComponent<WavingFlag>();

        var player = BuildCar();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = sky;
        camera.FieldOfView = 60f;
        camera.Near = 0.3f;
        camera.Far = 400f;
        // Every layer except the picture-in-picture props' is drawn, so objects on that layer stay
        // out of the main view.
        camera.CullingMask = ~(1 << PictureInPicture.PropLayer);
        cameraObject.AddComponent<AudioListener>();
        // The render pipeline's post-processing: a global volume's warm grade and a soft vignette.
        cameraObject.AddComponent<CameraPipelineData>().RenderPostProcessing = true;
        new SceneObject("Look").AddComponent<PostProcessVolume>().Profile = new PostProcessProfile
        {
            Name = "Demo",
            Contrast = 12f,
            Saturation = 15f,
            ColorFilter = new Color(1f, 0.97f, 0.9f),
            VignetteIntensity = 0.35f,
            VignetteSmoothness = 0.5f,
        };
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        // Snapping comes after the target is assigned, since it places the camera relative to that
        // target.
        follow.SnapToTarget();
        PictureInPicture.Build(new Vector3(-5.5f, 3f, 16f));
        OrbitingSound.Build(player.Transform);
        RippleMesh.Build(new Vector3(4.5f, 0.12f, -4f));
        new SceneObject("Hud").AddComponent<DemoHud>().Player = player.Transform;
        return player;
    }

    /// <summary>
    /// The root sits at ground level and carries the mover, so driving it moves all the child parts
    /// together.
    /// </summary>
    private static SceneObject BuildCar()
    {
        var car = new SceneObject(PlayerName);
        car.AddComponent<ArrowKeyMover>();
        var body = new Material(PlayerColor, "Car body");
        var dark = new Material(new Color(0.1f, 0.1f, 0.12f), "Tyre");
        var glass = new Material(new Color(0.35f, 0.5f, 0.62f), "Glass");
        Part(car, "Body", Mesh.Box(), body, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.6f, 4f));
        Part(car, "Cabin", Mesh.Box(), glass, new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2f));
        // The wheel radius of 0.38 equals the height of the wheel centres below, so the tyres just
        // touch y = 0; change both together.
        var wheel = Mesh.Cylinder(0.38f, 0.3f, 24);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var w = Part(car, "Wheel", wheel, dark, new Vector3(x, 0.38f, z), Vector3.One);
            // The cylinder's axis is vertical, so a quarter turn about Z lays it along X as an
            // axle.
            w.Transform.LocalRotation = MathEx.Euler(0, 0, 90f);
        }
        return car;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var part = new SceneObject(name);
        // The part is attached without keeping its world pose; the position and scale set next are
        // relative to the parent.
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return part;
    }

    /// <summary>A root object drawing <paramref name="mesh"/> at a pose (also used by the other stages).</summary>
    internal static SceneObject Solid(string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, float yaw = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        // An omitted scale means full size; a zero default would collapse the mesh to a point.
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}
