/*
 * Converts animation clips to and from JSON text and keeps no state between calls. Parse and
 * ParseMany pass their text to KeyframeCurveJson.ParseDocument with a callback that ends in Read,
 * which checks one JSON object and builds a clip from it. Curve keys are left to KeyframeCurveJson
 * in both directions, while numbers read here go through Number. ToJson writes the same shape that
 * Read accepts, except that event positions always come out in seconds.
 */
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The project's clip file: one JSON object per clip,
/// <code>
/// {"name":"Appear","length":0.5,"frameRate":30,"wrapMode":"once",
///  "curves":[{"path":"Panel","property":"localScale.x","curve":{"keys":[{"time":0,"value":0},{"time":0.5,"value":1}]}}],
///  "events":[{"frame":12,"function":"OnShow","string":"a","float":1,"int":2}]}
/// </code>
/// An event gives either "time" (seconds) or "frame" (of the clip's frame rate). Curves use the
/// <see cref="KeyframeCurveJson"/> form; properties are the built-in names or registered keys (see
/// <see cref="AnimationClip.SetCurve(string, string, KeyframeCurve)"/>). Bad input raises
/// <see cref="FormatException"/> naming the fault; nothing half-read is returned.
/// </summary>
public static class AnimationClipJson
{
    public static AnimationClip Parse(string json) => KeyframeCurveJson.ParseDocument(json, "Clip", Read);

    /// <summary>Reads every clip of a JSON array of clip objects.</summary>
    public static List<AnimationClip> ParseMany(string json) => KeyframeCurveJson.ParseDocument(json, "Clip", root =>
    {
        if (root.ValueKind != JsonValueKind.Array) throw new FormatException("A clip list must be a JSON array.");
        var list = new List<AnimationClip>();
        // One bad clip throws out of the loop, so the whole list is lost; an empty array gives an
        // empty list.
        foreach (var e in root.EnumerateArray()) list.Add(Read(e));
        return list;
    });

