/*
 * Checks item effects on cars, traps lying on the road and the homing missile, each test in a
 * fresh WorldItemFixture. Effect tests pass a hand-built group to ExecuteEffect on the receiving
 * car's ItemSystem and move time with its Update. Trap and missile tests go through
 * WorldItemManager and run world frames instead, reading sent packets from the fixture to tell
 * what my client reports from what it only plays out. The expected durations come from the table
 * rows the fixture registers.
 */
using System.Numerics;
using Engine;
using Game.Lobby.World;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Tests.World;

/// <summary>Item effects on lobby cars, traps and the homing missile.</summary>
[Collection(EngineCollection.Name)]
public class WorldItemEffectTests
{
    /// <summary>
    /// With no entries it gives an empty group, which can still be executed.
    /// </summary>
    private static TrackItemEffectGroup Group(ActivationType activation, params TrackItemEffectData[] entries) =>
        new() { Activation = activation, ApplyTarget = ApplyTargetType.Enemy, EffectDataList = [.. entries] };

    /// <summary>
    /// The fixture's rows keep the sources apart: the boost has 2.5 s duration but 1 s trigger
    /// duration, the missile 0 and 1.5. The banana item's own trigger duration is 1, so 1.5 for a
    /// trap hit can only come from the trap row.
    /// </summary>
    public static TheoryData<string, int, ActivationType, float> Durations => new()
    {
        { "an immediate group takes the row's duration", WorldItemFixture.Boost, ActivationType.Immediately, 2.5f },
        { "a trigger group takes the trigger duration", WorldItemFixture.Missile, ActivationType.Trigger, 1.5f },
        { "a trap hit takes the trap row's hit duration", 0, ActivationType.Trap, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void A_group_lasts_by_its_kind_then_stops_and_resets_the_speed_terms(string name, int itemSN, ActivationType activation, float duration)
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        // Item number 0 in the table stands for the trap case; the other numbers are rows of the
        // item table.
        ITrackItemBase item = itemSN == 0 ? new WorldItemTrap(me, 1, WorldItemFixture.Banana, TrackItemTrapType.Banana) : new WorldItem(me, itemSN);
        me.ItemSystem.ExecuteEffect(item, Group(activation, new TrackItemEffectData { EffectType = EffectType.MaxSpeed, FloatValue1 = 12f }), Vector3.Zero);
        Assert.Equal(duration, me.ItemSystem.EffectDuration);
        Assert.Equal(12f, me.ItemSystem.MaxSpeed);
        // Stops 0.01 s short of the end and then steps 0.02 s across it, so the group must last
        // its whole time and no longer: 2.49 s is still running, 2.51 s is over.
        me.ItemSystem.Update(duration - 0.01f);
        Assert.Equal(12f, me.ItemSystem.MaxSpeed);
        me.ItemSystem.Update(0.02f);
        Assert.True(me.ItemSystem.EffectGroup is null, name);
        Assert.Equal(0f, me.ItemSystem.MaxSpeed);
    }

    [Fact]
    public void A_delay_beyond_the_duration_never_runs_an_ending_effect_ignores_its_delay_and_a_newer_group_ends_the_older()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var item = new WorldItem(me, WorldItemFixture.Boost);
        // The boost row makes this group last 2.5 s. The first entry's delay of 3 s lies beyond
        // that, the second's of 1 s within it, and the ending effect has a delay of 9 s that must
        // not count.
        me.ItemSystem.ExecuteEffect(item, Group(ActivationType.Immediately,
            new TrackItemEffectData { EffectType = EffectType.MaxSpeedLock, FloatValue1 = 5f, Delay = 3f },
            new TrackItemEffectData { EffectType = EffectType.UnableToItem, Delay = 1f },
            new TrackItemEffectData { EffectType = EffectType.FX, TimingType = TimingType.Ending, Delay = 9f, StringValue1 = "x/", StringValue2 = "y" }), Vector3.Zero);
        // Both delayed entries wait, even the one whose time will never come; the ending effect is
        // not among them.
        Assert.Equal(2, me.ItemSystem.PendingDelayedCount);
        me.ItemSystem.Update(1f);
        Assert.True(me.GetActorState(ActorState.ITEM_LOCK));
        // At 2.6 s the group is over but the 3 s delay is not, so ending the group is what empties
        // the waiting list and releases the lock.
        me.ItemSystem.Update(1.6f);
        Assert.Null(me.ItemSystem.EffectGroup);
        Assert.Equal(0, me.ItemSystem.PendingDelayedCount);
        Assert.False(me.GetActorState(ActorState.ITEM_LOCK));
        // Brings the total to 3.6 s, past the 3 s delay, to show that the entry was dropped with
        // its group and does not run late.
        me.ItemSystem.Update(1f);
        Assert.Equal(0f, me.ItemSystem.MaxSpeedLock);

        me.ItemSystem.ExecuteEffect(item, Group(ActivationType.Immediately, new TrackItemEffectData { EffectType = EffectType.UnableToHandle }), Vector3.Zero);
        Assert.True(me.GetActorState(ActorState.INPUT_LOCK));
        // No time passes between the two calls, so the input lock can only be released by the new
        // group ending the old one.
        me.ItemSystem.ExecuteEffect(item, Group(ActivationType.Immediately, new TrackItemEffectData { EffectType = EffectType.MaxSpeed, FloatValue1 = 1f }), Vector3.Zero);
        Assert.False(me.GetActorState(ActorState.INPUT_LOCK));
    }

