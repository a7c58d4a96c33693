/*
 * Checks that a table load which reads on worker threads still gives results in load order. Each
 * test writes a set of 24 encrypted tables into a temporary sandbox, damages a file or swaps in a
 * throwing list where needed, then runs DataTableLoader.Init or TableLoadWork directly over the
 * set. Registered names, reported errors, standard output, the log and the files left on disk are
 * then compared. The log sinks and standard output are shared by the process, so the fixture
 * replaces them for each test and puts them back in Dispose.
 */
using Engine;
using Game.DataTables;

namespace Game.Tests.DataTables;

/// <summary>
/// The full load reads and parses tables on worker threads: whatever thread read a table, it is registered, and a
/// failure reported, in load order, and nothing after the first failing table is registered.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TableLoadWorkTests : IDisposable
{
    /// <summary>
    /// The corrupt index, the indexes 3, 5 and 8 and the name T6 used below must stay under this
    /// number.
    /// </summary>
    private const int Tables = 24;

    private readonly TableSandbox _box = new();
    private readonly MemoryLogSink _log = new();
    private readonly StandardOutput _out = new();

    public TableLoadWorkTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        // The sinks are static, so a console sink is set again here; otherwise later tests would
        // keep logging into this test's memory sink.
        Log.SetSinks(new ConsoleLogSink());
        _out.Dispose();
        _box.Dispose();
    }

    /// <summary>
    /// The name is the index plus one as eight upper-case hex digits, so table 0 is 00000001.bytes
    /// and table 23 is 00000018.bytes.
    /// </summary>
    private static string FileName(int i) => $"{i + 1:X8}.bytes";

    /// <summary>Tables of a few hundred rows each, so that the workers' tables finish out of order.</summary>
    private DataTableSetEntry[] WriteSet(Func<int, Func<DataTableListBase>>? create = null)
    {
        // Row counts run from 50 upwards and jump about: table 10 has 50 + 370 = 420 rows, table
        // 11 has 50 + 407 % 400 = 57. The tests repeat this formula, so change it everywhere
        // together.
        var lists = Enumerable.Range(0, Tables).Select(i =>
            (FileName(i), (DataTableListBase)TableFixtures.Constants(Enumerable.Range(1, 50 + (i * 37 % 400))
                .Select(r => (r, $"Key{i}-{r}", (double)r)).ToArray()))).ToArray();
        TableFixtures.WriteRevision(_box.TablePath, _box.Cipher, lists);
        // A null create, or a null returned for one index, falls back to an ordinary constants
        // list, so a test need only name the table it wants to differ.
        return Enumerable.Range(0, Tables)
            .Select(i => new DataTableSetEntry($"T{i}", FileName(i), create?.Invoke(i) ?? (() => new ConstantDataTable_List())))
            .ToArray();
    }

    private TableVersion Version() => TableVersion.Open(_box.TablePath, DataTableDownloader.VERSION_FILE_NAME, _box.Cipher, _box.Settings.MaxBodyBytes);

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
        // A new loader's generation goes up by one for each registered table.
        Assert.Equal(Tables, loader.Generation);
        for (var i = 0; i < Tables; i++)
        {
            var list = loader.GetDataTableList($"T{i}")!;
            Assert.Equal(50 + (i * 37 % 400), list.Count);
            // Serial 7 exists in each table because the smallest has 50 rows, and its key carries
            // the table index, so rows landing in the wrong table would show.
            Assert.Equal($"Key{i}-7", ((ConstantDataTable)list.GetDataTable(7)!).Key);
        }
    }

    /// <summary>
    /// A table near the start, one in the middle and the last one, where no later table is left to
    /// hold back.
    /// </summary>
    public static TheoryData<int> Failing => [1, 9, Tables - 1];

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_corrupt_table_stops_the_load_at_its_turn_and_only_its_file_is_deleted(int corrupt)
    {
        var set = WriteSet();
        // The file is overwritten after the set was written, so its 48 bytes no longer hold the
        // table that belongs there.
        File.WriteAllBytes(Path.Combine(_box.TablePath, FileName(corrupt)), new byte[48]);
        var loader = new DataTableLoader(_box.Settings);
        var registered = new List<string>();
        var reported = new List<string>();
        loader.TableRegistered += registered.Add;
        loader.AddErrorHandler(reported.Add);

        var result = loader.Init(Version(), _box.TablePath, set);

        Assert.False(result.Success);
        Assert.Equal($"T{corrupt}", result.FailedTable);
        Assert.Equal(corrupt, result.LoadedCount);
        Assert.Equal(set.Take(corrupt).Select(t => t.Name), registered);
        Assert.Equal([$"T{corrupt}"], reported);
        // The expected text has a slash and the letter n, not a line break.
        Assert.Single(_out.Lines, l => l.StartsWith($"T{corrupt}, {FileName(corrupt)}/n", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Text.StartsWith($"T{corrupt}, ", StringComparison.Ordinal)); // not in the game log
        for (var i = 0; i < Tables; i++) Assert.Equal(i != corrupt, File.Exists(Path.Combine(_box.TablePath, FileName(i))));
    }

    [Fact]
    public void A_fault_that_is_not_the_file_s_is_thrown_at_its_table_s_turn_after_the_tables_before_it()
    {
        // Only index 5 gets the throwing list; its file is good, so the fault can't be blamed on
        // the file.
        var set = WriteSet(i => i == 5 ? () => new ThrowingList() : null);
        var loader = new DataTableLoader(_box.Settings);
        var registered = new List<string>();
        loader.TableRegistered += registered.Add;

        var thrown = Assert.Throws<InvalidOperationException>(() => loader.Init(Version(), _box.TablePath, set));

        Assert.Equal(ThrowingList.Message, thrown.Message);
        Assert.Equal(set.Take(5).Select(t => t.Name), registered);
        Assert.False(loader.IsContains("T6"));
        // A fault outside the file must not cost the player the file: all 24 remain, table 5's
        // included.
        Assert.All(Enumerable.Range(0, Tables), i => Assert.True(File.Exists(Path.Combine(_box.TablePath, FileName(i)))));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_table_comes_to_the_same_outcome_with_any_number_of_workers(int workers)
    {
        var set = WriteSet();
        // A missing file and a corrupt one both count as not loaded with an empty list, but only
        // the corrupt one (8) carries an error.
        File.Delete(Path.Combine(_box.TablePath, FileName(3)));
        File.WriteAllBytes(Path.Combine(_box.TablePath, FileName(8)), new byte[48]);
        var loader = new DataTableLoader(_box.Settings);

        using var work = new TableLoadWork(loader, _box.TablePath, set, Version(), workers);
        var outcomes = Enumerable.Range(0, Tables).Select(work.Outcome).ToList();

        for (var i = 0; i < Tables; i++)
        {
            Assert.Equal(i is not (3 or 8), outcomes[i].Loaded);
            Assert.Equal(i == 8, outcomes[i].Error != null);
            Assert.Equal(i is 3 or 8 ? 0 : 50 + (i * 37 % 400), work.Lists[i]!.Count);
        }

        // Outcomes alone register nothing; that is left to the loader, which takes them in turn.
        Assert.Equal(0, loader.Generation);
    }

    private sealed class ThrowingList : DataTableListBase<ConstantDataTable>
    {
        public const string Message = "a fault of the list, not of its file";

        public override void Load(TableReader reader) => throw new InvalidOperationException(Message);
    }
}
