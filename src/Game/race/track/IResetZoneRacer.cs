namespace Game.Race.Track;

/// <summary>
/// What a reset zone needs of the racer whose vehicle body enters it. The race user actors implement this; the
/// zone finds it on the collider's object or the nearest parent that carries one.
/// </summary>
public interface IResetZoneRacer
{
    /// <summary>The racer is simulated on this client (the local player, or a computer rival run here).</summary>
    bool IsSimulatedHere { get; }

    /// <summary>
    /// Asks the racer's respawn synchroniser for a respawn at <paramref name="waypoint"/> of the main road (or of
    /// the shortcut when <paramref name="isShortcut"/>), with or without the respawn animation; answers whether the
    /// request was taken (a racer already respawning refuses).
    /// </summary>
    bool RequestRespawnInfo(bool playAnimation, bool isShortcut, int waypoint);
}
