/*
 * Turns a distance or a 0..1 fraction along a spline into a position, a direction and the path in
 * use. The main path collects its shortcut siblings at initialisation, and their order under the
 * parent becomes the shortcut index, with a negative index meaning this path itself. Progress is
 * not stored here: callers pass the returned fraction and shortcut index into the next call.
 */
using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// A flight path with shortcut branches (siblings named "FlightPathShortcut_…"): positions along it by distance
/// with an offset in the path's frame; a branch that runs out continues on the main path. Main thread only.
/// </summary>
public sealed class FlightPathCreator : Component
{
    public const string FLIGHT_PATH_ROOT = "FlightPathRoot";
    public const string FLIGHT_PATH_MAIN = "FlightPathMain";
    public const string FLIGHT_PATH_SHORTCUT = "FlightPathShortcut_";

    public FlightPathCreator? _rootCreator;
    public RoadType _roadType = RoadType.None;
    private bool _loop;
    private readonly List<FlightPathCreator> _shortcutCreators = [];
    private VertexPath? _path;

    /// <summary>What a flight path is.</summary>
    public enum RoadType
    {
        None = 0,
        Main = 1,
        Shortcut = 2,
    }

    /// <summary>A place on a flight path.</summary>
    public readonly record struct FlightPathInfo(float PathData, Vector3 Position, Vector3 Forward, int ShortcutIndex);

    public VertexPath? Path => _path;
    public IReadOnlyList<FlightPathCreator> Shortcuts => _shortcutCreators;

    /// <summary>Builds the path from the object's spline (the first of its container) when none was given.</summary>
    public void Initialize(VertexPath? path = null)
    {
        _path = path ?? (GetComponent<SplineContainer>() is { Count: > 0 } c ? new VertexPath(c[0]) : null);
        _shortcutCreators.Clear();
        if (_roadType == RoadType.Main && Transform.Parent is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var child = parent.GetChild(i).SceneObject;
                if (!child.Name.Contains(FLIGHT_PATH_SHORTCUT, StringComparison.Ordinal)) continue;
                var creator = child.GetComponent<FlightPathCreator>();
                if (creator is null) continue;
                // A branch that already has a path keeps it; only one without is built from its
                // own spline.
                if (creator._path is null) creator.Initialize();
                creator._rootCreator = this;
                _shortcutCreators.Add(creator);
            }
        }

        _loop = _path?.IsClosedLoop ?? false;
    }

    /// <summary>
    /// For indices of zero and up, one past the last branch gives null, which callers treat as
    /// having no path.
    /// </summary>
    private FlightPathCreator? PathOf(int shortcutIndex) =>
        shortcutIndex < 0 ? this : (uint)shortcutIndex < (uint)_shortcutCreators.Count ? _shortcutCreators[shortcutIndex] : null;

    /// <summary>The time on the path in use closest to <paramref name="worldPoint"/>.</summary>
    public float StartFlight(float t, Vector3 worldPoint, int shortcutIndex)
    {
        var p = PathOf(shortcutIndex)?._path;
        // An empty path answers 0, which also avoids dividing by a zero length.
        return p is null || p.Length <= 0f ? 0f : p.GetClosestDistanceAlongPath(worldPoint) / p.Length;
    }

    public FlightPathInfo GetFlightPathData(float dist, Vector3 offset, int shortcutIndex)
    {
        var creator = PathOf(shortcutIndex);
        if (shortcutIndex >= 0 && creator?._path is { } sc && dist >= sc.Length && _path is not null)
        {
            // The overshoot carries on from the main path's point nearest the branch's end: at 130
            // on a branch 120 long whose end lies nearest 400, the result is 410 on the main path.
            // The returned index turns to -1, so a caller that kept the old one would read the
            // main path's fraction against the branch's length.
            dist = dist - sc.Length + _path.GetClosestDistanceAlongPath(sc.GetPoint(sc.NumPoints - 1));
            shortcutIndex = -1;
            creator = this;
        }

        var path = creator?._path;
        if (path is null) return new FlightPathInfo(0f, Transform.Position, Vector3.UnitZ, shortcutIndex);
        bool loop = creator!._loop;
        float d = path.Wrap(dist, loop);
        // The offset is rotated into the path's frame at that distance, so a sideways shift stays
        // sideways through bends.
        var position = path.GetPointAtDistance(d, loop) + Vector3.Transform(offset, path.GetRotationAtDistance(d, loop));
        return new FlightPathInfo(path.Length > 0f ? d / path.Length : 0f, position, path.GetDirectionAtDistance(d, loop), shortcutIndex);
    }

    /// <summary>
    /// Advances by a length rather than a fraction: 0.25 on a path of 200 plus 5 asks for distance
    /// 55.
    /// </summary>
    public FlightPathInfo NextFlight(float pathData, Vector3 offset, float addLength, int shortcutIndex)
    {
        var path = PathOf(shortcutIndex)?._path;
        return GetFlightPathData((path?.Length ?? 0f) * pathData + addLength, offset, shortcutIndex);
    }

    /// <summary>
    /// Progress is measured afresh from the world position before advancing, so a body pushed along
    /// or off the path continues from its nearest point.
    /// </summary>
    public FlightPathInfo RefreshFlight(float pathData, Vector3 offset, Vector3 position, float addLength, int shortcutIndex) =>
        NextFlight(StartFlight(pathData, position, shortcutIndex), offset, addLength, shortcutIndex);

    public int GetIndexAtDistance(float dis) => -1;

    public float GetWidthAtDistance(float dis, float ratio) => -1f;
}
