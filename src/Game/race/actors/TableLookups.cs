using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>The design-table rows the actors read.</summary>
public static class TableLookups
{
    public static T? Row<T>(int serialNo) where T : DataTableBase => DataTableManager.Instance.GetDataTableOrNull<T>(serialNo);

    /// <summary>For an item row, the row of table <typeparamref name="T"/> its <c>ItemTypeId</c> names; none when absent.</summary>
    public static T? GetItemTypeDataTable<T>(ItemDataTable? item) where T : DataTableBase => item is null ? null : Row<T>(item.ItemTypeId);

    /// <summary>The vehicle row an item serial points to.</summary>
    public static VehicleDataTable? VehicleOfItem(int itemSerialNo) => GetItemTypeDataTable<VehicleDataTable>(Row<ItemDataTable>(itemSerialNo));

    /// <summary>The driver row an item serial points to.</summary>
    public static DriverDataTable? DriverOfItem(int itemSerialNo) => GetItemTypeDataTable<DriverDataTable>(Row<ItemDataTable>(itemSerialNo));

    /// <summary>The five tuning rows of a group, indexed by <see cref="StatTuningType"/> (a missing type stays null).</summary>
    public static VehicleStatTuningDataTable?[] GetVehicleStatTuningTables(int groupNo)
    {
        var result = new VehicleStatTuningDataTable?[(int)StatTuningType.Max];
        var list = DataTableManager.Instance.GetDataTableList<VehicleStatTuningDataTable_List>(VehicleStatTuningDataTable_List.NAME);
        if (list is null) return result;
        foreach (var row in list.Rows)
        {
            int type = (int)row.TuningType;
            if (row.GroupNo == groupNo && (uint)type < (uint)result.Length && result[type] is null) result[type] = row;
        }

        return result;
    }
}
