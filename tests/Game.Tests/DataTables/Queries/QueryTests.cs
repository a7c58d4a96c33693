/*
 * Checks lookups over the game's data tables against small tables built by hand. A TableSet
 * registers lists by name with its own DataTableManager and exposes a TableQueries bound to that
 * manager. Tests ask either those queries, which join tables and keep caches, or static
 * ExtensionFunctions methods, which take a list or row directly. Rows are often added out of
 * serial order, so the expected serials tell file order from sorted order. QueryEngineTests holds
 * the cases that set process-wide state, namely the directing manager's tables and the device
 * clock, and borrows its rows from QueryTests.
 */
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables.Queries;

/// <summary>Builds lists of rows (the frame serial is the row's <c>SerialNo</c>) and registers them with a fresh manager.</summary>
public sealed class TableSet
{
    /// <summary>
    /// The path holds a new GUID for each set, so no two sets share a directory; rows reach the
    /// manager through Add rather than from disk.
    /// </summary>
    public DataTableManager Manager { get; } = new(new DataTableSettings { TablePath = Path.Combine(Path.GetTempPath(), "unused-" + Guid.NewGuid().ToString("N")) });

    /// <summary>
    /// Bound to this set's Manager, so a list added after the queries were created, or even after
    /// they were used, is still the one they are expected to answer from.
    /// </summary>
    public TableQueries Queries { get; }

    /// <summary>
    /// Queries is built in the constructor because a property initialiser can't refer to Manager;
    /// that property's own initialiser has already run by the time this body starts.
    /// </summary>
    public TableSet() => Queries = new TableQueries(Manager);

    /// <summary>
    /// Keeps the rows in the order they are passed, which matters wherever a test expects the first
    /// matching row. The serial is written twice by callers, as the key and as the row's SerialNo,
    /// because nothing here copies one to the other; keep the two equal when adding rows.
    /// </summary>
    public static TList List<TList, TRow>(params (int Serial, TRow Row)[] rows) where TList : DataTableListBase<TRow>, new() where TRow : DataTableBase, new()
    {
        var list = new TList();
        foreach (var (serial, row) in rows) list.Add(serial, row);
        return list;
    }

    /// <summary>
    /// Returns the same set so that calls can be chained. The name must be the list type's NAME
    /// constant, since that is how a list is found again, and adding a second list under a used
    /// name is how tests simulate a reload.
    /// </summary>
    public TableSet Add(string name, DataTableListBase list)
    {
        Manager.AddDataTable(name, list);
        return this;
    }
}

public class QueryTests
{
    /// <summary>
    /// Builds adjoining tiers from their upper ends: Leagues(100, 200, 300) gives serials 1, 2 and
    /// 3 covering 0 to 100, 100 to 200 and 200 to 300. With no arguments the loop doesn't run and
    /// the list is empty.
    /// </summary>
    private static LeagueDataTable_List Leagues(params int[] maxPoints)
    {
        var list = new LeagueDataTable_List();
        for (var i = 0; i < maxPoints.Length; i++)
            list.Add(i + 1, new LeagueDataTable { SerialNo = i + 1, LeagueType = (LeagueType)i, MinPoint = i == 0 ? 0 : maxPoints[i - 1], MaxPoint = maxPoints[i] });
        return list;
    }

    /// <summary>
    /// The upper end of a tier is exclusive: 99 stays in tier 1 while 100 already belongs to tier
    /// 2. A score of 300 is above no tier's reach but the last one's end, so it falls back to tier
    /// 3, as does a million. A score of -5 lies under the first MinPoint and still gives tier 1,
    /// because the comparison is with the upper end.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(299, 3)]
    [InlineData(300, 3)]
    [InlineData(1_000_000, 3)]
    public void League_by_score_takes_the_first_tier_whose_end_is_above_the_score_else_the_last(int score, int tier)
    {
        Assert.Equal(tier, ExtensionFunctions.GetLeagueDataTableByScore(Leagues(100, 200, 300), score)!.SerialNo);
        // An empty list has no last tier to fall back on, so the answer is null whatever the
        // score.
        Assert.Null(ExtensionFunctions.GetLeagueDataTableByScore(Leagues(), score));
    }

    /// <summary>
    /// Group 1 is entered as levels 2, 0, 1, 3 with a row of group 2 in between. Sorted by level
    /// its serials are 11, 13, 10, 14 with TargetExp 100, 200, 300, 400, and the expected answers
    /// of the theory follow from that order.
    /// </summary>
    private static TableSet Ladder()
    {
        var levels = new VehicleLevelDataTable_List();
        (int Serial, byte Group, byte Level, int Exp)[] rows = [(10, 1, 2, 300), (11, 1, 0, 100), (12, 2, 0, 50), (13, 1, 1, 200), (14, 1, 3, 400)];
        foreach (var r in rows) levels.Add(r.Serial, new VehicleLevelDataTable { SerialNo = r.Serial, GroupID = r.Group, Level = r.Level, TargetExp = r.Exp });
        return new TableSet().Add(VehicleLevelDataTable_List.NAME, levels);
    }

