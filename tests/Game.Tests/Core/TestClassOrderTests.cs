/*
 * Checks how TestClassOrder.Parse turns a setting text into an order, how that order prints
 * itself, and how Arrange lays out a list by a name selector. The arranging test compares whole
 * sequences built from one short list of class names.
 */
namespace Game.Tests.Core;

/// <summary>The orders a run's test classes can take: the forms TEST_CLASS_ORDER reads, and a seed that gives one order again.</summary>
public sealed class TestClassOrderTests
{
    /// <summary>
    /// B.Three stands before B.Four, so the list is not in ordinal order: "reversed" has to sort
    /// first, and merely flipping the input would fail.
    /// </summary>
    private static readonly string[] Classes = ["A.One", "A.Two", "B.Three", "B.Four", "C.Five", "C.Six", "D.Seven"];

    [Theory]
    [InlineData(null, "default")]
    [InlineData("", "default")]
    [InlineData("Default", "default")]
    [InlineData("reversed", "reversed")]
    [InlineData(" shuffled:1234 ", "shuffled:1234")]
    public void The_setting_names_an_order_that_reads_back_as_it_is_replayed(string? setting, string replay) =>
        Assert.Equal(replay, TestClassOrder.Parse(setting).ToString());

    [Theory]
    [InlineData("random")]
    [InlineData("shuffled:")]
    [InlineData("shuffled:seven")]
    public void A_setting_that_is_no_order_is_an_error_naming_the_forms(string setting) =>
        Assert.Contains("default, reversed, shuffled or shuffled:SEED", Assert.Throws<ArgumentException>(() => TestClassOrder.Parse(setting)).Message);

    [Fact]
    public void Reversed_runs_the_names_backwards_and_a_seed_gives_the_same_shuffle_whatever_order_they_came_in()
    {
        Assert.Equal(Classes.Order(StringComparer.Ordinal).Reverse(), TestClassOrder.Parse("reversed").Arrange(Classes, c => c));
        var once = TestClassOrder.Parse("shuffled:77").Arrange(Classes, c => c);
        Assert.Equal(once, TestClassOrder.Parse("shuffled:77").Arrange(Classes.Reverse(), c => c));
        // Sorting the shuffled result gives back the full sorted list, so the shuffle dropped and
        // doubled nothing.
        Assert.Equal(Classes.Order(StringComparer.Ordinal), once.Order(StringComparer.Ordinal));
        Assert.NotEqual(once, TestClassOrder.Parse("shuffled:78").Arrange(Classes, c => c));
        var drawn = TestClassOrder.Parse("shuffled");
        // The plain "shuffled" setting names no seed, so the order's own text must carry the one
        // it drew for this replay to match.
        Assert.Equal(drawn.Arrange(Classes, c => c), TestClassOrder.Parse(drawn.ToString()).Arrange(Classes, c => c));
    }
}
