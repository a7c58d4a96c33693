using System.Numerics;

namespace Game.Lobby.World;

/// <summary>
/// The lobby world's item game. Stands in for the world item manager, which the item mini-game grows here: a trap
/// hit of my car is only recorded (<see cref="LastTrapCollision"/>) and logged, not yet sent.
/// </summary>
public static class WorldItemManager
{
    static WorldItemManager() => Engine.StaticServices.Register(() => LastTrapCollision = null);

    /// <summary>The last trap hit reported: the car, the trap's id and the hit direction.</summary>
    public static (ActorWorld Actor, int TrapID, Vector3 HitDirection)? LastTrapCollision { get; private set; }

    public static void NotificationTrapCollision(ActorWorld actor, int trapID, Vector3 hitDirection)
    {
        LastTrapCollision = (actor, trapID, hitDirection);
        Engine.Log.Info($"[WorldItemManager] trap {trapID} hit by {actor.AccountNo}");
    }
}