    /// <param name="query">index: by position; exp: first row above the experience; last: top row.</param>
    [Theory]
    [InlineData("index", 1, 0, 11)]
    [InlineData("index", 1, 3, 14)]
    [InlineData("index", 1, 4, null)]
    [InlineData("index", 1, -1, null)]
    [InlineData("index", 2, 0, 12)]
    [InlineData("index", 7, 0, null)]
    [InlineData("exp", 1, 0, 11)]
    [InlineData("exp", 1, 100, 13)]
    [InlineData("exp", 1, 399, 14)]
    [InlineData("exp", 1, 400, null)]
    [InlineData("exp", 7, 0, null)]
    [InlineData("last", 1, 0, 14)]
    [InlineData("last", 2, 0, 12)]
    [InlineData("last", 7, 0, null)]
    public void Level_ladders_are_sorted_by_level_and_answered_by_position_experience_or_top(string query, byte group, int arg, int? serial)
    {
        // A new ladder for each case means the group cache starts empty, so the query under test
        // is also the one that has to sort the group.
        var q = Ladder().Queries;
        // The experience query compares strictly: 100 is not below the first target of 100, so it
        // moves on to serial 13 with 200. At 400 no target is higher and the result is null,
        // unlike the league lookup, which falls back to its last row. Positions -1 and 4 are out
        // of range and give null too. The "last" cases ignore arg.
        var row = query switch
        {
            "index" => q.GetVehicleLevelDataTable(group, arg),
            "exp" => q.GetVehicleLevelDataTableFromExp(group, arg),
            _ => q.GetVehicleLastLevelDataTable(group),
        };
        Assert.Equal(serial, row?.SerialNo);
        // Asked after the query so that the ordering is checked whichever of the three lookups
        // came first.
        Assert.Equal([0, 1, 2, 3], q.GetVehicleLevelGroupList(1).Select(l => (int)l.Level));
    }

    [Fact]
    public void Stat_tunings_fill_five_slots_by_type_later_rows_replace_and_types_without_a_slot_are_skipped()
    {
        // Group 1 has two AngleVelocity rows, serials 3 and 6, and two rows whose type has no
        // slot, Max and -1. Those last two must neither throw nor disturb the five slots.
        var list = new VehicleStatTuningDataTable_List();
        (int Serial, byte Group, StatTuningType Type)[] rows =
        [
            (1, 1, StatTuningType.Acceleration), (2, 1, StatTuningType.MaxVelocity), (3, 1, StatTuningType.AngleVelocity),
            (4, 1, StatTuningType.HP), (5, 1, StatTuningType.Power), (6, 1, StatTuningType.AngleVelocity),
            (7, 1, StatTuningType.Max), (8, 1, (StatTuningType)(-1)), (9, 2, StatTuningType.Power),
        ];
        foreach (var r in rows) list.Add(r.Serial, new VehicleStatTuningDataTable { SerialNo = r.Serial, GroupNo = r.Group, TuningType = r.Type });
        var q = new TableSet().Add(VehicleStatTuningDataTable_List.NAME, list).Queries;

        // Slots run Acceleration, MaxVelocity, AngleVelocity, HP, Power. Index 2 holds 6 because
        // the later AngleVelocity row replaced serial 3.
        Assert.Equal(new int?[] { 1, 2, 6, 4, 5 }, q.GetVehicleStatTuningTables(1)!.Select(s => s?.SerialNo));
        // A group with a single Power row still gets five slots, with its row at index 4 and null
        // elsewhere, so callers must check each slot.
        Assert.Equal(new int?[] { null, null, null, null, 9 }, q.GetVehicleStatTuningTables(2)!.Select(s => s?.SerialNo));
        // A group with no rows gives null, not an array of five nulls.
        Assert.Null(q.GetVehicleStatTuningTables(3));
    }

    /// <summary>
    /// Slots 101 to 104 each point to an existing row of the matching table. The others must come
    /// back unjoined, with serial 0: 105 and 106 have a category without a table, 107 asks for
    /// serial 99, which no table holds, and 108 asks the active table for serial 10, which exists
    /// in the stat table alone.
    /// </summary>
    public static TheoryData<int, AbilityCategory, int, int, AbilityType, string> AbilityViews => new()
    {
        { 101, AbilityCategory.Stat, 10, 10, AbilityType.NitroTank, "stat" },
        { 102, AbilityCategory.Active, 20, 20, AbilityType.Gallop, "active" },
        { 103, AbilityCategory.TrackItem, 30, 30, AbilityType.FusionMissile, "item" },
        { 104, AbilityCategory.TrackItemDropRate, 40, 40, AbilityType.SpeedCoreProbabilityUp, "rate" },
        { 105, AbilityCategory.Max, 10, 0, AbilityType.Torque, "" },
        { 106, (AbilityCategory)9, 10, 0, AbilityType.Torque, "" },
        { 107, AbilityCategory.Stat, 99, 0, AbilityType.Torque, "" },
        { 108, AbilityCategory.Active, 10, 0, AbilityType.Torque, "" },
    };

