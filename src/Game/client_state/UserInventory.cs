using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The counts of the player's items by item serial, their new marks (mirrored from <see cref="FirstDataManager"/>)
/// and the item serial of each money item. Owned by <see cref="UserData"/>; entries are never removed, only their
/// counts and marks change. Main thread only.
/// </summary>
public sealed class UserInventory
{
    /// <summary>One item the client has seen.</summary>
    public sealed class ItemData
    {
        public ItemData(int itemNo)
        {
            ItemNo = itemNo;
            ItemTable = ClientTables.Row<ItemDataTable>(itemNo);
            IsNew = FirstDataManager.IsNewData(Type, itemNo) != NewState.Done;
        }

        public int ItemNo { get; }

        public ItemDataTable? ItemTable { get; }

        public int Count { get; set; }

        public bool IsNew { get; set; }

        public ItemType Type => ItemTable?.ItemType ?? ItemType.None;
    }

    /// <summary>The item types whose new marks light the inventory's red dot.</summary>
    public static readonly ItemType[] StockTypes =
    [
        ItemType.SoftCurrency, ItemType.HardCurrency, ItemType.RacepassTicket, ItemType.SpinToken,
        ItemType.TuningMaterial, ItemType.SlotChange, ItemType.Package,
    ];

    private static readonly ItemType[] DecoTypes = [ItemType.Decal, ItemType.Wrapping, ItemType.NumberPlate, ItemType.Accessory, ItemType.FlagBalloon];

    private readonly Dictionary<ItemType, int> _cachedMoneyDatas = new();
    private readonly Dictionary<int, ItemData> _inventory = new();

    /// <summary>Raised once a batch of inventory changes has been applied.</summary>
    public event Action? OnChangeInventory;

    public int Count => _inventory.Count;

    /// <summary>Finds the item serial of every money item in the item table.</summary>
    public void InitializeMoneyData()
    {
        _cachedMoneyDatas.Clear();
        if (ClientTables.List<ItemDataTable_List, ItemDataTable>() is not { } items) return;
        foreach (var row in items.Rows)
        {
            if (ExtensionFunctions.TransMoneyType(row.ItemType) != MoneyType.None) _cachedMoneyDatas[row.ItemType] = row.SerialNo;
        }
    }

    public bool TryGetItemCount(MoneyType moneyType, out int count)
    {
        count = 0;
        if (!_cachedMoneyDatas.TryGetValue(ExtensionFunctions.TransItemType(moneyType), out var serial)) return false;
        count = GetItemCount(serial);
        return true;
    }

    /// <summary>Stores a count; a count that grew marks the item new. Raises the change event when asked.</summary>
    public void SetInventory(int itemNo, int count, bool invokeEvent)
    {
        if (!_inventory.TryGetValue(itemNo, out var item)) _inventory[itemNo] = item = new ItemData(itemNo);
        if (count > item.Count && item.Type != ItemType.None)
        {
            FirstDataManager.AddNewData(item.Type, itemNo);
            item.IsNew = FirstDataManager.IsNewData(item.Type, itemNo) != NewState.Done;
        }
        item.Count = count;
        if (invokeEvent) OnChangeInventory?.Invoke();
    }

    public void SetInventory(IReadOnlyDictionary<int, int> counts)
    {
        foreach (var (itemNo, count) in counts) SetInventory(itemNo, count, false);
        OnChangeInventory?.Invoke();
    }

    public void InvokeChangeInventory() => OnChangeInventory?.Invoke();

    public bool TryGetItem(int itemNo, out ItemData? item) => _inventory.TryGetValue(itemNo, out item);

    public bool HasItem(int itemNo) => _inventory.TryGetValue(itemNo, out var item) && item.Count > 0;

    public int GetItemCount(int itemNo) => _inventory.TryGetValue(itemNo, out var item) ? item.Count : 0;

    /// <summary>Enough of an item; serial 0 (no item required) is always enough when it has no entry.</summary>
    public bool IsEnoughItem(int itemNo, int value) =>
        _inventory.TryGetValue(itemNo, out var item) ? item.Count >= value : itemNo == 0;

    /// <summary>Adds a change to a held item's count, never below 0; an item without an entry is left alone.</summary>
    public void ApplyItemCountToBeChanged(int itemNo, int change)
    {
        if (_inventory.TryGetValue(itemNo, out var item)) item.Count = Math.Max(0, item.Count + change);
    }

    public Dictionary<int, int> GetDictByType(params ItemType[] types)
    {
        var found = new Dictionary<int, int>();
        foreach (var (itemNo, item) in _inventory)
        {
            if (Array.IndexOf(types, item.Type) >= 0) found[itemNo] = item.Count;
        }
        return found;
    }

    public List<int> GetDecoList() => [.. GetDictByType(DecoTypes).Keys];

    public List<ItemData> GetListByStockType(ItemStockType stockType)
    {
        var found = new List<ItemData>();
        foreach (var item in _inventory.Values)
        {
            if (item.ItemTable is { } row && row.StockType == stockType) found.Add(item);
        }
        return found;
    }

    public bool HasNewStockItem()
    {
        foreach (var type in StockTypes)
        {
            if (FirstDataManager.HasNewData(type)) return true;
        }
        return false;
    }

    /// <summary>Clears every new mark of the inventory (its page closed) and saves the marks.</summary>
    public void ReleaseNew()
    {
        foreach (var item in _inventory.Values) item.IsNew = false;
        foreach (var type in StockTypes) FirstDataManager.ReleaseAllNewData(type);
        FirstDataManager.TrySaveAllNewItemData();
    }

    /// <summary>Forgets every count (another account is coming); subscribers stay.</summary>
    internal void Reset()
    {
        _inventory.Clear();
        _cachedMoneyDatas.Clear();
    }
}
