using Game.Core;

namespace Game.DataTables;

/// <summary>Writes table revisions: encrypted, packed table files and the version list with their digests.</summary>
public static class TableRevisionWriter
{
    /// <summary>
    /// The stored bytes of a list: its body, packed (LZ4 when shorter, unless <paramref name="compress"/> is off) and
    /// encrypted. Its dates carry their zone (UTC, "Z"), so every device reads the moment the source named, whatever
    /// the device's own zone.
    /// </summary>
    public static byte[] StoredBytes(DataTableListBase list, TableCipher cipher, bool compress = true)
    {
        var w = new TableWriter(4096) { ExactDates = true };
        list.Write(w);
        return cipher.Encryption(w.WrittenSpan, compress);
    }

    /// <summary>The stored bytes of a version list of these files (name with ".bytes", stored bytes).</summary>
    public static byte[] VersionBytes(IEnumerable<(string FileName, byte[] Stored)> files, TableCipher cipher) =>
        cipher.Encryption(TableVersion.WriteBody(files.Select(f => (NameOf(f.FileName), MD5String.ComputeHash(f.Stored)))));

    /// <summary>Writes every file and a matching "Version.bytes" into <paramref name="folder"/>.</summary>
    public static void WriteRevision(string folder, IReadOnlyList<(string FileName, byte[] Stored)> files, TableCipher cipher)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, stored) in files)
        {
            if (!TableVersion.IsValidFileName(name)) throw new ArgumentException($"'{name}' is not a table file name");
            File.WriteAllBytes(TableVersion.PathInFolder(folder, name), stored);
        }

        File.WriteAllBytes(Path.Combine(folder, DataTableDownloader.VERSION_FILE_NAME), VersionBytes(files, cipher));
    }

    private static string NameOf(string fileName) =>
        TableVersion.IsValidFileName(fileName) ? fileName[..8] : throw new ArgumentException($"'{fileName}' is not a table file name");
}
