using Engine;

namespace Game.Lobby.World;

/// <summary>
/// The shared lobby world area. Stands in for the world area (its channel members' cars, spawn points, coins,
/// camera and board), which the world page grows here: it holds the world's tuning values and my car, and hands a
/// member's position to that member's car. It is the main lobby model of the world area (the world hall's root carries it).
/// </summary>
public class LobbyWorld : Shell.Lobby3DMain
{
    private readonly Dictionary<long, ActorWorld> _actors = [];

    /// <summary>The world's tuning values.</summary>
    public DefaultSetting Setting { get; set; } = new();

    /// <summary>My own car, once built.</summary>
    public ActorWorld? MyActor { get; set; }

    /// <summary>The cars of the other members, by account.</summary>
    public IReadOnlyDictionary<long, ActorWorld> Actors => _actors;

    public void AddActor(ActorWorld actor) => _actors[actor.AccountNo] = actor;

    public void RemoveActor(long accountSN) => _actors.Remove(accountSN);

    /// <summary>
    /// A member's position (lobby event 36): the first sample of a car still loading places it at once and wakes
    /// it; later samples are played back.
    /// </summary>
    public void OnWorldPosition(long accountSN, float time, Protocol.Data.PositionSync sample)
    {
        if (!_actors.TryGetValue(accountSN, out var actor) || actor.FindComponent<ComponentWorldSync>() is not { } sync) return;
        bool first = actor.IsActionState(ActorWorld.ExState.Loading);
        sync.OnReceivedWorldPosition(time, sample, first);
        if (first) actor.EnterActionState(ActorWorld.ExState.Normal);
    }
}
