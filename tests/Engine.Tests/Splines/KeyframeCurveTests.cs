using Engine;

namespace Engine.Tests.Splines;

public class KeyframeCurveTests
{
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
        Assert.Equal(0, c.AddKey(new Keyframe(0f, 0f)));
        Assert.Equal(2, c.AddKey(new Keyframe(2f, 2f)));
        Assert.Equal([0f, 1f, 2f, 3f], c.Keys.ToArray().Select(k => k.Time));
        c.RemoveKey(0);
        Assert.Equal(1f, c.Evaluate(-1f));
    }

    [Fact]
    public void Smoothing_a_key_uses_its_neighbours()
    {
        var c = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 4f));
        c.SmoothTangents(1);
        Assert.Equal(2f, c[1].InTangent);
        Assert.Equal(2f, c[1].OutTangent);
        c.SmoothTangents(0);
        Assert.Equal(0f, c[0].OutTangent);
    }

    [Fact]
    public void Empty_curves_nan_times_and_bad_keys_are_handled()
    {
        Assert.Equal(0f, new KeyframeCurve().Evaluate(3f));
        Assert.Equal(7f, KeyframeCurve.Constant(7f).Evaluate(float.NaN));
        Assert.Equal(0f, Named("flat").Evaluate(float.NaN));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(new Keyframe(float.NaN, 0f)));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(new Keyframe(0f, float.PositiveInfinity)));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve().AddKey(new Keyframe(0f, 0f, float.NaN)));
    }
}