    /// <summary>
    /// By side, a hit with a part to the car's right gives negative turns, and zero or left gives
    /// positive. By flag, the side is set against the flag on purpose: a set flag with side 1 still
    /// gives +2, where the side rule would give -2.
    /// </summary>
    public static TheoryData<string, bool, bool, float, int> Spins => new()
    {
        { "by side, a hit from the left", true, false, -1f, 2 },
        { "by side, straight along the car", true, false, 0f, 2 },
        { "by side, a hit from the right", true, false, 1f, -2 },
        { "by flag, set", false, true, 1f, 2 },
        { "by flag, clear", false, false, -1f, -2 },
    };

    [Theory]
    [MemberData(nameof(Spins))]
    public void The_spin_turns_by_the_hit_side_or_by_its_flag(string name, bool bySide, bool flag, float side, int turns)
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        // With side 0 the first term vanishes, so the car's forward is used to keep a real
        // direction that has no sideways part.
        var hit = me.Transform.Right * side + (side == 0f ? me.Transform.Forward : Vector3.Zero);
        me.ItemSystem.ExecuteEffect(new WorldItem(me, WorldItemFixture.Missile), Group(ActivationType.Trigger), hit);
        var data = new TrackItemEffectData { EffectType = EffectType.SpinVehicle, IntValue1 = 2, BoolValue1 = flag, BoolValue2 = bySide };
        me.ItemSystem.ExecuteEffect(new WorldItem(me, WorldItemFixture.Missile), Group(ActivationType.Trigger, data), hit);
        // SpinTurns is given no direction, so the by-side rows rest on the hit passed to
        // ExecuteEffect just before.
        Assert.True(turns == me.ItemSystem.SpinTurns(data), name);
    }

    [Fact]
    public void A_spin_entry_with_a_curve_turns_the_car_along_its_curve()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        // The curve holds the turn back: at half the spin's time a quarter of its angle.
        var curve = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 1f));
        var data = new TrackItemEffectData { EffectType = EffectType.SpinVehicle, FloatValue1 = 1f, IntValue1 = 1, BoolValue1 = true, AnimationCurve = curve };
        me.ItemSystem.ExecuteEffect(new WorldItem(me, WorldItemFixture.Missile), Group(ActivationType.Immediately, data), Vector3.Zero);
        var spin = (ActorWorld.SpinVehicleState)me.GetActionState(Game.Race.Actors.ActorUser.ActionState.SpinVehicle)!;
        Assert.True(spin.IsActive);
        spin.Step(0.5f);
        // One turn is 360 degrees, so the curve's 0.25 gives 90 at half time. An even turn would
        // stand at 180, which the last check rules out.
        Assert.Equal(360f * curve.Evaluate(0.5f), spin.AccumAngle, 2);
        Assert.NotEqual(180f, spin.AccumAngle, 1);
    }

    /// <summary>
    /// The expected points are relative to the car, in its own axes; the test rotates them and
    /// compares the height separately.
    /// </summary>
    public static TheoryData<string, Vector3, bool, Vector3> Placements => new()
    {
        { "a zero offset drops straight below the car", Vector3.Zero, false, new Vector3(0f, 0f, 0f) },
        { "an offset behind lands behind on the road", new Vector3(0f, 0f, -4f), false, new Vector3(0f, 0f, -4f) },
        { "a fence nearer than the offset stops it", new Vector3(0f, 0f, -4f), true, new Vector3(0f, 0f, -2f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Traps_are_placed_by_the_offset_stopped_by_a_fence_and_dropped_onto_the_road(string name, Vector3 offset, bool fence, Vector3 expected)
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        if (fence)
        {
            var wall = new SceneObject("fence") { Layer = Game.Core.Var.LAYER_TRACK_FENCE };
            // The wall is 0.2 thick and centred 2 behind the car, so its near face is at 1.9. The
            // 0.15 tolerance on the ground distance covers that difference from the expected 2.
            wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 4f, 0.2f);
            wall.Transform.Position = me.Transform.Position + new Vector3(0f, 1f, -2f);
            f.Frames(1);
        }

        var at = WorldItemManager.GetTrapPosition(me, offset);
        var p = me.Transform.Position;
        // The offset is turned by the car's rotation and flattened, so this distance only judges
        // the place on the ground; the height has its own, tighter limit of 0.05.
        var want = new Vector3(p.X, 0f, p.Z) + Vector3.Transform(expected, me.Transform.Rotation) with { Y = 0f };
        Assert.True(Vector3.Distance(new Vector3(at.X, 0f, at.Z), want) < 0.15f, $"{name}: {at} vs {want}");
        Assert.True(MathF.Abs(at.Y) < 0.05f, $"{name}: on the road, {at.Y}");
    }

    [Fact]
    public void Without_road_below_the_trap_stays_at_the_unsnapped_point()
    {
        using var f = new WorldItemFixture(withRoad: false);
        // Built and placed by hand because Me settles the car on a road, and there is none here.
        var me = f.W.Build(ActorFixture.PlayerNo);
        WorldItemFixture.Place(me, new Vector3(0f, 5f, 0f));
        Assert.Equal(new Vector3(0f, 5f, 0f), WorldItemManager.GetTrapPosition(me, Vector3.Zero));
        // An offset's height is kept when nothing is found below: 5 + 0.3 = 5.3, compared with a
        // small tolerance for float rounding.
        var raised = WorldItemManager.GetTrapPosition(me, new Vector3(0f, 0.3f, 0f));
        Assert.True(Vector3.Distance(new Vector3(0f, 5.3f, 0f), raised) < 1e-4f, $"{raised}");
    }

    [Fact]
    public void My_trap_is_sent_its_owner_never_runs_into_it_and_the_victim_sends_the_hit_once()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(0f, 0.5f, 30f));
        var item = f.Give(me, WorldItemFixture.Banana);
        me.ItemSystem.UseWorldItem();
        // Laying the trap sends one packet, and the local trap carries the same ID, which is what
        // later collision packets refer to.
        var laid = Assert.Single(f.SentOf<NotifyWorldTrapCreate>());
        Assert.Equal((WorldItemFixture.Banana, ActorFixture.PlayerNo, TrackItemTrapType.Banana), (laid.ItemSN, laid.OwnerAccountSN, laid.TrapType));
        var trap = Assert.Single(f.Items.Traps.Values);
        Assert.Equal(laid.ItemID, trap.Id);
        var obj = trap.GetTrapObject()!;
        Assert.False(obj.IsTarget(me));
        Assert.True(obj.IsTarget(other));
        // The owner is kept out twice: the trap object does not accept it as a target, and a
        // lookup on its behalf finds nothing.
        Assert.Null(f.Items.FindTrap(laid.ItemID, me));

        // The victim's own client: a relayed hit on another car runs the effect there and sends nothing.
        f.Items.NotificationTrapCollision(new NotifyWorldTrapCollision { ItemID = laid.ItemID, TargetAccountSN = 2001, HitDirection = Vector3.UnitX });
        Assert.NotNull(other.ItemSystem.EffectGroup);
        Assert.Equal(1.5f, other.ItemSystem.EffectDuration);
        Assert.Empty(f.Items.Traps);
        Assert.Empty(f.SentOf<NotifyWorldTrapCollision>());

        // A relayed trap that hits my car: I send the hit, a duplicate relay of the trap is ignored.
        f.Items.CreateTrap(new NotifyWorldTrapCreate { ItemID = 77, ItemSN = WorldItemFixture.Banana, OwnerAccountSN = 2001, TrapType = TrackItemTrapType.Banana, Position = me.Transform.Position });
        f.Items.CreateTrap(new NotifyWorldTrapCreate { ItemID = 77, ItemSN = WorldItemFixture.Banana, OwnerAccountSN = 2001, TrapType = TrackItemTrapType.Banana, Position = Vector3.Zero });
        f.Items.CreateTrap(new NotifyWorldTrapCreate { ItemID = 78, ItemSN = WorldItemFixture.Banana, OwnerAccountSN = ActorFixture.PlayerNo, TrapType = TrackItemTrapType.Banana });
        Assert.Single(f.Items.Traps);
        // This overload takes the car that was hit and is the one that sends; the one taking a
        // packet plays out a hit reported by somebody else.
        f.Items.NotificationTrapCollision(me, 77, -Vector3.UnitZ);
        var hit = Assert.Single(f.SentOf<NotifyWorldTrapCollision>());
        Assert.Equal((77, ActorFixture.PlayerNo), (hit.ItemID, hit.TargetAccountSN));
        Assert.NotNull(me.ItemSystem.EffectGroup);
        // Repeating the contact with the same trap must not send again, so the count stays at one.
        f.Items.NotificationTrapCollision(me, 77, -Vector3.UnitZ);
        Assert.Single(f.SentOf<NotifyWorldTrapCollision>());
    }

    [Fact]
    public void A_trap_lives_its_delay_plus_duration_also_while_the_world_is_hidden()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(0f, 0.5f, 30f));
        var trap = f.Items.LoadTrap(other, 5, WorldItemFixture.Banana, TrackItemTrapType.IceCube, new Vector3(0f, 0f, 50f))!;
        // The ice cube row has a delay of 0.5 s and a duration of 10 s.
        Assert.Equal(10.5f, trap.Delay + trap.TrapDuration);
        f.Seconds(4f);
        Assert.False(trap.IsDestroyed);
        f.W.World.SceneObject.SetActive(false);
        // Only the clock moves while the world is hidden; no frame is run. The 4 s played and
        // these 7 s make 11, past the 10.5 s life, though neither is enough alone, so the trap has
        // to catch up on hidden time once the world is shown again.
        f.Clock += 7f;
        f.W.World.SceneObject.SetActive(true);
        f.Frames(1);
        Assert.True(trap.IsDestroyed);
        Assert.Empty(f.Items.Traps);
    }

    [Fact]
    public void A_trap_with_no_delay_is_armed_at_once_and_its_collider_waits_for_the_extra_delay()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var other = f.Other(2001, new Vector3(0f, 0.5f, 30f));
        // The fixture gives the banana row a delay of 0, so the trap is shown without its warning
        // stage, while the collider still starts switched off.
        var trap = f.Items.LoadTrap(other, 5, WorldItemFixture.Banana, TrackItemTrapType.Banana, new Vector3(0f, 0f, 50f))!;
        var obj = trap.GetTrapObject()!;
        Assert.True(obj._trapRoot!.ActiveSelf);
        Assert.False(obj._warningRoot!.ActiveSelf);
        Assert.False(obj.IsColliderOn);
        f.Seconds(0.25f);
        Assert.True(obj.IsColliderOn);
        // The collider goes off at once, but the object is hidden and pooled only later, within
        // the next half second.
        f.Items.DestroyWorldItemTrap(trap);
        Assert.False(obj.IsColliderOn);
        f.Seconds(0.5f);
        Assert.False(obj.SceneObject.ActiveSelf);
        Assert.Equal(1, f.Items.PooledCount(obj.SceneObject.Name));
    }

    [Fact]
    public void The_missile_arrives_at_exactly_its_flight_time_on_a_moving_target_and_a_leaving_target_takes_nothing()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var target = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        var item = f.Give(me, WorldItemFixture.Missile);
        f.Frames(1);
        me.ItemSystem.UseWorldItem();
        // UseWorldItem takes no target, so the item system itself must have picked car 2001, the
        // only other one.
        Assert.Equal(2001, Assert.Single(f.SentOf<NotifyWorldItemUse>()).TargetAccountSN);
        f.Frames(2);
        var missile = Assert.Single(SceneObject.FindObjectsOfType<WorldItemProjectileMissile>());
        Assert.Equal(WorldItemProjectile.ProjectileState.Play, missile.State);
        float flight = missile._flightTime;
        // Flight time in whole frames. The loop stops two frames short, where the target must
        // still be unhurt, and the next two must bring the hit.
        int frames = (int)MathF.Round(flight / WorldFixture.Dt);
        for (int i = 0; i < frames - 2; i++)
        {
            // Moving the target sideways each frame shows that the arrival follows the flight
            // time, not the distance at launch.
            WorldItemFixture.Place(target, target.Transform.Position + new Vector3(0.05f, 0f, 0f));
            f.Frames(1);
        }

        Assert.Null(target.ItemSystem.EffectGroup);
        f.Frames(2);
        Assert.NotNull(target.ItemSystem.EffectGroup);
        Assert.Equal(1.5f, target.ItemSystem.EffectDuration);

        // A second missile at a target that leaves the world on the way.
        var other = f.Other(2002, new Vector3(0f, 0.5f, 15f));
        // Fired through the manager with the target given, so this shot does not depend on aiming.
        f.Items.ItemActivation(me, new WorldItem(me, WorldItemFixture.Missile), other);
        f.Frames(3);
        f.W.World.RemoveActor(2002);
        // Longer than the whole flight, so a hit that was still going to happen would have
        // happened by now.
        f.Seconds(flight + 0.5f);
        Assert.Null(other.ItemSystem.EffectGroup);
    }

    [Fact]
    public void A_missile_with_no_flight_time_arrives_on_its_first_flying_frame()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var target = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        var missile = Sample.WorldItemTemplates.BuildMissile().GetComponent<WorldItemProjectileMissile>()!;
        // Set before Initialize so that the whole flight runs with a time of zero.
        missile._flightTime = 0f;
        missile.Initialize(new WorldItem(me, WorldItemFixture.Missile), target);
        // The first step only brings the missile into Play; the second is its first flying one and
        // must already deliver the hit.
        missile.Step(WorldFixture.Dt);
        Assert.Equal(WorldItemProjectile.ProjectileState.Play, missile.State);
        missile.Step(WorldFixture.Dt);
        Assert.True(missile.State >= WorldItemProjectile.ProjectileState.DestroyWait);
        Assert.NotNull(target.ItemSystem.EffectGroup);
        // Progress worked out as time divided by a zero flight time would show up here as NaN or
        // infinity.
        Assert.True(float.IsFinite(missile.Transform.Position.X));
    }

    [Fact]
    public void After_warm_up_a_fired_item_instantiates_nothing()
    {
        using var f = new WorldItemFixture();
        var me = f.Me();
        var target = f.Other(2001, new Vector3(0f, 0.5f, 20f));
        // The waits let the missile finish and the destroyed trap go back to its pool, so the next
        // call can reuse both.
        void Fire()
        {
            f.Items.ItemActivation(me, new WorldItem(me, WorldItemFixture.Missile), target);
            f.Items.ItemActivation(me, new WorldItem(me, WorldItemFixture.Banana), null);
            f.Seconds(2f);
            f.Items.DestroyAllTrap();
            f.Seconds(1f);
        }

        Fire();
        // Pooled objects are inactive, so they must be counted too; otherwise an object merely
        // going in or out of the pool would change the number. The first Fire fills the pools, and
        // two more must leave the total as it is.
        int before = SceneObject.FindObjectsOfType<Transform>(includeInactive: true).Count;
        Fire();
        Fire();
        Assert.Equal(before, SceneObject.FindObjectsOfType<Transform>(includeInactive: true).Count);
    }
}
