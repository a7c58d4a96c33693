using Game.Protocol.Enums;

namespace Game.Race.Items;

/// <summary>The track item a racer holds: its id, kind and whom it targets.</summary>
public sealed class HeldTrackItem
{
    public int Id;
    public TrackItemType TrackItemType;
    public TargetType TargetType;
}
