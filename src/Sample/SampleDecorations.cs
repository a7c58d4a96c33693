using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Sample;

/// <summary>
/// The sample decorations and lobby models: the display copies of the sample cars and drivers under the lobby roots,
/// the lobby clips and clip tables (<see cref="SampleLobbyClips"/>), the standard number plate model and material, a roof light accessory, a checkered flag balloon and a star decal (the
/// Comet's flame wrapping is among the dressing's wrappings, <see cref="SampleDressing.Wraps"/>), at the addresses the dressing steps load for the sample decoration rows.
/// </summary>
public static class SampleDecorations
{
    public const string PlateMaterial = "Plate_Default";
    public const string Accessory = "Acc_Spoiler";
    public const string FlagBalloon = "Flag_Checkered";
    public const string CometWrapping = "Wrap_Comet_Flames";
    public const string StarDecal = "Decal_Star";

    /// <summary>The further sample decals (rows 2011 to 2015), each its own picture and catalogue icon.</summary>
    public static readonly string[] MoreDecals = ["Decal_Ring", "Decal_Bolt", "Decal_Chevron", "Decal_Stripes", "Decal_Flag"];

    /// <summary>Registers every model, material and texture (idempotent).</summary>
    public static void RegisterAll()
    {
        Assets.RegisterTemplate(Lobby(Var.VEHICLE_DP_PATH, RaceModelTemplates.CarPrefab),
            () => LobbyCopy(RaceModelTemplates.BuildCar(RaceModelTemplates.CarPrefab, new Color(0.85f, 0.15f, 0.12f)), RaceModelTemplates.CarPrefab));
        Assets.RegisterTemplate(Lobby(Var.VEHICLE_DP_PATH, RaceModelTemplates.SecondCarPrefab),
            () => LobbyCopy(RaceModelTemplates.BuildCar(RaceModelTemplates.SecondCarPrefab, new Color(0.15f, 0.35f, 0.85f)), RaceModelTemplates.SecondCarPrefab));
        Assets.RegisterTemplate(Lobby(Var.VEHICLE_DP_PATH, RaceModelTemplates.BikePrefab),
            () => LobbyCopy(RaceModelTemplates.BuildBike(RaceModelTemplates.BikePrefab, new Color(0.95f, 0.75f, 0.1f)), RaceModelTemplates.BikePrefab));
        SampleLobbyClips.RegisterAll();
        foreach (var driver in RaceModelTemplates.DriverPrefabs)
            Assets.RegisterTemplate(Lobby(Var.CHARACTER_DP, driver), () => RaceModelTemplates.BuildDriver(driver));

        Assets.RegisterTemplate(At(Var.VEHICLE_NUMBER_PLATE_PATH, Var.DEFAULT_NUMBER_PLATE_NANE),
            () => Model(Var.DEFAULT_NUMBER_PLATE_NANE, Mesh.Box(new Vector3(0.5f, 0.14f, 0.03f)), new Color(0.9f, 0.9f, 0.9f)));
        // The standard plate is white, as its icon shows; the gold plate is the yellow one.
        Register(At(Var.VEHICLE_NUMBER_PLATE_PATH, PlateMaterial), new Material(new Color(0.92f, 0.92f, 0.92f), PlateMaterial));
        Assets.RegisterTemplate(At(Var.VEHICLE_ACCESSORY_PATH, Accessory),
            () => Model(Accessory, Mesh.Box(new Vector3(1.1f, 0.12f, 0.2f)), new Color(0.1f, 0.8f, 0.95f)));
        Assets.RegisterTemplate(At(Var.VEHICLE_FLAG_PATH, FlagBalloon), BuildFlagBalloon);
        PaintAhead.Register(PaintDecals);
        SampleDressing.RegisterAll();
    }

    /// <summary>The decal pictures, painted (any thread; see <see cref="PaintAhead"/>).</summary>
    public static PaintedSet PaintDecals()
    {
        var set = new PaintedSet();
        set.Asset(At(DecalManager.DECAL_TEXTURE_PATH, StarDecal), StarTexture(256));
        // The star row's catalogue icon is its own picture, smaller.
        set.Asset(At(DecalManager.DECAL_TEXTURE_PATH, "Icon_" + StarDecal), StarTexture(96));
        foreach (var name in MoreDecals) set.Asset(At(DecalManager.DECAL_TEXTURE_PATH, name), DecalTexture(name, 128));
        return set;
    }

    /// <summary>The lobby copy of a vehicle carries the lobby clips and their event controller on its body root.</summary>
    private static SceneObject LobbyCopy(SceneObject model, string prefab)
    {
        SampleLobbyClips.Author(model, prefab);
        return model;
    }

    private static string Lobby(string root, string prefab) => AddressableAssetLoader.CombinePath(root, prefab, prefab);

    private static string At(string folder, string name) => AddressableAssetLoader.CombinePath(folder, name);

    private static void Register(string address, object asset) => Assets.Register(address, asset);

