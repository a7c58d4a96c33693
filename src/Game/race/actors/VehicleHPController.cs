namespace Game.Race.Actors;

/// <summary>
/// The only owner of changes to a racer's HP. Stand-in until that part of the vehicle simulation is built: it holds the
/// links and the state the actor framework needs.
/// </summary>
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
