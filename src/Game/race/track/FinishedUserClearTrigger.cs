using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>
/// Takes racers who have finished off the track when they reach the zone after the goal: they pass through other
/// vehicles, are hidden and stop driving. The zone is off in the preview and after the ending, on from the first goal.
/// </summary>
public sealed class FinishedUserClearTrigger : Component
{
    private BoxCollider? _triggerBox;

    public BoxCollider? TriggerBox => _triggerBox;

    public override void OnCreate()
    {
        RaceNotify.AddObserver(this, OnRaceNotify);
        VehicleNotify.AddObserver(this, OnVehicleNotify);
        _triggerBox = GetComponent<BoxCollider>();
    }

    public override void OnDestroyed() => OnExit();

    public void OnExit()
    {
        RaceNotify.RemoveObserver(this);
        VehicleNotify.RemoveObserver(this);
    }

    private void OnRaceNotify(object? obj)
    {
        if (obj is RaceNotify { Event.Type: RaceEvent.EventType.ENDING or RaceEvent.EventType.PREVIEW } && _triggerBox is not null)
            _triggerBox.Enabled = false;
    }

    private void OnVehicleNotify(object? obj)
    {
        if (obj is VehicleNotify { Event.Type: VehicleEvent.eType.GOAL } && _triggerBox is not null) _triggerBox.Enabled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other is null || other.Layer != Var.LAYER_VEHICLE_BODY) return;
        var racer = other.SceneObject.GetComponentInParent<ActorUser>();
        if (racer is not null) Clear(racer);
    }

    /// <summary>A finished racer passes through vehicles, is hidden and stops; a racer still racing is untouched.</summary>
    public static void Clear(ActorUser racer)
    {
        if (!racer.IsFinish) return;
        racer.SetDisableCollision(0f);
        racer.SetVisible(VisibleType.GoalIn, VisiblePosType.All, false);
        racer.SetActorState(ActorState.THROTTLE_ON, false, 0);
        racer.SetActorState(ActorState.STEER_ON, false, 0);
        racer.SetActorState(ActorState.INPUT_ON, false, 0);
        racer.SetActorState(ActorState.AUTO_HANDLE_ON, false, 0);
    }
}
