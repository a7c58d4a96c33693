using System.Collections;
using System.Runtime.CompilerServices;

namespace Game.DataTables;

/// <summary>
/// A list field of a table row: read-only, kept as one array of exactly its elements inside the row (no list object
/// of its own), and every empty list (including <c>default</c>) is the same nothing. Reads like a list (count, index,
/// <c>foreach</c> without allocating, <c>Contains</c>, <c>IndexOf</c>); a change makes a new list
/// (<c>row.Ids = [.. row.Ids, 5]</c>), so rows and their copies can share one safely. Two lists are equal when their
/// elements are.
/// </summary>
[CollectionBuilder(typeof(RowList), nameof(RowList.Create))]
public readonly struct RowList<T> : IReadOnlyList<T>, IEquatable<RowList<T>>
{
    private readonly T[]? _items;

    /// <summary>A list over <paramref name="items"/>, which it takes over: nothing else may change them.</summary>
    internal RowList(T[] items) => _items = items.Length == 0 ? null : items;

    public static RowList<T> Empty => default;

    public int Count => _items?.Length ?? 0;

    public bool IsEmpty => _items == null;

    public T this[int index] => _items != null && (uint)index < (uint)_items.Length
        ? _items[index]
        : throw new ArgumentOutOfRangeException(nameof(index), index, $"a list of {Count} elements");

    public ReadOnlySpan<T> AsSpan() => _items;

    public int IndexOf(T item) => _items == null ? -1 : Array.IndexOf(_items, item);

    public bool Contains(T item) => IndexOf(item) >= 0;

    public T[] ToArray() => _items == null ? [] : (T[])_items.Clone();

    public Enumerator GetEnumerator() => new(_items);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => ((IEnumerable<T>)(_items ?? [])).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    public bool Equals(RowList<T> other) => AsSpan().SequenceEqual(other.AsSpan(), EqualityComparer<T>.Default);

    public override bool Equals(object? obj) => obj is RowList<T> other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var item in AsSpan()) hash.Add(item);
        return hash.ToHashCode();
    }

    public static bool operator ==(RowList<T> left, RowList<T> right) => left.Equals(right);

    public static bool operator !=(RowList<T> left, RowList<T> right) => !left.Equals(right);

    public override string ToString() => "[" + string.Join(", ", this) + "]";

    /// <summary>The elements in order, by value, without allocating.</summary>
    public struct Enumerator
    {
        private readonly T[]? _items;
        private int _index;

        internal Enumerator(T[]? items)
        {
            _items = items;
            _index = -1;
        }

        public readonly T Current => _items![_index];

        public bool MoveNext() => _items != null && ++_index < _items.Length;
    }
}

/// <summary>Builds <see cref="RowList{T}"/> values (collection expressions go through <see cref="Create{T}"/>).</summary>
public static class RowList
{
    /// <summary>A list of a copy of <paramref name="items"/>; an empty span is the empty list.</summary>
    public static RowList<T> Create<T>(ReadOnlySpan<T> items) => items.IsEmpty ? default : new RowList<T>(items.ToArray());
}
