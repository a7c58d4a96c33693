using Game.Core;

namespace Game.Tests.Core;

/// <summary>
/// The shared generator is process-wide and not safe across threads (the rivals' behaviour trees draw from it while a
/// race runs), so its tests run in the serial collection.
/// </summary>
[Collection(EngineCollection.Name)]
public class OrvanUtilityRandomTests
{
    [Fact]
    public void Seeded_draws_stay_in_range()
    {
        OrvanUtility.SeedRandom(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 600; i++)
        {
            int dice = OrvanUtility.RandomDice();
            Assert.InRange(dice, 1, 6);
            seen.Add(dice);
            Assert.InRange(OrvanUtility.Random(-3, 3), -3, 2);
        }
        Assert.Equal(6, seen.Count);
        Assert.Equal(5, OrvanUtility.Random(5, 5)); // empty range gives its start
    }

    [Fact]
    public void Draws_and_shuffles_come_from_the_engines_global_generator()
    {
        OrvanUtility.SeedRandom(77);
        int first = OrvanUtility.Random(0, 1_000_000);
        double shared = OrvanUtility.SharedRandom.NextDouble();
        Engine.RandomEx.Seed(77);
        Assert.Equal(Engine.RandomEx.Range(0, 1_000_000), first);
        Assert.Equal(Engine.RandomEx.NextDouble(), shared);

        // A draw elsewhere from the engine's generator moves the utility's sequence on: there is one generator.
        Engine.RandomEx.Seed(77);
        Engine.RandomEx.Range(0, 1_000_000);
        int second = Engine.RandomEx.Range(0, 1_000_000);
        OrvanUtility.SeedRandom(77);
        Engine.RandomEx.Range(0, 1_000_000);
        Assert.Equal(second, OrvanUtility.Random(0, 1_000_000));
    }
}
