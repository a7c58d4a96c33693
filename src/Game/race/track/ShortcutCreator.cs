using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A shortcut path leaving and rejoining a road between two of the road's waypoints: its own waypoints (evenly
/// spaced so their count spans the road's waypoint range), their accumulated distances and segment planes, and its
/// width and waypoint queries, the points where it leaves and rejoins the road's edge, and its road mesh.
/// <see cref="Initialize"/> runs once. A scene-building tool: nothing drives it during a race. Main thread only.
/// </summary>
public sealed class ShortcutCreator : Component
{
    public const string WAYPOINT_COUNT_ZERO = "shortcut waypoint count is zero. waypoint:{0}";
    public const string SHORTCUT_MESH_HOLDER_PREFIX = "ShortcutMeshHolder_";
    public const string SHORTCUT_LSIDE_MESH_HOLDER_PREFIX = "ShortcutLSideMeshHolder_";
    public const string SHORTCUT_RSIDE_MESH_HOLDER_PREFIX = "ShortcutRSideMeshHolder_";
    public const string SHORTCUT_WALL_HOLDER_A = "ShortcutWallHolderA_";
    public const string SHORTCUT_WALL_HOLDER_B = "ShortcutWallHolderB_";
    public const string SAMPLE_MATERIAL_PATH = "Materials/RoadSampleMaterials/";

    /// <summary>The road this shortcut branches from; its waypoint count bounds the start and end.</summary>
    public RoadCreator? roadCreator;
    public Material? MainRoadMaterial;
    public Material? UndersideMaterial;
    public float MainRoadTextureTiling = 1f;
    public float _defaultWallHeight = 1f;
    public bool _showRoadPoint;
    public Color _roadPointColor = new(0f, 0f, 0f, 1f);
    public float _roadPointSpace = 10f;
    public float _roadPointScale = 0.8f;
    private PointAttr _startPointAttr;
    private PointAttr _endPointAttr;
    public float MainLRoadWidth = 5f;
    public float MainRRoadWidth = 5f;
    public int Index;
    /// <summary>The road's waypoint count when no <see cref="roadCreator"/> is set.</summary>
    public int RoadWaypointCount = int.MaxValue;
    private int _startWayPoint;
    private int _endWayPoint;
    public bool _isLeftStartWay;
    public bool _isLeftEndWay;
    private readonly List<Vector3> _wayPointList = [];
    private readonly Dictionary<int, float> _accDistDic = [];
    private readonly List<Plane> _planeArr = [];
    private float _wayPointSpacing;
    private TrackManager.WaypointWidthData _widthData;
    private VertexPath? _path;
    private bool _initialized;

    /// <summary>Where a shortcut meets the road's edge: the edge point and the points a lane's width before and after it.</summary>
    public record struct PointAttr(Vector3 center, Vector3 left, Vector3 right);

    private int LastRoadWaypoint => Math.Max(0, (roadCreator?.WayPointList.Count ?? RoadWaypointCount) - 1);

    public int StartWayPoint { get => _startWayPoint; set => _startWayPoint = Math.Clamp(value, 0, LastRoadWaypoint); }
    public int EndWayPoint { get => _endWayPoint; set => _endWayPoint = Math.Clamp(value, 0, LastRoadWaypoint); }
    public PointAttr StartPointAttr => _startPointAttr;
    public PointAttr EndPointAttr => _endPointAttr;
    public VertexPath? Path => _path;
    public bool IsLeftStartWay => _isLeftStartWay;
    public bool IsLeftEndWay => _isLeftEndWay;
    public TrackManager.WaypointWidthData WidthData => _widthData;
    public IReadOnlyList<Vector3> WayPoints => _wayPointList;
    public IReadOnlyList<Plane> Planes => _planeArr;
    public float WayPointSpacing => _wayPointSpacing;

    /// <summary>Builds the waypoints, their distances and planes from <paramref name="path"/> (or the object's spline); once.</summary>
    public void Initialize(VertexPath? path = null)
    {
        if (_initialized) return;
        _path = path ?? (GetComponent<SplineContainer>() is { Count: > 0 } c ? new VertexPath(c[0]) : null);
        if (_path is null) return;
        _initialized = true;
        int span = _endWayPoint - _startWayPoint;
        _wayPointSpacing = span > 0 ? _path.Length / span : _path.Length;
        _wayPointList.Clear();
        for (float d = 0f; d < _path.Length && _wayPointSpacing > 0f; d += _wayPointSpacing) _wayPointList.Add(_path.GetPointAtDistance(d, true));
        _widthData = new TrackManager.WaypointWidthData(MainLRoadWidth, MainRRoadWidth, 0f, 0f);
        float acc = 0f;
        for (int i = 1; i < _wayPointList.Count; i++)
        {
            acc += Vector3.Distance(_wayPointList[i - 1], _wayPointList[i]);
            _accDistDic[i] = acc;
        }

        for (int i = 0; i + 1 < _wayPointList.Count; i++)
        {
            var n = Vector3.Normalize(_wayPointList[i + 1] - _wayPointList[i]);
            _planeArr.Add(new Plane(n, -Vector3.Dot(n, _wayPointList[i])));
        }
    }

