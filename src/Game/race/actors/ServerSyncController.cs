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

/// <summary>The racer's respawn exchange with the battle server.</summary>
public sealed class ServerSyncRespawn(ActorUser user)
{
    public ActorUser User { get; } = user;
}

/// <summary>The only owner of changes to a racer's HP.</summary>
public sealed class VehicleHPController(ActorUser user)
{
    public ActorUser User { get; } = user;

    /// <summary>Sets the HP from a battle snapshot.</summary>
    public void ApplySnapshotHP(int hp)
    {
        var d = User.Driving;
        d.PreHP = d.CurHP;
        d.CurHP = Math.Max(0, hp);
        User.UpdateImmediatelyActorHPCallback?.Invoke(d.CurHP, User.Stat.HP);
    }
}

/// <summary>The vehicle's head, brake and drift lights.</summary>
public sealed class VehicleLightController(ActorVehicle actor)
{
    public ActorVehicle Actor { get; } = actor;
}

/// <summary>The spoiler's open and close animation, held open while any boost bit is on.</summary>
public sealed class VehicleSpolierController
{
    public int Bits { get; private set; }

    public void TurnOn(int bit) => Bits |= 1 << bit;

    public void TurnOff(int bit) => Bits &= ~(1 << bit);
}

/// <summary>The respawn directing object: the animated prop, its camera animation, helicopter and box.</summary>
public sealed class RespawnObject(SceneObject root)
{
    public SceneObject Root { get; } = root;
    public SceneObject? anim, camAnim, helicopter, helicopterRootBone, box;
}
