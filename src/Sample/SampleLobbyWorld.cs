using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Race.Track;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Sample;

/// <summary>
/// The shared lobby world "LobbyMain_World" built by code: a 200 × 200 ground on the road layer with painted roads,
/// fences on the fence layer round the edge and about the plaza, a jump ramp, four spawn points, ten coins, the four
/// trigger areas (garage, shop, driver avatar, item team) in front of their buildings, two boost pads, a split gate,
/// camera keep-out boxes, the top-view picture "MinimapSpriteRenderer" laid flat under the ground, three tutorial
/// steps, the time-attack board and the world's tuning as the JSON data asset "LobbyMain_World/DefaultSetting.json".
/// The menu's hall (the Lobby area) stands beyond the north fence. The window and the tests build the same world.
/// </summary>
public static partial class SampleLobbyWorld
{
    public const string Name = "LobbyMain_World";
    public const string SettingAsset = Name + "/DefaultSetting.json";

    /// <summary>Side of the square world; the ground spans −100 to 100 in x and z.</summary>
    public const float Size = 200f;

    public const float FenceHeight = 1.4f;

    /// <summary>Where the menu's hall stands, beyond the north fence.</summary>
    public static readonly Vector3 HallOffset = new(0f, 0f, 320f);

    public static readonly (Vector3 Position, float Yaw)[] SpawnPoints =
    [
        (new Vector3(-8f, 0.3f, -12f), 0f), (new Vector3(8f, 0.3f, -12f), 0f), (new Vector3(-14f, 0.3f, 4f), 90f), (new Vector3(14f, 0.3f, 4f), -90f),
        // More points round the plaza: a car starts on a point drawn at random, so more of them seldom start two on one.
        (new Vector3(0f, 0.3f, -20f), 0f), (new Vector3(-20f, 0.3f, -12f), 45f), (new Vector3(20f, 0.3f, -12f), -45f), (new Vector3(0f, 0.3f, 10f), 180f),
    ];

    /// <summary>The coins: along the roads, one on the ramp's landing and two in the far corners.</summary>
    public static readonly Vector3[] CoinSpots =
    [
        new(0f, 1f, -30f), new(0f, 1f, -45f), new(-30f, 1f, 0f), new(30f, 1f, 0f), new(-70f, 1f, -70f),
        new(70f, 1f, 70f), new(-70f, 1f, 70f), new(70f, 1f, -70f), new(0f, 1f, 75f), new(-45f, 1f, -80f),
    ];

    /// <summary>The trigger areas: kind, the centre of the zone in front of the building, and the building's side (−1 west, 1 east).</summary>
    public static readonly (WorldArea.AreaType Type, Vector3 Zone, string AskKey, Color Color)[] Areas =
    [
        (WorldArea.AreaType.Garage, new Vector3(-62f, 0f, 40f), "World_Area_Ask_Garage", new Color(0.25f, 0.45f, 0.85f)),
        (WorldArea.AreaType.Shop, new Vector3(62f, 0f, 40f), "World_Area_Ask_Shop", new Color(0.95f, 0.65f, 0.15f)),
        (WorldArea.AreaType.Avatar, new Vector3(-62f, 0f, -40f), "World_Area_Ask_Avatar", new Color(0.7f, 0.35f, 0.8f)),
        (WorldArea.AreaType.ItemTeam, new Vector3(62f, 0f, -40f), string.Empty, new Color(0.9f, 0.25f, 0.25f)),
    ];

    /// <summary>The boost pads on the north–south road: tag, centre, heading (degrees).</summary>
    public static readonly (string Tag, Vector3 Position, float Yaw)[] BoostPads =
    [
        (Var.TAG_TRIGGER_BOOST_TYPE1, new Vector3(0f, 0.02f, -60f), 0f),
        (Var.TAG_TRIGGER_BOOST_TYPE2, new Vector3(-40f, 0.02f, 0f), -90f),
    ];

    /// <summary>The jump ramp on the east road: its foot, heading along +x.</summary>
    public static readonly Vector3 RampFoot = new(34f, 0f, -0f);

    public const float RampLength = 10f;
    public const float RampPitch = 12f;

    /// <summary>The split gate across the north road.</summary>
    public static readonly Vector3 SplitGate = new(0f, 0f, 62f);

    /// <summary>The time-attack board beside the plaza, facing the spawn points.</summary>
    public static readonly Vector3 BoardPosition = new(0f, 0f, 22f);

    /// <summary>The world's tuning, as the data asset holds it.</summary>
    public static DefaultSetting DefaultSettings() => new()
    {
        camAngle = new Vector2(0f, 18f), camDistance = 8f, camDrivingDistance = 11f, camDrivingMoveRatio = 0.5f,
        camDistanceRange = new Vector2(4f, 16f), camResetTime = 2f, camResetSpeed = 2.5f, vehicleMaxSpeedKPH = 60f,
        interactionKPH = 5f, coinCountMax = 6, addAccel = 0f, addRotationAngle = 0f, rankingShowSec = 5f,
        rankingTitleKey = "TimeAttack_Ranker_Title",
    };

    /// <summary>Registers the tuning asset (idempotent); the template is registered with the main lobby folders.</summary>
    public static void RegisterSetting()
    {
        var json = JsonSerializer.Serialize(DefaultSettings(), new JsonSerializerOptions(Assets.JsonOptions) { WriteIndented = true });
        Assets.Register(SettingAsset, new TextAsset("DefaultSetting.json", json));
    }

