/*
 * Keeps the entries in a list and finds them through a map from key to list position. The map is
 * built by scanning the list when a lookup first needs it, and is dropped when the converter hands
 * over newly read entries. Adding and removing update both structures together, since a stale
 * position would make a lookup answer with another key's value. Count, Keys, Values and
 * enumeration read the list alone, so a key that was read twice shows up twice there.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Core;

/// <summary>Common base of every <see cref="SerializableDictionary{TKey,TValue}"/>.</summary>
public abstract class SerializableDictionary
{
}

/// <summary>
/// A dictionary stored as a list of key-value records (the only serialised state, under "list"), with a
/// lazily built index. After reading, the list may hold a key twice; the index then answers the later entry.
/// </summary>
[JsonConverter(typeof(SerializableDictionaryConverterFactory))]
public sealed class SerializableDictionary<TKey, TValue> : SerializableDictionary, IDictionary<TKey, TValue>
    where TKey : notnull
{
    public struct SerializableKeyValuePair
    {
        [JsonInclude] public TKey Key;
        [JsonInclude] public TValue Value;

        public SerializableKeyValuePair(TKey key, TValue value)
        {
            Key = key;
            Value = value;
        }

        public void SetValue(TValue value) => Value = value;
    }

    private List<SerializableKeyValuePair> list = new();
    /// <summary>
    /// Null means not built yet; code that needs positions goes through KeyPositions, which builds
    /// the map on demand.
    /// </summary>
    private Dictionary<TKey, int>? _keyPositions;

    internal List<SerializableKeyValuePair> Entries => list;

    /// <summary>Replaces the stored entries (after reading them) and drops the index.</summary>
    internal void OnAfterDeserialize(List<SerializableKeyValuePair>? entries)
    {
        // The given list is taken over, not copied, and null becomes an empty list, so the other
        // members need no null check.
        list = entries ?? new();
        _keyPositions = null;
    }

    private Dictionary<TKey, int> KeyPositions
    {
        get
        {
            if (_keyPositions != null) return _keyPositions;
            var map = new Dictionary<TKey, int>(list.Count);
            // Assigning through the indexer lets a repeated key overwrite its earlier position
            // where Add would throw: keys a, b, a give a=2, b=1.
            for (int i = 0; i < list.Count; i++) map[list[i].Key] = i;
            return _keyPositions = map;
        }
    }

    public TValue this[TKey key]
    {
        get => KeyPositions.TryGetValue(key, out int index) ? list[index].Value : throw new KeyNotFoundException($"The key '{key}' was not present in the dictionary.");
        set
        {
            if (KeyPositions.TryGetValue(key, out int index))
            {
                // The entry is a struct, so this is a copy; without writing it back below, the new
                // value would be lost.
                var entry = list[index];
                entry.SetValue(value);
                list[index] = entry;
            }
            else
            {
                // The count is taken before the append, so it equals the index the new entry is
                // about to get.
                KeyPositions[key] = list.Count;
                list.Add(new SerializableKeyValuePair(key, value));
            }
        }
    }

    /// <summary>
    /// Builds a new array on each call, so the result is a snapshot that later changes do not
    /// reach.
    /// </summary>
    public ICollection<TKey> Keys => list.Select(e => e.Key).ToArray();

    public ICollection<TValue> Values => list.Select(e => e.Value).ToArray();

    public int Count => list.Count;

    public bool IsReadOnly => false;

    public bool ContainsKey(TKey key) => KeyPositions.ContainsKey(key);

    public void Add(TKey key, TValue value)
    {
        if (KeyPositions.ContainsKey(key)) throw new ArgumentException("An element with the same key already exists in the dictionary.");
        this[key] = value;
    }

    public bool Remove(TKey key)
    {
        if (!KeyPositions.TryGetValue(key, out int index)) return false;
        KeyPositions.Remove(key);
        list.RemoveAt(index);
        // RemoveAt moved the later entries down by one, so their positions are rewritten: removing
        // index 1 of 4 entries updates positions 1 and 2. The cost grows with the number of
        // entries behind the removed one.
        for (int p = index; p < list.Count; p++) KeyPositions[list[p].Key] = p;
        return true;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (KeyPositions.TryGetValue(key, out int index))
        {
            value = list[index].Value;
            return true;
        }
        value = default;
        return false;
    }

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        list.Clear();
        _keyPositions?.Clear();
    }

    /// <summary>Tests the key only; the pair's value is not compared.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ContainsKey(item.Key);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length - arrayIndex < list.Count) throw new ArgumentException("arrayIndex");
        for (int i = 0; i < list.Count; i++) array[arrayIndex + i] = new(list[i].Key, list[i].Value);
    }

    /// <summary>Removes by key only; the pair's value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator()
    {
        foreach (var entry in list) yield return new(entry.Key, entry.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
