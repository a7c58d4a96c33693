using Engine;

namespace Game.Race.Actors;

// The race and lobby-world vehicle components, as the factory adds them. Each class below is an empty slot: it
// receives the callbacks its part of the vehicle simulation needs (so the actor calls it in its place in the run
// order) and does nothing yet. A part that builds a component removes that class from this file and defines it,
// with the same name and interfaces, in its own file.

public class ComponentAssistant : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}

public class ComponentSync : ComponentBase, IUpdate, IDestroy
{
    public virtual void OnUpdate() { }

    public virtual void Destroy() { }
}

public class ComponentDistance : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}

public class ComponentTriggerGimmick : ComponentBase, IUpdate, ITriggerEnter, ITriggerStay
{
    public virtual void OnUpdate() { }

    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }
}

public class ComponentReset : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}

public class ComponentCollisionFence : ComponentBase, ICollisionEnter, ICollisionStay
{
    public virtual void OnCollisionEnter(Contact contact) { }

    public virtual void OnCollisionStay(Contact contact) { }
}

public class ComponentCollisionPlayerToPlayer : ComponentBase, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public virtual void OnTriggerEnter(Collider other) { }

    public virtual void OnTriggerStay(Collider other) { }

    public virtual void OnTriggerExit(Collider other) { }
}

public class ComponentCollisionTrackItem : ComponentBase, ITriggerEnter
{
    public virtual void OnTriggerEnter(Collider other) { }
}

public class ComponentAutoHendlePlayer : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}

public class ComponentDetectEnemy : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}

public class ComponentAutoHandleAI : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}

public class ComponentAutoAIAction : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
