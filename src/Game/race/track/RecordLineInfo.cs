using System.Numerics;
using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Track;

/// <summary>Which record-line splines form one racing style, in order of preference.</summary>
public sealed class RecordLineGroup
{
    public RecordLineType recordLineType;
    public List<int> splineIndex = [];
}

/// <summary>One racing line sampled beside a stretch of main-road waypoints (both ends inclusive).</summary>
public sealed class RecordLineInfo
{
    private int _startWaypoint;
    private int _endWaypoint;
    private Vector3[] _waypoints = [];
    private Vector3[] _tangents = [];
    private Vector3[] _upVectors = [];
    private float _waypointDistance;

    public int StartWaypoint => _startWaypoint;
    public int EndWaypoint => _endWaypoint;
    public float WaypointDistance => _waypointDistance;
    public int WaypointCount => _waypoints.Length;

    /// <summary>
    /// Samples the line in its own space at d = 0, spacing, 2 × spacing … while d stays below
    /// <paramref name="length"/>, so it has about one point per covered main-road waypoint; a closed line drops its
    /// last sample.
    /// </summary>
    public void Set(SplineContainer container, int splineIndex, int start, int end, float length)
    {
        _startWaypoint = start;
        _endWaypoint = end;
        int span = end - start + 1;
        _waypointDistance = span > 0 ? length / span : 0f;
        var positions = new List<Vector3>();
        var tangents = new List<Vector3>();
        var ups = new List<Vector3>();
        var spline = container[splineIndex];
        // A line drawn against the road's direction (its end before its start) would never reach its length.
        if (_waypointDistance > 0f)
        {
            for (int k = 0; k * _waypointDistance < length; k++)
            {
                var s = spline.Evaluate(k * _waypointDistance / length);
                positions.Add(s.Position);
                tangents.Add(s.Tangent);
                ups.Add(s.Up);
            }
        }

        if (spline.Closed && positions.Count > 0)
        {
            positions.RemoveAt(positions.Count - 1);
            tangents.RemoveAt(tangents.Count - 1);
            ups.RemoveAt(ups.Count - 1);
        }

        _waypoints = positions.ToArray();
        _tangents = tangents.ToArray();
        _upVectors = ups.ToArray();
    }

    public bool ContainsWaypoint(int waypoint) => _startWaypoint <= waypoint && waypoint <= _endWaypoint;

    public Vector3 GetWaypoint(int waypoint) => TryIndex(waypoint, out int k) ? _waypoints[k] : Vector3.Zero;

    public Vector3 GetTangent(int waypoint) => TryIndex(waypoint, out int k) ? _tangents[k] : Vector3.Zero;

    public Vector3 GetUpVector(int waypoint) => TryIndex(waypoint, out int k) ? _upVectors[k] : Vector3.UnitY;

    private bool TryIndex(int waypoint, out int k)
    {
        k = waypoint - _startWaypoint;
        return (uint)k < (uint)_waypoints.Length;
    }
}
