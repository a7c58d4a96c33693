/*
 * Loads the table sources of data/sample as one set and checks that the set is whole and
 * consistent. SampleSetFixture finds the repository, writes the sources as a revision into a
 * sandbox and loads it; xUnit creates the fixture once per test class, so the tests of a class
 * share its tables and should leave them unchanged. The tests compare load order, dates, row
 * counts, constants, texts and the references between tables. The timeline tests also set the
 * tables of a process-wide instance, and they run in the engine collection.
 */
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.DataTables.Schemas;

namespace Game.Tests.DataTables.Sample;

/// <summary>The sample table sources of data/sample, written once into a revision and loaded in full.</summary>
public sealed class SampleSetFixture : IDisposable
{
    public SampleSetFixture()
    {
        // The search climbs from the program's folder to the nearest one that holds Racing.slnx.
        // Above the root of the drive Parent is null, which ends the loop and makes the next
        // statement throw instead of using a wrong path.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) dir = dir.Parent;
        SourceFolder = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "data", "sample");
        Box = new TableSandbox();
        // The revision has to be written before the manager below initializes, since both work on
        // the folders of the same settings. The table folder and the built-in folder are passed
        // separately, which lets a later test load the base tables without the first.
        var (written, missing) = TableWriterTool.Program.WriteRevision(SourceFolder, Box.TablePath, Box.Settings.BuiltInTablePath, Box.Settings, compress: true);
        Written = written;
        Missing = missing;
        Tables = new DataTableManager(Box.Settings);
        // The handler is attached before Initialize, or the names of the tables registered by it
        // would be lost. Registered already exists here, because property initializers run before
        // the constructor's body.
        Tables.Loader.TableRegistered += name => Registered.Add(name);
        Result = Tables.Initialize();
    }

    public string SourceFolder { get; }
    public TableSandbox Box { get; }
    public int Written { get; }
    public List<string> Missing { get; }
    public DataTableManager Tables { get; }
    public DataTableLoadResult Result { get; }
    public List<string> Registered { get; } = [];

    /// <summary>
    /// The table's name is taken by reflection from the public NAME constant of the list class, so
    /// a caller gives the type alone. The null-forgiving marks check nothing at run time: a class
    /// without that field fails here with a NullReferenceException.
    /// </summary>
    public TList List<TList>() where TList : DataTableListBase =>
        Tables.GetDataTableList<TList>((string)typeof(TList).GetField("NAME")!.GetRawConstantValue()!)!;

    public void Dispose() => Box.Dispose();
}

public class SampleSetTests(SampleSetFixture sample) : IClassFixture<SampleSetFixture>
{
    [Fact]
    public void All_72_tables_load_from_the_sample_set_in_the_fixed_order_and_the_two_unloaded_answer_nothing()
    {
        Assert.Equal(72, sample.Written);
        Assert.Empty(sample.Missing);
        Assert.True(sample.Result.Success, sample.Result.FailedTable);
        // The sequences are compared element by element, so the right tables registered in another
        // order would fail as well.
        Assert.Equal(DataTableCatalog.LoadOrder.Select(t => t.Name), sample.Registered);
        Assert.All(DataTableCatalog.LoadOrder, t => Assert.True(sample.Tables.GetDataTableList(t.Name)!.Count > 0, t.Name));
        foreach (var t in DataTableCatalog.NotLoaded)
        {
            Assert.False(sample.Tables.IsContains(t.Name));
            Assert.Null(sample.Tables.GetDataTableList(t.Name));
            Assert.Null(sample.Tables.GetDataTable(t.Name, 1));
        }
    }

