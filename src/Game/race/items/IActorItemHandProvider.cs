using System.Numerics;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>What the item hand controller needs of a racer.</summary>
public interface IActorItemHandProvider
{
    ActorVehicle GetActorVehicle();

    void RegistInventoryCallback(Action<int> addCallback, Action updateCallback);

    void SetDriverAnimationEventCallback(int eventType, Action callback);

    object? GetCurrentTrackItem();

    void SetItemOnHand(bool hasItem);
}
