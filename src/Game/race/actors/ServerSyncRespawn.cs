namespace Game.Race.Actors;

/// <summary>
/// The racer's respawn exchange with the battle server. Stand-in until that part of the vehicle simulation is built: it
/// holds the links and the state the actor framework needs.
/// </summary>
public sealed class ServerSyncRespawn(ActorUser user)
{
    public ActorUser User { get; } = user;
}
