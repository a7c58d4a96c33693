namespace Engine;

/// <summary>A key-value store of ints, floats and strings. A value read as another type than it was written answers the default.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes pending changes to the backing storage (no-op in memory).</summary>
    void Save();

    /// <summary>True when there are changes <see cref="Save"/> has not written yet.</summary>
    bool IsDirty { get; }
}
