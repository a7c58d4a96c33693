using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Cameras;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// The code-built podium set "PodiumDirectingRoot": three plinths with a car and driver slot per place (solo, and the
/// odd and even team layouts), the league point board's slots, the two board cameras and a five-second timeline;
/// everything filmed is on the UI layer, which only the podium's render camera draws. Also the directing driver
/// figures under "CharactersDP" and the track's placement of the podium.
/// </summary>
public static class PodiumTemplates
{
    /// <summary>Seconds the podium timeline runs.</summary>
    public const float TimelineLength = 5f;

    /// <summary>The generated track's podium: beside the start line, a few metres off the road.</summary>
    public const int PodiumWayPoint = 4;

    public static string PodiumAddress =>
        AddressableAssetLoader.CombinePath("InGameDirecting/DirectingTimeLine/Podium", Podium.PODIUM_PREFAB_NAME);

    public static string DirectingDriverAddress(string prefab) => AddressableAssetLoader.CombinePath(Var.CHARACTER_DP, prefab, prefab);

    /// <summary>Registers the set and the directing drivers (idempotent).</summary>
    public static void RegisterAll()
    {
        Assets.RegisterTemplate(PodiumAddress, BuildPodium);
        foreach (var driver in RaceModelTemplates.DriverPrefabs)
            Assets.RegisterTemplate(DirectingDriverAddress(driver), () => RaceModelTemplates.BuildDriver(driver));
    }

    /// <summary>Adds the podium placement to the track scene.</summary>
    public static DirectingTimeLineSceneDatas AddSceneData(TrackManager track)
    {
        var holder = new SceneObject("DirectingTimeLineSceneDatas");
        holder.Transform.SetParent(track.Transform, keepWorld: false);
        holder.SetActive(false);
        var data = holder.AddComponent<DirectingTimeLineSceneDatas>();
        data.PodiumTimeLine = new BaseTimeLineData { SpawnWayPoint = PodiumWayPoint, SpawnOffsetPosition = new Vector3(0f, 0.5f, 0f) };
        holder.SetActive(true);
        return data;
    }

    /// <summary>A podium block: as wide as a car with its driver standing beside it, a little deeper than a car.</summary>
    public static readonly Vector3 BlockSize = new(5.2f, 0f, 5.4f);

    /// <summary>Where a place's car and driver stand on their block's top, from its centre: the car on the camera's
    /// right half, its driver on the left half a step forward, both facing the camera.</summary>
    public static readonly Vector3 CarOnBlock = new(-0.9f, 0f, 0f), DriverOnBlock = new(1.6f, 0f, 0.8f);

    /// <summary>Heights of the solo places' blocks (first, second, third) and of the team places' blocks.</summary>
    public static readonly float[] SoloBlockHeights = [1.2f, 0.8f, 0.5f];

    public const float TeamBlockHeight = 0.6f;

    /// <summary>The team winners' stage under both team layouts, wide enough for four places.</summary>
    public const string TeamStageName = "TeamStage";

    public const float TeamStageWidth = 22.4f;

