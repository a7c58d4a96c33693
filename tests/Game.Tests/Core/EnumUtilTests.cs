/*
 * Pins how EnumUtil turns texts and numbers into enumeration members and how it lists them.
 * TryParse and the text form of Convert ignore case, while Parse respects it and throws. The
 * sample enumeration has an alias and a zero member declared last, so that value order,
 * declaration order and name count can be told apart.
 */
using Game.Core;

namespace Game.Tests.Core;

public class EnumUtilTests
{
    public enum Colour
    {
        Red = 1,
        Green = 2,
        Blue = 4,
        /// <summary>
        /// Shares the value 4 with Blue: five names but four distinct values, which is why ToList
        /// shows Blue twice.
        /// </summary>
        Azure = 4,
        /// <summary>
        /// Declared last but lowest in value, so it must come first in ToList. As the zero value it
        /// is also what a failed TryParse leaves in its out argument.
        /// </summary>
        None = 0,
    }

    [Theory]
    [InlineData("Green", true, Colour.Green)]
    [InlineData("green", true, Colour.Green)]
    [InlineData("BLUE", true, Colour.Blue)]
    [InlineData("Purple", false, Colour.None)]
    [InlineData("", false, Colour.None)]
    [InlineData(null, false, Colour.None)]
    [InlineData("2", false, Colour.None)]          // digits are not names
    [InlineData("Red, Green", false, Colour.None)] // nor are joined names
    public void TryParse_compares_names_without_case(string? text, bool ok, Colour expected)
    {
        Assert.Equal(ok, EnumUtil<Colour>.TryParse(text, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Parse_compares_with_case()
    {
        Assert.Equal(Colour.Red, EnumUtil<Colour>.Parse("Red"));
        Assert.Throws<ArgumentException>(() => EnumUtil<Colour>.Parse("red"));
    }

    [Theory]
    [InlineData(2, Colour.Green)]
    [InlineData(4, Colour.Blue)]
    [InlineData(3, Colour.Red)]   // no member 3: the default given
    [InlineData(-9, Colour.Red)]
    public void Convert_number_checks_membership(int number, Colour expected) =>
        Assert.Equal(expected, EnumUtil<Colour>.Convert(number, Colour.Red));

    [Fact]
    public void Convert_text_falls_back_to_the_default()
    {
        Assert.Equal(Colour.Blue, EnumUtil<Colour>.Convert("blue"));
        // Without a given default the fallback is the zero member.
        Assert.Equal(Colour.None, EnumUtil<Colour>.Convert("nope"));
        Assert.Equal(Colour.Green, EnumUtil<Colour>.Convert("nope", Colour.Green));
    }

    [Fact]
    public void ToList_holds_one_entry_per_name_in_value_order()
    {
        Assert.Equal([Colour.None, Colour.Red, Colour.Green, Colour.Blue, Colour.Blue], EnumUtil<Colour>.ToList());
        // The argument lists members to leave out. Exclusion goes by value, so Blue removes the
        // Azure entry too.
        Assert.Equal([Colour.None, Colour.Red], EnumUtil<Colour>.ToList([Colour.Green, Colour.Blue]));
        Assert.Empty(EnumUtil<Colour>.ToList(Enum.GetValues<Colour>()));
        Assert.Throws<ArgumentNullException>(() => EnumUtil<Colour>.ToList(null!));
    }

    [Fact]
    public void ForEach_visits_the_list_in_order()
    {
        var seen = new List<Colour>();
        EnumUtil<Colour>.ForEach(seen.Add);
        Assert.Equal(EnumUtil<Colour>.ToList(), seen);
    }
}
