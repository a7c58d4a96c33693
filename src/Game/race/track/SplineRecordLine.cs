using Game.Protocol.Enums;
using System.Numerics;
using Engine;

namespace Game.Race.Track;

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
                // The knots as stored, in the line object's own space.
                start = mainRoad.GetNearestWaypoint(container[i].FirstKnotPosition);
                end = mainRoad.GetNearestWaypoint(container[i].LastKnotPosition);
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
