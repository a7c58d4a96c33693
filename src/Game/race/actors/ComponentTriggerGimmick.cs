using Engine;

namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the track gimmick triggers, as the factory adds it: the actor calls it in its place in the run order;
/// it does nothing yet. Its part of the vehicle simulation builds it here, with the same name and interfaces.
/// </summary>
public class ComponentTriggerGimmick : ComponentBase, IUpdate, ITriggerEnter, ITriggerStay
{
    public virtual void OnUpdate() { }

    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }
}
