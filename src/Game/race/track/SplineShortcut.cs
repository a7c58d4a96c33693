/*
 * Samples one spline into waypoint arrays and answers road queries on them using main-road
 * indices. CreateWaypoint has to run first: it finds the main road, takes the start and end
 * indices from it, and derives the spacing from the length between them. The position, tangent, up
 * and plane getters then subtract StartWaypoint to reach the arrays, and GetWaypointAtDistance
 * passes a move beyond the end on to the main road.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A shortcut: one spline that leaves the main road and joins it again. Its waypoints carry main-road
/// indices from <see cref="StartWaypoint"/> on, about as many as the main-road stretch it bypasses.
/// </summary>
public sealed class SplineShortcut : SplineRoad
{
    private SplineMainRoad? _mainRoad;

    public int StartWaypoint { get; private set; }

    public int EndWaypoint { get; private set; }

    public SplineMainRoad? MainRoad => _mainRoad;

    /// <summary>False when the shortcut could not be built (it then holds no waypoints and must not be queried).</summary>
    public bool IsValid { get; private set; }

    public void InitShortcut(SplineMainRoad mainRoad)
    {
        // A main road set here spares CreateWaypoint its search through the scene.
        _mainRoad = mainRoad;
        SetRoadType(RoadType.Shortcut);
    }

    public override void CreateWaypoint()
    {
        // Everything is emptied before the first early return, so a failed rebuild leaves no
        // waypoints from an earlier build.
        IsValid = false;
        _waypoints = [];
        _tangents = [];
        _upVectors = [];
        _planes = [];
        _waypointCount = [0];
        _splineRoadLength.Clear();

        if (_mainRoad is null)
        {
            var level = SceneObject.Find(TrackManager.V2_TRACK_ROOT);
            if (level is null)
            {
                Log.Error("Not found V2_LEVEL object.", this);
                return;
            }

            _mainRoad = TrackManager.FindDescendant(level, TrackManager.V2_TRACK_MAIN)?.GetComponent<SplineMainRoad>();
            if (_mainRoad is null) return;
        }

        // The nearest-waypoint searches below need the main road's waypoints, so they are built
        // now if it has none.
        if (_mainRoad.WaypointTotal == 0) _mainRoad.CreateWaypoint();
        if (Container is not { Count: > 0 } container) return;

        var spline = container[0];
        float length = spline.GetLength();
        _totalLength = length;
        _splineRoadLength.Add(length);
        // Starts one index before the nearest main waypoint: nearest indices 41 and 60 give a
        // range of 40 to 60.
        StartWaypoint = _mainRoad.GetNearestWaypoint(spline.EvaluatePosition(0f)) - 1;
        EndWaypoint = _mainRoad.GetNearestWaypoint(spline.EvaluatePosition(1f));
        // Indices must rise along the shortcut, so one that crosses the main road's wrap back to
        // index 0 is rejected too.
        if (EndWaypoint < StartWaypoint)
        {
            Log.Error("SplineShortcut::CreateWaypoint() => 시작점을 지나치는 지름길 오류!!!", this);
            return;
        }

        // Spreads the length over the bypassed index steps: 100 m over 40 to 60 gives 5 m per
        // waypoint, however long the main stretch is.
        _waypointDistance = length / (EndWaypoint - StartWaypoint);
        var positions = new List<Vector3>();
        var tangents = new List<Vector3>();
        var ups = new List<Vector3>();
        SampleSpline(0, length, _waypointDistance, positions, tangents, ups);
        _waypoints = positions.ToArray();
        _tangents = tangents.ToArray();
        _upVectors = ups.ToArray();
        _waypointCount[0] = _waypoints.Length;
        CreatePlanes();
        IsValid = true;
    }

    public override int GetLocalWaypoint(int worldWaypoint) => worldWaypoint - StartWaypoint;

    public override int GetWorldWaypoint(int localWaypoint) => localWaypoint + StartWaypoint;

    /// <summary>
    /// Half-open range: with 40 to 60, index 59 is on the shortcut and 60 already belongs to the
    /// main road.
    /// </summary>
    public override bool ContainsWaypoint(int waypoint) => StartWaypoint <= waypoint && waypoint < EndWaypoint;

    public override Vector3 GetPosition(int waypoint) => ContainsWaypoint(waypoint) ? _waypoints[waypoint - StartWaypoint] : Vector3.Zero;

    public override Vector3 GetTangent(int waypoint) => ContainsWaypoint(waypoint) ? _tangents[waypoint - StartWaypoint] : Vector3.Zero;

    public override Vector3 GetUpVector(int waypoint) => ContainsWaypoint(waypoint) ? _upVectors[waypoint - StartWaypoint] : Vector3.Zero;

    public override TrackManager.WaypointWidthData GetWaypointWidthData(int waypoint) => _widthData[waypoint - StartWaypoint];

    public override int GetNearestWaypoint(Vector3 position)
    {
        if (Container is not { Count: > 0 } container || _waypoints.Length == 0) return StartWaypoint;
        var hit = container.GetNearestPoint(0, position, NearestResolution, NearestIterations);
        return WaypointFromNearestTime(0, hit.T);
    }

    public override Plane GetPlane(int waypoint) => TryLocal(waypoint, out int k) ? _planes[k] : default;

    /// <summary>Within the shortcut its own spacing; past its end the main road continues from <see cref="EndWaypoint"/>.</summary>
    public override int GetWaypointAtDistance(int currWaypoint, float distance)
    {
        // Written as a negation so that a NaN spacing is caught along with zero, before the
        // division.
        if (!(_waypointDistance > 0f)) return currWaypoint;
        int w = currWaypoint + (int)(distance / _waypointDistance);
        int end = StartWaypoint + _waypoints.Length;
        if (w < end || _mainRoad is null) return w;
        // With start 40, 20 waypoints and 5 m spacing, 20 m from 58 gives w = 62 and end = 60, so
        // the main road is asked for 15 m from EndWaypoint.
        return _mainRoad.GetWaypointAtDistance(EndWaypoint, _waypointDistance * (w - end + 1));
    }

    public override int GetWaypointAtTime(int splineIndex, float t)
    {
        if (splineIndex != 0 || _waypoints.Length == 0) return 0;
        return StartWaypoint + (int)(Math.Clamp(t, 0f, 1f) * (_waypoints.Length - 1));
    }

    private bool TryLocal(int waypoint, out int local)
    {
        local = waypoint - StartWaypoint;
        // The unsigned cast turns a negative index into a huge one, so one comparison checks both
        // ends.
        return (uint)local < (uint)_waypoints.Length;
    }
}
