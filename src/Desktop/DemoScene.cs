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
        var sky = new Color(0.56f, 0.74f, 0.92f);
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
        Solid("Road", Mesh.Plane(8f, 400f), new Material(new Color(0.32f, 0.33f, 0.36f), "Road"), new Vector3(0, 0.01f, 0));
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
        Solid("Crate", box, crate, new Vector3(-7.3f, 2.75f, 8.2f), new Vector3(1.5f, 1.5f, 1.5f), 35f);
        Solid("Crate", box, crate, new Vector3(8, 0.75f, 14), new Vector3(1.5f, 1.5f, 1.5f), -10f);
        Solid("Ball", sphere, ball, new Vector3(6.5f, 1.2f, 4), new Vector3(2.4f));
        Solid("Ball", sphere, teal, new Vector3(-9, 0.8f, -3), new Vector3(1.6f));
        for (var i = 0; i < 12; i++)
        {
            var z = -30f + i * 12f;
            Solid("Pillar", cylinder, stone, new Vector3(-12, 2.5f, z), new Vector3(1.2f, 5f, 1.2f));
            Solid("Pillar", cylinder, stone, new Vector3(12, 2.5f, z), new Vector3(1.2f, 5f, 1.2f));
        }
        var ramp = Mesh.FromVertices(
            [new(-2, 0, -3), new(-2, 1.5f, 3), new(2, 1.5f, 3), new(2, 0, -3), new(-2, 0, 3), new(2, 0, 3)],
            [0, 1, 2, 0, 2, 3, 4, 1, 0, 3, 2, 5, 4, 5, 2, 4, 2, 1],
            name: "Ramp");
        Solid("Ramp", ramp, teal, new Vector3(-7, 0, 22));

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
        camera.CullingMask = ~(1 << PictureInPicture.PropLayer);
        cameraObject.AddComponent<AudioListener>();
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        follow.SnapToTarget();
        PictureInPicture.Build(new Vector3(-5.5f, 3f, 16f));
        OrbitingSound.Build(player.Transform);
        RippleMesh.Build(new Vector3(4.5f, 0.12f, -4f));
        new SceneObject("Hud").AddComponent<DemoHud>().Player = player.Transform;
        return player;
    }

    private static SceneObject BuildCar()
    {
        var car = new SceneObject(PlayerName);
        car.AddComponent<ArrowKeyMover>();
        var body = new Material(PlayerColor, "Car body");
        var dark = new Material(new Color(0.1f, 0.1f, 0.12f), "Tyre");
        var glass = new Material(new Color(0.35f, 0.5f, 0.62f), "Glass");
        Part(car, "Body", Mesh.Box(), body, new Vector3(0, 0.65f, 0), new Vector3(1.9f, 0.6f, 4f));
        Part(car, "Cabin", Mesh.Box(), glass, new Vector3(0, 1.2f, -0.3f), new Vector3(1.6f, 0.55f, 2f));
        var wheel = Mesh.Cylinder(0.38f, 0.3f, 24);
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var w = Part(car, "Wheel", wheel, dark, new Vector3(x, 0.38f, z), Vector3.One);
            w.Transform.LocalRotation = MathEx.Euler(0, 0, 90f);
        }
        return car;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
    {
        var part = new SceneObject(name);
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
        o.Transform.LocalScale = scale ?? Vector3.One;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return o;
    }
}

/// <summary>Drives its object over the ground with the arrow keys, turning it to face where it goes.</summary>
public sealed class ArrowKeyMover : Component
{
    public float Speed { get; set; } = 9f;

    public float TurnDegreesPerSecond { get; set; } = 540f;

    public override void OnFrame()
    {
        var move = Vector3.Zero;
        if (Input.GetKey(Key.Right)) move.X += 1;
        if (Input.GetKey(Key.Left)) move.X -= 1;
        if (Input.GetKey(Key.Up)) move.Z += 1;
        if (Input.GetKey(Key.Down)) move.Z -= 1;
        if (move == Vector3.Zero) return;
        move = Vector3.Normalize(move);
        Transform.Position += move * Speed * Time.DeltaTime;
        var facing = MathEx.LookRotation(move, Vector3.UnitY);
        var turn = TurnDegreesPerSecond * Time.DeltaTime;
        var angle = MathEx.Angle(Transform.Rotation, facing);
        Transform.Rotation = angle <= turn ? facing : Quaternion.Slerp(Transform.Rotation, facing, turn / angle);
    }
}