    [Theory]
    [MemberData(nameof(AbilityViews))]
    public void Ability_views_join_a_slot_with_the_row_its_category_points_to(int slot, AbilityCategory category, int abilitySN,
        int expectedSN, AbilityType expectedType, string table)
    {
        // The four ability tables use different serials, 10, 20, 30 and 40, so a lookup in the
        // wrong table finds nothing instead of passing by chance. Group 3 also has a plain first
        // row, which puts the slot under test second.
        var set = new TableSet()
            .Add(AbilityStatDataTable_List.NAME, TableSet.List<AbilityStatDataTable_List, AbilityStatDataTable>((10, new() { SerialNo = 10, AbilityType = AbilityType.NitroTank })))
            .Add(AbilityActiveDataTable_List.NAME, TableSet.List<AbilityActiveDataTable_List, AbilityActiveDataTable>((20, new() { SerialNo = 20, AbilityType = AbilityType.Gallop })))
            .Add(AbilityItemDataDataTable_List.NAME, TableSet.List<AbilityItemDataDataTable_List, AbilityItemDataDataTable>((30, new() { SerialNo = 30, AbilityType = AbilityType.FusionMissile })))
            .Add(AbilityItemRateDataTable_List.NAME, TableSet.List<AbilityItemRateDataTable_List, AbilityItemRateDataTable>((40, new() { SerialNo = 40, AbilityType = AbilityType.SpeedCoreProbabilityUp })))
            .Add(VehicleAbilityGroupDataTable_List.NAME, TableSet.List<VehicleAbilityGroupDataTable_List, VehicleAbilityGroupDataTable>(
                (1, new() { SerialNo = 1, GroupID = 3, Name = "first" }),
                (slot, new() { SerialNo = slot, GroupID = 3, AbilityCategory = category, AbilitySN = abilitySN, Icon = "icon", Name = "n", Desc = "d" })));

        var views = set.Queries.GetVehicleAbilityGroupDataTables(3);

        // Views keep the order of the group's rows, which is what makes index 1 below the slot
        // being tested.
        Assert.Equal([1, slot], views.Select(v => v.GroupSN));
        var view = views[1];
        Assert.Equal((expectedSN, expectedType), (view.AbilitySN, view.AbilityType));
        // These three texts come from the group row itself, so they are expected even when the
        // ability row can't be found.
        Assert.Equal(("icon", "n", "d"), (view.Icon, view.Name, view.Desc));
        // Reduces the four table references to one word, taking the first that isn't null in the
        // order stat, active, item, rate; an unjoined view gives the empty string.
        Assert.Equal(table, view.StatTable != null ? "stat" : view.ActiveTable != null ? "active" : view.ItemDataTable != null ? "item" : view.ItemRateTable != null ? "rate" : "");
        // The same instance comes back for a known group, which shows the joined list is cached;
        // callers share it and should treat it as read-only.
        Assert.Same(views, set.Queries.GetVehicleAbilityGroupDataTables(3));
        Assert.Empty(set.Queries.GetVehicleAbilityGroupDataTables(4));
        // An unknown group gets a new empty list on each call, so changing one such result can't
        // affect another caller.
        Assert.NotSame(set.Queries.GetVehicleAbilityGroupDataTables(4), set.Queries.GetVehicleAbilityGroupDataTables(4));
    }

    [Fact]
    public void Product_pools_are_sorted_by_display_order_then_serial_and_lists_keep_file_order()
    {
        // Pool 1 has display orders 0, 1, 2, 2 for serials 4, 7, 3, 9. Serials 3 and 9 tie at
        // order 2 and the lower serial goes first although 9 was added earlier.
        var pools = new ProductPoolDataTable_List();
        (int Serial, ushort Pool, byte Order)[] rows = [(9, 1, 2), (7, 1, 1), (3, 1, 2), (5, 2, 0), (4, 1, 0)];
        foreach (var r in rows) pools.Add(r.Serial, new ProductPoolDataTable { SerialNo = r.Serial, PoolID = r.Pool, DisplayOrder = r.Order });
        Assert.Equal([4, 7, 3, 9], ExtensionFunctions.GetProductPoolDatas(pools, 1).Select(p => p.SerialNo));
        Assert.Empty(ExtensionFunctions.GetProductPoolDatas(pools, 3));

        // Drivers and vehicles alternate in the list, so the expected 10, 11, 30, 31 shows the
        // result grouped by type, with file order kept inside each type.
        var items = TableSet.List<ItemDataTable_List, ItemDataTable>(
            (30, new() { SerialNo = 30, ItemType = ItemType.Driver }), (10, new() { SerialNo = 10, ItemType = ItemType.Vehicle }),
            (31, new() { SerialNo = 31, ItemType = ItemType.Driver }), (11, new() { SerialNo = 11, ItemType = ItemType.Vehicle }));
        Assert.Equal([10, 11, 30, 31], ExtensionFunctions.GetItemListByItemType(items, ItemType.Vehicle, ItemType.Driver).Select(i => i.SerialNo));
        // No Spin item exists; a requested type without rows adds nothing and doesn't empty the
        // rest of the result.
        Assert.Equal([30, 31], ExtensionFunctions.GetItemListByItemType(items, ItemType.Driver, ItemType.Spin).Select(i => i.SerialNo));

        // Serial 5 precedes serial 1 in group 2 and must stay in front, since this lookup filters
        // without sorting.
        var random = TableSet.List<RandomItemPoolDataTable_List, RandomItemPoolDataTable>(
            (5, new() { SerialNo = 5, GroupID = 2 }), (1, new() { SerialNo = 1, GroupID = 2 }), (2, new() { SerialNo = 2, GroupID = 1 }));
        Assert.True(ExtensionFunctions.TryGetRandomItemPoolList(random, 2, out var pool));
        Assert.Equal([5, 1], pool.Select(p => p.SerialNo));
        // A miss returns false but still hands out a list, so a caller that ignores the result can
        // enumerate it without a null check.
        Assert.False(ExtensionFunctions.TryGetRandomItemPoolList(random, 3, out var none));
        Assert.NotNull(none);
    }

    [Theory]
    [InlineData("UI_Click", 1)]
    [InlineData("ui_click", 1)]
    [InlineData("UI_CLICK", 1)]
    [InlineData("Engine_Idle", 2)]
    [InlineData("UI_Click ", null)]
    [InlineData("", null)]
    public void Sound_rows_are_found_by_key_without_regard_to_case_first_row_winning(string key, int? serial)
    {
        // Serials 1 and 3 have keys that differ in case alone, and the earlier one wins for each
        // spelling. Case is the sole tolerance: a trailing space makes the key a different one,
        // and an empty key matches no row.
        var sounds = TableSet.List<SoundOptionDataTable_List, SoundOptionDataTable>(
            (1, new() { SerialNo = 1, Key = "UI_Click" }), (2, new() { SerialNo = 2, Key = "engine_idle" }), (3, new() { SerialNo = 3, Key = "ui_CLICK" }));
        Assert.Equal(serial, ExtensionFunctions.GetSoundOptionTableDataByKey(sounds, key)?.SerialNo);
    }

