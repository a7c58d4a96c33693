using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Lobby.World;

/// <summary>
/// An item of the lobby world: the one held in my car's slot, or one built for a relayed use. It reads the item row and
/// the world item data of its serial number and counts its uses. Main thread.
/// </summary>
public sealed class WorldItem : ITrackItemBase
{
    private readonly TrackItemDataTable? _trackItemTable;
    private readonly TrackItemDataContainer? _trackItemData;
    private TrackItemInventoryState _inventoryState;

    public WorldItem(ActorWorld actor, int itemSN)
    {
        Actor = actor;
        _trackItemTable = itemSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(itemSN);
        _trackItemData = WorldItemManager.Instance.GetWorldItemDataContainer(itemSN);
        ItemCount = _trackItemTable?.UseCount ?? 0;
    }

    public ActorWorld Actor { get; }

    /// <summary>Uses left.</summary>
    public int ItemCount { get; set; }

    /// <summary>Fired after each change of <see cref="ItemCount"/>.</summary>
    public Action? ChangeItemCountCallback;

    /// <summary>World items carry no room id.</summary>
    public int Id => 0;

    public int TrackItemId => 0;

    public int TrackItemTableSN => _trackItemTable?.SerialNo ?? 0;

    public TrackItemDataTable? TrackItemTable => _trackItemTable;

    public TrackItemDataContainer? TrackItemData => _trackItemData;

    public TrackItemDataContainer? DataContainer => _trackItemData;

    public TrackItemType TrackItemType => _trackItemTable?.TrackItemType ?? default;

    public string IconName => _trackItemTable?.TrackItemIcon ?? string.Empty;

    public bool IsShieldItem => TrackItemType == TrackItemType.Shield;

    public TrackItemInventoryState InventoryState => _inventoryState;

    /// <summary>The race's racer; a lobby car is none (see <see cref="Actor"/>).</summary>
    public ActorUser? Owner => null;

    public void SetInventoryState(TrackItemInventoryState state) => _inventoryState = state;

    public int GetProjectileInfo(int userIndex) => 0;

    public System.Numerics.Vector3 GetDamageDirection(ActorVehicle user) => System.Numerics.Vector3.Zero;

    public bool IsWorldItem() => true;

    /// <summary>Counts one use off; answers whether uses remain.</summary>
    public bool UseItem()
    {
        ItemCount--;
        ChangeItemCountCallback?.Invoke();
        return ItemCount > 0;
    }
}
