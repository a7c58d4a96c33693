using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Sample;

/// <summary>
/// Puts sample design rows into a table manager. <see cref="LoadTableSet"/> runs the full load over the sample table
/// set, the table files the build writes from <c>data/sample/</c> into <see cref="FolderName"/> next to the program, as
/// a player's client loads its downloaded tables (digests checked against the set's version list). <see cref="InstallRows"/>
/// registers a small code-built set (a car, a bike, a driver, the standard plate, two rival stat rows, a rival level and five tunings)
/// with round figures that headless tests and benchmarks compute against. Main thread only, like the table manager.
/// </summary>
public static class SampleTables
{
    /// <summary>Folder of the sample table set beside the program.</summary>
    public const string FolderName = "SampleTables";

    // ---- the sample table set (data/sample/) ----

    /// <summary>Item of the red car (vehicle 1001).</summary>
    public const int SetCarItem = 1001;

    /// <summary>Item of the first driver (driver 301).</summary>
    public const int SetDriverItem = 3001;

    /// <summary>Drivers of the set, items <see cref="SetDriverItem"/> onwards (Ava, Bo, Cy, Dee, Eli).</summary>
    public const int SetDrivers = 5;

    // ---- the code-built rows ----

    public const int CarItem = 10001;
    public const int BikeItem = 10003;
    public const int DriverItem = 30001;
    public const int DriverRow = 3001;
    public const int AIStatEasy = 1;
    public const int AIStatHard = 2;
    public const int AILevel = 1;
    public const int TuningGroup = 1;

    /// <summary>The sample table set's folder beside the running program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// The full load of the sample table set from <paramref name="folder"/> (by default <see cref="Folder"/>) into
    /// <paramref name="tables"/>, in the catalog's load order, each file checked against the set's version list.
    /// A version list that is missing or cannot be read fails the load as a table error does.
    /// </summary>
    public static DataTableLoadResult LoadTableSet(DataTableManager tables, string? folder = null)
    {
        folder ??= Folder;
        TableVersion version;
        try
        {
            var cipher = TableCipher.For(tables.Settings);
            version = TableVersion.Open(folder, DataTableDownloader.VERSION_FILE_NAME, cipher);
        }
        catch (Exception e) when (e is TableFormatException or System.Security.Cryptography.CryptographicException or IOException
                                       or UnauthorizedAccessException)
        {
            Debug.LogError($"[SampleTables] {DataTableDownloader.VERSION_FILE_NAME} of {folder} unreadable: {e.Message}");
            return new DataTableLoadResult(false, DataTableDownloader.VERSION_FILE_NAME, 0);
        }

        if (version.Count == 0)
        {
            Debug.LogError($"[SampleTables] no table list in {folder}: build the program, or run tools/build-sample-tables.sh");
            return new DataTableLoadResult(false, DataTableDownloader.VERSION_FILE_NAME, 0);
        }

        return tables.Loader.Init(version, folder);
    }

