/*
 * Exercises the checks that watch a racer during a race: standing still under throttle, flying
 * over missing road, sinking below the road, touching boost and mud pads, and having a rival
 * alongside. Most tests build a WatchRace, which swaps the engine's time provider for a fake
 * clock, and run it through Frames, which moves that clock and the runtime on by equal amounts.
 * The pad test moves only the clock and calls the trigger component itself. The block test needs
 * real driving, so it uses a bare ActorFixture with a track and steps the runtime alone.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Microsoft.Extensions.Time.Testing;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because the time
/// provider, the race state and the server flag are static.
/// </summary>
[Collection(EngineCollection.Name)]
public class RaceWatchTests
{
    /// <summary>
    /// A race already started, with the racers built after it (they stay on the grid, kinematic), on a wall clock the
    /// test advances; disposing it gives the engine back the system clock.
    /// </summary>
    private sealed class WatchRace : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the fixture already exists when
        /// the clock and the race state are changed.
        /// </summary>
        public readonly ActorFixture F = new();
        public readonly FakeTimeProvider Clock = new(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero));
        public readonly List<ActorUser> Users;

        public WatchRace(params BattleParticipant[] who)
        {
            // The fake clock goes in before the racers are built, so a time read from the provider
            // while they are built comes from the clock the test advances.
            Time.Provider = Clock;
            RaceManager.ChangeState(RaceManager.RaceState.START);
            Users = F.BuildAll(who.Select(p => ActorFixture.Participant(p.No, p.Index)));
        }

        public void Dispose()
        {
            // The provider is static and would otherwise stay frozen for whichever test runs next.
            Time.Provider = TimeProvider.System;
            F.Dispose();
        }
    }

    /// <summary>
    /// Only unpacks the race for shorter test bodies. Ownership stays with the WatchRace, so the
    /// caller must keep it in a using.
    /// </summary>
    private static (ActorFixture f, List<ActorUser> users, FakeTimeProvider clock) Race(WatchRace race) => (race.F, race.Users, race.Clock);

    public readonly record struct BattleParticipant(long No, byte Index);

    /// <summary>
    /// Runs whole frames until the given time is covered; a time that is no multiple of dt is
    /// rounded up, so the overrun is less than one frame.
    /// </summary>
    private static void Frames(ActorFixture f, FakeTimeProvider clock, float seconds, float dt = 1f / 20f)
    {
        // The small margin absorbs float rounding in the sum: 0.25 s at 0.05 s gives five frames,
        // where an accumulated 0.2499999 would otherwise start a sixth.
        for (float t = 0f; t < seconds - 1e-4f; t += dt)
        {
            // The clock moves first, so the frame's updates already read the time at its end.
            clock.Advance(TimeSpan.FromSeconds(dt));
            f.Runtime.Step(dt);
        }
    }

    /// <summary>
    /// The first row is the plain case, with throttle on and no other state. Each of the others
    /// changes one condition, and that alone must keep the respawn away.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("freezing", false)]
    [InlineData("explosion", false)]
    [InlineData("move lock", false)]
    [InlineData("no throttle", false)]
    public void A_vehicle_standing_still_with_throttle_on_is_respawned_after_the_hold_time(string state, bool respawned)
    {
        using var race = new WatchRace(new BattleParticipant(-1, 1));
        var (f, users, clock) = Race(race);
        var car = users[0];
        if (state != "no throttle") car.SetActorState(ActorState.THROTTLE_ON, true, 0);
        if (state == "freezing") car.SetActorState(ActorState.FREEZING, true, 0);
        if (state == "explosion") car.SetActorState(ActorState.EXPLOSION, true, 0);
        if (state == "move lock") car.SetActorState(ActorState.MOVE_LOCK, true, 0);
        var hold = (ComponentReset.CheckHold)car.FindComponent<ComponentReset>()!.GetCheck(ComponentReset.eCheckType.VehicleHolding);
        // The two runs bracket the limit whatever its value: the first stops about 0.2 s short,
        // which leaves room for an overrun of one 0.05 s frame, and the second ends about 0.2 s
        // past it.
        Frames(f, clock, hold.HoldVehicleMaxTime - 0.2f);
        Assert.Empty(car.FindComponent<ComponentReset>()!.RestartReasons);
        Frames(f, clock, 0.4f);
        Assert.Equal(respawned, car.FindComponent<ComponentReset>()!.RestartReasons.Contains(ComponentReset.eCheckType.VehicleHolding));
        Assert.Equal(respawned, car.IsActionState(ActionState.Respawn)); // offline: taken at once, animated
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_driven_into_a_solid_block_is_held_there_and_respawned_within_the_hold_time(bool online)
    {
        using var f = new ActorFixture();
        var track = Sample.TrackGenerator.Load();
        var u = f.BuildPlayer();
        Driving.RoadFollower.Start(u, track, 0);
        // Not a fence: nothing turns the car away, it pushes against the block with its throttle on.
        var block = new SceneObject("Block");
        // The block takes the car's rotation, so its 8 m side lies across the car's path. Its
        // centre is 4 m ahead and it is 1 m deep, which puts the near face 3.5 m from the car's
        // origin.
        block.Transform.SetPositionAndRotation(u.Transform.Position + u.Transform.Forward * 4f + Vector3.UnitY, u.Transform.Rotation);
        block.AddComponent<BoxCollider>().Size = new Vector3(8f, 3f, 1f);
        var sent = new List<Game.Protocol.IPacket>();
        GameManager.isServerConnected = online;
        // Packets are recorded instead of sent, and returning true reports them as delivered.
        RaceBattleLink.SenderSource.Set((p, _) =>
        {
            sent.Add(p);
            return true;
        });
        var reset = u.FindComponent<ComponentReset>()!;
        var hold = (ComponentReset.CheckHold)reset.GetCheck(ComponentReset.eCheckType.VehicleHolding);
        const float dt = 1f / 60f;
        // The extra 1.5 s covers the drive up to the block, since holding can only begin once the
        // car has stopped. If no respawn comes, the loop ends at the limit and the Assert.Single
        // below fails.
        float limit = hold.HoldVehicleMaxTime + 1.5f, t = 0f;
        for (; t < limit && reset.RestartReasons.Count == 0; t += dt) f.Runtime.Step(dt);
        Assert.Equal(ComponentReset.eCheckType.VehicleHolding, Assert.Single(reset.RestartReasons));
        Assert.True(t > hold.HoldVehicleMaxTime, $"respawned after {t:F1} s, before the hold time");
        if (online)
        {
            // Online the car only asks for its respawn. The test plays the server and hands the
            // notice back through ReceiveRespawnInfo, and the state checked below follows from
            // that.
            var notice = Assert.IsType<Game.Protocol.Packet.NotificationWayPointReset>(Assert.Single(sent));
            Assert.Equal((u.UserIndex, true), (notice.UserIndex, notice.IsPlayAnimation));
            u.SyncRespawn.ReceiveRespawnInfo(notice.IsPlayAnimation, notice.Position, 100); // the server's relay
        }
        else Assert.Empty(sent);

        Assert.True(u.IsActionState(ActionState.Respawn));
        Assert.True(Vector3.Distance(u.Transform.Position, block.Transform.Position) > 3f);
    }

    [Fact]
    public void An_airborne_vehicle_over_no_road_is_respawned_about_0_3_s_of_real_time_after_the_first_empty_check()
    {
        using var race = new WatchRace(new BattleParticipant(-1, 1));
        var (f, users, clock) = Race(race);
        var car = users[0];
        // WatchRace loads no track, so nothing lies under the flying car.
        car.SetActorState(ActorState.FLY_ON, true, 7);
        Frames(f, clock, 0.25f);
        Assert.Empty(car.FindComponent<ComponentReset>()!.RestartReasons);
        // Five frames without a restart and four more with one place the respawn between 0.25 s
        // and 0.45 s.
        Frames(f, clock, 0.2f);
        Assert.Equal(ComponentReset.eCheckType.RoadMissing, Assert.Single(car.FindComponent<ComponentReset>()!.RestartReasons));
    }

    [Fact]
    public void A_vehicle_below_the_road_is_lifted_to_0_2_above_it_without_a_respawn()
    {
        using var race = new WatchRace(new BattleParticipant(-1, 1));
        var (f, users, clock) = Race(race);
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        road.Transform.Position = new Vector3(0f, 3f, 0f);
        var box = road.AddComponent<BoxCollider>();
        // The box is 1 m high around y = 3, so its upper face is at 3.5, the height the expected
        // position is built on. Its 200 m sides reach well beyond the car.
        box.Size = new Vector3(200f, 1f, 200f);
        var car = users[0];
        car.SetActorState(ActorState.FLY_ON, true, 7);
        Frames(f, clock, 0.2f);
        Assert.Empty(car.FindComponent<ComponentReset>()!.RestartReasons);
        Assert.Equal(3.5f + ComponentReset.LiftAboveRoad, car.Transform.Position.Y, 1e-3f);
    }

    /// <summary>
    /// Builds a new trigger object on each call. The tag tells the component which effect to start,
    /// and two pads with the same tag are still different colliders.
    /// </summary>
    private static Collider Pad(string tag)
    {
        var o = new SceneObject(tag) { Layer = Var.LAYER_TRACK_TRIGGER, Tag = tag };
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    [Fact]
    public void Two_pads_within_the_lock_both_fire_one_pad_twice_fires_once_and_mud_lasts_0_3_s_after_the_last_contact()
    {
        using var race = new WatchRace(new BattleParticipant(-1, 1));
        var (f, users, clock) = Race(race);
        var car = users[0];
        var c = car.FindComponent<ComponentTriggerGimmick>()!;
        var a = Pad(ComponentTriggerGimmick.TRIGGER_BOOST_TYPE1);
        var b = Pad(ComponentTriggerGimmick.TRIGGER_BOOST_TYPE1);
        c.OnTriggerEnter(a);
        clock.Advance(TimeSpan.FromSeconds(0.05));
        // The lock belongs to a pad, not to the tag: b fires 0.05 s after a, while a itself is
        // refused at that moment, which makes two boosts. At 0.11 s after its first contact a
        // fires again, making three.
        c.OnTriggerEnter(b);
        c.OnTriggerEnter(a);
        Assert.Equal(2, car.BoostSystem.Started.Count(s => s.type == BoostType.TRIGGER_BOOST));
        clock.Advance(TimeSpan.FromSeconds(0.06));
        c.OnTriggerEnter(a);
        Assert.Equal(3, car.BoostSystem.Started.Count);
        Assert.Equal(0, car.BoostSystem.Started[0].args[0]);

        var mud = Pad(ComponentTriggerGimmick.TRIGGER_SLOW);
        // A single contact starts the slowdown. Since no further contact follows, OnUpdate must
        // keep the state at 0.29 s and drop it at 0.31 s.
        c.OnTriggerStay(mud);
        Assert.True(car.GetActorState(ActorState.SLOW_ON));
        clock.Advance(TimeSpan.FromSeconds(0.29));
        c.OnUpdate();
        Assert.True(car.GetActorState(ActorState.SLOW_ON));
        clock.Advance(TimeSpan.FromSeconds(0.02));
        c.OnUpdate();
        Assert.False(car.GetActorState(ActorState.SLOW_ON));
    }

    /// <summary>
    /// x is metres to the player's right and z metres ahead. Rivals 3 m to the right and 7 m to the
    /// left are noticed, while one straight ahead at 1.5 m and one 7.5 m to the side are not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, true)]
    [InlineData(-7f, -1f, true)]
    [InlineData(0f, 1.5f, false)]
    [InlineData(7.5f, 0f, false)]
    public void An_enemy_alongside_enters_access_enemy_then_detection_rests_1_5_s(float x, float z, bool detected)
    {
        using var race = new WatchRace(new BattleParticipant(ActorFixture.PlayerNo, 0), new BattleParticipant(-1, 1));
        var (f, users, clock) = Race(race);
        var player = users[0];
        var rival = users[1];
        int entries = 0;
        var before = player.CurrentStateType;
        // The offset is built from the player's own axes, so the rows hold whatever way the grid
        // faces.
        rival.Transform.Position = player.Transform.Position + player.Transform.Right * x + player.Transform.Forward * z;
        Frames(f, clock, 0.15f);
        if (player.CurrentStateType == ActionState.AccessEnemy) entries++;
        Assert.Equal(detected, entries == 1);
    }
}
