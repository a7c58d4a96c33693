/*
 * Joins the per-physics-step run, sorted by FixedUpdateOrder; the base hook changes nothing.
 */
using Engine;

namespace Game.Race.Actors;

public class ComponentAutoHandleAI : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
