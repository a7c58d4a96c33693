namespace Game.Core;

/// <summary>
/// A racer in a race (the player, a remote player or a computer rival) as the core records refer to it.
/// The actor subsystem derives its racer class from this; the core only holds references.
/// </summary>
public class ActorUser
{
}
