/*
 * Checks how table sources written as JSON or CSV text turn into typed row lists, how mistakes in
 * them are reported, and how the writer tool turns a folder of sources into binary tables that a
 * DataTableManager can load. Two lists are compared through Body, which serializes them, so the
 * readers agree when the bytes agree. The writer tests put their files in the folders of the
 * TableSandbox, which is disposed after each test. The last two theories cover TryCycleDate, which
 * reads the text form of a repeating date.
 */
using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables;

public sealed class TableSourceTests : IDisposable
{
    private readonly TableSandbox _box = new();

    public void Dispose() => _box.Dispose();

    [Fact]
    public void Json_and_csv_sources_give_the_same_rows()
    {
        // Row 2 leaves out the columns that are empty cells in the CSV, so both must end in the
        // same value. The enum comes as "ui" against UI and as 9 against Narrator: case must not
        // matter, and a number must serve as well as a name.
        const string json = """
            [
              { "SerialNo": 1, "Key": "UI_Click", "ResName": "click", "SoundType": 4, "Volume": 0.5, "Loop": 1, "Priority": 3, "SoundSubType": "ui" },
              { "SerialNo": 2, "Key": "Engine, \"big\"", "SoundSubType": 9, "MaxDistance": 1e2 }
            ]
            """;
        const string csv = "SerialNo,Key,ResName,SoundType,Volume,Loop,Priority,SoundSubType,MaxDistance\r\n" +
                           "1,UI_Click,click,4,0.5,1,3,UI,\r\n" +
                           "2,\"Engine, \"\"big\"\"\",,,,,,Narrator,100\r\n";

        var a = (SoundOptionDataTable_List)TableSource.ReadJson(() => new SoundOptionDataTable_List(), json);
        var b = (SoundOptionDataTable_List)TableSource.ReadCsv(() => new SoundOptionDataTable_List(), csv);

        // Equal bytes would also come from two readers with the same mistake, so the asserts after
        // this one pin values.
        Assert.Equal(Body(a), Body(b));
        var r = a.Get(2)!;
        Assert.Equal(("Engine, \"big\"", SoundSubType.Narrator, 100f), (r.Key, r.SoundSubType, r.MaxDistance));
        Assert.Equal((0.5f, (byte)1, SoundSubType.UI), (a.Get(1)!.Volume, a.Get(1)!.Loop, a.Get(1)!.SoundSubType));
    }

