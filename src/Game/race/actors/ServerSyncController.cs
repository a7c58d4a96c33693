using System.Numerics;
using Engine;
using Game.Protocol.Data;

namespace Game.Race.Actors;

// Per-racer objects whose behaviour belongs to later parts of the vehicle simulation (network position sync,
// respawn sync, HP and damage, lights and spoiler). They exist here with the links and the state the actor
// framework needs; each part builds its behaviour into its class.

/// <summary>The racer's position exchange with the battle server.</summary>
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
