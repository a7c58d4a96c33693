using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A trap lying on the track as an item: its owner, trap id, the row and data of the item that laid it, its trap
/// record, and its scene object once loaded. Created by the manager once per trap id; main thread.
/// </summary>
public sealed class TrackItemTrap : ITrackItemBase
{
    private bool _isDestroy;

    public TrackItemTrap(ActorUser? user, int itemId, int itemTableSN, TrackItemTrapType trapType) => Reset(user, itemId, itemTableSN, trapType);

    /// <summary>A record kept for a later trap (made at the race's load): no trap until <see cref="Reset"/>.</summary>
    internal TrackItemTrap() => _isDestroy = true;

    /// <summary>
    /// Makes this record a new trap: what <see cref="TrackItemTrap(ActorUser?, int, int, TrackItemTrapType)"/> sets,
    /// not destroyed, without an object or a place (the manager reuses the records of traps long gone).
    /// </summary>
    internal void Reset(ActorUser? user, int itemId, int itemTableSN, TrackItemTrapType trapType)
    {
        _isDestroy = false;
        TrapObject = null;
        (_isShortcut, _waypointIndex, _position, _direction) = (false, 0, default, default);
        Owner = user;
        Id = itemId;
        TableSN = itemTableSN;
        TrapType = trapType;
        Table = itemTableSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(itemTableSN);
        DataContainer = TrackItemManager.GetInstance?.GetTrackItemDataContainer(itemTableSN);
        TrapData = TrackItemManager.GetInstance?.GetTrackItemTrapData(trapType);
        bool team = RaceStorage.IsTeamBattle && DataContainer is not null
                    && (DataContainer.DedicatedType & TrackItemDataContainer.MatchDedicatedType.Team) != 0
                    && (DataContainer.TrapData.MatchDedicatedType & TrackItemDataContainer.MatchDedicatedType.Team) != 0;
        ObjectTeamType = !team || user is null ? TeamType.None : user.TeamType == TeamType.Red ? TeamType.Red : TeamType.Blue;
        IconName = TrackItem.TeamIconName(Table?.TrackItemIcon, DataContainer, user);
    }

    /// <summary>The laying item's icon (with its team suffix, as the item's own).</summary>
    public string IconName { get; private set; } = string.Empty;

    public ActorUser? Owner { get; private set; }
    public int Id { get; private set; }
    public int TableSN { get; private set; }
    public TrackItemDataTable? Table { get; private set; }
    public TrackItemDataContainer? DataContainer { get; private set; }
    public TrapData? TrapData { get; private set; }
    public TrackItemTrapType TrapType { get; private set; }
    public TeamType ObjectTeamType { get; private set; }
    public TrackItemInventoryState InventoryState => TrackItemInventoryState.None;
    public TrackItemType TrackItemType => Table?.TrackItemType ?? default;
    public TrackItemTrapDataTable? TrapTable => TrapData?.Table;
    public float Delay => TrapTable?.Delay ?? 0f;
    public float TrapDuration => TrapTable?.DurationTime ?? 0f;
    public bool IsDestroyed => _isDestroy;
    public TrackItemTrapObject? TrapObject { get; private set; }

    public Vector3 GetDamageDirection(ActorUser user) => user.Transform.Forward;

    /// <summary>Takes a trap object from the pool (or its template) and places it; a trap destroyed meanwhile gives it back.</summary>
    public void LoadTrap(bool isShortcut, int waypointIndex, Vector3 position, Vector3 direction)
    {
        var manager = TrackItemManager.GetInstance;
        if (manager is null || TrapData is not { } data || !ContentNames.IsSafe(data.Path, data.Name)) return;
        string name = DataContainer?.GetTeamResourceName(data.Name, Owner?.TeamType ?? TeamType.None, DataContainer.TrapData) ?? data.Name;
        (_isShortcut, _waypointIndex, _position, _direction) = (isShortcut, waypointIndex, position, direction);
        manager.LoadTrackItemTrap(data.Path, name, this);
    }

    // Where the trap goes, kept for its object: a pooled one is placed at once, a loaded one when it arrives.
    private bool _isShortcut;
    private int _waypointIndex;
    private Vector3 _position, _direction;

    /// <summary>The trap's object arrived: placed where the trap was laid, or given back when the trap is already gone.</summary>
    internal void Place(SceneObject o)
    {
        var obj = o.GetComponent<TrackItemTrapObject>() ?? o.AddComponent<TrackItemTrapObject>();
        if (_isDestroy)
        {
            obj.HideImmediate();
            return;
        }

        TrapObject = obj;
        obj.Initialize(Owner, this, _isShortcut, _waypointIndex, _position, _direction);
        if (TrapData?.SfxName is { Length: > 0 } sfx) Sound.SoundManager.GetInstance?.PlaySound(sfx, ".ogg", obj.Transform);
    }

    /// <summary>Removes the trap once: its object leaves the track.</summary>
    public void DestroyTrap()
    {
        if (_isDestroy) return;
        _isDestroy = true;
        TrapObject?.Hide();
        TrapObject = null;
        if (TrapData?.SfxName is { Length: > 0 } sfx) Sound.SoundManager.GetInstance?.StopSound(sfx);
    }

    public void ReceiveTrapSyncPosition(float time, Vector3 position, Vector3 forward) => TrapObject?.ReceiveSyncPosition(time, position, forward);

    public void ReceiveTrapCollsion(Vector3 hitDirection) => TrapObject?.ReceiveTrapCollsion(hitDirection);
}
