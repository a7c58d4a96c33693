/*
 * Runs in the per-frame dispatch, sorted by UpdateOrder, with an empty hook.
 */
using Engine;

namespace Game.Race.Actors;

public class ComponentDistance : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}
