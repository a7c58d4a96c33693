/*
 * Checks the vector, rotation, rounding, bit and text helpers of OrvanUtility against worked
 * values. The rotation tests share one convention: +y is up, +z is forward, +x is right, and a
 * positive turn about +y moves forward towards the right. GetAngle and the Rotation overloads work
 * in degrees, while Rotation_X, Rotation_Y and Rotation_Z take radians. Rotated vectors are
 * compared through Near, because trigonometry in floats seldom lands on exact values.
 */
using System.Numerics;
using Game.Core;

namespace Game.Tests.Core;

public class OrvanUtilityMathTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three components together. A
    /// NaN in the result fails as well, since NaN is not below any number.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void RemoveNormal_strips_the_normal_part_and_keeps_v_for_a_zero_normal()
    {
        Assert.Equal(new Vector3(1, 2, 3), OrvanUtility.RemoveNormal(new Vector3(1, 2, 3), Vector3.Zero));
        // The normal need not have unit length: v·n is 10 and n·n is 25, so (0, 5, 0) * 10 / 25 =
        // (0, 2, 0) is taken away from (1, 2, 3).
        Near(new Vector3(1, 0, 3), OrvanUtility.RemoveNormal(new Vector3(1, 2, 3), new Vector3(0, 5, 0)));
    }

    /// <summary>
    /// Both vectors are first flattened onto the plane across the axis. In the fourth row (0, 3, 2)
    /// and (0, -1, 2) both become (0, 0, 2), hence 0. In the third nothing is left of the first
    /// vector, and the result is 0 rather than NaN. Exactly opposite vectors give +180, not -180.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> AngleCases => new()
    {
        { new(0, 0, 1), new(1, 0, 0), Vector3.UnitY, 90f },     // towards the right is positive
        { new(1, 0, 0), new(0, 0, 1), Vector3.UnitY, -90f },
        { new(0, 1, 0), new(1, 0, 0), Vector3.UnitY, 0f },      // from parallel to the axis
        { new(0, 3, 2), new(0, -1, 2), Vector3.UnitY, 0f },     // equal after flattening
        { new(0, 0, 1), new(0, 0, -1), Vector3.UnitY, 180f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void GetAngle_is_signed_about_the_axis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, OrvanUtility.GetAngle(from, to, axis), 3);

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-75f, 120f, 200f)]
    public void Euler_rotation_turns_about_z_then_y_then_x(float x, float y, float z)
    {
        var source = new Vector3(0.3f, -1.2f, 2f);
        // Degrees to radians: the single-axis helpers take radians, the Euler overload degrees.
        const float k = 3.1415927f / 180f;
        // The innermost call acts first, so this spells out z, then y, then x. The rows with one
        // angle check each axis alone; the mixed rows fail if the order changes.
        var expected = OrvanUtility.Rotation_X(x * k, OrvanUtility.Rotation_Y(y * k, OrvanUtility.Rotation_Z(z * k, source)));
        Near(expected, OrvanUtility.Rotation(new Vector3(x, y, z), source));
    }

    [Fact]
    public void Axis_rotation_turns_forward_to_the_right_about_up()
    {
        Near(new Vector3(1, 0, 0), OrvanUtility.Rotation(new Vector3(0, 0, 1), Vector3.UnitY, 90f));
        Near(new Vector3(0, 0, 1), OrvanUtility.Rotation(new Vector3(0, 0, 1), Vector3.Zero, 90f)); // no axis: unchanged
    }

    /// <summary>
    /// The offset from the pivot is turned and the pivot added back: (5, 0, 7) lies (0, 0, 2) away,
    /// which turns into (2, 0, 0) and gives (7, 0, 5). The axis overload and the Euler overload
    /// must agree on this. For the pivot itself the offset is zero, so exact equality is expected.
    /// </summary>
    [Fact]
    public void RotationAround_turns_about_the_pivot_and_keeps_the_pivot()
    {
        var pivot = new Vector3(5, 0, 5);
        Assert.Equal(pivot, OrvanUtility.RotationAround(pivot, pivot, Vector3.UnitY, 90f));
        Near(new Vector3(7, 0, 5), OrvanUtility.RotationAround(new Vector3(5, 0, 7), pivot, Vector3.UnitY, 90f));
        Near(new Vector3(7, 0, 5), OrvanUtility.RotationAround(new Vector3(5, 0, 7), pivot, new Vector3(0, 90, 0)));
        Assert.Equal(pivot, OrvanUtility.RotationAround(pivot, pivot, new Vector3(10, 20, 30)));
    }

    /// <summary>
    /// The directions are not all of unit length, and one points straight back, where a turn about
    /// the wrong axis would leave the object upside down. None is vertical, since a level
    /// right-hand side is not defined by the direction there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -3f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(-1f, -0.5f, 4f)]
    public void LookAt_points_forward_along_the_direction_with_world_up(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        var rotation = OrvanUtility.LookAt(direction);
        Near(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, rotation));
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0f, $"up {up} is upside down");
        // The rotated x axis has to stay horizontal; any height in it would be roll.
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), Vector3.UnitY), 4); // no roll
    }

    /// <summary>
    /// A zero direction cannot be normalised, so it needs its own answer instead of NaN components.
    /// </summary>
    [Fact]
    public void LookAt_of_a_zero_direction_is_no_rotation() =>
        Assert.Equal(Quaternion.Identity, OrvanUtility.LookAt(Vector3.Zero));

    /// <summary>
    /// The third column is used as the target's x, except for the value 2, which selects the
    /// parallel target (0, 0, 2). The first row thus tests (1, 0, 0) and the second (-1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(0f, 0f, 2f, 0f)]     // parallel
    public void AngleDir_tells_the_side(float tx, float ty, float tz, float expected)
    {
        // forward +z, up +y: a target at +x is on the positive side
        var target = tz == 2f ? new Vector3(0, 0, 2) : new Vector3(tz, ty, tx);
        Assert.Equal(expected, OrvanUtility.AngleDir(new Vector3(0, 0, 1), target, Vector3.UnitY));
    }

    [Fact]
    public void Lerp_and_its_inverse_are_unclamped()
    {
        Assert.Equal(15f, OrvanUtility.Lerp(10f, 20f, 0.5f));
        Assert.Equal(30f, OrvanUtility.Lerp(10f, 20f, 2f));
        // LerpInverse returns the end value, not the fraction: 10 + (15 - 10) / 0.5 = 20, the end
        // for which Lerp from 10 at 0.5 gives 15.
        Assert.Equal(20f, OrvanUtility.LerpInverse(10f, 15f, 0.5f), 4);
        // A fraction of 0 divides by zero, and the result is not finite; a caller has to rule that
        // out beforehand.
        Assert.True(float.IsInfinity(OrvanUtility.LerpInverse(10f, 15f, 0f)) || float.IsNaN(OrvanUtility.LerpInverse(10f, 15f, 0f)));
        Assert.Equal(new Vector3(2, 4, 6), OrvanUtility.Lerp(Vector3.Zero, new Vector3(1, 2, 3), 2f));
        Assert.Equal(12.5f, OrvanUtility.Linear(10f, 20f, 0.25));
    }

    /// <summary>
    /// The order is input, max, min. All three are ints, so swapped limits would still compile.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1, 3)]
    [InlineData(0, 3, 1, 1)]
    [InlineData(2, 3, 1, 2)]
    public void Clamp_takes_max_before_min(int input, int max, int min, int expected) =>
        Assert.Equal(expected, OrvanUtility.Clamp(input, max, min));

    /// <summary>
    /// The speed falls evenly from 10 to 0 over 4 seconds, so the distance after t is 10t - 1.25t².
    /// That is 15 after 2 seconds, and the remaining 5 falls between 2 and 4: adjacent intervals
    /// add up to the whole.
    /// </summary>
    [Fact]
    public void IntegrateDelta_covers_the_whole_distance_by_the_stop_time()
    {
        // v = 10, total A = 20: stops at t = 2A/v = 4
        Assert.Equal(20f, OrvanUtility.IntegrateDelta(0f, 4f, 10f, 20f), 4);
        Assert.Equal(15f, OrvanUtility.IntegrateDelta(0f, 2f, 10f, 20f), 4);
        Assert.Equal(5f, OrvanUtility.IntegrateDelta(2f, 4f, 10f, 20f), 4);
    }

    /// <summary>
    /// Only NaN is replaced, by 0 if no substitute is given.
    /// </summary>
    [Fact]
    public void ReplaceNaN_lets_infinities_pass()
    {
        Assert.Equal(7f, OrvanUtility.ReplaceNaN(float.NaN, 7f));
        Assert.Equal(0f, OrvanUtility.ReplaceNaN(float.NaN));
        Assert.Equal(float.PositiveInfinity, OrvanUtility.ReplaceNaN(float.PositiveInfinity));
    }

    /// <summary>
    /// The digit counts places to the left of the decimal point, the opposite sign to Math.Round: 1
    /// rounds to tens, 0 to whole numbers, -1 to tenths. So 1250 with digit 2 becomes 12.5, then
    /// 13, then 1300.
    /// </summary>
    [Theory]
    [InlineData(1234.0, 1, 1230.0)]
    [InlineData(1235.0, 1, 1240.0)]
    [InlineData(-1235.0, 1, -1240.0)]
    [InlineData(1234.56, 0, 1235.0)]
    [InlineData(1234.5, 0, 1235.0)]
    [InlineData(1250.0, 2, 1300.0)]
    [InlineData(1.25, -1, 1.3)]
    [InlineData(0.05, -1, 0.1)]
    [InlineData(0.0, 3, 0.0)]
    public void GetExcelRound_rounds_halves_away_from_zero(double value, int digit, double expected) =>
        // Scaling back by powers of ten in binary can leave noise in the last place (1234.5 gives 1235.0000000000002).
        Assert.Equal(expected, OrvanUtility.GetExcelRound(value, digit), 1e-9);

    /// <summary>
    /// A negative value counts as 0, so -1 gives 0 although all 32 of its bits are set.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(int.MaxValue, 31)]
    [InlineData(0x1010, 2)]
    public void BitFlagsCount_counts_positive_masks(int bits, int count) =>
        Assert.Equal(count, OrvanUtility.BitFlagsCount(bits));

    /// <summary>
    /// C# uses only the low five bits of the shift count for a uint, so bit 33 acts as bit 1 and
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(0u, true, 3, 8u)]
    [InlineData(0xFu, false, 0, 0xEu)]
    [InlineData(0u, true, 33, 2u)]   // bit mod 32
    [InlineData(0u, true, 31, 0x80000000u)]
    public void SetActiveBit_sets_or_clears_one_bit(uint value, bool active, int bit, uint expected) =>
        Assert.Equal(expected, OrvanUtility.SetActiveBit(value, active, bit));

    /// <summary>
    /// Units change at 1024, not 1000: 1536 / 1024 = 1.50 KB. A negative size is below the first
    /// threshold and stays in bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00 B")]
    [InlineData(512L, "512.00 B")]
    [InlineData(1023L, "1023.00 B")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1536L, "1.50 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    [InlineData(1125899906842624L, "1024.00 TB")] // 1024 TB stays in TB
    [InlineData(-5000L, "-5000.00 B")]
    public void FormatBytes_picks_the_unit(long bytes, string text) =>
        Assert.Equal(text, OrvanUtility.FormatBytes(bytes));

    /// <summary>
    /// The last digit decides, except that 11, 12 and 13 take "th", also after a hundred as in 111.
    /// Zero has no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(102, "nd")]
    [InlineData(111, "th")]
    [InlineData(-1, "th")]
    public void Ordinal_suffixes(int n, string suffix) =>
        Assert.Equal(suffix, OrvanUtility.GetOrdinalNumberUnit(n));

    /// <summary>
    /// Ranks beyond the third share the key ending in 4, and so does a negative rank; 0 means no
    /// label.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "BattleResult_Ranking_1")]
    [InlineData(3, "BattleResult_Ranking_3")]
    [InlineData(7, "BattleResult_Ranking_4")]
    [InlineData(-2, "BattleResult_Ranking_4")]
    public void Rank_labels_use_their_keys(int rank, string key) =>
        Assert.Equal(key, OrvanUtility.GetRankUnitKey(rank));

    [Fact]
    public void CombineString_skips_absent_entries_and_reuses_its_builder()
    {
        Assert.Equal("ab", OrvanUtility.CombineString("a", null, "b"));
        // Getting "c" and not "abc" shows that the text of the previous call is cleared.
        Assert.Equal("c", OrvanUtility.CombineString("c"));
        Assert.Equal(string.Empty, OrvanUtility.CombineString());
    }
}
