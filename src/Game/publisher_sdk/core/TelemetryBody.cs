using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.PublisherSdk.Core;

/// <summary>
/// One telemetry record, in two JSON forms: the record form (every member, the additional fields nested; its UTF-8 size
/// is the record's size and it is what the backlog file stores) and the sent form (<see cref="ToJObject"/>: without
/// "created_time", the additional fields flattened to the top level, a none field as the empty text).
/// </summary>
public abstract class TelemetryBody
{
    public const string TelemetryLocationClient = "client";

    [ThreadStatic] private static Utf8JsonWriter? _sizeWriter;

    public long CreatedTime;
    public string? Env;
    public string? Namespace;
    public string? LogType;
    public string? EventAt;
    public string? SdkVersion = ZunSDK.SdkVersion;
    /// <summary>Any JSON value (the game's payload of a game log); none leaves the member out.</summary>
    public object? Payload;
    public string? QueueTime = "0";
    public string? TelemetryLocation = TelemetryLocationClient;
    public Dictionary<string, object?> additionalFields;

    protected TelemetryBody()
        : this(new Dictionary<string, object?>(StringComparer.Ordinal))
    {
    }

    /// <summary>A record whose additional fields are <paramref name="additionalFields"/> (an ordinal map made for it), not copied.</summary>
    protected TelemetryBody(Dictionary<string, object?> additionalFields)
    {
        this.additionalFields = additionalFields;
        CreatedTime = ZunUtil.UnixTimeMillisecondsNow();
    }

    /// <summary>The backlog file's tag of this record class.</summary>
    internal abstract string BacklogTag { get; }

    /// <summary>The sent form.</summary>
    public JsonObject ToJObject()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) WriteSent(writer);
        return JsonNode.Parse(buffer.WrittenSpan)!.AsObject();
    }

    /// <summary>The record form as compact JSON text.</summary>
    public string ToRecordJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) WriteRecord(writer, tagged: false);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The number of UTF-8 bytes of the record form.</summary>
    public int GetRecordSize()
    {
        var writer = _sizeWriter ??= new Utf8JsonWriter(Stream.Null, WriterOptions);
        writer.Reset(Stream.Null);
        WriteRecord(writer, tagged: false);
        writer.Flush();
        var size = writer.BytesCommitted;
        writer.Reset(Stream.Null);
        return (int)Math.Min(size, int.MaxValue);
    }

    /// <summary>Sets <see cref="QueueTime"/> to the milliseconds since the record was made.</summary>
    public void CalculateQueueTime() =>
        QueueTime = (ZunUtil.UnixTimeMillisecondsNow() - CreatedTime).ToString(CultureInfo.InvariantCulture);

    /// <summary>Replaces the additional-field map (none gives an empty one).</summary>
    public void SetAdditionalFields(Dictionary<string, object?>? map) => additionalFields = map ?? new Dictionary<string, object?>(StringComparer.Ordinal);

    /// <summary>The writer settings of both forms: compact, with the escaping of the SDK's JSON text.</summary>
    internal static JsonWriterOptions WriterOptions => new() { Encoder = JsonExtension.Options.Encoder, SkipValidation = true };

    /// <summary>Writes the sent form.</summary>
    internal void WriteSent(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteBaseMembers(writer, tagged: false, withCreatedTime: false, withAdditionalFields: false);
        WriteOwnMembers(writer);
        foreach (var (key, value) in additionalFields)
        {
            writer.WritePropertyName(key);
            if (value is null) writer.WriteStringValue(string.Empty);
            else WriteValue(writer, value, tagged: false);
        }
        writer.WriteEndObject();
    }

    /// <summary>Writes the record form; <paramref name="tagged"/> gives every object its backlog tag first.</summary>
    internal void WriteRecord(Utf8JsonWriter writer, bool tagged)
    {
        writer.WriteStartObject();
        if (tagged) writer.WriteString(TelemetryBacklog.TagKey, BacklogTag);
        WriteBaseMembers(writer, tagged, withCreatedTime: true, withAdditionalFields: true);
        WriteOwnMembers(writer);
        writer.WriteEndObject();
    }

    /// <summary>Writes the members the record class adds (the same in both forms).</summary>
    protected abstract void WriteOwnMembers(Utf8JsonWriter writer);

    /// <summary>Takes one member of the record form the class adds; false for a key it does not know.</summary>
    internal abstract bool ReadOwnMember(string key, JsonNode? value);

    /// <summary>Takes one member of the record form; false for a key that no record member has.</summary>
    internal bool ReadMember(string key, JsonNode? value)
    {
        switch (key)
        {
            case "created_time": CreatedTime = value is null ? 0 : value.GetValue<long>(); return true;
            case "env": Env = ReadString(value); return true;
            case "eventnamespace": Namespace = ReadString(value); return true;
            case "log_type": LogType = ReadString(value); return true;
            case "event_at": EventAt = ReadString(value); return true;
            case "client_sdk_version": SdkVersion = ReadString(value); return true;
            case "payload": Payload = value; return true;
            case "queue_time": QueueTime = ReadString(value); return true;
            case "telemetry_location": TelemetryLocation = ReadString(value); return true;
            case "additional_fields":
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                if (value is not null)
                {
                    foreach (var (name, field) in value.AsObject()) map[name] = field;
                }
                additionalFields = map;
                return true;
            default: return ReadOwnMember(key, value);
        }
    }

    protected static string? ReadString(JsonNode? value) => value?.GetValue<string>();

    protected static void WriteString(Utf8JsonWriter writer, string key, string? value)
    {
        if (value is null) writer.WriteNull(key);
        else writer.WriteString(key, value);
    }

    private void WriteBaseMembers(Utf8JsonWriter writer, bool tagged, bool withCreatedTime, bool withAdditionalFields)
    {
        if (withCreatedTime) writer.WriteNumber("created_time", CreatedTime);
        WriteString(writer, "env", Env);
        WriteString(writer, "eventnamespace", Namespace);
        WriteString(writer, "log_type", LogType);
        WriteString(writer, "event_at", EventAt);
        WriteString(writer, "client_sdk_version", SdkVersion);
        if (Payload is not null)
        {
            writer.WritePropertyName("payload");
            WriteValue(writer, Payload, tagged);
        }
        WriteString(writer, "queue_time", QueueTime);
        WriteString(writer, "telemetry_location", TelemetryLocation);
        if (!withAdditionalFields) return;
        writer.WriteStartObject("additional_fields");
        if (tagged) writer.WriteString(TelemetryBacklog.TagKey, TelemetryBacklog.MapTag);
        foreach (var (key, value) in additionalFields)
        {
            writer.WritePropertyName(key);
            WriteValue(writer, value, tagged);
        }
        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, bool tagged)
    {
        if (!tagged)
        {
            JsonSerializer.Serialize(writer, value, JsonExtension.Options);
            return;
        }
        TelemetryBacklog.WriteTagged(writer, value as JsonNode ?? JsonSerializer.SerializeToNode(value, JsonExtension.Options));
    }
}
