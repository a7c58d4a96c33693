using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.DataTables;

/// <summary>
/// The texts already decoded from one table body, so a text that recurs in many rows (a description key, an icon or
/// prefab name, a unit) is one string rather than one per row. Looked up by the text's UTF-8 bytes where they lie in
/// the body, so a hit decodes and allocates nothing. Short texts only, and a bounded number of them.
/// </summary>
/// <remarks>
/// A text read for a numbered column (the generated row parsers number a row's text fields) is looked up only while
/// its column shares: a column whose first <see cref="TrialTexts"/> texts hardly ever recurred (a name or a key of
/// each row) is decoded directly from then on, which saves the lookups and leaves the room to columns that repeat.
/// </remarks>
internal sealed class TextCache
{
    /// <summary>Longer texts are decoded each time: they seldom recur and cost more to compare.</summary>
    public const int MaxBytes = 64;

    private const int MaxEntries = 4096;

    /// <summary>The texts of a column looked up before it is judged.</summary>
    public const int TrialTexts = 256;

    /// <summary>A column keeps sharing when at least one in this many of its trial texts was met before.</summary>
    private const int HitsPerTrial = 16;

    /// <summary>Columns judged; texts of higher-numbered columns are always looked up.</summary>
    private const int Columns = 32;

    private struct Entry
    {
        public int Hash;
        public int Offset;
        public int Length;
        public string? Text;
    }

    [ThreadStatic] private static TextCache? _spare;

    private Entry[] _entries = new Entry[256];
    private int _count;
    private byte[] _body = [];

    /// <summary>Per column: texts looked up so far, or -1 once the column is decoded directly.</summary>
    private readonly int[] _columnLookups = new int[Columns];

    private readonly int[] _columnHits = new int[Columns];

    /// <summary>A cache for one table's load: this thread's spare one, so its table is grown once per thread, not once per table.</summary>
    public static TextCache Rent()
    {
        var cache = _spare ?? new TextCache();
        _spare = null;
        return cache;
    }

    /// <summary>Hands the cache back for the next table; it keeps no text or body after that.</summary>
    public static void Return(TextCache cache)
    {
        cache.Reset([]);
        _spare = cache;
    }

    /// <summary>Forgets every text and looks into <paramref name="body"/> from now on.</summary>
    public void Reset(byte[] body)
    {
        if (_count > 0) Array.Clear(_entries);
        _count = 0;
        _body = body;
        Array.Clear(_columnLookups);
        Array.Clear(_columnHits);
    }

    /// <summary>
    /// The text of the <paramref name="length"/> bytes at <paramref name="offset"/>, read for text column
    /// <paramref name="column"/>: looked up while the column shares, else decoded.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string Get(int offset, int length, int column)
    {
        if ((uint)column >= Columns) return Get(offset, length);
        ref var lookups = ref _columnLookups[column];
        if (lookups < 0) return System.Text.Encoding.UTF8.GetString(_body, offset, length);
        var text = Lookup(offset, length, out var hit);
        if (hit) _columnHits[column]++;
        if (++lookups == TrialTexts && _columnHits[column] * HitsPerTrial < TrialTexts) lookups = -1;
        return text;
    }

    /// <summary>The text (UTF-8) of the <paramref name="length"/> bytes at <paramref name="offset"/> of the body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string Get(int offset, int length) => Lookup(offset, length, out _);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private string Lookup(int offset, int length, out bool hit)
    {
        hit = false;
        var bytes = new ReadOnlySpan<byte>(_body, offset, length);
        var hash = Hash(bytes);
        var mask = _entries.Length - 1;
        for (var i = hash & mask; ; i = (i + 1) & mask)
        {
            ref var e = ref _entries[i];
            if (e.Text == null)
            {
                var text = System.Text.Encoding.UTF8.GetString(bytes);
                if (_count >= MaxEntries) return text;
                e = new Entry { Hash = hash, Offset = offset, Length = length, Text = text };
                if (++_count * 2 > _entries.Length) Grow();
                return text;
            }

            if (e.Hash == hash && e.Length == length && bytes.SequenceEqual(new ReadOnlySpan<byte>(_body, e.Offset, length)))
            {
                hit = true;
                return e.Text;
            }
        }
    }

    private void Grow()
    {
        var old = _entries;
        _entries = new Entry[old.Length * 2];
        var mask = _entries.Length - 1;
        foreach (var e in old)
        {
            if (e.Text == null) continue;
            var i = e.Hash & mask;
            while (_entries[i].Text != null) i = (i + 1) & mask;
            _entries[i] = e;
        }
    }

    /// <summary>
    /// A hash of the bytes, kept positive: eight bytes at a time (a short text in one or two reads that may overlap),
    /// each word mixed by a multiply, the length folded in, the high bits kept (the table indexes by the low ones).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Hash(ReadOnlySpan<byte> bytes)
    {
        const ulong K = 0x9E3779B97F4A7C15UL;
        var n = bytes.Length;
        ulong h = (ulong)n * 0xC2B2AE3D27D4EB4FUL;
        if (n >= 8)
        {
            var i = 0;
            for (; i + 8 < n; i += 8) h = (h ^ MemoryMarshal.Read<ulong>(bytes[i..])) * K;
            h = (h ^ MemoryMarshal.Read<ulong>(bytes[(n - 8)..])) * K;
        }
        else if (n >= 4)
        {
            ulong word = (ulong)MemoryMarshal.Read<uint>(bytes) << 32 | MemoryMarshal.Read<uint>(bytes[(n - 4)..]);
            h = (h ^ word) * K;
        }
        else if (n > 0)
        {
            ulong word = (ulong)bytes[0] << 16 | (ulong)bytes[n >> 1] << 8 | bytes[n - 1];
            h = (h ^ word) * K;
        }
        h ^= h >> 29;
        h *= K;
        return (int)(h >> 33);
    }
}
