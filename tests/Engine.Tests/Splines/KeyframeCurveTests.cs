/*
 * Checks KeyframeCurve evaluation and editing, and its JSON form. Keys are held in time order;
 * between two keys the curve blends their values and slopes, and outside them the wrap mode
 * decides. The first class works with explicit slopes and clamped ends, the second with tangent
 * modes, wrap modes and the round trip through KeyframeCurveJson.
 */
using Engine;

namespace Engine.Tests.Splines;

public class KeyframeCurveTests
{
    /// <summary>
    /// Each row names a curve from Named, a time and the value expected there. With flat ends at
    /// 0.25 the blend is 3·0.0625 − 2·0.015625 = 0.15625. For "hump" at 0.5 the values 0 and 4 give
    /// 2, and the starting slope 6 adds 6·0.125, so 2.75.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        // Flat ends: the Hermite blend is smoothstep between the keys.
        { "flat", 0f, 0f },
        { "flat", 0.25f, 0.15625f },
        { "flat", 0.5f, 0.5f },
        { "flat", 1f, 1f },
        // Clamped outside the key range.
        { "flat", -5f, 0f },
        { "flat", 9f, 1f },
        // Slopes that match the chord give a straight line.
        { "linear", 0.25f, 2.5f },
        { "linear", 0.8f, 8f },
        { "linear", 2f, 10f },
        // Three keys, middle key with its own slopes: exact at keys, smooth between.
        { "hump", 1f, 4f },
        { "hump", 2f, 0f },
        { "hump", 0.5f, 2.75f },
        { "hump", 1.5f, 2f },
        // Infinite slope: hold, then jump at the next key.
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
        // Two keys at one time: a jump to the later one.
        { "jump", 0.5f, 0.5f },
        { "jump", 1f, 3f },
        { "jump", 1.5f, 3.5f },
    };

    /// <summary>
    /// A key takes time, value, slope in and slope out. The keys of "hump" are given out of order,
    /// so its rows also depend on the constructor sorting them.
    /// </summary>
    private static KeyframeCurve Named(string name) => name switch
    {
        "flat" => KeyframeCurve.EaseInOut(0f, 0f, 1f, 1f),
        "linear" => KeyframeCurve.Linear(0f, 0f, 1f, 10f),
        "hump" => new KeyframeCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f, 0f, 6f), new Keyframe(1f, 4f, 0f, 0f)),
        "step" => new KeyframeCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        "jump" => new KeyframeCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f), new Keyframe(1f, 3f, 1f, 1f), new Keyframe(2f, 4f, 1f, 1f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_hermite_between_keys_and_clamps_outside(string curve, float time, float expected)
    {
        Assert.Equal(expected, Named(curve).Evaluate(time), 1e-4f);
    }

    [Fact]
    public void Keys_are_sorted_and_added_in_time_order()
    {
        var c = new KeyframeCurve(new Keyframe(3f, 3f), new Keyframe(1f, 1f));
        // AddKey returns the index at which the key ended up: 0 in front of the others, then 2
        // between times 1 and 3.
        Assert.Equal(0, c.AddKey(new Keyframe(0f, 0f)));
        Assert.Equal(2, c.AddKey(new Keyframe(2f, 2f)));
        Assert.Equal([0f, 1f, 2f, 3f], c.Keys.ToArray().Select(k => k.Time));
        c.RemoveKey(0);
        // With the key at 0 removed, the first key is (1, 1), and earlier times are clamped to its
        // value.
        Assert.Equal(1f, c.Evaluate(-1f));
    }

    [Fact]
    public void Smoothing_a_key_uses_its_neighbours()
    {
        var c = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 4f));
        c.SmoothTangents(1);
        // The slopes to the neighbours are 1 and 3. Their mean is 2, as is the slope from (0, 0)
        // to (2, 4), and both sides of the key get it.
        Assert.Equal(2f, c[1].InTangent);
        Assert.Equal(2f, c[1].OutTangent);
        // An end key lacks a neighbour on one side and gets slope 0, not the slope 1 towards the
        // next key.
        c.SmoothTangents(0);
        Assert.Equal(0f, c[0].OutTangent);
    }

    [Fact]
    public void Empty_curves_nan_times_and_bad_keys_are_handled()
    {
        Assert.Equal(0f, new KeyframeCurve().Evaluate(3f));
        Assert.Equal(7f, KeyframeCurve.Constant(7f).Evaluate(float.NaN));
        // A time that is not a number answers with the first key's value; a curve without keys
        // answers 0.
        Assert.Equal(0f, Named("flat").Evaluate(float.NaN));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(new Keyframe(float.NaN, 0f)));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(new Keyframe(0f, float.PositiveInfinity)));
        // A slope of NaN is refused, while an infinite slope is allowed because it means "hold",
        // as in the "step" curve.
        Assert.Throws<ArgumentException>(() => new KeyframeCurve().AddKey(new Keyframe(0f, 0f, float.NaN)));
    }
}

