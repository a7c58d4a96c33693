using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>A racer's held track items.</summary>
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
