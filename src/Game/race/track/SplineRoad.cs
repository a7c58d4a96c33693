using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A drivable path drawn as splines: turns the splines of the <see cref="SplineContainer"/> on the same object
/// into waypoints (position, tangent, up vector, direction plane and width record) every few metres.
/// Waypoint indices handed in and out are main-road ("world") indices; a road converts them to its own
/// ("local") array indices. Waypoints are sampled in the road object's own space and used as world positions;
/// lengths and nearest-point searches are taken in world space.
/// </summary>
public abstract class SplineRoad : Component
{
    public const float V2_WAYPOINT_SPACE = 3f;
    public const string MAINROAD_PREFIX = "MainRoad";
    public const string LEFTSIDE_PREFIX = "SideRoad_Left";
    public const string RIGHTSIDE_PREFIX = "SideRoad_Right";

    // Nearest-point searches: samples per curve and refinement passes.
    internal const int NearestResolution = 4;
    internal const int NearestIterations = 2;

    public enum RoadSectionType
    {
        MainLeft = 0,
        MainRight = 1,
        SideLeft = 2,
        SideRight = 3,
    }

    /// <summary>A width ratio curve over 0..1 of a width range, for one section of the road.</summary>
    public sealed class WidthCurve
    {
        public RoadSectionType sectionType;
        public KeyframeCurve? curve;
    }

    /// <summary>A range of waypoints whose widths follow curves.</summary>
    public sealed class RoadWidthInfo
    {
        public int startWaypoint;
        public int endWaypoint;
        public List<WidthCurve> widthCurves = [];
    }

    /// <summary>A range of waypoints with its own road-mesh segment length.</summary>
    public sealed class SegmentDetailInfo
    {
        public int startWaypoint;
        public int endWaypoint;
        public float segment;
    }

    /// <summary>One piece of the road-mesh division: a time range of one spline and its sampling step.</summary>
    public sealed record MeshDivideInfo(int splineIndex, float startTime, float endTime, float step);

    /// <summary>Vertex groups of one road-mesh piece, filled by the road-building tools.</summary>
    public sealed class MeshVertices
    {
        public int startWaypoint;
        public int endWaypoint;
        public List<Vector3> vertsP1 = [];
        public List<Vector3> vertsP2 = [];
        public List<Vector3> vertsS1 = [];
        public List<Vector3> vertsS2 = [];
    }

    protected RoadType _roadType;
    protected float _totalLength;
    protected readonly List<float> _splineRoadLength = [];
    protected readonly List<RoadWidthInfo> _roadWidthInfos = [];
    protected SplineContainer? _container;
    protected float _segmentDivide = 1f;
    protected readonly List<SegmentDetailInfo> _segmentDetailInfo = [];
    protected float _width = 10f;
    protected float _sideWidth = 3f;
    protected readonly List<int> _disabledWaypoints = [];
    protected readonly List<MeshDivideInfo> _meshDivides = [];
    protected readonly List<MeshVertices> _meshVerticesList = [];
    protected Vector3[] _waypoints = [];
    protected Vector3[] _tangents = [];
    protected Vector3[] _upVectors = [];
    protected Plane[] _planes = [];
    protected float _waypointDistance;
    protected TrackManager.WaypointWidthData[] _widthData = [];
    protected int[] _waypointCount = [];

    /// <summary>Kept for the authoring tools; the race does not read it.</summary>
    public bool LockChangeUpdate { get; set; }

    // ---- scene data ----

    public float Width { get => _width; set => _width = value; }
    public float SideWidth { get => _sideWidth; set => _sideWidth = value; }
    public float SegmentDivide { get => _segmentDivide; set => _segmentDivide = value; }
    public List<RoadWidthInfo> RoadWidthInfos => _roadWidthInfos;
    public List<SegmentDetailInfo> SegmentDetails => _segmentDetailInfo;
    public List<int> DisabledWaypointList => _disabledWaypoints;

    // ---- read-only views ----

