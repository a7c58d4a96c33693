/*
 * Checks the racing maths: unit and angle conversions, rounding, latency, the one-dimensional
 * spring and the quadratic curve, along with the language codes, vector comparer and constants
 * that clients rely on. A spring is made with Create, moved on by Update and can be restarted with
 * Initialize; Update returns positive infinity once there is nothing more to step. The remaining
 * helpers are tested as plain functions of their arguments, with no state carried between tests.
 */
using System.Numerics;
using Game.Core;

namespace Game.Tests.Core;

public class RacingMathTests
{
    [Theory]
    [InlineData(36f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(-72f, -20f)]
    public void Speed_conversions_divide_and_multiply_by_3_6(float kph, float mps)
    {
        Assert.Equal(mps, RacingMath.ToMPS(kph), 4);
        Assert.Equal(kph, RacingMath.ToKPH(mps), 4);
        // The cast selects the int overload. The rows use whole speeds, so it loses nothing.
        Assert.Equal(RacingMath.ToMPS(kph), RacingMath.ToMPS((int)kph), 4);
    }

    [Fact]
    public void Byte_and_int_overloads_agree_with_float()
    {
        Assert.Equal(RacingMath.ToMPS(200f), RacingMath.ToMPS((byte)200));
        Assert.Equal(RacingMath.ToKPH(25f), RacingMath.ToKPH(25));
    }

    /// <summary>
    /// At most one turn of 360 is added or taken away: 190 - 360 = -170, but 600 - 360 = 240 is
    /// still out of range. A result within ±180 therefore needs an input within ±540. Both 180 and
    /// -180 stay as they are.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(600f, 240f)]   // one correction only
    [InlineData(45f, 45f)]
    public void ToSignedAngle_corrects_once(float angle, float expected) =>
        Assert.Equal(expected, RacingMath.ToSignedAngle(angle));

    [Fact]
    public void ToSignedAngles_applies_per_component() =>
        Assert.Equal(new Vector3(-170f, 170f, 10f), RacingMath.ToSignedAngles(new Vector3(190f, -190f, 10f)));

    /// <summary>
    /// The first four values are exact in binary, so they are true ties: 0.375 scales to 37.5 and
    /// goes to the even 38, while 2.5 goes down to 2.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 2, 0.12f)]   // 12.5 goes to the even 12
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(1.23456f, 3, 1.235f)]
    public void Round_halves_to_even(float src, int num, float expected) =>
        Assert.Equal(expected, RacingMath.Round(src, num), 5);

    /// <summary>
    /// A negative count of decimals acts like 0; it does not round to tens or thousands.
    /// </summary>
    [Theory]
    [InlineData(2.5f)]
    [InlineData(7.49f)]
    [InlineData(-3.5f)]
    public void Round_with_zero_or_negative_decimals_rounds_to_whole_numbers(float x) =>
        Assert.Equal(RacingMath.Round(x, 0), RacingMath.Round(x, -3));

    [Fact]
    public void Angles_convert_both_ways()
    {
        Assert.Equal(MathF.PI, RacingMath.ToRadian(180f), 5);
        Assert.Equal(90f, RacingMath.ToDegree(MathF.PI / 2f), 3);
    }

    /// <summary>
    /// The current time is passed in, so the result does not depend on the clock. The stamp lies
    /// 2.5 seconds earlier and the answer is in seconds.
    /// </summary>
    [Fact]
    public void Latency_counts_seconds_from_the_tick_stamp()
    {
        var now = new DateTime(2026, 1, 1, 0, 0, 10, DateTimeKind.Utc);
        long then = now.AddSeconds(-2.5).Ticks;
        Assert.Equal(2.5f, RacingMath.ToLatency(then, now), 4);
    }

    [Fact]
    public void Spring_at_rest_reports_settled_at_once()
    {
        // The last two arguments are the position and its target. Both are 2 and nothing moves, so
        // the first Update already reports infinity.
        var spring = Spring1D.Create(1000f, 7f, 0f, 2f, 2f);
        Assert.Equal(float.PositiveInfinity, spring.Update(0.016f));
    }

    [Fact]
    public void Spring_steps_at_most_three_hundredths_of_a_second()
    {
        var a = Spring1D.Create(1000f, 7f, 0f, 0f, 1f);
        var b = Spring1D.Create(1000f, 7f, 0f, 0f, 1f);
        // A step of a whole second is cut to 0.03, so both springs take the same step and return
        // the same value. Without the limit a long frame would throw a stiff spring far past its
        // target.
        Assert.Equal(b.Update(0.03f), a.Update(1f));
        // first step: v = 0.03 * (1 * 1000) = 30, x = 0.03 * 30 = 0.9
        Assert.Equal(0.9f, a.Position, 4);
    }

    [Fact]
    public void Spring_diverging_reports_infinity()
    {
        // Position and target are both 0 here; the huge third argument alone drives the spring
        // away. The return value is the same as for a settled spring, so it does not tell the two
        // cases apart.
        var spring = Spring1D.Create(1000f, 7f, 200000f, 0f, 0f);
        Assert.Equal(float.PositiveInfinity, spring.Update(0.01f));
    }

