namespace Game.Race.Items;

/// <summary>
/// The item in the driver's hand. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public sealed class TrackItemHandController(IActorItemHandProvider provider)
{
    public IActorItemHandProvider Provider { get; } = provider;
}
