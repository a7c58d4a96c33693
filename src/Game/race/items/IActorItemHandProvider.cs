using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// What the item hand controller needs of a racer. Stand-in until the items and boosts are built: neutral values (no
/// added speed or acceleration, factors of 1, no locks), and it counts the calls the actors make.
/// </summary>
public interface IActorItemHandProvider
{
    ActorVehicle GetActorVehicle();

    void RegistInventoryCallback(Action<int> addCallback, Action updateCallback);

    void SetDriverAnimationEventCallback(int eventType, Action callback);

    object? GetCurrentTrackItem();

    void SetItemOnHand(bool hasItem);
}
