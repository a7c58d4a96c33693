namespace Game.Race.Actors;

/// <summary>A running scripted move or turn of a vehicle (pushes, spins, holds); the impulse step carries them out.</summary>
public abstract class ImpulseAction
{
    /// <summary>The action has done its work.</summary>
    public abstract bool IsFinished { get; }
}