    private static SceneObject Model(string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name) { Layer = Var.LAYER_VEHICLE_PARTS };
        var mesher = new SceneObject(name + "_M") { Layer = Var.LAYER_VEHICLE_PARTS };
        mesher.Transform.SetParent(o.Transform, keepWorld: false);
        var renderer = mesher.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(color, name);
        return o;
    }

    /// <summary>A balloon on a string, floating half a metre above its point, with its idle and running loops and its motion controller.</summary>
    private static SceneObject BuildFlagBalloon()
    {
        var root = Model(FlagBalloon, Mesh.Cylinder(0.01f, 0.6f, 6), new Color(0.2f, 0.2f, 0.2f));
        root.Transform.GetChild(0).LocalPosition = new Vector3(0f, 0.3f, 0f);
        var balloon = Model(FlagBalloon + "_Balloon", Mesh.Sphere(0.25f), Color.White);
        balloon.Transform.SetParent(root.Transform, keepWorld: false);
        balloon.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var checks = new Texture(8, 8, FlagBalloon) { Filter = TextureFilter.Point };
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            checks.SetPixel(x, y, ((x + y) & 1) == 0 ? new Color32(20, 20, 20) : new Color32(240, 240, 240));
        checks.Apply();
        balloon.GetComponentInChildren<MeshRenderer>()!.SharedMaterial = new Material(checks, FlagBalloon + "_Checks");

        // Idle: a slow bob; running: the balloon trails back and shakes in the wind.
        var anim = root.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        string path = balloon.Name;
        var idle = new AnimationClip(FlagBalloon + FlagMovementController.IDLE_SUFFIX, 2f, AnimationWrapMode.Loop);
        idle.SetCurve(path, AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, 0.8f), new Keyframe(1f, 0.86f), new Keyframe(2f, 0.8f)));
        anim.AddClip(idle);
        var run = new AnimationClip(FlagBalloon + FlagMovementController.RUN_SUFFIX, 0.5f, AnimationWrapMode.Loop);
        run.SetCurve(path, AnimatedProperty.LocalPositionZ, KeyframeCurve.Constant(-0.25f));
        run.SetCurve(path, AnimatedProperty.LocalPositionY, KeyframeCurve.Constant(0.72f));
        run.SetCurve(path, AnimatedProperty.LocalEulerZ, new KeyframeCurve(new Keyframe(0f, -8f), new Keyframe(0.25f, 8f), new Keyframe(0.5f, -8f)));
        anim.AddClip(run);
        root.AddComponent<FlagMovementController>();
        return root;
    }

    /// <summary>One of <see cref="MoreDecals"/>, drawn on a clear ground.</summary>
    public static Texture DecalTexture(string name, int size)
    {
        var p = new IconPainter(name, size);
        float s = size / 128f;
        Color32 ink = new(20, 20, 30, 255), white = new(245, 245, 245, 255);
        switch (name)
        {
            case "Decal_Ring":
                p.Ring(64f * s, 64f * s, 34f * s, 58f * s, ink).Ring(64f * s, 64f * s, 38f * s, 54f * s, new Color32(40, 170, 240, 255));
                break;
            case "Decal_Bolt":
                p.Polygon(ink, 74f * s, 124f * s, 22f * s, 58f * s, 60f * s, 58f * s, 44f * s, 4f * s, 108f * s, 76f * s, 68f * s, 76f * s)
                    .Polygon(new Color32(255, 210, 40, 255), 70f * s, 114f * s, 32f * s, 64f * s, 66f * s, 64f * s, 54f * s, 18f * s, 98f * s, 70f * s, 62f * s, 70f * s);
                break;
            case "Decal_Chevron":
                for (int i = 0; i < 3; i++)
                {
                    float y = (24f + i * 36f) * s;
                    p.Polygon(new Color32(225, 40, 40, 255), 8f * s, y, 64f * s, y + 30f * s, 120f * s, y, 120f * s, y + 16f * s, 64f * s, y + 46f * s, 8f * s, y + 16f * s);
                }
                break;
            case "Decal_Stripes":
                p.Rect(20f * s, 0f, 52f * s, size, white).Rect(76f * s, 0f, 108f * s, size, white);
                break;
            default:
                for (int y = 0; y < 4; y++)
                for (int x = 0; x < 6; x++)
                    p.Rect((4f + x * 20f) * s, (24f + y * 20f) * s, (24f + x * 20f) * s, (44f + y * 20f) * s, ((x + y) & 1) == 0 ? ink : white);
                break;
        }
        return p.Finish();
    }

    /// <summary>
    /// A golden five-pointed star, point up, with a dark rim on a clear ground: straight edges meeting in sharp
    /// points and notches, at any size (the decal itself and its smaller catalogue icon).
    /// </summary>
    public static Texture StarTexture(int size)
    {
        float c = size / 2f;
        return new IconPainter(StarDecal, size)
            .Polygon(new Color32(60, 30, 10, 255), IconPainter.Star(c, c, size * 0.48f, size * 0.2f))
            .Polygon(new Color32(255, 205, 40, 255), IconPainter.Star(c, c, size * 0.4f, size * 0.167f))
            .Finish();
    }
}
