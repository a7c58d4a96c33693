namespace Engine;

/// <summary>
/// The process-wide random source. Seed it for repeatable runs (tests). Thread safe.
/// </summary>
public static class RandomEx
{
    private static readonly object Gate = new();
    private static Random _random = new();

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        lock (Gate) _random = new Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (Gate) return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>] (the bounds may come in either order).</summary>
    public static float Range(float min, float max)
    {
        float t;
        lock (Gate) t = (float)_random.NextDouble();
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value
    {
        get { lock (Gate) return (float)_random.NextDouble(); }
    }

    /// <summary>A double in [0, 1).</summary>
    public static double NextDouble()
    {
        lock (Gate) return _random.NextDouble();
    }

    /// <summary>True with probability <paramref name="p"/> (0..1).</summary>
    public static bool Chance(float p) => Value < p;
}
