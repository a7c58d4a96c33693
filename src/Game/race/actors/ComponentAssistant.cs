/*
 * Takes a slot in the physics-step dispatch through an empty, overridable hook.
 */
using Engine;

namespace Game.Race.Actors;

public class ComponentAssistant : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
