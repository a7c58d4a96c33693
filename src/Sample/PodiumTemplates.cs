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

    public static SceneObject BuildPodium()
    {
        int ui = Var.LAYER_UI;
        var root = new SceneObject(Podium.PODIUM_PREFAB_NAME) { Layer = ui };
        var director = root.AddComponent<PlayableDirector>();
        var timeline = new TimelineAsset("Podium", TimelineLength);
        director.Asset = timeline;

        var win = Child(root, Podium.WINBOARD_ROOT);
        var winCam = Child(win, Podium.WINBOARD_CAMERA);
        winCam.Transform.SetPositionAndRotation(new Vector3(0f, 3.2f, 11f), MathEx.LookRotation(new Vector3(0f, 1.3f, 0f) - new Vector3(0f, 3.2f, 11f)));
        Box(win, "Floor", new Vector3(16f, 0.1f, 10f), new Vector3(0f, -0.05f, 0f), new Color(0.2f, 0.22f, 0.3f));
        var solo = Child(win, Podium.WINBOARD_SINGLE_ROOT);
        // Places 1 to 3: centre (highest), then the second on the camera's left and the third on its right (the camera
        // looks down -z, so its left is +x); the cars face the camera.
        (Vector3 at, float height)[] places = [(new(0f, 0f, 0f), 1.2f), (new(4.5f, 0f, 0.6f), 0.8f), (new(-4.5f, 0f, 0.6f), 0.5f)];
        for (int p = 0; p < places.Length; p++) Place(solo, p + 1, places[p].at, places[p].height);
        var team = Child(win, Podium.WINBOARD_TEAM_ROOT);
        var odd = Child(team, Podium.WINBOARD_TEAM_ODD);
        var even = Child(team, Podium.WINBOARD_TEAM_EVEN);
        // A team's places fill from the middle out, so a smaller winning team stands centred: odd (1 or 3 winners)
        // the middle, then the camera's left and right; even (2 or 4) the two middle places, then the two outer ones.
        float[] oddX = [0f, 4.5f, -4.5f], evenX = [2.1f, -2.1f, 6.3f, -6.3f];
        for (int p = 0; p < oddX.Length; p++) Place(odd, p + 1, new Vector3(oddX[p], 0f, 0f), 0.6f);
        for (int p = 0; p < evenX.Length; p++) Place(even, p + 1, new Vector3(evenX[p], 0f, 0f), 0.6f);

        var point = Child(root, Podium.POINTBOARD_ROOT);
        var pointCam = Child(point, Podium.POINTBOARD_CAMERA);
        pointCam.Transform.SetPositionAndRotation(new Vector3(-1.5f, 2.4f, 8f), MathEx.LookRotation(new Vector3(-1.5f, 1.2f, 0f) - new Vector3(-1.5f, 2.4f, 8f)));
        var models = Child(point, Podium.POINTBOARD_USER_ROOT);
        Box(models, "Stage", new Vector3(6f, 0.3f, 5f), new Vector3(0f, 0.15f, 0f), new Color(0.3f, 0.3f, 0.36f));
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, Podium.DRIVER), new Vector3(-2.2f, 0.3f, 0.8f));
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, "Car"), new Vector3(0.5f, 0.3f, 0f));
        Slot(models, string.Format(Podium.POINTBOARD_MODEL_ROOT, "Bike"), new Vector3(0.5f, 0.3f, 0f));
        root.SetLayerRecursively(ui);
        return root;
    }

    private static void Place(SceneObject board, int place, Vector3 at, float height)
    {
        var colour = place switch { 1 => new Color(0.9f, 0.75f, 0.2f), 2 => new Color(0.75f, 0.78f, 0.82f), _ => new Color(0.7f, 0.45f, 0.25f) };
        Box(board, $"Plinth_{place:00}", new Vector3(3.6f, height, 5.2f), at + new Vector3(0f, height * 0.5f, 0f), colour);
        var top = at + new Vector3(0f, height, 0f);
        // The driver stands on the plinth's middle line in front of its car, so the name tag over the driver is
        // centred on the place.
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, "Car"), top + new Vector3(0f, 0f, -0.7f));
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, "Bike"), top + new Vector3(0f, 0f, -0.7f));
        Slot(board, string.Format(Podium.WINBOARD_MODEL_ROOT, place, Podium.DRIVER), top + new Vector3(0f, 0f, 1.9f));
    }

    /// <summary>An empty slot facing the camera (+z) that receives a clone's parts.</summary>
    private static void Slot(SceneObject parent, string name, Vector3 at)
    {
        var slot = Child(parent, name);
        slot.Transform.LocalPosition = at;
        slot.Transform.LocalRotation = MathEx.Euler(0f, 160f, 0f);
        slot.AddComponent<Animator>();
    }

    private static void Box(SceneObject parent, string name, Vector3 size, Vector3 at, Color colour)
    {
        var o = Child(parent, name);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.SharedMaterial = new Material(colour, name);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name) { Layer = parent.Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }
}
