/*
 * Checks the rules that answer item use on the device while the race is offline: who a use or a
 * trap hits, with which result code, what HP is left, how long a trigger waits and when a trap's
 * record is used again. Most tests take three racers from Three, put them into a state through
 * their actors or item effects, then call TrackItemManager directly and read back its targets,
 * traps and failure counts. The pure rules, such as the trigger delay and the hit direction, run
 * without a fixture. The manager, the data tables and the room settings are shared by the whole
 * process, so a test has to dispose its fixture and not count on what another one left.
 */
using System.Numerics;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need because they
/// change static race state and the single TrackItemManager.
/// </summary>
[Collection(EngineCollection.Name)]
public class OfflineItemTests
{
    private static (ItemFixture f, List<ActorUser> u) Three()
    {
        // The racers come from the life cycle tests' setup and are switched offline only
        // afterwards. The caller owns the returned fixture and disposes it, hence the "using var _
        // = f" after the calls.
        var (f, u) = ItemLifeCycleTests.Three();
        f.Online(false);
        return (f, u);
    }

    private static TrackItem Give(ActorUser owner, int id, int sn, params TrackItemEffectGroup[] groups) => ItemLifeCycleTests.Give(owner, id, sn, groups);

    /// <summary>
    /// Puts a real shield on the racer by running a five second WeakBody buff through its effect
    /// system, so the result rules find it the way they would in a race. The buff lasts in race
    /// time, and no frames run between this and the checks.
    /// </summary>
    private static void Shielded(ActorUser u)
    {
        var use = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.WeakBody));
        u.ItemEffectSystem.ExecuteEffect(Give(u, 77, Shield, use), use, Vector3.Zero);
    }

    // state: none (no target), FINISH, EXPLOSION, RESPAWN_ON, plain, shielded; the columns are tested in order.
    [Theory]
    [InlineData("none", false, false, TrackItemActiveResultCode.NonTarget, TrackItemTriggerResultCode.NonTarget, ResponseCode.InvalidState)]
    [InlineData("finish", false, false, TrackItemActiveResultCode.Finished, TrackItemTriggerResultCode.Finished, ResponseCode.InvalidState)]
    [InlineData("explosion", false, false, TrackItemActiveResultCode.Explosion, TrackItemTriggerResultCode.Explosion, ResponseCode.InvalidState)]
    [InlineData("respawn", false, false, TrackItemActiveResultCode.Explosion, TrackItemTriggerResultCode.Immune, ResponseCode.InvalidState)]
    [InlineData("plain", false, false, TrackItemActiveResultCode.Success, TrackItemTriggerResultCode.Success, ResponseCode.Success)]
    [InlineData("shielded", false, false, TrackItemActiveResultCode.Shield, TrackItemTriggerResultCode.Shield, ResponseCode.Shield)]
    [InlineData("shielded", true, false, TrackItemActiveResultCode.Success, TrackItemTriggerResultCode.Success, ResponseCode.Success)]
    [InlineData("shielded", false, true, TrackItemActiveResultCode.Success, TrackItemTriggerResultCode.Shield, ResponseCode.Shield)]
    [InlineData("finish+shielded", false, false, TrackItemActiveResultCode.Finished, TrackItemTriggerResultCode.Finished, ResponseCode.InvalidState)]
    public void The_result_rules_take_the_first_column_that_applies(string state, bool isBuff, bool isProjectile,
        TrackItemActiveResultCode activation, TrackItemTriggerResultCode trigger, ResponseCode trap)
    {
        var (f, u) = Three();
        using var _ = f;
        ActorUser? target = state == "none" ? null : u[1];
        // The shield is looked for anywhere in the state and the finish only at its start, so
        // "finish+shielded" sets both on one racer. That row shows the finish outranking the
        // shield: it answers Finished, not Shield.
        if (state.Contains("shielded")) Shielded(u[1]);
        if (state.StartsWith("finish")) u[1].SetActorState(ActorState.FINISH, true, 0);
        if (state == "explosion") u[1].SetActorState(ActorState.EXPLOSION, true, 0);
        if (state == "respawn") u[1].SetActorState(ActorState.RESPAWN_ON, true, 0);
        // Only the activation rule takes the projectile flag. A shielded racer aimed at by a
        // projectile is therefore Success here, and the shield answers later, at the trigger and
        // the trap: Success, Shield, Shield. A buff passes the shield in all three.
        Assert.Equal(activation, TrackItemManager.GetTestActivationResult(target, isBuff, isProjectile));
        Assert.Equal(trigger, TrackItemManager.GetTestTriggerResult(target, isBuff));
        Assert.Equal(trap, TrackItemManager.GetTestResponseResult(target, isBuff));
    }

    /// <summary>
    /// Last serial number handed out; the first row gets 99501. A fresh number per case keeps a row
    /// with one ability value from being taken for another's in the shared table.
    /// </summary>
    private static int _serial = 99500;

    // (item, ability value, activation of the group, HP changes, success, current HP) -> HP left; max HP read from the racer.
    [Theory]
    [InlineData(TrackItemType.HealBox, 0.5f, ActivationType.Immediately, true, true, -1, -1)]
    [InlineData(TrackItemType.HealBox, 0.25f, ActivationType.Immediately, true, true, 10, -2)]
    [InlineData(TrackItemType.SharkMissile, 30.9f, ActivationType.Immediately, true, true, 50, 20)]
    [InlineData(TrackItemType.Thunderbolt, 500f, ActivationType.Immediately, true, true, 50, 0)]
    [InlineData(TrackItemType.CricketBat, 10f, ActivationType.Immediately, true, false, 50, 50)]
    [InlineData(TrackItemType.CricketBat, 10f, ActivationType.Immediately, false, true, 50, 50)]
    [InlineData(TrackItemType.NanoSuit, 10f, ActivationType.Trigger, true, true, 50, 0)]
    [InlineData(TrackItemType.NanoSuit, 10f, ActivationType.TriggerGroup, true, true, 50, 40)]
    [InlineData(TrackItemType.Banana, 10f, ActivationType.Immediately, true, true, 50, 50)]
    public void The_hp_rule_caps_heals_floors_damage_and_zeroes_the_nano_suit_hit(TrackItemType type, float ability,
        ActivationType activation, bool changesHP, bool success, int current, int expected)
    {
        var (f, u) = Three();
        using var _ = f;
        // The maximum comes from the racer's stats, so the heal rows hold markers (-1, -2) that
        // are turned into numbers below instead of fixed HP.
        int max = u[1].Stat.HP;
        // -1: at full HP, the heal reports the maximum; -2: the heal of 10 + max/4 (cut) under the cap.
        u[1].Driving.CurHP = current == -1 ? max : current;
        if (expected == -1) expected = max;
        // The healed part is a share of the maximum, cut to whole points before it is added: with
        // a maximum of 90, 0.25 heals 22 and leaves 32. Damage is cut the same way, so 30.9 takes
        // 30 from 50 and leaves 20.
        if (expected == -2) expected = Math.Min(max, 10 + (int)(max * 0.25f));
        int sn = Interlocked.Increment(ref _serial);
        var list = (Game.DataTables.TrackItemDataTable_List)Game.DataTables.DataTableManager.Instance.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME)!;
        list.Add(sn, new Game.DataTables.TrackItemDataTable { SerialNo = sn, TrackItemType = type, AbilityValue = ability, UseCount = 1 });
        var item = new TrackItem(u[0], 500, sn);
        // The group's activation decides the nano suit's damage: as Trigger it leaves 0 whatever
        // the ability value, as TriggerGroup it takes the plain 10 and leaves 40. The Banana row
        // keeps its 50 HP even with the change flag and a success.
        var group = new TrackItemEffectGroup { Activation = activation, IsChangeInHP = changesHP };
        Assert.Equal(expected, TrackItemManager.TestHPControl(u[1], item, group, success));
        // Without a racer the rule answers 0 instead of throwing.
        Assert.Equal(0, TrackItemManager.TestHPControl(null, item, group, success));
    }

    // The whole seconds of the table's value, as milliseconds: the fraction is cut before the multiplication.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 1000)]
    [InlineData(1.5f, 1000)]
    [InlineData(2.9f, 2000)]
    [InlineData(0.0004f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    public void A_trigger_delay_waits_the_whole_seconds_of_its_value(float seconds, int ms) =>
        Assert.Equal(ms, TrackItemManager.GetTestTriggerDelayMs(seconds));

    // An aimed item reaches what its owner aims at: with nothing aimed at, one empty result (NonTarget) and a failure.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_aimed_item_reaches_the_racer_its_owner_aims_at_or_answers_one_empty_result_and_fails(bool aimed)
    {
        var (f, u) = Three();
        using var _ = f;
        var m = TrackItemManager.Instance;
        // The item gets its aim flag by hand, since the group alone does not make it an aimed one.
        // The target has to be set before the activation, which picks its targets from the owner's
        // aim.
        var item = Give(u[0], 40, Missile, Group(ActivationType.Immediately, ApplyEffectType.Debuff, 0f, false, Entry(EffectType.MaxSpeed, 1f)));
        item.DataContainer!.AimData.EnableAim = true;
        if (aimed) u[0].ItemAimSystem.SetTarget(u[2]);
        m.DoTestActivation(u[0], item, true);
        // Both cases expect exactly one entry: the aimed racer, or a null that stands for the
        // empty result. An empty list would fail here, so "nobody aimed at" differs from "no
        // result at all".
        var target = Assert.Single(m.GetTestTargets(40));
        Assert.Same(aimed ? u[2] : null, target);
        if (!aimed) Assert.Equal(TrackItemActiveResultCode.NonTarget, TrackItemManager.GetTestActivationResult(target, false, false));
        Assert.Equal(aimed ? 0 : 1, u[0].ItemEffectSystem.FailedCount);
    }

    [Fact]
    public void Offline_ids_start_at_1_and_rise_across_pick_ups_and_nitro_items()
    {
        var (f, u) = Three();
        using var _ = f;
        var m = TrackItemManager.Instance;
        // An id that was never used gives an empty list, not null.
        Assert.Empty(m.GetTestTargets(12345));
        // The nitro item takes id 1 from the same counter that the next call (2) and the trap (3)
        // draw on, so an item and a trap can never share an id within the run.
        m.TestNitroItemActivation(u[1], Nitro);
        Assert.NotNull(u[1].ItemInventory.GetTrackItem(1));
        Assert.Equal(2, m.GenerateTestTrackItemId());
        var trap = m.AddTestTrap(u[1], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        Assert.Equal(3, trap.Id);
        Assert.Same(trap, m.Traps[3]);
    }

    [Fact]
    public void A_gone_traps_record_serves_a_later_trap_only_after_its_hold_and_once_no_racers_effect_holds_it()
    {
        var (f, u) = Three();
        using var _ = f;
        var m = TrackItemManager.Instance;
        var held = m.AddTestTrap(u[1], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        // The two traps differ in type and owner so that a reused record shows whether its old
        // values were replaced.
        var free = m.AddTestTrap(u[2], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.IceCube);
        // The first trap's hit still holds the racer when both traps have long gone.
        u[0].ItemEffectSystem.ExecuteEffect(held, Group(ActivationType.Trigger, ApplyEffectType.Debuff, 60f, false, Entry(EffectType.MaxSpeedLock, 36f)), Vector3.Zero);
        // Both records are gone from here on, but only the first is still referenced, by the 60
        // second effect on racer 0.
        m.ReceiveDestroyTrackItemTrap(held.Id);
        m.ReceiveDestroyTrackItemTrap(free.Id);

        // No frame has run since the removal, so the hold has not passed and a third record must
        // be made.
        var soon = m.AddTestTrap(u[1], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        Assert.NotSame(held, soon);
        Assert.NotSame(free, soon);
        // Runs one second past the hold in steps of 0.1 s: a hold of 5 s would give 60 frames, or
        // 6 s. The effect's 60 s must outlast this, or the first record would be free as well and
        // the checks below would prove nothing.
        f.Frames((int)(TrackItemManager.GoneTrapHoldSeconds * 10f) + 10, 0.1f);
        Assert.Same(held, u[0].ItemEffectSystem.DebuffEffect?.TrackItem);
        // The effect still reads its trap, so type and owner must stay as they were when it hit.
        Assert.Equal((TrackItemTrapType.Banana, u[1]), (held.TrapType, held.Owner));

        var later = m.AddTestTrap(u[0], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Drum);
        Assert.Same(free, later); // the free record, made the new trap's; the held one untouched
        Assert.Equal((TrackItemTrapType.Drum, u[0], false, later.Id), (later.TrapType, later.Owner, later.IsDestroyed, m.Traps[later.Id].Id));
        Assert.Equal((TrackItemTrapType.Banana, u[1], true), (held.TrapType, held.Owner, held.IsDestroyed));

        // Ending the effect drops the last reference. The hold ran out long before, so the record
        // serves the very next trap without further frames.
        u[0].ItemEffectSystem.ClearEffect(new TrackItemEffectEndedInfo(TrackItemEffectEndedType.Finish, Vector3.Zero));
        var last = m.AddTestTrap(u[2], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        Assert.Same(held, last);
        Assert.Equal((u[2], false), (last.Owner, last.IsDestroyed));
    }

    [Fact]
    public void The_podium_clears_every_trap_left_on_the_track()
    {
        var (f, u) = Three();
        using var _ = f;
        var m = TrackItemManager.Instance;
        var banana = m.AddTestTrap(u[1], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        m.AddTestTrap(u[2], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        Assert.Equal(2, m.Traps.Count);
        Assert.NotNull(RaceManager.Instance);
        // The change to ENDING has to complete within the call, because the traps are checked
        // straight after it with no frame run.
        Assert.True(RaceManager.SetRaceState(RaceManager.RaceState.ENDING).IsCompleted);
        Assert.Equal(RaceManager.RaceState.ENDING, RaceManager.CurrentState);
        Assert.Empty(m.Traps);
        m.ReceiveDestroyTrackItemTrap(banana.Id); // a late removal notice finds nothing
    }

    [Fact]
    public void A_trap_hits_a_racer_once_and_an_unknown_trap_not_at_all()
    {
        var (f, u) = Three();
        using var _ = f;
        var m = TrackItemManager.Instance;
        var trap = m.AddTestTrap(u[1], m.GenerateTestTrackItemId(), Layer, TrackItemTrapType.Banana);
        // The trap has no data here: the answer is a success with the HP unchanged, and the first hit is recorded.
        u[0].Driving.CurHP = 42;
        // Three calls, one recorded hit: the second repeats the same racer and trap, and 999 is an
        // id this run has not handed out.
        m.TestTrap(u[0], trap.Id, Vector3.UnitX);
        m.TestTrap(u[0], trap.Id, Vector3.UnitX);
        m.TestTrap(u[0], 999, Vector3.UnitX);
        Assert.Equal(42, u[0].Driving.CurHP);
        Assert.Equal(1, m.TestTrapHits(u[0].UserIndex));
        Assert.Equal(0, m.TestTrapHits(u[2].UserIndex));
    }

    [Fact]
    public void The_direction_of_a_hit_points_to_the_owner_and_is_zero_when_they_meet()
    {
        Assert.Equal(Vector3.UnitX, TrackItemManager.GetTestHitDirection(Vector3.Zero, new Vector3(5f, 0f, 0f)));
        // The offset survives float rounding near 1, so the two points do differ. The zero answer
        // thus comes from a minimum distance, not from equal positions, and keeps a tiny
        // difference from being scaled up to a full unit direction.
        Assert.Equal(Vector3.Zero, TrackItemManager.GetTestHitDirection(Vector3.One, Vector3.One + new Vector3(1e-6f, 0f, 0f)));
    }

    // The sample traps (their item rows and data assets): a laid trap hits the other racers, never the one who laid it
    // nor, in a team race, its team mates; the hit's trap group applies to whoever the trap hits.
    [Theory]
    [InlineData(106, "ItemData_IceCube", TrackItemTrapType.IceCube)]
    [InlineData(114, "ItemData_ChickenCoop", TrackItemTrapType.ChickenCoop)]
    [InlineData(116, "ItemData_OilDrum", TrackItemTrapType.Drum)]
    [InlineData(123, "ItemData_Banana", TrackItemTrapType.Banana)]
    public void A_sample_trap_hits_the_other_racers_not_its_layer(int row, string asset, TrackItemTrapType trapType)
    {
        using var f = new ItemFixture(race: RaceType.Item);
        // Racers 0 and 2 share the blue team and racer 1 is red, which gives one enemy pair and
        // one allied pair once teams count.
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0, team: TeamType.Blue), ActorFixture.Participant(-1, 1, team: TeamType.Red),
            ActorFixture.Participant(-2, 2, team: TeamType.Blue));
        Assert.True(Sample.SampleTables.LoadTableSet(Game.DataTables.DataTableManager.Instance).Success);
        var table = Game.DataTables.DataTableManager.Instance.GetDataTableOrNull<Game.DataTables.TrackItemDataTable>(row)!;
        // The rule reads the match type from the room at the time of the call, so the same pair
        // can answer differently after the switch to a team race below: racer 0's trap hits racer
        // 2 before it and not after.
        bool Hits(ActorUser layer, ActorUser racer) => TrackItemManager.IsTarget(layer, racer, table.TargetType, table.TargetCondition);
        Assert.True(Hits(u[1], u[0]) && Hits(u[0], u[1]) && Hits(u[0], u[2]));
        Assert.False(Hits(u[0], u[0]));
        Game.Race.Session.RaceStorage.RoomInfo.RoomMatchType = RaceMatchType.Team;
        Assert.True(Hits(u[1], u[0]));
        Assert.False(Hits(u[0], u[2]));

        // The asset is read from the test's output folder, so the sample files have to be copied
        // there by the build.
        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "TrackItems", "EffectData", asset + ".asset");
        var data = TrackItemDataContainer.Parse(File.ReadAllBytes(file), file)!;
        Assert.Equal(trapType, data.TrapData.TrapType);
        // Both relations need a group: outside a team race a blue trap also hits the other blue
        // racer, and an empty group would leave that hit without effect.
        foreach (var relation in new[] { ApplyTargetType.Enemy, ApplyTargetType.Ally })
            Assert.False(data.GetTrackItemTrapEffectGroup(trapType, relation).IsEmpty);
    }
}
