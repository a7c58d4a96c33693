using System.Globalization;
using System.Numerics;
using System.Text;
using Game.App;

namespace Game.Core;

/// <summary>Vector math, rounding, dice, bits and number texts shared by the race and the interface.</summary>
public static partial class OrvanUtility
{
    private const float Pi = 3.1415927f;
    private const float NormalizeGuard = 0.00001f;

    private static readonly StringBuilder sb = new();
    private static readonly EngineRandom _random = new();

    // Whether the engine's global generator was seeded in this runtime (by the first draw or explicitly).
    private sealed class State
    {
        public bool RandSeeded;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    // ---- vectors ----

    /// <summary>The part of <paramref name="v"/> perpendicular to <paramref name="n"/>; v itself for a zero normal.</summary>
    public static Vector3 RemoveNormal(Vector3 v, Vector3 n)
    {
        float nn = Vector3.Dot(n, n);
        if (nn < float.Epsilon) return v;
        return v - n * (Vector3.Dot(v, n) / nn);
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float GetAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        Vector3 f = NormalizeOrZero(RemoveNormal(from, axis));
        Vector3 t = NormalizeOrZero(RemoveNormal(to, axis));
        double d = Math.Sqrt((double)Vector3.Dot(f, f) * Vector3.Dot(t, t));
        float angle = d < 1e-15 ? 0f : (float)Math.Acos(Math.Clamp(Vector3.Dot(f, t) / d, -1.0, 1.0)) * 57.29578f;
        return Vector3.Dot(axis, Vector3.Cross(f, t)) < 0f ? -angle : angle;
    }

    /// <summary>Turns <paramref name="source"/> about Z, then Y, then X by the Euler angles in degrees.</summary>
    public static Vector3 Rotation(Vector3 angle, Vector3 source)
    {
        float rz = angle.Z * Pi / 180f, ry = angle.Y * Pi / 180f, rx = angle.X * Pi / 180f;
        float cz = MathF.Cos(rz), sz = MathF.Sin(rz);
        float cy = MathF.Cos(ry), sy = MathF.Sin(ry);
        float cx = MathF.Cos(rx), sx = MathF.Sin(rx);
        float x1 = cz * source.X + sz * source.Y;
        float y1 = cz * source.Y - sz * source.X;
        float z2 = cy * source.Z + sy * x1;
        float x2 = cy * x1 - sy * source.Z;
        return new Vector3(x2, cx * y1 + sx * z2, cx * z2 - sx * y1);
    }

    public static Vector3 Rotation_Z(float angle, Vector3 source)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(c * source.X + s * source.Y, c * source.Y - s * source.X, source.Z);
    }

