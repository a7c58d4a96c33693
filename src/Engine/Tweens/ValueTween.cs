using System.Numerics;

namespace Engine;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
public interface ITweenMath<T>
{
    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> by <paramref name="t"/> (not clamped: eases may overshoot).</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The change that takes <paramref name="from"/> to <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary><paramref name="value"/> moved by <paramref name="change"/> taken <paramref name="times"/> times.</summary>
    static abstract T Offset(T value, T change, int times);
}

/// <summary>
/// Tweens a value read by a getter and written by a setter, from its value when the tween starts (or an explicit
/// <see cref="From"/>) to an end value. The getter runs once; the setter runs on every step.
/// </summary>
public abstract class ValueTween<T, TMath> : Tween where TMath : ITweenMath<T>
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;
    private bool _hasFrom;

    /// <summary>The value the tween starts from (known once it has started or <see cref="From"/> was set).</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    internal void Setup(Func<T> getter, Action<T> setter, T end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = duration;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current one; written at once when <paramref name="applyNow"/>.</summary>
    public ValueTween<T, TMath> From(T value, bool applyNow = true)
    {
        _start = value;
        _hasFrom = true;
        _change = TMath.Difference(_start, _end);
        if (applyNow) _setter?.Invoke(value);
        return this;
    }

    /// <summary>Changes the end value; takes effect from the next step.</summary>
    public ValueTween<T, TMath> ChangeEndValue(T end)
    {
        _end = end;
        _change = TMath.Difference(_start, _end);
        return this;
    }

    internal override void DropReferences()
    {
        base.DropReferences();
        _getter = null;
        _setter = null;
    }

    internal override void ResetAll()
    {
        base.ResetAll();
        _getter = null;
        _setter = null;
        _start = _end = _change = default!;
        _hasFrom = false;
    }

    protected override void Capture()
    {
        if (!_hasFrom && _getter is not null) _start = _getter();
        _change = TMath.Difference(_start, _end);
    }

    protected override void Render(int loop, float eased)
    {
        if (_setter is null) return;
        T from = _start;
        if (LoopType == LoopType.Incremental && loop > 0) from = TMath.Offset(_start, _change, loop);
        _setter(TMath.Lerp(from, TMath.Offset(from, _change, 1), eased));
    }
}

/// <summary>Float arithmetic for tweens.</summary>
public readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Difference(float from, float to) => to - from;
    public static float Offset(float value, float change, int times) => value + change * times;
}

/// <summary>2-vector arithmetic for tweens.</summary>
public readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Offset(Vector2 value, Vector2 change, int times) => value + change * times;
}

/// <summary>3-vector arithmetic for tweens.</summary>
public readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Offset(Vector3 value, Vector3 change, int times) => value + change * times;
}

/// <summary>Colour arithmetic for tweens (per channel).</summary>
public readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => a + (b + a * -1f) * t;
    public static Color Difference(Color from, Color to) => to + from * -1f;
    public static Color Offset(Color value, Color change, int times) => value + change * times;
}

/// <summary>Rotation arithmetic for tweens: always the shortest way round.</summary>
public readonly struct RotationMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => MathEx.SlerpUnclamped(a, b, t);

    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));

    public static Quaternion Offset(Quaternion value, Quaternion change, int times)
    {
        var q = value;
        for (int i = 0; i < times; i++) q = Quaternion.Normalize(change * q);
        return q;
    }
}

/// <summary>A float tween.</summary>
public sealed class FloatTween : ValueTween<float, FloatMath>;

/// <summary>A 2-vector tween.</summary>
public sealed class Vector2Tween : ValueTween<Vector2, Vector2Math>;

/// <summary>A 3-vector tween.</summary>
public sealed class Vector3Tween : ValueTween<Vector3, Vector3Math>;

/// <summary>A colour tween.</summary>
public sealed class ColorTween : ValueTween<Color, ColorMath>;

/// <summary>A rotation tween that turns the shortest way.</summary>
public sealed class RotationTween : ValueTween<Quaternion, RotationMath>;
