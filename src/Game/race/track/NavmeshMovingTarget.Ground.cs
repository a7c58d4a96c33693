/*
 * Finds the road face beneath the moving target and adjusts its waypoints when the road type
 * changes. One ray along the target's own down direction supplies the ground normal, point and
 * distance. A face tagged as shortcut also shifts the current type into the last one, while an
 * untagged face leaves both as they were.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Track;

public sealed partial class NavmeshMovingTarget
{
    public const string ROAD_SHORTCUT_TAG = "ROAD_SHORTCUT";
    /// <summary>
    /// Starting above the target lets the ray still find a face level with it.
    /// </summary>
    private const float RayLift = 0.5f;
    private const float RayLength = 100f;
    private const int RoadLayerMask = 1 << 17;
    private readonly GroundHit[] _groundHits = new GroundHit[TrackGround.MaxHits];

    private void UpdateCurrentRoadType()
    {
        var transform = Transform;
        var position = transform.Position;
        var up = transform.Up;
        var hits = _groundHits;
        // Of the hits, nearest first, only the nearest is ever taken below (every later one is further), so one slot
        // is all the ray needs; with one slot the ray stops looking past the nearest face.
        int count = TrackGround.RaycastAll(position + up * RayLift, -up, RayLength, RoadLayerMask, hits.AsSpan(0, 1));

        GroundHit? chosen = null;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < count && i < hits.Length; i++)
        {
            var hit = hits[i];
            if (hit.Object is null || !(hit.Distance < nearest)) continue;
            if (hit.Object.CompareTag(ROAD_SHORTCUT_TAG))
            {
                // When already on a shortcut this makes both types equal, so the entry step below
                // is skipped on later calls.
                _lastRoadType = _currentRoadType;
                _currentRoadType = RoadType.Shortcut;
                chosen = hit;
                break;
            }

            nearest = hit.Distance;
            chosen = hit;
        }

        if (_currentRoadType != RoadType.None && chosen is { } ground)
        {
            _userBelowNormal = ground.Normal;
            _userBelowPosition = ground.Point;
            _userBelowDistance = Vector3.Distance(position, ground.Point);
        }
        else
        {
            // Without usable ground the normal is world up and the distance is the largest float,
            // not the 100 m to the made-up point.
            _userBelowNormal = Vector3.UnitY;
            _userBelowPosition = position - Vector3.UnitY * RayLength;
            _userBelowDistance = float.MaxValue;
        }

        if (_currentRoadType == _lastRoadType) return;
        var track = Track;
        if (_lastRoadType != RoadType.None && _currentRoadType == RoadType.Shortcut)
        {
            var (start, _, _) = track.GetStartWaypointShortcut_v2(position);
            // Entry only moves waypoints forward: with a start of 12, a last waypoint of 9 becomes
            // 12 and the next 13, while 14 stays.
            if (_lastWaypoint < start)
            {
                _lastWaypoint = start;
                _nextWaypoint = start + 1;
            }
        }
        else if (_lastRoadType == RoadType.Shortcut && _currentRoadType != RoadType.None)
        {
            var (start, end, t) = track.GetStartWaypointShortcut_v2(position);
            // In the first half only the current target changes, to the start; from 0.5 on,
            // progress jumps to the end waypoint and the one after it.
            if (t < 0.5f)
            {
                _curTargetWaypoint = start;
            }
            else
            {
                _lastWaypoint = end;
                _nextWaypoint = end + 1;
            }
        }
    }
}