    /// <summary>
    /// Shared with QueryEngineTests, where a driver's position in this list, not its serial,
    /// selects the Driver01 to Driver04 field. Vehicles 1001 and 1002 are cars and 1003 is a bike,
    /// which decides the fallback row for a vehicle without its own.
    /// </summary>
    internal static TableSet Directing()
    {
        var drivers = new DriverDataTable_List();
        // Driver 305 comes first, so it maps to Driver01, then 301 to Driver02, 302 to Driver03
        // and 303 to Driver04. Driver 304 is fifth and has no field. Sorting these serials would
        // change the names the timeline test expects.
        foreach (var sn in new[] { 305, 301, 302, 303, 304 }) drivers.Add(sn, new DriverDataTable { SerialNo = sn });
        var vehicles = TableSet.List<VehicleDataTable_List, VehicleDataTable>(
            (1001, new() { SerialNo = 1001, VehicleType = VehicleType.Car }), (1002, new() { SerialNo = 1002, VehicleType = VehicleType.Car }),
            (1003, new() { SerialNo = 1003, VehicleType = VehicleType.Bike }));
        return new TableSet().Add(DriverDataTable_List.NAME, drivers).Add(VehicleDataTable_List.NAME, vehicles);
    }

    /// <summary>
    /// Driver02 stays empty unless given, which lets a test check how a row without a name for one
    /// driver is passed over. The vehicle argument is either a vehicle serial or the small number
    /// of a vehicle kind.
    /// </summary>
    internal static TimeLineDirectionDataTable Line(int sn, int vehicle, DirectingTimeLineType type, string prefix, string second = "") =>
        new() { SerialNo = sn, VehicleSN = vehicle, DirectingTimeLineType = type, Driver01 = prefix + "1", Driver02 = second, Driver03 = prefix + "3", Driver04 = prefix + "4" };

    /// <summary>
    /// Each item names its target by TableName and ItemTypeId together. Some item serials equal the
    /// target's, as with 1001, and some don't, as with 52001 pointing to profile image 77, so the
    /// two numbers can't be confused unnoticed. Items 30002 and 30003 both point to driver 302, and
    /// no buff table is registered for the two SlotChange items.
    /// </summary>
    private static TableSet Catalogue()
    {
        var items = TableSet.List<ItemDataTable_List, ItemDataTable>(
            (1001, new() { SerialNo = 1001, ItemType = ItemType.Vehicle, TableName = TableType.Vehicle, ItemTypeId = 1001 }),
            (20001, new() { SerialNo = 20001, ItemType = ItemType.Wrapping, TableName = TableType.VehicleDeco, ItemTypeId = 20001 }),
            (30001, new() { SerialNo = 30001, ItemType = ItemType.Driver, TableName = TableType.Driver, ItemTypeId = 301 }),
            (30002, new() { SerialNo = 30002, ItemType = ItemType.Driver, TableName = TableType.Driver, ItemTypeId = 302 }),
            (30003, new() { SerialNo = 30003, ItemType = ItemType.Driver, TableName = TableType.Driver, ItemTypeId = 302 }),
            (52001, new() { SerialNo = 52001, ItemType = ItemType.PFP, TableName = TableType.ProfileImg, ItemTypeId = 77 }),
            (60001, new() { SerialNo = 60001, ItemType = ItemType.Package, TableName = TableType.PackageItem, ItemTypeId = 5 }),
            (63001, new() { SerialNo = 63001, ItemType = ItemType.SlotChange, TableName = TableType.BuffItem, ItemTypeId = 1 }),
            (63002, new() { SerialNo = 63002, ItemType = ItemType.SlotChange, TableName = TableType.BuffItem, ItemTypeId = 2 }));
        return new TableSet().Add(ItemDataTable_List.NAME, items)
            .Add(VehicleDataTable_List.NAME, TableSet.List<VehicleDataTable_List, VehicleDataTable>((1001, new() { SerialNo = 1001 })))
            .Add(VehicleDecoDataTable_List.NAME, TableSet.List<VehicleDecoDataTable_List, VehicleDecoDataTable>((20001, new() { SerialNo = 20001, Type = VehicleDecoType.Wrapping })))
            .Add(DriverDataTable_List.NAME, TableSet.List<DriverDataTable_List, DriverDataTable>((301, new() { SerialNo = 301 }), (302, new() { SerialNo = 302 })))
            .Add(ProfileImgDataTable_List.NAME, TableSet.List<ProfileImgDataTable_List, ProfileImgDataTable>((77, new() { SerialNo = 77 })))
            .Add(PackageItemDataTable_List.NAME, TableSet.List<PackageItemDataTable_List, PackageItemDataTable>((5, new() { SerialNo = 5, PoolGroupID = 9 })));
    }

