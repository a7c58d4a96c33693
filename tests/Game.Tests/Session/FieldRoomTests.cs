using Engine;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Items;
using TestSupport;

namespace Game.Tests.Session;

/// <summary>
/// The per-race tables a whole field can fill at once are made with room for it: their first full use in a race
/// frame allocates nothing. Each window is another table's first use (a later use finds a grown table either way).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FieldRoomTests
{
    private const int Field = 32;

    [Fact]
    public void A_whole_fields_first_aims_at_a_racer_and_flights_allocate_nothing()
    {
        using var f = new ItemFixture(race: RaceType.Item);
        var racers = f.BuildAll([.. Enumerable.Range(0, Field).Select(i => ActorFixture.Participant(i == 0 ? ActorFixture.PlayerNo : -i, (byte)i))]);

        // Every rival aims at one racer, then lets go: the racer's aimed-at list was made with it.
        int aimed = 0, mostAimers = 0;
        void AimAtOne()
        {
            var aim = racers[aimed++].ItemAimSystem;
            for (int i = 0; i < racers.Count; i++)
                if (i != aimed - 1) aim.SetAimedAtMe(racers[i].UserIndex, true);
            mostAimers = Math.Max(mostAimers, aim.AimedAtMe.Count);
            for (int i = 0; i < racers.Count; i++) aim.SetAimedAtMe(racers[i].UserIndex, false);
        }

        AimAtOne();
        Assert.Equal(0, SteadyState.AllocatedBytes(AimAtOne, tries: 4));
        Assert.Equal(Field - 1, mostAimers);
        Assert.False(racers[aimed - 1].ItemAimSystem.IsAimedAtMe);

        // The whole field in the air at once: a race's flight table (one a race manager) was made with its room.
        var tables = Enumerable.Range(0, 5).Select(_ => new RaceSyncFlight()).ToArray();
        RaceSyncFlightDelegate fly = (_, _, _, _) => { };
        int flown = 0, mostFlying = 0;
        void FlyAll()
        {
            var table = tables[flown++];
            for (int i = 0; i < Field; i++) table.Register((byte)i, fly);
            mostFlying = Math.Max(mostFlying, table.Count);
            table.Clear();
        }

        FlyAll();
        Assert.Equal(0, SteadyState.AllocatedBytes(FlyAll, tries: tables.Length - 1));
        Assert.Equal(Field, mostFlying);
    }
}
