using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The telemetry backlog file: one JSON array, in queue order, of entries {"telemetry_type": 0..3, "telemetry_body":
/// the record form}. Every object in it carries a first member "$type" whose value is one of a closed list of tags
/// (an entry, a game record, a KPI record, a plain map); reading knows only these tags and never resolves a type from
/// the file, so a file with any other tag, a record of the wrong class for its type or an unknown member is refused
/// whole.
/// </summary>
public static class TelemetryBacklog
{
    public const string TagKey = "$type";
    public const string EntryTag = "telemetry_entry";
    public const string GameBodyTag = "game_telemetry_body";
    public const string KpiBodyTag = "kpi_telemetry_body";
    public const string MapTag = "map";

    /// <summary>The file's text for the entries (type and record each).</summary>
    public static string Write(IEnumerable<(TelemetryType Type, TelemetryBody Body)> entries)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, TelemetryBody.WriterOptions))
        {
            writer.WriteStartArray();
            foreach (var (type, body) in entries)
            {
                writer.WriteStartObject();
                writer.WriteString(TagKey, EntryTag);
                writer.WriteNumber("telemetry_type", (int)type);
                writer.WritePropertyName("telemetry_body");
                body.WriteRecord(writer, tagged: true);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The entries of a file's text; a format error (<see cref="FormatException"/>) for anything else.</summary>
    public static List<(TelemetryType Type, TelemetryBody Body)> Read(string text)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        if (root is not JsonArray array) throw new FormatException("The backlog is not a list.");
        var entries = new List<(TelemetryType, TelemetryBody)>(array.Count);
        foreach (var item in array)
        {
            var entry = Untag(item, EntryTag);
            if (entry["telemetry_type"] is not JsonValue typeValue || !typeValue.TryGetValue<int>(out var typeNumber) || typeNumber is < 0 or > 3)
                throw new FormatException("An entry has no telemetry type.");
            var type = (TelemetryType)typeNumber;
            var isGame = type is TelemetryType.GameTelemetry or TelemetryType.GameNoAuthTelemetry;
            var record = Untag(entry["telemetry_body"], isGame ? GameBodyTag : KpiBodyTag);
            TelemetryBody body = isGame ? new GameTelemetryBody() : new KpiTelemetryBody();
            foreach (var (key, value) in record.ToList())
            {
                record.Remove(key);
                bool known;
                try
                {
                    known = body.ReadMember(key, Strip(value));
                }
                catch (InvalidOperationException e)
                {
                    throw new FormatException("Member \"" + key + "\": " + e.Message, e);
                }
                if (!known) throw new FormatException("Unknown member \"" + key + "\".");
            }
            entries.Add((type, body));
        }
        return entries;
    }

    /// <summary>Writes a value with the map tag first in every object (arrays carry none).</summary>
    internal static void WriteTagged(Utf8JsonWriter writer, JsonNode? node)
    {
        switch (node)
        {
            case null:
                writer.WriteNullValue();
                break;
            case JsonObject obj:
                writer.WriteStartObject();
                writer.WriteString(TagKey, MapTag);
                foreach (var (key, value) in obj)
                {
                    writer.WritePropertyName(key);
                    WriteTagged(writer, value);
                }
                writer.WriteEndObject();
                break;
            case JsonArray array:
                writer.WriteStartArray();
                foreach (var value in array) WriteTagged(writer, value);
                writer.WriteEndArray();
                break;
            default:
                node.WriteTo(writer);
                break;
        }
    }

    /// <summary>The object without its tag, which must be <paramref name="tag"/>.</summary>
    private static JsonObject Untag(JsonNode? node, string tag)
    {
        if (node is not JsonObject obj) throw new FormatException("An object was expected.");
        var first = obj.FirstOrDefault();
        if (first.Key != TagKey || first.Value is not JsonValue v || !v.TryGetValue<string>(out var found) || found != tag)
            throw new FormatException("An object does not carry the tag \"" + tag + "\".");
        obj.Remove(TagKey);
        return obj;
    }

    /// <summary>A value detached from the file's tree, every object untagged (each must be a plain map).</summary>
    private static JsonNode? Strip(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                Untag(obj, MapTag);
                var copy = new JsonObject();
                foreach (var (key, value) in obj.ToList())
                {
                    obj.Remove(key);
                    copy[key] = Strip(value);
                }
                return copy;
            case JsonArray array:
                var list = new JsonArray();
                foreach (var value in array.ToList())
                {
                    array.Remove(value);
                    list.Add(Strip(value));
                }
                return list;
            default:
                return node?.DeepClone();
        }
    }
}
