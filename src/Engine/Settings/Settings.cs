using System.Text;
using System.Text.Json;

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

/// <summary>Static front over the process's settings store (in memory until the host chooses a file).</summary>
public static class Settings
{
    private static ISettingsStore _store = new MemorySettingsStore();

    /// <summary>The store the front uses.</summary>
    public static ISettingsStore Store
    {
        get => Volatile.Read(ref _store);
        set => Volatile.Write(ref _store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Switches to a file store at <paramref name="path"/> (default: settings.json in the user's data folder) and returns it.</summary>
    public static FileSettingsStore UseFile(string? path = null)
    {
        var store = new FileSettingsStore(path ?? Path.Combine(Device.SystemInfo.PersistentDataPath, "settings.json"));
        Store = store;
        return store;
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>Saves only when something changed.</summary>
    public static void SaveIfDirty()
    {
        var s = Store;
        if (s.IsDirty) s.Save();
    }
}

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
        lock (Gate) if (Values.Remove(key)) _dirty = true;
    }

    /// <inheritdoc />
    public void DeleteAll()
    {
        lock (Gate)
        {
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
            Values[key] = entry;
            _dirty = true;
        }
    }
}

/// <summary>
/// Settings persisted as a JSON file. The file is read when the store is made and written by <see cref="Save"/>
/// (through a temporary file, so a crash mid-write cannot leave half a file). A file that cannot be read is reported,
/// kept aside as "*.corrupt" and replaced by an empty store; it never takes the game down.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    private const int FormatVersion = 1;

    /// <summary>Opens (or starts) the store at <paramref name="path"/>.</summary>
    public FileSettingsStore(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        Load();
    }

    /// <summary>Full path of the settings file.</summary>
    public string FilePath { get; }

    /// <summary>True when the file found at start could not be read and was replaced.</summary>
    public bool RecoveredFromCorruptFile { get; private set; }

    /// <inheritdoc />
    public override void Save()
    {
        byte[] bytes;
        lock (Gate) bytes = Serialize();
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = FilePath + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to '{FilePath}': {ex.Message}");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            lock (Gate) Values.Clear();
            RecoveredFromCorruptFile = true;
            var aside = FilePath + ".corrupt";
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Log.Error($"Settings file '{FilePath}' could not be read ({ex.Message}); starting with empty settings. The old file was kept as {aside}.");
            Save();
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no 'values' object");
        var parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out var type) || !v.TryGetProperty("value", out var value))
                throw new InvalidDataException($"entry '{p.Name}' is malformed");
            parsed[p.Name] = type.GetString() switch
            {
                "int" => new Entry(SettingKind.Int, value.GetInt32(), 0f, null),
                "float" => new Entry(SettingKind.Float, 0, ReadFloat(value), null),
                "string" => new Entry(SettingKind.String, 0, 0f, value.GetString() ?? string.Empty),
                _ => throw new InvalidDataException($"entry '{p.Name}' has an unknown type"),
            };
        }
        lock (Gate)
        {
            Values.Clear();
            foreach (var (k, e) in parsed) Values[k] = e;
        }
    }

    private static float ReadFloat(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetSingle(),
        JsonValueKind.String => value.GetString() switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => throw new InvalidDataException("bad float"),
        },
        _ => throw new InvalidDataException("bad float"),
    };

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, e) in Values)
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case SettingKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case SettingKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(e.Float)) w.WriteNumber("value", e.Float);
                        else w.WriteString("value", float.IsNaN(e.Float) ? "NaN" : e.Float > 0 ? "Infinity" : "-Infinity");
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
