/*
 * Copies vectors and quaternions component by component between System.Numerics and Jitter types,
 * and holds the finite checks and the rotation clean-up that the colliders run on their inputs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Conversions between the engine's numeric types and the simulation's.</summary>
internal static class Conv
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(J(q));

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Gives a unit rotation for every finite input of ordinary size, and identity for one that has
    /// no usable direction.
    /// </summary>
    public static Quaternion SafeRotation(Quaternion q)
    {
        float len = q.LengthSquared();
        // The negated comparison also catches NaN, for which every comparison is false; an
        // infinite component passes it and is stopped by Finite.
        if (!(len > 1e-12f) || !Finite(q)) return Quaternion.Identity;
        return Quaternion.Normalize(q);
    }

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
