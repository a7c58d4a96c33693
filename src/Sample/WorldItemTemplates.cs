using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Lobby.World;
using Game.Race.Items;

namespace Sample;

/// <summary>
/// Code-built templates of the lobby world's item game: the homing missile, the eight trap kinds (warning ring,
/// drop, armed look, removal puff and trigger volume) and the item cube with its appear glow and burst, placed three
/// times in the world hall.
/// </summary>
public static class WorldItemTemplates
{
    public const string ProjectilePath = "TrackItems/WorldItem/Projectile/";
    public const string TrapPath = "TrackItems/WorldItem/Trap/";
    public const string MissileName = "WorldMissile";

    /// <summary>Where the world hall's three cubes stand, in the world area's frame.</summary>
    public static readonly Vector3[] CubeSpots = [new(-6f, 0f, 12f), new(0f, 0f, 18f), new(6f, 0f, 12f)];

    private static readonly (string Name, Color Color)[] Traps =
    [
        ("WorldIceCube", new Color(0.6f, 0.9f, 1f)), ("WorldChickenCoop", new Color(0.85f, 0.6f, 0.35f)),
        ("WorldOil", new Color(0.15f, 0.12f, 0.1f)), ("WorldDrum", new Color(0.8f, 0.2f, 0.15f)),
        ("WorldBowlingBall", new Color(0.2f, 0.2f, 0.3f)), ("WorldPortal", new Color(0.6f, 0.3f, 0.9f)),
        ("WorldBanana", new Color(1f, 0.9f, 0.1f)), ("WorldBananaKing", new Color(1f, 0.75f, 0.05f)),
    ];

    /// <summary>Registers the templates (idempotent).</summary>
    public static void Register()
    {
        Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(ProjectilePath, MissileName), BuildMissile);
        foreach (var (name, color) in Traps)
        {
            var (n, c) = (name, color);
            Assets.RegisterTemplate(AddressableAssetLoader.CombinePath(TrapPath, n), () => BuildTrap(n, c));
        }
    }

    public static SceneObject BuildMissile()
    {
        var root = new SceneObject(MissileName) { Layer = Var.LAYER_TRACK_OBJECT };
        var missile = root.AddComponent<WorldItemProjectileMissile>();
        var body = TrackItemTemplates.Child(root, "Missile");
        TrackItemTemplates.Draw(TrackItemTemplates.Child(body, "Hull"), Mesh.Box(new Vector3(0.35f, 0.35f, 1.4f)), new Color(0.35f, 0.45f, 0.6f));
        TrackItemTemplates.Draw(TrackItemTemplates.Child(body, "Fin", new Vector3(0f, 0.3f, -0.3f)), Mesh.Box(new Vector3(0.06f, 0.4f, 0.5f)), new Color(0.2f, 0.3f, 0.45f));
        TrackItemTemplates.Draw(TrackItemTemplates.Child(body, "Flame", new Vector3(0f, 0f, -0.85f)), Mesh.Sphere(0.22f, 10, 6), new Color(1f, 0.5f, 0.1f));
        missile._root = body.Transform;
        missile._missileObject = body;
        missile._startingPosition = new Vector3(0f, 1.2f, 1.5f);
        missile._targetingPosition = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT;
        missile._flightTime = 1.2f;
        missile._destroyDelay = 0.2f;
        missile._failureHeightCurve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        return root;
    }

    /// <summary>A lobby trap: the parts the race's traps have, its own colour on the drop and the armed body, and a short extra collider delay.</summary>
    public static SceneObject BuildTrap(string name, Color color)
    {
        var trap = TrackItemTemplates.SharedTrapParts<WorldItemTrapObject>(name, color, out var armed);
        TrackItemTemplates.Draw(TrackItemTemplates.Child(armed, "Body", new Vector3(0f, 0.3f, 0f)), Mesh.Sphere(0.55f, 12, 8), color);
        trap._colliderDelay = 0.2f;
        return trap.SceneObject;
    }

    /// <summary>An item cube: a spinning box over a glow, a burst shown while it is gone, a trigger volume.</summary>
    public static WorldItemCube BuildCube(string name)
    {
        var root = new SceneObject(name) { Layer = Var.LAYER_TRACK_ITEM };
        var cubeObj = TrackItemTemplates.Child(root, "Cube", new Vector3(0f, 1f, 0f));
        TrackItemTemplates.Draw(cubeObj, Mesh.Box(new Vector3(1f, 1f, 1f)), new Color(0.35f, 0.75f, 1f, 0.85f));
        var spin = TrackItemTemplates.Clips(cubeObj, true, TrackItemTemplates.Clip("Spin", 2f, ("", AnimatedProperty.LocalEulerY, 0f, 360f)));
        spin.GetClip("Spin")!.WrapMode = AnimationWrapMode.Loop;
        spin.Clip = spin.GetClip("Spin");
        var glow = TrackItemTemplates.Child(root, "Create", new Vector3(0f, 0.05f, 0f));
        TrackItemTemplates.Draw(glow, Mesh.Cylinder(0.9f, 0.04f, 16), new Color(0.6f, 0.9f, 1f, 0.6f));
        var burst = TrackItemTemplates.Child(root, "Destroy", new Vector3(0f, 1f, 0f));
        TrackItemTemplates.Draw(burst, Mesh.Sphere(0.7f, 10, 6), new Color(1f, 1f, 1f, 0.35f));
        var volume = TrackItemTemplates.Child(root, "Volume");
        volume.Layer = Var.LAYER_TRACK_TRIGGER;
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var cube = root.AddComponent<WorldItemCube>();
        cube._cubeObj = cubeObj;
        cube._cubeCreateFx = glow;
        cube._cubeDestroyFx = burst;
        cube._collider = box;
        cube.SetUp();
        return cube;
    }

    /// <summary>The world hall's three cubes under <paramref name="parent"/>.</summary>
    public static void PlaceCubes(Transform parent)
    {
        for (int i = 0; i < CubeSpots.Length; i++)
        {
            var cube = BuildCube("WorldItemCube" + i);
            cube.Transform.SetParent(parent, keepWorld: false);
            cube.Transform.LocalPosition = CubeSpots[i];
        }
    }
}
