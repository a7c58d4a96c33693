using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A racer's held track items. Stand-in until the items and boosts are built: neutral values (no added speed or
/// acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public sealed class TrackItemInventory(ActorUser user)
{
    public ActorUser User { get; } = user;

    public Action<int>? AddInventoryCallback;

    public Action? UpdateInventoryCallback;

    public object? CurrentTrackItem { get; set; }

    public bool IsAvailable => false;

    public object? Snapshot { get; private set; }

    public void SetTrackItemSnapshot(object? items) => Snapshot = items;

    public void ClearTrackItem() => UpdateInventoryCallback?.Invoke();
}
