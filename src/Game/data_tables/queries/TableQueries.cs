using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Cameras;

namespace Game.DataTables;

/// <summary>
/// The queries that fetch their tables from one <see cref="DataTableManager"/>, with the caches of level ladders,
/// stat tunings, ability groups and the item index. A cache is filled on first use and kept, except that every cache
/// is dropped when the manager registers a table after it was filled: a run can load two table sets one after the
/// other (the offline flows' sample set, then the set the login downloads), and a cache of the first would otherwise
/// go on answering rows of the set that is no longer loaded.
/// <see cref="ExtensionFunctions"/> answers the same queries for <see cref="DataTableManager.Instance"/>. Main thread only.
/// </summary>
public sealed class TableQueries(DataTableManager tables)
{
    // The runtime's queries over its tables.
    private sealed class State
    {
        public TableQueries? Shared;
    }

    private readonly Dictionary<byte, List<VehicleLevelDataTable>> _levelDic = new();
    private readonly Dictionary<byte, VehicleStatTuningDataTable?[]> _statTuningDic = new();
    private readonly Dictionary<int, List<AbilityDataTable>> _abilityGroups = new();
    private readonly Dictionary<TableType, Dictionary<int, ItemDataTable>> _itemDicByTableType = new();
    private readonly Dictionary<Type, TableType> _itemTypeMap = new();
    private int _generation = -1;

    /// <summary>The queries over <see cref="DataTableManager.Instance"/>.</summary>
    public static TableQueries Shared
    {
        get
        {
            var s = Engine.RuntimeServices.Of<State>();
            return s.Shared ??= new TableQueries(DataTableManager.Instance);
        }
    }

    public DataTableManager Tables => tables;

    private TList? List<TList>(string name) where TList : DataTableListBase => tables.GetDataTableList<TList>(name);

    /// <summary>Drops every cache when a table was registered since they were filled.</summary>
    private void Refresh()
    {
        var generation = tables.Loader.Generation;
        if (generation == _generation) return;
        _generation = generation;
        _levelDic.Clear();
        _statTuningDic.Clear();
        _abilityGroups.Clear();
        _itemDicByTableType.Clear();
        _itemTypeMap.Clear();
    }

    // ---- single rows -------------------------------------------------------------------------------------------

    /// <summary>For <see cref="BuffItemType.SlotChange"/> the first item of type <see cref="ItemType.SlotChange"/>; otherwise null.</summary>
    public ItemDataTable? GetBuffItemDataTable(BuffItemType itemType) =>
        itemType == BuffItemType.SlotChange ? List<ItemDataTable_List>(ItemDataTable_List.NAME)?.Find<ItemDataTable>(i => i.ItemType == ItemType.SlotChange) : null;

    /// <summary>The first item whose <c>ItemTypeId</c> is the decoration's serial number.</summary>
    public ItemDataTable? GetItemTable(VehicleDecoDataTable table) =>
        List<ItemDataTable_List>(ItemDataTable_List.NAME)?.Find<ItemDataTable>(i => i.ItemTypeId == table.SerialNo);

    /// <summary>The first boost row of that kind and level.</summary>
    public RaceBoostDataTable? GetRaceBoostDataTable(BoostType boostType, int level) =>
        List<RaceBoostDataTable_List>(RaceBoostDataTable_List.NAME)?.Find<RaceBoostDataTable>(b => b.BoostType == boostType && b.BoostLevel == level);

    /// <summary>The serial number of the first item whose <c>ItemTypeId</c> is the driver's serial number; 0 when none.</summary>
    public int GetItemSN(DriverDataTable table) => ItemSNOf(table.SerialNo);

    /// <summary>The serial number of the first item whose <c>ItemTypeId</c> is the image's serial number; 0 when none.</summary>
    public int GetItemSN(ProfileImgDataTable profileTable) => ItemSNOf(profileTable.SerialNo);

    private int ItemSNOf(int typeId) =>
        List<ItemDataTable_List>(ItemDataTable_List.NAME)?.Find<ItemDataTable>(i => i.ItemTypeId == typeId)?.SerialNo ?? 0;

    /// <summary>The decorations of one kind, in file order.</summary>
    public List<VehicleDecoDataTable> GetVehicleDecoDataTable(VehicleDecoType decoType) =>
        List<VehicleDecoDataTable_List>(VehicleDecoDataTable_List.NAME)?.FindAll<VehicleDecoDataTable>(d => d.Type == decoType) ?? [];

    // ---- vehicle groups (cached) -------------------------------------------------------------------------------

    /// <summary>The level rows of a ladder sorted by <c>Level</c>; an empty list for a ladder without rows.</summary>
    public IReadOnlyList<VehicleLevelDataTable> GetVehicleLevelGroupList(byte groupID)
    {
        Refresh();
        if (_levelDic.TryGetValue(groupID, out var cached)) return cached;
        var rows = List<VehicleLevelDataTable_List>(VehicleLevelDataTable_List.NAME)?.FindAll<VehicleLevelDataTable>(l => l.GroupID == groupID) ?? [];
        rows.Sort(static (a, b) => a.Level.CompareTo(b.Level));
        _levelDic[groupID] = rows;
        return rows;
    }

