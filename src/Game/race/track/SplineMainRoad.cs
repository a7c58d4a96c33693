using System.Numerics;

namespace Game.Race.Track;

/// <summary>The main road: one or more splines laid end to end, a waypoint every 3 m.</summary>
public sealed class SplineMainRoad : SplineRoad
{
    public void InitMainRoad() => SetRoadType(RoadType.Main);

    /// <summary>
    /// Samples every spline from its own start every <see cref="SplineRoad.V2_WAYPOINT_SPACE"/> metres, so a spline
    /// of length L gives ceil(L / 3) waypoints and its last one lies less than 3 m before its end.
    /// </summary>
    public override void CreateWaypoint()
    {
        _waypointDistance = V2_WAYPOINT_SPACE;
        _totalLength = 0f;
        _splineRoadLength.Clear();
        int splines = NumSplines;
        _waypointCount = new int[splines];
        var positions = new List<Vector3>();
        var tangents = new List<Vector3>();
        var ups = new List<Vector3>();
        for (int i = 0; i < splines; i++)
        {
            float length = Container!.GetLength(i);
            int before = positions.Count;
            SampleSpline(i, length, _waypointDistance, positions, tangents, ups);
            _waypointCount[i] = positions.Count - before;
            _splineRoadLength.Add(length);
            _totalLength += length;
        }

        _waypoints = positions.ToArray();
        _tangents = tangents.ToArray();
        _upVectors = ups.ToArray();
        CreatePlanes();
    }

    public override Vector3 GetPosition(int waypoint) => _waypoints.Length == 0 ? Vector3.Zero : _waypoints[Wrap(waypoint)];

    public override Vector3 GetTangent(int waypoint) => _tangents.Length == 0 ? Vector3.Zero : _tangents[Wrap(waypoint)];

    public override Vector3 GetUpVector(int waypoint) => _upVectors.Length == 0 ? Vector3.UnitY : _upVectors[Wrap(waypoint)];

    /// <summary>The waypoint <paramref name="distance"/> metres from <paramref name="currWaypoint"/>, wrapped once.</summary>
    public override int GetWaypointAtDistance(int currWaypoint, float distance)
    {
        int n = _waypoints.Length;
        int w = currWaypoint + (int)(distance / _waypointDistance);
        if (n == 0) return w;
        if (w < 0) w += n;
        else if (w >= n) w -= n;
        return w;
    }

    /// <summary>Position and direction at a distance along the road, between the waypoints around it.</summary>
    public (Vector3 position, Vector3 direction) GetPositionAtDistance(float distance)
    {
        int n = _waypoints.Length;
        if (n == 0 || !float.IsFinite(distance)) return (Vector3.Zero, Vector3.Zero);
        distance = WrapDistance(distance);
        int i = Math.Clamp((int)(distance / _waypointDistance), 0, n - 1);
        float f = Math.Clamp(distance % _waypointDistance / _waypointDistance, 0f, 1f);
        int j = i + 1 >= n ? i + 1 - n : i + 1;
        var position = _waypoints[i] + f * (_waypoints[j] - _waypoints[i]);
        var direction = _planes[i].Normal + f * (_planes[j].Normal - _planes[i].Normal);
        float len = direction.Length();
        return (position, len > 1e-5f ? direction / len : Vector3.Zero);
    }

    /// <summary>A point on the splines themselves at a distance along the road, walked with their own-space lengths.</summary>
    public Vector3 EvaluateAtDistance(float distance)
    {
        if (!float.IsFinite(distance)) return GetPosition(0);
        distance = WrapDistance(distance);
        float start = 0f;
        var container = Container!;
        for (int i = 0; i < container.Count; i++)
        {
            var spline = container[i];
            float length = spline.GetLength();
            if (distance < start + length) return spline.EvaluatePosition((distance - start) / length);
            start += length;
        }

        return GetPosition(0);
    }

    private float WrapDistance(float distance)
    {
        if (distance < 0f) distance += _totalLength;
        if (distance >= _totalLength) distance -= _totalLength;
        return distance;
    }

    private int Wrap(int waypoint)
    {
        int n = _waypoints.Length;
        if (waypoint < 0) waypoint += n;
        if (waypoint >= n || waypoint < 0) waypoint = ((waypoint % n) + n) % n;
        return waypoint;
    }
}
