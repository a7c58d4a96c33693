using Game.DataTables;
using Game.Protocol.Enums;

namespace Game.Tests.DataTables;

/// <summary>
/// Catches what the process writes to its standard output (the table loader's diagnostic lines) until disposed, then
/// puts the earlier writer back. Tests that use it run in the serial collection.
/// </summary>
public sealed class StandardOutput : IDisposable
{
    private readonly TextWriter _earlier = Console.Out;
    private readonly StringWriter _text = new();

    public StandardOutput() => Console.SetOut(TextWriter.Synchronized(_text));

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_text) return _text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Console.SetOut(_earlier);
}

/// <summary>A temporary folder with a table folder, a built-in folder and revision folders, removed on dispose.</summary>
public sealed class TableSandbox : IDisposable
{
    public TableSandbox()
    {
        Root = Path.Combine(Path.GetTempPath(), "tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Settings = new DataTableSettings
        {
            TablePath = Path.Combine(Root, "tables"),
            BuiltInTablePath = Path.Combine(Root, "builtin"),
            ContentScheme = "http",
            RequestTimeout = TimeSpan.FromSeconds(5),
        };
    }

    public string Root { get; }

    public DataTableSettings Settings { get; set; }

    public TableCipher Cipher => TableCipher.For(Settings);

    public string TablePath => Settings.TablePath;

    public string Revision(string name) => Path.Combine(Root, "rev-" + name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public static class TableFixtures
{
    public static ConstantDataTable_List Constants(params (int Serial, string Key, double Value)[] rows)
    {
        var list = new ConstantDataTable_List();
        foreach (var (serial, key, value) in rows) list.Add(serial, new ConstantDataTable { SerialNo = serial, Key = key, Value = value });
        return list;
    }

    public static LocalizationDataTable_List Texts(params (int Serial, string Key, string En)[] rows)
    {
        var list = new LocalizationDataTable_List();
        foreach (var (serial, key, en) in rows) list.Add(serial, new LocalizationDataTable { SerialNo = serial, Key = key, EN = en, KO = en + "(ko)" });
        return list;
    }

    public static SoundOptionDataTable_List Sounds(params (int Serial, string Key)[] rows)
    {
        var list = new SoundOptionDataTable_List();
        foreach (var (serial, key) in rows) list.Add(serial, new SoundOptionDataTable { SerialNo = serial, Key = key, ResName = key.ToLowerInvariant(), Volume = 1, SoundSubType = SoundSubType.UI });
        return list;
    }

    /// <summary>Writes a revision folder of (file name, list) pairs with its version list; returns the stored bytes by file name.</summary>
    public static Dictionary<string, byte[]> WriteRevision(string folder, TableCipher cipher, params (string FileName, DataTableListBase List)[] tables)
    {
        var files = tables.Select(t => (t.FileName, TableRevisionWriter.StoredBytes(t.List, cipher))).ToList();
        TableRevisionWriter.WriteRevision(folder, files, cipher);
        return files.ToDictionary(f => f.FileName, f => f.Item2);
    }

    /// <summary>Stored bytes of a version list body built by hand (names are not checked here).</summary>
    public static byte[] RawVersionList(TableCipher cipher, params (string Name, byte[] Hash)[] entries)
    {
        var w = new TableWriter();
        w.WriteUInt32((uint)entries.Length);
        foreach (var (name, hash) in entries)
        {
            w.Write7BitText(name);
            w.WriteInt32(hash.Length);
            w.WriteBytes(hash);
        }

        return cipher.Encryption(w.WrittenSpan);
    }
}
