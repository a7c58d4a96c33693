using Engine;

namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the fence collisions, as the factory adds it: the actor calls it in its place in the run order; it does
/// nothing yet. Its part of the vehicle simulation builds it here, with the same name and interfaces.
/// </summary>
public class ComponentCollisionFence : ComponentBase, ICollisionEnter, ICollisionStay
{
    public virtual void OnCollisionEnter(Contact contact) { }

    public virtual void OnCollisionStay(Contact contact) { }
}