public class KeyframeCurveModeTests
{
    /// <summary>
    /// Inside its keys the value is time − 1, and the range that the wrap modes repeat is 2 long.
    /// </summary>
    private static KeyframeCurve Ramp(CurveWrapMode pre, CurveWrapMode post) =>
        new(new Keyframe(1f, 0f, Mode: TangentMode.Linear), new Keyframe(3f, 2f, Mode: TangentMode.Linear)) { PreWrapMode = pre, PostWrapMode = post };

    /// <summary>
    /// Loop at 6 is 5 past the start; 5 mod 2 is 1, so it reads time 2 and gives 1. PingPong at 5.5
    /// is 4.5 past the start; there and back takes 4, which leaves 0.5, so it reads time 1.5 and
    /// gives 0.5. Before the keys, at 0.5, Loop reads 2.5 and PingPong the mirrored 1.5.
    /// </summary>
    [Theory]
    // pre, post, time, expected (a straight ramp from (1, 0) to (3, 2))
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Clamp, 0f, 0f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Clamp, 5f, 2f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Loop, 3.5f, 0.5f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.Loop, 6f, 1f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.PingPong, 3.5f, 1.5f)]
    [InlineData(CurveWrapMode.Clamp, CurveWrapMode.PingPong, 5.5f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, CurveWrapMode.Clamp, 0.5f, 1.5f)]
    [InlineData(CurveWrapMode.PingPong, CurveWrapMode.Clamp, 0.5f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, CurveWrapMode.Loop, 2f, 1f)] // inside the keys: no wrap
    public void Wrap_modes_repeat_the_key_range(CurveWrapMode pre, CurveWrapMode post, float time, float expected)
    {
        Assert.Equal(expected, Ramp(pre, post).Evaluate(time), 4);
    }

    [Fact]
    public void Linear_and_constant_keys_work_out_their_slopes()
    {
        // The linear key takes the slope to its neighbour, (2 − 0) / 1 = 2. The constant key holds
        // 2 up to time 2, where the value jumps to 5, so the slope 9 leading into the last key has
        // no effect.
        var c = new KeyframeCurve(
            new Keyframe(0f, 0f, Mode: TangentMode.Linear),
            new Keyframe(1f, 2f, Mode: TangentMode.Constant),
            new Keyframe(2f, 5f, 9f, 9f));
        Assert.Equal(1f, c.Evaluate(0.5f), 4);   // straight into the constant key's neighbour line
        Assert.Equal(2f, c.Evaluate(1.5f));      // held
        Assert.Equal(5f, c.Evaluate(2f));
        Assert.Equal(2f, c[0].OutTangent);
    }

    [Fact]
    public void Json_round_trips_keys_modes_and_wraps()
    {
        // The infinite slope has no JSON number of its own, yet it must come back unchanged for
        // the key comparison to hold.
        var c = new KeyframeCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 3f, 0.5f, -2f), new Keyframe(2f, 0f, Mode: TangentMode.Linear))
        {
            PostWrapMode = CurveWrapMode.PingPong,
        };
        var back = KeyframeCurveJson.Parse(KeyframeCurveJson.ToJson(c));
        Assert.Equal(c.Keys.ToArray(), back.Keys.ToArray());
        Assert.Equal(CurveWrapMode.PingPong, back.PostWrapMode);
        // The times run past both ends of the keys at 0 and 2, so the wrap modes are compared too.
        // The values must match exactly, without a tolerance.
        for (float t = -1f; t < 5f; t += 0.37f) Assert.Equal(c.Evaluate(t), back.Evaluate(t));
    }

    [Theory]
    [InlineData("[1,2]", "object")]
    [InlineData("{\"keys\":3}", "keys")]
    [InlineData("{\"keys\":[{\"value\":1}]}", "time")]
    [InlineData("{\"keys\":[{\"time\":0,\"value\":\"x\"}]}", "number")]
    [InlineData("{\"keys\":[],\"postWrap\":\"spin\"}", "postWrap")]
    [InlineData("{\"keys\":[{\"time\":0,\"value\":1,\"mode\":\"7\"}]}", "mode")]
    [InlineData("{\"keys\":[", "malformed")]
    public void Bad_curve_json_names_its_fault(string json, string fragment)
    {
        var ex = Assert.Throws<FormatException>(() => KeyframeCurveJson.Parse(json));
        Assert.Contains(fragment, ex.Message);
    }
}
