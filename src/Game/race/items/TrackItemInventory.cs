using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A racer's two item slots: slot 0 is the usable item, slot 1 waits; items enter the first free slot and removal
/// shifts the later slot forward. Uses and swaps go through the battle server when online (not in a tutorial) and are
/// answered on the device otherwise. Every item the racer received stays known by its room id for the whole race, so
/// a repeated notice adds nothing. Created with the racer and kept for its life. Main thread.
/// </summary>
public sealed class TrackItemInventory
{
    public const int INVENTORY_FULL_COUNT = 2;

    /// <summary>How many accepted use requests <see cref="UseRequests"/> keeps.</summary>
    public const int UseLogLength = 64;

    private readonly ActorUser _user;
    private bool _requestedUseTrackItem;
    private bool _requestedSwapTrackItem;
    // Every item received in this race, by room id; nothing removes an entry.
    private readonly Dictionary<int, TrackItem> _trackItems = [];
    // Instances made at race load for the items the racer receives (see Reserve).
    private readonly Stack<TrackItem> _spares = new();
    private readonly TrackItem?[] _inventoryItems = new TrackItem?[INVENTORY_FULL_COUNT];
    private readonly ItemDataTable? _slotChangeItemTable;
    private bool? _forcedSwap;

    public Action? UsedCallback;
    public Action<int>? AddInventoryCallback;
    public Action? UpdateInventoryCallback;
    public Action? SwapInventoryCallback;

    public TrackItemInventory(ActorUser user)
    {
        _user = user;
        _slotChangeItemTable = ExtensionFunctions.GetBuffItemDataTable(BuffItemType.SlotChange);
        if (RaceStorage.TestInfo.IsTest && _slotChangeItemTable is not null)
            UserData.Instance.Inventory.SetInventory(_slotChangeItemTable.SerialNo, 99, invokeEvent: false);
    }

    public ActorUser User => _user;

    public IReadOnlyList<TrackItem?> InventoryItems => _inventoryItems;

    /// <summary>The usable slot. Setting it places an item there directly (usable at once; tests and tools).</summary>
    public TrackItem? CurrentTrackItem
    {
        get => _inventoryItems[0];
        set
        {
            if (value is null)
            {
                if (_inventoryItems[0] is { } old) RemoveInventoryTrackItem(old);
                return;
            }

            value.Owner ??= _user;
            _trackItems[value.Id] = value;
            _inventoryItems[0] = value;
            value.InventoryState = TrackItemInventoryState.Enable;
        }
    }

    public TrackItemInventoryState CurrentTrackItemState => _inventoryItems[0]?.InventoryState ?? TrackItemInventoryState.None;

    public bool IsFull => _inventoryItems[1] is not null;

    /// <summary>A use or swap request waits for its answer.</summary>
    public bool IsRequestPending
    {
        get => _requestedUseTrackItem || _requestedSwapTrackItem;
        set => _requestedUseTrackItem = value;
    }

    /// <summary>Slot 0 holds a usable item, no request is pending and the racer has no item lock.</summary>
    public bool IsAvailable => CurrentTrackItemState == TrackItemInventoryState.Enable && !IsRequestPending && !_user.GetActorState(ActorState.ITEM_LOCK);

    /// <summary>Both slots hold items, slot 0 usable and slot 1 waiting (a forced answer when one is set).</summary>
    public bool IsEnabledSwap
    {
        get => _forcedSwap ?? (_inventoryItems[1] is { InventoryState: TrackItemInventoryState.Disable }
                               && _inventoryItems[0] is { InventoryState: TrackItemInventoryState.Enable });
        set => _forcedSwap = value;
    }

    /// <summary>The player's slot-change items in the account inventory; 0 for every other racer.</summary>
    public int SlotChangeItemCount =>
        _user.IsMe && _slotChangeItemTable is not null ? UserData.Instance.Inventory.GetItemCount(_slotChangeItemTable.SerialNo) : 0;

    /// <summary>The item ids whose use was accepted, oldest first.</summary>
    public List<int> UseRequests { get; } = new(UseLogLength);

    public int SwapRequestCount { get; private set; }

    public object? Snapshot { get; private set; }

    private static bool Online => RaceBattleLink.CanSend;

    // ---- receiving ----

    public void AddTrackItem(int itemId, int itemTableSN)
    {
        if (IsFull)
        {
            Log.Error($"Inventory is full (Item Id : {itemId}, ItemTable SN {itemTableSN})");
            return;
        }

        if (_trackItems.ContainsKey(itemId)) return;
        var item = NewItem(itemId, itemTableSN);
        _trackItems[itemId] = item;
        int slot = _inventoryItems[0] is null ? 0 : 1;
        _inventoryItems[slot] = item;
        item.InventoryState = _user.IsMe ? TrackItemInventoryState.AcquisitionAction
            : slot == 0 ? TrackItemInventoryState.Enable : TrackItemInventoryState.Disable;
        AddInventoryCallback?.Invoke(itemId);
        if (TutorialManager.IsTutorialActive && _user.IsMe) TutorialManager.OnItemReceived(item);
    }