    public Vector3 GetWaypointPosition(int waypoint)
    {
        if (_wayPointList.Count == 0)
        {
            Log.Error(string.Format(WAYPOINT_COUNT_ZERO, waypoint), this);
            return Vector3.Zero;
        }

        int i = waypoint - _startWayPoint;
        return waypoint >= _startWayPoint && waypoint < _endWayPoint && i < _wayPointList.Count ? _wayPointList[i] : Vector3.Zero;
    }

    public int GetIndexAtDistance(float dis)
    {
        if (_wayPointSpacing <= 0f) return 0;
        int i = (int)MathF.Ceiling(dis / _wayPointSpacing);
        return i < _wayPointList.Count ? i : 0;
    }

    /// <summary>The signed lateral width at <paramref name="ratio"/> (1 = the main road's edge, 2 = the strip's edge; negative to the left).</summary>
    public float GetWidthAtDistance(float dis, float ratio) => RoadCreator.WidthAtRatio(_widthData, ratio);

    public TrackManager.WaypointWidthData GetRoadwidth(Vector3 position) => _widthData;

    public float GetWaypointDist(int waypoint) => _accDistDic.TryGetValue(waypoint - _startWayPoint, out var d) ? d : 0f;

    /// <summary>
    /// The shortcut's own waypoint nearest <paramref name="position"/> when it lies across the shortcut's width
    /// there; -1 beyond either end, at the first waypoint or off to the side.
    /// </summary>
    public int GetClosestWaypoint(Vector3 position)
    {
        if (_path is null) return -1;
        float d = _path.GetClosestDistanceAlongPath(position);
        if (d <= 0f || d >= _path.Length) return -1;
        int i = GetIndexAtDistance(d);
        if (i <= 0 || i >= _wayPointList.Count) return -1;
        var from = _wayPointList[i - 1];
        var u = _wayPointList[i] - from;
        u.Y = 0f;
        var r = position - from;
        r.Y = 0f;
        float uLen = u.Length();
        if (uLen <= 0.00001f) return -1;
        u /= uLen;
        var side = Vector3.Cross(Vector3.UnitY, u);
        float dist = MathF.Abs(Vector3.Dot(r, side));
        if (u.Z * r.X - u.X * r.Z < 0f) dist = -dist;
        return _widthData.IsIn(dist) ? i : -1;
    }

    /// <summary>
    /// Places the start and end on the road's edge at its start and end waypoints (both on the start side) with the
    /// points a lane's width before and after them, then moves the shortcut's first and last anchors there.
    /// </summary>
    public void SetStartEndPoint()
    {
        if (roadCreator is null) return;
        float space = roadCreator.DistanceSpace;
        float startDist = space * _startWayPoint, endDist = space * _endWayPoint;
        bool left = _isLeftStartWay;
        var w = _widthData;
        float sign = left ? 1f : -1f;
        _startPointAttr = new PointAttr(
            roadCreator.GetSidePoint(startDist, left),
            roadCreator.GetSidePoint(startDist - sign * w.MainL, left),
            roadCreator.GetSidePoint(startDist + sign * w.MainR, left));
        _endPointAttr = new PointAttr(
            roadCreator.GetSidePoint(endDist, left),
            roadCreator.GetSidePoint(endDist + sign * w.MainL, left),
            roadCreator.GetSidePoint(endDist - sign * w.MainR, left));
        MoveEndAnchors(_startPointAttr.center, _endPointAttr.center);
    }

    private void MoveEndAnchors(Vector3 start, Vector3 end)
    {
        if (GetComponent<SplineContainer>() is { Count: > 0 } c && c[0].Count >= 2)
        {
            var spline = c[0];
            spline[0] = spline[0] with { Position = Transform.InverseTransformPoint(start) };
            spline[spline.Count - 1] = spline[spline.Count - 1] with { Position = Transform.InverseTransformPoint(end) };
            _path = new VertexPath(spline);
            return;
        }

        if (_path is null) return;
        var points = new Vector3[_path.NumPoints];
        for (int i = 0; i < points.Length; i++) points[i] = _path.GetPoint(i);
        points[0] = start;
        points[^1] = end;
        _path = new VertexPath(Spline.FromPoints(points, _path.IsClosedLoop));
    }

    /// <summary>Kept for the road's rebuild call; a shortcut has nothing to redo.</summary>
    public void UpdateRoadCreator() { }

    /// <summary>
    /// (Re)builds the shortcut's road surface as one mesh along its path (its main widths either side), under a
    /// holder named with <see cref="Index"/>. Returns the holder, or null before <see cref="Initialize"/>.
    /// </summary>
    public SceneObject? BuildMesh()
    {
        var old = Transform.Find(SHORTCUT_MESH_HOLDER_PREFIX + Index);
        if (old is not null) DestroyImmediate(old.SceneObject);
        if (_path is null || _path.Length <= 0f) return null;
        int stations = Math.Max(2, (int)MathF.Ceiling(_path.Length / 2f) + 1);
        var left = new List<Vector3>(stations);
        var right = new List<Vector3>(stations);
        for (int i = 0; i < stations; i++)
        {
            float d = _path.Length * i / (stations - 1);
            var p = _path.GetPointAtDistance(d, false);
            var s = _path.GetLeftAtDistance(d, false);
            left.Add(p + MainLRoadWidth * s);
            right.Add(p - MainRRoadWidth * s);
        }

        return RoadCreator.Holder(SceneObject, SHORTCUT_MESH_HOLDER_PREFIX + Index, RoadRibbon.Build(left, right, MainRoadTextureTiling, "Shortcut"), MainRoadMaterial);
    }
}
