using System.Numerics;

namespace Game.Core;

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
