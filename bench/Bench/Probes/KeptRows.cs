/*
 * Estimates the memory that loaded tables hold and prints it by kind to the error stream. Print
 * walks the rows of each loaded table, reads their public fields by reflection and adds each value
 * to a running total for its kind. One set of objects already seen, compared by reference, spans
 * all kinds, so a shared object's bytes count once. Row sizes are measured by allocating a row,
 * while texts and arrays are computed from their length.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Game.DataTables;

namespace Bench.Probes;

/// <summary>
/// What loaded tables keep, by kind: the row objects, their texts (each distinct string once), their lists and the
/// tables' own row arrays, with the objects and bytes of each. Sizes are those of the 64-bit runtime's object layout
/// (16 bytes of header, arrays 8 more for their length, sizes rounded up to 8).
/// </summary>
internal static class KeptRows
{
    /// <summary>
    /// Fields counts every reference met, null and repeated ones included; Objects and Bytes grow
    /// only for an object seen for the first time. The gap between them shows how much is shared or
    /// absent.
    /// </summary>
    private sealed class Kind
    {
        public long Objects;
        public long Bytes;
        public long Fields;
    }

    public static void Print(DataTableLoader loader, IEnumerable<DataTableSetEntry> set)
    {
        var kinds = new SortedDictionary<string, Kind>(StringComparer.Ordinal);
        // By reference, not by content: two equal strings held as separate objects both take
        // memory and both count.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        // Measuring allocates rows, so it is done once per row type.
        var rowSizes = new Dictionary<Type, long>();
        Kind Of(string name) => kinds.TryGetValue(name, out var k) ? k : kinds[name] = new Kind();

        void Add(string kind, object? value, long bytes)
        {
            var k = Of(kind);
            k.Fields++;
            // A text met first in a field and later in a list adds its bytes to "texts" only;
            // "texts in lists" then gains just a field.
            if (value == null || !seen.Add(value)) return;
            k.Objects++;
            k.Bytes += bytes;
        }

        foreach (var entry in set)
        {
            if (loader.GetDataTableList(entry.Name) is not { } list) continue;
            var index = Of("row index (serials and rows arrays)");
            index.Fields += list.Count;
            index.Objects += 2;
            // One array of 4-byte serials and one of 8-byte references: 100 rows give 424 + 824 =
            // 1248 bytes.
            index.Bytes += Array(list.Count, 4) + Array(list.Count, 8);
            foreach (var row in list.DataList.Values)
            {
                var type = row.GetType();
                if (!rowSizes.TryGetValue(type, out var size)) rowSizes[type] = size = RowSize(list);
                Add("row objects", row, size);
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    var value = field.GetValue(row);
                    switch (value)
                    {
                        case string s:
                            Add(s.Length == 0 ? "texts (empty)" : "texts", s, Text(s));
                            break;
                        case IList items when field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                            // A list object and its array of its capacity.
                            var capacity = (int)field.FieldType.GetProperty("Capacity")!.GetValue(value)!;
                            // 32 bytes are the 16 of header, the reference to the array and two
                            // 4-byte integers.
                            Add($"list objects {Element(field.FieldType)}", items, 32);
                            // The list's inner array is not reached here, so a new object stands
                            // for it in the seen set. Capacity rather than count sets the size,
                            // since unused slots take memory too. An empty capacity passes null
                            // and adds only a field.
                            Add($"list arrays {Element(field.FieldType)}", capacity == 0 ? null : new object(), Array(capacity, ElementSize(field.FieldType)));
                            Texts(items);
                            break;
                        case IEnumerable items when field.FieldType.IsValueType:
                            // A list kept inside the row: only its array, none when empty.
                            var count = items.Cast<object>().Count();
                            // The struct itself lies within the row and is covered by the row's
                            // size, so no list object is added. The array is sized by the number
                            // of items found.
                            Add($"list arrays {Element(field.FieldType)}", count == 0 ? null : new object(), Array(count, ElementSize(field.FieldType)));
                            Texts(items);
                            break;
                    }
                }
            }
        }

        // Counts the strings among a list's items; items of other types are covered by the array's
        // size alone.
        void Texts(IEnumerable items)
        {
            foreach (var item in items)
                if (item is string s) Add("texts in lists", s, Text(s));
        }

        var c = CultureInfo.InvariantCulture;
        Console.Error.WriteLine("kept by kind (fields, distinct objects, bytes):");
        foreach (var (name, k) in kinds)
            Console.Error.WriteLine(string.Create(c, $"  {name,-40} {k.Fields,9} {k.Objects,9} {k.Bytes / 1e6,8:F2} MB"));
        Console.Error.WriteLine(string.Create(c, $"  {"all",-40} {"",9} {kinds.Values.Sum(k => k.Objects),9} {kinds.Values.Sum(k => k.Bytes) / 1e6,8:F2} MB"));
    }

    /// <summary>
    /// Rounds up to the next multiple of 8: 36 becomes 40, and 40 stays.
    /// </summary>
    private static long Align(long bytes) => (bytes + 7) & ~7L;

    /// <summary>
    /// The cast to long comes before the multiplication, so a large array cannot overflow an int.
    /// </summary>
    private static long Array(int count, int elementSize) => Align(24 + (long)count * elementSize);

    /// <summary>
    /// 22 bytes are the header, the 4-byte length and the 2-byte terminator; characters take 2
    /// each, so five give 32.
    /// </summary>
    private static long Text(string s) => Math.Max(24, Align(22 + 2L * s.Length));

    private static Type ElementType(Type list) => list.GetGenericArguments()[0];

    private static string Element(Type list) => ElementType(list).Name;

    /// <summary>
    /// Items of a value type lie in the array itself at their marshalled size; for reference types
    /// the array holds 8-byte references.
    /// </summary>
    private static int ElementSize(Type list) => ElementType(list).IsValueType ? System.Runtime.InteropServices.Marshal.SizeOf(ElementType(list)) : 8;

    /// <summary>The bytes of one new row of the list's class, measured.</summary>
    private static long RowSize(DataTableListBase list)
    {
        // A first row is made and dropped so that one-time allocations, such as static
        // initialisation, fall outside the measured one.
        list.CreateRow();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var row = list.CreateRow();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(row);
        // A fresh row's own empty lists are not the row.
        foreach (var field in row.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>)) bytes -= 32;
        // List objects have a kind of their own in Print; left in here, they would be counted
        // twice.
        return bytes;
    }
}
