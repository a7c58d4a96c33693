using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.Tests.GaragePages;

/// <summary>Small garage rows: vehicles of the grades and owners a test asks for, drivers, decorations and stat ranges.</summary>
public static class GarageRows
{
    public sealed record Car(int Item, ItemGrade Grade, bool Owned = false, UnlockType Unlock = UnlockType.Basic, VehicleType Type = VehicleType.Car,
        float Acceleration = 40f, DateTime? Expire = null);

    /// <summary>Installs item and vehicle rows for <paramref name="cars"/> (vehicle row serial = item serial) and gives the owned ones to the player.</summary>
    public static void Install(params Car[] cars)
    {
        var tables = DataTableManager.Instance;
        var items = Kept(tables, cars.Select(c => c.Item));
        var vehicles = new VehicleDataTable_List();
        foreach (var car in cars)
        {
            items.Add(car.Item, new ItemDataTable { SerialNo = car.Item, ItemType = ItemType.Vehicle, ItemTypeId = car.Item, ItemGrade = car.Grade, Name = "Car " + car.Item, Icon = "Icon_" + car.Item });
            vehicles.Add(car.Item, new VehicleDataTable
            {
                SerialNo = car.Item, VehicleType = car.Type, UnlockType = car.Unlock, UnlockMessage = "Unlock " + car.Item,
                Acceleration = car.Acceleration, MaxVelocity = 150f, AngleVelocity = 1f, Power = 10f, HP = 100,
            });
        }
        tables.AddDataTable(ItemDataTable_List.NAME, items);
        tables.AddDataTable(VehicleDataTable_List.NAME, vehicles);
        var info = UserData.Instance.UserInfo;
        foreach (var car in cars)
            if (car.Owned) info.Vehicles[car.Item] = new Vehicle { SerialNo = car.Item, ExpireDate = car.Expire ?? DateTime.MaxValue };
        UserData.Instance.ConvertVehicleData();
    }

    /// <summary>Installs driver item rows (driver row = item serial) and gives the owned ones.</summary>
    public static void Drivers(params (int Item, bool Owned, UnlockType Unlock)[] drivers)
    {
        var tables = DataTableManager.Instance;
        var items = Kept(tables, drivers.Select(d => d.Item));
        var rows = new DriverDataTable_List();
        foreach (var (item, owned, unlock) in drivers)
        {
            items.Add(item, new ItemDataTable { SerialNo = item, ItemType = ItemType.Driver, ItemTypeId = item, Name = "Driver " + item });
            rows.Add(item, new DriverDataTable { SerialNo = item, UnlockType = unlock });
            if (owned) UserData.Instance.UserInfo.Drivers[item] = new Driver { SerialNo = item };
        }
        tables.AddDataTable(ItemDataTable_List.NAME, items);
        tables.AddDataTable(DriverDataTable_List.NAME, rows);
        UserData.Instance.ConvertDriverData();
    }

    /// <summary>A new item list with the rows installed before except those of <paramref name="replaced"/>.</summary>
    private static ItemDataTable_List Kept(DataTableManager tables, IEnumerable<int> replaced)
    {
        var skip = replaced.ToHashSet();
        var items = new ItemDataTable_List();
        if (tables.GetDataTableList<ItemDataTable_List>(ItemDataTable_List.NAME) is { } old)
            foreach (var row in old.Rows)
                if (!skip.Contains(row.SerialNo)) items.Add(row.SerialNo, row);
        return items;
    }

    /// <summary>Stat ranges per stat type.</summary>
    public static void StatRanges(params (VehicleStatType Type, float Min, float Max)[] ranges)
    {
        var list = new VehicleStatDataTable_List();
        int serial = 1;
        foreach (var (type, min, max) in ranges) list.Add(serial, new VehicleStatDataTable { SerialNo = serial++, StatType = type, Min = min, Max = max });
        DataTableManager.Instance.AddDataTable(VehicleStatDataTable_List.NAME, list);
    }
}
