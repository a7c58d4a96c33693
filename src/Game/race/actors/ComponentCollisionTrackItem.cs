using Engine;

namespace Game.Race.Actors;

public class ComponentCollisionTrackItem : ComponentBase, ITriggerEnter
{
    public virtual void OnTriggerEnter(Collider other) { }
}
