namespace Engine;

/// <summary>
/// Ease functions: progress 0..1 in, eased progress out. Every ease maps 0 to 0 and 1 to 1 exactly; back and elastic
/// eases overshoot in between. Pure and allocation-free.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Period of the elastic eases (as a fraction of the tween; the in-out variant uses 1.5 times it).</summary>
    public const float ElasticPeriod = 0.3f;

    /// <summary>Flashes of the flash eases: how many times the value drops back to 0 before it settles at 1.</summary>
    public const int FlashCount = 1;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// <paramref name="ease"/> at progress <paramref name="t"/> (clamped to 0..1). <see cref="Ease.Unset"/> and values
    /// outside the enum evaluate as <see cref="Tweens.DefaultEase"/> (linear if that is unset too).
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        if (ease == Ease.Unset || (uint)ease > (uint)Ease.InOutFlash)
        {
            ease = Tweens.DefaultEase;
            if (ease == Ease.Unset || (uint)ease > (uint)Ease.InOutFlash) ease = Ease.Linear;
        }
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - Pow(1f - t, 2);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return InElastic(t, ElasticPeriod);
            case Ease.OutElastic: return 1f - InElastic(1f - t, ElasticPeriod);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, ElasticPeriod * 1.5f)
                    : 1f - 0.5f * InElastic(2f - 2f * t, ElasticPeriod * 1.5f);
            case Ease.InBack: return InBack(t, BackOvershoot);
            case Ease.OutBack: return 1f - InBack(1f - t, BackOvershoot);
            case Ease.InOutBack:
                return t < 0.5f
                    ? 0.5f * InBack(2f * t, BackOvershoot * 1.525f)
                    : 1f - 0.5f * InBack(2f - 2f * t, BackOvershoot * 1.525f);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash: return Flash(t, 0);
            case Ease.InFlash: return Flash(t, 1);
            case Ease.OutFlash: return Flash(t, 2);
            default: return Flash(t, 3);
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float InOutPow(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    private static float InElastic(float t, float period)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        float s = period / 4f;
        return -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin((t - 1f - s) * TwoPi / period);
    }

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        if (t < 1f / 2.75f) return n * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return n * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return n * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// A flash: up to 1, back to 0 <see cref="FlashCount"/> times, up to 1 again, in equal segments. The variant
    /// shapes each segment: 0 straight, 1 accelerating, 2 decelerating, 3 both.
    /// </summary>
    private static float Flash(float t, int variant)
    {
        const int segments = 2 * FlashCount + 1;
        float x = t * segments;
        int index = Math.Min((int)x, segments - 1);
        float u = x - index;
        u = variant switch
        {
            1 => u * u,
            2 => 1f - (1f - u) * (1f - u),
            3 => InOutPow(u, 2),
            _ => u,
        };
        return (index & 1) == 0 ? u : 1f - u;
    }
}
