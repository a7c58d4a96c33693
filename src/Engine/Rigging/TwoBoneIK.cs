using System.Numerics;

namespace Engine;

/// <summary>
/// Analytic two-bone inverse kinematics: turns the root and mid bones of a root–mid–tip chain so that the tip
/// reaches the target (or points at it from full stretch when it is out of reach), with the bend plane turned towards
/// a hint. Bone lengths are kept; positions are only changed through rotations.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Solves in place. <paramref name="targetPosition"/> and <paramref name="targetRotation"/> are blended from the
    /// tip's own by <paramref name="positionWeight"/> and <paramref name="rotationWeight"/>; the hint turns the bend
    /// plane by <paramref name="hintWeight"/> (0 or a null hint: the chain's current plane).
    /// </summary>
    public static void Solve(Transform root, Transform mid, Transform tip, Vector3 targetPosition, Quaternion targetRotation,
        float positionWeight, float rotationWeight, Vector3? hint, float hintWeight)
    {
        var a = root.Position;
        var b = mid.Position;
        var c = tip.Position;
        var t = Vector3.Lerp(c, targetPosition, MathEx.Clamp01(positionWeight));
        var tRotation = Quaternion.Slerp(tip.Rotation, targetRotation, MathEx.Clamp01(rotationWeight));
        bool hasHint = hint.HasValue && hintWeight > 0f;

        var ab = b - a;
        var bc = c - b;
        var ac = c - a;
        var at = t - a;
        float abLen = ab.Length(), bcLen = bc.Length(), acLen = ac.Length(), atLen = at.Length();
        if (abLen < Epsilon || bcLen < Epsilon) return;

        float oldAngle = TriangleAngle(acLen, abLen, bcLen);
        float newAngle = TriangleAngle(atLen, abLen, bcLen);

        var axis = Vector3.Cross(ab, bc);
        if (axis.LengthSquared() < Epsilon)
        {
            axis = hasHint ? Vector3.Cross(hint!.Value - a, bc) : Vector3.Zero;
            if (axis.LengthSquared() < Epsilon) axis = Vector3.Cross(at, bc);
            if (axis.LengthSquared() < Epsilon) axis = Vector3.UnitY;
        }
        axis = Vector3.Normalize(axis);

        float half = 0.5f * (oldAngle - newAngle);
        var delta = new Quaternion(axis * MathF.Sin(half), MathF.Cos(half));
        mid.Rotation = Quaternion.Normalize(delta * mid.Rotation);

        c = tip.Position;
        ac = c - a;
        root.Rotation = Quaternion.Normalize(MathEx.FromToRotation(ac, at) * root.Rotation);

        if (hasHint)
        {
            float acSq = ac.LengthSquared();
            if (acSq > 0f)
            {
                b = mid.Position;
                c = tip.Position;
                ab = b - a;
                ac = c - a;
                var acNorm = ac / MathF.Sqrt(ac.LengthSquared());
                var ah = hint!.Value - a;
                var abProj = ab - acNorm * Vector3.Dot(ab, acNorm);
                var ahProj = ah - acNorm * Vector3.Dot(ah, acNorm);
                float maxReach = abLen + bcLen;
                if (abProj.LengthSquared() > maxReach * maxReach * 0.001f && ahProj.LengthSquared() > 0f)
                {
                    var hintRotation = Quaternion.Slerp(Quaternion.Identity, MathEx.FromToRotation(abProj, ahProj), MathEx.Clamp01(hintWeight));
                    root.Rotation = Quaternion.Normalize(hintRotation * root.Rotation);
                }
            }
        }

        tip.Rotation = tRotation;
    }

    /// <summary>The angle (radians) opposite side <paramref name="opposite"/> of a triangle with sides <paramref name="s1"/>, <paramref name="s2"/>.</summary>
    public static float TriangleAngle(float opposite, float s1, float s2)
    {
        float cos = (s1 * s1 + s2 * s2 - opposite * opposite) / (2f * s1 * s2);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f));
    }
}
