using Engine;
using Game.Core;
using Game.Race.Session;

namespace Game.Race.Track;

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

    // Bodies whose request was refused (a respawn was running) while they stayed inside: asked again each step.
    // Made with room for a few refused racers at once (it grew at the first refusal, in a race frame).
    private readonly List<Collider> _refused = new(8);

    public override void OnTriggerEnter(Collider other)
    {
        if (Racer(other) is not { } racer || OnExecute(racer)) return;
        if (!_refused.Contains(other)) _refused.Add(other);
    }

    /// <summary>A racer whose request was refused is asked again while it stays inside, until one is taken.</summary>
    public override void OnTriggerStay(Collider other)
    {
        if (_refused.Count == 0 || !_refused.Contains(other)) return;
        if (Racer(other) is not { } racer || OnExecute(racer)) _refused.Remove(other);
    }

    public override void OnTriggerExit(Collider other) => _refused.Remove(other);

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
