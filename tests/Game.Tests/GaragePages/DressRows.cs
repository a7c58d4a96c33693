using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.GaragePages;

/// <summary>Small dressing rows: decorations of a kind with their unlock types, costumes of a driver and hair colour presets.</summary>
public static class DressRows
{
    public sealed record Deco(int Item, ItemType Type, UnlockType Unlock = UnlockType.Basic, ItemGrade Grade = ItemGrade.D, byte Order = 0,
        int ForVehicle = 0, bool Owned = false);

    public sealed record Costume(int Serial, CostumeType Type, int Driver = 3001, UnlockType Unlock = UnlockType.Basic);

    /// <summary>Installs item and decoration rows (decoration serial = item serial, "Unlock {serial}" its message) and gives the owned ones.</summary>
    public static void Decorations(params Deco[] decos)
    {
        var tables = DataTableManager.Instance;
        var items = new ItemDataTable_List();
        if (tables.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is { } old)
            foreach (var row in old.Rows)
                if (!decos.Any(d => d.Item == row.SerialNo)) items.Add(row.SerialNo, row);
        var rows = new VehicleDecoDataTable_List();
        foreach (var d in decos)
        {
            items.Add(d.Item, new ItemDataTable { SerialNo = d.Item, ItemType = d.Type, ItemTypeId = d.Item, ItemGrade = d.Grade, Name = "Deco " + d.Item, Icon = "Icon_" + d.Item });
            rows.Add(d.Item, new VehicleDecoDataTable
            {
                SerialNo = d.Item, Type = Enum.Parse<VehicleDecoType>(d.Type.ToString()), UnlockType = d.Unlock, DisplayOrder = d.Order,
                UnlockMessage = "Unlock " + d.Item, ApplyVehicleID = d.ForVehicle,
            });
        }
        tables.AddDataTable(ItemDataTable_List.NAME, items);
        tables.AddDataTable(VehicleDecoDataTable_List.NAME, rows);
        foreach (var d in decos.Where(d => d.Owned)) UserData.Instance.SetItem(d.Item, 1);
    }

    /// <summary>Installs costume rows (in the given order) and the hair colour presets 1 to 3.</summary>
    public static void Costumes(params Costume[] costumes)
    {
        var rows = new DriverCostumeDataTable_List();
        foreach (var c in costumes)
            rows.Add(c.Serial, new DriverCostumeDataTable { SerialNo = c.Serial, CostumeType = c.Type, ApplyDriverID = c.Driver, UnlockType = c.Unlock, Name = "Costume " + c.Serial, Icon = "Icon_" + c.Serial });
        DataTableManager.Instance.AddDataTable(DriverCostumeDataTable_List.NAME, rows);
        var presets = new ColorPresetDataTable_List();
        for (int i = 1; i <= 3; i++) presets.Add(i, new ColorPresetDataTable { SerialNo = i, ApplyType = 1, Red = 50 * i, Green = 20, Blue = 10 });
        DataTableManager.Instance.AddDataTable(ColorPresetDataTable_List.NAME, presets);
    }

    /// <summary>The vehicle row of <paramref name="item"/> (installed by <see cref="GarageRows.Install"/>).</summary>
    public static VehicleDataTable Vehicle(int item) => DataTableManager.Instance.GetDataTableOrNull<VehicleDataTable>(item)!;
}
