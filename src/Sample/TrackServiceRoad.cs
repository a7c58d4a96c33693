using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Sample;

/// <summary>
/// A paddock lane in the sample track's infield, laid out with the bezier road tools: the lane with its verges
/// (<see cref="RoadCreator"/>) and a parking bay leaving and rejoining its right edge (<see cref="ShortcutCreator"/>).
/// Scenery only: it has no colliders, so cars never drive on it.
/// </summary>
public static class TrackServiceRoad
{
    public const string LaneName = "PaddockLane";
    public const string BayName = "PaddockBay";

    public static RoadCreator Add(TrackManager manager)
    {
        float groundY = manager.Transform.FindDescendant(TrackGenerator.GroundName)?.Position.Y ?? 0f;
        float y = groundY + 0.04f;
        var lane = new SceneObject(LaneName);
        lane.Transform.SetParent(manager.Transform, false);
        lane.AddComponent<SplineContainer>().Add(Spline.FromPoints(
            [new(60, y, 20), new(88, y, 80), new(100, y, 150), new(84, y, 215), new(62, y, 262)]));
        var road = lane.AddComponent<RoadCreator>();
        road.MainLRoadWidth = road.MainRRoadWidth = 3.5f;
        road.SideRoadLWidth = road.SideRoadRWidth = 1.5f;
        road.MainRoadTextureTiling = 2f;
        road.MainRoadMaterial = new Material(new Color(0.36f, 0.36f, 0.38f), "PaddockAsphalt");
        road.SideRoadMaterial = new Material(new Color(0.62f, 0.58f, 0.46f), "PaddockVerge");
        road.Initialize();
        road.BuildMeshes();

        // The bay: from lane waypoint 16 to 30 (80 m to 150 m), bowing 18 m out to the right.
        const int from = 16, to = 30;
        var bay = new SceneObject(BayName);
        bay.Transform.SetParent(lane.Transform, false);
        var a = road.GetSidePoint(from * road.DistanceSpace, left: false);
        var b = road.GetSidePoint(to * road.DistanceSpace, left: false);
        var mid = road.GetSidePoint((from + to) * 0.5f * road.DistanceSpace, left: false);
        var outward = Vector3.Normalize(mid - road.Path!.GetPointAtDistance((from + to) * 0.5f * road.DistanceSpace, false));
        bay.AddComponent<SplineContainer>().Add(Spline.FromPoints([a, mid + outward * 18f, b]));
        var shortcut = bay.AddComponent<ShortcutCreator>();
        shortcut.roadCreator = road;
        shortcut.MainLRoadWidth = shortcut.MainRRoadWidth = 4f;
        shortcut.StartWayPoint = from;
        shortcut.EndWayPoint = to;
        shortcut.MainRoadMaterial = new Material(new Color(0.46f, 0.46f, 0.5f), "PaddockBay");
        shortcut.Initialize();
        shortcut.SetStartEndPoint();
        shortcut.BuildMesh();
        return road;
    }
}