    [Fact]
    public void The_sample_dates_name_the_same_moments_on_a_device_whose_zone_is_not_UTC()
    {
        // A custom zone does not depend on the zones installed on the machine. Nine hours off UTC,
        // a date wrongly taken as local time would differ plainly.
        var eastNine = TimeZoneInfo.CreateCustomTimeZone("Test+09", TimeSpan.FromHours(9), "Test+09", "Test+09");
        DataTableListBase Read(DataTableSetEntry table, TimeZoneInfo zone)
        {
            // Each call decrypts and parses the file again into a list of its own, so the tables
            // shared through the fixture are not touched.
            var body = sample.Box.Cipher.Decryption(File.ReadAllBytes(TableVersion.PathInFolder(sample.Box.TablePath, table.FileName)));
            var list = table.Create!();
            list.Load(new TableReader(body) { LocalZone = zone });
            return list;
        }

        // The count guards the comparison: in a set without date fields both readings would agree
        // and prove nothing.
        int dates = 0;
        foreach (var table in DataTableCatalog.LoadOrder)
        {
            var onUtc = Read(table, TimeZoneInfo.Utc);
            var offUtc = Read(table, eastNine);
            foreach (var (serialNo, row) in onUtc.DataList)
            {
                var fields = RowRecorder.Of(row);
                Assert.Equal(fields, RowRecorder.Of(offUtc.GetDataTable(serialNo)!));
                dates += fields.Count(f => f.Kind == "date");
            }
        }

        Assert.True(dates > 0);
        // Two equal readings could still both be shifted, so one date read in the other zone is
        // also compared with the moment its source text names.
        var attendance = (AttendanceScheduleDataTable)Read(DataTableCatalog.LoadOrder.Single(t => t.Name == AttendanceScheduleDataTable_List.NAME), eastNine).GetDataTable(1)!;
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), attendance.StartDate); // "2024-01-01T00:00:00Z" in the source
    }

    [Fact]
    public void The_built_in_base_tables_load_on_their_own()
    {
        // The copied settings point to a table folder that does not exist, which leaves the
        // built-in files as the one source. A separate manager keeps the shared one as it is.
        var early = new DataTableManager(sample.Box.Settings with { TablePath = Path.Combine(sample.Box.Root, "no-download-yet") });
        var result = early.InitializeBaseTables();
        Assert.True(result.Success);
        Assert.All(result.Sources.Values, s => Assert.Equal(BaseTableSource.BuiltIn, s));
        Assert.NotNull(early.GetDataTableList(LocalizationDataTable_List.NAME));
    }

    [Fact]
    public void The_set_holds_what_a_race_the_lobby_and_the_shop_need()
    {
        var vehicles = sample.List<VehicleDataTable_List>().Rows.ToList();
        Assert.Equal(7, vehicles.Count);
        Assert.Equal(2, vehicles.Count(v => v.VehicleModelType == VehicleModelType.Bike && v.VehicleType == VehicleType.Bike));
        Assert.Single(vehicles, v => v.UnlockType == UnlockType.Unvisible);
        Assert.Equal(5, sample.List<DriverDataTable_List>().Count);
        Assert.Equal(2, sample.List<RaceTrackDataTable_List>().Count);
        // One race row per item kind (from 101) and the lobby world's three items (1, 2, 25) on top.
        Assert.Equal(Enum.GetValues<TrackItemType>(), sample.List<TrackItemDataTable_List>().Rows.Where(i => i.SerialNo > 100).Select(i => i.TrackItemType).Order());
        Assert.Equal([1, 2, 25], sample.List<TrackItemDataTable_List>().Rows.Where(i => i.SerialNo <= 100).Select(i => i.SerialNo).Order());
        Assert.Equal(Enumerable.Range(0, 8), sample.List<TrackItemTrapDataTable_List>().DataList.Keys.Order());
        // Unlike the trap keys above, these are compared without sorting, so the effect rows must
        // also come in the order 1 to 35.
        Assert.Equal(Enumerable.Range(1, 35), sample.List<RaceFXDataTable_List>().DataList.Keys);
        var modes = sample.List<RaceModeDataTable_List>();
        // A race mode is found by race type and match type together, so each pair listed here
        // needs a row of its own; item and speed races need one for solo and one for team.
        foreach (var (race, match) in new[] { (RaceType.Item, RaceMatchType.Solo), (RaceType.Item, RaceMatchType.Team), (RaceType.Speed, RaceMatchType.Solo), (RaceType.Speed, RaceMatchType.Team), (RaceType.TimeAttack, RaceMatchType.Solo), (RaceType.Practice, RaceMatchType.Solo), (RaceType.Custom, RaceMatchType.Solo) })
            Assert.True(ExtensionFunctions.TryGetTableData(modes, race, match, out _), $"{race} {match}");
        // The time attack page and the lobby ask for the time attack race by its row.
        Assert.Equal((RaceType.TimeAttack, RaceMatchType.Solo), (modes.DataList[Game.Lobby.RaceEntry.UITimeAttackPageView.Buttons.TimeAttackRaceSN] is RaceModeDataTable t ? (t.RaceType, t.RaceMatchType) : default));
        // With the cast and the added one, the first row must have league value 0 and the
        // twentieth 19: the rows have to follow the order of the enum without a gap.
        Assert.Equal(Enumerable.Range(1, 20), sample.List<LeagueDataTable_List>().Rows.Select(l => (int)l.LeagueType + 1));
        // Daily deals, mystery box, step up, then the wheel, the premium box and a shop out of its period.
        Assert.Equal([ShopDisplayType.Small, ShopDisplayType.Gacha, ShopDisplayType.Sequence, ShopDisplayType.Small, ShopDisplayType.Gacha, ShopDisplayType.Small],
            sample.List<ShopDataTable_List>().Rows.Select(s => s.DisplayType));
    }

    [Fact]
    public void The_league_reward_rows_climb_in_points_each_inside_the_league_it_names()
    {
        // The league board and the League page walk the rows in table order: a row out of order is a reward the
        // board never counts towards.
        var leagues = sample.List<LeagueDataTable_List>().Rows.ToDictionary(l => l.LeagueType);
        var rewards = sample.List<LeaguePointRewardDataTable_List>().Rows.ToList();
        // The points are compared with a sorted copy of themselves, so equal neighbours pass and
        // any drop fails.
        Assert.Equal(rewards.Select(r => r.LeaguePopint).Order(), rewards.Select(r => r.LeaguePopint));
        // Both ends of a league's range count as inside. A reward that names a league without a
        // row fails on the dictionary lookup.
        Assert.All(rewards, r => Assert.InRange(r.LeaguePopint, leagues[r.LeagueType].MinPoint, leagues[r.LeagueType].MaxPoint));
    }

    [Fact]
    public void The_sample_constants_equal_the_built_in_starting_values_so_the_sample_set_drives_as_the_built_in_values_do()
    {
        var constants = new ConstantManager(sample.Tables);
        constants.Initialize();
        // The loop runs over the built-in keys and not over the table, so a constant that has a
        // row but no built-in value is not compared here. The tolerance of 1e-9 lets rounding in
        // the last digits pass, but not a changed value.
        Assert.All(ActorConstants.BuiltInKeys, key =>
        {
            Assert.True(ActorConstants.TryGetBuiltIn(key, out var builtIn));
            Assert.True(Math.Abs(builtIn - constants.GetConstant(key)) < 1e-9, $"{key}: table {constants.GetConstant(key)}, built in {builtIn}");
        });
        // The latency threshold is whole milliseconds, as the round trip and the racers' latency reports are.
        Assert.Equal(Game.Race.Session.RaceConstants.BuiltIn.BadLatency, (float)constants.GetConstant(ConstantType.BadLatency));
        Assert.Equal(300, constants.GetConstant<int>(ConstantType.BadLatency));
    }

    [Fact]
    public void Every_constant_has_a_row_and_the_managers_read_the_set()
    {
        var keys = sample.List<ConstantDataTable_List>().Rows.Select(r => r.Key).ToHashSet();
        // The names come from the enum, so a new member of ConstantType fails this test until the
        // sample source has a row for it.
        Assert.All(Enum.GetNames<ConstantType>().Where(n => n != "Max"), n => Assert.Contains(n, keys));
        var constants = new ConstantManager(sample.Tables);
        constants.Initialize();
        Assert.Equal((5, 0, 1, 22001), (constants.GetConstant<int>(ConstantType.ResetTime), constants.GetConstant<int>(ConstantType.ResetDayOfWeek),
            constants.GetConstant<int>(ConstantType.CountdownInterval), constants.GetConstant<int>(ConstantType.DefaultNumberPlateSN)));
        Assert.Equal(MoneyType.HC, constants.GetConstant<MoneyType>(ConstantType.TimeAttackMoneyType));
        // Some constants hold the serial number of a row or the id of a group elsewhere. The value
        // alone proves little, so each is followed to its target: an item, a vehicle decoration
        // and a non-empty pool of tracks.
        Assert.NotNull(sample.Tables.GetDataTableOrNull<ItemDataTable>(constants.GetConstant<int>(ConstantType.SlotChangeItemSN)));
        Assert.NotNull(sample.Tables.GetDataTableOrNull<VehicleDecoDataTable>(constants.GetConstant<int>(ConstantType.DefaultNumberPlateSN)));
        Assert.NotEmpty(ExtensionFunctions.GetRaceTrackPoolList(sample.List<RaceTrackPoolDataTable_List>(), constants.GetConstant<int>(ConstantType.CustomRaceTrackGroupID)));

        var texts = new LocalizationManager(sample.Tables, new Engine.MemorySettingsStore());
        texts.Initialize();
        // The expected text has a real line feed between the lines, not a backslash followed by an
        // n.
        Assert.Equal("First line\nSecond line", texts.Localization("Multiline_Sample"));
        Assert.Equal("English", texts.GetLanguageFullName(LanguageType.EN));
    }

    /// <summary>The columns whose texts are localisation keys.</summary>
    private static readonly HashSet<string> KeyColumns =
    [
        "Name", "Desc", "IngameDesc", "UnlockMessage", "Description", "MissionText", "AchievementText", "TitleKey", "MessageKey",
        "ContentsText", "ShopName", "TitleText", "ActiveText", "MissionTitle",
    ];

    [Fact]
    public void Every_text_the_tables_and_the_client_name_has_a_korean_and_an_english_text()
    {
        // Grouping first lets a repeated key through with its first row; ToDictionary on the rows
        // themselves would throw on a duplicate.
        var texts = sample.List<LocalizationDataTable_List>().Rows.GroupBy(r => r.Key).ToDictionary(g => g.Key, g => g.First());
        var keys = new List<string>();
        foreach (var entry in DataTableCatalog.LoadOrder)
        {
            // Columns are picked by their name alone, so a table whose Name or similar column is
            // not meant as a key has to be skipped here, or its values would be demanded as texts.
            if (entry.Name is LocalizationDataTable_List.NAME or RaceModeDataTable_List.NAME or RaceFXDataTable_List.NAME) continue;
            foreach (var row in sample.Tables.GetDataTableList(entry.Name)!.DataList.Values)
                keys.AddRange(RowRecorder.Of(row).Where(f => KeyColumns.Contains(f.Column) && f.Value.Length > 0).Select(f => f.Value));
        }

        // Further keys are put together from enum names: a prefix for error codes, a format for
        // item types and another prefix for responses, where Success is left out because it is no
        // failure. A new member of these enums therefore needs its texts in the sample source
        // before this test passes.
        keys.AddRange(Enum.GetNames<Game.Protocol.ClientErrorCode>().Select(n => "E_" + n));
        keys.AddRange(Enum.GetNames<ItemType>().Select(n => ExtensionFunctions.CATEGORY_NAME_FORMAT.Replace("{0}", n)));
        keys.AddRange(Enum.GetNames<LeagueType>().Where(n => n != "Max"));
        keys.AddRange(Enum.GetNames<Game.Protocol.ResponseCode>().Where(n => n != "Success").Select(n => "Response_Failed_" + n));
        keys.AddRange(["BattleResult_Ranking_1", "BattleResult_Ranking_2", "BattleResult_Ranking_3", "BattleResult_Ranking_4", "LanguageSetting_1", "LanguageSetting_2"]);
        keys.AddRange([Game.ClientState.ProgressNoticeDataContainer.GET_A_NEW_LEAGUE_RECEIVE, Game.ClientState.ProgressNoticeDataContainer.GET__LEAGUE_LEVEL_UP]);

        Assert.All(keys.Distinct(), key =>
        {
            Assert.True(texts.TryGetValue(key, out var text), $"no text for {key}");
            Assert.False(string.IsNullOrWhiteSpace(text!.EN), $"{key} has no English text");
            Assert.False(string.IsNullOrWhiteSpace(text.KO), $"{key} has no Korean text");
        });
    }

    [Fact]
    public void The_cross_references_of_the_set_resolve()
    {
        var q = new TableQueries(sample.Tables);
        // The capture has to be open before the first item lookup, since the lines written by the
        // lookups are compared with an exact list further down.
        using var log = new Managers.LogCapture("Do not found ItemTable");
        foreach (var item in sample.List<ItemDataTable_List>().Rows)
        {
            // For these kinds the table name built in the next statement would lead to no table;
            // they are checked through their log lines after the loop.
            if (item.TableName is TableType.None or TableType.Money or TableType.TuningMaterial or TableType.BuffItem) continue;
            Assert.NotNull(sample.Tables.GetDataTable(item.TableName + "DataTable", item.ItemTypeId));
            // The way back must end at the same row object, so two items with the same TableName
            // and ItemTypeId would fail here for one of them.
            Assert.Same(item, q.ToItemDataTable(item.TableName, item.ItemTypeId));
        }

        // Kinds without a table of their own (currencies, tuning materials, buff items, none) are reported, one line
        // per such item; every other item resolves.
        var unresolved = sample.List<ItemDataTable_List>().Rows.Where(i => i.TableName is TableType.None or TableType.Money or TableType.TuningMaterial or TableType.BuffItem);
        // Both sides are sorted, so the order of the lines does not matter, but their number does:
        // a line too many, or one written twice, fails.
        Assert.Equal(unresolved.Select(i => $"Do not found ItemTable : {i.SerialNo}, {i.ItemType}, {i.TableName}DataTable, {i.ItemTypeId}").Order(), log.Lines.Order());
        foreach (var v in sample.List<VehicleDataTable_List>().Rows)
        {
            // Each vehicle has to be complete: an item with the vehicle's own serial number, five
            // level rows, tuning rows without a null and four ability rows, none of which may have
            // 0 as its ability.
            Assert.Equal(v.SerialNo, q.ToItemDataTable(v)!.SerialNo);
            Assert.Equal(5, q.GetVehicleLevelGroupList(v.LvGroupID).Count);
            Assert.All(q.GetVehicleStatTuningTables(v.StatTuningGroupID)!, Assert.NotNull);
            var abilities = q.GetVehicleAbilityGroupDataTables(v.AbilityGroupID);
            Assert.Equal(4, abilities.Count);
            Assert.All(abilities, a => Assert.NotEqual(0, a.AbilitySN));
        }

        // ApplyDriverID is looked up among the items and not among the drivers, so a costume has
        // to name the driver's item.
        foreach (var c in sample.List<DriverCostumeDataTable_List>().Rows) Assert.NotNull(sample.Tables.GetDataTableOrNull<ItemDataTable>(c.ApplyDriverID));
        foreach (var level in new[] { 1, 2, 3 }) Assert.NotNull(q.GetRaceBoostDataTable(BoostType.START_BOOST, level));
        // Boost rows are found by kind and level together. Just the pairs listed are demanded; a
        // kind missing at another level does not fail here.
        foreach (var (type, level) in new[] { (BoostType.TURBO_BOOST, -1), (BoostType.NITRO_BOOST, -1), (BoostType.TWIN_BOOST, -1), (BoostType.DRIFT_BOOST, 3), (BoostType.TRIGGER_BOOST, 0), (BoostType.TRIGGER_BOOST, 1) })
            Assert.NotNull(q.GetRaceBoostDataTable(type, level));
        var fx = sample.List<RaceFXDataTable_List>();
        // The effect lists of all boosts are flattened into one sequence of serial numbers, and
        // each must lead to an effect row.
        Assert.All(sample.List<RaceBoostDataTable_List>().Rows.SelectMany(b => b.FXList), sn => Assert.NotNull(fx.Get(sn)));
        Assert.All(sample.List<NitroGroupDataTable_List>().Rows, n => Assert.NotNull(sample.Tables.GetDataTableOrNull<TrackItemDataTable>(n.TrackItemSN)));
        Assert.All(sample.List<ProductDataTable_List>().Rows, p => Assert.NotNull(sample.Tables.GetDataTableOrNull<ItemDataTable>(p.ItemSN)));
        Assert.Equal(3001, sample.Tables.GetDataTableOrNull<AccountRewardDataTable>(1)!.ItemSN);
        Assert.Equal(1001, sample.Tables.GetDataTableOrNull<AccountRewardDataTable>(2)!.ItemSN);
        // A fixed moment takes the place of the clock, so the result does not change once the
        // sample events have run out. An attendance event must be in force at that moment, and a
        // league bonus window must fall within a day of it.
        var now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        Assert.NotNull(TableRules.AttendanceEventInForce(sample.List<AttendanceScheduleDataTable_List>(), now));
        Assert.NotEmpty(TableRules.BuildHotTimeWindows(sample.List<HotTimeScheduleDataTable_List>().Rows, HotTimeEventType.LeagueBonus, now));
    }
}

/// <summary>The sample set's podium timelines, with the race directing's driver order over the same set.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleTimelineTests(SampleSetFixture sample) : Game.Tests.Core.CoreEngineTest, IClassFixture<SampleSetFixture>
{
    [Fact]
    public void The_podium_timelines_resolve_by_vehicle_kind_and_driver_index()
    {
        // The instance is shared by the whole process, and the lookup depends on the race
        // directing's driver order, so it has to be given this set's tables before the first
        // query.
        Game.Race.Cameras.DirectingTimeLineManager.Instance.Tables = sample.Tables;
        var q = new TableQueries(sample.Tables);
        Assert.True(q.TryGetTimeLineRootObjectName(sample.List<TimeLineDirectionDataTable_List>(), 1003, 301, DirectingTimeLineType.Podium, out var bike));
        Assert.Equal("TL_Podium_Bike_01", bike);
        // A vehicle and driver without a podium timeline are answered with false, not with an
        // exception or another driver's timeline.
        Assert.False(q.TryGetTimeLineRootObjectName(sample.List<TimeLineDirectionDataTable_List>(), 1001, 305, DirectingTimeLineType.Podium, out _));
    }
}
