using Engine;
using Game.Race.Actors;
using Game.Race.Track;

namespace Game.Race.Items;

/// <summary>What the item warnings read of the track: waypoint spacing and count, the loop, the shortcuts and where a racer is.</summary>
public interface ITrackItemWarningTrack
{
    /// <summary>The main road's waypoint spacing in metres.</summary>
    float MainSpacing { get; }

    int WaypointCount { get; }

    bool IsLoop { get; }

    /// <summary>The shortcut holding waypoint <paramref name="waypoint"/>: where it leaves and rejoins the main road, and its spacing.</summary>
    bool TryGetShortcut(int waypoint, out int startWaypoint, out int endWaypoint, out float spacing);

    /// <summary>The racer's current target waypoint and whether it drives on a shortcut.</summary>
    (int waypoint, bool onShortcut) Locate(ActorUser user);
}

/// <summary>The race's track (<see cref="TrackManager"/>); without one the main road has the default spacing and no waypoints.</summary>
public sealed class TrackItemWarningTrack : ITrackItemWarningTrack
{
    public static readonly TrackItemWarningTrack Race = new();

    private static TrackManager? Manager => TrackManager.GetInstance is { } t && EngineObject.Exists(t) ? t : null;

    public float MainSpacing => Manager?.MainRoad?.WaypointDistance ?? SplineRoad.V2_WAYPOINT_SPACE;

    public int WaypointCount => Manager?.WaypointCount ?? 0;

    public bool IsLoop => Manager?.IsLoopRoad ?? false;

    public bool TryGetShortcut(int waypoint, out int startWaypoint, out int endWaypoint, out float spacing)
    {
        if (Manager?.FindShortcut_v2(waypoint).shortcut is { } s)
        {
            (startWaypoint, endWaypoint, spacing) = (s.StartWaypoint, s.EndWaypoint, s.WaypointDistance);
            return true;
        }

        (startWaypoint, endWaypoint, spacing) = (0, 0, 0f);
        return false;
    }

    public (int waypoint, bool onShortcut) Locate(ActorUser user) =>
        user.TrackData is { } data && EngineObject.Exists(data) ? (data.TargetWayPoint, data.IsOnShortcut) : (0, false);
}
