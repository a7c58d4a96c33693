using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// A zone off the road where a racer must not stay (under a jump gap, beyond a cliff): a vehicle body entering it
/// is sent back to the zone's waypoint. One request per entry; a racer already respawning refuses it, and a racer
/// left in the zone after an explosion is sent back by the explosion's own look for a zone below it.
/// </summary>
public sealed class ResetTrigger : Component
{
    private int _resetWayPoint;
    private bool _resetImmediate = true;
    private bool _isShortcutWayPoint;

    /// <summary>Waypoint index to reset to.</summary>
    public int ResetWayPoint { get => _resetWayPoint; set => _resetWayPoint = value; }

    /// <summary>Reset without the respawn animation.</summary>
    public bool ResetImmediate { get => _resetImmediate; set => _resetImmediate = value; }

    /// <summary>The waypoint index counts on the shortcut instead of the main road.</summary>
    public bool IsShortcutWayPoint { get => _isShortcutWayPoint; set => _isShortcutWayPoint = value; }

    public override void OnTriggerEnter(Collider other)
    {
        if (Racer(other) is { } racer) OnExecute(racer);
    }

    private static IResetZoneRacer? Racer(Collider? other) =>
        other is null || other.Layer != Var.LAYER_VEHICLE_BODY ? null : other.SceneObject.GetComponentInParent<IResetZoneRacer>();

    /// <summary>
    /// Requests the racer's respawn at this zone's waypoint when it is simulated here or the race is not in its
    /// driving phase; a remote racer's respawn during the race comes from its own client. Answers whether a respawn
    /// was requested.
    /// </summary>
    public bool OnExecute(IResetZoneRacer racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (!racer.IsSimulatedHere && RaceManager.IsDriving) return false;
        return racer.RequestRespawnInfo(!_resetImmediate, _isShortcutWayPoint, _resetWayPoint);
    }
}
