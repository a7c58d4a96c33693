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

    public HeldTrackItem? CurrentTrackItem { get; set; }

    /// <summary>A use or swap request waits for its answer.</summary>
    public bool IsRequestPending { get; set; }

    /// <summary>A current item exists, no request is pending and the racer has no item lock.</summary>
    public bool IsAvailable => CurrentTrackItem is not null && !IsRequestPending && !User.GetActorState(ActorState.ITEM_LOCK);

    /// <summary>The item ids whose use was requested, in order.</summary>
    public List<int> UseRequests { get; } = [];

    /// <summary>Asks to use the held item; the stand-in spends it at once.</summary>
    public void RequestUseTrackItem(int itemId)
    {
        UseRequests.Add(itemId);
        CurrentTrackItem = null;
    }

    public object? Snapshot { get; private set; }

    public void SetTrackItemSnapshot(object? items) => Snapshot = items;

    public void ClearTrackItem() => UpdateInventoryCallback?.Invoke();

    /// <summary>Whether the two held items may be swapped.</summary>
    public bool IsEnabledSwap { get; set; }

    public int SwapRequestCount { get; private set; }

    /// <summary>Asks the server to swap the two held items.</summary>
    public void RequestSwapItem() => SwapRequestCount++;
}
