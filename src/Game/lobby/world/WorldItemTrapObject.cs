using Engine;

namespace Game.Lobby.World;

/// <summary>
/// A trap laid in the lobby world. Stands in for the world trap object of the item mini-game: its id, whether it is
/// live and the cars it may hit (every car but its owner's).
/// </summary>
public sealed class WorldItemTrapObject : Component
{
    public int TrackItemTrapID { get; set; }

    public bool IsTrapActive { get; set; } = true;

    /// <summary>The account that laid the trap.</summary>
    public long OwnerAccountSN { get; set; }

    public bool IsTarget(ActorWorld actor) => actor.AccountNo != OwnerAccountSN;
}
