/*
 * Adds a JSON file behind the in-memory store: the constructor fills Values from it, and Save
 * writes them all back. Reads and changes between those two points use the inherited methods and
 * touch no disk. Parse and Serialize must agree on the layout, a "values" object whose entries
 * each hold a "type" and a "value", so a new kind of setting needs a case in both. Values is
 * shared with the base class and is accessed under Gate.
 */
using System.Text.Json;

namespace Engine;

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
        // Only the snapshot is taken under the lock; the slower disk work runs outside it, so
        // readers are not held up.
        lock (Gate) bytes = Serialize();
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The temporary file sits beside the target, so the move stays within one directory
            // and replaces the old settings only once the new bytes are fully written.
            var temp = FilePath + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, FilePath, overwrite: true);
            // Reached only after the move succeeded. A failed write leaves the store dirty, so a
            // later Save can try again.
            IsDirty = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to '{FilePath}': {ex.Message}");
        }
    }

    private void Load()
    {
        // A missing file is a normal first start: the store stays empty and RecoveredFromCruptFile
        // stays false.
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            // JsonElement getters throw InvalidOperationException for the wrong kind of value,
            // such as GetInt32 on a string, and FormatException for a number that does not fit,
            // such as 3.5; the filter below covers both.
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            lock (Gate) Values.Clear();
            RecoveredFromCorruptFile = true;
            var aside = FilePath + ".corrupt";
            // Overwrites an earlier ".corrupt" file, so only the latest one is kept.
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
        // Entries are collected here first, so one bad entry rejects the whole file before Values
        // is touched. If a name occurs twice, the later entry wins.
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
            // Written directly rather than through the setters, so a freshly loaded store is not
            // marked dirty.
            Values.Clear();
            foreach (var (k, e) in parsed) Values[k] = e;
        }
    }

    /// <summary>
    /// Reads back what Serialize writes: finite floats as numbers, the other three as exact,
    /// case-sensitive strings. Any other text or kind counts as a corrupt file.
    /// </summary>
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

    /// <summary>
    /// The caller must hold Gate, because this enumerates Values.
    /// </summary>
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // The writer has its own block because it must be disposed, and so flushed, before the
        // stream is copied to an array.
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
                        // JSON has no number form for NaN or the infinities, and Utf8JsonWriter
                        // refuses them, so they are stored as strings.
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
