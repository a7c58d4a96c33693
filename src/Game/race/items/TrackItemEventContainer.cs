using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A racer's item events. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public sealed class TrackItemEventContainer(ActorUser user)
{
    public ActorUser User { get; } = user;
}
