/*
 * Describes a box, sphere or capsule centred on its own origin by its furthest point in a given
 * direction, the form in which Jitter's convex queries take a shape; position and rotation are
 * supplied separately.
 */
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A convex collider's geometry at a given pose, for exact queries outside the simulation.</summary>
internal struct ConvexSupport : Jitter2.Collision.ISupportMappable
{
    /// <summary>
    /// Decides which fields count: HalfExtents for 0, Radius for 1, Radius and HalfLength for 2.
    /// </summary>
    public int Kind; // 0 box, 1 sphere, 2 capsule (along local y)
    public JVector HalfExtents;
    public float Radius;
    public float HalfLength;

    public void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case 0:
                result = new JVector(
                    direction.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                    direction.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                    direction.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
                return;
            default:
            {
                float len = MathF.Sqrt(direction.X * direction.X + direction.Y * direction.Y + direction.Z * direction.Z);
                // A direction near zero falls back to up, avoiding a division by zero.
                var n = len > 1e-12f ? new JVector(direction.X / len, direction.Y / len, direction.Z / len) : new JVector(0, 1, 0);
                result = new JVector(n.X * Radius, n.Y * Radius, n.Z * Radius);
                // Moves the sphere's point to the cap on that side: radius 0.5 and half length 1
                // along +y give y = 1.5.
                if (Kind == 2) result.Y += direction.Y >= 0 ? HalfLength : -HalfLength;
                return;
            }
        }
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
