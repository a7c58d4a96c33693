using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// The bezier-path form of a road: waypoints every <see cref="_distanceSpace"/> metres along its path, a width record
/// per waypoint, and the meshes of its main road and side strips under "TrackRoads". Shortcuts branch from it
/// (<see cref="ShortcutCreator"/>). A scene-building tool: nothing drives it during a race. Main thread only.
/// </summary>
public sealed class RoadCreator : Component
{
    public const string ROAD_ROOT = "TrackRoads";
    public const string INVISIBLE_WALL_ROOT = "TrackInvisibleWalls";
    public const string FENCE_ROOT = "TrackFences";
    public const string WAYPOINT_HOLDER_ROOT_NAME = "WaypointHolderRoot";
    public const string WAYPOINT_PREFIIX = "Waypoint_";
    public const string MAIN_ROAD_MESH_HOLDER_PREFIX = "MainRoadMeshHolder_";
    public const string SIDE_ROAD_L_MESH_HOLDER_PREFIX = "SideRoadLMeshHolder_";
    public const string SIDE_ROAD_R_MESH_HOLDER_PREFIX = "SideRoadRMeshHolder_";
    public const string FENCE_HOLDER_PREFIX = "FenceHolder_";
    public const string WALL_HOLDER_A = "WallHolderA_";
    public const string WALL_HOLDER_B = "WallHolderB_";
    public const string FENCE_HOLDER_A = "FenceHolderA_";
    public const string FENCE_HOLDER_B = "FenceHolderB_";
    public const float MIN_WAYPOINT_SPACING = 0.1f;
    public const float MIN_WALL_SPACING = 1f;
    public const float MIN_WALL_HEIGHT = 0.1f;
    public const float MIN_FENCE_SPACING = 1f;

    public float MainLRoadWidth = 5f;
    public float MainRRoadWidth = 5f;
    public float SideRoadLWidth = 2f;
    public float SideRoadRWidth = 2f;
    public float MainRoadTextureTiling = 1f;
    public Material? MainRoadMaterial;
    public Material? SideRoadMaterial;
    public float _distanceSpace = 5f;
    public readonly List<Vector3> WayPointList = [];
    public readonly Dictionary<Vector3, TrackManager.WaypointWidthData> WaypointWidthDataDic = [];
    private VertexPath? _path;

    public VertexPath? Path => _path;
    public float DistanceSpace => _distanceSpace;

    /// <summary>Takes <paramref name="path"/> (or the object's first spline) and places the waypoints along it.</summary>
    public void Initialize(VertexPath? path = null)
    {
        _path = path ?? (GetComponent<SplineContainer>() is { Count: > 0 } c ? new VertexPath(c[0]) : null);
        _distanceSpace = MathF.Max(_distanceSpace, MIN_WAYPOINT_SPACING);
        WayPointList.Clear();
        WaypointWidthDataDic.Clear();
        if (_path is null) return;
        for (float d = 0f; d < _path.Length; d += _distanceSpace) WayPointList.Add(_path.GetPointAtDistance(d, _path.IsClosedLoop));
    }

    /// <summary>The waypoint nearest distance <paramref name="dis"/> along the road (wrapped on a loop, clamped otherwise); 0 without waypoints.</summary>
    public int GetIndexAtDistance(float dis)
    {
        int count = WayPointList.Count;
        if (count == 0 || _path is null || !float.IsFinite(dis)) return 0;
        int i = (int)MathF.Round(_path.Wrap(dis, _path.IsClosedLoop) / _distanceSpace);
        return _path.IsClosedLoop ? i % count : Math.Min(i, count - 1);
    }

    /// <summary>The signed lateral width at <paramref name="ratio"/> of the waypoint at <paramref name="dis"/> (1 = main edge, 2 = strip edge; negative to the left).</summary>
    public float GetWidthAtDistance(float dis, float ratio)
    {
        var w = WayPointList.Count > 0 ? GetRoadWidth(WayPointList[GetIndexAtDistance(dis)]) : default;
        return WidthAtRatio(w, ratio);
    }

    /// <summary>The signed lateral width of <paramref name="w"/> at <paramref name="ratio"/> (1 = main edge, 2 = strip edge; negative to the left).</summary>
    public static float WidthAtRatio(in TrackManager.WaypointWidthData w, float ratio)
    {
        float a = MathF.Abs(ratio);
        return ratio > 0f
            ? MathF.Min(a, 1f) * w.MainR + Math.Clamp(a - 1f, 0f, 1f) * w.SideR
            : -(MathF.Min(a, 1f) * w.MainL + Math.Clamp(a - 1f, 0f, 1f) * w.SideL);
    }

