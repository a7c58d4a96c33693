namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the auto-driving of the player's car, as the factory adds it: the actor calls it in its place in the
/// run order; it does nothing yet. Its part of the vehicle simulation builds it here, with the same name and
/// interfaces.
/// </summary>
public class ComponentAutoHendlePlayer : ComponentBase, IFixedUpdate
{
    public virtual void OnFixedUpdate() { }
}
