using Engine;

namespace Game.Race.Actors;

public class ComponentCollisionPlayerToPlayer : ComponentBase, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }
}
