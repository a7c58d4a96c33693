/*
 * Keeps typed values in a dictionary with case-sensitive keys and serves as the base of the
 * file-backed store. Setters go through Put, which stores the entry and marks the store dirty in
 * one locked step; getters compare the stored kind with the one asked for and never convert.
 * Derived classes that use Values directly must hold Gate.
 */
namespace Engine;

/// <summary>Settings kept in memory (tests, or before a file is chosen).</summary>
public class MemorySettingsStore : ISettingsStore
{
    /// <summary>One typed value.</summary>
    protected readonly record struct Entry(SettingKind Kind, int Int, float Float, string? Text);

    /// <summary>Type of a stored value.</summary>
    protected internal enum SettingKind { Int, Float, String }

    /// <summary>Guards <see cref="Values"/>.</summary>
    protected readonly object Gate = new();

    /// <summary>The values by key.</summary>
    protected readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);

    /// <summary>
    /// Guarded by Gate, like Values, so the flag and the data change together.
    /// </summary>
    private bool _dirty;

    /// <inheritdoc />
    public bool IsDirty
    {
        get { lock (Gate) return _dirty; }
        protected set { lock (Gate) _dirty = value; }
    }

    /// <inheritdoc />
    public int GetInt(string key, int defaultValue = 0)
    {
        // After SetFloat("volume", 1f), GetInt("volume", 5) answers 5, not 1. A null key also
        // answers the default.
        lock (Gate) return key is not null && Values.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? e.Int : defaultValue;
    }

    /// <inheritdoc />
    public void SetInt(string key, int value) => Put(key, new Entry(SettingKind.Int, value, 0f, null));

    /// <inheritdoc />
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return key is not null && Values.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.Float : defaultValue;
    }

    /// <inheritdoc />
    public void SetFloat(string key, float value) => Put(key, new Entry(SettingKind.Float, 0, value, null));

    /// <inheritdoc />
    public string GetString(string key, string defaultValue = "")
    {
        // Text is non-null for this kind because SetString replaces null with an empty string.
        lock (Gate) return key is not null && Values.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.Text! : defaultValue;
    }

    /// <inheritdoc />
    public void SetString(string key, string value) => Put(key, new Entry(SettingKind.String, 0, 0f, value ?? string.Empty));

    /// <inheritdoc />
    public bool HasKey(string key)
    {
        lock (Gate) return key is not null && Values.ContainsKey(key);
    }

    /// <inheritdoc />
    public void DeleteKey(string key)
    {
        if (key is null) return;
        // Deleting a missing key changes nothing, so it does not mark the store dirty.
        lock (Gate) if (Values.Remove(key)) _dirty = true;
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        lock (Gate)
        {
            // Must be checked before Clear, which sets the count to zero.
            if (Values.Count > 0) _dirty = true;
            Values.Clear();
        }
    }

    /// <inheritdoc />
    public virtual void Save() => IsDirty = false;

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            // Replaces the kind along with the value, so a key holds one type at a time. Writing
            // an equal value still marks the store dirty.
            Values[key] = entry;
            _dirty = true;
        }
    }
}
