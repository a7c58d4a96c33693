/*
 * Pins the easing curves to a table of values and the enum numbers to constants. The theory asks
 * Easing.Evaluate for the two ends and three inner points of each ease, while the fact guards the
 * integers behind Ease and LoopType. A new ease needs a row in the table and a new member count.
 */
namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// In and Out rows mirror each other: InQuad at 0.75 is 0.5625, and OutQuad at 0.25 is 1 -
    /// 0.5625 = 0.4375. Back and elastic rows leave the range 0 to 1 (OutBack reaches 1.0877 at
    /// half), so results must not be clamped.
    /// </summary>
    [Theory]
    // ease, value at 0.25, 0.5, 0.75 (0 and 1 are exact for every ease)
    [InlineData(Ease.Linear, 0.25000f, 0.50000f, 0.75000f)]
    [InlineData(Ease.InSine, 0.07612f, 0.29289f, 0.61732f)]
    [InlineData(Ease.OutSine, 0.38268f, 0.70711f, 0.92388f)]
    [InlineData(Ease.InOutSine, 0.14645f, 0.50000f, 0.85355f)]
    [InlineData(Ease.InQuad, 0.06250f, 0.25000f, 0.56250f)]
    [InlineData(Ease.OutQuad, 0.43750f, 0.75000f, 0.93750f)]
    [InlineData(Ease.InOutQuad, 0.12500f, 0.50000f, 0.87500f)]
    [InlineData(Ease.InCubic, 0.01562f, 0.12500f, 0.42188f)]
    [InlineData(Ease.OutCubic, 0.57812f, 0.87500f, 0.98438f)]
    [InlineData(Ease.InOutCubic, 0.06250f, 0.50000f, 0.93750f)]
    [InlineData(Ease.InQuart, 0.00391f, 0.06250f, 0.31641f)]
    [InlineData(Ease.OutQuart, 0.68359f, 0.93750f, 0.99609f)]
    [InlineData(Ease.InOutQuart, 0.03125f, 0.50000f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.00098f, 0.03125f, 0.23730f)]
    [InlineData(Ease.OutQuint, 0.76270f, 0.96875f, 0.99902f)]
    [InlineData(Ease.InOutQuint, 0.01562f, 0.50000f, 0.98438f)]
    [InlineData(Ease.InExpo, 0.00552f, 0.03125f, 0.17678f)]
    [InlineData(Ease.OutExpo, 0.82322f, 0.96875f, 0.99448f)]
    [InlineData(Ease.InOutExpo, 0.01562f, 0.50000f, 0.98438f)]
    [InlineData(Ease.InCirc, 0.03175f, 0.13397f, 0.33856f)]
    [InlineData(Ease.OutCirc, 0.66144f, 0.86603f, 0.96825f)]
    [InlineData(Ease.InOutCirc, 0.06699f, 0.50000f, 0.93301f)]
    [InlineData(Ease.InElastic, -0.00552f, -0.01563f, 0.08839f)]
    [InlineData(Ease.OutElastic, 0.91161f, 1.01562f, 1.00552f)]
    [InlineData(Ease.InOutElastic, 0.01197f, 0.50000f, 0.98803f)]
    [InlineData(Ease.InBack, -0.06414f, -0.08770f, 0.18259f)]
    [InlineData(Ease.OutBack, 0.81741f, 1.08770f, 1.06414f)]
    [InlineData(Ease.InOutBack, -0.09968f, 0.50000f, 1.09968f)]
    [InlineData(Ease.InBounce, 0.02734f, 0.23438f, 0.52734f)]
    [InlineData(Ease.OutBounce, 0.47266f, 0.76562f, 0.97266f)]
    [InlineData(Ease.InOutBounce, 0.11719f, 0.50000f, 0.88281f)]
    [InlineData(Ease.Flash, 0.75000f, 0.50000f, 0.25000f)]
    [InlineData(Ease.InFlash, 0.56250f, 0.75000f, 0.06250f)]
    [InlineData(Ease.OutFlash, 0.93750f, 0.25000f, 0.43750f)]
    [InlineData(Ease.InOutFlash, 0.87500f, 0.50000f, 0.12500f)]
    [InlineData(Ease.Unset, 0.43750f, 0.75000f, 0.93750f)] // the default ease
    public void Every_ease_hits_its_table_and_exact_end_points(Ease ease, float quarter, float half, float threeQuarters)
    {
        // No tolerance here, so that a finished tween lands on its exact end value. Flash shows
        // why the ends need their own check: its inner values fall from 0.75 to 0.25, yet it must
        // still give 0 and 1.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // The table holds five decimals and is compared at four, which absorbs its rounding.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 4);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 4);
    }

    /// <summary>
    /// A member inserted early in the enum shifts the later numbers, which would change the meaning
    /// of any value kept as an integer. OutCubic catches a shift near the front and InOutFlash one
    /// further on, while the count catches a member appended at the end.
    /// </summary>
    [Fact]
    public void The_stored_numbers_of_eases_and_loop_types_stay_fixed()
    {
        Assert.Equal(35, (int)Ease.InOutFlash);
        Assert.Equal(36, Enum.GetValues<Ease>().Length);
        Assert.Equal(9, (int)Ease.OutCubic);
        Assert.Equal(1, (int)LoopType.Yoyo);
        Assert.Equal(2, (int)LoopType.Incremental);
    }
}
