using Game.App;
using Game.Protocol.Enums;

namespace Game.DataTables;

/// <summary>
/// Queries over the design tables. Those that take a list scan that list; the others read the tables of
/// <see cref="DataTableManager.Instance"/> through <see cref="TableQueries.Shared"/>, whose caches follow reloads.
/// Every "first" row is the first in file order. None of them changes a table.
/// </summary>
public static class ExtensionFunctions
{
    public const string CATEGORY_NAME_FORMAT = "Item_Category_Type_{0}";
    public const string TITLE_ICON = "Icon_RaceMode_{0}_{1}";
    public const string VEHICLE_TYPE_FORMAT = "D_Icon_Type_{0}";
    public const string VEHICLE_GARDE_FORMAT = "DN_Icon_Class_{0}";
    public const string THUMBNAIL_TRACK_NAME_FORMAT = "ThumbNail_{0}";
    public const string ICON_WEATHER_DAY = "icon_weather_day";
    public const string ICON_WEATHER_SUNSET = "icon_weather_sunset";
    public const string ICON_WEATHER_NIGHT = "icon_weather_night";
    public const string ICON_WEATHER_RAIN = "icon_weather_rain";

    private static TableQueries Q => TableQueries.Shared;

    // ---- single rows over a given list ------------------------------------------------------------------------

    /// <summary>The first sound row whose key equals <paramref name="soundKey"/> without regard to letter case.</summary>
    public static SoundOptionDataTable? GetSoundOptionTableDataByKey(SoundOptionDataTable_List tableList, string soundKey) =>
        tableList.Find<SoundOptionDataTable>(s => string.Equals(s.Key, soundKey, StringComparison.OrdinalIgnoreCase));

    public static ShopDataTable? GetShopDataTableByShopId(ShopDataTable_List tableList, int shopId) =>
        tableList.Find<ShopDataTable>(s => s.ShopID == shopId);

    /// <summary>The first mode of that race kind and match kind.</summary>
    public static bool TryGetTableData(RaceModeDataTable_List tableList, RaceType raceType, RaceMatchType raceMatchType, out RaceModeDataTable? targetTable)
    {
        targetTable = tableList.Find<RaceModeDataTable>(m => m.RaceType == raceType && m.RaceMatchType == raceMatchType);
        return targetTable != null;
    }

    /// <summary>The first timeline row of that vehicle serial number, whatever its scene.</summary>
    public static bool TryGetTimeLineDataTableFromVehicleSN(TimeLineDirectionDataTable_List tableList, int vehicleSN, out TimeLineDirectionDataTable timeLineDataTable)
    {
        timeLineDataTable = tableList.Find<TimeLineDirectionDataTable>(t => t.VehicleSN == vehicleSN)!;
        return timeLineDataTable != null;
    }

    /// <summary>
    /// The tier of a league score: the first row in file order whose <c>MaxPoint</c> is above the score, else the last
    /// row (a score at or above every range); null for an empty list.
    /// </summary>
    public static LeagueDataTable? GetLeagueDataTableByScore(LeagueDataTable_List dataTableList, int score)
    {
        LeagueDataTable? last = null;
        foreach (var row in dataTableList.Rows)
        {
            if (row.MaxPoint > score) return row;
            last = row;
        }

        return last;
    }

    // ---- filtered lists over a given list ---------------------------------------------------------------------

    /// <summary>For each type in the order given, all items of that type in file order.</summary>
    public static List<ItemDataTable> GetItemListByItemType(ItemDataTable_List dataTableList, params ItemType[] types)
    {
        var found = new List<ItemDataTable>();
        foreach (var type in types)
            foreach (var item in dataTableList.Rows)
                if (item.ItemType == type) found.Add(item);
        return found;
    }

    public static List<PackageItemPoolDataTable> GetItemListByGroupId(PackageItemPoolDataTable_List dataTableList, int poolGroupID) =>
        dataTableList.FindAll<PackageItemPoolDataTable>(p => p.GroupID == poolGroupID);

    public static List<RaceTrackPoolDataTable> GetRaceTrackPoolList(RaceTrackPoolDataTable_List dataTableList, int groupId) =>
        dataTableList.FindAll<RaceTrackPoolDataTable>(p => p.GroupID == groupId);