    /// <summary>Registers the code-built rows, replacing the item, vehicle, driver, rival and tuning lists.</summary>
    public static void InstallRows(DataTableManager tables)
    {
        var items = new ItemDataTable_List();
        items.Add(CarItem, new ItemDataTable { SerialNo = CarItem, ItemType = ItemType.Vehicle, ItemTypeId = CarItem });
        items.Add(BikeItem, new ItemDataTable { SerialNo = BikeItem, ItemType = ItemType.Vehicle, ItemTypeId = BikeItem });
        items.Add(DriverItem, new ItemDataTable { SerialNo = DriverItem, ItemType = ItemType.Driver, ItemTypeId = DriverRow });
        // The standard number plate every table set carries: the plate a vehicle without one of its own shows.
        items.Add(Var.DEFAULT_NUMBER_PLATE_NO, new ItemDataTable
        {
            SerialNo = Var.DEFAULT_NUMBER_PLATE_NO, ItemType = ItemType.NumberPlate, ItemTypeId = Var.DEFAULT_NUMBER_PLATE_NO,
        });
        tables.AddDataTable(ItemDataTable_List.NAME, items);

        var decorations = new VehicleDecoDataTable_List();
        decorations.Add(Var.DEFAULT_NUMBER_PLATE_NO, new VehicleDecoDataTable
        {
            SerialNo = Var.DEFAULT_NUMBER_PLATE_NO, Type = VehicleDecoType.NumberPlate, Resource = SampleDecorations.PlateMaterial,
        });
        tables.AddDataTable(VehicleDecoDataTable_List.NAME, decorations);

        var vehicles = new VehicleDataTable_List();
        vehicles.Add(CarItem, Vehicle(CarItem, RaceModelTemplates.CarPrefab, VehicleModelType.Car, 150f));
        vehicles.Add(BikeItem, Vehicle(BikeItem, RaceModelTemplates.BikePrefab, VehicleModelType.Bike, 140f));
        tables.AddDataTable(VehicleDataTable_List.NAME, vehicles);

        var drivers = new DriverDataTable_List();
        drivers.Add(DriverRow, new DriverDataTable { SerialNo = DriverRow, Prefab = RaceModelTemplates.DriverPrefab });
        tables.AddDataTable(DriverDataTable_List.NAME, drivers);

        var ai = new AIStatDataTable_List();
        ai.Add(AIStatEasy, new AIStatDataTable
        {
            SerialNo = AIStatEasy, Acceleration = 30, SecondAcceleration = 10, DriftAcceleration = -6, AccelSwitchRatio = 0.5f,
            MaxVelocity = 120, AngleVelocity = 0.8f, Power = 5, Torque = 20, Mass = 90, NitroTank = 80, NitroCount = 1,
        });
        ai.Add(AIStatHard, new AIStatDataTable
        {
            SerialNo = AIStatHard, Acceleration = 45, SecondAcceleration = 18, DriftAcceleration = -4, AccelSwitchRatio = 0.6f,
            MaxVelocity = 160, AngleVelocity = 1.1f, Power = 12, Torque = 50, Mass = 110, NitroTank = 100, NitroCount = 2,
        });
        tables.AddDataTable(AIStatDataTable_List.NAME, ai);

        var levels = new AILevelDataTable_List();
        levels.Add(AILevel, new AILevelDataTable
        {
            SerialNo = AILevel, UseItemMinDelay = 1f, UseItemMaxDelay = 3f, UseShieldMinDelay = 0.5f, UseShieldMaxDelay = 2f,
            ControlPushTime = 0.1f, MaxDetectFrontDis = 25, MaxDetectXDis = 10, TargetRoadDistance = 25, ValidDirectionAngle = 3,
            Nitro1ChargeRate = 50, Nitro2ChargeRate = 30, Nitro3ChargeRate = 20,
        });
        tables.AddDataTable(AILevelDataTable_List.NAME, levels);

        var tunings = new VehicleStatTuningDataTable_List();
        float[] add = [1f, 2f, 0.05f, 10f, 1f];
        for (int t = 0; t < add.Length; t++)
        {
            tunings.Add(100 + t, new VehicleStatTuningDataTable
            {
                SerialNo = 100 + t, GroupNo = TuningGroup, TuningType = (StatTuningType)t, AddValue = add[t],
            });
        }

        tables.AddDataTable(VehicleStatTuningDataTable_List.NAME, tunings);
    }

    private static VehicleDataTable Vehicle(int serial, string prefab, VehicleModelType model, float maxVelocity) => new()
    {
        SerialNo = serial, Prefab = prefab, VehicleModelType = model, VehicleType = model == VehicleModelType.Bike ? VehicleType.Bike : VehicleType.Car,
        Acceleration = 40, SecondAcceleration = 15, DriftAcceleration = -5, AccelSwitchRatio = 0.6f, MaxVelocity = maxVelocity,
        AngleVelocity = 1f, Power = 10, Torque = 150, Mass = 100, NitroCount = 2, NitroTank = 100, StatTuningGroupID = TuningGroup, HP = 100,
    };
}
