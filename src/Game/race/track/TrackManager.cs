using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Race.Track;

/// <summary>
/// The race scene's owner of the track model: builds the roads, shortcuts, record lines and flight paths of the
/// loaded track scene and answers every position question of the race. One instance per scene (a scene-bound
/// singleton: found or created on first use, forgotten when destroyed), reached through <see cref="MonoSingleton{T}.Instance"/>.
/// </summary>
public sealed partial class TrackManager : MonoSingleton<TrackManager>
{
    public const string V2_TRACK_ROOT = "V2_LEVEL";
    public const string V2_TRACK_MAIN = "Road";
    public const string V2_TRACK_SHORTCUT = "Shortcut";
    public const string V2_FLIGHT_PATH = "FlightPath";
    public const string V2_RECORDLINE = "RecordLine";
    public const string V2_TRACK_FENCE = "Fence";
    public const string START_POINT_ROOT = "@StartPointRoot";
    public const string START_POINT = "StartPoint";
    public const string START_POINT_TEAM = "TeamStartPoint";
    public const string START_POINT_TEAM_1 = "Team1";
    public const string START_POINT_TEAM_2 = "Team2";
    public const string ROAD_OBJECT_ROOT = "TrackGimmickRoot";
    public const string ROAD_OBJECT_DEFAULT_TYPE = "DefaultType";
    public const string PLAYER_START_POINT_PREFIX = "@StartPoint";
    public const string CAMERA_POINT_NAME = "@CameraPoint";
    public const string DEFAULT_LAYER = "Default";

    private const string MissingLevelRoot = "Not found V2_LEVEL object.";

    /// <summary>The answer for a waypoint when its road object no longer exists.</summary>
    public static readonly Vector3 NoRoadVector = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Road extents at a waypoint, metres: main road left and right of the centre line, then the side strips.</summary>
    public readonly struct WaypointWidthData(float mainL, float mainR, float sideL, float sideR) : IEquatable<WaypointWidthData>
    {
        public readonly float MainL = mainL;
        public readonly float MainR = mainR;
        public readonly float SideL = sideL;
        public readonly float SideR = sideR;

        public float GetTotalWidth() => MainL + MainR + SideL + SideR;

        public float GetMainWidth() => MainL + MainR;

        /// <summary>A signed lateral offset (negative to the left) lies on the road or its strips.</summary>
        public bool IsIn(float width) => -(MainL + SideL) <= width && width <= MainR + SideR;

        public bool Equals(WaypointWidthData other) =>
            MainL.Equals(other.MainL) && MainR.Equals(other.MainR) && SideL.Equals(other.SideL) && SideR.Equals(other.SideR);

        public override bool Equals(object? obj) => obj is WaypointWidthData other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(MainL, MainR, SideL, SideR);

        public static bool operator ==(WaypointWidthData a, WaypointWidthData b) => a.Equals(b);

        public static bool operator !=(WaypointWidthData a, WaypointWidthData b) => !a.Equals(b);

        public override string ToString() => $"({MainL}, {MainR}, {SideL}, {SideR})";
    }

    /// <summary>Track objects subscribe to be put back to their start state.</summary>
    public delegate void ResetHandlerDelegate();

    private SplineMainRoad? _splineRoad;
    private SplineShortcut[]? _splineShortcuts;
    private SplineFlight? _flightRoad;
    private SplineFlight?[] _flightShortcuts = [];
    private SplineRecordLine? _recordLine;
    // One entry per object that touched a track trigger (each racer's collider pieces): room for a full grid from the start.
    private readonly Dictionary<int, NavmeshMovingTarget?> _collisionIDMovingTarget = new(256);
    private readonly Dictionary<int, NavmeshMovingTarget> _navmeshMovingTargets = [];
    private readonly List<SceneObject> _singleStartPointList = [];
    private readonly List<SceneObject> _team1StartPointList = [];
    private readonly List<SceneObject> _team2StartPointList = [];
    private readonly List<GimmickEffect> _gimmickList = [];
    private readonly List<GimmickBase> _gimmickBaseList = [];
    private RoadMaterialContainer? _roadMaterialContainer;