    public static SceneObject BuildPodium()
    {
        int ui = Var.LAYER_UI;
        var root = new SceneObject(Podium.PODIUM_PREFAB_NAME) { Layer = ui };
        var director = root.AddComponent<PlayableDirector>();
        var timeline = new TimelineAsset("Podium", TimelineLength);
        director.Asset = timeline;

        // The ground and backdrop belong to the set, not to a board: the boards take turns in its middle (the other one
        // waits above, out of its camera's view).
        Surroundings(root);
        var win = Child(root, Podium.WINBOARD_ROOT);
        var winCam = Child(win, Podium.WINBOARD_CAMERA);
        var eye = new Vector3(0f, 3.4f, 12.5f);
        winCam.Transform.SetPositionAndRotation(eye, MathEx.LookRotation(new Vector3(0f, 1.2f, 0f) - eye));
        var solo = Child(win, Podium.WINBOARD_SINGLE_ROOT);
        // Places 1 to 3: centre (highest), then the second on the camera's left and the third on its right (the camera
        // looks down -z, so its left is +x); the cars face the camera.
        Vector3[] places = [new(0f, 0f, 0f), new(5.8f, 0f, 0.6f), new(-5.8f, 0f, 0.6f)];
        for (int p = 0; p < places.Length; p++) Place(solo, p + 1, places[p], SoloBlockHeights[p]);
        var team = Child(win, Podium.WINBOARD_TEAM_ROOT);
        // A team race shows the whole team root, both of its layouts: the winners share one stage, and each layout
        // has only its places on it (a block per place in each layout stood the two rows of blocks over each other).
        Box(team, TeamStageName, new Vector3(TeamStageWidth, TeamBlockHeight, BlockSize.Z), new Vector3(0f, TeamBlockHeight * 0.5f, 0f), new Color(0.9f, 0.75f, 0.2f));
        var odd = Child(team, Podium.WINBOARD_TEAM_ODD);
        var even = Child(team, Podium.WINBOARD_TEAM_EVEN);
        // A team's places fill from the middle out, so a smaller winning team stands centred: odd (1 or 3 winners)
        // the middle, then the camera's left and right; even (2 or 4) the two middle places, then the two outer ones.
        float[] oddX = [0f, 5.8f, -5.8f], evenX = [2.8f, -2.8f, 8.4f, -8.4f];
        for (int p = 0; p < oddX.Length; p++) PlaceOn(odd, p + 1, new Vector3(oddX[p], TeamBlockHeight, 0f));
        for (int p = 0; p < evenX.Length; p++) PlaceOn(even, p + 1, new Vector3(evenX[p], TeamBlockHeight, 0f));

        var point = Child(root, Podium.POINTBOARD_ROOT);
        var pointCam = Child(point, Podium.POINTBOARD_CAMERA);
        pointCam.Transform.SetPositionAndRotation(new Vector3(-1.5f, 2.4f, 8f), MathEx.LookRotation(new Vector3(-1.5f, 1.2f, 0f) - new Vector3(-1.5f, 2.4f, 8f)));
        var models = Child(point, Podium.POINTBOARD_USER_ROOT);
        Box(models, "Stage", new Vector3(6f, 0.3f, 5f), new Vector3(0f, 0.15f, 0f), new Color(0.3f, 0.3f, 0.36f));
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, Podium.DRIVER), new Vector3(-2.2f, 0.3f, 0.8f), 20f);
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, "Car"), new Vector3(0.5f, 0.3f, 0f), 20f);
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, "Bike"), new Vector3(0.5f, 0.3f, 0f), 20f);
        root.SetLayerRecursively(ui);
        return root;
    }

    /// <summary>The ground the set stands on and a backdrop behind it, so the boards show a stage rather than a void.</summary>
    private static void Surroundings(SceneObject parent)
    {
        Box(parent, "Floor", new Vector3(26f, 0.1f, 12f), new Vector3(0f, -0.05f, 0f), new Color(0.2f, 0.22f, 0.3f));
        Box(parent, "Ground", new Vector3(120f, 0.1f, 120f), new Vector3(0f, -0.16f, 0f), new Color(0.24f, 0.42f, 0.22f));
        Box(parent, "Backdrop", new Vector3(90f, 24f, 0.5f), new Vector3(0f, 11.8f, -16f), new Color(0.45f, 0.65f, 0.9f)).AddComponent<PodiumBackdrop>();
        Box(parent, "Stand", new Vector3(60f, 3f, 4f), new Vector3(0f, 1.5f, -13f), new Color(0.42f, 0.44f, 0.5f));
    }

    private static void Place(SceneObject board, int place, Vector3 at, float height)
    {
        var colour = place switch { 1 => new Color(0.9f, 0.75f, 0.2f), 2 => new Color(0.75f, 0.78f, 0.82f), _ => new Color(0.7f, 0.45f, 0.25f) };
        Box(board, $"Plinth_{place:00}", BlockSize with { Y = height }, at + new Vector3(0f, height * 0.5f, 0f), colour);
        PlaceOn(board, place, at + new Vector3(0f, height, 0f));
    }

    /// <summary>A place's slots on a top at <paramref name="top"/> (the place's middle).</summary>
    private static void PlaceOn(SceneObject board, int place, Vector3 top)
    {
        // The car stands square to the camera on the top, its driver beside it; the name tag over the driver marks the place.
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, "Car"), top + CarOnBlock, 0f);
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, "Bike"), top + CarOnBlock, 0f);
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, Podium.DRIVER), top + DriverOnBlock, 0f);
    }

    /// <summary>An empty slot turned <paramref name="yaw"/> degrees from +z (0: facing the board's camera) that receives a clone's parts.</summary>
    private static void Slot(SceneObject parent, string name, Vector3 at, float yaw)
    {
        var slot = Child(parent, name);
        slot.Transform.LocalPosition = at;
        slot.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        slot.AddComponent<Animator>();
    }

    private static SceneObject Box(SceneObject parent, string name, Vector3 size, Vector3 at, Color colour)
    {
        var o = Child(parent, name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.SharedMaterial = new Material(colour, name);
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }
}