    public RoadType RoadType => _roadType;
    public float TotalLength => _totalLength;
    public IReadOnlyList<Vector3> WayPoints => _waypoints;
    public IReadOnlyList<Vector3> Tangents => _tangents;
    public IReadOnlyList<Vector3> UpVectors => _upVectors;
    public float WaypointDistance => _waypointDistance;
    public IReadOnlyList<int> DisabledWaypoints => _disabledWaypoints;
    public IReadOnlyList<float> SplineLengths => _splineRoadLength;
    public IReadOnlyList<MeshDivideInfo> MeshDivides => _meshDivides;
    public IReadOnlyList<MeshVertices> MeshVerticesList => _meshVerticesList;

    /// <summary>Number of waypoints this road holds.</summary>
    public int WaypointTotal => _waypoints.Length;

    /// <summary>The waypoint positions array itself (shared, not copied).</summary>
    internal Vector3[] WaypointArray => _waypoints;

    public SplineContainer? Container => _container ??= SceneObject.GetComponent<SplineContainer>();

    public int NumSplines => Container?.Count ?? 0;

    public override void OnCreate() => _container = SceneObject.GetComponent<SplineContainer>();

    public void SetRoadType(RoadType type) => _roadType = type;

    /// <summary>The first spline's closed flag.</summary>
    public bool IsClosed() => Container is { Count: > 0 } c && c[0].Closed;

    // ---- the overridable operations ----

    public abstract void CreateWaypoint();

    public abstract Vector3 GetPosition(int waypoint);

    public abstract Vector3 GetTangent(int waypoint);

    public abstract Vector3 GetUpVector(int waypoint);

    public virtual TrackManager.WaypointWidthData GetWaypointWidthData(int waypoint) => _widthData[GetLocalWaypoint(waypoint)];

    public virtual int GetLocalWaypoint(int worldWaypoint) => worldWaypoint;

    public virtual int GetWorldWaypoint(int localWaypoint) => localWaypoint;

    /// <summary>The spline and the spline time of a waypoint.</summary>
    public virtual (int splineIndex, float t) GetWaypointToTime(int worldWaypoint)
    {
        int local = GetLocalWaypoint(worldWaypoint);
        if (local < 0 || _waypointCount.Length == 0 || _waypoints.Length == 0) return (0, 0f);
        if (local >= _waypoints.Length) return (_waypointCount.Length - 1, 1f);
        int first = 0;
        for (int i = 0; i < _waypointCount.Length; i++)
        {
            int count = _waypointCount[i];
            if (local < first + count) return (i, (float)(local - first) / count);
            first += count;
        }

        return (_waypointCount.Length - 1, 1f);
    }

    /// <summary>The waypoint nearest to a world position.</summary>
    public virtual int GetNearestWaypoint(Vector3 position)
    {
        if (_waypointCount.Length == 0 || Container is not { } container) return 0;
        float best = float.PositiveInfinity;
        int bestSpline = 0;
        float bestT = 0f;
        int splines = Math.Min(_waypointCount.Length, container.Count);
        for (int i = 0; i < splines; i++)
        {
            var hit = container.GetNearestPoint(i, position, NearestResolution, NearestIterations);
            if (hit.Distance < best)
            {
                best = hit.Distance;
                bestSpline = i;
                bestT = hit.T;
            }
        }

        return WaypointFromNearestTime(bestSpline, bestT);
    }

    /// <summary>
    /// t × the spline's waypoint count rounded to the nearest integer (halves to the even neighbour), plus
    /// the waypoints of the splines before it, as a world index. At t = 1 on the last spline: the count.
    /// </summary>
    internal int WaypointFromNearestTime(int splineIndex, float t)
    {
        if ((uint)splineIndex >= (uint)_waypointCount.Length) return GetWorldWaypoint(0);
        int before = 0;
        for (int i = 0; i < splineIndex; i++) before += _waypointCount[i];
        int k = (int)Math.Round(t * _waypointCount[splineIndex], MidpointRounding.ToEven);
        return GetWorldWaypoint(before + k);
    }

    public virtual bool ContainsWaypoint(int waypoint) => true;

    /// <summary>The direction plane at a waypoint (no wrapping; a zero plane outside the range).</summary>
    public virtual Plane GetPlane(int waypoint)
    {
        int local = GetLocalWaypoint(waypoint);
        return (uint)local < (uint)_planes.Length ? _planes[local] : default;
    }

