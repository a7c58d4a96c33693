using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.UI;
using static Game.Lobby.Shell.Lobby3DController;

namespace Sample;

/// <summary>
/// The lobby's 3D scene data built by code: the studio <see cref="Lobby3DMain"/> of the four studio areas (driver,
/// garage, waiting room, custom race: stands, camera rig, a slot group, keep-out boxes, fog), the main lobby folders
/// "LobbyMain_Base" (a hall template), "Lobby_Day" and "Lobby_Night" (that hall in day and night light, named by the
/// sample track rows for the lobby after a race) and "LobbyMain_World" (the lobby world of <see cref="SampleLobbyWorld"/>), each with
/// a JSON "LobbyMainData.asset" with light maps and a reflection, the 3D lobby controller with the page options, and the event viewer's stage on the popup layer.
/// </summary>
public static class SampleLobby3D
{
    public const string StudioName = "Lobby3DMain";
    public const string HallBaseTemplate = "LobbyMain_Base/LobbyMain_Base";
    public const string HallWorldTemplate = "LobbyMain_World/LobbyMain_World";

    /// <summary>The main lobby folders the sample track rows name for the lobby after a race on them (day and night halls).</summary>
    public const string DayHall = "Lobby_Day";
    public const string NightHall = "Lobby_Night";

    /// <summary>The event stage camera's place and downward pitch (degrees) for the new-item showcase's boxes.</summary>
    public static readonly Vector3 ShowcaseCameraAt = new(0f, 1.35f, -6.5f);
    public const float ShowcaseCameraPitch = 7f;

    /// <summary>The event stage camera's place and pitch for the shop's and profile's model cards (no box).</summary>
    public static readonly Vector3 ModelCardCameraAt = new(0f, 1.6f, -6.5f);
    public const float ModelCardCameraPitch = 13f;

    public static readonly AreaType[] StudioAreas = [AreaType.Driver, AreaType.Garage, AreaType.WaitingRoom, AreaType.CustomRace];

    private static readonly Vector3 StudioSpacing = new(0f, 0f, 40f);

    /// <summary>
    /// Registers the lobby's content: the lobby's driver and vehicle models, the studio and viewer stage templates,
    /// both main lobby folders, the interface effects and the tutorial races a newcomer starts from the lobby (idempotent).
    /// </summary>
    public static void RegisterAll()
    {
        RaceModelTemplates.RegisterAll();
        SampleDecorations.RegisterAll();
        SampleGarageIcons.Register();
        RegisterMainLobbies();
        WorldItemTemplates.Register();
        Assets.RegisterTemplate(Lobby3DController.STUDIO_TEMPLATE, () => BuildStudio().SceneObject);
        Assets.RegisterTemplate(Lobby3DEventViewer.STAGE_TEMPLATE, () => BuildEventViewer().SceneObject);
        // What the lobby's screens play and start besides its 3D scene: the interface effects and the tutorial races.
        SampleUiEffects.Register();
        SampleTutorials.Register();
    }

    /// <summary>Registers both main lobby folders (templates, light maps, reflection and data assets); idempotent.</summary>
    public static void RegisterMainLobbies()
    {
        Folder(LobbyMainModelController.LOBBY_MAIN_BASE, HallBaseTemplate, AreaType.Lobby, new Color(0.32f, 0.36f, 0.44f),
            new Color(0.28f, 0.36f, 0.52f), new Color(0.35f, 0.42f, 0.55f, 0.25f), 2);
        Folder(LobbyMainModelController.LOBBY_MAIN_WORLD, HallWorldTemplate, AreaType.World, new Color(0.42f, 0.42f, 0.38f),
            new Color(0.55f, 0.72f, 0.9f), new Color(0.5f, 0.55f, 0.45f, 0.2f), 1, SampleLobbyWorld.Build);
        // The halls shown after a race: the base hall in the light of the track's weather.
        Folder(DayHall, DayHall + "/" + DayHall, AreaType.Lobby, new Color(0.36f, 0.38f, 0.44f),
            new Color(0.45f, 0.62f, 0.86f), new Color(0.40f, 0.46f, 0.56f, 0.25f), 2);
        Folder(NightHall, NightHall + "/" + NightHall, AreaType.Lobby, new Color(0.17f, 0.19f, 0.30f),
            new Color(0.06f, 0.08f, 0.18f), new Color(0.20f, 0.24f, 0.42f, 0.3f), 2);
        SampleLobbyWorld.RegisterSetting();
    }

