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

    public ColorGradient(GradientColorKey[]? colors = null, GradientAlphaKey[]? alphas = null)
    {
        _colors = Sorted(colors ?? [], k => k.Time);
        _alphas = Sorted(alphas ?? [], k => k.Time);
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
    public float EvaluateAlpha(float t)
    {
        var ak = _alphas;
        if (ak.Length == 0) return 1f;
        if (!(t > ak[0].Time)) return ak[0].Alpha;
        if (t >= ak[^1].Time) return ak[^1].Alpha;
        int i = 1;
        while (ak[i].Time < t) i++;
        float span = ak[i].Time - ak[i - 1].Time;
        return MathEx.Lerp(ak[i - 1].Alpha, ak[i].Alpha, span > 0f ? (t - ak[i - 1].Time) / span : 1f);
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        var copy = (T[])keys.Clone();
        var order = Enumerable.Range(0, copy.Length).OrderBy(i => time(copy[i])).ThenBy(i => i).Select(i => copy[i]).ToArray();
        return order;
    }
}
