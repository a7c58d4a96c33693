using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Track;

namespace Game.Lobby.World;

/// <summary>
/// The trigger zones a lobby car passes through: another car lights up while it touches a car (my car never does),
/// my car gains the coins it touches, every car takes the boost pads, and the split gimmicks open for every car.
/// </summary>
public sealed class ComponentWorldCollision : ComponentBase, ITriggerEnter, ITriggerStay, ITriggerExit
{
    private ActorWorld? _actorWorld;

    public override void Init() => _actorWorld = _owner as ActorWorld;

    public void OnTriggerEnter(Collider other)
    {
        var a = _actorWorld;
        if (a is null) return;
        int layer = other.SceneObject.Layer;
        if (layer == Var.LAYER_VEHICLE) RimLight(other, true);
        else if (layer == Var.LAYER_TRACK_OBJECT) GainCoin(a, other);
        else if (layer == Var.LAYER_TRACK_TRIGGER) TrackTrigger(a, other);
    }

    public void OnTriggerStay(Collider other)
    {
        if (_actorWorld is not null && other.SceneObject.Layer == Var.LAYER_VEHICLE) RimLight(other, true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_actorWorld is not null && other.SceneObject.Layer == Var.LAYER_VEHICLE) RimLight(other, false);
    }

    private void RimLight(Collider other, bool on)
    {
        var a = _actorWorld!;
        if (a.IsMe || other.GetComponentInParent<ActorWorld>() is null) return;
        a.VehicleController?.EnableRimLight(on);
    }

    private static void GainCoin(ActorWorld a, Collider other)
    {
        if (a.IsMe && other.GetComponentInParent<WorldCoin>() is { } coin) coin.Gain(a);
    }

    private static void TrackTrigger(ActorWorld a, Collider other)
    {
        var o = other.SceneObject;
        if (o.CompareTag(Var.TAG_TRIGGER_BOOST_TYPE1) || o.CompareTag(Var.TAG_TRIGGER_BOOST_TYPE2))
        {
            var d = a.Driving;
            var direction = d.PreForward * (d.CurSpeedKPH < 0f ? -1f : 1f);
            a.EnterActionState(ActorWorld.ExState.TriggerBoost, o.CompareTag(Var.TAG_TRIGGER_BOOST_TYPE1) ? 0 : 1, direction);
            return;
        }

        if (!o.CompareTag(Var.TAG_GIMMICK_TRIGGER_1) && !o.CompareTag(Var.TAG_GIMMICK_TRIGGER_2)) return;
        // A gimmick effect above the trigger acts on a racer; a lobby car has none, so only the split runs.
        if (o.GetComponent<GimmickObjectTrigger>() is { gimmick: GimmickObjectsSplit split }) split.Execute();
    }
}
