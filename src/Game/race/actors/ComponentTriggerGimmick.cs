using Engine;

namespace Game.Race.Actors;

public class ComponentTriggerGimmick : ComponentBase, IUpdate, ITriggerEnter, ITriggerStay
{
    public virtual void OnUpdate() { }

    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }
}
