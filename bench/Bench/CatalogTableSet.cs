using System.Collections.Concurrent;
using System.Globalization;
using Game.DataTables;

namespace Bench;

/// <summary>
/// The game's own table set at full size: every table of the catalog's load order (72 row classes, each its own
/// schema) with 5,000 rows, written by the table writer as a revision folder (encrypted, packed files and the version
/// list with their digests), as a player's client finds them after a download.
/// </summary>
/// <remarks>
/// The rows are filled field by field through their own field pass: numbers that differ from row to row, texts of
/// which about one column in three is different in every row (names, keys) and the others recur (icons, prefabs,
/// description keys), enumerations cycling through their members, dates to the second and lists of a few elements.
/// </remarks>
public static class CatalogTableSet
{
    public const int Rows = 5000;

    /// <summary>The tables of the set: the catalog's load order.</summary>
    public static IReadOnlyList<DataTableSetEntry> Entries => DataTableCatalog.LoadOrder;

    public static int Tables => Entries.Count;

    /// <summary>The settings whose cipher the set is written with, for a folder.</summary>
    public static DataTableSettings SettingsFor(string folder) => new() { TablePath = folder, BuiltInTablePath = folder + "-builtin" };

    /// <summary>Writes the set into <paramref name="folder"/>; the bytes of all table bodies come back in <paramref name="bodyBytes"/>.</summary>
    public static DataTableSettings Write(string folder, out long bodyBytes, int rows = Rows)
    {
        var settings = SettingsFor(folder);
        var cipher = TableCipher.For(settings);
        var files = new List<(string FileName, byte[] Stored)>();
        bodyBytes = 0;
        foreach (var entry in Entries)
        {
            var list = Fill(entry, rows);
            var body = new TableWriter(1 << 16);
            list.Write(body);
            bodyBytes += body.Position;
            files.Add((entry.FileName, TableRevisionWriter.StoredBytes(list, cipher)));
        }

        TableRevisionWriter.WriteRevision(folder, files, cipher);
        return settings;
    }

    /// <summary>A list of the entry's row class with <paramref name="rows"/> filled rows, serial numbers 1 onwards.</summary>
    public static DataTableListBase Fill(DataTableSetEntry entry, int rows = Rows)
    {
        var list = entry.Create!();
        for (var r = 1; r <= rows; r++)
        {
            var row = list.CreateRow();
            row.VisitFields(new Filler(r));
            list.AddRow(r, row);
        }

        return list;
    }

    /// <summary>The version list of the folder, as the client reads it before the full load.</summary>
    public static TableVersion Version(DataTableSettings settings, string folder) =>
        TableVersion.Open(folder, DataTableDownloader.VERSION_FILE_NAME, TableCipher.For(settings));

    /// <summary>One full load of the set, digests checked against its version list when <paramref name="checkDigests"/> is set.</summary>
    public static (DataTableLoader Loader, int Count) Load(DataTableSettings settings, string folder, bool checkDigests = true)
    {
        var loader = new DataTableLoader(settings);
        var result = loader.Init(checkDigests ? Version(settings, folder) : null, folder, Entries);
        if (!result.Success) throw new InvalidOperationException("load failed at " + result.FailedTable);
        return (loader, result.LoadedCount);
    }

    /// <summary>Sets every field of one row from its row number and the field's place in the row.</summary>
    private sealed class Filler(int row) : RowFields
    {
        private static readonly DateTime Epoch = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        private static readonly ConcurrentDictionary<Type, Array> Members = new();
        private int _field;

        private int Next() => _field++;

        /// <summary>A number of the row and field: the first field is the row's serial number.</summary>
        private long Number(int field) => field == 0 ? row : (row * (field + 3L) + field * 7L) % 10_000;

        public override void Int32(ref int value, string name = "") => value = (int)Number(Next());

        public override void UInt32(ref uint value, string name = "") => value = (uint)Number(Next());

        public override void Int16(ref short value, string name = "") => value = (short)Number(Next());

        public override void UInt16(ref ushort value, string name = "") => value = (ushort)Number(Next());

        public override void UInt8(ref byte value, string name = "") => value = (byte)Number(Next());

        public override void Bool(ref bool value, string name = "") => value = (row + Next()) % 2 == 0;

        public override void Float(ref float value, string name = "") => value = row * 0.25f + Next();

        public override void Double(ref double value, string name = "") => value = row / 3.0 + Next();

        public override void Text(ref string value, string name = "") => value = TextOf(Next(), ColumnName(name));

        /// <summary>One text column in three is different in every row; the others recur every 40 rows.</summary>
        private string TextOf(int field, string column) => field % 3 == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{column}_{row}")
            : string.Create(CultureInfo.InvariantCulture, $"{column}_{row % 40}");

        public override void Enumeration<T>(ref T value, string name = "")
        {
            var members = (T[])Members.GetOrAdd(typeof(T), static _ => Enum.GetValues<T>());
            value = members.Length == 0 ? default : members[(row + Next()) % members.Length];
        }

        public override void ByteEnumeration<T>(ref T value, string name = "") => Enumeration(ref value, name);

        public override void Date(ref DateTime value, string name = "") => value = Epoch.AddMinutes(row * 37L + Next() * 1440L);

        public override void Int32List(ref RowList<int> value, string name = "")
        {
            var f = Next();
            value = [row, row + f, row + 2 * f];
        }

        public override void TextList(ref RowList<string> value, string name = "")
        {
            var column = ColumnName(name);
            var f = Next();
            value = [TextOf(f, column), string.Create(CultureInfo.InvariantCulture, $"{column}_{(row + f) % 7}")];
        }
    }
}