    [Fact]
    public void Lists_and_dates_read_from_both_forms()
    {
        const string json = """[{ "SerialNo": 4, "Numbers": [1, -2], "Words": ["a", "b c"], "When": "2025-01-02T03:04:05", "Flag": true }]""";
        // A | separates list items inside a CSV cell. The JSON date has no zone and this one ends
        // in Z; both must be read as the same UTC moment.
        const string csv = "SerialNo,Numbers,Words,When,Flag\n4,1|-2,a|b c,2025-01-02T03:04:05Z,1\n";
        var a = (AllKindsRow_List)TableSource.ReadJson(() => new AllKindsRow_List(), json);
        var b = (AllKindsRow_List)TableSource.ReadCsv(() => new AllKindsRow_List(), csv);
        Assert.Equal(Body(a), Body(b));
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Utc), a.Get(4)!.When);
        Assert.Equal(["a", "b c"], a.Get(4)!.Words);
    }

    /// <summary>
    /// Each text goes wrong in one way, and only a fragment of the message is compared. 300, for
    /// instance, is over a byte's maximum of 255.
    /// </summary>
    [Theory]
    [InlineData("""[{ "SerialNo": 1, "Keyy": "x" }]""", "unknown column 'Keyy'")]
    [InlineData("""[{ "SerialNo": 1, "SoundSubType": "Loud" }]""", "no member of SoundSubType")]
    [InlineData("""[{ "SerialNo": "one" }]""", "not a Int32")]
    [InlineData("""[{ "SerialNo": 1 }, { "SerialNo": 1 }]""", "occurs twice")]
    [InlineData("""[{ "SerialNo": 1, "SoundType": 300 }]""", "not a Byte")]
    [InlineData("""[{ "SerialNo": 1, "Key": ["a"] }]""", "a list where one value belongs")]
    [InlineData("""{ "SerialNo": 1 }""", "array of row objects")]
    public void Source_mistakes_are_reported_with_their_row_and_column(string json, string message)
    {
        var e = Assert.Throws<TableSourceException>(() => TableSource.ReadJson(() => new SoundOptionDataTable_List(), json));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first row has three cells under two columns; the second text ends before its quote is
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("SerialNo,Key\n1,a,b\n", "has 3 cells")]
    [InlineData("SerialNo,Key\n1,\"a\n", "inside a quoted cell")]
    public void Malformed_csv_is_reported(string csv, string message)
    {
        var e = Assert.Throws<TableSourceException>(() => TableSource.ReadCsv(() => new ConstantDataTable_List(), csv));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_writer_tool_turns_sources_into_a_loadable_revision_and_built_in_copies()
    {
        var src = Path.Combine(_box.Root, "src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "ConstantDataTable.csv"), "SerialNo,Key,Value\n1,ResetTime,5\n2,BadLatency,0.25\n");
        File.WriteAllText(Path.Combine(src, "LocalizationDataTable.json"), """[{ "SerialNo": 7, "Key": "E_SUCCESS", "KO": "성공", "EN": "Done" }]""");
        File.WriteAllText(Path.Combine(src, "SoundOptionDataTable.json"), """[{ "SerialNo": 1, "Key": "Click", "SoundSubType": "UI" }]""");
        File.WriteAllText(Path.Combine(src, "notes.txt"), "ignored");
        var output = new StringWriter();

        var code = TableWriterTool.Program.Run([src, _box.TablePath, "--builtin", _box.Settings.BuiltInTablePath], output);

        Assert.Equal(0, code);
        Assert.Contains("3 tables written", output.ToString());
        // The figure follows the length of DataTableCatalog.LoadOrder, so a table added there
        // changes it.
        Assert.Contains("69 tables of the load order have no source", output.ToString());
        var manager = new DataTableManager(_box.Settings);
        var tables = DataTableCatalog.LoadOrder.Where(t => t.Name is "ConstantDataTable" or "LocalizationDataTable" or "SoundOptionDataTable").ToList();
        Assert.True(manager.Initialize(tables).Success);
        Assert.Equal(0.25, manager.GetDataTableOrNull<ConstantDataTable>(2)!.Value);
        Assert.Equal("성공", manager.GetDataTableOrNull<LocalizationDataTable>(7)!.KO);
        foreach (var t in DataTableCatalog.BaseTables)
            Assert.Equal(File.ReadAllBytes(Path.Combine(_box.TablePath, t.FileName)), File.ReadAllBytes(Path.Combine(_box.Settings.BuiltInTablePath, t.FileName)));
        // This table path names a folder the test never creates, so the base tables can come only
        // from the built-in copies.
        Assert.True(new DataTableManager(_box.Settings with { TablePath = Path.Combine(_box.Root, "none") }).InitializeBaseTables().Success);
    }

    [Fact]
    public void The_writer_tool_refuses_a_source_for_an_unknown_table()
    {
        var src = Path.Combine(_box.Root, "src");
        Directory.CreateDirectory(src);
        File.WriteAllText(Path.Combine(src, "NoSuchDataTable.json"), "[]");
        Assert.Equal(1, TableWriterTool.Program.Main([src, _box.TablePath]));
        // Exit code 1 is not enough: the refused run must leave no Version.bytes behind.
        Assert.False(File.Exists(Path.Combine(_box.TablePath, "Version.bytes")));
    }

    private static byte[] Body(DataTableListBase list)
    {
        var w = new TableWriter();
        list.Write(w);
        return w.ToArray();
    }

    /// <summary>
    /// 2026-12-29 is 1093 days after 2024-01-01; 1093 / 28 rounds down to 39, and 39 × 28 = 1092
    /// days lead to 2026-12-28. The signed offset is then added, so +21d gives 2027-01-18.
    /// 2023-12-31 is day -1 and must round down to period -1, not towards zero.
    /// </summary>
    [Theory]
    // The running 28-day period from a Monday: its start, its end, a day inside; a moment on a boundary opens the next period.
    [InlineData("every 28d from 2024-01-01", "2026-12-29T10:00:00Z", "2026-12-28")]
    [InlineData("every 28d from 2024-01-01 +28d", "2026-12-29T10:00:00Z", "2027-01-25")]
    [InlineData("every 28d from 2024-01-01 +21d", "2026-12-29T10:00:00Z", "2027-01-18")]
    [InlineData("every 28d from 2024-01-01", "2027-01-25T00:00:00Z", "2027-01-25")]
    [InlineData("every 7d from 2024-01-01 -1d", "2024-01-03T00:00:00Z", "2023-12-31")]
    // Before the first day: the period running then, counted backwards.
    [InlineData("every 28d from 2024-01-01", "2023-12-31T00:00:00Z", "2023-12-04")]
    public void A_cycle_date_is_the_running_periods_date(string text, string now, string expected)
    {
        // AdjustToUniversal keeps the parsed moment in UTC; by default a text ending in Z is
        // converted to local time.
        Assert.True(TableSource.TryCycleDate(text, DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal), out var date));
        Assert.Equal(DateTime.Parse(expected + "T00:00:00Z", null, System.Globalization.DateTimeStyles.AdjustToUniversal), date);
        // Checked apart, since DateTime equality compares ticks and ignores Kind.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
    }

    /// <summary>
    /// Month 13 and a length of zero must give false like the other texts, not an exception.
    /// </summary>
    [Theory]
    [InlineData("2035-12-31T00:00:00Z")]
    [InlineData("every 0d from 2024-01-01")]
    [InlineData("every 28 from 2024-01-01")]
    [InlineData("every 28d from 2024-13-01")]
    [InlineData("every 28d from 2024-01-01 28d")]
    [InlineData("every 28d since 2024-01-01")]
    public void Text_that_is_no_cycle_is_left_to_the_date_reader(string text) =>
        Assert.False(TableSource.TryCycleDate(text, DateTime.UtcNow, out _));
}