    [Fact]
    public void Items_cross_reference_the_rows_they_stand_for_in_both_directions()
    {
        var set = Catalogue();
        var q = set.Queries;
        // The rows are fetched from the manager, not built again, so that the Same assertions
        // below can compare references.
        var vehicle = set.Manager.GetDataTableOrNull<VehicleDataTable>(1001)!;
        var driver = set.Manager.GetDataTableOrNull<DriverDataTable>(302)!;
        var wrapItem = set.Manager.GetDataTableOrNull<ItemDataTable>(20001)!;

        Assert.Equal(1001, q.ToItemDataTable(TableType.Vehicle, 1001)?.SerialNo);
        Assert.Equal(1001, q.ToItemDataTable(vehicle)?.SerialNo);
        // Driver 302 has two items; the reverse lookup gives the first, 30002.
        Assert.Equal(30002, q.ToItemDataTable(driver)?.SerialNo);
        Assert.Same(wrapItem, q.ToItemDataTable(wrapItem));
        // Items 63001 and 63002 name the buff table, but the catalogue registers no such list, so
        // they can't be reached through their target.
        Assert.Null(q.ToItemDataTable(TableType.BuffItem, 1));
        // The track has the same serial as the vehicle and still finds nothing: the kind of row is
        // part of the key, not just the number.
        Assert.Null(q.ToItemDataTable(new RaceTrackDataTable { SerialNo = 1001 }));
        Assert.Same(vehicle, q.ToOtherDataTable<VehicleDataTable>(set.Manager.GetDataTableOrNull<ItemDataTable>(1001)!));
        // The requested row type has to match the item's TableName; asking a vehicle item for a
        // driver gives null and doesn't throw.
        Assert.Null(q.ToOtherDataTable<DriverDataTable>(set.Manager.GetDataTableOrNull<ItemDataTable>(1001)!));
        Assert.NotNull(q.GetItemTypeDataTable<VehicleDecoDataTable>(wrapItem));
        Assert.NotNull(q.GetItemTypeDataTable<PackageItemDataTable>(set.Manager.GetDataTableOrNull<ItemDataTable>(60001)!));
        Assert.Null(q.GetItemTypeDataTable<SpinDataTable>(set.Manager.GetDataTableOrNull<ItemDataTable>(60001)!));
        Assert.Equal(30001, q.GetItemSN(set.Manager.GetDataTableOrNull<DriverDataTable>(301)!));
        Assert.Equal(52001, q.GetItemSN(set.Manager.GetDataTableOrNull<ProfileImgDataTable>(77)!));
        // GetItemSN reports a row without an item as 0, where the lookups that return rows use
        // null.
        Assert.Equal(0, q.GetItemSN(new ProfileImgDataTable { SerialNo = 78 }));
        Assert.Equal(20001, q.GetItemTable(set.Manager.GetDataTableOrNull<VehicleDecoDataTable>(20001)!)?.SerialNo);
        // SlotChange gives the first of the two SlotChange items. The value 1 gives null below
        // although item 63001 has ItemTypeId 1, so that number is not what the lookup matches on.
        Assert.Equal(63001, q.GetBuffItemDataTable(BuffItemType.SlotChange)?.SerialNo);
        Assert.Null(q.GetBuffItemDataTable((BuffItemType)1));
        Assert.Equal([20001], q.GetVehicleDecoDataTable(VehicleDecoType.Wrapping).Select(d => d.SerialNo));
        Assert.Empty(q.GetVehicleDecoDataTable(VehicleDecoType.Decal));
    }

    [Fact]
    public void The_item_index_reports_an_item_whose_row_is_missing_and_keeps_going()
    {
        // Item 9 refers to the Spin table, which the catalogue doesn't register. It goes in ahead
        // of the valid items, so finding vehicle 1001 afterwards proves that indexing went on past
        // it.
        var set = Catalogue();
        var items = (ItemDataTable_List)set.Manager.GetDataTableList(ItemDataTable_List.NAME)!;
        var withMissing = new ItemDataTable_List();
        withMissing.Add(9, new ItemDataTable { SerialNo = 9, ItemType = ItemType.Spin, TableName = TableType.Spin, ItemTypeId = 4 });
        foreach (var row in items.Rows) withMissing.Add(row.SerialNo, row);
        // Replaces the catalogue's item list before the first query, so the index is built from
        // the list with the broken item.
        set.Add(ItemDataTable_List.NAME, withMissing);
        var errors = new List<string>();
        // The log event is static and may carry messages from other code running at the same time,
        // so the handler keeps those that mention SpinDataTable and locks the list while adding.
        void Capture(Engine.LogType type, string text, string _) { if (text.Contains("SpinDataTable")) lock (errors) errors.Add(text); }
        Engine.Log.LogReceived += Capture;
        try
        {
            // The first lookup builds the index and so triggers the report; the handler has to be
            // attached before it.
            Assert.Equal(1001, set.Queries.ToItemDataTable(TableType.Vehicle, 1001)?.SerialNo);
            Assert.Null(set.Queries.ToItemDataTable(TableType.Spin, 4));
        }
        finally
        {
            // Detached even when an assertion fails, since a static event would otherwise keep
            // calling this handler during later tests.
            Engine.Log.LogReceived -= Capture;
        }

        // Two lookups ran but one message is expected, so the report belongs to building the
        // index, not to each query. The text lists the item's serial, its type, the missing row
        // type and the ItemTypeId.
        Assert.Equal(["Do not found ItemTable : 9, Spin, SpinDataTable, 4"], errors);
    }

    /// <summary>
    /// The hard currencies are easy to swap: HardCurrency pairs with PaidHC and FreeHardCurrency
    /// with plain HC. An item that is no currency, such as Vehicle, becomes None and stays None on
    /// the way back, so the round trip doesn't restore it.
    /// </summary>
    [Theory]
    [InlineData(ItemType.SoftCurrency, MoneyType.SC, ItemType.SoftCurrency)]
    [InlineData(ItemType.HardCurrency, MoneyType.PaidHC, ItemType.HardCurrency)]
    [InlineData(ItemType.RacepassTicket, MoneyType.RacepassTicket, ItemType.RacepassTicket)]
    [InlineData(ItemType.FreeHardCurrency, MoneyType.HC, ItemType.FreeHardCurrency)]
    [InlineData(ItemType.SpinToken, MoneyType.SpinToken, ItemType.SpinToken)]
    [InlineData(ItemType.Vehicle, MoneyType.None, ItemType.None)]
    [InlineData(ItemType.None, MoneyType.None, ItemType.None)]
    public void Currency_items_and_money_types_convert_both_ways(ItemType item, MoneyType money, ItemType back)
    {
        Assert.Equal(money, ExtensionFunctions.TransMoneyType(item));
        Assert.Equal(back, ExtensionFunctions.TransItemType(ExtensionFunctions.TransMoneyType(item)));
    }

