using System.Numerics;
using Engine;
using Game.Protocol.Data;

namespace Game.Race.Actors;

/// <summary>The racer's respawn exchange with the battle server.</summary>
public sealed class ServerSyncRespawn(ActorUser user)
{
    public ActorUser User { get; } = user;
}
