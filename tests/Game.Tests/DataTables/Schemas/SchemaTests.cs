/*
 * Checks the row schemas of the tables in the catalog against their classes, their column types
 * and their stored bytes. Tests take a table by name from a shared dictionary, create an empty
 * list or row from its entry, and look at the fields through the row visitors instead of through
 * each class. Body and Read turn a list into bytes and back, which gives the round trip; for
 * encodings the writer does not produce, one column of a default row is replaced by raw bytes
 * before reading. Expected values are the recorder's texts, so a change to its formatting changes
 * them too.
 */
using System.Reflection;
using System.Text;
using Game.DataTables;

namespace Game.Tests.DataTables.Schemas;

public class SchemaTests
{
    /// <summary>
    /// Joins loaded and unloaded tables, so the theories cover both. ToDictionary throws on a
    /// repeated name, and as this is a static initializer, that would fail every test of the class.
    /// </summary>
    private static readonly Dictionary<string, DataTableSetEntry> Entries =
        DataTableCatalog.LoadOrder.Concat(DataTableCatalog.NotLoaded).ToDictionary(e => e.Name);

    /// <summary>
    /// Sorted ordinally so that the order of the cases does not depend on the dictionary or on the
    /// culture.
    /// </summary>
    public static TheoryData<string> AllTables => [.. Entries.Keys.Order(StringComparer.Ordinal)];

    private static byte[] Body(DataTableListBase list)
    {
        var w = new TableWriter();
        list.Write(w);
        return w.ToArray();
    }

    private static DataTableListBase Read(string table, byte[] body)
    {
        var list = Entries[table].Create!();
        list.Load(new TableReader(body) { LocalZone = TimeZoneInfo.Utc }); // a device on UTC: its zone-less dates are UTC
        return list;
    }

    /// <summary>
    /// Since Entries is keyed by name, 74 entries with 72 in the load order means two more distinct
    /// names outside it. GetRawConstantValue works only on a const, and GetField does not return
    /// inherited static fields by default, so each list class must itself declare NAME and
    /// DATAFILENAME as public constants.
    /// </summary>
    [Fact]
    public void The_catalog_holds_74_tables_72_of_them_loaded_each_under_its_row_class_and_file_name()
    {
        Assert.Equal(72, DataTableCatalog.LoadOrder.Count);
        Assert.Equal(74, Entries.Count);
        foreach (var (name, entry) in Entries)
        {
            var list = entry.Create!();
            var listType = list.GetType();
            Assert.Equal(name + "_List", listType.Name);
            Assert.Equal(name, list.CreateRow().GetType().Name);
            Assert.Equal(name, listType.GetField("NAME")!.GetRawConstantValue());
            Assert.Equal(entry.FileName, listType.GetField("DATAFILENAME")!.GetRawConstantValue());
        }
    }

    /// <summary>
    /// Reflection promises no order for GetFields, so the fields are sorted by metadata token,
    /// which follows declaration order within a class. A public field that is added to a row but
    /// not visited, or visited out of place, makes the two sequences differ.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_schema_lists_all_its_fields_in_declaration_order_starting_with_SerialNo(string table)
    {
        var row = Entries[table].Create!().CreateRow();
        var declared = row.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Select(f => f.Name);
        var listed = RowRecorder.Of(row).Select(f => f.Column).ToList();
        Assert.Equal(declared, listed);
        Assert.Equal("SerialNo", listed[0]);
    }

    [Theory]
    [MemberData(nameof(AllTables))]
    public void Every_schema_round_trips_every_field_and_rewrites_the_same_bytes(string table)
    {
        var list = Entries[table].Create!();
        var fresh = RowRecorder.Of(list.CreateRow());
        // The serials are out of order on purpose: a list that sorted its rows by key would give
        // 1, 3 and fail the check on Keys below. Both are nonzero and fit a byte, as the narrowest
        // SerialNo column needs.
        foreach (var serial in new[] { 3, 1 })
        {
            var row = list.CreateRow();
            // Seed and key are the same number, so the SerialNo column matches the key under which
            // the row is added.
            row.VisitFields(new RowFiller(serial));
            list.AddRow(serial, row);
        }

        var body = Body(list);
        var back = Read(table, body);

        Assert.Equal([3, 1], back.DataList.Keys);
        foreach (var serial in new[] { 3, 1 })
        {
            var written = RowRecorder.Of(list.GetDataTable(serial)!);
            var read = RowRecorder.Of(back.GetDataTable(serial)!);
            // Tuples are compared in order, so column name, kind and value text must all agree for
            // each field.
            Assert.Equal(written, read);
            // The filler reached every field: nothing came back as a fresh row's default.
            Assert.All(written.Zip(fresh), p => Assert.NotEqual(p.Second.Value, p.First.Value));
        }

        // Writing the rows that were read must give the first bytes again, which also covers row
        // order and the lengths around the fields.
        Assert.Equal(body, Body(back));
    }

