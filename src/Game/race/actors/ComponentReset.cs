/*
 * Gets a per-frame call in UpdateOrder sequence; its overridable body is empty.
 */
using Engine;

namespace Game.Race.Actors;

public class ComponentReset : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}