    public static Vector3 Rotation_Y(float angle, Vector3 source)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(c * source.X - s * source.Z, source.Y, s * source.X + c * source.Z);
    }

    public static Vector3 Rotation_X(float angle, Vector3 source)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(source.X, c * source.Y + s * source.Z, c * source.Z - s * source.Y);
    }

    /// <summary><paramref name="from"/> turned by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public static Vector3 Rotation(Vector3 from, Vector3 axis, float angle) => Vector3.Transform(from, AngleAxis(angle, axis));

    /// <summary><paramref name="from"/> turned about the pivot <paramref name="axisPos"/>.</summary>
    public static Vector3 RotationAround(Vector3 from, Vector3 axisPos, Vector3 axis, float angle) =>
        RotateAroundPivot(from, axisPos, AngleAxis(angle, axis));

    /// <summary><paramref name="from"/> turned about the pivot by Euler angles in degrees.</summary>
    public static Vector3 RotationAround(Vector3 from, Vector3 axisPos, Vector3 angles) =>
        RotateAroundPivot(from, axisPos, Quaternion.CreateFromYawPitchRoll(angles.Y * 0.017453292f, angles.X * 0.017453292f, angles.Z * 0.017453292f));

    /// <summary>The rotation that looks along <paramref name="direction"/> with world up (identity for a zero direction).</summary>
    public static Quaternion LookAt(Vector3 direction) => Engine.MathEx.LookRotation(direction, Vector3.UnitY);

    /// <summary>1 when <paramref name="target"/> lies to the side of <paramref name="up"/>, -1 on the other, 0 when parallel.</summary>
    public static float AngleDir(Vector3 forward, Vector3 target, Vector3 up)
    {
        float dir = Vector3.Dot(Vector3.Cross(forward, target), up);
        return dir > 0f ? 1f : dir < 0f ? -1f : 0f;
    }

    public static float Lerp(float a, float b, float t) => b * t + (1f - t) * a;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Z, b.Z, t));

    /// <summary>The b for which <c>Lerp(a, b, t)</c> gives y (t = 0 divides by zero by float rules).</summary>
    public static float LerpInverse(float a, float y, float t) => (y - (1f - t) * a) / t;

    public static Vector3 LerpInverse(Vector3 a, Vector3 y, float t) =>
        new(LerpInverse(a.X, y.X, t), LerpInverse(a.Y, y.Y, t), LerpInverse(a.Z, y.Z, t));

    public static float Linear(float start, float end, double value) => (float)(end * value + (1.0 - value) * start);

    public static Vector3 Linear(Vector3 start, Vector3 end, double value) =>
        new(Linear(start.X, end.X, value), Linear(start.Y, end.Y, value), Linear(start.Z, end.Z, value));

    // ---- numbers ----

    /// <summary>Bounds <paramref name="input"/>: note the order, maximum before minimum.</summary>
    public static T Clamp<T>(T input, T max, T min) where T : IComparable<T>
    {
        if (input.CompareTo(max) > 0) return max;
        if (input.CompareTo(min) < 0) return min;
        return input;
    }

    /// <summary>Distance covered between two times by a mover whose speed falls linearly from <paramref name="velocity"/> over a total distance.</summary>
    public static float IntegrateDelta(float timeFrom, float timeTo, float velocity, float areaAll) =>
        (timeTo - timeFrom) * velocity + (timeTo * timeTo - timeFrom * timeFrom) * (velocity * velocity / (-4f * areaAll));

    public static float ReplaceNaN(float v, float fallback = 0f) => float.IsNaN(v) ? fallback : v;

    /// <summary>
    /// Rounds to a multiple of 10^digit, halves away from zero (digit 0: whole numbers, 1: tens, -1: tenths): the value
    /// is scaled by 10^-(digit + 1), taken through its text so the scale is the clean decimal, rounded to one decimal
    /// place and scaled back.
    /// </summary>
    public static double GetExcelRound(double value, int digit)
    {
        double scale = Math.Pow(0.1, digit - 1) * 0.01;
        // The general form of 15 significant digits (the classic default) turns 0.9999999999999999 into the clean 1.
        double s = double.Parse(scale.ToString("G15", CultureInfo.CurrentCulture), NumberStyles.Float, CultureInfo.CurrentCulture);
        double r = Math.Round(s * value, 1, MidpointRounding.AwayFromZero);
        return r * Math.Pow(10, digit - 1) * 100;
    }

    /// <summary>
    /// An integer in [min, max) from the engine's global generator; the first call of the runtime seeds that
    /// generator with the millisecond part of the local time.
    /// </summary>
    public static int Random(int min, int max)
    {
        var s = S;
        if (!s.RandSeeded)
        {
            s.RandSeeded = true;
            Engine.RandomEx.Seed(DeviceClock.LocalNow.Millisecond);
        }
        return Engine.RandomEx.Range(min, max);
    }

    public static int RandomDice() => Random(1, 7);

    /// <summary>The engine's global generator as a <see cref="System.Random"/> (list shuffles draw from it too).</summary>
    internal static Random SharedRandom
    {
        get
        {
            if (!S.RandSeeded) Random(0, 1);
            return _random;
        }
    }

    /// <summary>Seeds the engine's global generator explicitly (tests, replays); the first-call seeding is then skipped.</summary>
    public static void SeedRandom(int seed)
    {
        S.RandSeeded = true;
        Engine.RandomEx.Seed(seed);
    }

    /// <summary>Draws of a <see cref="System.Random"/> taken from the engine's global generator.</summary>
    private sealed class EngineRandom : Random
    {
        public override int Next() => Engine.RandomEx.Range(0, int.MaxValue);

        public override int Next(int maxValue) => Engine.RandomEx.Range(0, maxValue);

        public override int Next(int minValue, int maxValue) => Engine.RandomEx.Range(minValue, maxValue);

        public override double NextDouble() => Engine.RandomEx.NextDouble();

        public override float NextSingle() => Engine.RandomEx.Value;

        protected override double Sample() => Engine.RandomEx.NextDouble();
    }

    public static int BitFlagsCount(int bits) => bits <= 0 ? 0 : BitOperations.PopCount((uint)bits);

    public static uint SetActiveBit(uint value, bool active, int bit)
    {
        uint mask = 1u << (bit & 31);
        return active ? value | mask : value & ~mask;
    }

    // ---- texts ----

    private static readonly string[] ByteUnits = ["B", "KB", "MB", "GB", "TB"];

    /// <summary>"1.50 KB" style size text; 1024 TB and more stay in TB, negative counts in B.</summary>
    public static string FormatBytes(long bytes)
    {
        double x = bytes;
        int unit = 0;
        if (bytes >= 1024)
        {
            while (unit < ByteUnits.Length - 1 && x >= 1024)
            {
                x /= 1024;
                unit++;
            }
        }
        return string.Format(CultureInfo.CurrentCulture, "{0:F2} {1}", x, ByteUnits[unit]);
    }

    /// <summary>English ordinal suffix ("st", "nd", "rd", "th"); empty for 0.</summary>
    public static string GetOrdinalNumberUnit(int n)
    {
        if (n == 0) return string.Empty;
        if (n < 0) return "th";
        int lastTwo = n % 100;
        if (lastTwo is >= 10 and <= 19) return "th";
        return (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
    }

    /// <summary>The localisation key of a rank label; empty for rank 0.</summary>
    public static string GetRankUnitKey(int n) => n switch
    {
        0 => string.Empty,
        1 => "BattleResult_Ranking_1",
        2 => "BattleResult_Ranking_2",
        3 => "BattleResult_Ranking_3",
        _ => "BattleResult_Ranking_4",
    };

    /// <summary>The localised rank label shown after a rank number; empty for 0.</summary>
    public static string GetRankUnit(int n)
    {
        string key = GetRankUnitKey(n);
        return key.Length == 0 ? string.Empty : Localization.Text(key);
    }

    /// <summary>The entries joined without separator (one shared builder: main thread only).</summary>
    public static string CombineString(params string?[] strings)
    {
        sb.Clear();
        foreach (var s in strings) sb.Append(s);
        return sb.ToString();
    }

    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    // ---- helpers ----

    private static Vector3 NormalizeOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > NormalizeGuard ? v / length : Vector3.Zero;
    }

    private static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        float length = axis.Length();
        if (length <= NormalizeGuard) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Pi / 180f);
    }

    private static Vector3 RotateAroundPivot(Vector3 from, Vector3 pivot, Quaternion rotation)
    {
        Vector3 d = from - pivot;
        float r = d.Length();
        Vector3 u = r > NormalizeGuard ? d / r : Vector3.Zero;
        return pivot + r * Vector3.Transform(u, rotation);
    }
}