    /// <summary>The level row at position <paramref name="level"/> (from 0) of the ladder; null past its end.</summary>
    public VehicleLevelDataTable? GetVehicleLevelDataTable(byte groupID, int level)
    {
        var list = GetVehicleLevelGroupList(groupID);
        return level >= 0 && level < list.Count ? list[level] : null;
    }

    /// <summary>The top level row of the ladder; null for a ladder without rows.</summary>
    public VehicleLevelDataTable? GetVehicleLastLevelDataTable(byte groupID)
    {
        var list = GetVehicleLevelGroupList(groupID);
        return list.Count > 0 ? list[^1] : null;
    }

    /// <summary>The first level row whose <c>TargetExp</c> is above <paramref name="exp"/>; null when the experience reaches every one.</summary>
    public VehicleLevelDataTable? GetVehicleLevelDataTableFromExp(byte groupID, int exp)
    {
        foreach (var row in GetVehicleLevelGroupList(groupID))
            if (row.TargetExp > exp) return row;
        return null;
    }

    /// <summary>
    /// The five tuning rows of a group indexed by <see cref="StatTuningType"/> (a slot without a row is null; a later
    /// row of the same type replaces an earlier one); null for a group without rows. The cache is filled from the whole
    /// table while it is empty. The array is shared: do not change it.
    /// </summary>
    public VehicleStatTuningDataTable?[]? GetVehicleStatTuningTables(byte groupNo)
    {
        Refresh();
        if (_statTuningDic.Count == 0)
        {
            if (List<VehicleStatTuningDataTable_List>(VehicleStatTuningDataTable_List.NAME) is { } list)
            {
                foreach (var row in list.Rows)
                {
                    var slot = (int)row.TuningType;
                    if (slot < 0 || slot >= (int)StatTuningType.Max) continue;
                    if (!_statTuningDic.TryGetValue(row.GroupNo, out var slots))
                        _statTuningDic[row.GroupNo] = slots = new VehicleStatTuningDataTable?[(int)StatTuningType.Max];
                    slots[slot] = row;
                }
            }
        }

        return _statTuningDic.GetValueOrDefault(groupNo);
    }

    /// <summary>
    /// The ability views of a group in file order (shared); a new empty list for a group without rows. The cache is
    /// filled from the whole table while it is empty.
    /// </summary>
    public List<AbilityDataTable> GetVehicleAbilityGroupDataTables(int groupId)
    {
        Refresh();
        if (_abilityGroups.Count == 0)
        {
            if (List<VehicleAbilityGroupDataTable_List>(VehicleAbilityGroupDataTable_List.NAME) is { } list)
            {
                foreach (var row in list.Rows)
                {
                    if (!_abilityGroups.TryGetValue(row.GroupID, out var views)) _abilityGroups[row.GroupID] = views = [];
                    views.Add(new AbilityDataTable(row, tables));
                }
            }
        }

        return _abilityGroups.TryGetValue(groupId, out var found) ? found : [];
    }

    /// <summary>The number of vehicle rows, and the number per class (an entry only for classes that occur).</summary>
    public void GetVehicleTotalCount(out int totalCount, out Dictionary<StatType, int> byTypeCountList)
    {
        totalCount = 0;
        byTypeCountList = new Dictionary<StatType, int>();
        if (List<VehicleDataTable_List>(VehicleDataTable_List.NAME) is not { } list) return;
        foreach (var v in list.Rows)
        {
            totalCount++;
            byTypeCountList[v.StatType] = byTypeCountList.GetValueOrDefault(v.StatType) + 1;
        }
    }

    // ---- directing -------------------------------------------------------------------------------------------

    /// <summary>The driver's directing index: its position among the driver rows, from the race directing's manager.</summary>
    private static int DriverIndex(int driverSN) => DirectingTimeLineManager.Instance.GetDriverIndex(driverSN);

    /// <summary>The timeline name of the driver's directing index in a row; empty when the driver has no index or no column.</summary>
    public string GetTimeLineRootObjectNameFromDriverSN(TimeLineDirectionDataTable table, int driverSN)
    {
        var index = DriverIndex(driverSN);
        return index < 0 ? string.Empty : ExtensionFunctions.GetTimeLineRootObjectNameFromDriverIndex(table, index);
    }

