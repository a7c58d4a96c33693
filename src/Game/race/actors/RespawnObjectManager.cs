using System.Numerics;

namespace Game.Race.Actors;

/// <summary>The in-race respawn props; set by the race scene's prop manager (none headless).</summary>
public static class RespawnObjectManager
{
    /// <summary>Shows a respawn prop for a racer at a position facing a direction for a time, seconds.</summary>
    public static Action<ActorUser, Vector3, Vector3, float>? SpawnObjectRestartDir { get; set; }
}
