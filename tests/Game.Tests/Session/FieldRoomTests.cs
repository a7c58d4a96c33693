using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.Race.Track;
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

    /// <summary>A racer whose respawn is running: every request of a reset zone is refused, and nothing is recorded.</summary>
    private sealed class RespawningRacer : Component, IResetZoneRacer
    {
        public int Asked;
        public bool IsSimulatedHere => true;

        public bool RequestRespawnInfo(bool playAnimation, bool isShortcut, int waypoint)
        {
            Asked++;
            return false;
        }
    }

    [Fact]
    public void A_whole_fields_first_aims_at_a_racer_flights_and_refusals_at_a_reset_zone_allocate_nothing()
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

        // A pack of respawning racers drives into a reset zone: each zone's refused list was made with the zone.
        const int Pack = 8;
        var zones = Enumerable.Range(0, 5).Select(i => new SceneObject("ResetZone" + i).AddComponent<ResetTrigger>()).ToArray();
        var bodies = new Collider[Pack];
        var stand = new RespawningRacer[Pack];
        for (int i = 0; i < Pack; i++)
        {
            var car = new SceneObject("Car" + i);
            stand[i] = car.AddComponent<RespawningRacer>();
            var body = new SceneObject("Body") { Layer = Var.LAYER_VEHICLE_BODY };
            body.Transform.SetParent(car.Transform, keepWorld: false);
            bodies[i] = body.AddComponent<BoxCollider>();
        }
        int zone = 0;
        void Refused()
        {
            var z = zones[zone++];
            foreach (var body in bodies) z.OnTriggerEnter(body);
            foreach (var body in bodies) z.OnTriggerStay(body); // asked again while inside
            foreach (var body in bodies) z.OnTriggerExit(body);
        }

        Refused();
        Assert.Equal(0, SteadyState.AllocatedBytes(Refused, tries: zones.Length - 1));
        Assert.All(stand, s => Assert.Equal(2 * zone, s.Asked));
    }
}
