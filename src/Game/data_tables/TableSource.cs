/*
 * Turns JSON or CSV text into a filled table list. ReadJson and ReadCsv each reduce their format
 * to the same shape, one dictionary of cells per row keyed by column name, and Build does the rest
 * for both. For each row, Build has the row object visit its own fields with a TextRowReader,
 * which parses a cell's text by the type of field asked for. That visit must come first, because
 * it records which columns were used and the serial number the row is then added under. Date cells
 * also accept running cycles, which TryCycleDate resolves against the current time.
 */
using System.Numerics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.DataTables;

/// <summary>A table source file that cannot be turned into rows; names the row and column.</summary>
public sealed class TableSourceException(string message) : Exception(message);

/// <summary>
/// Human-editable table sources, one file per table: a JSON array of objects, or CSV with a header line.
/// Column names are the row class's field names. Enumerations are member names (or numbers), dates ISO 8601
/// (a date without a zone is UTC) or a running cycle ("every 28d from 2024-01-01", optionally "+21d": see
/// <see cref="TryCycleDate"/>), lists JSON arrays or, in CSV, values separated by "|". A missing column
/// keeps the field's default; an unknown column, an unknown enumeration name or an unreadable value is an error.
/// Each row is keyed by its <c>SerialNo</c>.
/// </summary>
public static class TableSource
{
    /// <summary>Separator of list values in a CSV cell.</summary>
    public const char CSV_LIST_SEPARATOR = '|';

    /// <summary>
    /// A date of a repeating period, for sample schedules that should always have one running: "every Nd from
    /// YYYY-MM-DD" is the start of the N-day period (counted from that day, UTC) that runs at <paramref name="now"/>;
    /// a trailing "+Md" (or "-Md") moves it by M days ("every 28d from 2024-01-01 +28d" is the period's end). False
    /// when <paramref name="text"/> is no such cycle.
    /// </summary>
    public static bool TryCycleDate(string text, DateTime now, out DateTime date)
    {
        date = default;
        var parts = text.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Splitting on spaces gives "every", the length, "from", the anchor day and perhaps a
        // shift, so any other count or keyword means the text is no cycle and the caller can try
        // it as a plain date.
        if (parts.Length is not (4 or 5) || parts[0] != "every" || parts[2] != "from") return false;
        // The length is divided by below, so zero and negative lengths are refused here.
        if (!TryDays(parts[1], out int length) || length <= 0) return false;
        if (!DateTime.TryParseExact(parts[3], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var anchor)) return false;
        int shift = 0;
        // TryDays alone would accept "21d", so the sign is checked separately: a shift must be
        // written "+21d" or "-21d".
        if (parts.Length == 5 && !(parts[4].Length > 1 && parts[4][0] is '+' or '-' && TryDays(parts[4], out shift))) return false;
        // Floor, not truncation, keeps a time before the anchor in the period that contains it:
        // one day before gives -1, not 0. Example: 28 days from 2024-01-01, at noon on 2024-02-10,
        // is 40.5 / 28 = 1.45, so 1 period and a start of 2024-01-29; a shift of +28d makes it
        // 2024-02-26.
        long periods = (long)Math.Floor((now.ToUniversalTime() - anchor).TotalDays / length);
        date = DateTime.SpecifyKind(anchor.AddDays(periods * length + shift), DateTimeKind.Utc);
        return true;

        static bool TryDays(string token, out int days)
        {
            days = 0;
            // The EndsWith test runs first, so an empty token never reaches the slice with a
            // length of -1; a bare "d" leaves no digits and fails to parse.
            return token.EndsWith('d') && int.TryParse(token.AsSpan(0, token.Length - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out days);
        }
    }

    /// <summary>
    /// Comments and trailing commas are accepted. Text that is not JSON at all fails with the
    /// parser's own JsonException, while wrong shapes fail with TableSourceException.
    /// </summary>
    public static DataTableListBase ReadJson(Func<DataTableListBase> create, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new TableSourceException("a JSON table source is an array of row objects");
        var rows = new List<Dictionary<string, Cell>>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new TableSourceException($"row {rows.Count + 1} is not an object");
            var row = new Dictionary<string, Cell>(StringComparer.Ordinal);
            foreach (var p in item.EnumerateObject())
            {
                // A null is left out of the row, so it acts like a missing column and the field
                // keeps its default.
                if (p.Value.ValueKind == JsonValueKind.Null) continue;
                // Assigning through the indexer means that the last of several properties with the
                // same name wins.
                row[p.Name] = p.Value.ValueKind == JsonValueKind.Array
                    ? new Cell(null, p.Value.EnumerateArray().Select(JsonText).ToList())
                    : new Cell(JsonText(p.Value), null);
            }

            rows.Add(row);
        }

        return Build(create, rows);
    }

