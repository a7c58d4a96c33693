using System.Globalization;
using System.Text;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Session;

/// <summary>
/// An offline race is seeded at its set-up, so a race repeats: the same seed, racers and frames give the same race,
/// down to every car's place, distance, HP and items; another seed gives another race.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RaceSeedTests
{
    [Fact]
    public void Two_offline_races_with_one_seed_run_alike_and_another_seed_runs_otherwise()
    {
        var first = Race(1234);
        var again = Race(1234);
        Assert.Equal(first, again);
        Assert.NotEqual(first, Race(98765));
    }

    [Fact]
    public void A_race_without_a_fixed_seed_draws_one_and_keeps_it()
    {
        using var f = new RaceFixture();
        RaceTestSceneTests.UntilBuilt(f, RaceTestSceneTests.Scene(RaceType.Speed, 1));
        Assert.NotNull(RaceSeed.Current);
        int seed = RaceSeed.Current!.Value;
        Assert.Equal(seed, RaceSeed.Begin(seed));
    }

    /// <summary>An item race of the player (driving itself) and three computer rivals: 20 s from the start; what each car is then.</summary>
    private static string Race(int seed)
    {
        using var f = new RaceFixture();
        var scene = RaceTestSceneTests.Scene(RaceType.Item, 3);
        scene.Seed = seed;
        RaceTestSceneTests.UntilBuilt(f, scene);
        f.Frames(5);
        f.Seconds(5.5f);
        Assert.Equal(RaceState.START, StateType);
        Assert.Equal(seed, RaceSeed.Current);
        RaceStorage.Me!.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        f.Seconds(20f);
        var c = CultureInfo.InvariantCulture;
        var race = new StringBuilder();
        foreach (var u in RaceStorage.UserRankList)
        {
            var p = u.Transform.Position;
            race.Append(c, $"{u.UserIndex}: {p.X:R} {p.Y:R} {p.Z:R} {u.TrackData.AccDistance:R} hp {u.Driving.CurHP} items");
            foreach (var item in u.ItemInventory.InventoryItems) race.Append(c, $" {item?.TableSN}");
            race.AppendLine();
        }
        Assert.True(RaceStorage.UserRankList.Count == 4, race.ToString());
        return race.ToString();
    }
}
