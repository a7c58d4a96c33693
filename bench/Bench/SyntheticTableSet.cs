using Game.DataTables;
using Game.Protocol.Enums;

namespace Bench;

/// <summary>The synthetic table set of the load measurements: 72 encrypted, packed tables of 5,000 rows each.</summary>
public static class SyntheticTableSet
{
    public const int Tables = 72;
    public const int Rows = 5000;

    /// <summary>The settings whose cipher the set is written with, for a folder.</summary>
    public static DataTableSettings SettingsFor(string folder) => new() { TablePath = folder, BuiltInTablePath = folder + "-builtin" };

    /// <summary>The set's entries (names, file names, row lists), without touching the disk.</summary>
    public static DataTableSetEntry[] Entries()
    {
        var set = new DataTableSetEntry[Tables];
        for (var t = 0; t < Tables; t++) set[t] = new DataTableSetEntry($"Synthetic{t}DataTable", FileName(t), () => new SyntheticRow_List());
        return set;
    }

    /// <summary>Writes the set into <paramref name="folder"/>; the bytes of all table bodies come back in <paramref name="bodyBytes"/>.</summary>
    public static (DataTableSettings Settings, DataTableSetEntry[] Set) Write(string folder) => Write(folder, out _);

    public static (DataTableSettings Settings, DataTableSetEntry[] Set) Write(string folder, out long bodyBytes)
    {
        var settings = SettingsFor(folder);
        var cipher = TableCipher.For(settings);
        Directory.CreateDirectory(folder);
        bodyBytes = 0;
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

            var body = new TableWriter();
            list.Write(body);
            bodyBytes += body.Position;
            File.WriteAllBytes(Path.Combine(folder, FileName(t)), TableRevisionWriter.StoredBytes(list, cipher));
        }

        return (settings, Entries());
    }

    /// <summary>One full load of the set; the number of tables loaded.</summary>
    public static int Load(DataTableSettings settings, string folder, IReadOnlyList<DataTableSetEntry> set) => LoadInto(settings, folder, set).Count;

    /// <summary>One full load of the set; the loader holding the tables and the number loaded.</summary>
    public static (DataTableLoader Loader, int Count) LoadInto(DataTableSettings settings, string folder, IReadOnlyList<DataTableSetEntry> set)
    {
        var loader = new DataTableLoader(settings);
        var result = loader.Init(null, folder, set);
        if (!result.Success) throw new InvalidOperationException("load failed at " + result.FailedTable);
        return (loader, result.LoadedCount);
    }

    private static string FileName(int table) => $"{table + 1:X8}.bytes";
}
