namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the computer rival's item and boost use, as the factory adds it: the actor calls it in its place in the
/// run order; it does nothing yet. Its part of the vehicle simulation builds it here, with the same name and
/// interfaces.
/// </summary>
public class ComponentAutoAIAction : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