    /// <summary>The widths that matter: serial numbers narrower than int32 and columns of an unusual width.</summary>
    [Theory]
    [InlineData("EmoticonDataTable", "SerialNo", "uint8")]
    [InlineData("AchievementDataTable", "SerialNo", "uint16")]
    [InlineData("MailDataTable", "SerialNo", "uint16")]
    [InlineData("LocalNotificationsDataTable", "SerialNo", "uint16")]
    [InlineData("VehicleDataTable", "SerialNo", "int32")]
    [InlineData("VehicleDataTable", "Mass", "uint8")]
    [InlineData("VehicleDataTable", "HourSellCount", "uint16")]
    [InlineData("VehicleDataTable", "HP", "int32")]
    [InlineData("RaceTrackDataTable", "LimitTime", "uint32")]
    [InlineData("RaceTrackDataTable", "BonusLength", "uint16")]
    [InlineData("RaceTrackDataTable", "Weather", "uint8")]
    [InlineData("RaceTrackDataTable", "GimmickList", "text[]")]
    [InlineData("RaceBoostDataTable", "BoostType", "enum8:BoostType")]
    [InlineData("RaceBoostDataTable", "BoostLevel", "int32")]
    [InlineData("RaceBoostDataTable", "FXList", "int32[]")]
    [InlineData("AbilityItemRateDataTable", "Value", "int32")]
    [InlineData("ConstantDataTable", "Value", "double")]
    [InlineData("HotTimeScheduleDataTable", "StartDate", "text")]
    [InlineData("ShopDataTable", "StartDate", "date")]
    [InlineData("ShopDataTable", "ShopID", "uint16")]
    [InlineData("ProductPoolDataTable", "PoolID", "uint16")]
    [InlineData("RacepassDataTable", "RewordGroup", "uint16")]
    [InlineData("MatchingSettingDataTable", "MaxMatchingTime", "int16")]
    [InlineData("LeagueDataTable", "LeagueType", "enum:LeagueType")]
    [InlineData("AchievementDataTable", "AchievementType", "enum:PlayType")]
    [InlineData("ItemDataTable", "TableName", "enum:TableType")]
    public void Columns_have_their_fixed_widths(string table, string column, string kind)
    {
        // A default row is enough, because the kind comes from the visitor method the row calls
        // and not from the value. Assert.Single also fails when the column is missing or listed
        // twice.
        var fields = RowRecorder.Of(Entries[table].Create!().CreateRow());
        Assert.Equal(kind, Assert.Single(fields, f => f.Column == column).Kind);
    }

