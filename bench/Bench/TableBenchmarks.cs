using BenchmarkDotNet.Attributes;
using Game.DataTables;

namespace Bench;

/// <summary>
/// The full load of the game's 72 tables of 5,000 rows each from a revision folder (digests checked, as the client
/// does); and the rows of one decoded table body (the item table: numbers, enumerations, texts) parsed by the
/// generated row parser beside the row's own field pass (the baseline). Cold figures come from <c>probe tables</c>.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private string _folder = string.Empty;
    private DataTableSettings _settings = new();
    private byte[] _body = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "table-bench-" + Environment.ProcessId);
        _settings = CatalogTableSet.Write(_folder, out _);
        var stored = File.ReadAllBytes(Path.Combine(_folder, ItemDataTable_List.DATAFILENAME));
        _body = TableCipher.For(_settings).Decryption(stored);
    }

    /// <summary>5,000 rows by the parser generated for the row class.</summary>
    [Benchmark]
    public int ParseGenerated()
    {
        var list = new ItemDataTable_List();
        list.Load(new TableReader(_body));
        return list.Count;
    }

    /// <summary>The same rows by the row's field pass, one virtual call a field.</summary>
    [Benchmark(Baseline = true)]
    public int ParseByFields()
    {
        var list = new ItemDataTable_List();
        list.LoadByFields(new TableReader(_body));
        return list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int FullLoad() => CatalogTableSet.Load(_settings, _folder).Count;
}