    /// <summary>The outcomes of a random pool in file order; true when there is at least one.</summary>
    public static bool TryGetRandomItemPoolList(RandomItemPoolDataTable_List dataTableList, int groupId, out List<RandomItemPoolDataTable> list)
    {
        list = dataTableList.FindAll<RandomItemPoolDataTable>(p => p.GroupID == groupId);
        return list.Count > 0;
    }

    /// <summary>The rows of a product pool by <c>DisplayOrder</c>, ties by <c>SerialNo</c>.</summary>
    public static List<ProductPoolDataTable> GetProductPoolDatas(ProductPoolDataTable_List dataTableList, ushort poolID)
    {
        var rows = dataTableList.FindAll<ProductPoolDataTable>(p => p.PoolID == poolID);
        rows.Sort(static (a, b) => a.DisplayOrder != b.DisplayOrder ? a.DisplayOrder.CompareTo(b.DisplayOrder) : a.SerialNo.CompareTo(b.SerialNo));
        return rows;
    }

    // ---- queries over the registered tables --------------------------------------------------------------------

    public static ItemDataTable? GetBuffItemDataTable(BuffItemType itemType) => Q.GetBuffItemDataTable(itemType);

    public static ItemDataTable? GetItemTable(VehicleDecoDataTable table) => Q.GetItemTable(table);

    public static RaceBoostDataTable? GetRaceBoostDataTable(BoostType boostType, int level) => Q.GetRaceBoostDataTable(boostType, level);

    public static int GetItemSN(DriverDataTable table) => Q.GetItemSN(table);

    public static int GetItemSN(ProfileImgDataTable profileTable) => Q.GetItemSN(profileTable);

    public static List<VehicleDecoDataTable> GetVehicleDecoDataTable(VehicleDecoType decoType) => Q.GetVehicleDecoDataTable(decoType);

    public static IReadOnlyList<VehicleLevelDataTable> GetVehicleLevelGroupList(byte groupID) => Q.GetVehicleLevelGroupList(groupID);

    public static VehicleLevelDataTable? GetVehicleLevelDataTable(byte groupID, int level) => Q.GetVehicleLevelDataTable(groupID, level);

    public static VehicleLevelDataTable? GetVehicleLastLevelDataTable(byte groupID) => Q.GetVehicleLastLevelDataTable(groupID);

    public static VehicleLevelDataTable? GetVehicleLevelDataTableFromExp(byte groupID, int exp) => Q.GetVehicleLevelDataTableFromExp(groupID, exp);

    public static VehicleStatTuningDataTable?[]? GetVehicleStatTuningTables(byte groupNo) => Q.GetVehicleStatTuningTables(groupNo);

    public static List<AbilityDataTable> GetVehicleAbilityGroupDataTables(int groupId) => Q.GetVehicleAbilityGroupDataTables(groupId);

    public static void GetVehicleTotalCount(out int totalCount, out Dictionary<StatType, int> byTypeCountList) =>
        Q.GetVehicleTotalCount(out totalCount, out byTypeCountList);

    public static bool TryGetTimeLineRootObjectName(TimeLineDirectionDataTable_List tableList, int vehicleSN, int DriverSN,
        DirectingTimeLineType directingType, out string timeLineRootObjectName) =>
        Q.TryGetTimeLineRootObjectName(tableList, vehicleSN, DriverSN, directingType, out timeLineRootObjectName);

    public static string GetTimeLineRootObjectNameFromDriverSN(TimeLineDirectionDataTable table, int driverSN) =>
        Q.GetTimeLineRootObjectNameFromDriverSN(table, driverSN);

    public static T? GetItemTypeDataTable<T>(ItemDataTable dataTable) where T : DataTableBase => Q.GetItemTypeDataTable<T>(dataTable);

    public static T? ToOtherDataTable<T>(ItemDataTable itemDataTable) where T : DataTableBase => Q.ToOtherDataTable<T>(itemDataTable);

    public static ItemDataTable? ToItemDataTable(TableType tableType, int serialNo) => Q.ToItemDataTable(tableType, serialNo);

    public static ItemDataTable? ToItemDataTable(DataTableBase dataTable) => Q.ToItemDataTable(dataTable);

    public static void CreateEasyItemDataTableDictionary() => Q.CreateEasyItemDataTableDictionary();

    // ---- plain functions ---------------------------------------------------------------------------------------

