using Game.DataTables;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

public sealed partial class UserData
{
    /// <summary>Rebuilds the driver map: every owned driver with its record, then every catalogue driver without.</summary>
    public void ConvertDriverData()
    {
        DriverClientDataList.Clear();
        foreach (var (serial, driver) in _userInfo.Drivers)
            DriverClientDataList[serial] = new DriverData(serial, driver, ClientTables.Row<ItemDataTable>(serial));
        foreach (var row in CatalogueOf(ItemType.Driver))
        {
            if (!DriverClientDataList.ContainsKey(row.SerialNo)) DriverClientDataList[row.SerialNo] = new DriverData(row.SerialNo, null, row);
        }
    }

    /// <summary>Rebuilds the vehicle map: every owned vehicle with its record, then every catalogue vehicle with a default one.</summary>
    public void ConvertVehicleData()
    {
        VehicleClientDataList.Clear();
        foreach (var (serial, vehicle) in _userInfo.Vehicles)
            VehicleClientDataList[serial] = new VehicleData(serial, vehicle, ClientTables.Row<ItemDataTable>(serial));
        foreach (var row in CatalogueOf(ItemType.Vehicle))
        {
            if (!VehicleClientDataList.ContainsKey(row.SerialNo))
                VehicleClientDataList[row.SerialNo] = new VehicleData(row.SerialNo, DefaultVehicle(row.SerialNo, row), row);
        }
    }

    private static List<ItemDataTable> CatalogueOf(ItemType type) =>
        ClientTables.List<ItemDataTable_List, ItemDataTable>() is { } items ? ExtensionFunctions.GetItemListByItemType(items, type) : [];

    /// <summary>A new record for a vehicle item, painted in its vehicle row's default colour.</summary>
    public static Vehicle DefaultVehicle(int itemSN, ItemDataTable? itemRow)
    {
        var vehicle = new Vehicle { SerialNo = itemSN };
        if (itemRow is not null && ClientTables.Row<VehicleDataTable>(itemRow.ItemTypeId) is { } row) vehicle.Paint = Game.Race.Actors.TableLookups.TablePaint(row);
        return vehicle;
    }

    /// <summary>The selected driver; an unknown selection falls back to the default driver, which becomes the selection.</summary>
    public DriverData? GetCurrentDriverData()
    {
        if (DriverClientDataList.TryGetValue(_userInfo.SelectedDriverItemSN, out var data)) return data;
        _userInfo.SelectedDriverItemSN = DefalutDriverSN;
        return DriverClientDataList.GetValueOrDefault(DefalutDriverSN);
    }

    /// <summary>The selected vehicle; an unknown selection falls back to the default vehicle, which becomes the selection.</summary>
    public VehicleData? GetCurrentVehicleData()
    {
        if (VehicleClientDataList.TryGetValue(_userInfo.SelectedVehicleItemSN, out var data)) return data;
        _userInfo.SelectedVehicleItemSN = DefalutVehicleSN;
        return VehicleClientDataList.GetValueOrDefault(DefalutVehicleSN);
    }

    public void ChangeDriver(int driverItemSN, bool send)
    {
        _userInfo.SelectedDriverItemSN = driverItemSN;
        if (send) ClientRequest.Send(new RequestSelectDriver { DriverItemSN = driverItemSN }, false);
    }

    public void ChangeVehicle(int vehicleItemSN, bool send)
    {
        _userInfo.SelectedVehicleItemSN = vehicleItemSN;
        if (send) ClientRequest.Send(new RequestSelectVehicle { VehicleItemSN = vehicleItemSN }, false);
    }

    /// <summary>Sends the costume of a driver, one serial per costume type (zeros and unknown serials left out).</summary>
    public void ChangeCostume(int driverSN, IEnumerable<int> costumeItemSNs, int hairColorPresetSN, bool send)
    {
        if (!send) return;
        var changed = new Dictionary<CostumeType, int>();
        foreach (var serial in costumeItemSNs)
        {
            if (serial == 0) continue;
            if (ClientTables.Row<DriverCostumeDataTable>(serial) is { } row) changed[row.CostumeType] = serial;
        }
        ClientRequest.Send(new RequestChangeDriverCostumes { ChangedAvatarItemSNs = changed, DriverSN = driverSN, HairColorPresetSN = hairColorPresetSN }, false);
    }

    /// <summary>
    /// Adds or replaces an owned driver. A grant without a record (the inventory notice lists owned drivers too) keeps
    /// the record already owned, and a new driver's record carries its serial: an empty one would leave the driver
    /// without a serial, so no lobby car or race driver could be built from it.
    /// </summary>
    public void AddDriver(int itemSN, Driver? driver)
    {
        driver ??= _userInfo.Drivers.GetValueOrDefault(itemSN) ?? new Driver { SerialNo = itemSN };
        if (DriverClientDataList.TryGetValue(itemSN, out var data)) data.DriverInfo = driver;
        else DriverClientDataList[itemSN] = new DriverData(itemSN, driver, ClientTables.Row<ItemDataTable>(itemSN));
        _userInfo.Drivers[itemSN] = driver;
    }

    public void AddVehicle(int itemSN, Vehicle? vehicle)
    {
        if (ClientTables.Row<ItemDataTable>(itemSN) is not { } row)
        {
            Core.Debug.LogError($"Can Not Find ItemDataTable... {itemSN}");
            return;
        }
        // A grant without a record (an inventory line) keeps the record the account already holds.
        vehicle ??= _userInfo.Vehicles.GetValueOrDefault(itemSN) ?? DefaultVehicle(itemSN, row);
        if (VehicleClientDataList.TryGetValue(itemSN, out var data)) data.Adopt(vehicle);
        else VehicleClientDataList[itemSN] = new VehicleData(itemSN, vehicle, row);
        _userInfo.Vehicles[itemSN] = vehicle;
    }

    /// <summary>The first vehicle whose vehicle row (not item row) has the serial.</summary>
    public VehicleData? GetVehicleDataByVehicleSN(int vehicleSN)
    {
        foreach (var data in VehicleClientDataList.Values)
        {
            if (data.VehicleDataTable is { } row && row.SerialNo == vehicleSN) return data;
        }
        return null;
    }
}
