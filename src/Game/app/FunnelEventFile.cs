using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Core;

namespace Game.App;

/// <summary>
/// Where funnel events go on this machine: one JSON line per event (time, route, name, parameters, attribution
/// token) appended to a file in the app data folder, plus a log line. The file is bounded: when it would pass <see
/// cref="MaxBytes"/> it is moved to "*.1" (replacing the older one) and a new file starts. Write failures are logged
/// once and never stop the game. Main thread.
/// </summary>
public sealed class FunnelEventFile
{
    public const string FileName = "analytics_funnel.jsonl";
    public const long DefaultMaxBytes = 256 * 1024;

    private bool _failed;

    public FunnelEventFile(string? path = null, long maxBytes = DefaultMaxBytes)
    {
        Path = path ?? System.IO.Path.Combine(Engine.Device.SystemInfo.PersistentDataPath, FileName);
        MaxBytes = Math.Max(1024, maxBytes);
    }

    public string Path { get; }

    public long MaxBytes { get; }

    /// <summary>Appends one event.</summary>
    public void Write(string route, string name, IReadOnlyDictionary<string, object>? parameters, string? token)
    {
        var line = Line(route, name, parameters, token);
        Debug.Log($"[Analytics] {route} {name}" + (token is null ? string.Empty : " " + token));
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            var info = new FileInfo(Path);
            if (info.Exists && info.Length + bytes > MaxBytes) File.Move(Path, Path + ".1", overwrite: true);
            File.AppendAllText(Path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failed) return;
            _failed = true;
            Debug.LogWarning($"[Analytics] The funnel event file could not be written ({e.GetType().Name}); events go to the log only.");
        }
    }

    public static string Line(string route, string name, IReadOnlyDictionary<string, object>? parameters, string? token)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("route", route);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                        case int i: w.WriteNumber(key, i); break;
                        default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                    }
                }
            }
            w.WriteEndObject();
            if (token is not null) w.WriteString("token", token);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
