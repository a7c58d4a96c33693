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
    public List<int> Rewards = [];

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

/// <summary>Full load of 72 encrypted, packed tables of 5,000 rows each from a folder.</summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    private string _folder = string.Empty;
    private DataTableSettings _settings = new();
    private DataTableSetEntry[] _set = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "table-bench-" + Environment.ProcessId);
        (_settings, _set) = SyntheticTableSet.Write(_folder);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int FullLoad() => SyntheticTableSet.Load(_settings, _folder, _set);
}
