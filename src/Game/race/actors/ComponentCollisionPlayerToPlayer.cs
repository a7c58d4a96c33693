using Engine;

namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the collisions between racers, as the factory adds it: the actor calls it in its place in the run
/// order; it does nothing yet. Its part of the vehicle simulation builds it here, with the same name and interfaces.
/// </summary>
public class ComponentCollisionPlayerToPlayer : ComponentBase, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }
}
