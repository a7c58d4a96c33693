/*
 * Loads a set of 24 tables from a sandbox and checks that every account of the load agrees: the
 * returned result, the registration events, the error handler, the lines on standard output and
 * the files left on disk. WriteSet creates the files, their version list and the matching load
 * entries, so it must run before Version opens that list. The failure tests then either overwrite
 * one file, which breaks its digest, or supply a list that throws while reading an intact file.
 */
using Engine;
using Game.DataTables;

namespace Game.Tests.DataTables;

/// <summary>
/// The full load takes the tables one after the other: each is registered, and a failure reported, in load order, and
/// nothing after the first failing table is loaded.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FullLoadTests : IDisposable
{
    private const int Tables = 24;

    private readonly TableSandbox _box = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Captures standard output, where the loader writes the detail of a failure; the game log must
    /// stay free of it.
    /// </summary>
    private readonly StandardOutput _out = new();

    public FullLoadTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        _out.Dispose();
        _box.Dispose();
    }

    /// <summary>
    /// The number is one-based, in eight hex digits: index 0 gives 00000001.bytes and index 23
    /// gives 00000018.bytes.
    /// </summary>
    private static string FileName(int i) => $"{i + 1:X8}.bytes";

    /// <summary>Tables of a few hundred rows each.</summary>
    private DataTableSetEntry[] WriteSet(Func<int, Func<DataTableListBase>>? create = null)
    {
        // Row counts vary from table to table: index 0 has 50 rows, index 9 has 383, and index 11
        // wraps round to 57. Keys hold both table and row number, so rows that end up in the wrong
        // table are noticed.
        var lists = Enumerable.Range(0, Tables).Select(i =>
            (FileName(i), (DataTableListBase)TableFixtures.Constants(Enumerable.Range(1, 50 + (i * 37 % 400))
                .Select(r => (r, $"Key{i}-{r}", (double)r)).ToArray()))).ToArray();
        TableFixtures.WriteRevision(_box.TablePath, _box.Cipher, lists);
        // The order of this array is the load order. Where create is absent or returns null for an
        // index, the ordinary constant list is used.
        return Enumerable.Range(0, Tables)
            .Select(i => new DataTableSetEntry($"T{i}", FileName(i), create?.Invoke(i) ?? (() => new ConstantDataTable_List())))
            .ToArray();
    }

    private TableVersion Version() => TableVersion.Open(_box.TablePath, DataTableDownloader.VERSION_FILE_NAME, _box.Cipher);

    [Fact]
    public void Every_table_is_registered_in_load_order_with_its_own_rows()
    {
        var set = WriteSet();
        var loader = new DataTableLoader(_box.Settings);
        var registered = new List<string>();
        loader.TableRegistered += registered.Add;

        var result = loader.Init(Version(), _box.TablePath, set);

        Assert.True(result.Success);
        Assert.Equal(Tables, result.LoadedCount);
        Assert.Equal(set.Select(t => t.Name), registered);
        // On a new loader the generation equals the number of tables registered, so each
        // registration raises it by one.
        Assert.Equal(Tables, loader.Generation);
        for (var i = 0; i < Tables; i++)
        {
            var list = loader.GetDataTableList($"T{i}")!;
            Assert.Equal(50 + (i * 37 % 400), list.Count);
            // Row 7 exists in every table, as the smallest has 50 rows.
            Assert.Equal($"Key{i}-7", ((ConstantDataTable)list.GetDataTable(7)!).Key);
        }
    }

    /// <summary>
    /// An early, a middle and the last table; each has at least one good table before it.
    /// </summary>
    public static TheoryData<int> Failing => [1, 9, Tables - 1];

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_corrupt_table_stops_the_load_at_its_turn_and_only_its_file_is_deleted(int corrupt)
    {
        var set = WriteSet();
        // Overwritten after the version list was made, so the content no longer matches the digest
        // listed for it.
        File.WriteAllBytes(Path.Combine(_box.TablePath, FileName(corrupt)), new byte[48]);
        var loader = new DataTableLoader(_box.Settings);
        var registered = new List<string>();
        var reported = new List<string>();
        loader.TableRegistered += registered.Add;
        loader.AddErrorHandler(reported.Add);

        var result = loader.Init(Version(), _box.TablePath, set);

        Assert.False(result.Success);
        Assert.Equal($"T{corrupt}", result.FailedTable);
        // The zero-based index of the failing table is also the number of tables loaded before it.
        Assert.Equal(corrupt, result.LoadedCount);
        Assert.Equal(set.Take(corrupt).Select(t => t.Name), registered);
        Assert.Equal([$"T{corrupt}"], reported);
        // The "/n" is two plain characters and not a line break, so the failure message continues
        // on the same line: index 9 begins with "T9, 0000000A.bytes/n".
        Assert.Single(_out.Lines, l => l.StartsWith($"T{corrupt}, {FileName(corrupt)}/n", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Text.StartsWith($"T{corrupt}, ", StringComparison.Ordinal)); // not in the game log
        for (var i = 0; i < Tables; i++) Assert.Equal(i != corrupt, File.Exists(Path.Combine(_box.TablePath, FileName(i))));
    }

    [Fact]
    public void A_list_that_fails_to_read_its_body_fails_its_table_like_a_corrupt_file()
    {
        // Only index 5 gets the throwing list; null makes WriteSet fall back to the ordinary one.
        var set = WriteSet(i => i == 5 ? () => new ThrowingList() : null);
        var loader = new DataTableLoader(_box.Settings);
        var registered = new List<string>();
        var reported = new List<string>();
        loader.TableRegistered += registered.Add;
        loader.AddErrorHandler(reported.Add);

        var result = loader.Init(Version(), _box.TablePath, set);

        Assert.False(result.Success);
        Assert.Equal("T5", result.FailedTable);
        Assert.Equal(set.Take(5).Select(t => t.Name), registered);
        Assert.Equal(["T5"], reported);
        Assert.Single(_out.Lines, l => l == $"T5, {FileName(5)}/n{ThrowingList.Message}");
        Assert.False(loader.IsContains("T6"));
        // The file of T5 was intact, yet it is deleted just like a corrupt one, because the loader
        // treats an exception from the list in the same way.
        for (var i = 0; i < Tables; i++) Assert.Equal(i != 5, File.Exists(Path.Combine(_box.TablePath, FileName(i))));
    }

    private sealed class ThrowingList : DataTableListBase<ConstantDataTable>
    {
        public const string Message = "a fault of the list, not of its file";

        /// <summary>
        /// Throws before reading anything, so the failure cannot come from the file's content.
        /// </summary>
        public override void Load(TableReader reader) => throw new InvalidOperationException(Message);
    }
}
