/*
 * Answers waypoint queries along record lines, falling back to the main road's own queries when
 * _recordLine is null. Callers fetch a line with GetRecordLineInfo and pass it to the getters,
 * which choose through LineFor between that line and the main record line.
 */
using Game.Protocol.Enums;
using System.Numerics;

namespace Game.Race.Track;

public sealed partial class TrackManager
{
    /// <summary>The line a tracker follows at its target waypoint; none without record lines.</summary>
    public RecordLineInfo? GetRecordLineInfo(NavmeshMovingTarget user) =>
        _recordLine?.GetRecordLine(user.TargetWayPoint, user.RecordLineType);

    public int GetRecordLineWaypoint(int currWaypoint, float jumpDist, RecordLineType recordLineType) =>
        _recordLine is null
            ? GetWaypointWithJump_v2(currWaypoint, jumpDist, false)
            : _recordLine.GetWaypointAtDistance(currWaypoint, jumpDist, recordLineType);

    /// <summary>
    /// Zero comes back only when record lines exist but LineFor finds no line to ask.
    /// </summary>
    public Vector3 GetRecordLinePosition(RecordLineInfo? info, int waypoint) =>
        _recordLine is null ? GetPositionAtWaypoint_v2(waypoint, false) : LineFor(info, waypoint)?.GetWaypoint(waypoint) ?? Vector3.Zero;

    public Vector3 GetRecordLineTangent(RecordLineInfo? info, int waypoint) =>
        _recordLine is null ? GetTangentAtWaypoint_v2(waypoint, false) : LineFor(info, waypoint)?.GetTangent(waypoint) ?? Vector3.Zero;

    public Vector3 GetRecordLineUpVector(RecordLineInfo? info, int waypoint) =>
        _recordLine is null ? GetUpVectorAtWaypoint_v2(waypoint, false) : LineFor(info, waypoint)?.GetUpVector(waypoint) ?? Vector3.UnitY;

    public Vector3 GetRecordLinePositionDistanceAway(RecordLineInfo? info, NavmeshMovingTarget user, float dis)
    {
        // Without a line to measure along, the distance is taken by the tracker's road query
        // instead.
        if (info is null || _recordLine is null) return GetPositionDistanceAway(user, dis);
        int a = _recordLine.GetWaypointAtDistance(info, user.TargetWayPoint, dis);
        // The move can end beyond the given line, so the line is chosen again for the waypoint
        // reached.
        return LineFor(info, a)?.GetWaypoint(a) ?? Vector3.Zero;
    }

    private RecordLineInfo? LineFor(RecordLineInfo? info, int waypoint) =>
        info is not null && info.ContainsWaypoint(waypoint) ? info : _recordLine?.MainRecordLine;
}