    [Theory]
    [InlineData(MoneyType.IAP)]
    [InlineData(MoneyType.AD)]
    [InlineData(MoneyType.Free)]
    [InlineData(MoneyType.None)]
    [InlineData(MoneyType.Max)]
    public void Ways_of_paying_that_are_no_currency_have_no_item(MoneyType money) =>
        Assert.Equal(ItemType.None, ExtensionFunctions.TransItemType(money));

    /// <summary>
    /// Weather 1 to 4 have icons, while 0 and 5 give an empty name. The minimap name drops the last
    /// underscore and what follows: Track_Forest_01 becomes Track_Forest, Dunes has no underscore
    /// and stays whole, and _x is cut to nothing. The thumbnail puts its prefix before the uncut
    /// prefab name.
    /// </summary>
    [Theory]
    [InlineData("Track_Forest_01", 1, "icon_weather_day", "Track_Forest", "ThumbNail_Track_Forest_01")]
    [InlineData("Track_City_Night", 2, "icon_weather_night", "Track_City", "ThumbNail_Track_City_Night")]
    [InlineData("Track_Rain", 3, "icon_weather_rain", "Track", "ThumbNail_Track_Rain")]
    [InlineData("Dunes", 4, "icon_weather_sunset", "Dunes", "ThumbNail_Dunes")]
    [InlineData("_x", 0, "", "", "ThumbNail__x")]
    [InlineData("", 5, "", "", "ThumbNail_")]
    public void Track_image_minimap_and_weather_names(string prefab, byte weather, string weatherIcon, string minimap, string thumbnail)
    {
        var track = new RaceTrackDataTable { PrefabName = prefab, Weather = weather };
        Assert.Equal((weatherIcon, minimap, thumbnail),
            (ExtensionFunctions.GetWeatherIconName(track), ExtensionFunctions.GetTrackMiniMapIconName(track), ExtensionFunctions.GetTrackImageName(track)));
    }

    [Fact]
    public void Names_built_from_enumerations_use_member_names()
    {
        // The icon names contain the enum members' names, so renaming a member of these enums
        // changes which icon is asked for.
        Assert.Equal("Icon_RaceMode_Item_Solo", ExtensionFunctions.GetModeIconName(RaceType.Item, RaceMatchType.Solo));
        Assert.Equal("Icon_RaceMode_TimeAttack_Team", ExtensionFunctions.GetModeIconName(RaceType.TimeAttack, RaceMatchType.Team));
        Assert.Equal("D_Icon_Type_Attacker", ExtensionFunctions.GetIconName(StatType.Attacker));
        Assert.Equal("DN_Icon_Class_S", ExtensionFunctions.GetIconName(ItemGrade.S));
        Assert.True(ExtensionFunctions.IsHeal(TrackItemType.HealBox));
        Assert.False(ExtensionFunctions.IsHeal(TrackItemType.Shield));
        // Eight different values make any swapped pair visible. Here Power comes before HP, the
        // reverse of the tuning slots, and index 8 lies past the last stat and gives 0.
        var v = new VehicleDataTable { Acceleration = 1, SecondAcceleration = 2, DriftAcceleration = 3, MaxVelocity = 4, AngleVelocity = 5, Power = 6, HP = 7, Torque = 8 };
        Assert.Equal([1f, 2, 3, 4, 5, 6, 7, 8, 0], Enumerable.Range(0, 9).Select(i => ExtensionFunctions.GetVehicleBaseStat(v, (VehicleStatType)i)));
    }

    [Fact]
    public void A_cloned_row_is_equal_and_independent()
    {
        var track = new RaceTrackDataTable { SerialNo = 4, Name = "T", LapCount = 3, GimmickList = ["a", "b"], BonusLength = 500, LimitTime = uint.MaxValue };
        Assert.True(ExtensionFunctions.TryGetCloneTable(track, out var copy));
        Assert.NotSame(track, copy);
        // Compares the recorded contents of both rows, including the list and the largest uint,
        // after the line above has shown they are separate objects.
        Assert.Equal(Schemas.RowRecorder.Of(track), Schemas.RowRecorder.Of(copy!));
        copy!.LapCount = 9;
        copy.GimmickList = [.. copy.GimmickList, "c"];
        Assert.Equal((byte)3, track.LapCount);
        Assert.Equal(["a", "b"], track.GimmickList);

        // The type argument must be written out because a bare null gives the compiler nothing to
        // infer it from. A null source is an ordinary miss: false, with a null copy.
        Assert.False(ExtensionFunctions.TryGetCloneTable<ShopDataTable>(null, out var nothing));
        Assert.Null(nothing);
    }