/// <summary>
/// Keeps the camera behind and above its target, easing after it, always looking the same way: a moving
/// target runs ahead of the centre of the picture and the camera catches up when it stops.
/// </summary>
public sealed class FollowCamera : Component
{
    private Vector3 _velocity;

    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 5.5f, -11f);

    /// <summary>Seconds the camera takes, roughly, to catch up.</summary>
    public float SmoothTime { get; set; } = 0.45f;

    public void SnapToTarget()
    {
        if (Target is null) return;
        Transform.Position = Target.Position + Offset;
        Transform.Rotation = MathEx.LookRotation(-Offset + new Vector3(0, 1.5f, 0), Vector3.UnitY);
        _velocity = Vector3.Zero;
    }

    public override void OnLateFrame()
    {
        if (Target is null || !EngineObject.Exists(Target)) return;
        var goal = Target.Position + Offset;
        Transform.Position = MathEx.SmoothDamp(Transform.Position, goal, ref _velocity, SmoothTime, Time.DeltaTime);
    }
}

/// <summary>A cloth-like banner whose mesh is rewritten every frame.</summary>
public sealed class WavingFlag : Component
{
    private Mesh? _mesh;
    private Vector3[] _rest = [];
    private Vector3[] _moved = [];

    public override void OnCreate()
    {
        // Vertical banner in the x-y plane, hanging to +x from its pole.
        var plane = Mesh.Plane(3f, 1.8f, 12, 6);
        _rest = plane.Vertices.Select(v => new Vector3(v.X + 1.5f, v.Z, 0f)).ToArray();
        _moved = (Vector3[])_rest.Clone();
        _mesh = new Mesh("Flag") { Vertices = _moved };
        _mesh.Uvs = plane.Uvs;
        _mesh.Triangles = plane.Triangles;
        _mesh.MarkDynamic();
        _mesh.RecalculateNormals();
        var renderer = SceneObject.AddComponent<MeshRenderer>();
        renderer.Mesh = _mesh;
        renderer.SharedMaterial = new Material(new Color(0.85f, 0.12f, 0.2f), "Flag") { DoubleSided = true };
    }

    public override void OnFrame()
    {
        if (_mesh is null) return;
        var t = Time.TimeSinceStart;
        for (var i = 0; i < _rest.Length; i++)
        {
            var p = _rest[i];
            _moved[i] = new Vector3(p.X, p.Y - p.X * 0.06f, MathF.Sin(p.X * 2.2f - t * 5f) * 0.18f * p.X);
        }
        _mesh.RecalculateBounds();
        _mesh.RecalculateNormals();
    }
}

/// <summary>A line of help text and the car's position over the picture, plus the world axes at the origin.</summary>
public sealed class DemoHud : Component
{
    public Transform? Player { get; set; }

    public override void OnFrame()
    {
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(3, 0.05f, 0), Color.Red);
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(0, 3.05f, 0), Color.Green);
        DebugDraw.Line(new Vector3(0, 0.05f, 0), new Vector3(0, 0.05f, 3), Color.Blue);
        Overlay.FillRect(new Vector2(12, 12), new Vector2(420, 62), new Color(0f, 0f, 0f, 0.35f));
        Overlay.Text("Arrow keys: drive", new Vector2(22, 18), 22f, Color.White);
        if (Player is not null)
        {
            var p = Player.Position;
            Overlay.Text($"x {p.X,7:0.0}   z {p.Z,7:0.0}   {1f / MathF.Max(Time.UnscaledDeltaTime, 1e-4f),5:0} fps", new Vector2(22, 46), 18f, new Color(0.9f, 0.9f, 0.9f));
        }
    }
}
