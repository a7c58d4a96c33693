/*
 * Converts keyframe curves to and from JSON, as whole text or as one object inside a larger
 * document. Parse hands the text to ParseDocument, which opens the document and lets Read walk its
 * root; ToJson runs Write over a memory stream. Read and Write mirror each other: Write leaves out
 * clamp wrapping, free mode and zero slopes, and Read fills in those same values when they are
 * absent. A change to a default on one side must therefore be made on the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The JSON form of a <see cref="KeyframeCurve"/> in data assets:
/// <c>{"preWrap":"clamp","postWrap":"loop","keys":[{"time":0,"value":1,"in":0,"out":0,"mode":"free"}]}</c>.
/// Everything but <c>keys</c> (and each key's time and value) is optional. Slopes may be the strings "inf" or
/// "-inf" (a step). Bad input raises <see cref="FormatException"/> naming the fault.
/// </summary>
public static class KeyframeCurveJson
{
    /// <summary>Reads a curve from its JSON text.</summary>
    public static KeyframeCurve Parse(string json) => ParseDocument(json, "Curve", Read);

    /// <summary>Parses <paramref name="json"/> and reads its root with <paramref name="read"/>; malformed text becomes a <see cref="FormatException"/> naming <paramref name="what"/>.</summary>
    internal static T ParseDocument<T>(string json, string what, Func<JsonElement, T> read)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            // The document is disposed when this method returns, so the delegate must copy out
            // what it needs; a JsonElement kept in its result would no longer be readable.
            using var doc = JsonDocument.Parse(json);
            return read(doc.RootElement);
        }
        catch (JsonException ex)
        {
            // Only parser errors are wrapped here. A FormatException thrown by the delegate passes
            // through with its own message.
            throw new FormatException($"{what} JSON is malformed: {ex.Message}", ex);
        }
    }

    /// <summary>The curve's JSON text.</summary>
    public static string ToJson(KeyframeCurve curve)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it is disposed, and thereby flushed, before the stream
        // is read on the next line.
        using (var writer = new Utf8JsonWriter(stream)) Write(writer, curve);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a curve object.</summary>
    public static KeyframeCurve Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("A curve must be a JSON object.");
        if (!e.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            throw new FormatException("A curve needs a \"keys\" array.");
        var list = new List<Keyframe>(keys.GetArrayLength());
        int index = 0;
        foreach (var k in keys.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Object) throw new FormatException($"Curve key {index} must be an object.");
            float time = Number(k, "time", index, required: true, 0f);
            float value = Number(k, "value", index, required: true, 0f);
            float inSlope = Number(k, "in", index, required: false, 0f);
            float outSlope = Number(k, "out", index, required: false, 0f);
            var mode = k.TryGetProperty("mode", out var m) ? Enum<TangentMode>(m, $"curve key {index} mode") : TangentMode.Free;
            // Number turns "inf" into infinity for any field, so time and value are checked here.
            // Without this the curve's constructor would throw an ArgumentException that lacks the
            // key index.
            if (!float.IsFinite(time) || !float.IsFinite(value)) throw new FormatException($"Curve key {index} needs a finite time and value.");
            list.Add(new Keyframe(time, value, inSlope, outSlope, mode));
            index++;
        }
        // The constructor sorts the keys by time and recomputes the slopes of linear and constant
        // keys, so "in" and "out" given for those modes are overwritten.
        var curve = new KeyframeCurve(list.ToArray());
        if (e.TryGetProperty("preWrap", out var pre)) curve.PreWrapMode = Enum<CurveWrapMode>(pre, "curve preWrap");
        if (e.TryGetProperty("postWrap", out var post)) curve.PostWrapMode = Enum<CurveWrapMode>(post, "curve postWrap");
        return curve;
    }

    /// <summary>Writes the curve as one JSON object.</summary>
    public static void Write(Utf8JsonWriter w, KeyframeCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        w.WriteStartObject();
        if (curve.PreWrapMode != CurveWrapMode.Clamp) w.WriteString("preWrap", Lower(curve.PreWrapMode));
        if (curve.PostWrapMode != CurveWrapMode.Clamp) w.WriteString("postWrap", Lower(curve.PostWrapMode));
        w.WriteStartArray("keys");
        foreach (var k in curve.Keys)
        {
            w.WriteStartObject();
            w.WriteNumber("time", k.Time);
            w.WriteNumber("value", k.Value);
            // Slopes of the other modes follow from the neighbouring keys and are worked out again
            // on load, so the mode alone is stored.
            if (k.Mode == TangentMode.Free)
            {
                Slope(w, "in", k.InTangent);
                Slope(w, "out", k.OutTangent);
            }
            else w.WriteString("mode", Lower(k.Mode));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>An enum written in any letter case ("loop", "Loop"); a number is refused so that stored text stays readable.</summary>
    internal static T Enum<T>(JsonElement e, string what) where T : struct, Enum
    {
        // TryParse also takes numeric text: "1" would pass IsDefined as a valid member, and the
        // digit test rejects it. That test comes last because indexing needs the non-empty string
        // a successful parse implies.
        if (e.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(e.GetString(), ignoreCase: true, out var v)
            && System.Enum.IsDefined(v) && !char.IsDigit(e.GetString()![0]))
            return v;
        throw new FormatException($"Unknown {what} '{e}'.");
    }

    /// <summary>
    /// Lowers the first letter only, so PingPong becomes "pingPong"; Enum ignores case when reading
    /// it back.
    /// </summary>
    internal static string Lower<T>(T value) where T : struct, Enum
    {
        var s = value.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    private static void Slope(Utf8JsonWriter w, string name, float slope)
    {
        // A missing slope reads back as 0, so nothing is lost. Infinities become strings because
        // JSON numbers cannot express them.
        if (slope == 0f) return;
        if (float.IsPositiveInfinity(slope)) w.WriteString(name, "inf");
        else if (float.IsNegativeInfinity(slope)) w.WriteString(name, "-inf");
        else w.WriteNumber(name, slope);
    }

    /// <summary>
    /// The fallback applies only to an absent optional property. One that is present with another
    /// kind, such as null or true, throws even when optional, and the infinity strings must match
    /// exactly, so "Inf" is refused.
    /// </summary>
    private static float Number(JsonElement k, string name, int index, bool required, float fallback)
    {
        if (!k.TryGetProperty(name, out var v))
        {
            if (required) throw new FormatException($"Curve key {index} lacks \"{name}\".");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f)) return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            if (s == "inf") return float.PositiveInfinity;
            if (s == "-inf") return float.NegativeInfinity;
        }
        throw new FormatException($"Curve key {index}: \"{name}\" must be a number.");
    }
}
