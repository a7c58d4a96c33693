using Engine;

namespace Game.Race.Actors;

public class ComponentAutoHendlePlayer : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
