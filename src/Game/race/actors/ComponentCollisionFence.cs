using Engine;

namespace Game.Race.Actors;

public class ComponentCollisionFence : ComponentBase, ICollisionEnter, ICollisionStay
{
    public virtual void OnCollisionEnter(Contact contact) { }

    public virtual void OnCollisionStay(Contact contact) { }
}
