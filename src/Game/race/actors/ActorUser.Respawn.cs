using Game.Race.Track;

namespace Game.Race.Actors;

// A reset zone on the track hands its respawn to the racer's respawn sync.
public abstract partial class ActorUser : IResetZoneRacer
{
    public bool IsSimulatedHere => IsLocalSimulation;

    bool IResetZoneRacer.RequestRespawnInfo(bool playAnimation, bool isShortcut, int waypoint) =>
        SyncRespawn.RequestRespawnInfo(playAnimation, isShortcut, waypoint);
}
