using Engine;

namespace Game.Race.Actors;

public class ComponentDetectEnemy : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}
