using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A colour key of a <see cref="ColorGradient"/> at a position 0..1.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);

/// <summary>An alpha key of a <see cref="ColorGradient"/> at a position 0..1.</summary>
public readonly record struct GradientAlphaKey(float Time, float Alpha);

/// <summary>
/// Colour and alpha blended linearly between keys over 0..1 (held beyond the end keys). No keys: white, opaque.
/// Evaluation allocates nothing.
/// </summary>
public sealed class ColorGradient
{
    private GradientColorKey[] _colors;
    private GradientAlphaKey[] _alphas;

    // The alpha keys' times and values side by side: particles read them once a frame each.
    private float[] _alphaTimes = [];
    private float[] _alphaValues = [];

    public ColorGradient(GradientColorKey[]? colors = null, GradientAlphaKey[]? alphas = null)
    {
        _colors = Sorted(colors ?? [], k => k.Time);
        _alphas = Sorted(alphas ?? [], k => k.Time);
        SplitAlphas();
    }

    /// <summary>From <paramref name="a"/> to <paramref name="b"/>, alpha included.</summary>
    public static ColorGradient Between(Color a, Color b) =>
        new([new(0f, a), new(1f, b)], [new(0f, a.A), new(1f, b.A)]);

    public ReadOnlySpan<GradientColorKey> ColorKeys => _colors;

    public ReadOnlySpan<GradientAlphaKey> AlphaKeys => _alphas;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        _colors = Sorted(colors, k => k.Time);
        _alphas = Sorted(alphas, k => k.Time);
        SplitAlphas();
    }

    private void SplitAlphas()
    {
        _alphaTimes = new float[_alphas.Length];
        _alphaValues = new float[_alphas.Length];
        for (int i = 0; i < _alphas.Length; i++)
        {
            _alphaTimes[i] = _alphas[i].Time;
            _alphaValues[i] = _alphas[i].Alpha;
        }
    }

    /// <summary>True when the gradient has colour keys (without, it is white and only its alpha changes).</summary>
    public bool HasColorKeys => _colors.Length > 0;

    public Color Evaluate(float t)
    {
        var c = Color.White;
        var keys = _colors;
        if (keys.Length > 0)
        {
            if (!(t > keys[0].Time)) c = keys[0].Color;
            else if (t >= keys[^1].Time) c = keys[^1].Color;
            else
            {
                int i = 1;
                while (keys[i].Time < t) i++;
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                c = Color.Lerp(a.Color, b.Color, span > 0f ? (t - a.Time) / span : 1f);
            }
        }
        return c with { A = EvaluateAlpha(t) };
    }

    /// <summary>The alpha at <paramref name="t"/> alone (what <see cref="Evaluate"/> gives as its alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float EvaluateAlpha(float t)
    {
        var times = _alphaTimes;
        var values = _alphaValues;
        int n = times.Length;
        if (n == 0 || n != values.Length) return 1f;
        if (!(t > times[0])) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = 1;
        while (times[i] < t) i++;
        float t0 = times[i - 1], span = times[i] - t0;
        float a = values[i - 1];
        float k = span > 0f ? (t - t0) / span : 1f;
        return a + (values[i] - a) * (k < 0f ? 0f : k > 1f ? 1f : k);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        var copy = (T[])keys.Clone();
        var order = Enumerable.Range(0, copy.Length).OrderBy(i => time(copy[i])).ThenBy(i => i).Select(i => copy[i]).ToArray();
        return order;
    }
}