    /// <summary>
    /// Properties are looked up by name, so their order in the JSON is free, but the order of the
    /// steps here matters: frameRate must be set before events convert frames to seconds, and
    /// curves must be added before length is compared with the clip's own. Unknown properties are
    /// ignored, and missing optional ones leave the new clip's values as they are.
    /// </summary>
    public static AnimationClip Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("A clip must be a JSON object.");
        // Read first because later error messages quote it. An empty string is accepted; a missing
        // or non-string name is not.
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException("A clip needs a \"name\" string.");
        var clip = new AnimationClip(name);
        if (e.TryGetProperty("frameRate", out var fr))
        {
            float rate = Number(fr, $"clip '{name}' frameRate");
            // Zero is refused too, since event frames are divided by this rate.
            if (!(rate > 0f)) throw new FormatException($"Clip '{name}': frameRate must be above 0.");
            clip.FrameRate = rate;
        }
        if (e.TryGetProperty("wrapMode", out var wm)) clip.WrapMode = KeyframeCurveJson.Enum<AnimationWrapMode>(wm, $"clip '{name}' wrapMode");
        if (e.TryGetProperty("curves", out var curves))
        {
            if (curves.ValueKind != JsonValueKind.Array) throw new FormatException($"Clip '{name}': \"curves\" must be an array.");
            int i = 0;
            foreach (var c in curves.EnumerateArray())
            {
                // The index counts from 0 and is taken before any check, so an error names the
                // offending entry.
                string where = $"clip '{name}' curve {i++}";
                if (c.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must be an object.");
                // A curve without a path gets the empty path; a path of another JSON type, null
                // included, is an error.
                string path = c.TryGetProperty("path", out var p) ? (p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new FormatException($"{where}: \"path\" must be a string.")) : string.Empty;
                if (!c.TryGetProperty("property", out var prop) || prop.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(prop.GetString()))
                    throw new FormatException($"{where} needs a \"property\" name.");
                if (!c.TryGetProperty("curve", out var curve)) throw new FormatException($"{where} needs a \"curve\".");
                KeyframeCurve k;
                // Rethrown with the clip and curve index in front, because the curve reader cannot
                // know where its element sits; the first exception is kept as the inner one.
                try { k = KeyframeCurveJson.Read(curve); }
                catch (FormatException ex) { throw new FormatException($"{where}: {ex.Message}", ex); }
                clip.SetCurve(path, prop.GetString()!, k);
            }
        }
        if (e.TryGetProperty("length", out var len))
        {
            float length = Number(len, $"clip '{name}' length");
            if (!(length >= 0f)) throw new FormatException($"Clip '{name}': length must not be negative.");
            // A stated length can only extend the clip. If the clip stands at 0.5 after its
            // curves, "length":0.3 leaves 0.5 and "length":0.8 gives 0.8.
            clip.Length = MathF.Max(length, clip.Length);
        }
        if (e.TryGetProperty("events", out var events))
        {
            if (events.ValueKind != JsonValueKind.Array) throw new FormatException($"Clip '{name}': \"events\" must be an array.");
            int i = 0;
            foreach (var ev in events.EnumerateArray())
            {
                string where = $"clip '{name}' event {i++}";
                if (ev.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must be an object.");
                if (!ev.TryGetProperty("function", out var fn) || fn.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(fn.GetString()))
                    throw new FormatException($"{where} needs a \"function\" name.");
                float time;
                // "time" wins when both are given. Frame 12 at rate 30 becomes 12 / 30 = 0.4
                // seconds; fractional frames are allowed.
                if (ev.TryGetProperty("time", out var t)) time = Number(t, $"{where} time");
                else if (ev.TryGetProperty("frame", out var f)) time = Number(f, $"{where} frame") / clip.FrameRate;
                else throw new FormatException($"{where} needs a \"time\" or a \"frame\".");
                // The finite test matters for frames, where dividing by a tiny rate can overflow
                // to infinity. AnimationEvent would quietly turn a negative or infinite time into
                // 0, so it has to be refused before the event is made.
                if (!(time >= 0f) || !float.IsFinite(time)) throw new FormatException($"{where}: the time must not be negative.");
                string? s = ev.TryGetProperty("string", out var sv) ? (sv.ValueKind == JsonValueKind.String ? sv.GetString() : throw new FormatException($"{where}: \"string\" must be a string.")) : null;
                float fv = ev.TryGetProperty("float", out var fl) ? Number(fl, $"{where} float") : 0f;
                int iv = 0;
                // The kind is tested first because TryGetInt32 throws on a non-number. Values such
                // as 2.5 or 3000000000 fail the conversion and are refused; an absent "int" leaves
                // 0.
                if (ev.TryGetProperty("int", out var it) && (it.ValueKind != JsonValueKind.Number || !it.TryGetInt32(out iv)))
                    throw new FormatException($"{where}: \"int\" must be a whole number.");
                clip.AddEvent(new AnimationEvent(time, fn.GetString()!, s, fv, iv));
            }
        }
        return clip;
    }

    public static string ToJson(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream();
        // The writer has its own block so that disposing it flushes the buffered bytes before the
        // stream is copied below.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("name", clip.Name);
            w.WriteNumber("length", clip.Length);
            w.WriteNumber("frameRate", clip.FrameRate);
            w.WriteString("wrapMode", KeyframeCurveJson.Lower(clip.WrapMode));
            w.WriteStartArray("curves");
            foreach (var c in clip.Curves)
            {
                w.WriteStartObject();
                w.WriteString("path", c.Path);
                w.WriteString("property", c.PropertyName);
                w.WritePropertyName("curve");
                KeyframeCurveJson.Write(w, c.Curve);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("events");
            foreach (var e in clip.Events)
            {
                w.WriteStartObject();
                // A position read from a "frame" was already converted, so it is written back as
                // seconds.
                w.WriteNumber("time", e.Time);
                w.WriteString("function", e.FunctionName);
                // Arguments at their defaults are left out; Read restores them as an empty string,
                // 0 and 0.
                if (e.StringParameter.Length > 0) w.WriteString("string", e.StringParameter);
                if (e.FloatParameter != 0f) w.WriteNumber("float", e.FloatParameter);
                if (e.IntParameter != 0) w.WriteNumber("int", e.IntParameter);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static float Number(JsonElement e, string what)
    {
        // TryGetSingle throws on a non-number, hence the kind test first. The finite test refuses
        // numbers too large for a float, such as 1e39, which can parse as infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new FormatException($"{what} must be a number.");
    }
}