    /// <summary>The widths at a waypoint's exact position (the table is built on first use); all 0 for any other position.</summary>
    public TrackManager.WaypointWidthData GetRoadWidth(Vector3 position)
    {
        if (WaypointWidthDataDic.Count == 0) BuildWidthTable();
        return WaypointWidthDataDic.TryGetValue(position, out var w) ? w : default;
    }

    /// <summary>Every waypoint gets the road's widths; a position met twice keeps its first record.</summary>
    public void BuildWidthTable()
    {
        var w = new TrackManager.WaypointWidthData(MainLRoadWidth, MainRRoadWidth, SideRoadLWidth, SideRoadRWidth);
        foreach (var p in WayPointList) WaypointWidthDataDic.TryAdd(p, w);
    }

    /// <summary>A point on the road's left or right outer edge (strip included) at distance <paramref name="d"/>.</summary>
    public Vector3 GetSidePoint(float d, bool left)
    {
        if (_path is null) return Vector3.Zero;
        var p = _path.GetPointAtDistance(d, true);
        var s = _path.GetLeftAtDistance(d, true);
        var w = WayPointList.Count > 0 ? GetRoadWidth(WayPointList[GetIndexAtDistance(d)]) : default;
        return left ? p + (w.MainL + w.SideL) * s : p - (w.MainR + w.SideR) * s;
    }

    /// <summary>
    /// (Re)builds the main road and both strips as meshes under "TrackRoads": one holder each, named with
    /// <paramref name="index"/>. Returns the road root.
    /// </summary>
    public SceneObject BuildMeshes(int index = 0)
    {
        var root = Transform.Find(ROAD_ROOT)?.SceneObject;
        if (root is null)
        {
            root = new SceneObject(ROAD_ROOT);
            root.Transform.SetParent(Transform, false);
        }


        for (int i = root.Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(root.Transform.GetChild(i).SceneObject);
        if (_path is null || WayPointList.Count < 2) return root;
        if (WaypointWidthDataDic.Count == 0) BuildWidthTable();
        int stations = Math.Max(2, (int)MathF.Ceiling(_path.Length / MathF.Max(_distanceSpace, MIN_WAYPOINT_SPACING)) + 1);
        var mainL = new List<Vector3>(stations);
        var mainR = new List<Vector3>(stations);
        var sideL = new List<Vector3>(stations);
        var sideR = new List<Vector3>(stations);
        for (int i = 0; i < stations; i++)
        {
            float d = _path.Length * i / (stations - 1);
            var p = _path.GetPointAtDistance(d, false);
            var s = _path.GetLeftAtDistance(d, false);
            var w = GetRoadWidth(WayPointList[GetIndexAtDistance(d)]);
            mainL.Add(p + w.MainL * s);
            mainR.Add(p - w.MainR * s);
            sideL.Add(p + (w.MainL + w.SideL) * s);
            sideR.Add(p - (w.MainR + w.SideR) * s);
        }

        Holder(root, MAIN_ROAD_MESH_HOLDER_PREFIX + index, RoadRibbon.Build(mainL, mainR, MainRoadTextureTiling, "MainRoad"), MainRoadMaterial);
        if (SideRoadLWidth > 0f) Holder(root, SIDE_ROAD_L_MESH_HOLDER_PREFIX + index, RoadRibbon.Build(sideL, mainL, MainRoadTextureTiling, "SideRoadL"), SideRoadMaterial);
        if (SideRoadRWidth > 0f) Holder(root, SIDE_ROAD_R_MESH_HOLDER_PREFIX + index, RoadRibbon.Build(mainR, sideR, MainRoadTextureTiling, "SideRoadR"), SideRoadMaterial);
        return root;
    }

    /// <summary>A child of <paramref name="root"/> on the road layer drawing <paramref name="mesh"/>.</summary>
    internal static SceneObject Holder(SceneObject root, string name, Mesh mesh, Material? material)
    {
        var o = new SceneObject(name) { Layer = Game.Core.Var.LAYER_TRACK_ROAD };
        o.Transform.SetParent(root.Transform, false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? new Material(new Color(0.3f, 0.3f, 0.32f), name);
        // A road surface lies flat: it receives shadows and casts none (it could shadow only itself).
        r.CastShadows = false;
        return o;
    }
}