    [Fact]
    public void Spring_initialize_restarts_an_existing_spring()
    {
        var spring = Spring1D.Create(1000f, 7f, 0f, 0f, 1f);
        spring.Update(0.03f);
        // The step before has set the spring moving. Initialize must clear that motion too, or the
        // next Update would not report it as settled.
        spring.Initialize(5f, 5f, 0f);
        Assert.Equal(float.PositiveInfinity, spring.Update(0.01f));
        Assert.Equal(5f, spring.PositionTarget);
    }

    /// <summary>
    /// The weights are (1-t)², 2t(1-t) and t². At 0.5 they are 0.25, 0.5 and 0.25, which gives (1,
    /// 1, 0). At 2 they are 1, -4 and 4, which carries the point beyond the end to (4, -8, 0).
    /// </summary>
    [Fact]
    public void Bezier_passes_its_end_points_and_is_not_clamped()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(1, 2, 0);
        var p2 = new Vector3(2, 0, 0);
        var curve = QuadraticBezier.Create(p0, p1, p2);
        Assert.Equal(p0, curve.Calculator(0f));
        Assert.Equal(p2, curve.Calculator(1f));
        Assert.Equal(new Vector3(1, 1, 0), curve.Calculator(0.5f));
        Assert.Equal(new Vector3(4, -8, 0), curve.Calculator(2f));
    }

    /// <summary>
    /// Numbers outside the table, negative or too large, fall back to "en". Zero is a real entry
    /// and not the fallback.
    /// </summary>
    [Theory]
    [InlineData(0, "cf")]
    [InlineData(1, "ae")]
    [InlineData(10, "en")]
    [InlineData(23, "ko")]
    [InlineData(39, "vi")]
    [InlineData(40, "en")]
    [InlineData(43, "en")]
    [InlineData(-1, "en")]
    [InlineData(1000, "en")]
    public void GetLocalCode_maps_engine_language_numbers(int language, string code) =>
        Assert.Equal(code, Fuction.GetLocalCode(language));

    /// <summary>
    /// The tolerance applies to each component and includes the limit itself, as the third row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 1.0009f, 2f, 3f, true)]
    [InlineData(1f, 2f, 3f, 1.0011f, 2f, 3f, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -0.001f, true)]
    public void Vector3Compare_tolerates_a_thousandth(float ax, float ay, float az, float bx, float by, float bz, bool equal) =>
        Assert.Equal(equal, new Fuction.Vector3Compare().Equals(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));

    [Fact]
    public void Vector3Compare_hashes_by_rounded_components()
    {
        var comparer = new Fuction.Vector3Compare();
        Assert.Equal(comparer.GetHashCode(new Vector3(1.0001f, 2f, 3f)), comparer.GetHashCode(new Vector3(1.0002f, 2f, 3f)));
        // 0 and -0 compare as equal, so they must share a hash, or a set could hold both.
        Assert.Equal(comparer.GetHashCode(new Vector3(0f, 0f, 0f)), comparer.GetHashCode(new Vector3(-0f, 0f, -0f)));
        // the documented combination of the standard double hashes
        double x = Math.Round((double)1.5f, 3), y = Math.Round((double)-2.25f, 3), z = Math.Round((double)7f, 3);
        Assert.Equal(x.GetHashCode() ^ (y.GetHashCode() << 2) ^ (z.GetHashCode() >> 2), comparer.GetHashCode(new Vector3(1.5f, -2.25f, 7f)));
        var set = new HashSet<Vector3>(comparer) { new(1f, 1f, 1f) };
        // A hash set compares only items whose hashes agree, so this lookup needs both the
        // rounding in the hash and the tolerance in Equals.
        Assert.Contains(new Vector3(1.0001f, 1f, 1f), set);
    }

    [Fact]
    public void Client_constants_keep_their_values()
    {
        Assert.Equal("VehicleDeco//Wraps/Car01/", Var.VEHICLE_WRAP_PATH("Car01"));
        // A layer mask has one bit set, at the layer's number: 131072 is 1 << 17, and 17 is the
        // number of TRACK_ROAD in the test below.
        Assert.Equal(131072, Var.LAYER_MASK_ROAD);
        Assert.Equal(524288, Var.LAYER_MASK_FENCE);
        Assert.Equal("ROAD_MAIN", Var.TAG_ROAD_MAIN);
        Assert.Equal("TRACK_ITEM_TRAP", Var.TAG_TRACK_ITEM_TRAP);
        Assert.Equal("ScriptableObjectDatas/Vibration", Var.VIBRATION_DATA_PATH);
        Assert.Equal(22001, Var.DEFAULT_NUMBER_PLATE_NO);
        Assert.Equal(999999999L, Var.MAX_SILVER);
    }

    /// <summary>
    /// Unknown names and null give -1, which cannot be confused with 0, the Default layer.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("UI_POPUP", 6)]
    [InlineData("VEHICLE_BODY", 15)]
    [InlineData("TRACK_ROAD", 17)]
    [InlineData("BG_OCCLUDER", 27)]
    [InlineData("NoSuchLayer", -1)]
    [InlineData(null, -1)]
    public void Layer_names_map_to_the_layer_constants(string? name, int layer) =>
        Assert.Equal(layer, Var.NameToLayer(name));
}
