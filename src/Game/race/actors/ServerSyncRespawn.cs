using Game.Race.Track;

namespace Game.Race.Actors;

/// <summary>
/// The racer's respawn exchange with the battle server. Stand-in until the respawn sync is built: it records the
/// respawn requests the watch components make (the reason and whether animated), and refuses none.
/// </summary>
public sealed class ServerSyncRespawn(ActorUser user)
{
    public ActorUser User { get; } = user;

    private readonly List<(bool animated, ComponentReset.eCheckType reason)> _requests = [];

    public IReadOnlyList<(bool animated, ComponentReset.eCheckType reason)> Requests => _requests;

    /// <summary>Asks for a respawn at the racer's standard respawn position.</summary>
    public bool RequestRespawnInfo(bool playAnimation, ComponentReset.eCheckType reason)
    {
        _requests.Add((playAnimation, reason));
        return true;
    }
}