    /// <summary>
    /// The timeline root object of a vehicle, driver and directed scene: the first row of the vehicle and scene with a
    /// name for the driver's index, else the row of the vehicle's kind (<c>VehicleSN</c> 0 cars, 1 bikes) whatever its scene.
    /// </summary>
    public bool TryGetTimeLineRootObjectName(TimeLineDirectionDataTable_List tableList, int vehicleSN, int DriverSN,
        DirectingTimeLineType directingType, out string timeLineRootObjectName)
    {
        timeLineRootObjectName = string.Empty;
        var index = DriverIndex(DriverSN);
        if (index < 0) return false;
        foreach (var row in tableList.Rows)
        {
            if (row.VehicleSN != vehicleSN || row.DirectingTimeLineType != directingType) continue;
            timeLineRootObjectName = ExtensionFunctions.GetTimeLineRootObjectNameFromDriverIndex(row, index);
            if (timeLineRootObjectName.Length > 0) return true;
        }

        timeLineRootObjectName = string.Empty;
        if (tables.GetDataTableOrNull<VehicleDataTable>(vehicleSN) is { } vehicle
            && ExtensionFunctions.TryGetTimeLineDataTableFromVehicleSN(tableList, (int)vehicle.VehicleType, out var kindRow))
        {
            timeLineRootObjectName = ExtensionFunctions.GetTimeLineRootObjectNameFromDriverIndex(kindRow, index);
            return timeLineRootObjectName.Length > 0;
        }

        return false;
    }

    // ---- items -----------------------------------------------------------------------------------------------

    /// <summary>
    /// The row an item stands for, when <typeparamref name="T"/> is the vehicle, decoration, driver, profile image or
    /// package row class; null for any other class or a missing row.
    /// </summary>
    public T? GetItemTypeDataTable<T>(ItemDataTable dataTable) where T : DataTableBase
    {
        var name = typeof(T).Name;
        if (name is not (VehicleDataTable_List.NAME or VehicleDecoDataTable_List.NAME or DriverDataTable_List.NAME
            or ProfileImgDataTable_List.NAME or PackageItemDataTable_List.NAME)) return null;
        return tables.GetDataTable(name, dataTable.ItemTypeId) as T;
    }

    /// <summary>The row <c>ItemTypeId</c> of the table named by the item's <c>TableName</c> and "DataTable", when it is a <typeparamref name="T"/>.</summary>
    public T? ToOtherDataTable<T>(ItemDataTable itemDataTable) where T : DataTableBase =>
        tables.GetDataTable(itemDataTable.TableName + "DataTable", itemDataTable.ItemTypeId) as T;

    /// <summary>The item that stands for row <paramref name="serialNo"/> of the table of <paramref name="tableType"/>.</summary>
    public ItemDataTable? ToItemDataTable(TableType tableType, int serialNo)
    {
        CreateEasyItemDataTableDictionary();
        return _itemDicByTableType.TryGetValue(tableType, out var map) ? map.GetValueOrDefault(serialNo) : null;
    }

    /// <summary>The row itself when it is an item row; otherwise the item that stands for it, by its class and serial number.</summary>
    public ItemDataTable? ToItemDataTable(DataTableBase dataTable)
    {
        if (dataTable is ItemDataTable item) return item;
        CreateEasyItemDataTableDictionary();
        return _itemTypeMap.TryGetValue(dataTable.GetType(), out var type) ? ToItemDataTable(type, SerialOf(dataTable)) : null;
    }

    private static int SerialOf(DataTableBase row)
    {
        var probe = new SerialProbe();
        row.VisitFields(probe);
        return probe.Serial;
    }

    /// <summary>
    /// Builds the item index, unless it holds entries already: per <c>TableName</c>, the items by <c>ItemTypeId</c>. The
    /// first item of each table name is checked against the row it stands for; when that row is missing the item is
    /// reported and skipped. Items whose <c>TableName</c> names no table at all (currencies, tuning materials, buff items)
    /// have nothing to index. Of two items with the same pair the first in file order is kept and the second reported.
    /// </summary>
    public void CreateEasyItemDataTableDictionary()
    {
        Refresh();
        if (_itemDicByTableType.Count != 0) return;
        if (List<ItemDataTable_List>(ItemDataTable_List.NAME) is not { } items) return;
        foreach (var item in items.Rows)
        {
            if (_itemDicByTableType.TryGetValue(item.TableName, out var map))
            {
                if (!map.TryAdd(item.ItemTypeId, item))
                    Debug.LogError($"Item {item.SerialNo} stands for {item.TableName}DataTable {item.ItemTypeId} like item {map[item.ItemTypeId].SerialNo}; the first is kept");
                continue;
            }

            var tableName = item.TableName + "DataTable";
            var target = tables.GetDataTable(tableName, item.ItemTypeId);
            if (target == null)
            {
                Debug.LogError($"Do not found ItemTable : {item.SerialNo}, {item.ItemType}, {item.TableName}DataTable, {item.ItemTypeId}");
                continue;
            }

            _itemDicByTableType[item.TableName] = new Dictionary<int, ItemDataTable> { [item.ItemTypeId] = item };
            _itemTypeMap[target.GetType()] = item.TableName;
        }
    }

    /// <summary>Reads the <c>SerialNo</c> field of any row, whatever its width.</summary>
    private sealed class SerialProbe : PassOverRowFields
    {
        public int Serial;
        private bool _done;

        private void Take(string name, int value)
        {
            if (_done || ColumnName(name) != "SerialNo") return;
            Serial = value;
            _done = true;
        }

        public override void Int32(ref int value, string name = "") => Take(name, value);
        public override void UInt16(ref ushort value, string name = "") => Take(name, value);
        public override void UInt8(ref byte value, string name = "") => Take(name, value);
    }
}