    /// <summary>A vehicle row's base value of a gauge stat; 0 for a value that is no stat.</summary>
    public static float GetVehicleBaseStat(VehicleDataTable table, VehicleStatType statType) => statType switch
    {
        VehicleStatType.Acceleration => table.Acceleration,
        VehicleStatType.SecondAcceleration => table.SecondAcceleration,
        VehicleStatType.DriftAcceleration => table.DriftAcceleration,
        VehicleStatType.MaxVelocity => table.MaxVelocity,
        VehicleStatType.AngleVelocity => table.AngleVelocity,
        VehicleStatType.Power => table.Power,
        VehicleStatType.HP => table.HP,
        VehicleStatType.Torque => table.Torque,
        _ => 0f,
    };

    /// <summary><c>Driver01</c> to <c>Driver04</c> of the row for directing index 0 to 3; empty for any other index.</summary>
    public static string GetTimeLineRootObjectNameFromDriverIndex(TimeLineDirectionDataTable table, int driverIndex) => driverIndex switch
    {
        0 => table.Driver01,
        1 => table.Driver02,
        2 => table.Driver03,
        3 => table.Driver04,
        _ => string.Empty,
    } ?? string.Empty;

    /// <summary>The localised name of an item kind.</summary>
    public static string GetCategoryName(ItemType itemType) =>
        LocalizationManager.Instance.Localization(string.Format(CATEGORY_NAME_FORMAT, itemType));

    public static string GetModeIconName(RaceType raceType, RaceMatchType raceMatchType) => string.Format(TITLE_ICON, raceType, raceMatchType);

    public static string GetIconName(StatType vehicleType) => string.Format(VEHICLE_TYPE_FORMAT, vehicleType);

    public static string GetIconName(ItemGrade grade) => string.Format(VEHICLE_GARDE_FORMAT, grade);

    public static string GetTrackImageName(RaceTrackDataTable table) => string.Format(THUMBNAIL_TRACK_NAME_FORMAT, table.PrefabName);

    /// <summary>The track's prefab name up to its last "_"; the whole name when it has none.</summary>
    public static string GetTrackMiniMapIconName(RaceTrackDataTable table)
    {
        var name = table.PrefabName ?? string.Empty;
        var cut = name.LastIndexOf('_');
        return cut < 0 ? name : name[..cut];
    }

    public static string GetWeatherIconName(RaceTrackDataTable table) => (WeatherType)table.Weather switch
    {
        WeatherType.Day => ICON_WEATHER_DAY,
        WeatherType.Night => ICON_WEATHER_NIGHT,
        WeatherType.Rain => ICON_WEATHER_RAIN,
        WeatherType.Sunset => ICON_WEATHER_SUNSET,
        _ => string.Empty,
    };

    public static bool IsHeal(TrackItemType trackItemType) => trackItemType == TrackItemType.HealBox;

    /// <summary>The currency a currency item stands for (the free hard currency item is <c>HC</c>, the paid one <c>PaidHC</c>).</summary>
    public static MoneyType TransMoneyType(ItemType itemType) => itemType switch
    {
        ItemType.SoftCurrency => MoneyType.SC,
        ItemType.HardCurrency => MoneyType.PaidHC,
        ItemType.RacepassTicket => MoneyType.RacepassTicket,
        ItemType.FreeHardCurrency => MoneyType.HC,
        ItemType.SpinToken => MoneyType.SpinToken,
        _ => MoneyType.None,
    };

    /// <summary>The currency item of a currency; <c>None</c> for the ways of paying that are no currency.</summary>
    public static ItemType TransItemType(MoneyType moneyType) => moneyType switch
    {
        MoneyType.SC => ItemType.SoftCurrency,
        MoneyType.HC => ItemType.FreeHardCurrency,
        MoneyType.PaidHC => ItemType.HardCurrency,
        MoneyType.RacepassTicket => ItemType.RacepassTicket,
        MoneyType.SpinToken => ItemType.SpinToken,
        _ => ItemType.None,
    };

    /// <summary>
    /// A private, changeable copy of a shared row (lists copied too), written and read back through the row's own byte
    /// form; false for no row. The copy has the source's values, except that a date goes through its zone-less text and
    /// comes back read as device-local time (to the second).
    /// </summary>
    public static bool TryGetCloneTable<T>(T? source, out T? dest) where T : DataTableBase, new()
    {
        if (source == null)
        {
            dest = null;
            return false;
        }

        var writer = new TableWriter();
        source.Write(writer);
        var bytes = writer.ToArray();
        var copy = new T();
        copy.Load(new TableReader(bytes, sizeof(int), bytes.Length - sizeof(int)));
        dest = copy;
        return true;
    }
}
