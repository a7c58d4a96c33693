using Engine;

namespace Game.Race.Actors;

// The race and lobby-world vehicle components, as the factory adds them. Each class below is an empty slot: it
// receives the callbacks its part of the vehicle simulation needs (so the actor calls it in its place in the run
// order) and does nothing yet. A part that builds a component removes that class from this file and defines it,
// with the same name and interfaces, in its own file.

public class ComponentSync : ComponentBase, IUpdate, IDestroy
{
    public virtual void OnUpdate() { }

    public virtual void Destroy() { }
}
