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

    /// <summary>The item's icon in the track item icon atlas (with its team suffix where the item is team-coloured).</summary>
    string IconName { get; }

    /// <summary>A shield: the row's item type is <c>Shield</c>.</summary>
    bool IsShieldItem => TrackItemType == TrackItemType.Shield;
}

/// <summary>
/// One track item instance of a racer: its room id, its table row and data container, its uses left and its slot
/// state. Created by the inventory when the item is received and known by its id for the rest of the race. Main thread.
/// </summary>
public class TrackItem : ITrackItemBase
{
    public TrackItem(ActorUser? owner, int id, int trackItemTableSN) => Reset(owner, id, trackItemTableSN);

    /// <summary>
    /// Makes this instance a new item: what <see cref="TrackItem(ActorUser?, int, int)"/> sets, with no listener, slot
    /// state, projectile variants or damage heading (the inventory gives an instance made at the race's load its item).
    /// </summary>
    internal void Reset(ActorUser? owner, int id, int trackItemTableSN)
    {
        Owner = owner;
        Id = id;
        TableSN = trackItemTableSN;
        Table = trackItemTableSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(trackItemTableSN);
        DataContainer = TrackItemManager.GetInstance?.GetTrackItemDataContainer(trackItemTableSN);
        UseCount = Table?.UseCount ?? 0;
        TrackItemType = default;
        TargetType = default;
        TargetCondition = default;
        if (Table is { } row)
        {
            TrackItemType = row.TrackItemType;
            TargetType = row.TargetType;
            TargetCondition = row.TargetCondition;
        }

        IconName = TeamIconName(Table?.TrackItemIcon, DataContainer, owner);
        IsNew = true;
        InventoryState = TrackItemInventoryState.None;
        ChangeItemCountCallback.Clear();
        _projectileInfo = null;
        _damageDirection = default;
    }

    public ActorUser? Owner { get; set; }

    /// <summary>The row's icon; in a team battle an item made for team races gets "_Red" for a red owner, else "_Blue".</summary>
    public string IconName { get; private set; } = string.Empty;

    /// <summary>Not yet shown in the HUD's item slot since it was received.</summary>
    public bool IsNew { get; private set; }

    /// <summary>Uses left.</summary>
    public int ItemCount => UseCount;

    public bool IsAcquisitionAction => InventoryState == TrackItemInventoryState.AcquisitionAction;

    public bool HasProjectile => DataContainer?.ProjectileData.HasProjectile == true;

    /// <summary>Clears the new mark (the HUD showed the item).</summary>
    public void DisableNew() => IsNew = false;

    /// <summary>
    /// An item's (or trap's) icon name for its owner: the row's icon, with "_Red" (red owner) or "_Blue" (any other)
    /// appended in a team battle when the item's data is made for team races.
    /// </summary>
    internal static string TeamIconName(string? icon, TrackItemDataContainer? data, ActorUser? owner) => TeamIconName(icon, data, owner?.TeamType ?? TeamType.None);

    private static string TeamIconName(string? icon, TrackItemDataContainer? data, TeamType team)
    {
        icon ??= string.Empty;
        if (!Session.RaceStorage.IsTeamBattle || data is null || (data.DedicatedType & TrackItemDataContainer.MatchDedicatedType.Team) == 0) return icon;
        // Made once a name and team, not at every pick-up of a team race.
        return team == TeamType.Red
            ? RedIcons.GetOrAdd(icon, RedName)
            : BlueIcons.GetOrAdd(icon, BlueName);
    }

    /// <summary>Makes an item's icon names of both teams at the race's preload, so that a team's first pick-up of it mid-race makes none.</summary>
    internal static void PrepareTeamIconNames(int trackItemTableSN, TrackItemDataContainer? data)
    {
        if (DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(trackItemTableSN) is not { } row) return;
        TeamIconName(row.TrackItemIcon, data, TeamType.Red);
        TeamIconName(row.TrackItemIcon, data, TeamType.Blue);
    }

    // Made with the class (at the race's load), not by a team's first pick-up mid-race.
    private static readonly Func<string, string> RedName = static name => name + TrackItemDataContainer.SUFFIX_RED_TEAM;
    private static readonly Func<string, string> BlueName = static name => name + TrackItemDataContainer.SUFFIX_BLUE_TEAM;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> RedIcons = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> BlueIcons = new(StringComparer.Ordinal);

    public int Id { get; set; }

    public int TableSN { get; private set; }

    public TrackItemDataTable? Table { get; private set; }

    public TrackItemDataContainer? DataContainer { get; set; }

    public TrackItemType TrackItemType { get; set; }

    public TargetType TargetType { get; set; }

    public TargetCondition TargetCondition { get; set; }

    public TrackItemInventoryState InventoryState { get; set; }

    /// <summary>Uses left.</summary>
    public int UseCount { get; set; }

    /// <summary>Invoked at every use (the HUD's item displays listen).</summary>
    public readonly TrackItemCountCallback ChangeItemCountCallback = new();

    private IReadOnlyDictionary<byte, byte>? _projectileInfo;
    private System.Numerics.Vector3 _damageDirection;

    public bool IsShieldItem => TrackItemType == TrackItemType.Shield;

    /// <summary>Counts one use off; answers whether uses remain.</summary>
    public bool UseItem()
    {
        UseCount--;
        ChangeItemCountCallback.Invoke();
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