    private static void Folder(string folder, string template, AreaType area, Color ambient, Color sky, Color reflection, int lightmaps,
        Func<SceneObject>? build = null)
    {
        var names = new List<string>();
        for (int i = 0; i < lightmaps; i++)
        {
            var name = $"{folder}/Lightmap-{i}_comp_light";
            Assets.Register(name, Flat(ambient, name));
            names.Add(name);
        }
        var probe = $"{folder}/ReflectionProbe-0";
        Assets.Register(probe, Flat(reflection, probe));
        var data = new LobbyMainDataContainer
        {
            Prefab = template, LightmapLight = names, EnvironmentReflection = probe,
            Ambient = [ambient.R, ambient.G, ambient.B, 1f], SkyTint = [sky.R, sky.G, sky.B, 1f],
            ReflectionTint = [reflection.R, reflection.G, reflection.B, reflection.A],
        };
        var json = System.Text.Json.JsonSerializer.Serialize(data, new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Assets.Register($"{folder}/{LobbyMainModelController.LOBBY_MAIN_DATA}", new TextAsset(LobbyMainModelController.LOBBY_MAIN_DATA, json));
        Assets.RegisterTemplate(template, build ?? (() => BuildHall(template[(template.IndexOf('/') + 1)..], area)));
    }

    private static Texture Flat(Color c, string name)
    {
        var t = new Texture(4, 4, name);
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color32((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), 255);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The 3D lobby controller on a new object: page options (the world stand-in to World, the menu to Lobby, the four
    /// studio pages to their areas), the studio's area-model pairs and empty pairs for Lobby and World.
    /// </summary>
    public static Lobby3DController BuildController(Transform? parent = null)
    {
        RegisterMainLobbies();
        var holder = new SceneObject("Lobby3DController");
        if (parent is not null) holder.Transform.SetParent(parent, keepWorld: false);
        var controller = holder.AddComponent<Lobby3DController>();
        controller._pageOptions =
        [
            Option(LobbyPageType.LobbyWorld, AreaType.World),
            Option(LobbyPageType.LobbyMenu, AreaType.Lobby),
            Option(LobbyPageType.Driver, AreaType.Driver),
            Option(LobbyPageType.Garage, AreaType.Garage),
            Option(LobbyPageType.WaitingRoom, AreaType.WaitingRoom),
            Option(LobbyPageType.CustomRace, AreaType.CustomRace),
        ];
        var studio = BuildStudio(holder.Transform);
        controller._areaModelMaps = [new AreaModelPair { Area = AreaType.Lobby }, new AreaModelPair { Area = AreaType.World }];
        foreach (var area in StudioAreas) controller._areaModelMaps.Add(new AreaModelPair { Area = area, Model = studio });
        return controller;
    }

    private static PageOption Option(LobbyPageType page, AreaType area) => new() { Page = page, Area = area, ChangeType = ChangeType.FadeOutIn };

    /// <summary>The studio: one area per studio page, side by side, each with a floor, a back wall, stands and a camera rig.</summary>
    public static Lobby3DMain BuildStudio(Transform? parent = null)
    {
        var root = new SceneObject(StudioName);
        if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
        root.Transform.LocalPosition = new Vector3(0f, 0f, 200f);
        var model = root.AddComponent<Lobby3DMain>();
        model._environmentData = new Lobby3DBase.AreaEnvironmentData { FogColor = new Color(0.16f, 0.18f, 0.24f), FogStart = 14f, FogEnd = 60f };
        model._changeModelColor = new Color(0.1f, 0.12f, 0.18f);
        for (int i = 0; i < StudioAreas.Length; i++)
        {
            var info = BuildArea(root.Transform, StudioAreas[i], StudioSpacing * i, StudioTint(i));
            model._areaInfos.Add(info);
            model._camCollider.Add(KeepOut(info.AreaRoot!.Transform));
        }
        return model;
    }

    private static Color StudioTint(int i) => i switch
    {
        0 => new Color(0.30f, 0.26f, 0.36f),
        1 => new Color(0.24f, 0.28f, 0.34f),
        2 => new Color(0.26f, 0.32f, 0.28f),
        _ => new Color(0.34f, 0.28f, 0.24f),
    };

    /// <summary>The main lobby hall: a wide floor, pillars and a back wall for each of the Lobby and World areas (<paramref name="main"/> first).</summary>
    public static SceneObject BuildHall(string name, AreaType main)
    {
        var root = new SceneObject(name);
        var model = main == AreaType.World ? root.AddComponent<LobbyWorld>() : root.AddComponent<Lobby3DMain>();
        model._environmentData = new Lobby3DBase.AreaEnvironmentData { FogColor = new Color(0.5f, 0.6f, 0.75f), FogStart = 25f, FogEnd = 120f };
        var other = main == AreaType.World ? AreaType.Lobby : AreaType.World;
        foreach (var (area, at) in new[] { (main, Vector3.Zero), (other, new Vector3(0f, 0f, 60f)) })
        {
            var info = BuildArea(root.Transform, area, at, area == AreaType.World ? new Color(0.3f, 0.42f, 0.3f) : new Color(0.36f, 0.34f, 0.42f));
            for (int i = -2; i <= 2; i++)
                Box("Pillar" + (i + 2), info.AreaRoot!.Transform, new Vector3(i * 5f, 2.5f, 7f), new Vector3(0.8f, 5f, 0.8f), new Color(0.7f, 0.68f, 0.62f));
            model._areaInfos.Add(info);
            model._camCollider.Add(KeepOut(info.AreaRoot!.Transform));
            if (area == AreaType.World) WorldItemTemplates.PlaceCubes(info.AreaRoot!.Transform);
        }
        return root;
    }

    /// <summary>One area: floor, back wall (a track object), stand, driver, car and bike stands, a slot group of three and the camera rig.</summary>
    public static Lobby3DBase.AreaInfo BuildArea(Transform parent, AreaType area, Vector3 at, Color tint)
    {
        var areaRoot = new SceneObject("Area_" + area);
        areaRoot.Transform.SetParent(parent, keepWorld: false);
        areaRoot.Transform.LocalPosition = at;
        Disc("Floor", areaRoot.Transform, 7f, tint);
        Box("BackWall", areaRoot.Transform, new Vector3(0f, 3f, 8f), new Vector3(30f, 6f, 0.4f), (tint * 1.3f).WithAlpha(1f), Var.LAYER_TRACK_OBJECT);
        Disc("Stand", areaRoot.Transform, 2.6f, new Color(0.55f, 0.56f, 0.6f), 0.12f);

        // In the driver studio the driver takes the middle of the stand; elsewhere the driver stands beside the vehicle.
        var driverRoot = area == AreaType.Driver
            ? Node("DriverRoot", areaRoot.Transform, new Vector3(0f, 0.12f, 0f), MathEx.Euler(0f, 180f, 0f))
            : Node("DriverRoot", areaRoot.Transform, new Vector3(2.9f, 0.12f, -1.3f), MathEx.Euler(0f, 210f, 0f));
        var stand = area == AreaType.Driver ? new Vector3(-3.2f, 0.12f, 1.5f) : new Vector3(-0.4f, 0.12f, 0f);
        var vehicleRoot = Node("VehicleRoot", areaRoot.Transform, stand, MathEx.Euler(0f, 150f, 0f));
        var bikeRoot = Node("BikeRoot", areaRoot.Transform, stand, MathEx.Euler(0f, 150f, 0f));

        var slots = new SceneObject("Slots");
        slots.Transform.SetParent(areaRoot.Transform, keepWorld: false);
        var positions = new Transform[3];
        for (int i = 0; i < positions.Length; i++) positions[i] = Node("Slot" + i, slots.Transform, new Vector3(-5f + i * 5f, 0f, 5f), Quaternion.Identity);

        var probe = new SceneObject("ReflectionProbe");
        probe.Transform.SetParent(areaRoot.Transform, keepWorld: false);

        // The camera steps place the rig's root at the height over its parent: the parent stands at the area.
        var camHolder = Node("CamHolder", parent, at, Quaternion.Identity);
        var (camRoot, pivot, dist, point, cam) = CameraRig(camHolder, Vector3.Zero, 6f, 40f, new Color(0.12f, 0.13f, 0.17f));

        return new Lobby3DBase.AreaInfo
        {
            AreaType = area, ReflectionProbe = probe, AreaRoot = areaRoot, DriverRoot = driverRoot, VehicleRoot = vehicleRoot, BikeRoot = bikeRoot,
            CamRoot = camRoot, CamPivot = pivot, CamDist = dist, CamPoint = point, Cam = cam,
            VariableInfo = [new Lobby3DBase.VariableAreaInfo { Root = slots, PosArray = positions }],
            _driverBoxPoints = [new Vector3(2.0f, 0f, 0.2f), new Vector3(2.8f, 1.8f, 1.0f)],
        };
    }

    /// <summary>An area's camera rig at <paramref name="at"/>: root, pivot, distance (this far behind), point and the main camera (every layer but the popups').</summary>
    public static (Transform Root, Transform Pivot, Transform Dist, Transform Point, Camera Cam) CameraRig(Transform parent, Vector3 at, float distance, float fov, Color clear)
    {
        var camRoot = Node("CamRoot", parent, at, Quaternion.Identity);
        var pivot = Node("CamPivot", camRoot, Vector3.Zero, Quaternion.Identity);
        var dist = Node("CamDist", pivot, new Vector3(0f, 0f, -distance), Quaternion.Identity);
        var point = Node("CamPoint", dist, Vector3.Zero, Quaternion.Identity);
        var eye = Node("Cam", point, Vector3.Zero, Quaternion.Identity);
        var cam = eye.SceneObject.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.ClearFlags = CameraClearFlags.Color;
        cam.ClearColor = clear;
        cam.CullingMask = ~(1 << Var.LAYER_UI_POPUP);
        eye.SceneObject.Tag = Camera.MainCameraTag;
        return (camRoot, pivot, dist, point, cam);
    }

    /// <summary>A keep-out box around the back wall: a camera pushed into it is pulled in to the wall.</summary>
    private static BoxCollider KeepOut(Transform areaRoot)
    {
        var o = new SceneObject("CameraKeepOut");
        o.Transform.SetParent(areaRoot, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0f, 3f, 10f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(34f, 10f, 4f);
        box.IsTrigger = true;
        return box;
    }

    // ---- the event viewer's stage --------------------------------------------------------------------------------

    /// <summary>
    /// The event viewer on its stage far below the lobby, every part on the popup layer: backdrops (a group and one per
    /// background type), the model ring, the three stands, the stage camera and one clip per presentation type.
    /// </summary>
    /// <summary>The event viewer's turntable at rest: a model on it shows its face three-quarters to the stage camera.</summary>
    public const float StandYaw = 150f;

    public static Lobby3DEventViewer BuildEventViewer(Transform? parent = null)
    {
        var holder = new SceneObject("Lobby3DEventViewer");
        if (parent is not null) holder.Transform.SetParent(parent, keepWorld: false);
        holder.Transform.Position = new Vector3(0f, -500f, 0f);
        var viewer = holder.AddComponent<Lobby3DEventViewer>();

        var root = new SceneObject("StageRoot");
        root.Transform.SetParent(holder.Transform, keepWorld: false);
        var bg = new SceneObject("BGRoot");
        bg.Transform.SetParent(root.Transform, keepWorld: false);
        var bgTypes = new SceneObject("BGTypes");
        bgTypes.Transform.SetParent(root.Transform, keepWorld: false);
        var backdrop = Box("Backdrop", bg.Transform, new Vector3(0f, 1.5f, 4f), new Vector3(12f, 6f, 0.2f), new Color(0.16f, 0.2f, 0.28f));
        // The stage floor from the backdrop to under the camera, just below the model ring: the ring stands on it,
        // inside the picture, not on the bare ground of the popup below the backdrop.
        Box("Floor", bg.Transform, new Vector3(0f, -0.16f, -0.5f), new Vector3(14f, 0.2f, 9f), new Color(0.1f, 0.12f, 0.17f));
        var none = Node("BG_None", bgTypes.Transform, Vector3.Zero, Quaternion.Identity);
        var newVehicle = ShowcaseBox("BG_NewVehicle", bgTypes.Transform, new Color(0.55f, 0.42f, 0.12f));
        var newDriver = ShowcaseBox("BG_NewDriver", bgTypes.Transform, new Color(0.2f, 0.42f, 0.6f));
        var ring = Disc("ModelRing", root.Transform, 2.4f, new Color(0.85f, 0.8f, 0.55f), 0.05f);

        var turntable = Node("Turntable", root.Transform, Vector3.Zero, MathEx.Euler(0f, StandYaw, 0f));
        var driverRoot = Node("DriverRoot", turntable, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var vehicleRoot = Node("VehicleRoot", turntable, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var bikeRoot = Node("BikeRoot", turntable, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);

        var eye = Node("StageCamera", holder.Transform, ShowcaseCameraAt, MathEx.Euler(ShowcaseCameraPitch, 0f, 0f));
        // Each backdrop frames the model its own way: the coloured showcase boxes lower the eye so the model stands
        // inside its box before the wall, the bare stage of the shop's and profile's cards looks down on the ring so
        // the model and its ring fill the card's middle.
        StageFraming.Add(none, eye, ModelCardCameraAt, ModelCardCameraPitch);
        StageFraming.Add(newVehicle, eye, ShowcaseCameraAt, ShowcaseCameraPitch);
        StageFraming.Add(newDriver, eye, ShowcaseCameraAt, ShowcaseCameraPitch);
        var cam = eye.SceneObject.AddComponent<Camera>();
        cam.FieldOfView = 35f;
        cam.Depth = -10f;
        cam.CullingMask = 1 << Var.LAYER_UI_POPUP;
        var light = Node("StageLight", holder.Transform, Vector3.Zero, MathEx.Euler(40f, -30f, 0f));
        light.SceneObject.AddComponent<DirectionalLight>().Intensity = 0.9f;

        var groups = holder.AddComponent<UICachedObject>();
        groups.AddGroup(nameof(Lobby3DEventViewer.EventViewCachedObjectsType.BGRoot), bg.Transform);
        groups.AddGroup(nameof(Lobby3DEventViewer.EventViewCachedObjectsType.ActiveBGType), none, newVehicle, newDriver);
        groups.AddGroup(nameof(Lobby3DEventViewer.EventViewCachedObjectsType.ActiveModelRing), ring);

        var clips = turntable.SceneObject.AddComponent<ClipAnimation>();
        clips.PlayAutomatically = false;
        foreach (var type in Enum.GetValues<Lobby3DEventViewer.LobbyEventType>())
        {
            if (type == Lobby3DEventViewer.LobbyEventType.None) continue;
            bool gain = type is Lobby3DEventViewer.LobbyEventType.EventNewGainVehicle or Lobby3DEventViewer.LobbyEventType.EventNewGainDriver;
            float length = gain ? 2.5f : 6f;
            var clip = new AnimationClip(type.ToString(), length, AnimationWrapMode.Once);
            // Every clip ends where the stand rests, the model's face three-quarters to the camera: the shop's cards
            // turn it once round, a new item's showcase half round, from its back to its face.
            clip.SetCurve("", AnimatedProperty.LocalEulerY, KeyframeCurve.Linear(0f, StandYaw - (gain ? 180f : 360f), length, StandYaw));
            if (gain) clip.SetCurve("", AnimatedProperty.LocalPositionY, new KeyframeCurve(new Keyframe(0f, -0.6f), new Keyframe(0.6f, 0.1f), new Keyframe(1f, 0f)));
            clips.AddClip(clip);
        }

        root.SetLayerRecursively(Var.LAYER_UI_POPUP);
        eye.SceneObject.Layer = Var.LAYER_UI_POPUP;
        viewer._root = root;
        viewer._eventViewObjects = groups;
        viewer._animation = clips;
        viewer._camera = cam;
        viewer._driverRoot = driverRoot;
        viewer._vehicleRoot = vehicleRoot;
        viewer._bikeRoot = bikeRoot;
        viewer.Initialize();
        return viewer;
    }

    // ---- shapes --------------------------------------------------------------------------------------------------

    /// <summary>
    /// A showcase's coloured box: a back wall and a floor reaching out under the turntable, so the ring and the model
    /// stand inside the box rather than on the bare stage floor below its wall.
    /// </summary>
    private static Transform ShowcaseBox(string name, Transform parent, Color color)
    {
        var box = Node(name, parent, Vector3.Zero, Quaternion.Identity);
        Box("Wall", box, new Vector3(0f, 1.9f, 3.8f), new Vector3(8f, 4.2f, 0.1f), color);
        // Its top just under the ring's foot (the ring stands 0.05 below the turntable's origin).
        Box("Floor", box, new Vector3(0f, -0.068f, -0.85f), new Vector3(8f, 0.02f, 9.3f), new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f));
        return box;
    }

    private static Transform Node(string name, Transform parent, Vector3 localPosition, Quaternion localRotation)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        return o.Transform;
    }

    /// <summary>A floor only takes shadows: a flat slab under everything has nothing below it to shade but itself.</summary>
    private static bool IsFloor(string name) => name == "Floor";

    private static Transform Disc(string name, Transform parent, float radius, Color color, float height = 0.05f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0f, height * 0.5f - 0.05f, 0f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cylinder(radius, height, 48);
        r.SharedMaterial = new Material(color, name);
        r.CastShadows = !IsFloor(name);
        return o.Transform;
    }

    private static Transform Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Color color, int? colliderLayer = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(1f);
        r.SharedMaterial = new Material(color, name);
        r.CastShadows = !IsFloor(name);
        if (colliderLayer is { } layer)
        {
            // The collider alone takes the layer: the shape stays on the default layer, so a page's render-texture
            // view (vehicles, parts and track objects only) shows the driver or car without a flat slab of wall behind.
            var collider = new SceneObject(name + "Collider");
            collider.Transform.SetParent(o.Transform, keepWorld: false);
            collider.Layer = layer;
            collider.AddComponent<BoxCollider>();
        }
        return o.Transform;
    }
}
