namespace Game.Race.Actors;

/// <summary>
/// The racer's position exchange with the battle server. Stand-in until that part of the vehicle simulation is built:
/// it holds the links and the state the actor framework needs.
/// </summary>
public sealed class ServerSyncController(ActorUser user)
{
    public ActorUser User { get; } = user;

    /// <summary>True while a received position waits to be applied.</summary>
    public bool HasSyncPosition { get; private set; }

    public int ClearCount { get; private set; }

    /// <summary>Drops the last received sample.</summary>
    public void Clear()
    {
        HasSyncPosition = false;
        ClearCount++;
    }

    /// <summary>Marks the current sync position empty (a snapshot replaces it).</summary>
    public void ClearSyncPosition() => HasSyncPosition = false;
}
