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
    TrackItemType TrackItemType { get; }
    ActorUser? Owner { get; }
}

/// <summary>
/// One track item instance of a racer: its room id, its table row and data container, its uses left and its slot
/// state. Created by the inventory when the item is received; a spent item stays known to late notices for a while,
/// then the inventory may make it a new item. Main thread.
/// </summary>
public class TrackItem : ITrackItemBase
{
    public TrackItem(ActorUser? owner, int id, int trackItemTableSN) => Reset(owner, id, trackItemTableSN);

    /// <summary>
    /// Makes this instance a new item: what <see cref="TrackItem(ActorUser?, int, int)"/> sets, with no listener, slot
    /// state, projectile variants or damage heading left from before (the inventory reuses the items it has retired).
    /// </summary>
    internal void Reset(ActorUser? owner, int id, int trackItemTableSN)
    {
        Owner = owner;
        Id = id;
        TableSN = trackItemTableSN;
        Table = trackItemTableSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(trackItemTableSN);
        DataContainer = TrackItemManager.GetInstance?.GetTrackItemDataContainer(trackItemTableSN);
        UseCount = Math.Max(1, Table?.UseCount ?? 1);
        TrackItemType = default;
        TargetType = default;
        TargetCondition = default;
        if (Table is { } row)
        {
            TrackItemType = row.TrackItemType;
            TargetType = row.TargetType;
            TargetCondition = row.TargetCondition;
        }

        InventoryState = TrackItemInventoryState.None;
        Spent = false;
        ChangeItemCountCallback = null;
        _projectileInfo = null;
        _damageDirection = default;
    }

    public ActorUser? Owner { get; set; }

    public int Id { get; set; }

    public int TableSN { get; private set; }

    public TrackItemDataTable? Table { get; private set; }

    public TrackItemDataContainer? DataContainer { get; set; }

    public TrackItemType TrackItemType { get; set; }

    public TargetType TargetType { get; set; }

    public TargetCondition TargetCondition { get; set; }

    public TrackItemInventoryState InventoryState { get; set; }

    /// <summary>Out of the slots for good: the inventory keeps it known for a while, then may reuse the instance.</summary>
    internal bool Spent { get; set; }

    /// <summary>Uses left.</summary>
    public int UseCount { get; set; }

    /// <summary>Invoked at every use (the HUD's item displays listen).</summary>
    public Action? ChangeItemCountCallback;

    private IReadOnlyDictionary<byte, byte>? _projectileInfo;
    private System.Numerics.Vector3 _damageDirection;

    public bool IsShieldItem => TrackItemType == TrackItemType.Shield;

    /// <summary>Counts one use off; answers whether uses remain.</summary>
    public bool UseItem()
    {
        if (UseCount > 0) UseCount--;
        ChangeItemCountCallback?.Invoke();
        return UseCount > 0;
    }

    /// <summary>Per target user index, the appearance variant the server chose for this item's projectile.</summary>
    public void SetProjectileInfo(IReadOnlyDictionary<byte, byte>? info) => _projectileInfo = info;

    public byte GetProjectileInfo(byte userIndex) =>
        _projectileInfo is not null && _projectileInfo.TryGetValue(userIndex, out byte v) ? v : (byte)0;

    public void SetDamageDirection(System.Numerics.Vector3 direction) => _damageDirection = direction;

    /// <summary>Where a hit by this item comes from: the missile's stored heading, else the racer's forward.</summary>
    public System.Numerics.Vector3 GetDamageDirection(ActorUser user) =>
        TrackItemType == TrackItemType.SharkMissile ? _damageDirection : user.Transform.Forward;

    public bool IsWorldItem() => false;
}
