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
    private const int Tables = 72;
    private const int Rows = 5000;

    private string _folder = string.Empty;
    private DataTableSettings _settings = new();
    private DataTableSetEntry[] _set = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "table-bench-" + Environment.ProcessId);
        _settings = new DataTableSettings { TablePath = _folder, BuiltInTablePath = _folder + "-builtin" };
        var cipher = TableCipher.For(_settings);
        Directory.CreateDirectory(_folder);
        _set = new DataTableSetEntry[Tables];
        for (var t = 0; t < Tables; t++)
        {
            var list = new SyntheticRow_List();
            for (var r = 1; r <= Rows; r++)
            {
                list.Add(r, new SyntheticRow
                {
                    SerialNo = r, Name = $"Table{t}_Name_{r}", Desc = $"Table{t}_Desc_{r % 97}", Grade = r % 6, Speed = r * 0.5f,
                    Weight = r / 3.0, Enabled = r % 2 == 0, Slot = (byte)(r % 4), Group = (SoundSubType)(r % 10), Rewards = [r, r + 1, r + 2],
                });
            }

            var fileName = $"{t + 1:X8}.bytes";
            File.WriteAllBytes(Path.Combine(_folder, fileName), TableRevisionWriter.StoredBytes(list, cipher));
            _set[t] = new DataTableSetEntry($"Synthetic{t}DataTable", fileName, () => new SyntheticRow_List());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int FullLoad()
    {
        var loader = new DataTableLoader(_settings);
        var result = loader.Init(null, _folder, _set);
        if (!result.Success) throw new InvalidOperationException("load failed at " + result.FailedTable);
        return result.LoadedCount;
    }
}