    [Fact]
    public void Every_cache_is_rebuilt_when_the_tables_are_loaded_again()
    {
        var set = Catalogue();
        var q = set.Queries;
        // The catalogue lacks these three tables, so they are added here to give each cached query
        // something to hold.
        set.Add(VehicleLevelDataTable_List.NAME, TableSet.List<VehicleLevelDataTable_List, VehicleLevelDataTable>((1, new() { SerialNo = 1, GroupID = 1 })));
        set.Add(VehicleStatTuningDataTable_List.NAME, TableSet.List<VehicleStatTuningDataTable_List, VehicleStatTuningDataTable>((1, new() { SerialNo = 1, GroupNo = 1 })));
        set.Add(VehicleAbilityGroupDataTable_List.NAME, TableSet.List<VehicleAbilityGroupDataTable_List, VehicleAbilityGroupDataTable>((1, new() { SerialNo = 1, GroupID = 1 })));
        // These four queries fill the caches from the first tables. Without them the second half
        // would test a first build and say nothing about rebuilding.
        Assert.Single(q.GetVehicleLevelGroupList(1));
        Assert.Equal(1, q.GetVehicleStatTuningTables(1)![0]!.SerialNo);
        Assert.Equal(1, q.GetVehicleAbilityGroupDataTables(1).Single().GroupSN);
        Assert.Equal(1001, q.ToItemDataTable(TableType.Vehicle, 1001)?.SerialNo);

        // The replacement rows use new serials under the same group numbers, so a stale cache
        // would answer with the old serial. The levels are entered as 1 then 0 to check that the
        // rebuilt group is sorted again.
        set.Add(VehicleLevelDataTable_List.NAME, TableSet.List<VehicleLevelDataTable_List, VehicleLevelDataTable>(
            (2, new() { SerialNo = 2, GroupID = 1, Level = 1 }), (3, new() { SerialNo = 3, GroupID = 1, Level = 0 })));
        set.Add(VehicleStatTuningDataTable_List.NAME, TableSet.List<VehicleStatTuningDataTable_List, VehicleStatTuningDataTable>((7, new() { SerialNo = 7, GroupNo = 1 })));
        set.Add(VehicleAbilityGroupDataTable_List.NAME, TableSet.List<VehicleAbilityGroupDataTable_List, VehicleAbilityGroupDataTable>((8, new() { SerialNo = 8, GroupID = 1 })));
        // The item's serial changes to 1002 while its target stays vehicle 1001, so the same
        // lookup key has to give a different item.
        set.Add(ItemDataTable_List.NAME, TableSet.List<ItemDataTable_List, ItemDataTable>(
            (1002, new() { SerialNo = 1002, ItemType = ItemType.Vehicle, TableName = TableType.Vehicle, ItemTypeId = 1001 })));

        // The same TableQueries object is asked again, with no call to reset it; adding the lists
        // must be enough to drop what it remembered.
        Assert.Equal([3, 2], q.GetVehicleLevelGroupList(1).Select(l => l.SerialNo));
        Assert.Equal(7, q.GetVehicleStatTuningTables(1)![0]!.SerialNo);
        Assert.Equal(8, q.GetVehicleAbilityGroupDataTables(1).Single().GroupSN);
        Assert.Equal(1002, q.ToItemDataTable(TableType.Vehicle, 1001)?.SerialNo);
    }

    [Fact]
    public void Modes_boosts_shops_and_pools_are_found_as_the_first_matching_row()
    {
        // Serials 3 and 1 describe the same mode, and 3 is expected because it comes first in the
        // list, not because of its number.
        var modes = TableSet.List<RaceModeDataTable_List, RaceModeDataTable>(
            (3, new() { SerialNo = 3, RaceType = RaceType.Speed, RaceMatchType = RaceMatchType.Team }),
            (1, new() { SerialNo = 1, RaceType = RaceType.Speed, RaceMatchType = RaceMatchType.Team }),
            (2, new() { SerialNo = 2, RaceType = RaceType.Item, RaceMatchType = RaceMatchType.Solo }));
        Assert.True(ExtensionFunctions.TryGetTableData(modes, RaceType.Speed, RaceMatchType.Team, out var mode));
        Assert.Equal(3, mode!.SerialNo);
        Assert.False(ExtensionFunctions.TryGetTableData(modes, RaceType.Custom, RaceMatchType.Solo, out var none));
        Assert.Null(none);

        // Type and level must both match exactly. Serials 2 and 3 tie and the earlier wins; -1 is
        // an ordinary level to look for; and level 1 exists for the drift boost but not for the
        // nitro boost, so that query gives null.
        var boosts = TableSet.List<RaceBoostDataTable_List, RaceBoostDataTable>(
            (1, new() { SerialNo = 1, BoostType = BoostType.DRIFT_BOOST, BoostLevel = 1 }),
            (2, new() { SerialNo = 2, BoostType = BoostType.DRIFT_BOOST, BoostLevel = 2 }),
            (3, new() { SerialNo = 3, BoostType = BoostType.DRIFT_BOOST, BoostLevel = 2 }),
            (4, new() { SerialNo = 4, BoostType = BoostType.NITRO_BOOST, BoostLevel = -1 }));
        var q = new TableSet().Add(RaceBoostDataTable_List.NAME, boosts).Queries;
        Assert.Equal(2, q.GetRaceBoostDataTable(BoostType.DRIFT_BOOST, 2)?.SerialNo);
        Assert.Equal(4, q.GetRaceBoostDataTable(BoostType.NITRO_BOOST, -1)?.SerialNo);
        Assert.Null(q.GetRaceBoostDataTable(BoostType.NITRO_BOOST, 1));

        var shops = TableSet.List<ShopDataTable_List, ShopDataTable>((5, new() { SerialNo = 5, ShopID = 7 }), (2, new() { SerialNo = 2, ShopID = 7 }));
        Assert.Equal(5, ExtensionFunctions.GetShopDataTableByShopId(shops, 7)?.SerialNo);
        Assert.Null(ExtensionFunctions.GetShopDataTableByShopId(shops, 8));

        // Serial 4 stands before serial 2, so the tracks are expected as 9, 8, in list order.
        var tracks = TableSet.List<RaceTrackPoolDataTable_List, RaceTrackPoolDataTable>((4, new() { SerialNo = 4, GroupID = 1, RaceTrackSN = 9 }), (2, new() { SerialNo = 2, GroupID = 1, RaceTrackSN = 8 }));
        Assert.Equal([9, 8], ExtensionFunctions.GetRaceTrackPoolList(tracks, 1).Select(t => t.RaceTrackSN));
        var package = TableSet.List<PackageItemPoolDataTable_List, PackageItemPoolDataTable>((1, new() { SerialNo = 1, GroupID = 3 }), (2, new() { SerialNo = 2, GroupID = 4 }));
        Assert.Equal([1], ExtensionFunctions.GetItemListByGroupId(package, 3).Select(p => p.SerialNo));

        var vehicles = TableSet.List<VehicleDataTable_List, VehicleDataTable>(
            (1, new() { SerialNo = 1, StatType = StatType.Speeder }), (2, new() { SerialNo = 2, StatType = StatType.Speeder }), (3, new() { SerialNo = 3, StatType = StatType.Attacker }));
        new TableSet().Add(VehicleDataTable_List.NAME, vehicles).Queries.GetVehicleTotalCount(out var total, out var byType);
        Assert.Equal(3, total);
        // Two Speeders and one Attacker add up to the total of 3, and the dictionary has entries
        // for those two types alone.
        Assert.Equal(new Dictionary<StatType, int> { [StatType.Speeder] = 2, [StatType.Attacker] = 1 }, byType);
    }

