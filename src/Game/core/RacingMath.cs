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

/// <summary>Damped one-dimensional spring (suspension shake, camera shake).</summary>
public sealed class Spring1D
{
    private const float MaxStep = 0.03f;

    public float SpringK = 1000f;
    public float DampingK = 7f;
    public float PositionTarget;

    private float _curPosition;
    private float _prevPosition;
    private float _curVelocity;

    public float Position => _curPosition;
    public float Velocity => _curVelocity;

    public static Spring1D Create(float inSpringK, float inDampK, float inVelocity, float inStartPos, float inPosTarget) => new()
    {
        SpringK = inSpringK,
        DampingK = inDampK,
        _curVelocity = inVelocity,
        _curPosition = inStartPos,
        _prevPosition = inStartPos,
        PositionTarget = inPosTarget,
    };

    public void Initialize(float startPos, float targetPos, float velocity)
    {
        PositionTarget = targetPos;
        _curPosition = startPos;
        _prevPosition = startPos;
        _curVelocity = velocity;
    }

    /// <summary>One step (at most 0.03 s); +infinity once the spring has settled or diverged.</summary>
    public float Update(float deltaTime)
    {
        float dt = MathF.Min(deltaTime, MaxStep);
        _curVelocity += dt * (-(_curPosition - PositionTarget) * SpringK - _curVelocity * DampingK);
        _curPosition += dt * _curVelocity;
        if (MathF.Abs(_curVelocity) > 100000f ||
            (MathF.Abs(_prevPosition - _curPosition) < 0.01f && MathF.Abs(PositionTarget - _curPosition) < 0.01f))
            return float.PositiveInfinity;
        _prevPosition = _curPosition;
        return _curPosition;
    }
}

/// <summary>Quadratic Bezier curve through a start, a control and an end point.</summary>
public sealed class QuadraticBezier
{
    private Vector3 _p0, _p1, _p2;

    public static QuadraticBezier Create(Vector3 p0, Vector3 p1, Vector3 p2) => new() { _p0 = p0, _p1 = p1, _p2 = p2 };

    /// <summary>The point at <paramref name="t"/>; t is not clamped.</summary>
    public Vector3 Calculator(float t)
    {
        float u = 1f - t;
        return u * u * _p0 + 2f * t * u * _p1 + t * t * _p2;
    }
}

/// <summary>Small shared functions: language codes and a tolerant vector comparer.</summary>
public static class Fuction
{
    private static readonly string[] LanguageCodes =
    [
        "cf", "ae", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl",
        "en", "et", "fo", "fi", "fr", "de", "el", "he", "hu", "is",
        "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro",
        "ru", "sr", "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    ];

    /// <summary>Two-letter code of a system-language number; "en" for every number without one.</summary>
    public static string GetLocalCode(int lang_) =>
        lang_ >= 0 && lang_ < LanguageCodes.Length ? LanguageCodes[lang_] : "en";

    /// <summary>Equality of vectors within 0.001 per component, for hashed containers.</summary>
    public sealed class Vector3Compare : IEqualityComparer<Vector3>
    {
        private const float Tolerance = 0.001f;

        public bool Equals(Vector3 a, Vector3 b) =>
            !(MathF.Abs(a.X - b.X) > Tolerance || MathF.Abs(a.Y - b.Y) > Tolerance || MathF.Abs(a.Z - b.Z) > Tolerance);

        public int GetHashCode(Vector3 obj) =>
            Hash(obj.X) ^ (Hash(obj.Y) << 2) ^ (Hash(obj.Z) >> 2);

        private static int Hash(float component)
        {
            double rounded = Math.Round((double)component, 3, MidpointRounding.ToEven);
            long bits = BitConverter.DoubleToInt64Bits(rounded);
            if (((-bits) & 0x7FF0000000000000L) == 0) bits &= 0x7FF0000000000000L;
            return unchecked((int)bits ^ (int)(bits >> 32));
        }
    }
}
