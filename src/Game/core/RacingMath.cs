using System.Numerics;

namespace Game.Core;

/// <summary>Unit conversions of the vehicle simulation: speeds are km/h in the design tables and m/s in physics.</summary>
public static class RacingMath
{
    private const float Pi = 3.1415927f;

    public static float ToKPH(float mps) => mps * 3.6f;
    public static float ToKPH(int mps) => mps * 3.6f;
    public static float ToKPH(byte mps) => mps * 3.6f;

    public static float ToMPS(float kph) => kph / 3.6f;
    public static float ToMPS(int kph) => kph / 3.6f;
    public static float ToMPS(byte kph) => kph / 3.6f;

    public static float ToRadian(float degrees) => degrees * Pi / 180f;
    public static float ToDegree(float radians) => radians * 180f / Pi;

    /// <summary>Rounds to <paramref name="num"/> decimals, halves to even; 0 or fewer decimals rounds to whole numbers.</summary>
    public static float Round(float src, int num)
    {
        float scale = num >= 1 ? (int)Math.Pow(10, num) : 1;
        return MathF.Round(src * scale, MidpointRounding.ToEven) / scale;
    }

    /// <summary>Seconds from a moment given in 100-nanosecond ticks since 0001-01-01 (UTC) to now.</summary>
    public static float ToLatency(long ticks) => ToLatency(ticks, DeviceClock.UtcNow);

    internal static float ToLatency(long ticks, DateTime utcNow) => (float)((utcNow.Ticks - ticks) / 10000000.0);

    /// <summary>Brings an angle into (-180, 180] with one correction step (600 gives 240).</summary>
    public static float ToSignedAngle(float angle)
    {
        if (angle > 180f) return angle - 360f;
        if (angle < -180f) return angle + 360f;
        return angle;
    }

    public static Vector3 ToSignedAngles(Vector3 angles) =>
        new(ToSignedAngle(angles.X), ToSignedAngle(angles.Y), ToSignedAngle(angles.Z));
}
