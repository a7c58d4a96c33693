using System.Numerics;

namespace Engine;

/// <summary>
/// Two-bone IK on a root–mid–tip chain towards <see cref="Target"/>, its bend plane turned towards
/// <see cref="Hint"/>. The solved rotations are blended with the frame's pose by the evaluation weight.
/// </summary>
public sealed class TwoBoneIKConstraint : IRigConstraint
{
    public bool Enabled { get; set; } = true;

    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }
    public Transform? Hint { get; set; }

    /// <summary>The constraint's own weight, multiplied with the layer's.</summary>
    public float Weight { get; set; } = 1f;

    public float TargetPositionWeight { get; set; } = 1f;
    public float TargetRotationWeight { get; set; } = 1f;
    public float HintWeight { get; set; } = 1f;

    public bool IsValid => Root is not null && Mid is not null && Tip is not null && Target is not null;

    public void Evaluate(float weight)
    {
        float w = MathEx.Clamp01(weight * Weight);
        if (w <= 0f) return;
        var root = Root!;
        var mid = Mid!;
        var tip = Tip!;
        var r0 = root.Rotation;
        var m0 = mid.Rotation;
        var t0 = tip.Rotation;
        TwoBoneIK.Solve(root, mid, tip, Target!.Position, Target.Rotation, TargetPositionWeight, TargetRotationWeight,
            Hint?.Position, Hint is null ? 0f : HintWeight);
        if (w >= 1f) return;
        var r1 = root.Rotation;
        var m1 = mid.Rotation;
        var t1 = tip.Rotation;
        root.Rotation = Quaternion.Slerp(r0, r1, w);
        mid.Rotation = Quaternion.Slerp(m0, m1, w);
        tip.Rotation = Quaternion.Slerp(t0, t1, w);
    }
}
