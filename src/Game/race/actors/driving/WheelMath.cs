using System.Numerics;
using Engine;

namespace Game.Race.Actors;

/// <summary>Small vector rules shared by the wheel chain.</summary>
public static class WheelMath
{
    /// <summary>Share of the hanging-side direction added to the axle's ground normal with two wheels grounded.</summary>
    public const float LEDGE_TILT_TWO_WHEELS = 0.6f;

    /// <summary>Share of the hanging-side direction added to the wheel's ground normal with one wheel grounded.</summary>
    public const float LEDGE_TILT_ONE_WHEEL = 0.8f;

    /// <summary>How fast the smoothed ground up vector follows its target, per second.</summary>
    public const float UP_VECTOR_SMOOTHING = 10f;

    private const float Log10Of11 = 1.0413927f;

    /// <summary>Unit vector, or zero when the vector is 1e-5 long or shorter.</summary>
    public static Vector3 Normalize(Vector3 v) => MathEx.Normalized(v);

    /// <summary><paramref name="v"/> with its part along the unit <paramref name="n"/> removed, normalised.</summary>
    public static Vector3 RemoveNormal(Vector3 v, Vector3 n) => Normalize(v - n * Vector3.Dot(v, n));

    /// <summary><paramref name="v"/> projected on <paramref name="onto"/>; zero when onto is (nearly) zero.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float sq = onto.LengthSquared();
        return sq < 1e-6f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / sq);
    }

    /// <summary>log10(10x + 1) / log10 11: maps 0..1 onto 0..1, rising fast near 0.</summary>
    public static float Log01(float x) => MathF.Log10(10f * x + 1f) / Log10Of11;
}
