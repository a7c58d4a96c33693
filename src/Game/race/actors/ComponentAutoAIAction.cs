using Engine;

namespace Game.Race.Actors;

public class ComponentAutoAIAction : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
