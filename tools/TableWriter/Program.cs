/*
 * Builds a table revision from the command line. Main turns the expected failures into a message
 * and exit code 1, while Run reads the arguments into settings and hands them to WriteRevision.
 * That method parses and encodes every source in memory first and writes the revision folder only
 * once all have been accepted, so a bad source stops the run before any output. The same cipher
 * encodes the tables and goes to the revision writer, and the built-in copies reuse the bytes
 * already encoded.
 */
using Game.DataTables;

namespace TableWriterTool;

/// <summary>
/// Turns table sources (one "TableName.json" or "TableName.csv" per table) into a table revision folder:
/// encrypted, packed table files under their eight-digit names and a "Version.bytes" with their digests.
/// With --builtin, the two base tables are also written into that folder, for shipping with the app.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: TableWriter <source folder> <revision folder> [--builtin <folder>] [--stored] [--password <text>] [--salt <text>]";

    public static int Main(string[] args)
    {
        try
        {
            return Run(args, Console.Out);
        }
        catch (Exception e) when (e is TableSourceException or IOException or UnauthorizedAccessException or ArgumentException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    public static int Run(string[] args, TextWriter output)
    {
        var positional = new List<string>();
        string? builtIn = null;
        var compress = true;
        var settings = new DataTableSettings();
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is not read again as an argument: with
            // "--salt x" at index 0 it returns args[1] and the loop resumes at 2. When no value
            // follows, the index has not moved, so the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--builtin": builtIn = Next(); break;
                case "--stored": compress = false; break;
                case "--password": settings = settings with { Password = Next() }; break;
                case "--salt": settings = settings with { Salt = Next() }; break;
                case "-h" or "--help": output.WriteLine(Usage); return 0;
                default:
                    // Only a double dash marks an unknown option; an argument such as "-x" counts
                    // as a folder.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option {args[i]}\n{Usage}");
                    positional.Add(args[i]);
                    break;
            }
        }

        if (positional.Count != 2) throw new ArgumentException(Usage);
        var (written, missing) = WriteRevision(positional[0], positional[1], builtIn, settings, compress);
        output.WriteLine($"{written} tables written to {positional[1]}");
        if (missing.Count > 0) output.WriteLine($"{missing.Count} tables of the load order have no source: {string.Join(", ", missing)}");
        return 0;
    }

    /// <summary>Writes the revision; returns how many tables were written and which tables of the load order had no source.</summary>
    public static (int Written, List<string> Missing) WriteRevision(string sourceFolder, string revisionFolder, string? builtInFolder,
        DataTableSettings settings, bool compress)
    {
        var cipher = TableCipher.For(settings);
        // Names match by exact case, and a name present in both lists would make ToDictionary
        // throw.
        var tables = DataTableCatalog.LoadOrder.Concat(DataTableCatalog.NotLoaded).ToDictionary(t => t.Name, StringComparer.Ordinal);
        var files = new List<(string FileName, byte[] Stored)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Sorting by ordinal gives the writer the same table order whatever order the file system
        // lists them in.
        foreach (var path in Directory.EnumerateFiles(sourceFolder).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".json" or ".csv")) continue;
            var name = Path.GetFileNameWithoutExtension(path);
            if (!tables.TryGetValue(name, out var table)) throw new TableSourceException($"{Path.GetFileName(path)}: no table is named {name}");
            // Catches a table supplied in both formats, such as X.csv beside X.json, which would
            // otherwise add two entries under one file name.
            if (!seen.Add(name)) throw new TableSourceException($"{name} has more than one source file");
            if (table.Create == null) throw new TableSourceException($"{name} has no row class in this build");
            var text = File.ReadAllText(path);
            DataTableListBase list;
            try
            {
                list = ext == ".json" ? TableSource.ReadJson(table.Create, text) : TableSource.ReadCsv(table.Create, text);
            }
            catch (TableSourceException e)
            {
                // Rethrown to put the file name in front, since the reader is given only the text.
                throw new TableSourceException($"{Path.GetFileName(path)}: {e.Message}");
            }

            files.Add((table.FileName, TableRevisionWriter.StoredBytes(list, cipher, compress)));
        }

        TableRevisionWriter.WriteRevision(revisionFolder, files, cipher);
        if (builtInFolder != null)
        {
            Directory.CreateDirectory(builtInFolder);
            foreach (var table in DataTableCatalog.BaseTables)
            {
                // With no match, FirstOrDefault yields a default tuple whose Stored is null, which
                // triggers the throw. The revision folder has already been written by then.
                var stored = files.FirstOrDefault(f => f.FileName == table.FileName).Stored
                             ?? throw new TableSourceException($"the built-in copy of {table.Name} needs its source");
                File.WriteAllBytes(Path.Combine(builtInFolder, table.FileName), stored);
            }
        }

        // Missing tables are reported, not treated as an error, and those in NotLoaded are left
        // out.
        var missing = DataTableCatalog.LoadOrder.Where(t => !seen.Contains(t.Name)).Select(t => t.Name).ToList();
        return (files.Count, missing);
    }
}
