using BenchmarkDotNet.Attributes;
using Game.DataTables;
using Game.Protocol.Enums;

namespace Bench;

/// <summary>A row shaped like a typical design table: numbers, texts, an enumeration and a list.</summary>
public sealed class SyntheticRow : DataTableBase
{
    public int SerialNo;
    public string Name = string.Empty;
    public string Desc = string.Empty;
    public int Grade;
    public float Speed;
    public double Weight;
    public bool Enabled;
    public byte Slot;
    public SoundSubType Group;
    public RowList<int> Rewards = [];

    protected override void Fields(RowFields f)
    {
        f.Int32(ref SerialNo);
        f.Text(ref Name);
        f.Text(ref Desc);
        f.Int32(ref Grade);
        f.Float(ref Speed);
        f.Double(ref Weight);
        f.Bool(ref Enabled);
        f.UInt8(ref Slot);
        f.Enumeration(ref Group);
        f.Int32List(ref Rewards);
    }
}

public sealed class SyntheticRow_List : DataTableListBase<SyntheticRow>;

/// <summary>
/// Full load of 72 encrypted, packed tables of 5,000 rows each from a folder; and the rows of one decoded table body
/// parsed by the generated row parser beside the row's own field pass (the baseline).
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private string _folder = string.Empty;
    private DataTableSettings _settings = new();
    private DataTableSetEntry[] _set = [];
    private byte[] _body = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "table-bench-" + Environment.ProcessId);
        (_settings, _set) = SyntheticTableSet.Write(_folder);
        var stored = File.ReadAllBytes(Path.Combine(_folder, _set[0].FileName));
        _body = TableCipher.For(_settings).Decryption(stored);
    }

    /// <summary>5,000 rows by the parser generated for the row class.</summary>
    [Benchmark]
    public int ParseGenerated()
    {
        var list = new SyntheticRow_List();
        list.Load(new TableReader(_body));
        return list.Count;
    }

    /// <summary>The same rows by the row's field pass, one virtual call a field.</summary>
    [Benchmark(Baseline = true)]
    public int ParseByFields()
    {
        var list = new SyntheticRow_List();
        list.LoadByFields(new TableReader(_body));
        return list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int FullLoad() => SyntheticTableSet.Load(_settings, _folder, _set);
}