    public abstract int GetWaypointAtDistance(int currWaypoint, float distance);

    /// <summary>The waypoint at a spline time: the splines before, plus t × (the spline's count − 1), truncated.</summary>
    public virtual int GetWaypointAtTime(int splineIndex, float t)
    {
        if (splineIndex < 0 || splineIndex >= NumSplines || splineIndex >= _waypointCount.Length) return 0;
        int before = 0;
        for (int i = 0; i < splineIndex; i++) before += _waypointCount[i];
        float clamped = Math.Clamp(t, 0f, 1f);
        return GetWorldWaypoint(before + (int)(clamped * (_waypointCount[splineIndex] - 1)));
    }

    // ---- spline and waypoint facts ----

    /// <summary>The spline holding a waypoint (first spline whose running count exceeds the index).</summary>
    public int GetSplineIndexAtWaypoint(int waypoint)
    {
        int sum = 0;
        for (int i = 0; i < _waypointCount.Length; i++)
        {
            sum += _waypointCount[i];
            if (sum > waypoint) return i;
        }

        Log.Error("SplineRoad::GetSplineIndexAtWaypoint() => Can not found spline index.", this);
        return 0;
    }

    public bool IsEnableWaypoint(int waypoint) => !_disabledWaypoints.Contains(waypoint);

    // ---- building ----

    /// <summary>
    /// Samples spline <paramref name="index"/> at d = 0, <paramref name="spacing"/>, 2 × spacing … (the distance
    /// accumulated in floats) while d stays below <paramref name="length"/>, evaluating the spline in its own space
    /// at t = d / length. The road object's own space is taken as the world (track roads sit at the scene's origin).
    /// </summary>
    protected void SampleSpline(int index, float length, float spacing, List<Vector3> positions, List<Vector3> tangents, List<Vector3> ups)
    {
        var spline = Container![index];
        for (float d = 0f; d < length; d += spacing)
        {
            var s = spline.Evaluate(d / length);
            positions.Add(s.Position);
            tangents.Add(s.Tangent);
            ups.Add(s.Up);
        }
    }

    /// <summary>Per waypoint, the plane through it facing the next one; the last copies the one before.</summary>
    protected void CreatePlanes()
    {
        int n = _waypoints.Length;
        _planes = new Plane[n];
        if (n == 0) return;
        for (int i = 0; i < n - 1; i++)
        {
            var delta = _waypoints[i + 1] - _waypoints[i];
            var normal = delta.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(delta);
            _planes[i] = new Plane(normal, -Vector3.Dot(normal, _waypoints[i]));
        }

        if (n > 1) _planes[n - 1] = _planes[n - 2];
    }

    // ---- widths ----

    public void CreateWidthData()
    {
        _widthData = new TrackManager.WaypointWidthData[_waypoints.Length];
        for (int k = 0; k < _widthData.Length; k++)
        {
            var (i, t) = GetWaypointToTime(GetWorldWaypoint(k));
            _widthData[k] = GetRoadWidth(i, t);
        }
    }

    public TrackManager.WaypointWidthData GetRoadWidth(int splineIndex, float t)
    {
        if (TryGetRoadWidthInfo(splineIndex, t, out var info, out float innerT))
        {
            return new TrackManager.WaypointWidthData(
                _width * GetWidthRatio(info, RoadSectionType.MainLeft, innerT),
                _width * GetWidthRatio(info, RoadSectionType.MainRight, innerT),
                _sideWidth * GetWidthRatio(info, RoadSectionType.SideLeft, innerT),
                _sideWidth * GetWidthRatio(info, RoadSectionType.SideRight, innerT));
        }

        return new TrackManager.WaypointWidthData(_width, _width, _sideWidth, _sideWidth);
    }

