using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>The design-table rows the actors read, through the shared table queries.</summary>
public static class TableLookups
{
    private static readonly VehicleStatTuningDataTable?[] NoTunings = new VehicleStatTuningDataTable?[(int)StatTuningType.Max];

    public static T? Row<T>(int serialNo) where T : DataTableBase => DataTableManager.Instance.GetDataTableOrNull<T>(serialNo);

    /// <summary>For an item row, the row of table <typeparamref name="T"/> its <c>ItemTypeId</c> names; none when absent.</summary>
    public static T? GetItemTypeDataTable<T>(ItemDataTable? item) where T : DataTableBase =>
        item is null ? null : TableQueries.Shared.GetItemTypeDataTable<T>(item);

    /// <summary>The vehicle row an item serial points to.</summary>
    public static VehicleDataTable? VehicleOfItem(int itemSerialNo) => GetItemTypeDataTable<VehicleDataTable>(Row<ItemDataTable>(itemSerialNo));

    /// <summary>The colour a vehicle row gives a car that has no paint of its own, as a record's 0xRRGGBB paint.</summary>
    public static int TablePaint(VehicleDataTable row) => (row.R << 16) | (row.G << 8) | row.B;

    /// <summary>The driver row an item serial points to.</summary>
    public static DriverDataTable? DriverOfItem(int itemSerialNo) => GetItemTypeDataTable<DriverDataTable>(Row<ItemDataTable>(itemSerialNo));

    /// <summary>The five tuning rows of a group, indexed by <see cref="StatTuningType"/> (a missing type is null).</summary>
    public static VehicleStatTuningDataTable?[] GetVehicleStatTuningTables(int groupNo) =>
        groupNo is >= 0 and <= byte.MaxValue ? TableQueries.Shared.GetVehicleStatTuningTables((byte)groupNo) ?? NoTunings : NoTunings;
}
