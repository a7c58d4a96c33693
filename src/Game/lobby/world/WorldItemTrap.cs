using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Sound;

namespace Game.Lobby.World;

/// <summary>
/// A trap laid in the lobby world (mine or a relayed one): its owner, id, item row, trap kind and, once loaded, its
/// scene object. Registered with the world item manager until it is hit, its life ends or every trap is removed.
/// </summary>
public sealed class WorldItemTrap : ITrackItemBase
{
    private readonly TrackItemDataTable? _trackItemTable;
    private readonly TrackItemDataContainer? _trackItemData;
    private readonly TrapData? _trapData;
    private WorldItemTrapObject? _trapObject;
    private bool _isDestroy;
    private readonly int _itemId;

    public WorldItemTrap(ActorWorld actor, int itemID, int itemTableSN, TrackItemTrapType trapType)
    {
        Actor = actor;
        _itemId = itemID;
        TrapType = trapType;
        _trackItemTable = itemTableSN == 0 ? null : DataTableManager.Instance.GetDataTableOrNull<TrackItemDataTable>(itemTableSN);
        var manager = WorldItemManager.Instance;
        _trackItemData = manager.GetWorldItemDataContainer(itemTableSN);
        _trapData = manager.GetWorldItemTrapData(trapType);
    }

    /// <summary>The car that laid it.</summary>
    public ActorWorld Actor { get; }

    public TrackItemTrapType TrapType { get; }

    public int Id => _itemId;

    public int TrackItemId => _itemId;

    public int TrackItemTableSN => _trackItemTable?.SerialNo ?? 0;

    public TrackItemDataTable? TrackItemTable => _trackItemTable;

    public TrackItemDataContainer? TrackItemData => _trackItemData;

    public TrackItemDataContainer? DataContainer => _trackItemData;

    public TrackItemType TrackItemType => _trackItemTable?.TrackItemType ?? default;

    public string IconName => _trackItemTable?.TrackItemIcon ?? string.Empty;

    public TrackItemInventoryState InventoryState => TrackItemInventoryState.None;

    public ActorUser? Owner => null;

    public TrapData? TrapData => _trapData;

    /// <summary>How long the trap lies once it is armed, seconds.</summary>
    public float TrapDuration => _trapData?.Table?.DurationTime ?? 0f;

    /// <summary>How long the trap takes to arm, seconds.</summary>
    public float Delay => _trapData?.Table?.Delay ?? 0f;

    /// <summary>How long a hit by this trap lasts, seconds.</summary>
    public float ApplyDurationTime => _trapData?.Table?.ApplyDurationTime ?? 0f;

    public bool IsDestroyed => _isDestroy;

    public Vector3 GetDamageDirection(ActorVehicle user) => user.Transform.Forward;

    public int GetProjectileInfo(int userIndex) => 0;

    public bool IsWorldItem() => true;

    public WorldItemTrapObject? GetTrapObject() => _trapObject;

    /// <summary>Asks the manager for the trap's object and starts it at <paramref name="position"/> when it arrives.</summary>
    public void LoadTrap(Vector3 position)
    {
        if (_trapData is null) return;
        WorldItemManager.Instance.LoadWorldItemTrapPool(this, trapObject =>
        {
            _trapObject = trapObject;
            if (_isDestroy)
            {
                trapObject.HideImmediate();
                _trapObject = null;
                return;
            }

            trapObject.Initialize(Actor, this, position);
            if (!string.IsNullOrEmpty(_trapData.SfxName)) SoundManager.GetInstance?.PlaySound(_trapData.SfxName, SoundManager.SOUND_EXT, trapObject.Transform);
        });
    }

    /// <summary>Removes the trap (once): its object vanishes and its sound stops.</summary>
    public void DestroyTrap()
    {
        if (_isDestroy) return;
        _isDestroy = true;
        _trapObject?.Hide();
        _trapObject = null;
        if (!string.IsNullOrEmpty(_trapData?.SfxName)) SoundManager.GetInstance?.StopSound(_trapData.SfxName);
    }
}
