/*
 * Pins down the conventions of the math helpers: angles in degrees, +x right, +y up, +z forward,
 * and Euler angles applied z, then x, then y. Rotations are mostly checked by what they do to a
 * direction, not by their quaternion components, since q and -q are the same rotation. Degenerate
 * input such as zero vectors, parallel axes and opposite directions has its own cases with a fixed
 * result. One test goes through a scene object's transform and therefore needs a runtime.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public sealed class MathExTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Returns a gap in degrees, not a verdict; going through DeltaAngle makes 359.999 and 0 count
    /// as close.
    /// </summary>
    private static float AngleNear(float a, float b) => MathF.Abs(MathEx.DeltaAngle(a, b));

    /// <summary>
    /// The x values stay within 90 degrees of level (300 counts as -60). Past that, another triple
    /// describes the same rotation and comparing component by component would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 0f, 0f)]
    [InlineData(0f, 0f, 270f)]
    [InlineData(45f, 135f, 300f)]
    [InlineData(300f, 359f, 1f)]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(float x, float y, float z)
    {
        var back = MathEx.ToEuler(MathEx.Euler(x, y, z));
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
        Assert.InRange(back.Z, 0f, 360f);
        Assert.True(AngleNear(back.X, x) < 1e-2f && AngleNear(back.Y, y) < 1e-2f && AngleNear(back.Z, z) < 1e-2f, $"({x},{y},{z}) read back {back}");
    }

    [Fact]
    public void Yaw_350_reads_350_through_a_transform()
    {
        // This class does not derive from EngineTest, so the runtime that the scene object needs
        // is made and disposed here.
        EngineRuntime.CreateHeadless();
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 350, 0);
        Assert.Equal(350f, t.EulerAngles.Y, 3);
        t.LocalEulerAngles = new Vector3(0, -10, 0);
        Assert.Equal(350f, t.LocalEulerAngles.Y, 3);
        EngineRuntime.Current.Dispose();
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y_and_positive_yaw_turns_forward_to_the_right()
    {
        // z first (roll 90 turns right into up), then y (yaw 90 turns forward into right).
        var q = MathEx.Euler(0, 90, 90);
        // The order shows here: with yaw first, UnitX would go to -z and the roll about z would
        // leave it there.
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 90, 0)));
        // Pitch down is positive x: forward tips towards -y.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, MathEx.Euler(90, 0, 0)));
        // Up cross forward gives right, the same product the LookRotation test uses to find its
        // right axis.
        Assert.Equal(new Vector3(1, 0, 0), Vector3.Cross(Vector3.UnitY, Vector3.UnitZ));
    }

    /// <summary>
    /// Several directions are not of unit length, so the rotation may not depend on the length of
    /// its input.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(-3, 2, -5), Vector3.UnitY },
        { new Vector3(0, 1, 0), Vector3.UnitY },   // up parallel to forward
        { new Vector3(0, -2, 0), Vector3.UnitY },
        { new Vector3(1, 1, 1), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_along_the_direction_with_up_in_the_plane_of_up(Vector3 forward, Vector3 up)
    {
        var q = MathEx.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Cross(up, forward);
        // With up parallel to forward the cross product is zero: there is no right axis to
        // normalize, and only the forward direction is checked.
        if (right.LengthSquared() > 1e-6f)
        {
            var newUp = Vector3.Transform(Vector3.UnitY, q);
            // Being perpendicular to right leaves two opposite choices for the new up; the
            // positive dot product picks the one on the side of up.
            Assert.True(Vector3.Dot(newUp, up) > 0f);
            Assert.True(MathF.Abs(Vector3.Dot(newUp, Vector3.Normalize(right))) < 1e-4f);
        }
    }

    [Fact]
    public void LookRotation_of_zero_is_identity()
    {
        Assert.Equal(Quaternion.Identity, MathEx.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// Opposite vectors have a zero cross product, so the axis cannot give a sign; the 180 case
    /// fixes the result as positive.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90f)]    // forward to right about up: positive
    [InlineData(0, 0, 1, -1, 0, 0, 0, 1, 0, -90f)]  // forward to left: negative
    [InlineData(0, 0, 1, 1, 0, 0, 0, -1, 0, -90f)]  // axis flipped
    [InlineData(1, 0, 0, 1, 0, 0, 0, 1, 0, 0f)]
    [InlineData(0, 0, 1, 0, 0, -1, 0, 1, 0, 180f)]
    [InlineData(0, 0, 0, 1, 0, 0, 0, 1, 0, 0f)]     // zero vector: 0
    public void SignedAngle_signs_by_the_axis(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        Assert.Equal(expected, MathEx.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), new(ax, ay, az)), 3);
    }

    [Theory]
    [InlineData(1e-5f, true)]
    [InlineData(0.9e-5f, true)]
    [InlineData(0f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(3f, false)]
    public void Normalized_gives_zero_at_or_below_1e_5(float length, bool zero)
    {
        var v = Vector3.Normalize(new Vector3(1, 2, 3)) * length;
        var n = MathEx.Normalized(v);
        if (zero) Assert.Equal(Vector3.Zero, n);
        else Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void Epsilon_is_the_smallest_positive_single()
    {
        Assert.Equal(float.Epsilon, MathEx.Epsilon);
        // The squared length is 1e-40, below a float's normal range; the angle must still be 0 and
        // not NaN.
        Assert.Equal(0f, MathEx.Angle(new Vector3(1e-20f, 0, 0), Vector3.UnitX));
    }

    /// <summary>
    /// The second and third cases are exact opposites, where the cross product gives no axis and a
    /// perpendicular one has to be chosen.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 2, 0, 0, -5, 0)]
    [InlineData(1, 2, 3, -2, 0.5f, 4)]
    public void FromToRotation_turns_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        // A rotation keeps the length of a, which may differ from b's, so both sides are
        // normalized.
        Near(Vector3.Normalize(b), Vector3.Normalize(Vector3.Transform(a, MathEx.FromToRotation(a, b))));
    }

    /// <summary>
    /// The difference is wrapped by whole turns: 350 - 10 = 340 becomes -20, and 90 - 720 = -630
    /// becomes 90. Exactly half a turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected)
    {
        Assert.Equal(expected, MathEx.DeltaAngle(from, to), 3);
    }

    [Fact]
    public void Projections_and_helpers_keep_engine_semantics()
    {
        // The normal has length 3, so the projection must divide by its squared length: 15 * 3 / 9
        // = 5 is removed from y.
        Near(new Vector3(1, 0, 1), MathEx.ProjectOnPlane(new Vector3(1, 5, 1), Vector3.UnitY * 3));
        Near(new Vector3(0, 5, 0), MathEx.Project(new Vector3(1, 5, 1), Vector3.UnitY * 3));
        // Projecting onto a zero vector gives zero, not the NaN of 0 / 0.
        Assert.Equal(Vector3.Zero, MathEx.Project(Vector3.One, Vector3.Zero));
        Near(new Vector3(3, 4, 0) * 0.4f, MathEx.ClampMagnitude(new Vector3(3, 4, 0), 2f));
        Assert.Equal(0.25f, MathEx.InverseLerp(2, 6, 3));
        // The factor 3 is clamped to 1 here, while the unclamped form carries on to 30.
        Assert.Equal(10f, MathEx.Lerp(0, 10, 3f));
        Assert.Equal(30f, MathEx.LerpUnclamped(0, 10, 3f));
        // The value climbs to 2 and turns back for the remaining 0.5, giving 1.5.
        Assert.Equal(1.5f, MathEx.PingPong(2.5f, 2f), 4);
        Assert.Equal(90f, MathEx.Angle(Quaternion.Identity, MathEx.Euler(0, 90, 0)), 2);
        // 1 + 1e-7 rounds to the next float above 1, so the two values really differ.
        Assert.True(MathEx.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathEx.Approximately(1f, 1.001f));
    }
}
