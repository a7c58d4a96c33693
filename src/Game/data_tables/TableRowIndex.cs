using System.Collections;

namespace Game.DataTables;

/// <summary>
/// The rows of one table in file order, keyed by the serial number of their frame: two arrays (serials and rows),
/// 12 bytes a row. Tables are written in ascending serial order, so a lookup is a binary search over the serials;
/// a table whose serials are not ascending gets a hash index (serial to position) from its first row out of order.
/// </summary>
internal sealed class TableRowIndex : IReadOnlyDictionary<int, DataTableBase>
{
    private int[] _serials = [];
    private DataTableBase[] _rows = [];
    private int _count;
    private Dictionary<int, int>? _unordered;

    public int Count => _count;

    /// <summary>Makes room for <paramref name="capacity"/> rows in all (exactly, for a table whose row count is known).</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= _serials.Length) return;
        Array.Resize(ref _serials, capacity);
        Array.Resize(ref _rows, capacity);
        _unordered?.EnsureCapacity(capacity);
    }

    /// <summary>Adds a row at the end of the file order; false when its serial number is already in the table.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool TryAdd(int serialNo, DataTableBase row)
    {
        if (_unordered == null && _count > 0 && serialNo <= _serials[_count - 1])
        {
            if (Search(serialNo) >= 0) return false;
            _unordered = new Dictionary<int, int>(Math.Max(_serials.Length, _count + 1));
            for (var i = 0; i < _count; i++) _unordered.Add(_serials[i], i);
        }

        if (_unordered != null && !_unordered.TryAdd(serialNo, _count)) return false;
        if (_count == _serials.Length) EnsureCapacity(Math.Max(4, _count * 2));
        _serials[_count] = serialNo;
        _rows[_count] = row;
        _count++;
        return true;
    }

    /// <summary>The position in file order of the row with that serial number, or -1.</summary>
    public int IndexOf(int serialNo)
    {
        if (_unordered != null) return _unordered.TryGetValue(serialNo, out var i) ? i : -1;
        return Search(serialNo);
    }

    /// <summary>Binary search over the ascending serials.</summary>
    private int Search(int serialNo)
    {
        var i = Array.BinarySearch(_serials, 0, _count, serialNo);
        return i >= 0 ? i : -1;
    }

    public DataTableBase RowAt(int index) => (uint)index < (uint)_count ? _rows[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public int SerialAt(int index) => (uint)index < (uint)_count ? _serials[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public DataTableBase? GetValueOrDefault(int serialNo)
    {
        var i = IndexOf(serialNo);
        return i >= 0 ? _rows[i] : null;
    }

    public DataTableBase this[int key] => GetValueOrDefault(key) ?? throw new KeyNotFoundException($"no row with serial number {key}");

    public IEnumerable<int> Keys
    {
        get
        {
            for (var i = 0; i < _count; i++) yield return _serials[i];
        }
    }

    public IEnumerable<DataTableBase> Values
    {
        get
        {
            for (var i = 0; i < _count; i++) yield return _rows[i];
        }
    }

    public bool ContainsKey(int key) => IndexOf(key) >= 0;

    public bool TryGetValue(int key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out DataTableBase value)
    {
        value = GetValueOrDefault(key);
        return value != null;
    }

    public IEnumerator<KeyValuePair<int, DataTableBase>> GetEnumerator()
    {
        for (var i = 0; i < _count; i++) yield return new KeyValuePair<int, DataTableBase>(_serials[i], _rows[i]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
