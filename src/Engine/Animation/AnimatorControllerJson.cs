/*
 * Turns controller JSON into an AnimatorController in one top-down pass, then validates it. Parse
 * hands the document root to Read, which adds parameters, then layers with their states, and calls
 * Transition for both state and any-state transitions. Array, Str and Num do the typed property
 * reads and raise FormatException with text saying where the fault lies. Names that refer to
 * states or parameters are only stored while reading; they are checked once the whole controller
 * exists.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The project's animator controller file:
/// <code>
/// {"name":"Driver",
///  "parameters":[{"name":"Speed","type":"float","default":0},{"name":"Jump","type":"trigger"}],
///  "layers":[{"name":"Base","weight":1,"defaultState":"Idle",
///    "states":[{"name":"Idle","clip":"Idle","speed":1,"behaviours":["Relay"],
///      "transitions":[{"to":"Run","duration":0.25,"hasExitTime":false,"exitTime":0.9,"offset":0,
///                      "conditions":[{"parameter":"Speed","mode":"greater","threshold":0.1}]}]}],
///    "anyState":[{"to":"Jump","duration":0.1,"conditions":[{"parameter":"Jump","mode":"if"}]}]}]}
/// </code>
/// Clips are named and looked up through the caller's resolver; behaviours are named by the keys given in
/// <paramref name="behaviours"/> (explicit makers, nothing found by reflection). Bad input raises
/// <see cref="FormatException"/> naming the fault.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>Reads a controller. <paramref name="clips"/> maps a clip name to its clip (null: unknown, an error).</summary>
    public static AnimatorController Parse(string json, Func<string, AnimationClip?> clips, IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours = null)
    {
        // Checked before parsing, since a file whose states name no clip would never call the
        // resolver and so would hide a null one.
        ArgumentNullException.ThrowIfNull(clips);
        var controller = KeyframeCurveJson.ParseDocument(json, "Controller", root => Read(root, clips, behaviours));
        // Must follow the full read: a transition may name a state listed later. This also sets
        // the transition hashes and parameter indexes.
        controller.Validate();
        return controller;
    }

    private static AnimatorController Read(JsonElement e, Func<string, AnimationClip?> clips, IReadOnlyDictionary<string, Func<StateMachineBehaviour>>? behaviours)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so the kind
        // is tested first to keep the error a FormatException.
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("A controller must be a JSON object.");
        var c = new AnimatorController(Str(e, "name", "controller", required: false) ?? "Controller");
        foreach (var p in Array(e, "parameters", "controller"))
        {
            string name = Str(p, "name", "parameter", required: true)!;
            var type = KeyframeCurveJson.Enum<AnimatorParameterType>(p.TryGetProperty("type", out var t) ? t : default, $"type of parameter '{name}'");
            // One number fills all three defaults, whatever the type: 2.7 gives float 2.7, int 2
            // (truncated) and bool true; JSON true gives 1, 1 and true.
            float def = p.TryGetProperty("default", out var d) ? Num(d, $"default of parameter '{name}'", allowBool: true) : 0f;
            c.Parameters.Add(new AnimatorParameter(name, type, DefaultFloat: def, DefaultInt: (int)def, DefaultBool: def != 0f));
        }
        foreach (var le in Array(e, "layers", "controller"))
        {
            var layer = c.AddLayer(Str(le, "name", "layer", required: true)!);
            if (le.TryGetProperty("weight", out var w)) layer.Weight = Num(w, $"weight of layer '{layer.Name}'");
            // Stays null when absent; a name given here may refer to a state that is read further
            // down.
            layer.DefaultState = Str(le, "defaultState", $"layer '{layer.Name}'", required: false);
            foreach (var se in Array(le, "states", $"layer '{layer.Name}'"))
            {
                string name = Str(se, "name", $"a state of layer '{layer.Name}'", required: true)!;
                // Tested here so that a duplicate raises FormatException; AddState would raise
                // ArgumentException instead.
                if (layer.FindState(name) is not null) throw new FormatException($"Layer '{layer.Name}' has two states named '{name}'.");
                var state = layer.AddState(name);
                string where = $"state '{layer.Name}.{name}'";
                // A missing "clip" leaves the state without one, while a name the resolver answers
                // with null is an error.
                if (Str(se, "clip", where, required: false) is { } clipName)
                    state.Clip = clips(clipName) ?? throw new FormatException($"{where}: unknown clip '{clipName}'.");
                if (se.TryGetProperty("speed", out var sp)) state.Speed = Num(sp, $"{where} speed");
                foreach (var b in Array(se, "behaviours", where))
                {
                    string key = b.ValueKind == JsonValueKind.String ? b.GetString()! : throw new FormatException($"{where}: behaviours are named by strings.");
                    // Without a dictionary, any behaviour name is an error.
                    if (behaviours is null || !behaviours.TryGetValue(key, out var make)) throw new FormatException($"{where}: unknown behaviour '{key}'.");
                    // Stores the maker without calling it; no behaviour instance is created while
                    // reading.
                    state.Behaviours.Add(make);
                }
                foreach (var te in Array(se, "transitions", where)) state.Transitions.Add(Transition(te, where));
            }
            foreach (var te in Array(le, "anyState", $"layer '{layer.Name}'")) layer.AnyStateTransitions.Add(Transition(te, $"layer '{layer.Name}' any state"));
        }
        return c;
    }

    /// <summary>
    /// Reads one transition; "where" describes its source and is then extended with the
    /// destination, so later errors name both ends.
    /// </summary>
    private static AnimatorTransition Transition(JsonElement e, string where)
    {
        string to = Str(e, "to", $"a transition of {where}", required: true)!;
        where = $"the transition of {where} to '{to}'";
        var conditions = new List<AnimatorCondition>();
        foreach (var ce in Array(e, "conditions", where))
        {
            string p = Str(ce, "parameter", $"a condition of {where}", required: true)!;
            var mode = KeyframeCurveJson.Enum<AnimatorConditionMode>(ce.TryGetProperty("mode", out var m) ? m : default, $"condition mode in {where}");
            // A missing threshold becomes 0, also for the if and ifNot modes.
            float th = ce.TryGetProperty("threshold", out var t) ? Num(t, $"threshold in {where}") : 0f;
            conditions.Add(new AnimatorCondition(p, mode, th));
        }
        // Absent settings fall back to no blend, no exit time, exit time 1 and offset 0. A
        // negative duration is raised to 0, so -0.5 means an instant change.
        return new AnimatorTransition(to)
        {
            Conditions = conditions,
            Duration = e.TryGetProperty("duration", out var d) ? MathF.Max(0f, Num(d, $"duration of {where}")) : 0f,
            HasExitTime = e.TryGetProperty("hasExitTime", out var h) && (h.ValueKind == JsonValueKind.True || (h.ValueKind != JsonValueKind.False ? throw new FormatException($"hasExitTime of {where} must be true or false.") : false)),
            ExitTime = e.TryGetProperty("exitTime", out var x) ? Num(x, $"exitTime of {where}") : 1f,
            Offset = e.TryGetProperty("offset", out var o) ? Num(o, $"offset of {where}") : 0f,
            CanTransitionToSelf = e.TryGetProperty("canTransitionToSelf", out var s) && s.ValueKind == JsonValueKind.True,
        };
    }

    /// <summary>
    /// The element must already be known to be an object; callers ensure this by a kind test or an
    /// earlier Str call on it. A missing property yields an empty sequence, but an explicit null is
    /// an error.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var a)) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" of {where} must be an array.");
        return a.EnumerateArray().ToList();
    }

    /// <summary>
    /// Returns null only when the property is absent and not required. An optional property that is
    /// present must still be a non-empty string, so "clip": null and "clip": "" both throw.
    /// </summary>
    private static string? Str(JsonElement e, string name, string where, bool required)
    {
        // Also serves as the object check for array items, which is why callers read a string from
        // each item first.
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} must be an object.");
        if (!e.TryGetProperty(name, out var v))
        {
            if (required) throw new FormatException($"{where} needs \"{name}\".");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString())) throw new FormatException($"\"{name}\" of {where} must be a non-empty string.");
        return v.GetString();
    }

    private static float Num(JsonElement e, string what, bool allowBool = false)
    {
        // Booleans become 1 or 0 only for parameter defaults; elsewhere they fall through to the
        // error.
        if (allowBool && e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.ValueKind == JsonValueKind.True ? 1f : 0f;
        // The finite test rejects literals beyond float range, such as 1e40, which can parse as
        // infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new FormatException($"{what} must be a number.");
    }
}
