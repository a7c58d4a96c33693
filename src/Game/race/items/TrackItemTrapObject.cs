using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// A trap lying on the track, as a vehicle's item contact sees it: its id, whether it is armed and whom it hits. The
/// trap's own life (arming, rolling, bouncing, removal) belongs to the traps and grows this class. Main thread.
/// </summary>
public class TrackItemTrapObject : Component
{
    /// <summary>Tag of a trap's colliders.</summary>
    public const string TRAP_TAG = "TRACK_ITEM_TRAP";

    public int TrackItemTrapID { get; set; }

    /// <summary>The trap is armed and can hit.</summary>
    public bool IsActive { get; set; } = true;

    /// <summary>The racer who laid it; none for a track trap.</summary>
    public ActorUser? Owner { get; set; }

    public TargetType TargetType { get; set; } = TargetType.Everyone;

    /// <summary>Whether the trap hits this racer: a finished racer never, else by the trap's target type.</summary>
    public virtual bool IsTarget(ActorUser user)
    {
        if (user is null || user.IsFinish) return false;
        return Owner is null ? TargetType != TargetType.Me : TrackItemManager.IsTarget(Owner, user, TargetType, TargetCondition.None);
    }
}
