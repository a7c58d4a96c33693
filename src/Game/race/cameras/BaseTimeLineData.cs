using System.Numerics;

namespace Game.Race.Cameras;

/// <summary>Where a directing timeline is placed on the track: a road waypoint, an offset and an optional fixed rotation.</summary>
public sealed class BaseTimeLineData
{
    /// <summary>Road waypoint at which the timeline is placed.</summary>
    public int SpawnWayPoint;

    /// <summary>Metres added to the waypoint's position.</summary>
    public Vector3 SpawnOffsetPosition;

    /// <summary>Turn the timeline to <see cref="SpawnOffsetRotation"/> instead of along the road.</summary>
    public bool UseTimeLineRotation;

    /// <summary>Euler angles in degrees, used with <see cref="UseTimeLineRotation"/>.</summary>
    public Vector3 SpawnOffsetRotation;
}
