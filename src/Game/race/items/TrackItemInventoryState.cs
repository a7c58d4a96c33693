namespace Game.Race.Items;

/// <summary>Where a held item stands in its owner's two slots.</summary>
public enum TrackItemInventoryState : byte
{
    None = 0,
    AcquisitionAction = 1,
    SwappingAction = 2,
    Disable = 3,
    Enable = 4,
}