    /// <summary>Keeps an item that is used at once without a slot (nitro items, offline play, tutorials, the test panel).</summary>
    public TrackItem ForceAddTrackItem(int itemId, int itemTableSN)
    {
        if (_trackItems.TryGetValue(itemId, out var known)) return known;
        var item = NewItem(itemId, itemTableSN);
        _trackItems[itemId] = item;
        return item;
    }

    public bool HasTrackItem(TrackItemType itemType, TargetType targetType, TargetCondition condition)
    {
        foreach (var item in _inventoryItems)
            if (item is not null && item.TrackItemType == itemType && item.TargetType == targetType && item.TargetCondition == condition) return true;
        return false;
    }

    public int GetTrackItemIndex(int itemId)
    {
        for (int i = 0; i < _inventoryItems.Length; i++)
            if (_inventoryItems[i]?.Id == itemId) return i;
        return -1;
    }

    public TrackItem? GetTrackItem(int itemId) => _trackItems.GetValueOrDefault(itemId);

    // ---- using ----

    /// <summary>Asks to use the slot-0 item: only for a racer simulated here, without a pending request or item lock, with a usable item.</summary>
    public void RequestUseTrackItem(int itemId)
    {
        if (!_user.IsLocalSimulation || IsRequestPending || _user.GetActorState(ActorState.ITEM_LOCK)) return;
        if (CurrentTrackItemState != TrackItemInventoryState.Enable) return;
        if (UseRequests.Count >= UseLogLength) UseRequests.RemoveAt(0);
        UseRequests.Add(itemId);
        if (!Online) UsedCallback?.Invoke();
        else _requestedUseTrackItem = true;
        TrackItemManager.RequestItemValidation(_user, itemId);
    }

    /// <summary>The validation answer: a refusal ends the use; success spends the item and asks for its activation.</summary>
    public void ReceiveUsableTrackItem(int itemId, ResponseCode result)
    {
        _requestedUseTrackItem = false;
        if (result != ResponseCode.Success) return;
        UseTrackItem(itemId);
        TrackItemManager.RequestItemActivation(_user, itemId);
        UsedCallback?.Invoke();
    }

    /// <summary>Counts one use off the item; the last use takes it out of the slots.</summary>
    public void UseTrackItem(int itemId)
    {
        if (!_trackItems.TryGetValue(itemId, out var item))
        {
            Log.Error($"Do not found TrackItem : {itemId} (Owner Index {_user.UserIndex}, Nickname {_user.UserInfo.NickName})");
            return;
        }

        _user.AbilitySystem?.ItemData.UseAbilityTrackItem(item.TableSN);
        if (item.UseItem()) return;
        item.InventoryState = TrackItemInventoryState.None;
        RemoveInventoryTrackItem(item);
        UpdateInventoryCallback?.Invoke();
    }

    /// <summary>Item instances made for each racer at the race's load: the items a racer receives in a race.</summary>
    public const int ReservedItems = 64;

    /// <summary>
    /// Makes <paramref name="items"/> item instances and the room for them at race load, so that the racer's items are
    /// served without allocating mid-race; the offline answers' target lists with them.
    /// </summary>
    public void Reserve(int items = ReservedItems)
    {
        TrackItemManager.GetInstance?.ReserveTestTargets();
        if (_reserved >= items) return;
        _reserved = items;
        _trackItems.EnsureCapacity(items + INVENTORY_FULL_COUNT);
        _spares.EnsureCapacity(items);
        for (int have = _spares.Count + _trackItems.Count; have < items; have++) _spares.Push(new TrackItem(_user, 0, 0));
    }

    private int _reserved;

    /// <summary>The item instance for a new id: one made at load, else a new one.</summary>
    private TrackItem NewItem(int itemId, int itemTableSN)
    {
        if (!_spares.TryPop(out var spare)) return new TrackItem(_user, itemId, itemTableSN);
        spare.Reset(_user, itemId, itemTableSN);
        return spare;
    }

    public void DeleteTrackItem(int itemId)
    {
        if (!_trackItems.TryGetValue(itemId, out var item)) return;
        item.InventoryState = TrackItemInventoryState.None;
        RemoveInventoryTrackItem(item);
        UpdateInventoryCallback?.Invoke();
    }