    /// <summary>The tuning read from the data asset; the built-in values when it is missing or damaged (logged).</summary>
    public static DefaultSetting LoadSetting()
    {
        if (Assets.Load<TextAsset>(SettingAsset) is not { } asset)
        {
            Log.Warning($"[LobbyWorld] no {SettingAsset}; the world runs on its built-in tuning");
            return new DefaultSetting();
        }
        try
        {
            return JsonSerializer.Deserialize<DefaultSetting>(asset.Text, Assets.JsonOptions) ?? new DefaultSetting();
        }
        catch (JsonException e)
        {
            Log.Error($"[LobbyWorld] {SettingAsset} is damaged ({e.Message}); the world runs on its built-in tuning");
            return new DefaultSetting();
        }
    }

    /// <summary>The whole world: the <see cref="LobbyWorld"/> root with its World area and the menu's Lobby area.</summary>
    public static SceneObject Build()
    {
        RegisterSetting();
        var root = new SceneObject(Name);
        var world = root.AddComponent<LobbyWorld>();
        world._environmentData = new Lobby3DBase.AreaEnvironmentData { FogColor = new Color(0.62f, 0.74f, 0.86f), FogStart = 70f, FogEnd = 260f };
        world.Settings = LoadSetting();

        var area = new SceneObject("Area_World");
        area.Transform.SetParent(root.Transform, keepWorld: false);
        var at = area.Transform;
        BuildGround(at);
        BuildFences(at);
        BuildRamp(at);
        world._playerRoot = Node("PlayerRoot", at, Vector3.Zero);
        world._otherRoot = Node("OtherRoot", at, Vector3.Zero);
        world._spawnRoot = BuildSpawnPoints(at);
        world._coinRoot = BuildCoins(at);
        foreach (var zone in Areas) world._areaList.Add(BuildArea(at, zone.Type, zone.Zone, zone.AskKey, zone.Color, world._camCollider));
        foreach (var pad in BoostPads) BuildBoostPad(at, pad.Tag, pad.Position, pad.Yaw);
        BuildSplitGate(at);
        world._rank = BuildBoard(at, world);
        world._tutorials = BuildTutorials(at);
        BuildMinimapPicture(at);
        WorldItemTemplates.PlaceCubes(at);
        world._areaInfos.Add(WorldAreaInfo(root.Transform, area));

        var hall = SampleLobby3D.BuildArea(root.Transform, AreaType.Lobby, HallOffset, new Color(0.36f, 0.34f, 0.42f));
        world._areaInfos.Add(hall);
        world._camCollider.Add(KeepOut(hall.AreaRoot!.Transform, new Vector3(0f, 3f, 10f), new Vector3(34f, 10f, 4f)));
        return root;
    }

    /// <summary>The World area: its root and the follow camera's rig (root, pivot, distance, point, camera); the stands sit at the plaza.</summary>
    private static Lobby3DBase.AreaInfo WorldAreaInfo(Transform parent, SceneObject area)
    {
        var (camRoot, pivot, dist, point, cam) = SampleLobby3D.CameraRig(parent, Vector3.Zero, 8f, 50f, new Color(0.62f, 0.74f, 0.86f));
        var stands = Node("Stands", area.Transform, new Vector3(0f, 0f, -4f));
        var probe = new SceneObject("ReflectionProbe");
        probe.Transform.SetParent(area.Transform, keepWorld: false);
        return new Lobby3DBase.AreaInfo
        {
            AreaType = AreaType.World, AreaRoot = area, ReflectionProbe = probe,
            DriverRoot = Node("DriverRoot", stands, new Vector3(2.9f, 0f, -1.3f)), VehicleRoot = Node("VehicleRoot", stands, Vector3.Zero),
            BikeRoot = Node("BikeRoot", stands, Vector3.Zero), CamRoot = camRoot, CamPivot = pivot, CamDist = dist, CamPoint = point, Cam = cam,
        };
    }

    // ---- shapes --------------------------------------------------------------------------------------------------

    internal static Transform Node(string name, Transform parent, Vector3 localPosition, float yaw = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        return o.Transform;
    }

    /// <summary>A box drawn in <paramref name="color"/>; with a layer it is also solid (or a trigger) on that layer.</summary>
    internal static Transform Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Color? color, int? colliderLayer = null,
        bool trigger = false, Quaternion? rotation = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = size;
        if (color is { } c)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box(1f);
            r.SharedMaterial = new Material(c, name);
        }
        if (colliderLayer is { } layer)
        {
            o.Layer = layer;
            o.AddComponent<BoxCollider>().IsTrigger = trigger;
        }
        return o.Transform;
    }

    /// <summary>A flat painted strip just above the ground (no collider).</summary>
    internal static Transform Paint(string name, Transform parent, Vector3 centre, Vector2 size, Color color, float lift = 0.01f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(centre.X, lift, centre.Z);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane(size.X, size.Y);
        r.SharedMaterial = new Material(color, name);
        return o.Transform;
    }

    /// <summary>A camera keep-out box (a trigger on the track object layer, which the camera's keep-out test reads).</summary>
    internal static BoxCollider KeepOut(Transform parent, Vector3 localPosition, Vector3 size)
    {
        var o = new SceneObject("CameraKeepOut");
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Layer = Var.LAYER_TRACK_OBJECT;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
