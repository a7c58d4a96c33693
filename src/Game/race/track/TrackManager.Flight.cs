/*
 * Finds the flight paths of a level and places objects on them. FindFlightSplines fills
 * _flightRoad and _flightShortcuts, which the other methods read. TryGetFlightPosition_v2 computes
 * a single pose from a waypoint and a distance, while Flight_v2 hands the paths to a
 * SplineMovement that flies by itself.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Track;

public sealed partial class TrackManager
{
    private void FindFlightSplines(SceneObject level)
    {
        // Cleared first so that a level without flight paths keeps none from the level before.
        _flightRoad = null;
        _flightShortcuts = [];
        var root = FindDescendant(level, V2_FLIGHT_PATH);
        if (root is null) return;
        _flightRoad = FindDescendant(root, V2_TRACK_MAIN)?.GetComponent<SplineFlight>();
        _flightRoad?.Init();
        if (_splineShortcuts is null) return;

        // Shares its indices with _splineShortcuts, which must be filled before this runs; an
        // entry stays null where a shortcut has no flight path.
        _flightShortcuts = new SplineFlight?[_splineShortcuts.Length];
        var main = _flightRoad?.Container;
        for (int i = 0; i < _splineShortcuts.Length; i++)
        {
            // Object names count from one: shortcut 0 looks for the suffix _1.
            var path = FindDescendant(root, string.Format("{0}_{1}", V2_TRACK_SHORTCUT, i + 1))?.GetComponent<SplineFlight>();
            if (path is null) continue;
            _flightShortcuts[i] = path;
            path.Init();
            // The joint is the time on the main path where a flight carries on after leaving the
            // shortcut path; finding it needs a spline on both.
            if (main is not { Count: > 0 } || path.Container is not { Count: > 0 } own) continue;
            // The last knot as stored (the path's own space), searched on the main path in the world.
            path.SetJointT(main.GetNearestPoint(0, own[0].LastKnotPosition, SplineRoad.NearestResolution, SplineRoad.NearestIterations).T);
        }
    }

    /// <summary>
    /// The pose <paramref name="moveDist"/> metres along the flight path from the point of <paramref name="startWaypoint"/>,
    /// moved <paramref name="offset"/> metres to the right.
    /// </summary>
    public bool TryGetFlightPosition_v2(int startWaypoint, bool isShortcut, float moveDist, float offset, out Vector3 pos, out Quaternion rotation)
    {
        pos = Vector3.Zero;
        rotation = Quaternion.Identity;
        SplineFlight? path;
        float t;
        if (isShortcut)
        {
            var (index, shortcut) = FindShortcut_v2(startWaypoint);
            if (shortcut is null || (uint)index >= (uint)_flightShortcuts.Length || _flightShortcuts[index] is not { } flight) return false;
            // Metres from the shortcut's start: local waypoint 4 at 5 m spacing plus a 10 m move
            // gives 30.
            float d = shortcut.WaypointDistance * shortcut.GetLocalWaypoint(startWaypoint) + moveDist;
            if (flight.Length > 0f && d / flight.Length < 1f)
            {
                path = flight;
                t = d / flight.Length;
            }
            else
            {
                if (_flightRoad is not { Length: > 0f } main) return false;
                path = main;
                // The overshoot continues on the main path from the joint: d = 130 on a 100 m
                // path, with a 1000 m main path and joint 0.99, gives 1.02, which wraps to 0.02.
                t = flight.JointT + (d - flight.Length) / main.Length;
                if (t > 1f) t -= 1f;
            }
        }
        else
        {
            if (_flightRoad is not { Length: > 0f } main || _splineRoad is null) return false;
            path = main;
            t = (_splineRoad.WaypointDistance * startWaypoint + moveDist) / main.Length;
            // Drops whole laps, so 2.3 becomes 0.3; exactly 1 stays at the path's end.
            if (t > 1f) t -= MathF.Floor(t);
        }

        if (path.Container is not { Count: > 0 } c || !float.IsFinite(t)) return false;
        var s = c.Evaluate(0, t);
        var side = Vector3.Cross(s.Up, s.Tangent);
        float len = side.Length();
        // The cross product is divided by its length so that offset stays in metres; when up and
        // tangent are nearly parallel there is no side direction and the offset is ignored.
        pos = len > 1e-5f ? s.Position + side / len * offset : s.Position;
        rotation = MathEx.LookRotation(s.Tangent, s.Up);
        return true;
    }

    /// <summary>Starts a self-driven flight of an object along the flight paths with a new movement (nothing while one is on).</summary>
    public void Flight_v2(SceneObject actor, int waypoint, bool isShortcut, float speed, float time)
    {
        // Only an enabled movement blocks a new flight; a disabled one does not.
        if (actor.GetComponent<SplineMovement>() is { Enabled: true }) return;
        var movement = actor.AddComponent<SplineMovement>();
        SplineFlight? shortcutPath = null;
        float startT;
        var (index, shortcut) = isShortcut ? FindShortcut_v2(waypoint) : (-1, null);
        if (shortcut is not null && shortcut.WaypointTotal > 0)
        {
            // The start is a fraction of the waypoint count, not a distance: local waypoint 5 of
            // 20 gives 0.25.
            startT = (float)shortcut.GetLocalWaypoint(waypoint) / shortcut.WaypointTotal;
            shortcutPath = (uint)index < (uint)_flightShortcuts.Length ? _flightShortcuts[index] : null;
        }
        else
        {
            startT = WaypointCount > 0 ? (float)waypoint / WaypointCount : 0f;
        }

        movement.Flight(_flightRoad, shortcutPath, startT, speed, time);
    }
}
