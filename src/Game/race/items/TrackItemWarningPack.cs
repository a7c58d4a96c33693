using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>
/// One item warning for a racer: the item coming and who sent it. The value of the
/// <c>TRACK_ITEM_WARNING</c> vehicle event; an empty pack (all members empty) is what a missing warning reads as.
/// </summary>
public sealed class TrackItemWarningPack
{
    /// <summary>The warning's kind as the item warnings number it; 0 for none.</summary>
    public int WarningType;

    /// <summary>The racer the item comes from; none when unknown.</summary>
    public ActorUser? Attacker;

    /// <summary>The racer the item goes to; none when unknown.</summary>
    public ActorUser? Target;

    /// <summary>The item's own object; none when unknown.</summary>
    public object? Item;

    /// <summary>The warned item as the HUD shows it; none when unknown.</summary>
    public ITrackItemBase? TrackItem;

    /// <summary>The focused user (the player, or whom a spectator follows) when it is one of the targets; else none.</summary>
    public ActorUser? FocusTarget;

    /// <summary>The warned team mates of the focused user (the focused user itself is <see cref="FocusTarget"/>).</summary>
    public List<ActorUser> OtherTargets { get; } = new(TeamRoom);

    // Room for a full field's team made with the pack (the kept pack's first team warning grew it in a race frame).
    private const int TeamRoom = 16;
}
