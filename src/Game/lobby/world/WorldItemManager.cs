using System.Numerics;

namespace Game.Lobby.World;

/// <summary>
/// The lobby world's item game. Stands in for the world item manager, which the item mini-game grows here: no item,
/// trap or pool; its initialisation only marks it ready, and a trap hit of my car is only recorded
/// (<see cref="LastTrapCollision"/>) and logged, not yet sent.
/// </summary>
public static class WorldItemManager
{
    static WorldItemManager() => Engine.StaticServices.Register(() =>
    {
        LastTrapCollision = null;
        IsInitialized = false;
    });

    public static bool IsInitialized { get; private set; }

    /// <summary>Readies the item game under the world's root (nothing to load yet).</summary>
    public static Task Initialize(Engine.Transform root)
    {
        IsInitialized = true;
        return Task.CompletedTask;
    }

    /// <summary>Returns the pooled item objects (none yet).</summary>
    public static void ClearObjectPool() { }

    /// <summary>Forgets the item game with its world.</summary>
    public static void Clear() => IsInitialized = false;

    /// <summary>The last trap hit reported: the car, the trap's id and the hit direction.</summary>
    public static (ActorWorld Actor, int TrapID, Vector3 HitDirection)? LastTrapCollision { get; private set; }

    public static void NotificationTrapCollision(ActorWorld actor, int trapID, Vector3 hitDirection)
    {
        LastTrapCollision = (actor, trapID, hitDirection);
        Engine.Log.Info($"[WorldItemManager] trap {trapID} hit by {actor.AccountNo}");
    }
}
