/*
 * Checks evaluation of colour gradients: keys may come in any order, values are linear between
 * keys and held outside them, and colour and alpha have separate key lists.
 */
namespace Engine.Tests.Particles;

public sealed class ColorGradientTests
{
    private static readonly ColorGradient Fade = new(
        [new GradientColorKey(1f, Color.Blue), new GradientColorKey(0f, Color.Red)],
        [new GradientAlphaKey(0.8f, 1f), new GradientAlphaKey(0.2f, 0.5f)]);

    /// <summary>
    /// Halfway between 0.2 and 0.8 the alpha is halfway from 0.5 to 1, so 0.75. NaN takes the first
    /// key's value.
    /// </summary>
    [Theory]
    // position, expected alpha: held before the first key and after the last, linear between (keys given out of order)
    [InlineData(-1f, 0.5f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.8f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void Alpha_runs_between_the_keys_and_is_the_alpha_of_the_whole_colour(float t, float alpha)
    {
        Assert.Equal(alpha, Fade.EvaluateAlpha(t), 6);
        Assert.Equal(Fade.EvaluateAlpha(t), Fade.Evaluate(t).A);
    }

    [Fact]
    public void New_keys_replace_the_old_alpha_and_no_keys_are_opaque_white()
    {
        var g = new ColorGradient(null, [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(1f, 0f)]);
        Assert.False(g.HasColorKeys);
        Assert.Equal(0.25f, g.EvaluateAlpha(0.75f), 6);

        // A single key holds everywhere, so 0.4 at 0.75 also shows that the old fade, worth 0.25
        // there, is gone.
        g.SetKeys([new GradientColorKey(0f, Color.Red)], [new GradientAlphaKey(0.5f, 0.4f)]);
        Assert.True(g.HasColorKeys);
        Assert.Equal(0.4f, g.EvaluateAlpha(0.75f));
        Assert.Equal(Color.Red with { A = 0.4f }, g.Evaluate(0.9f));

        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
        Assert.Equal(1f, new ColorGradient().EvaluateAlpha(0.3f));
    }
}
