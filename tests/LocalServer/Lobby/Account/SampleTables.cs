using System.Globalization;
using System.Text.Json;

namespace LocalServer.Lobby.Account;

/// <summary>
/// The design rows the lobby's rules read, taken from the sample sources (JSON arrays and the constant CSV) by the
/// server's own reader. A missing file reads as a table without rows; a file that is not a JSON array fails the start.
/// </summary>
public sealed class SampleTables
{
    private static readonly Dictionary<string, int> MoneyTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["None"] = 0, ["SC"] = 1, ["HC"] = 2, ["IAP"] = 3, ["AD"] = 4, ["Free"] = 5, ["PaidHC"] = 6, ["RacepassTicket"] = 7, ["SpinToken"] = 8,
    };

    private readonly string _folder;
    private readonly Dictionary<string, List<JsonElement>> _tables = new(StringComparer.Ordinal);
    private Dictionary<int, double>? _constants;

    public SampleTables(string folder)
    {
        _folder = folder;
    }

    /// <summary>The folder the tables are read from.</summary>
    public string Folder => _folder;

    /// <summary>The sample folder of the source tree, found upward from the running binaries.</summary>
    public static SampleTables FromSourceTree()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "data", "sample");
            if (File.Exists(Path.Combine(candidate, "ItemDataTable.json"))) return new SampleTables(candidate);
        }
        throw new DirectoryNotFoundException("No data/sample folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The rows of a table, in file order.</summary>
    public IReadOnlyList<JsonElement> Rows(string table)
    {
        lock (_tables)
        {
            if (_tables.TryGetValue(table, out var rows)) return rows;
            var path = Path.Combine(_folder, table + ".json");
            rows = [];
            if (File.Exists(path))
            {
                using var document = JsonDocument.Parse(File.ReadAllBytes(path));
                if (document.RootElement.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"{table}: not a list of rows");
                rows.AddRange(document.RootElement.EnumerateArray().Select(r => r.Clone()));
            }
            _tables[table] = rows;
            return rows;
        }
    }

    public IEnumerable<JsonElement> Where(string table, Func<JsonElement, bool> test) => Rows(table).Where(test);

    public JsonElement? Row(string table, string field, long value) =>
        Rows(table).Where(r => Int(r, field) == value).Select(r => (JsonElement?)r).FirstOrDefault();

    /// <summary>A tuning constant by its id; <paramref name="fallback"/> when the table lacks it.</summary>
    public double Constant(int id, double fallback = 0)
    {
        lock (_tables)
        {
            _constants ??= ReadConstants();
            return _constants.TryGetValue(id, out var value) ? value : fallback;
        }
    }

    private Dictionary<int, double> ReadConstants()
    {
        var map = new Dictionary<int, double>();
        var path = Path.Combine(_folder, "ConstantDataTable.csv");
        if (!File.Exists(path)) return map;
        foreach (var line in File.ReadLines(path).Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length >= 3 && int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && double.TryParse(cells[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                map[id] = value;
            }
        }
        return map;
    }

    public static long Int(JsonElement row, string field) =>
        row.TryGetProperty(field, out var value) ? value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt64(out var n) ? n : (long)value.GetDouble(),
            JsonValueKind.True => 1,
            JsonValueKind.False => 0,
            _ => 0,
        } : 0;

    public static string Text(JsonElement row, string field) =>
        row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    public static bool Flag(JsonElement row, string field) => row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.True;

    public static DateTime Date(JsonElement row, string field) => Date(row, field, DateTime.UtcNow);

    /// <summary>
    /// The field's date; a running cycle ("every 28d from 2024-01-01", optionally "+21d", as the client's table
    /// writer reads it) is the date of the period that runs at <paramref name="now"/>. MinValue when unreadable.
    /// </summary>
    public static DateTime Date(JsonElement row, string field, DateTime now)
    {
        var text = Text(row, field);
        if (CycleDate(text, now) is { } cycle) return cycle;
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date)
            ? date : DateTime.MinValue;
    }

    private static DateTime? CycleDate(string text, DateTime now)
    {
        var parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (4 or 5) || parts[0] != "every" || parts[2] != "from") return null;
        if (!Days(parts[1], out int length) || length <= 0) return null;
        if (!DateTime.TryParseExact(parts[3], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var anchor)) return null;
        int shift = 0;
        if (parts.Length == 5 && !(parts[4].Length > 1 && parts[4][0] is '+' or '-' && Days(parts[4], out shift))) return null;
        long periods = (long)Math.Floor((now.ToUniversalTime() - anchor).TotalDays / length);
        return DateTime.SpecifyKind(anchor.AddDays(periods * length + shift), DateTimeKind.Utc);

        static bool Days(string token, out int days)
        {
            days = 0;
            return token.EndsWith('d') && int.TryParse(token.AsSpan(0, token.Length - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out days);
        }
    }

    /// <summary>A currency kind by its text name (or its number).</summary>
    public static int Money(JsonElement row, string field)
    {
        if (row.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.Number) return value.GetInt32();
        return MoneyTypes.GetValueOrDefault(Text(row, field));
    }
}
