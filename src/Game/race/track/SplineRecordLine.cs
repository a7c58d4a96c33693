using Game.Protocol.Enums;
using System.Numerics;
using Engine;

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
    /// Samples the line (world space) so it has one point per covered main-road waypoint; a closed line drops
    /// its last sample, which would repeat the first.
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
        if (length > 0f && _waypointDistance > 0f)
        {
            float limit = length - length * 1e-5f;
            for (int k = 0; k * _waypointDistance < limit; k++)
            {
                var s = container.Evaluate(splineIndex, k * _waypointDistance / length);
                positions.Add(s.Position);
                tangents.Add(s.Tangent);
                ups.Add(s.Up);
            }
        }

        if (container[splineIndex].Closed && positions.Count > 0)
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

/// <summary>
/// The track's racing lines: spline 0 of the container is the main record line over the whole lap, the others
/// cover stretches and are grouped by style. Line waypoints share the main road's numbering.
/// </summary>
public sealed class SplineRecordLine : Component
{
    private readonly List<RecordLineGroup> _group = [];
    private SplineContainer? _container;
    private readonly List<RecordLineInfo> _records = [];
    private RecordLineInfo? _selectedRecordLine;

    /// <summary>Kept for the authoring tools; the race does not read it.</summary>
    public int SelectedType { get; set; }

    public List<RecordLineGroup> Groups => _group;

    public IReadOnlyList<RecordLineInfo> Records => _records;

    public SplineContainer? Container => _container ??= SceneObject.GetComponent<SplineContainer>();

    public override void OnCreate() => _container = SceneObject.GetComponent<SplineContainer>();

    public void Init()
    {
    }

    public void CreateWaypoint(SplineMainRoad mainRoad)
    {
        _records.Clear();
        if (Container is not { Count: > 0 } container) return;
        var m = container.LocalToWorld;
        for (int i = 0; i < container.Count; i++)
        {
            float length = container.GetLength(i);
            int start, end;
            if (i == 0)
            {
                start = 0;
                end = mainRoad.WaypointTotal - 1;
            }
            else
            {
                start = mainRoad.GetNearestWaypoint(Vector3.Transform(container[i].FirstKnotPosition, m));
                end = mainRoad.GetNearestWaypoint(Vector3.Transform(container[i].LastKnotPosition, m));
            }

            var info = new RecordLineInfo();
            info.Set(container, i, start, end, length);
            _records.Add(info);
        }
    }

    public bool HasRecordLines() => _records.Count > 0;

    public RecordLineInfo? MainRecordLine => _records.Count > 0 ? _records[0] : null;

    /// <summary>The line of a style covering the waypoint, else the main record line.</summary>
    public RecordLineInfo? GetRecordLine(int waypoint, RecordLineType recordLineType)
    {
        _selectedRecordLine = null;
        if (recordLineType > RecordLineType.None)
        {
            foreach (var g in _group)
            {
                if (g.recordLineType != recordLineType) continue;
                foreach (int index in g.splineIndex)
                {
                    if ((uint)index < (uint)_records.Count && _records[index].ContainsWaypoint(waypoint))
                    {
                        _selectedRecordLine = _records[index];
                        return _selectedRecordLine;
                    }
                }

                break;
            }
        }

        return GetRecordLine(waypoint);
    }

    /// <summary>The fallback: the selection when it covers the waypoint, else the main record line.</summary>
    public RecordLineInfo? GetRecordLine(int waypoint)
    {
        if (_selectedRecordLine is null) _selectedRecordLine = MainRecordLine;
        else if (!ReferenceEquals(_selectedRecordLine, MainRecordLine) && !_selectedRecordLine.ContainsWaypoint(waypoint)) _selectedRecordLine = MainRecordLine;
        return _selectedRecordLine;
    }

    /// <summary>Wraps an index once on the main record line.</summary>
    public int CheckWaypoint(int waypoint)
    {
        if (MainRecordLine is not { } main) return waypoint;
        int c = main.WaypointCount;
        if (waypoint < 0) return waypoint + c;
        if (waypoint > main.EndWaypoint) return waypoint - c;
        return waypoint;
    }

    public int GetWaypointAtDistance(RecordLineInfo recordInfo, int currWaypoint, float distance)
    {
        if (!(recordInfo.WaypointDistance > 0f)) return CheckWaypoint(currWaypoint);
        return CheckWaypoint(currWaypoint + (int)(distance / recordInfo.WaypointDistance));
    }

    public int GetWaypointAtDistance(int currWaypoint, float distance, RecordLineType recordLineType)
    {
        var line = GetRecordLine(currWaypoint, recordLineType);
        return line is null ? currWaypoint : GetWaypointAtDistance(line, currWaypoint, distance);
    }

    public Vector3 GetPosition(int waypoint, RecordLineType recordLineType) => GetRecordLine(waypoint, recordLineType)?.GetWaypoint(waypoint) ?? Vector3.Zero;

    public Vector3 GetTangent(int waypoint, RecordLineType recordLineType) => GetRecordLine(waypoint, recordLineType)?.GetTangent(waypoint) ?? Vector3.Zero;

    public Vector3 GetUpVector(int waypoint, RecordLineType recordLineType) => GetRecordLine(waypoint, recordLineType)?.GetUpVector(waypoint) ?? Vector3.UnitY;
}
