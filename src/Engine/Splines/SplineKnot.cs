using System.Numerics;

namespace Engine;

/// <summary>
/// One control point of a <see cref="Spline"/>: a position, the two bezier handles (offsets from the position,
/// in the spline's own space) and the up vector the spline carries through this point (its roll).
/// </summary>
public readonly record struct SplineKnot(Vector3 Position, Vector3 TangentIn, Vector3 TangentOut, Vector3 Up)
{
    /// <summary>A knot with no handles and world up.</summary>
    public SplineKnot(Vector3 position)
        : this(position, Vector3.Zero, Vector3.Zero, Vector3.UnitY)
    {
    }

    /// <summary>A knot with mirrored handles: <paramref name="tangent"/> forward, its negation backward.</summary>
    public static SplineKnot Mirrored(Vector3 position, Vector3 tangent, Vector3 up) => new(position, -tangent, tangent, up);

    /// <summary>The same knot with another up vector.</summary>
    public SplineKnot WithUp(Vector3 up) => this with { Up = up };
}

/// <summary>A point evaluated on a spline: position, unit tangent and unit up vector (perpendicular to the tangent).</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Tangent, Vector3 Up);

/// <summary>The answer of a nearest-point search: distance to the query point, the point on the spline and its time.</summary>
public readonly record struct SplineNearest(float Distance, Vector3 Point, float T)
{
    /// <summary>The answer for a spline with no knots: infinitely far.</summary>
    public static SplineNearest None => new(float.PositiveInfinity, Vector3.Zero, 0f);
}
