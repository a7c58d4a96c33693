/*
 * Checks how item effects start, add up, replace each other and end on a racer. Tests build effect
 * groups from small entries, wrap them in items that point at table rows added here, and run them
 * through a racer's ItemEffectSystem. Some take a single effect and drive its Start, Update and
 * Stop themselves. Time passes only through the fixture's Frames. The ItemEffectSystem sums the
 * running effects into values such as MaxSpeed and Acceleration, so most checks read those sums or
 * the list of effects. Visual effects are checked against the shared effect pool.
 */
using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class ItemEffectTests
{
    /// <summary>
    /// Serial numbers of the rows that AddRows puts into the item table; items built with them take
    /// their type and times from there.
    /// </summary>
    internal const int Missile = 9901, Shield = 9902, Nitro = 9903, Layer = 9904;

    internal static void AddRows()
    {
        // The table manager is a shared instance, so a list that is already registered is extended
        // and not replaced. AddRows runs for each Two call, which means the list has to accept the
        // same serial numbers again.
        if (DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME) is not TrackItemDataTable_List list)
        {
            list = new TrackItemDataTable_List();
            DataTableManager.Instance.AddDataTable(TrackItemDataTable_List.NAME, list);
        }

        void Row(int sn, TrackItemType type, float duration, float trigger, float ability) =>
            list.Add(sn, new TrackItemDataTable
            {
                SerialNo = sn, TrackItemType = type, DurationTime = duration, TriggerDurationTime = trigger, AbilityValue = ability,
                UseCount = 1, TargetType = TargetType.Enemy,
            });
        // The trigger duration of 1.5 s is what ends a server-synced effect of this row offline.
        Row(Missile, TrackItemType.SharkMissile, 0f, 1.5f, 0f);
        Row(Shield, TrackItemType.Shield, 5f, 0f, 1f);
        Row(Nitro, TrackItemType.Nitro, 2f, 0f, 0f);
        // The ability value of 3 is the number of traps this item lays.
        Row(Layer, TrackItemType.Banana, 0f, 0f, 3f);
    }

    /// <summary>
    /// A duration of 0 without server sync makes a one-shot group, which leaves no running effect.
    /// With server sync a duration of 0 still gives an effect that stays, as the replacement test
    /// relies on.
    /// </summary>
    internal static TrackItemEffectGroup Group(ActivationType activation, ApplyEffectType type, float duration, bool serverSync,
        params TrackItemEffectData[] entries) =>
        new() { Activation = activation, EffectType = type, EffectDuration = duration, SyncServerDuration = serverSync, EffectDataList = [.. entries] };

    /// <summary>
    /// Without further arguments an entry acts at the start of its effect with no delay. What the
    /// float, int and bool values mean depends on the effect type: for MaxSpeed the float is in
    /// km/h, for SpinVehicle the int is the number of turns.
    /// </summary>
    internal static TrackItemEffectData Entry(EffectType kind, float f1 = 0f, float delay = 0f, int i1 = 0, bool b1 = false, bool b2 = false,
        TimingType timing = TimingType.Begin, string? s1 = null) =>
        new() { EffectType = kind, FloatValue1 = f1, Delay = delay, IntValue1 = i1, BoolValue1 = b1, BoolValue2 = b2, TimingType = timing, StringValue1 = s1 };

    private static (ItemFixture f, ActorUser me, ActorUser rival) Two()
    {
        var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        return (f, u[0], u[1]);
    }

    /// <summary>
    /// The data is initialized before the item gets it, as is done for data parsed from an asset.
    /// The item is not placed in any inventory; the owner matters because effects report back to
    /// it.
    /// </summary>
    internal static TrackItem Item(ActorUser owner, int id, int sn, params TrackItemEffectGroup[] groups)
    {
        var data = new TrackItemDataContainer { EffectList = [.. groups] };
        data.Initialize();
        return new TrackItem(owner, id, sn) { DataContainer = data };
    }

    [Fact]
    public void Percent_entries_multiply_and_a_delayed_entry_past_the_duration_never_starts_but_its_stop_runs()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // Percentages multiply as factors: 0.5 × 0.8 = 0.4. The sound is due at 1.5 s, but the
        // group ends after 1 s.
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 1f, false,
            Entry(EffectType.MaxSpeedPercent, 50f), Entry(EffectType.MaxSpeedPercent, 80f),
            Entry(EffectType.Sfx, delay: 1.5f, i1: 0, s1: "SFX_Late", timing: TimingType.Doing));
        var item = Item(me, 1, Nitro, group);
        var sys = me.ItemEffectSystem;
        sys.ExecuteEffect(item, group, Vector3.Zero);
        Assert.Equal(0.4f, sys.MaxSpeedPercent, 4);
        // The effect is kept in a variable because the system's list no longer holds it once it
        // has stopped.
        var effect = sys.Effects.Single();
        // 90 frames of 1/60 s are 1.5 s, past both the group's end and the moment the sound would
        // have been due.
        f.Frames(90, 1f / 60f);
        Assert.Empty(sys.Effects);
        // The log has one line, the stop marked false. A start would have added a line marked true
        // before it.
        Assert.Equal([("SFX_Late", false)], effect.SfxLog);
        Assert.Equal(1f, sys.MaxSpeedPercent);
        Assert.True(effect.IsStopped);
    }

    [Theory]
    [InlineData(false, false, 0f, -3)]
    [InlineData(true, false, 0f, 3)]
    [InlineData(false, true, 1f, -3)]  // hit from the owner's right
    [InlineData(false, true, -1f, 3)]
    public void Spin_turns_follow_the_sign_rules(bool b1, bool b2, float hitX, int expected)
    {
        var (f, me, rival) = Two();
        using var _ = f;
        // Three turns are asked for. With b2 off, b1 gives the sign: false is -3, true is +3. With
        // b2 on, the side of the hit decides: from the right -3, from the left +3.
        var entry = Entry(EffectType.SpinVehicle, 1f, i1: 3, b1: b1, b2: b2);
        var group = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 1f, false, entry);
        var item = Item(me, 1, Missile, group);
        // The effect is started directly and not through ExecuteEffect, so the test has to stop it
        // itself at the end.
        var effect = rival.ItemEffectSystem.GetTrackItemEffect();
        effect.Start(item, group, me.Transform.Right * hitX, null);
        Assert.Equal(expected, effect.SpinTurns(entry));
        effect.Stop(default);
    }

    [Fact]
    public void Trap_laying_puts_one_trap_per_spacing_back_along_the_path_and_ends_with_its_count()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // The first float is the spacing of 10 m. The first int is the usual trap type, and the
        // second is the type of the last trap laid.
        var group = Group(ActivationType.Immediately, ApplyEffectType.Buff, 10f, false, new TrackItemEffectData
        {
            EffectType = EffectType.TrapInstallation, FloatValue1 = 10f, IntValue1 = (int)TrackItemTrapType.Banana,
            IntValue2 = (int)TrackItemTrapType.BananaKing, BoolValue1 = true,
        });
        // With this set, the effect ends when its traps are used up and does not wait for its 10
        // s. No frames run in this test, so its end cannot come from the clock.
        group.WaitTrapInstallation = true;
        var item = Item(me, 1, Layer, group);
        var start = me.Transform.Position;
        me.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
        var effect = me.ItemEffectSystem.Effects.Single();
        Assert.Equal(3, effect.TrapInstallationCount);
        var fwd = Vector3.UnitZ;
        // A jump of 25 m covers two spacings, yet one update lays a single trap. It lies 20 m from
        // the start, 5 m behind the racer and on the path already driven.
        me.Transform.Position = start + fwd * 25f;
        effect.Update();
        Assert.Equal(2, effect.TrapInstallationCount);
        Assert.Equal(TrackItemTrapType.Banana, effect.LastTrap!.Value.type);
        Assert.Equal(20f, Vector3.Distance(start, effect.LastTrap.Value.position), 3);
        // Two more moves, each with its own update, lay the two traps that remain, so the count of
        // three is reached at 55 m and the last trap has the other type.
        me.Transform.Position = start + fwd * 45f;
        effect.Update();
        me.Transform.Position = start + fwd * 55f;
        effect.Update();
        Assert.Equal(TrackItemTrapType.BananaKing, effect.LastTrap!.Value.type);
        // The effect does not end in the update that lays the last trap but at this next one, with
        // the racer standing still.
        effect.Update();
        Assert.Empty(me.ItemEffectSystem.Effects);
    }

    /// <summary>
    /// Row with neither a duration nor a trigger duration; it is added in the test below and not in
    /// AddRows.
    /// </summary>
    private const int Elephant = 9921;

    // Online the server ends a server-synced effect; offline its table duration does, and one without a table duration
    // never ends by itself, but for a battle elephant, which then ends by its group's duration.
    [Theory]
    [InlineData(true, Missile, 120, false)]
    [InlineData(false, Missile, 80, false)]
    [InlineData(false, Missile, 100, true)]
    [InlineData(false, Shield, 240, false)]
    [InlineData(false, Elephant, 40, true)]
    public void A_server_synced_effect_ends_by_its_own_clock_only_offline_and_only_with_a_table_duration(bool online, int sn, int frames, bool ended)
    {
        var (f, me, rival) = Two();
        using var _ = f;
        ((TrackItemDataTable_List)DataTableManager.Instance.GetDataTableList(TrackItemDataTable_List.NAME)!).Add(Elephant,
            new TrackItemDataTable { SerialNo = Elephant, TrackItemType = TrackItemType.BattleElephant, UseCount = 1, TargetType = TargetType.Me });
        // The connection is set before the effect runs, as it decides which clock may end it.
        f.Online(online);
        var group = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 0.5f, true, Entry(EffectType.MaxSpeedLock, 36f));
        var item = Item(me, 8, sn, group); // the missile row's trigger duration is 1.5 s; the shield's and the elephant's none
        rival.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
        // 36 km/h divided by 3.6 gives the lock of 10 m/s.
        Assert.Equal(10f, rival.ItemEffectSystem.MaxSpeedLock, 3);
        // At 60 frames a second, the missile's 1.5 s lie between 80 frames (1.33 s, running) and
        // 100 frames (1.67 s, ended). The shield still runs after 4 s, and the elephant is gone
        // after 0.67 s, past the group's 0.5 s. Online the missile's effect outlasts its table
        // time: 120 frames are 2 s.
        f.Frames(frames);
        Assert.Equal(ended, rival.ItemEffectSystem.Effects.Count == 0);
        // The lock goes with its effect, so the value falls back to 0 exactly in the cases that
        // end.
        Assert.Equal(ended ? 0f : 10f, rival.ItemEffectSystem.MaxSpeedLock, 3);
    }

    [Fact]
    public void A_one_shot_group_runs_its_start_actions_and_never_its_stop_actions()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // Duration 0 and no server sync make the group one-shot.
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 0f, false, Entry(EffectType.UnableToDrift));
        Assert.True(group.IsOneShot);
        me.ItemEffectSystem.ExecuteEffect(Item(me, 1, Nitro, group), group, Vector3.Zero);
        Assert.Empty(me.ItemEffectSystem.Effects);
        f.Frames(30);
        // Half a second later the drift lock is still on, since a one-shot group has no stop that
        // could undo it. Whatever such a group switches on has to be cleared elsewhere.
        Assert.True(me.GetActorState(ActorState.DRIFT_LOCK));
    }

    [Fact]
    public void Entries_waiting_for_one_delay_start_in_the_groups_order()
    {
        var (f, me, _) = Two();
        using var _ = f;
        // All three sounds fall due in the same frame, so their order can come only from their
        // places in the group.
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false,
            Entry(EffectType.Sfx, delay: 0.1f, s1: "SFX_A"), Entry(EffectType.Sfx, delay: 0.1f, s1: "SFX_B"), Entry(EffectType.Sfx, delay: 0.1f, s1: "SFX_C"));
        me.ItemEffectSystem.ExecuteEffect(Item(me, 1, Nitro, group), group, Vector3.Zero);
        var effect = me.ItemEffectSystem.Effects.Single();
        // Twelve frames are 0.2 s: past the delay of 0.1 s and well short of the 5 s end, so the
        // log holds starts and no stops.
        f.Frames(12);
        Assert.Equal([("SFX_A", true), ("SFX_B", true), ("SFX_C", true)], effect.SfxLog);
    }

    [Fact]
    public void A_traps_effect_carries_the_trap_items_type_and_owner_and_its_end_is_posted_for_that_owner()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var events = new List<(VehicleEvent.eType type, object? vehicle)>();
        // Observers are registered under a component, which is also the key for removing them.
        // This one serves as that key and does nothing else.
        var probe = new Engine.SceneObject("probe").AddComponent<TrackItemProjectile>();
        VehicleNotify.AddObserver(probe, o => events.Add((((VehicleNotify)o!).Event.Type, ((VehicleNotify)o!).Vehicle)));
        var group = Group(ActivationType.Trap, ApplyEffectType.Debuff, 5f, false, Entry(EffectType.MaxSpeed, 1f));
        // The trap belongs to the player but acts on the rival, so the owner and the racer who is
        // hit can be told apart below.
        var trap = new TrackItemTrap(me, 40, Layer, TrackItemTrapType.Banana);
        rival.ItemEffectSystem.ExecuteEffect(trap, group, Vector3.Zero);
        var effect = rival.ItemEffectSystem.Effects.Single();
        Assert.Equal(TrackItemType.Banana, effect.TrackItemType);
        Assert.Equal(me.UserIndex, effect.OwnerIndex);
        // The effect is removed by its item's id, 40, with a reason that goes along with its end.
        rival.ItemEffectSystem.RemoveEffect(40, false, new TrackItemEffectEndedInfo(TrackItemEffectEndedType.TimeOut, Vector3.UnitZ));
        // The event names the trap's owner as its vehicle, not the rival on whom the effect ended.
        Assert.Contains((VehicleEvent.eType.TRACK_ITEM_HIT_END, (object?)me), events);
        // Without this the handler would stay registered and go on collecting events from later
        // tests.
        VehicleNotify.RemoveObserver(probe);
    }

    [Fact]
    public void Replacement_rules_and_the_offline_debuff_clear()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        f.Online();
        var events = new List<VehicleEvent.eType>();
        var probe = new Engine.SceneObject("probe").AddComponent<TrackItemProjectile>();
        VehicleNotify.AddObserver(probe, o => events.Add(((VehicleNotify)o!).Event.Type));
        var sys = rival.ItemEffectSystem;
        // Both debuffs have duration 0 with server sync, so while connected neither ends by
        // itself, and their end has to come from being replaced.
        var debuffA = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeed, 10f));
        var debuffB = Group(ActivationType.Immediately, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeed, 20f));
        var buffUse = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.Accel, 3.6f));
        var buffImm = Group(ActivationType.Immediately, ApplyEffectType.Buff, 5f, false, Entry(EffectType.Accel, 7.2f));
        var missile = Item(me, 1, Missile, debuffA);
        var other = Item(me, 2, Shield, debuffB);
        var nitro1 = Item(rival, 3, Nitro, buffUse, buffImm);
        var nitro2 = Item(rival, 4, Nitro, buffUse);
        sys.ExecuteEffect(missile, debuffA, Vector3.Zero);
        sys.ExecuteEffect(other, debuffB, Vector3.Zero);
        // A racer has one debuff at a time: the second pushes out the first, and the end of the
        // first is posted as an event.
        Assert.Same(other, sys.DebuffEffect!.TrackItem);
        Assert.Single(sys.Effects);
        Assert.Contains(VehicleEvent.eType.TRACK_ITEM_HIT_END, events);
        sys.ExecuteEffect(nitro1, buffUse, Vector3.Zero);
        // The second group of the same item replaces the first, while another item's buff is added
        // beside it.
        sys.ExecuteEffect(nitro1, buffImm, Vector3.Zero);
        sys.ExecuteEffect(nitro2, buffUse, Vector3.Zero);
        Assert.Equal([2, 3, 4], sys.Effects.Select(e => e.TrackItemId).Order());
        // 7.2 / 3.6 = 2 from the first nitro's later group plus 3.6 / 3.6 = 1 from the second
        // nitro make 3. Had the first nitro's earlier group stayed as well, the sum would be 4.
        Assert.Equal(3f, sys.Acceleration, 3);

        f.Online(false);
        events.Clear();
        // A copy of the list is taken because the next call empties it.
        var stopped = sys.Effects.ToList();
        // Offline a new debuff clears everything that runs, buffs included, and does so without
        // posting a hit end.
        sys.ExecuteEffect(missile, debuffA, Vector3.Zero);
        Assert.All(stopped, e => Assert.True(e.IsStopped));
        Assert.DoesNotContain(VehicleEvent.eType.TRACK_ITEM_HIT_END, events);
        Assert.Single(sys.Effects);
        VehicleNotify.RemoveObserver(probe);
    }

    [Theory]
    [InlineData(true, 0f)]    // lock, then a buff without one: the later effect decides, no lock
    [InlineData(false, 10f)]  // the other order: the lock
    public void Speed_locks_take_the_last_effects_lock_no_lock_included(bool lockFirst, float expected)
    {
        var (f, me, rival) = Two();
        using var _ = f;
        f.Online();
        // The lock of 36 km/h becomes 10 m/s. The other group has no lock, only 18 km/h of extra
        // top speed, which is 5 m/s.
        var locker = Group(ActivationType.Trigger, ApplyEffectType.Debuff, 5f, false, Entry(EffectType.MaxSpeedLock, 36f));
        var plain = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.MaxSpeed, 18f));
        var a = Item(me, 1, Missile, locker);
        var b = Item(rival, 2, Nitro, plain);
        if (lockFirst)
        {
            rival.ItemEffectSystem.ExecuteEffect(a, locker, Vector3.Zero);
            rival.ItemEffectSystem.ExecuteEffect(b, plain, Vector3.Zero);
        }
        else
        {
            rival.ItemEffectSystem.ExecuteEffect(b, plain, Vector3.Zero);
            rival.ItemEffectSystem.ExecuteEffect(a, locker, Vector3.Zero);
        }

        // The lock is not a sum or a maximum: the effect started last sets it, even to 0. MaxSpeed
        // is summed, so it is 5 in either order.
        Assert.Equal(expected, rival.ItemEffectSystem.MaxSpeedLock, 3);
        Assert.Equal(5f, rival.ItemEffectSystem.MaxSpeed, 3);
    }

    [Fact]
    public void A_shield_defends_with_a_one_shot_group_and_stays_and_one_account_never_attacks_itself()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var shieldRun = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.WeakBody));
        // Duration 0 makes the defence one-shot, so it can fire while the shield's own effect goes
        // on running.
        var defense = Group(ActivationType.Defense, ApplyEffectType.Buff, 0f, false, Entry(EffectType.MaxSpeed, 90f));
        var shield = Item(rival, 1, Shield, shieldRun, defense);
        rival.ItemEffectSystem.ExecuteEffect(shield, shieldRun, Vector3.Zero);
        rival.ItemEffectSystem.ExecuteDefenseEffect(TrackItemActiveResultCode.Shield);
        rival.ItemEffectSystem.ExecuteDefenseEffect(TrackItemTriggerResultCode.MyShield);
        // Two result codes arrive, but the defence is counted once.
        Assert.Equal(1, rival.ItemEffectSystem.DefenseCount);
        Assert.Single(rival.ItemEffectSystem.Effects);
        // The defence group's 90 km/h never reaches the sum, because a one-shot group leaves no
        // running effect to be added up.
        Assert.Equal(0f, rival.ItemEffectSystem.MaxSpeed);

        var use = Group(ActivationType.Immediately, ApplyEffectType.Buff, 5f, false, Entry(EffectType.Accel, 1f));
        var attack = Group(ActivationType.Attack, ApplyEffectType.Buff, 2f, false, Entry(EffectType.Accel, 3.6f));
        var missile = Item(me, 2, Missile, use, attack);
        me.ItemEffectSystem.ExecuteEffect(missile, use, Vector3.Zero);
        // The racer hit is the attacker itself, so no attack effect starts; the same call with the
        // rival as the one hit starts one.
        me.ItemEffectSystem.ExecuteAttackEffect(TrackItemType.SharkMissile, Vector3.UnitX, me, 100);
        Assert.Empty(me.ItemEffectSystem.AttackerEffects);
        me.ItemEffectSystem.ExecuteAttackEffect(TrackItemType.SharkMissile, Vector3.UnitX, rival, 100);
        Assert.Single(me.ItemEffectSystem.AttackerEffects);
    }

    [Fact]
    public void Wait_trigger_callbacks_run_first_in_first_out_and_the_entry_goes_with_the_last()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var item = new TrackItem(me, 5, Missile);
        var calls = new List<string>();
        // Both callbacks wait under item id 5, so one id can hold a queue of them.
        rival.ItemEvent.RegisterWaitTriggerEvent(item, (id, ok) => calls.Add($"a{id}{ok}"));
        rival.ItemEvent.RegisterWaitTriggerEvent(item, (id, ok) => calls.Add($"b{id}{ok}"));
        // One call takes one callback from the front, here the first registered. The entry stays
        // because the second is still waiting.
        rival.ItemEvent.CallWaitTriggerEvent(5, true);
        Assert.True(rival.ItemEvent.HasWaitTriggerEvent(5));
        Assert.Same(item, rival.ItemEvent.GetWatiTriggerEventItem(TrackItemType.SharkMissile));
        rival.ItemEvent.CallWaitTriggerEvent(5, false);
        // Nothing is left under the id by now, and this extra call has to pass quietly.
        rival.ItemEvent.CallWaitTriggerEvent(5, false);
        Assert.Equal(["a5True", "b5False"], calls);
        Assert.False(rival.ItemEvent.HasWaitTriggerEvent(5));
    }

    [Fact]
    public void Held_HP_waits_for_the_stop_and_a_turbo_starts_on_stop()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        var group = Group(ActivationType.Attack, ApplyEffectType.Buff, 1f, false, Entry(EffectType.MaxSpeed, 1f));
        // This flag makes the effect start a turbo for its racer when it stops.
        group.IsEnableTurboButton = true;
        var item = Item(me, 1, Missile, group);
        var effect = me.ItemEffectSystem.GetTrackItemEffect();
        // The HP before the effect is noted, as the checks compare against it and not against a
        // fixed figure.
        int hp = me.Driving.CurHP;
        effect.Start(item, group, Vector3.Zero, rival);
        effect.ApplyRemainHPAfterEffect(hp);
        // The later value replaces the earlier one. Neither reaches the racer while the effect
        // runs; the stop then applies the last one, 30 below the start.
        effect.ApplyRemainHPAfterEffect(hp - 30);
        Assert.Equal(hp, me.Driving.CurHP);
        int turbos = me.BoostSystem.Started.Count;
        effect.Stop(default);
        Assert.Equal(hp - 30, me.Driving.CurHP);
        Assert.Equal(turbos + 1, me.BoostSystem.Started.Count);
        Assert.Equal(BoostType.TURBO_BOOST, me.BoostSystem.Started[^1].type);
    }
    /// <summary>A looping visual effect's template under "FX_Item/".</summary>
    private static void RegisterLoopFx(string name) => Engine.Assets.RegisterTemplate("FX_Item/" + name, () =>
    {
        // The factory builds a new object for each request, and the loop flag marks the effect as
        // one that does not play out once and finish.
        var o = new Engine.SceneObject(name);
        o.AddComponent<Game.Race.Presentation.EffectManual>()._isLoop = true;
        return o;
    });

    [Fact]
    public void FX_entries_come_from_the_effect_pool_stay_on_the_racer_until_the_stop_and_Doing_shows_nothing()
    {
        var (f, me, _) = Two();
        using var _ = f;
        RegisterLoopFx("Spark");
        var pool = Game.Race.Presentation.EffectManager.Instance;
        int points = me.TransformContainer.GetAllTransform(Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT).Length;
        Assert.True(points > 0);
        // Two sets are loaded ahead, one for the entry at the start and one for the entry at the
        // end, so both can come from the pool. The load runs to completion before the effect
        // starts.
        Assert.True(f.Runtime.RunUntilComplete(pool.PreviousLoad("FX_Item/", "Spark", points * 2)));
        TrackItemEffectData Fx(TimingType timing) => new()
        {
            EffectType = EffectType.FX, TimingType = timing, StringValue1 = "FX_Item/", StringValue2 = "Spark",
            PositionType = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT,
        };
        // The same effect is entered for all three timings, so the counts below show which of them
        // display something.
        var group = Group(ActivationType.Using, ApplyEffectType.Buff, 1f, false, Fx(TimingType.Begin), Fx(TimingType.Doing), Fx(TimingType.Ending));
        var sys = me.ItemEffectSystem;
        sys.ExecuteEffect(Item(me, 1, Nitro, group), group, Vector3.Zero);
        var effect = sys.Effects.Single();
        // One effect per point: the entry at the start has played, the Doing entry adds none, and
        // the ending entry is still to come.
        Assert.Equal(points, effect.FxShown);
        Assert.Equal(points, effect.HeldEffects.Count);
        Assert.All(effect.HeldEffects, fx => Assert.True(fx.IsIgnorePool && fx.SceneObject.ActiveSelf));
        // Of two sets loaded, one is held on the racer and one is left.
        Assert.Equal(points, pool.PoolCount("Spark"));
        var held = effect.HeldEffects.ToList();

        // 90 frames are 1.5 s, past the group's duration of 1 s.
        f.Frames(90);
        Assert.True(effect.IsStopped);
        Assert.Empty(effect.HeldEffects);
        Assert.Equal(points * 2, effect.FxShown); // the ending entry played one-shot at the stop
        Assert.All(held, fx => Assert.False(fx.IsIgnorePool));
        // The held set has gone back to the pool and the ending entry has taken one out, so one
        // set is left again.
        Assert.Equal(points, pool.PoolCount("Spark"));

        // An unsafe resource name loads nothing.
        var bad = Group(ActivationType.Using, ApplyEffectType.Buff, 1f, false, new TrackItemEffectData
        {
            EffectType = EffectType.FX, TimingType = TimingType.Begin, StringValue1 = "../", StringValue2 = "Spark",
            PositionType = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT,
        });
        sys.ExecuteEffect(Item(me, 2, Nitro, bad), bad, Vector3.Zero);
        // The effect itself still runs, as Single shows; only its picture is missing.
        Assert.Equal(0, sys.Effects.Single().FxShown);
    }

    [Fact]
    public void A_race_show_past_the_effect_pool_creates_its_effects_on_every_point_and_holds_them()
    {
        var (f, me, rival) = Two();
        using var _ = f;
        RegisterLoopFx("Flame");
        var pool = Game.Race.Presentation.EffectManager.Instance;
        var pivot = Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT;
        int points = me.TransformContainer.GetAllTransform(pivot).Length;
        Assert.True(points > 0);
        // The pool holds one show; the rival's show past it creates its effects in the race scene's frame.
        Assert.True(f.Runtime.RunUntilComplete(pool.PreviousLoad("FX_Item/", "Flame", points)));
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var flame = Group(ActivationType.Immediately, ApplyEffectType.Buff, 5f, false, new TrackItemEffectData
        {
            EffectType = EffectType.FX, TimingType = TimingType.Begin, StringValue1 = "FX_Item/", StringValue2 = "Flame", PositionType = pivot,
        });

        // The count is noted after the preload, so just the effects created during the two shows
        // are measured.
        int created = pool.CreatedCount;
        // The player's show uses up the whole preloaded set, which leaves nothing in the pool for
        // the rival's.
        me.ItemEffectSystem.ExecuteEffect(Item(me, 1, Nitro, flame), flame, Vector3.Zero);
        rival.ItemEffectSystem.ExecuteEffect(Item(rival, 2, Nitro, flame), flame, Vector3.Zero);
        // Effects that the pool could not supply are created in later frames, so a few have to
        // pass before they can be counted.
        f.Frames(3);
        Assert.Equal(0, pool.PoolCount("Flame"));
        Assert.Equal(created + points, pool.CreatedCount);
        foreach (var racer in new[] { me, rival })
        {
            var effect = racer.ItemEffectSystem.Effects.Single();
            var where = racer.TransformContainer.GetAllTransform(pivot);
            // The parents' names match the racer's points in order, so each point carries its own
            // effect, also for the rival whose effects were newly created.
            Assert.Equal(where.Select(p => p.SceneObject.Name), effect.HeldEffects.Select(fx => fx.Transform.Parent!.SceneObject.Name));
            Assert.All(effect.HeldEffects, fx => Assert.True(fx.IsIgnorePool && fx.SceneObject.ActiveSelf));
        }
    }

    [Theory]
    [InlineData(AxisType.X, 1f, 0.2f, CollisionType.Side_R)]
    [InlineData(AxisType.X, -1f, 5f, CollisionType.Side_L)]
    [InlineData(AxisType.Z, 5f, 0.1f, CollisionType.Front)]
    [InlineData(AxisType.Z, 0f, -1f, CollisionType.Back)]
    [InlineData(AxisType.Y, 2f, 1f, CollisionType.Side_R)]
    [InlineData(AxisType.Y, 1f, -2f, CollisionType.Back)]
    public void An_impulse_jump_takes_its_hit_side_by_the_axis_rule(AxisType axis, float x, float z, CollisionType expected)
    {
        // Axis X looks at the sign of x alone and axis Z at the sign of z, however large the other
        // part is. Axis Y takes the larger part: (2, 1) is a hit on the right, (1, -2) one from
        // behind.
        var (f, me, _) = Two();
        using var _ = f;
        var group = Group(ActivationType.Attack, ApplyEffectType.Debuff, 1f, false, Entry(EffectType.MaxSpeed, 1f));
        var effect = me.ItemEffectSystem.GetTrackItemEffect();
        var t = me.Transform;
        // The hit vector is put together from the racer's own right and forward directions, so the
        // expected side does not depend on which way it faces.
        effect.Start(Item(me, 1, Missile, group), group, t.Right * x + t.Forward * z, null);
        Assert.Equal(expected, effect.HitSide(axis));
        // Started by hand outside the system's ExecuteEffect, the effect is also stopped by hand.
        effect.Stop(default);
    }
}