    private static Action<TableWriter> Text(string s) => w => w.WriteText(s);
    private static Action<TableWriter> Int(int v) => w => w.WriteInt32(v);
    private static Action<TableWriter> Byte(byte v) => w => w.WriteByte(v);
    /// <summary>
    /// A date is stored as UTF-8 text behind a 7-bit encoded length, unlike the other texts, whose
    /// empty form is a four-byte zero. Writing it by hand allows any wording, even one that is no
    /// date; the 19 characters of "03/01/2025 00:30:00" take a single length byte.
    /// </summary>
    private static Action<TableWriter> DateText(string s) => w =>
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        w.Write7BitLength(bytes.Length);
        w.WriteBytes(bytes);
    };

    /// <summary>What a file may hold that the writer never writes: (table, column, stored bytes, value read, bytes written back).</summary>
    public static TheoryData<string, string, Action<TableWriter>, string, Action<TableWriter>> Encodings => new()
    {
        { "AILevelDataTable", "RecordLineType", Text("type3"), "Type3", Text("Type3") },
        { "AILevelDataTable", "RecordLineType", Text("3"), "Type3", Text("Type3") },
        { "AILevelDataTable", "RecordLineType", Text("Type9"), "None", Text("None") },
        { "AILevelDataTable", "RecordLineType", Text(""), "None", Text("None") },
        { "TrackItemDataTable", "TargetType", Text("enemy"), "Enemy", Text("Enemy") },
        { "TrackItemDataTable", "TargetType", Text("2"), "Enemy", Text("Enemy") },
        { "LeagueDataTable", "LeagueType", Text("SILVERⅡ"), "SilverⅡ", Text("SilverⅡ") },
        { "LeagueDataTable", "LeagueType", Text("SilverIII"), "BronzeⅢ", Text("BronzeⅢ") },
        { "LeagueDataTable", "LeagueType", Text("platinumⅴ"), "PlatinumⅤ", Text("PlatinumⅤ") },
        { "DailyRankingRewardDataTable", "LeagueType", Text("19"), "Master", Text("Master") },
        { "ConstantDataTable", "Key", Text("resetTime"), "resetTime", Text("resetTime") },
        { "ItemDataTable", "TableName", Text("VEHICLE"), "Vehicle", Text("Vehicle") },
        { "ItemDataTable", "StockType", Text(" Time"), "Stock", Text("Stock") },
        { "AchievementDataTable", "Category", Text("nothing"), "0", Text("0") },
        { "HotTimeScheduleDataTable", "HotTimeEventType", Text(""), "0", Text("0") },
        { "SoundOptionDataTable", "SoundSubType", Text("narrator"), "Narrator", Text("Narrator") },
        { "VehicleDataTable", "VehicleType", Text("77"), "77", Text("77") },
        { "ItemDataTable", "ItemType", Text("randombox"), "RandomBox", Text("RandomBox") },
        { "RaceModeDataTable", "EnableWaitingRoom", Byte(2), "True", Byte(1) },
        { "AttendanceRewardPoolDataTable", "IsBigSizeIcon", Byte(255), "True", Byte(1) },
        { "ForbiddenWordDataTable", "FilterChat", Byte(0), "False", Byte(0) },
        { "RaceTrackDataTable", "GimmickList", Int(-1), "", Int(0) },
        { "RaceTrackDataTable", "GimmickList", Int(0), "", Int(0) },
        { "RaceBoostDataTable", "FXList", Int(int.MinValue), "", Int(0) },
        { "RaceBoostDataTable", "BoostType", Byte(3), "NITRO_BOOST", Byte(3) },
        { "ItemDataTable", "Name", Int(0), "", Int(0) },
        { "HotTimeScheduleDataTable", "StartDate", Text("not a date at all"), "not a date at all", Text("not a date at all") },
        { "LeagueSeasonScheduleDataTable", "StartDate", DateText("2025-03-01T09:30:00+09:00"), "2025-03-01T00:30:00.0000000ZUtc", DateText("03/01/2025 00:30:00") },
        { "LeagueSeasonScheduleDataTable", "StartDate", DateText("2025-03-01T00:30:00"), "2025-03-01T00:30:00.0000000ZUtc", DateText("03/01/2025 00:30:00") },
        { "ShopDataTable", "EndDate", DateText("03/01/2025 00:30:00"), "2025-03-01T00:30:00.0000000ZUtc", DateText("03/01/2025 00:30:00") },
    };

    /// <summary>
    /// Each case reads one odd column, checks the value, then checks the bytes written back. Names
    /// match without regard to case and numbers are accepted, so "type3" and "3" both become Type3;
    /// an unknown name falls back, as "Type9" does to None, while the unknown number 77 is kept.
    /// Any nonzero byte tried for a bool reads as True and is written as 1, and a negative list
    /// count reads as an empty list. 09:30 at +09:00 becomes 00:30 UTC and is written without its
    /// offset.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    public void Stored_encodings_read_leniently_and_write_back_canonically(string table, string column, Action<TableWriter> stored,
        string expected, Action<TableWriter> canonical)
    {
        // The same default row builds both the input and the expected output, so they can differ
        // only in the tested column and in the row length before it.
        var template = Entries[table].Create!().CreateRow();
        var back = Read(table, RawColumnWriter.Body(template, 5, column, stored));

        // Key 5 comes from the row header; the template's SerialNo column is left at its default.
        var row = back.GetDataTable(5)!;
        Assert.Equal(expected, Assert.Single(RowRecorder.Of(row), f => f.Column == column).Value);
        var rewritten = new TableWriter();
        back.Write(rewritten);
        // The whole body is compared, so the row length must be computed anew: turning "3" into
        // "Type3" makes the row longer.
        Assert.Equal(RawColumnWriter.Body(template, 5, column, canonical), rewritten.ToArray());
    }

    [Theory]
    [InlineData("ItemDataTable", "Name")]
    [InlineData("RaceTrackDataTable", "GimmickList")]
    [InlineData("LeagueSeasonScheduleDataTable", "EndDate")]
    [InlineData("MissionPoolDataTable", "MissionText")]
    public void An_unreadable_field_fails_the_whole_table(string table, string column)
    {
        var template = Entries[table].Create!().CreateRow();
        // Each column gets damage that fits its type: a list of two whose first text has length
        // -4, a date that cannot be parsed, or a text of length -1. A negative length is an error
        // for a text, though a negative count is accepted for a list.
        Action<TableWriter> bad = column switch
        {
            "GimmickList" => w => { w.WriteInt32(2); w.WriteInt32(-4); },
            "EndDate" => DateText("the 31st of never"),
            _ => Int(-1),
        };
        // The exception leaves Load, so the caller gets no partly filled list. Assert.Throws
        // accepts this exact type only, not a subclass or an index error from running past the
        // data.
        Assert.Throws<TableFormatException>(() => Read(table, RawColumnWriter.Body(template, 1, column, bad)));
    }
}
