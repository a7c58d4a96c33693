using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// What the item hand controller needs of its owner (a race user or a lobby-world vehicle), in calling order: the
/// vehicle, the item source's add and update callbacks, the driver animation events, the usable item and the
/// item-in-hand pose. Main thread.
/// </summary>
public interface IActorItemHandProvider
{
    ActorVehicle GetActorVehicle();

    void RegistInventoryCallback(Action<int> addCallback, Action updateCallback);

    void SetDriverAnimationEventCallback(int eventType, Action callback);

    object? GetCurrentTrackItem();

    void SetItemOnHand(bool hasItem);
}