    /// <summary>
    /// Each cell stays plain text here, list cells included; only the field that reads a cell
    /// decides whether it is split.
    /// </summary>
    public static DataTableListBase ReadCsv(Func<DataTableListBase> create, string csv)
    {
        var lines = ParseCsv(csv);
        if (lines.Count == 0) throw new TableSourceException("a CSV table source starts with a header line");
        var header = lines[0];
        var rows = new List<Dictionary<string, Cell>>();
        for (var i = 1; i < lines.Count; i++)
        {
            var line = lines[i];
            // A blank line parses as one empty cell and is skipped before the cell count check,
            // which it would fail under a header of several columns.
            if (line.Count == 1 && line[0].Length == 0) continue;
            if (line.Count != header.Count) throw new TableSourceException($"CSV line {i + 1} has {line.Count} cells, the header {header.Count}");
            var row = new Dictionary<string, Cell>(StringComparer.Ordinal);
            for (var c = 0; c < header.Count; c++) row[header[c]] = new Cell(line[c], null);
            rows.Add(row);
        }

        return Build(create, rows);
    }

    /// <summary>
    /// Numbers keep their raw text, so the field's own type does the parsing and no digits are lost
    /// through a double. Nulls inside an array, nested arrays and objects end in the error case.
    /// </summary>
    private static string JsonText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString()!,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Number => e.GetRawText(),
        _ => throw new TableSourceException($"a value of kind {e.ValueKind} cannot fill a field"),
    };

    private static DataTableListBase Build(Func<DataTableListBase> create, List<Dictionary<string, Cell>> rows)
    {
        var list = create();
        for (var i = 0; i < rows.Count; i++)
        {
            var reader = new TextRowReader(rows[i], i + 1);
            var row = list.CreateRow();
            row.VisitFields(reader);
            // Only valid after VisitFields: before it, no column counts as used and each one would
            // be reported as unknown.
            reader.CheckAllUsed();
            // Null here means that the visit met no SerialNo field of a type that sets it (Int32,
            // UInt16 or UInt8). A missing column does not end here, since the field's default is
            // then used as the serial.
            if (reader.SerialNo is not { } serial) throw new TableSourceException($"row {i + 1}: the row class has no SerialNo field");
            try
            {
                list.AddRow(serial, row);
            }
            catch (TableFormatException e)
            {
                // Rethrown with the row number, which the list's own message cannot be relied on
                // to give.
                throw new TableSourceException($"row {i + 1}: {e.Message}");
            }
        }

        return list;
    }

    /// <summary>Lines of cells; quoted cells may hold commas, quotes ("") and line breaks.</summary>
    private static List<List<string>> ParseCsv(string text)
    {
        // A single pass over the characters with one state flag, quoted. Outside quotes, commas
        // end cells and line breaks end lines; a byte order mark is dropped only as the very first
        // character.
        var lines = new List<List<string>>();
        var line = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted)
            {
                // A doubled quote stands for one quote and both characters are consumed, so this
                // test must precede the closing one: "a ""b"", c" in quotes yields a "b", c as a
                // single cell.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"' && cell.Length == 0) quoted = true;
            else if (c == ',') { line.Add(cell.ToString()); cell.Clear(); }
            else if (c is '\n' or '\r')
            {
                // CR LF counts as one line break; without this step the LF would add an empty
                // line.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                line.Add(cell.ToString());
                cell.Clear();
                lines.Add(line);
                line = [];
            }
            else if (c != '\uFEFF' || i != 0) cell.Append(c);
        }

        if (quoted) throw new TableSourceException("CSV ends inside a quoted cell");
        // Adds a last line that has no line break after it; text that ends in a break leaves
        // nothing pending and adds no line.
        if (cell.Length > 0 || line.Count > 0)
        {
            line.Add(cell.ToString());
            lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// Exactly one of the two is set: List for a JSON array, Scalar for any other JSON value and
    /// for every CSV cell.
    /// </summary>
    private sealed record Cell(string? Scalar, List<string>? List);

    /// <summary>
    /// Reads one row, so a new one is made per row. Fields without a cell are left untouched, which
    /// is how the defaults of the row class survive.
    /// </summary>
    private sealed class TextRowReader(Dictionary<string, Cell> cells, int rowNumber) : RowFields
    {
        /// <summary>
        /// Holds the name of each field asked for, whether or not the row has a cell for it;
        /// CheckAllUsed compares the cells against it.
        /// </summary>
        private readonly HashSet<string> _used = new(StringComparer.Ordinal);

        public int? SerialNo { get; private set; }

        public void CheckAllUsed()
        {
            foreach (var name in cells.Keys)
                if (!_used.Contains(name)) throw new TableSourceException($"row {rowNumber}: unknown column '{name}'");
        }

        /// <summary>
        /// False means that the row has no such column, while a list in a single-value field is an
        /// error. The name is marked as used in either case.
        /// </summary>
        private bool TryGet(string expression, out string text)
        {
            var name = ColumnName(expression);
            _used.Add(name);
            text = string.Empty;
            if (!cells.TryGetValue(name, out var cell)) return false;
            if (cell.Scalar == null) throw Bad(name, "a list where one value belongs");
            text = cell.Scalar;
            return true;
        }

        private TableSourceException Bad(string name, string what) => new($"row {rowNumber}, column {ColumnName(name)}: {what}");

        /// <summary>
        /// For float and double: a decimal point and an exponent are accepted, always with the
        /// invariant culture, and a blank cell keeps the current value.
        /// </summary>
        private T Number<T>(string name, T current) where T : struct, INumber<T>
        {
            if (!TryGet(name, out var text)) return current;
            if (text.Trim().Length == 0) return current;
            if (!T.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                throw Bad(name, $"'{text}' is not a {typeof(T).Name}");
            return v;
        }

        /// <summary>
        /// Accepts only digits with an optional sign, so "1.0" and "1e3" are errors, as is a value
        /// outside the type's range, such as 256 for a byte.
        /// </summary>
        private T Integer<T>(string name, T current) where T : struct, IBinaryInteger<T>
        {
            if (!TryGet(name, out var text) || text.Trim().Length == 0) return current;
            if (!T.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                throw Bad(name, $"'{text}' is not a {typeof(T).Name}");
            return v;
        }

        public override void Int32(ref int value, string name = "")
        {
            value = Integer(name, value);
            // Taken after parsing, so it equals what the field now holds, even when that is the
            // default.
            if (ColumnName(name) == "SerialNo") SerialNo = value;
        }

        public override void UInt32(ref uint value, string name = "") => value = Integer(name, value);

        public override void Int16(ref short value, string name = "") => value = Integer(name, value);

        public override void UInt16(ref ushort value, string name = "")
        {
            value = Integer(name, value);
            if (ColumnName(name) == "SerialNo") SerialNo = value;
        }

        public override void UInt8(ref byte value, string name = "")
        {
            value = Integer(name, value);
            if (ColumnName(name) == "SerialNo") SerialNo = value;
        }

        public override void Bool(ref bool value, string name = "")
        {
            if (!TryGet(name, out var text) || text.Trim().Length == 0) return;
            value = text.Trim().ToLowerInvariant() switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => throw Bad(name, $"'{text}' is not true, false, 1 or 0"),
            };
        }

        public override void Float(ref float value, string name = "") => value = Number(name, value);

        public override void Double(ref double value, string name = "") => value = Number(name, value);

        public override void Text(ref string value, string name = "")
        {
            // Unlike the numeric fields, an empty cell counts as a value here: it replaces the
            // default with an empty text, and spaces are kept.
            if (TryGet(name, out var text)) value = text;
        }

        public override void Enumeration<T>(ref T value, string name = "")
        {
            if (!TryGet(name, out var text) || text.Trim().Length == 0) return;
            if (!EnumText<T>.TryParse(text.Trim(), out value)) throw Bad(name, $"'{text}' is no member of {typeof(T).Name}");
        }

        /// <summary>
        /// Parses just as Enumeration does, since a source holds the member as text whichever way
        /// the field is visited.
        /// </summary>
        public override void ByteEnumeration<T>(ref T value, string name = "")
        {
            if (!TryGet(name, out var text) || text.Trim().Length == 0) return;
            if (!EnumText<T>.TryParse(text.Trim(), out value)) throw Bad(name, $"'{text}' is no member of {typeof(T).Name}");
        }

        public override void Date(ref DateTime value, string name = "")
        {
            if (!TryGet(name, out var text) || text.Trim().Length == 0) return;
            // A cycle is written out as the date of the period running when the table is written.
            if (TryCycleDate(text, DateTime.UtcNow, out var cycle))
            {
                value = cycle;
                return;
            }
            // A text with an offset is converted to UTC: 2024-01-01T09:00+09:00 becomes midnight
            // UTC of that day.
            if (!DateTime.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var d))
                throw Bad(name, $"'{text}' is not a date");
            value = DateTime.SpecifyKind(d, DateTimeKind.Utc);
        }

        /// <summary>
        /// Null means that the column is missing and the default stays; an empty list means that
        /// the column is there but empty, and it replaces the default.
        /// </summary>
        private List<string>? Items(string expression)
        {
            var name = ColumnName(expression);
            _used.Add(name);
            if (!cells.TryGetValue(name, out var cell)) return null;
            if (cell.List != null) return cell.List;
            // "1|2|3" gives three items and "5" gives one. Empty parts are kept, so "1||2" has an
            // empty middle item, which an int list rejects and a text list stores.
            return cell.Scalar!.Length == 0 ? [] : [.. cell.Scalar.Split(CSV_LIST_SEPARATOR)];
        }

        public override void Int32List(ref RowList<int> value, string name = "")
        {
            if (Items(name) is not { } items) return;
            var list = new int[items.Count];
            for (var i = 0; i < list.Length; i++)
                list[i] = int.TryParse(items[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
                    ? v
                    : throw Bad(name, $"'{items[i]}' is not an Int32");
            value = new RowList<int>(list);
        }

        public override void TextList(ref RowList<string> value, string name = "")
        {
            if (Items(name) is { } items) value = [.. items];
        }
    }
}
