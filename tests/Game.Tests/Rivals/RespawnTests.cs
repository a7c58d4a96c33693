/*
 * Follows a racer through its respawn: the request and its delay, the explosion that leads to it,
 * the respawn state with its prop, and the blinking protection afterwards. Offline, an accepted
 * request enters the respawn state at once; online it sends a notice, and the car waits for the
 * relayed answer. Most tests step the action states by hand instead of running frames, so each
 * time limit can be approached exactly. Started supplies the car and is also used by
 * RacerEventAllocationTests.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class RespawnTests
{
    /// <summary>A rival (index 1, simulated here) in a started race.</summary>
    internal static (ActorFixture f, ActorUser car) Started()
    {
        // The fixture is handed to the caller, who must dispose it; the tests do so by assigning
        // it to a using variable.
        var f = new ActorFixture();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        return (f, f.BuildAll([ActorFixture.Participant(-1, 1)])[0]);
    }

    /// <summary>
    /// The index is the target minus five, wrapped by the waypoint count: 3 gives -2, which becomes
    /// 498 of 500, while 10 gives 5 and 5 gives 0 without wrapping.
    /// </summary>
    [Theory]
    [InlineData(3, 500, 498)]
    [InlineData(10, 500, 5)]
    [InlineData(5, 500, 0)]
    public void The_respawn_point_lies_five_waypoints_back_wrapping_over_the_lap(int target, int count, int index) =>
        Assert.Equal(index, ServerSyncRespawn.GetRespawnIndex(target, count));

    [Fact]
    public void A_request_while_respawning_is_refused_and_leaves_the_vehicle_untouched()
    {
        var (f, car) = Started();
        using var _ = f;
        car.SetActorState(ActorState.RESPAWN_ON, true, 5);
        // The flag is cleared first, so finding it set after the refused request would prove that
        // the request had frozen the car.
        car.SetActorStateOff(ActorState.KINEMATIC_ON);
        car.RigidBody.Velocity = new Vector3(0f, 0f, 10f);
        Assert.False(car.SyncRespawn.RequestRespawnInfo(true));
        Assert.False(car.GetActorState(ActorState.KINEMATIC_ON));
        Assert.True(car.IsVisibleVehicle);
    }

    [Fact]
    public void Online_a_second_animated_request_within_the_delay_freezes_the_car_again_but_is_not_sent()
    {
        var (f, car) = Started();
        using var _ = f;
        GameManager.isServerConnected = true;
        var sent = new List<Game.Protocol.IPacket>();
        RaceBattleLink.SenderSource.Set((p, _) =>
        {
            sent.Add(p);
            return true;
        });
        long now = 1_000_000;
        // The delegate reads the local variable, so the test moves time by changing now. The unit
        // is Stopwatch ticks, with Stopwatch.Frequency ticks to a second.
        car.SyncRespawn.Clock = () => now;
        Assert.True(car.SyncRespawn.RequestRespawnInfo(true, Vector3.Zero));
        var notice = Assert.IsType<Game.Protocol.Packet.NotificationWayPointReset>(Assert.Single(sent));
        Assert.Equal((car.UserIndex, true), (notice.UserIndex, notice.IsPlayAnimation));
        // the relayed notice ends the freeze
        car.SyncRespawn.ReceiveRespawnInfo(false, Vector3.Zero, 100);
        var reset = car.GetActionState(ActionState.Invincibility);
        Assert.True(reset!.IsActive);
        // Ending the protection by hand leaves the car released, so the kinematic flag found later
        // can only come from the second request.
        car.ExitActionState(ActionState.Invincibility);
        Assert.False(car.GetActorState(ActorState.KINEMATIC_ON));
        now += Stopwatch.Frequency; // 1 s later: the 2 s gate is closed
        // A false result does not mean nothing happened: the request is not sent, yet the car is
        // frozen and hidden.
        Assert.False(car.SyncRespawn.RequestRespawnInfo(true, Vector3.Zero));
        Assert.True(car.GetActorState(ActorState.KINEMATIC_ON)); // frozen and hidden until a respawn arrives
        Assert.False(car.IsVisibleVehicle);
        Assert.Single(sent);

        // The link lost meanwhile: the offline road keeps to the same gate until the delay has passed.
        GameManager.isServerConnected = false;
        Assert.False(car.SyncRespawn.RequestRespawnInfo(true, Vector3.Zero));
        Assert.False(car.IsActionState(ActionState.Respawn));
        // Together with the second added before, this is 2 s and one tick after the accepted
        // request, just past the gate.
        now += Stopwatch.Frequency + 1;
        Assert.True(car.SyncRespawn.CheckInactionPlayable());
        Assert.True(car.SyncRespawn.RequestRespawnInfo(true, Vector3.Zero));
        Assert.True(car.IsActionState(ActionState.Respawn));
        // The count is still one, so the offline respawn went through without a packet.
        Assert.Single(sent);
    }

    [Fact]
    public void Offline_an_explosion_ends_after_its_time_and_respawns_with_the_prop_then_resets_boosted_and_blinking()
    {
        var (f, car) = Started();
        using var _ = f;
        // The pool must exist before the explosion ends, because the respawn that follows takes a
        // prop from it.
        var props = RespawnPropTests.StartPool(out var pendingLoads);
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        var explosion = (ExplosionState)car.GetActionState(ActionState.Explosion)!;
        Assert.True(explosion.IsActive);
        Assert.False(car.IsVisibleVehicle);
        // 1.9 s stays under the reset time and the further 0.2 s brings the total to 2.1 s, so the
        // explosion ends in the second step.
        explosion.Step(1.9f);
        Assert.True(explosion.IsActive);
        explosion.Step(0.2f); // ExplosionResetTime 2 s; nothing below: animated respawn at the standard point
        Assert.False(explosion.IsActive);
        var respawn = (RespawnState)car.GetActionState(ActionState.Respawn)!;
        Assert.True(respawn.IsActive);
        Assert.Single(props.Active);
        // Of the two preloaded props one is playing, which leaves one idle.
        Assert.Equal(1, props.PoolCount);
        Assert.Equal(100, car.Driving.CurHP);
        Assert.False(car.IsVisibleVehicle);

        respawn.Step(2f);
        Assert.False(respawn.IsActive);
        Assert.Contains(car.BoostSystem.Started, s => s.type == BoostType.TURBO_BOOST);
        Assert.False(car.GetActorState(ActorState.KINEMATIC_ON));
        var inv = (InvincibilityState)car.GetActionState(ActionState.Invincibility)!;
        Assert.True(car.GetActorState(ActorState.INVINCIBILITY));
        var shown = new List<bool>();
        // The steps add up to 0.1, 0.251, 0.402 and 0.553 s. The first is before any swap, and
        // each later one crosses a single swap time, so the car is shown, hidden, shown and
        // hidden.
        inv.Step(0.1f);
        Assert.True(car.IsVisibleVehicle);
        for (int i = 0; i < 3; i++)
        {
            inv.Step(0.151f); // a swap at 0.15, 0.30 and 0.45 s of the blink clock, at this frame granularity
            shown.Add(car.IsVisibleVehicle);
        }

        Assert.Equal([false, true, false], shown);
        // Another 2 s outlasts the protection. The actor flag goes while the action state is still
        // active, so the two must not be taken for the same thing, and the blink has to finish
        // with the car visible.
        for (int i = 0; i < 200; i++) inv.Step(0.01f);
        Assert.False(car.GetActorState(ActorState.INVINCIBILITY));
        Assert.True(inv.IsActive);
        Assert.True(car.IsVisibleVehicle);
    }

    [Fact]
    public void Ending_the_protection_during_a_respawn_clears_the_flag_the_respawn_set()
    {
        var (f, car) = Started();
        using var _ = f;
        RespawnPropTests.StartPool(out var _loads);
        // The respawn state sets the invincibility flag itself, without entering the protection
        // state that normally owns it.
        car.EnterActionState(ActionState.Respawn, car.Transform.Position, car.Transform.Forward, 2f);
        Assert.True(car.GetActorState(ActorState.INVINCIBILITY)); // set by the respawn, no protection running yet
        Assert.False(car.IsActionState(ActionState.Invincibility));
        // Entering Retire must clear the flag even though no protection state is active to do it
        // on exit, and must leave the running respawn alone.
        car.EnterActionState(ActionState.Retire); // the race closes while the prop plays
        Assert.False(car.GetActorState(ActorState.INVINCIBILITY));
        Assert.True(car.IsActionState(ActionState.Respawn));
    }

    [Fact]
    public void An_explosion_over_the_road_resets_on_the_spot_without_the_prop()
    {
        var (f, car) = Started();
        using var _ = f;
        var road = new SceneObject("Road") { Layer = Var.LAYER_TRACK_ROAD };
        // The box is 1 m high and centred 1 m below the car, so its upper face lies 0.5 m under
        // the car's origin.
        road.Transform.Position = car.Transform.Position - new Vector3(0f, 1f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        f.Runtime.Step(1f / 60f);
        // The same blast as in the test without a road. One step of exactly 2 s is enough to end
        // it, and the road below is what turns the animated respawn into a reset on the spot.
        car.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        ((ExplosionState)car.GetActionState(ActionState.Explosion)!).Step(2f);
        Assert.False(car.IsActionState(ActionState.Respawn));
        Assert.True(car.IsActionState(ActionState.Invincibility));
        Assert.Contains(car.BoostSystem.Started, s => s.type == BoostType.TURBO_BOOST);
    }

    // The blink hides and shows the whole racer: its body, wheels, shadow and driver swap together. The wheels and the
    // shadow, which hang beside the body root, stayed shown, so a blinking car was four bare wheels every other swap.
    [Fact]
    public void The_blink_after_a_respawn_hides_and_shows_body_wheels_shadow_and_driver_together()
    {
        var (f, car) = Started();
        using var _ = f;
        // Parts that are inactive from the start and the guide are left out, since they need not
        // follow the blink. The list is taken before the blink begins, so parts it hides stay in
        // it.
        var parts = car.SceneObject.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name != ComponentGuide.GuideName).ToList();
        // These three checks keep the test from passing emptily if wheels, shadow or driver were
        // missing from the list.
        Assert.Contains(parts, r => r.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal));
        Assert.Contains(parts, r => r.SceneObject.Name == Factory.NAME_SHADOW);
        Assert.Contains(parts, IsUnderDriver);

        car.EnterActionState(ActionState.Invincibility);
        var inv = (InvincibilityState)car.GetActionState(ActionState.Invincibility)!;
        for (int swap = 0; swap < 4; swap++)
        {
            // Each step is just over one swap time, so it causes one swap. The car starts shown,
            // hence hidden after swaps 0 and 2 and shown after 1 and 3.
            inv.Step(InvincibilityState.BLINK_SWAP_TIME + 0.001f);
            bool shown = inv.IsShown;
            Assert.Equal(swap % 2 == 1, shown);
            // Collects the names of the parts that disagree with the state, so a failure says
            // which ones stayed behind.
            var odd = parts.Where(r => r.Visible != shown).Select(r => r.SceneObject.Name).ToList();
            Assert.True(odd.Count == 0, $"swap {swap} ({(shown ? "shown" : "hidden")}): {string.Join(", ", odd)} not so");
        }

        car.ExitActionState(ActionState.Invincibility);
        Assert.All(parts, r => Assert.True(r.Visible, r.SceneObject.Name));
    }

    private static bool IsUnderDriver(MeshRenderer r)
    {
        // The walk starts at the parent, so the renderer's own name does not count, and it ends
        // with false once the root has been passed.
        for (var t = r.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.Name == Factory.NAME_SHEET_POS) return true;
        return false;
    }
}
