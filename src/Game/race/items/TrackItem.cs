using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>What the inventory, the hand and the lobby world's items share of an item instance.</summary>
public interface ITrackItemBase
{
    int Id { get; }
    TrackItemInventoryState InventoryState { get; }
    TrackItemDataContainer? DataContainer { get; }
}

/// <summary>
/// One track item instance of a racer: its room id, its table row and data container, its uses left and its slot
/// state. Created by the inventory when the item is received; kept for the whole race. Main thread.
/// </summary>
public class TrackItem : ITrackItemBase
{
    public TrackItem(ActorUser? owner, int id, int trackItemTableSN)
    {
        Owner = owner;
        Id = id;
        TableSN = trackItemTableSN;
        Table = trackItemTableSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(trackItemTableSN);
        DataContainer = TrackItemManager.GetInstance?.GetTrackItemDataContainer(trackItemTableSN);
        UseCount = Math.Max(1, Table?.UseCount ?? 1);
        if (Table is { } row)
        {
            TrackItemType = row.TrackItemType;
            TargetType = row.TargetType;
            TargetCondition = row.TargetCondition;
        }
    }

    public ActorUser? Owner { get; set; }

    public int Id { get; set; }

    public int TableSN { get; }

    public TrackItemDataTable? Table { get; }

    public TrackItemDataContainer? DataContainer { get; set; }

    public TrackItemType TrackItemType { get; set; }

    public TargetType TargetType { get; set; }

    public TargetCondition TargetCondition { get; set; }

    public TrackItemInventoryState InventoryState { get; set; }

    /// <summary>Uses left.</summary>
    public int UseCount { get; set; }

    /// <summary>Counts one use off; answers whether uses remain.</summary>
    public bool UseItem()
    {
        if (UseCount > 0) UseCount--;
        return UseCount > 0;
    }
}