    public void ClearTrackItem()
    {
        ClearInventoryTrackItems();
        UpdateInventoryCallback?.Invoke();
    }

    private void ClearInventoryTrackItems()
    {
        for (int i = 0; i < _inventoryItems.Length; i++)
        {
            if (_inventoryItems[i] is { } item) item.InventoryState = TrackItemInventoryState.None;
            _inventoryItems[i] = null;
        }
    }

    private void RemoveInventoryTrackItem(TrackItem item)
    {
        int from = Array.IndexOf(_inventoryItems, item);
        if (from < 0) return;
        for (int i = from; i < _inventoryItems.Length; i++)
        {
            _inventoryItems[i] = i + 1 < _inventoryItems.Length ? _inventoryItems[i + 1] : null;
            if (_inventoryItems[i] is { } moved && moved.InventoryState != TrackItemInventoryState.AcquisitionAction)
                moved.InventoryState = i == 0 ? TrackItemInventoryState.Enable : TrackItemInventoryState.Disable;
        }
    }

    // ---- swapping ----

    /// <summary>Asks to swap the slots: simulated here, nothing pending, both slots ready, and online a slot-change item in stock.</summary>
    public void RequestSwapItem()
    {
        SwapRequestCount++;
        if (!_user.IsLocalSimulation || IsRequestPending || !IsEnabledSwap) return;
        // The slot-change item is needed whenever the game is connected, in a tutorial race too.
        if (RaceBattleLink.IsServerConnected && SlotChangeItemCount <= 0) return;
        if (!Online)
        {
            ReceiveSwapItem(ResponseCode.Success);
            return;
        }

        _requestedSwapTrackItem = true;
        var request = RaceBattleLink.Message<RequestItemSlotChange>();
        request.UserIndex = _user.UserIndex;
        RaceBattleLink.Send(request, false);
    }

    public void ReceiveSwapItem(ResponseCode result)
    {
        _requestedSwapTrackItem = false;
        if (result != ResponseCode.Success) return;
        (_inventoryItems[0], _inventoryItems[1]) = (_inventoryItems[1], _inventoryItems[0]);
        if (_inventoryItems[0] is null && _inventoryItems[1] is not null) (_inventoryItems[0], _inventoryItems[1]) = (_inventoryItems[1], null);
        _user.SetItemOnHand(false);
        if (_user.IsMe)
        {
            foreach (var item in _inventoryItems)
                if (item is not null) item.InventoryState = TrackItemInventoryState.SwappingAction;
            if (_slotChangeItemTable is not null)
            {
                var inventory = UserData.Instance.Inventory;
                int count = inventory.GetItemCount(_slotChangeItemTable.SerialNo);
                inventory.SetInventory(_slotChangeItemTable.SerialNo, Math.Max(0, count - 1), invokeEvent: true);
            }

            SwapInventoryCallback?.Invoke();
        }
        else
        {
            UpdateInventoryCallback?.Invoke();
        }
    }

    public void FinishTrackItemSwappingAction()
    {
        if (_inventoryItems[0] is { } first) first.InventoryState = TrackItemInventoryState.Enable;
        if (_inventoryItems[1] is { } second) second.InventoryState = TrackItemInventoryState.Disable;
        UpdateInventoryCallback?.Invoke();
    }

    public void FinishTrackItemAcquisitionAction(int itemId)
    {
        if (!_trackItems.TryGetValue(itemId, out var item) || item.InventoryState != TrackItemInventoryState.AcquisitionAction) return;
        item.InventoryState = ReferenceEquals(_inventoryItems[0], item) ? TrackItemInventoryState.Enable : TrackItemInventoryState.Disable;
        UpdateInventoryCallback?.Invoke();
    }

    // ---- snapshot ----

    /// <summary>The server's held items in slot order: pending requests end; another racer's slots are rebuilt, the player's stay.</summary>
    public void SetTrackItemSnapshot(object? items)
    {
        Snapshot = items;
        _requestedUseTrackItem = _requestedSwapTrackItem = false;
        if (!_user.IsMe && items is IReadOnlyList<Item> list)
        {
            foreach (var entry in list)
                if (entry is not null && !_trackItems.ContainsKey(entry.RoomItemID))
                    _trackItems[entry.RoomItemID] = NewItem(entry.RoomItemID, entry.TrackItemSN);
            for (int i = 0; i < _inventoryItems.Length; i++)
            {
                _inventoryItems[i] = i < list.Count && list[i] is { } e ? _trackItems[e.RoomItemID] : null;
                if (_inventoryItems[i] is { } item) item.InventoryState = i == 0 ? TrackItemInventoryState.Enable : TrackItemInventoryState.Disable;
            }
        }

        UpdateInventoryCallback?.Invoke();
    }
}
