namespace Game.Race.Actors;

/// <summary>
/// Stand-in for the detection of rivals around the racer, as the factory adds it: the actor calls it in its place in
/// the run order; it does nothing yet. Its part of the vehicle simulation builds it here, with the same name and
/// interfaces.
/// </summary>
public class ComponentDetectEnemy : ComponentBase, IUpdate
{
    public virtual void OnUpdate() { }
}
