using Engine;
using Game.Core;

namespace Game.Race.Track;

/// <summary>
/// What a reset zone needs of the racer whose vehicle body enters it. The race user actors implement this; the
/// zone finds it on the collider's object or the nearest parent that carries one.
/// </summary>
public interface IResetZoneRacer
{
    /// <summary>The racer is simulated on this client (the local player, or a computer rival run here).</summary>
    bool IsSimulatedHere { get; }

    /// <summary>
    /// Asks the racer's respawn synchroniser for a respawn at <paramref name="waypoint"/> of the main road (or of
    /// the shortcut when <paramref name="isShortcut"/>), with or without the respawn animation; answers whether the
    /// request was taken (a racer already respawning refuses).
    /// </summary>
    bool RequestRespawnInfo(bool playAnimation, bool isShortcut, int waypoint);
}

/// <summary>
/// A zone off the road where a racer must not stay (under a jump gap, beyond a cliff): a vehicle body entering it
/// is sent back to the zone's waypoint.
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
        if (other is null || other.Layer != Var.LAYER_VEHICLE_BODY) return;
        var racer = other.SceneObject.GetComponentInParent<IResetZoneRacer>();
        if (racer is not null) OnExecute(racer);
    }

    /// <summary>
    /// Requests the racer's respawn at this zone's waypoint when it is simulated here or the race is not in its
    /// driving phase; a remote racer's respawn during the race comes from its own client. Answers whether a respawn
    /// was requested.
    /// </summary>
    public bool OnExecute(IResetZoneRacer racer)
    {
        ArgumentNullException.ThrowIfNull(racer);
        if (!racer.IsSimulatedHere && TrackRaceInfo.IsDriving) return false;
        return racer.RequestRespawnInfo(!_resetImmediate, _isShortcutWayPoint, _resetWayPoint);
    }
}