    public ResetHandlerDelegate? ResetTrackObjectHandler;

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Exit();
    }

    // ---- road facts ----

    public SplineMainRoad? MainRoad => _splineRoad;
    public IReadOnlyList<SplineShortcut> Shortcuts => _splineShortcuts ?? [];
    public SplineFlight? FlightRoad => _flightRoad;
    public IReadOnlyList<SplineFlight?> FlightShortcuts => _flightShortcuts;
    public IReadOnlyList<SceneObject> SingleStartPoints => _singleStartPointList;

    public float RoadTotalLength => _splineRoad?.TotalLength ?? 0f;

    public float GetRoadLength_v2() => RoadTotalLength;

    public int WaypointCount => _splineRoad?.WaypointTotal ?? 0;

    public Vector3[] GetWaypoints_v2() => _splineRoad?.WaypointArray ?? [];

    public bool IsLoopRoad => IsTrackClosed();

    public SplineRecordLine? RecordLine => _recordLine;

    public int GetSplineIndexAtWaypoint(int waypoint) => _splineRoad?.GetSplineIndexAtWaypoint(waypoint) ?? 0;

    public bool IsEnableWayPoint(int waypoint) => _splineRoad?.IsEnableWaypoint(waypoint) ?? true;

    /// <summary>
    /// One spline: its own closed flag. Several: closed when the first knot of the first spline and the last
    /// knot of the last spline are the same point (as the knots are stored).
    /// </summary>
    public bool IsTrackClosed()
    {
        if (_splineRoad?.Container is not { Count: > 0 } container) return false;
        if (container.Count == 1) return container[0].Closed;
        return Vector3.DistanceSquared(container[0].FirstKnotPosition, container[container.Count - 1].LastKnotPosition) < 1e-10f;
    }

    // ---- set-up ----

    /// <summary>Builds the track from the loaded scene, switching on the room's gimmick group.</summary>
    public void Initialize() => Initialize(TrackRaceInfo.GimmickType);

    public void Initialize(string? gimmickType)
    {
        var level = SceneObject.Find(V2_TRACK_ROOT);
        if (level is null) throw new InvalidOperationException(MissingLevelRoot);

        // 1. Roads.
        _splineRoad = FindDescendant(level, V2_TRACK_MAIN)?.GetComponent<SplineMainRoad>();
        _splineRoad?.InitMainRoad();
        var shortcutRoot = FindDescendant(level, V2_TRACK_SHORTCUT);
        if (shortcutRoot is not null)
        {
            var list = new List<SplineShortcut>();
            shortcutRoot.GetComponentsInChildren(true, list);
            _splineShortcuts = list.ToArray();
            foreach (var s in _splineShortcuts)
            {
                if (_splineRoad is not null) s.InitShortcut(_splineRoad);
                else s.SetRoadType(RoadType.Shortcut);
            }
        }
        else
        {
            _splineShortcuts = null;
        }

        // 2. Flight paths. 3. Record line.
        FindFlightSplines(level);
        _recordLine = FindDescendant(level, V2_RECORDLINE)?.GetComponent<SplineRecordLine>();

        // 4. Waypoints.
        _splineRoad?.CreateWaypoint();
        if (_splineShortcuts is not null)
        {
            foreach (var s in _splineShortcuts) s.CreateWaypoint();
        }

        if (_recordLine is not null && _splineRoad is not null)
        {
            _recordLine.CreateWaypoint(_splineRoad);
            if (!_recordLine.HasRecordLines()) _recordLine = null;
        }
        else
        {
            _recordLine = null;
        }

        // 5. Start points. 6. Gimmick groups.
        FindStartPoints();
        FindTrackObjectRoot(gimmickType);

        // 7. Widths.
        _splineRoad?.CreateWidthData();
        if (_splineShortcuts is not null)
        {
            foreach (var s in _splineShortcuts) s.CreateWidthData();
        }

        // 8. Trackers registered before the roads existed (racers built while the race scene starts) get the main road now.
        foreach (var target in _navmeshMovingTargets.Values) target.SetRoadInfo(GetWaypoints_v2(), 0, RoadTotalLength, IsLoopRoad);
    }

    private void FindStartPoints()
    {
        _singleStartPointList.Clear();
        _team1StartPointList.Clear();
        _team2StartPointList.Clear();
        var root = Transform.Find(START_POINT_ROOT)?.SceneObject;
        if (root is null) return;
        CollectPoints(root.Transform.Find(START_POINT)?.SceneObject, _singleStartPointList);
        var team = root.Transform.Find(START_POINT_TEAM)?.SceneObject;
        if (team is null) return;
        CollectPoints(team.Transform.Find(START_POINT_TEAM_1)?.SceneObject, _team1StartPointList);
        CollectPoints(team.Transform.Find(START_POINT_TEAM_2)?.SceneObject, _team2StartPointList);
    }

    private static void CollectPoints(SceneObject? group, List<SceneObject> into)
    {
        if (group is null) return;
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var point = group.Transform.GetChild(i).SceneObject;
            into.Add(point);
            HideRenderer(point);
        }
    }

    /// <summary>Switches on the gimmick group named like the room's gimmick type and the default group, the rest off.</summary>
    public void FindTrackObjectRoot(string? gimmickType)
    {
        var root = SceneObject.Find(ROAD_OBJECT_ROOT);
        if (root is null) return;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var group = root.Transform.GetChild(i).SceneObject;
            bool on = string.Equals(group.Name, ROAD_OBJECT_DEFAULT_TYPE, StringComparison.Ordinal) ||
                      (!string.IsNullOrEmpty(gimmickType) && string.Equals(group.Name, gimmickType, StringComparison.Ordinal));
            if (group.ActiveSelf != on) group.SetActive(on);
        }
    }

    /// <summary>Every registered gimmick effect's exit, in list order, then the exit of the gimmicks' behaviours.</summary>
    public void Exit()
    {
        foreach (var g in _gimmickList) g.OnExit();
        foreach (var g in _gimmickBaseList) g.ExitOnce();
    }

    public void SetTrackMeterialContainer(RoadMaterialContainer? roadMaterialContainer) => _roadMaterialContainer = roadMaterialContainer;

    // ---- choosing a road ----

    public (int index, SplineShortcut? shortcut) FindShortcut_v2(int waypoint)
    {
        if (_splineShortcuts is null) return (-1, null);
        for (int i = 0; i < _splineShortcuts.Length; i++)
        {
            if (_splineShortcuts[i].ContainsWaypoint(waypoint)) return (i, _splineShortcuts[i]);
        }

        return (-1, null);
    }

    public SplineRoad? GetSplineRoad_v2(int waypoint, bool isShortcut)
    {
        if (isShortcut && FindShortcut_v2(waypoint).shortcut is { } s) return s;
        return _splineRoad;
    }

    private SplineRoad? LiveRoad(int waypoint, bool isShortcut)
    {
        var road = GetSplineRoad_v2(waypoint, isShortcut);
        return EngineObject.Exists(road) ? road : null;
    }

    // ---- per-waypoint answers ----

    public Vector3 GetPositionAtWaypoint_v2(int waypoint, bool isShortcut) => LiveRoad(waypoint, isShortcut)?.GetPosition(waypoint) ?? NoRoadVector;

    public Vector3 GetTangentAtWaypoint_v2(int waypoint, bool isShortcut) => LiveRoad(waypoint, isShortcut)?.GetTangent(waypoint) ?? NoRoadVector;

    public Vector3 GetUpVectorAtWaypoint_v2(int waypoint, bool isShortcut) => LiveRoad(waypoint, isShortcut)?.GetUpVector(waypoint) ?? NoRoadVector;

    public Plane GetCurrentPlane_v2(int waypoint, bool isShortcut) => LiveRoad(waypoint, isShortcut)?.GetPlane(waypoint) ?? default;

    public WaypointWidthData GetRoadWidth_v2(int waypoint, bool isShortcut)
    {
        var road = LiveRoad(waypoint, isShortcut);
        if (road is null || road.WaypointTotal == 0) return default;
        if (road is SplineMainRoad) waypoint = WrapMain(waypoint);
        return road.GetWaypointWidthData(waypoint);
    }

    public float GetWaypointSpace_v2(int currentWaypoint, bool isShortcut) => LiveRoad(currentWaypoint, isShortcut)?.WaypointDistance ?? SplineRoad.V2_WAYPOINT_SPACE;

    public int GetWaypointWithJump_v2(int waypoint, float jumpDist, bool isShortcut) =>
        LiveRoad(waypoint, isShortcut)?.GetWaypointAtDistance(waypoint, jumpDist) ?? waypoint;

    /// <summary>The road position <paramref name="dis"/> metres ahead of a tracker's target waypoint.</summary>
    public Vector3 GetPositionDistanceAway(NavmeshMovingTarget user, float dis)
    {
        bool shortcut = user.CurrentRoadType == RoadType.Shortcut;
        int w = GetWaypointWithJump_v2(user.TargetWayPoint, dis, shortcut);
        return GetPositionAtWaypoint_v2(w, shortcut);
    }

    // ---- disabled waypoints ----

    /// <summary>The first index from <paramref name="checkWaypoint"/> (itself included) not in the disabled list; may leave the range.</summary>
    public int GetEnableWaypoint(int checkWaypoint, bool isReverse = false)
    {
        if (_splineRoad is null) return checkWaypoint;
        int step = isReverse ? -1 : 1;
        int w = checkWaypoint;
        // Bounded: indices outside the list are always enabled.
        for (int guard = _splineRoad.DisabledWaypoints.Count + 1; guard >= 0 && !_splineRoad.IsEnableWaypoint(w); guard--) w += step;
        return w;
    }

    /// <summary>(metres of disabled road ahead, the first enabled waypoint after them); (0, index) when enabled.</summary>
    public (float length, int index) GetDisableWaypointLength_v2(int index)
    {
        if (_splineRoad is null || _splineRoad.IsEnableWaypoint(index)) return (0f, index);
        int n = WaypointCount;
        int e = n;
        for (int w = index + 1; w < n; w++)
        {
            if (_splineRoad.IsEnableWaypoint(w))
            {
                e = w;
                break;
            }
        }

        return (_splineRoad.WaypointDistance * (e - index - 1), e);
    }

    /// <summary>How far back from <paramref name="index"/> to put a vehicle: four waypoints behind the enabled road before a disabled stretch.</summary>
    public int GetDisableResetPointIdx(int index)
    {
        if (_splineRoad is null || _splineRoad.IsEnableWaypoint(index)) return 0;
        int limit = Math.Max(WaypointCount, 1) + _splineRoad.DisabledWaypoints.Count;
        for (int s = 1; s <= limit; s++)
        {
            if (_splineRoad.IsEnableWaypoint(index - s)) return 4 + s;
        }

        return 4;
    }

    // ---- position answers ----

    /// <summary>The road nearest to a position, the time on that road's spline and the spline's index. Ties keep the main road.</summary>
    public (SplineRoad? road, float t, int splineIndex) GetNearestInfo_v2(Vector3 position, bool findOnlyShortcut)
    {
        float best = float.PositiveInfinity;
        (SplineRoad? road, float t, int splineIndex) result = (null, 0f, 0);
        if (!findOnlyShortcut && _splineRoad?.Container is { } main)
        {
            for (int i = 0; i < main.Count; i++)
            {
                var hit = main.GetNearestPoint(i, position, SplineRoad.NearestResolution, SplineRoad.NearestIterations);
                if (hit.Distance < best)
                {
                    best = hit.Distance;
                    result = (_splineRoad, hit.T, i);
                }
            }
        }

        if (_splineShortcuts is not null)
        {
            foreach (var s in _splineShortcuts)
            {
                if (s.Container is not { Count: > 0 } c) continue;
                var hit = c.GetNearestPoint(0, position, SplineRoad.NearestResolution, SplineRoad.NearestIterations);
                if (hit.Distance < best)
                {
                    best = hit.Distance;
                    result = (s, hit.T, 0);
                }
            }
        }

        return result;
    }

    /// <summary>
    /// The main-road waypoint nearest to a position (a shortcut answers in main-road indices): the nearest road's
    /// waypoint at the spline time found, truncated like <see cref="SplineRoad.GetWaypointAtTime"/>, so a point
    /// between two waypoints answers the one behind it.
    /// </summary>
    public int GetNearestWaypoint_v2(Vector3 position)
    {
        var (road, t, spline) = GetNearestInfo_v2(position, false);
        return road is null ? 0 : road.GetWaypointAtTime(spline, t);
    }

    public Vector3 GetRoadDirectionAtPosition_v2(Vector3 position) => GetRoadDirectionAtPosition_v2(position, out _);

    /// <summary>
    /// <see cref="GetRoadDirectionAtPosition_v2(Vector3)"/> and, from the same search along the roads,
    /// <see cref="GetNearestWaypoint_v2"/> of the position (0 without a road).
    /// </summary>
    public Vector3 GetRoadDirectionAtPosition_v2(Vector3 position, out int nearestWaypoint)
    {
        var (road, t, spline) = GetNearestInfo_v2(position, false);
        nearestWaypoint = road is null ? 0 : road.GetWaypointAtTime(spline, t);
        if (road is null) return Vector3.Zero;
        int w = road.GetWaypointAtTime(spline, t);
        if (!road.ContainsWaypoint(w)) road = _splineRoad;
        if (road is null) return Vector3.Zero;
        if (road is SplineMainRoad) w = WrapMain(w);
        return road.GetPlane(w).Normal;
    }

    public (int start, int end, float t) GetStartWaypointShortcut_v2(Vector3 worldPos)
    {
        var (road, t, _) = GetNearestInfo_v2(worldPos, true);
        return road is SplineShortcut s ? (s.StartWaypoint, s.EndWaypoint, t) : (0, 0, 0f);
    }

    /// <summary>The width record at the point of <paramref name="spline"/> (the main road when none) nearest to a position.</summary>
    public WaypointWidthData GetRoadWidth(SplineRoad? spline, Vector3 position)
    {
        var road = spline ?? _splineRoad;
        if (road?.Container is not { Count: > 0 } c) return default;
        float best = float.PositiveInfinity;
        int bestIndex = 0;
        float bestT = 0f;
        for (int i = 0; i < c.Count; i++)
        {
            var hit = c.GetNearestPoint(i, position, SplineRoad.NearestResolution, SplineRoad.NearestIterations);
            if (hit.Distance < best)
            {
                best = hit.Distance;
                bestIndex = i;
                bestT = hit.T;
            }
        }

        return road.GetRoadWidth(bestIndex, bestT);
    }

    public (Vector3 position, Vector3 direction) GetPositionAtDistance_v2(float distance) =>
        _splineRoad?.GetPositionAtDistance(distance) ?? (Vector3.Zero, Vector3.Zero);

    public Vector3 EvaluateMainRoad_v2(float distance) => _splineRoad?.EvaluateAtDistance(distance) ?? Vector3.Zero;

    private int WrapMain(int waypoint)
    {
        int n = WaypointCount;
        if (n == 0) return 0;
        return ((waypoint % n) + n) % n;
    }

    // ---- trackers ----

    /// <summary>Registers a vehicle's tracker (first registration wins) and hands it the main road (again when the track is built later).</summary>
    public void AddMovingTarget(NavmeshMovingTarget target)
    {
        int id = target.SceneObject.InstanceId;
        if (!_navmeshMovingTargets.TryAdd(id, target)) return;
        target.SetRoadInfo(GetWaypoints_v2(), 0, RoadTotalLength, IsLoopRoad);
    }

    public NavmeshMovingTarget? GetMovingTarget(SceneObject? gameObject) =>
        gameObject is not null && _navmeshMovingTargets.TryGetValue(gameObject.InstanceId, out var t) ? t : null;

    /// <summary>Registers, under a collider object's id, the tracker on it or its nearest parent (possibly none); first one wins.</summary>
    public void AddCollisionMovingTarget(SceneObject? collionObject)
    {
        if (collionObject is null) return;
        if (_collisionIDMovingTarget.ContainsKey(collionObject.InstanceId)) return;
        _collisionIDMovingTarget[collionObject.InstanceId] = collionObject.GetComponentInParent<NavmeshMovingTarget>(includeInactive: true);
    }

    public NavmeshMovingTarget? GetCollisionMovingTarget(SceneObject? collionObject) =>
        collionObject is not null && _collisionIDMovingTarget.TryGetValue(collionObject.InstanceId, out var t) ? t : null;

    /// <summary>Whether a collider object has an entry (with or without a tracker).</summary>
    public bool HasCollisionEntry(SceneObject? collionObject) => collionObject is not null && _collisionIDMovingTarget.ContainsKey(collionObject.InstanceId);

    public Vector3 GetResetPoint(SceneObject? gameObject, bool isShortcut, int targetWaypoint) => GetPositionAtWaypoint_v2(targetWaypoint, isShortcut);

    /// <summary>The track manager of the loaded scene when there is one; never creates one.</summary>
    public static TrackManager? FindExisting() =>
        GetInstance ?? (SceneObject.FindObjectOfType<TrackManager>(includeInactive: true) is not null ? Instance : null);

    // ---- gimmick registry ----

    public void AddGimmick(GimmickEffect gimmick)
    {
        if (!_gimmickList.Contains(gimmick)) _gimmickList.Add(gimmick);
    }

    /// <summary>Registers a gimmick's behaviour so the track's exit reaches it.</summary>
    public void AddGimmickBase(GimmickBase gimmick)
    {
        if (!_gimmickBaseList.Contains(gimmick)) _gimmickBaseList.Add(gimmick);
    }

    public GimmickEffect? FindGimmick(int id)
    {
        foreach (var g in _gimmickList)
        {
            if (g.Id == id) return g;
        }

        return null;
    }

    public void ClearUserGimmick(object user)
    {
        foreach (var g in _gimmickList) g.ReceiveEnd(user);
    }

    public void ResetAllTrackObject()
    {
        ResetTrackObjectHandler?.Invoke();
        foreach (var g in _gimmickList) g.ResetGimmick();
    }

    // ---- road surface ----

    public string GetRoadDustName(int roadInstanceID) => _roadMaterialContainer?.GetDustName(roadInstanceID) ?? string.Empty;

    /// <summary>Adds the dust effect names the loaded track's roads can give; none without road surfaces.</summary>
    public void CollectRoadDustNames(ISet<string> names) => _roadMaterialContainer?.CollectDustNames(names);

    public string GetRoadSfxName(int roadInstanceID) => _roadMaterialContainer?.GetSfxName(roadInstanceID) ?? string.Empty;

    // ---- start points ----

    public Transform? GetPlayerStartPoint(int idx) => PointAt(_singleStartPointList, idx);

    public Transform? GetTeam1StartPoint(int idx) => PointAt(_team1StartPointList, idx);

    public Transform? GetTeam2StartPoint(int idx) => PointAt(_team2StartPointList, idx);

    /// <summary>Start points are markers: their renderers stay off.</summary>
    private static void HideRenderer(SceneObject point)
    {
        var renderer = point.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Enabled) renderer.Enabled = false;
    }

    private static Transform? PointAt(List<SceneObject> list, int idx) => (uint)idx < (uint)list.Count ? list[idx].Transform : null;

    // ---- scene search ----

    /// <summary>The first descendant of <paramref name="root"/> (not itself) with that exact name, depth-first in child order.</summary>
    public static SceneObject? FindDescendant(SceneObject root, string name)
    {
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (string.Equals(child.Name, name, StringComparison.Ordinal)) return child;
            var deeper = FindDescendant(child, name);
            if (deeper is not null) return deeper;
        }

        return null;
    }
}
