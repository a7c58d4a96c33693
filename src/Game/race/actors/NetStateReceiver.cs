using Game.Protocol.Data;

namespace Game.Race.Actors;

/// <summary>Whether a remote racer's client is online.</summary>
public sealed class NetStateReceiver(ActorUser user)
{
    private bool _isOffline;

    public ActorUser User { get; } = user;

    public bool IsOffline => _isOffline;

    /// <summary>A change of the racer's network state; coming back online applies the snapshot given with it.</summary>
    public void SetNetState(bool isOffline, BattleUserSnapshot? snapshot)
    {
        if (isOffline == _isOffline) return;
        _isOffline = isOffline;
        if (!isOffline && snapshot is not null) User.SetSnapshot(snapshot, false);
    }
}