    public bool TryGetRoadWidthInfo(int splineIndex, float t, out RoadWidthInfo info, out float innerT)
    {
        int a = GetWaypointAtTime(splineIndex, t);
        info = null!;
        innerT = 1f;
        RoadWidthInfo? found = null;
        foreach (var range in _roadWidthInfos)
        {
            int e = range.endWaypoint;
            int nextLocal = GetLocalWaypoint(e + 1);
            if (nextLocal >= 0 && nextLocal < _waypoints.Length && GetWaypointToTime(e + 1).splineIndex != splineIndex) e++;
            if (range.startWaypoint <= a && a <= e)
            {
                found = range;
                break;
            }
        }

        if (found is null) return false;
        info = found;
        float query = LengthBefore(splineIndex) + SplineLength(splineIndex) * t;
        float start = RoadDistanceOfWaypoint(found.startWaypoint);
        float end = RoadDistanceOfWaypoint(found.endWaypoint);
        innerT = (query - start) / (end - start);
        return true;
    }

    public static float GetWidthRatio(RoadWidthInfo widthInfo, RoadSectionType type, float t)
    {
        foreach (var c in widthInfo.widthCurves)
        {
            if (c.sectionType == type) return c.curve?.Evaluate(t) ?? 1f;
        }

        return 1f;
    }

    private float SplineLength(int index) => (uint)index < (uint)_splineRoadLength.Count ? _splineRoadLength[index] : 0f;

    private float LengthBefore(int index)
    {
        float sum = 0f;
        for (int i = 0; i < index && i < _splineRoadLength.Count; i++) sum += _splineRoadLength[i];
        return sum;
    }

    private float RoadDistanceOfWaypoint(int worldWaypoint)
    {
        int spline = GetWaypointToTime(worldWaypoint).splineIndex;
        int before = 0;
        for (int i = 0; i < spline && i < _waypointCount.Length; i++) before += _waypointCount[i];
        return LengthBefore(spline) + _waypointDistance * (GetLocalWaypoint(worldWaypoint) - before);
    }

    // ---- road-mesh division (for the road-building tools) ----

    public void CreateMeshDivideInfo()
    {
        _meshDivides.Clear();
        _meshVerticesList.Clear();
        int startWp = 0;
        for (int i = 0; i < NumSplines; i++)
        {
            if (!(Container!.GetLength(i) > 0f)) continue;
            float x = 0f;
            int guard = _waypoints.Length + 2;
            while (x < 1f && guard-- > 0)
            {
                var vertices = new MeshVertices { startWaypoint = startWp, endWaypoint = startWp };
                _meshVerticesList.Add(vertices);
                var (step, end, n) = GetRoadSegment(i, startWp);
                _meshDivides.Add(new MeshDivideInfo(i, x, end, step));
                if (end <= x) end = 1f; // no progress: close the spline rather than loop
                x = end;
                startWp += n;
                vertices.endWaypoint = startWp;
            }
        }
    }

    public (float step, float endTime, int waypointCount) GetRoadSegment(int splineIndex, int startWp)
    {
        int target = _waypoints.Length;
        float divide = _segmentDivide;
        foreach (var d in _segmentDetailInfo)
        {
            if (startWp < d.startWaypoint)
            {
                target = d.startWaypoint;
                break;
            }

            if (startWp < d.endWaypoint)
            {
                target = d.endWaypoint;
                divide = d.segment;
                break;
            }
        }

        var (s, u) = GetWaypointToTime(GetWorldWaypoint(target));
        float end = s == splineIndex ? u : 1f;
        int next = target + 1;
        bool nextOnOtherSpline = next < _waypoints.Length && GetWaypointToTime(GetWorldWaypoint(next)).splineIndex != splineIndex;
        if (nextOnOtherSpline || end >= 1f)
        {
            target = GetLocalWaypoint(GetWaypointAtTime(splineIndex, 1f));
            end = 1f;
        }

        return (1f / GetResolution(splineIndex, divide), end, target - startWp);
    }

    public int GetResolution(int splineIndex) => GetResolution(splineIndex, _segmentDivide);

    private int GetResolution(int splineIndex, float divide)
    {
        float length = Container!.GetLength(splineIndex);
        return SegmentResolution(length, divide);
    }

    /// <summary>
    /// Segments of a spline of the given length for a target segment length: the target is held to
    /// 1 m..the length, so at least one segment and at most one per metre.
    /// </summary>
    internal static int SegmentResolution(float length, float divide)
    {
        if (!(length > 1f)) return 1;
        float clamped = Math.Clamp(float.IsFinite(divide) ? divide : 1f, 1f, length);
        return Math.Max(1, (int)(length / clamped));
    }
}