    /// <summary>
    /// Fixes what an absent table looks like to callers: an empty list for levels and abilities,
    /// null for tunings and single rows, 0 for an item serial, and a zero count with an empty
    /// dictionary. None of these calls may throw.
    /// </summary>
    [Fact]
    public void Queries_without_their_tables_answer_nothing()
    {
        var q = new TableSet().Queries;
        Assert.Empty(q.GetVehicleLevelGroupList(1));
        Assert.Null(q.GetVehicleStatTuningTables(1));
        Assert.Empty(q.GetVehicleAbilityGroupDataTables(1));
        Assert.Null(q.ToItemDataTable(TableType.Vehicle, 1));
        Assert.Null(q.GetRaceBoostDataTable(BoostType.START_BOOST, 1));
        Assert.Equal(0, q.GetItemSN(new DriverDataTable { SerialNo = 1 }));
        q.GetVehicleTotalCount(out var total, out var byType);
        Assert.Equal(0, total);
        Assert.Empty(byType);
    }
}

/// <summary>The queries that reach the engine's services: the race directing's driver order, the device's clock.</summary>
[Collection(EngineCollection.Name)]
public sealed class QueryEngineTests : Game.Tests.Core.CoreEngineTest
{
    /// <summary>
    /// Vehicle 1002 has its own rows, while 1001 and 1003 fall back to the row of their kind. For
    /// 1003 and driver 301 the bike row's second name is empty, which counts as not found. Driver
    /// 304 is past the fourth field, and driver 999 and vehicle 4242 are unknown; these also give
    /// false with an empty name.
    /// </summary>
    [Theory]
    [InlineData(1002, 305, true, "own1")]
    [InlineData(1002, 301, true, "own2b")]
    [InlineData(1002, 302, true, "own3")]
    [InlineData(1001, 305, true, "car1")]
    [InlineData(1001, 303, true, "car4")]
    [InlineData(1003, 302, true, "bike3")]
    [InlineData(1003, 301, false, "")]
    [InlineData(1001, 304, false, "")]
    [InlineData(1001, 999, false, "")]
    [InlineData(4242, 305, false, "")]
    public void Timeline_names_come_from_the_vehicle_row_else_the_vehicle_kind_row_by_driver_index(int vehicle, int driver, bool found, string name)
    {
        // Row 3 names vehicle 1002 but another timeline type, so it must be skipped. Row 4 fits
        // but has no second name, so driver 301 gets own2b from row 5, while the other drivers
        // keep the names of row 4. Row 1 serves cars in a Podium query although its own type is
        // None.
        var lines = TableSet.List<TimeLineDirectionDataTable_List, TimeLineDirectionDataTable>(
            (1, QueryTests.Line(1, 0, DirectingTimeLineType.None, "car", "car2")),
            (2, QueryTests.Line(2, 1, DirectingTimeLineType.Podium, "bike")),
            (3, QueryTests.Line(3, 1002, DirectingTimeLineType.None, "wrongscene", "wrong2")),
            (4, QueryTests.Line(4, 1002, DirectingTimeLineType.Podium, "own", "")),
            (5, QueryTests.Line(5, 1002, DirectingTimeLineType.Podium, "later", "own2b")));
        var set = QueryTests.Directing();
        var q = set.Queries;
        // The driver order is reached through this singleton, so it must be given the same manager
        // as the queries before the first lookup.
        Game.Race.Cameras.DirectingTimeLineManager.Instance.Tables = set.Manager;

        Assert.Equal(found, q.TryGetTimeLineRootObjectName(lines, vehicle, driver, DirectingTimeLineType.Podium, out var root));
        Assert.Equal(name, root);
        // The direct call on a single row gives an empty string, not null, for the fifth driver.
        Assert.Equal(string.Empty, q.GetTimeLineRootObjectNameFromDriverSN(lines.Get(1)!, 304));
    }

    [Fact]
    public void A_cloned_date_goes_through_its_zone_less_text_and_comes_back_as_device_local_time()
    {
        // A custom zone with a fixed offset and no daylight saving makes the nine-hour shift the
        // same on any machine.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus9", TimeSpan.FromHours(9), "Plus9", "Plus9");
        Game.Core.DeviceClock.Provider = new Engine.ManualTimeProvider(localZone: zone);
        try
        {
            // The source time has milliseconds and is marked UTC, so both the loss of the fraction
            // and the shift by the zone show in the copy.
            var shop = new ShopDataTable { StartDate = new DateTime(2025, 1, 2, 12, 4, 5, 678, DateTimeKind.Utc) };
            Assert.True(ExtensionFunctions.TryGetCloneTable(shop, out var copy));
            // "01/02/2025 12:04:05" read as a time of UTC+9 is 03:04:05 UTC; the milliseconds are not written.
            Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), copy!.StartDate);
            // Checked separately because DateTime equality compares ticks and ignores Kind.
            Assert.Equal(DateTimeKind.Utc, copy.StartDate.Kind);
        }
        finally
        {
            // The provider is process-wide, so it is put back to null even after a failed
            // assertion; otherwise the UTC+9 zone would reach later tests.
            Game.Core.DeviceClock.Provider = null!;
        }
    }
}
