using System.Security.Cryptography;
using Game.Core;

namespace Game.DataTables;

/// <summary>
/// A version list: every table file's name (eight uppercase hexadecimal digits, without ".bytes") with the MD5
/// digest of its stored bytes, in list order. Body: uint32 entry count, then per entry the name as 7-bit-prefixed
/// UTF-8, an int32 digest length (16) and the digest. Stored encrypted and packed like a table file.
/// </summary>
public sealed class TableVersion
{
    public const int extension_len = 6;
    public const string EXTENSION = ".bytes";

    /// <summary>One entry of the list.</summary>
    public sealed class TableData
    {
        public string FileName = string.Empty;
        public byte[] Hash = [];

        public string GetFileName() => FileName + EXTENSION;
    }

    private readonly OrderedDictionary<string, TableData> _tableDataDic = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, TableData> TableDataDic => _tableDataDic;

    public int Count => _tableDataDic.Count;

    /// <summary>A table file name as the list names it: exactly eight uppercase hexadecimal digits.</summary>
    public static bool IsValidName(ReadOnlySpan<char> name)
    {
        if (name.Length != 8) return false;
        foreach (var c in name)
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'F')) return false;
        return true;
    }

    /// <summary>A table file name with its extension: eight uppercase hexadecimal digits and ".bytes".</summary>
    public static bool IsValidFileName(string fileName) =>
        fileName.Length == 8 + extension_len && fileName.EndsWith(EXTENSION, StringComparison.Ordinal) && IsValidName(fileName.AsSpan(0, 8));

    /// <summary>
    /// The full path of <paramref name="fileName"/> inside <paramref name="folder"/>; fails when the name would leave the folder.
    /// </summary>
    public static string PathInFolder(string folder, string fileName)
    {
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || Path.GetFileName(full) != fileName)
            throw new TableFormatException($"file name '{fileName}' leaves its folder");
        return full;
    }

    /// <summary>The list stored in the file at <paramref name="path"/>, "/" and <paramref name="name"/>; empty when there is no such file.</summary>
    public static TableVersion Open(string path, string name, TableCipher cipher)
    {
        var version = new TableVersion();
        var file = PathInFolder(path, name);
        if (!File.Exists(file)) return version;
        version.Load(File.ReadAllBytes(file), cipher);
        return version;
    }

    /// <summary>Reads every remaining byte of the reader as stored bytes; an empty stream leaves the list empty.</summary>
    public void Load(TableReader reader, TableCipher cipher)
    {
        if (reader.Remaining == 0) return;
        Load(reader.ReadToEnd(), cipher);
    }

    /// <summary>Decrypts, unpacks and parses stored bytes, adding their entries in order.</summary>
    public void Load(byte[] input, TableCipher cipher) => LoadBody(cipher.Decryption(input));

    /// <summary>The fewest bytes any entry takes: a one-byte name length and the digest length.</summary>
    private const int MinEntryBytes = 1 + 4;

    /// <summary>Parses a plain body; a body that ends inside an entry, or a repeated name, fails the list.</summary>
    public void LoadBody(byte[] body)
    {
        var r = new TableReader(body);
        var count = r.ReadUInt32();
        if (count > (uint)(r.Remaining / MinEntryBytes))
            throw new TableFormatException($"version list announces {count} entries, more than its data holds");
        for (var i = 0u; i < count; i++)
        {
            var name = r.Read7BitText();
            var length = r.ReadInt32();
            var hash = r.ReadBytes(length);
            if (!_tableDataDic.TryAdd(name, new TableData { FileName = name, Hash = hash }))
                throw new TableFormatException($"version list names {Printable(name)} twice");
        }
    }

    private static string Printable(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>The plain body of a list of entries (written by the table writer tool; the client stores lists as fetched).</summary>
    public static byte[] WriteBody(IEnumerable<(string Name, byte[] Hash)> entries)
    {
        var list = entries.ToList();
        var w = new TableWriter();
        w.WriteUInt32((uint)list.Count);
        foreach (var (name, hash) in list)
        {
            if (!IsValidName(name)) throw new ArgumentException($"'{name}' is not eight uppercase hexadecimal digits");
            w.Write7BitText(name);
            w.WriteInt32(hash.Length);
            w.WriteBytes(hash);
        }

        return w.ToArray();
    }

    /// <summary>True when the list has an entry for the file name less its extension and the bytes' MD5 equals its digest.</summary>
    public bool IsValid(string fname, ReadOnlySpan<byte> input)
    {
        if (fname.Length < extension_len) return false;
        return _tableDataDic.TryGetValue(fname[..^extension_len], out var entry)
               && CryptographicOperations.FixedTimeEquals(MD5String.ComputeHash(input), entry.Hash);
    }

    public bool IsContains(string fileName) => _tableDataDic.ContainsKey(fileName);

    internal void Add(TableData entry) => _tableDataDic[entry.FileName] = entry;

    /// <summary>
    /// The fetch list: the fetched entries less those that the local list has with the same digest and whose file exists.
    /// Files of local entries that are stale or no longer listed are deleted. Other files in the folder are not touched.
    /// </summary>
    public static TableVersion Diff(string path, TableVersion? localVersion, TableVersion? cdnVersion)
    {
        var fetch = new TableVersion();
        if (cdnVersion == null) return fetch;
        foreach (var (_, entry) in cdnVersion._tableDataDic) fetch.Add(entry);
        if (localVersion == null) return fetch;

        foreach (var (name, local) in localVersion._tableDataDic)
        {
            var file = PathInFolder(path, local.GetFileName());
            var exists = File.Exists(file);
            if (cdnVersion._tableDataDic.TryGetValue(name, out var fetched) && fetched.Hash.AsSpan().SequenceEqual(local.Hash) && exists)
                fetch._tableDataDic.Remove(name);
            else if (exists)
                File.Delete(file);
        }

        return fetch;
    }
}
