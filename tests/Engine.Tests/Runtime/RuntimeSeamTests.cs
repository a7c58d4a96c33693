namespace Engine.Tests.Runtime;

/// <summary>A stand-in is read on the runtime it was set on, a scope puts back what was before, and a new runtime starts with none.</summary>
public sealed class RuntimeSeamTests : EngineTest
{
    private static readonly RuntimeSeam<Func<int>> Dice = new("a die");

    [Fact]
    public void A_stand_in_is_read_until_taken_away_and_a_scope_puts_back_the_one_before()
    {
        Assert.Null(Dice.Current);
        Dice.Set(() => 4);
        Assert.Equal(4, Dice.Current!());
        using (Dice.Use(() => 6))
            Assert.Equal(6, Dice.Current!());
        Assert.Equal(4, Dice.Current!());
        Dice.Set(null);
        Assert.False(Dice.IsSet);
        Assert.Equal(0, Runtime.Seams.Count);
    }

    [Fact]
    public void A_new_runtime_starts_without_the_stand_ins_of_the_last()
    {
        Dice.Set(() => 1);
        Assert.Equal(["a die"], Runtime.Seams.SetNames);
        using var next = EngineRuntime.CreateHeadless();
        Assert.Null(Dice.Current);
        Assert.Equal(0, next.Seams.Count);
    }
}
