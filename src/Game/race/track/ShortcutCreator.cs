using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A shortcut path leaving and rejoining a road between two of the road's waypoints: its own waypoints (evenly
/// spaced so their count spans the road's waypoint range), their accumulated distances and segment planes, and its
/// width and waypoint queries. <see cref="Initialize"/> runs once. Main thread only.
/// </summary>
public sealed class ShortcutCreator : Component
{
    public const string WAYPOINT_COUNT_ZERO = "shortcut waypoint count is zero. waypoint:{0}";

    public float MainLRoadWidth = 5f;
    public float MainRRoadWidth = 5f;
    public int Index;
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

    public int StartWayPoint { get => _startWayPoint; set => _startWayPoint = Math.Clamp(value, 0, Math.Max(0, RoadWaypointCount - 1)); }
    public int EndWayPoint { get => _endWayPoint; set => _endWayPoint = Math.Clamp(value, 0, Math.Max(0, RoadWaypointCount - 1)); }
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
    public float GetWidthAtDistance(float dis, float ratio)
    {
        float a = MathF.Abs(ratio);
        var w = _widthData;
        return ratio > 0f
            ? MathF.Min(a, 1f) * w.MainR + Math.Clamp(a - 1f, 0f, 1f) * w.SideR
            : -(MathF.Min(a, 1f) * w.MainL + Math.Clamp(a - 1f, 0f, 1f) * w.SideL);
    }

    public TrackManager.WaypointWidthData GetRoadwidth(Vector3 position) => _widthData;

    public float GetWaypointDist(int waypoint) => _accDistDic.TryGetValue(waypoint - _startWayPoint, out var d) ? d : 0f;
}
