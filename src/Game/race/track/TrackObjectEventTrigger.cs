using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// Announces a vehicle body entering and leaving the zone on the vehicle notice channel, with the zone's tag and
/// layer as values, for scene-configured listeners. The notice may name no racer.
/// </summary>
public sealed class TrackObjectEventTrigger : Component
{
    public bool _usedEnterEvent = true;
    public bool _usedExitEvent = true;

    public static bool TryGetUser(Collider? other, out ActorUser? user)
    {
        user = null;
        if (other is null || other.Layer != Var.LAYER_VEHICLE_BODY) return false;
        user = other.SceneObject.GetComponentInParent<ActorUser>();
        return true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (_usedEnterEvent && TryGetUser(other, out var user)) OnExecuteEnter(user);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (_usedExitEvent && TryGetUser(other, out var user)) OnExecuteExit(user);
    }

    public void OnExecuteEnter(ActorUser? user) =>
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, user, SceneObject.Tag, Layer());

    public void OnExecuteExit(ActorUser? user) =>
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT, user, SceneObject.Tag, Layer());

    private object? _layer;

    /// <summary>The zone's layer as a notice value, boxed once while it stays the same: cars crossing the zone allocate nothing.</summary>
    private object Layer()
    {
        int layer = SceneObject.Layer;
        if (_layer is not int known || known != layer) _layer = layer;
        return _layer;
    }
}
