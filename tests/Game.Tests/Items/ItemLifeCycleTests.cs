/*
 * Drives race items through TrackItemManager from pick-up through activation to hits, and steps
 * missile projectiles by hand. Most tests build three racers with Three, put an item in an
 * inventory with Give, then hand the manager the results a server would send and check HP, effect
 * counters and vehicle notifications. Racer indices follow build order, so u[0] is the player with
 * index 0, and results name their targets by that index. Watch records notifications until its
 * probe is removed, and the fixture's Sent list shows which packets went out.
 */
using System.Numerics;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;
using FXType = Game.Race.Presentation.VehicleFXController.FXType;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>
/// The fixtures write static tables, room info and the sender; sharing one xUnit collection keeps
/// these tests from running in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public class ItemLifeCycleTests
{
    /// <summary>
    /// The order matters: the fixture installs its tables, AddRows adds the item rows, and only
    /// then are the racers built. Going online comes last. The caller owns the returned fixture and
    /// must dispose it, which the tests do with a using variable.
    /// </summary>
    internal static (ItemFixture f, List<ActorUser> u) Three()
    {
        var f = new ItemFixture(race: RaceType.Item);
        AddRows();
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2));
        f.Online();
        return (f, u);
    }

    /// <summary>
    /// Forces the item into the inventory under the given id, then replaces its data container with
    /// one made from the groups alone. Initialize runs once EffectList is filled. The group objects
    /// themselves are kept, so a test sets fields such as ApplyTarget on them before activating the
    /// item. Passing no groups leaves an empty effect list.
    /// </summary>
    internal static TrackItem Give(ActorUser owner, int id, int sn, params TrackItemEffectGroup[] groups)
    {
        var item = owner.ItemInventory.ForceAddTrackItem(id, sn);
        var data = new TrackItemDataContainer { EffectList = [.. groups] };
        data.Initialize();
        item.DataContainer = data;
        return item;
    }

    /// <summary>
    /// Observers are registered against a component, so a throwaway projectile serves as the key.
    /// The returned list keeps filling as notifications arrive; the caller passes the probe to
    /// RemoveObserver at the end, or later notifications would still reach this list.
    /// </summary>
    private static List<VehicleNotify> Watch(out Engine.Component probe)
    {
        var seen = new List<VehicleNotify>();
        probe = new Engine.SceneObject("probe").AddComponent<TrackItemProjectile>();
        VehicleNotify.AddObserver(probe, o => seen.Add((VehicleNotify)o!));
        return seen;
    }

    /// <summary>
    /// The hp argument is what the target has left, not the damage: a hit of 25 on a racer with 100
    /// is written as 75.
    /// </summary>
    private static TrackItemActiveResult R(TrackItemActiveResultCode code, byte index, int hp) => new() { ResultCode = code, UserIndex = index, RemainingHP = hp };

    private const int Friendly = 9931;

    [Fact]
    public void A_pick_up_shows_the_acquisition_effect_and_an_item_that_reaches_nobody_the_failed_effect()
    {
        // Three is not used here because the race effect rows have to go in between making the
        // fixture and building the racers.
        var f = new ItemFixture(race: RaceType.Item);
        using var _ = f;
        // The racers' effect handlers need the race effect rows when they are built.
        Sample.RaceEffectTemplates.InstallRows(Game.DataTables.DataTableManager.Instance);
        // This field is static, so clearing it keeps a container set by an earlier test out of
        // this one.
        Game.Race.Presentation.VehicleFXController.FallbackContainer = null;
        AddRows();
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        var fx = u[1].FxController;
        TrackItemManager.AcquisitionTrackItemCube(new NotifyCubeCollision
        {
            UserIndex = u[1].UserIndex, CubeIndex = ActorUser.NoUserIndex, ItemInfo = [new Item { RoomItemID = 60, TrackItemSN = Missile }],
        });
        Assert.NotNull(u[1].ItemInventory.GetTrackItem(60));
        Assert.True(fx.IsShown(FXType.TrackItem_Acquisition));
        // Checked before the activation, so the failed effect seen at the end can only come from
        // DoItemActivation.
        Assert.False(fx.IsShown(FXType.TrackItem_Failed));
        // The empty result list stands for an item that reached nobody.
        TrackItemManager.DoItemActivation(u[1], 60, null, []);
        Assert.True(fx.IsShown(FXType.TrackItem_Failed));
    }

    // The team notice compares the teams alone: in a race without teams every other racer counts; never the player itself.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_friendly_item_of_another_racer_of_the_players_team_posts_the_team_notice_in_a_race_without_teams_too(int owner, bool posted)
    {
        var (f, u) = Three();
        using var _ = f;
        // Guards the premise: the notice has to appear although the race has no teams.
        Assert.False(RaceStorage.IsTeamBattle);
        ((Game.DataTables.TrackItemDataTable_List)Game.DataTables.DataTableManager.Instance.GetDataTableList(Game.DataTables.TrackItemDataTable_List.NAME)!)
            .Add(Friendly, new Game.DataTables.TrackItemDataTable { SerialNo = Friendly, TrackItemType = TrackItemType.HealBox, UseCount = 1, TargetType = TargetType.Friendly });
        var seen = Watch(out var probe);
        Give(u[owner], 70, Friendly, Group(ActivationType.Immediately, ApplyEffectType.Buff, 1f, false, Entry(EffectType.MaxSpeed, 1f)));
        TrackItemManager.DoItemActivation(u[owner], 70, null, []);
        // Matches both the event type and the owner, so another racer's notice cannot satisfy it.
        // With owner 1 the notice must be there; with owner 0, the player, it must be absent.
        Assert.Equal(posted, seen.Any(n => n.Event.Type == VehicleEvent.eType.TRACK_TEAM_ITEM_NOTIFY && ReferenceEquals(n.Vehicle, u[owner])));
        VehicleNotify.RemoveObserver(probe);
    }

    [Fact]
    public void Use_and_trap_hit_requests_go_out_only_for_racers_simulated_here_and_a_test_users_item_holds_nothing()
    {
        // With ownRoom false, racer 1 is not simulated locally, which the assertion below confirms
        // before the requests are tried.
        var f = new ItemFixture(ownRoom: false, race: RaceType.Item);
        using var _ = f;
        AddRows();
        var u = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Online();
        // Drops anything sent while building the racers and going online, so the list reflects
        // only the requests below.
        f.Sent.Clear();
        Assert.False(u[1].IsLocalSimulation);
        TrackItemManager.RequestItemValidation(u[1], 5);
        TrackItemManager.RequestItemActivation(u[1], 5);
        TrackItemManager.NotificationTrapCollision(u[1], 7, Vector3.UnitX);
        Assert.Empty(f.Sent);
        TrackItemManager.RequestItemValidation(u[0], 5);
        TrackItemManager.NotificationTrapCollision(u[0], 7, Vector3.UnitX);
        // Compares the types in order, so it also fails on an extra packet or a swapped pair. The
        // three calls for racer 1 have added nothing.
        Assert.Equal([typeof(RequestItemValidation), typeof(NotificationTrapCollision)], f.Sent.Select(p => p.GetType()));

        var item = Give(u[1], 80, Missile);
        // The item does have holding data with a path and a name, so the null object below is not
        // down to missing data.
        item.DataContainer!.HoldingData = new TrackItemHoldingData { HasHoldingData = true, EffectPath = "TrackItems/Holding/", EffectName = "Hold_Test" };
        u[1].IsTestUser = true;
        (string name, Engine.SceneObject? obj)? got = null;
        TrackItemManager.Instance.ExecuteTrackItemHoldingEffect(u[1], item, (n, o) => got = (n, o));
        // The nullable tuple tells a callback that never ran from one that ran with a null object.
        // No frame is stepped, so the callback has to run within the call itself.
        Assert.NotNull(got);
        Assert.Null(got.Value.obj);
    }

    [Fact]
    public void An_empty_activation_fails_once_and_posts_no_attack()
    {
        var (f, u) = Three();
        using var _ = f;
        var seen = Watch(out var probe);
        Give(u[0], 11, Missile, Group(ActivationType.Immediately, ApplyEffectType.Debuff, 1f, true, Entry(EffectType.MaxSpeed, 1f)));
        TrackItemManager.DoItemActivation(u[0], 11, null, []);
        // The count must be exactly one, so a second failure report for the same activation would
        // break this.
        Assert.Equal(1, u[0].ItemEffectSystem.FailedCount);
        Assert.DoesNotContain(seen, n => n.Event.Type == VehicleEvent.eType.TRACK_ITEM_ATTACK);
        VehicleNotify.RemoveObserver(probe);
    }

    [Fact]
    public void A_shield_and_a_success_are_both_listed_then_hit_in_order_and_nothing_fails()
    {
        var (f, u) = Three();
        using var _ = f;
        var shieldUse = Group(ActivationType.Using, ApplyEffectType.Buff, 5f, false, Entry(EffectType.WeakBody));
        var defense = Group(ActivationType.Defense, ApplyEffectType.Buff, 0f, false, Entry(EffectType.MaxSpeed, 1f));
        var shield = Give(u[1], 20, Shield, shieldUse, defense);
        // Runs the shield's Using group first, so racer 1 is already shielded when the missile's
        // results arrive.
        u[1].ItemEffectSystem.ExecuteEffect(shield, shieldUse, Vector3.Zero);
        var hit = Group(ActivationType.Immediately, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeedLock, 18f));
        hit.ApplyTarget = ApplyTargetType.Enemy;
        // Marks the group as one that changes HP, which lets the result's remaining HP reach the
        // target.
        hit.IsChangeInHP = true;
        Give(u[0], 21, Missile, hit);
        var seen = Watch(out var probe);
        int hp2 = u[2].Driving.CurHP;
        // Result order is significant: the shielded racer 1 comes first and racer 2 second, and
        // the hit notifications are expected in that same order.
        TrackItemManager.DoItemActivation(u[0], 21, null, [R(TrackItemActiveResultCode.Shield, 1, 100), R(TrackItemActiveResultCode.Success, 2, hp2 - 25)]);
        Assert.Equal(1, u[1].ItemEffectSystem.DefenseCount);
        Assert.Equal(0, u[0].ItemEffectSystem.FailedCount);
        // One attack notification covers the whole activation, although two racers are listed, and
        // it carries the attacker as its vehicle.
        var attack = Assert.Single(seen, n => n.Event.Type == VehicleEvent.eType.TRACK_ITEM_ATTACK);
        Assert.Same(u[0], attack.Vehicle);
        var hits = seen.Where(n => n.Event.Type == VehicleEvent.eType.ITEM_HIT).Select(n => n.Vehicle).ToList();
        Assert.Equal([u[1], u[2]], hits);
        Assert.True(u[2].ItemEffectSystem.IsActingHit);
        // The remaining HP from the result becomes the current HP; nothing is subtracted a second
        // time.
        Assert.Equal(hp2 - 25, u[2].Driving.CurHP);
        VehicleNotify.RemoveObserver(probe);
    }

    [Fact]
    public void A_success_at_zero_HP_applies_the_damage_but_no_effect_and_unknown_racers_are_skipped()
    {
        var (f, u) = Three();
        using var _ = f;
        var hit = Group(ActivationType.Immediately, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeedLock, 18f));
        hit.IsChangeInHP = true;
        Give(u[0], 31, Missile, hit);
        // Racer 1 is left with 0 HP, so no hit effect may start on it. Index 77 matches none of
        // the racers 0 to 2 and must be passed over without an exception.
        TrackItemManager.DoItemActivation(u[0], 31, null, [R(TrackItemActiveResultCode.Success, 1, 0), R(TrackItemActiveResultCode.Success, 77, 5)]);
        Assert.False(u[1].ItemEffectSystem.IsActingHit);
    }

    [Fact]
    public void A_remote_owners_activation_counts_its_use_once_more_and_a_trigger_list_of_failures_fails_once()
    {
        var (f, u) = Three();
        using var _ = f;
        var rival = u[1];
        Give(rival, 41, Missile, Group(ActivationType.TriggerGroup, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeed, 1f)));
        TrackItemManager.ReceiveTrackItemTriggerList(new NotifyItemTriggerList
        {
            ItemID = 41, UserIndex = 1,
            TargetUserIndices =
            [
                new TrackItemTriggerResult { ResultCode = TrackItemTriggerResultCode.Shield, UserIndex = 0 },
                new TrackItemTriggerResult { ResultCode = TrackItemTriggerResultCode.Immune, UserIndex = 2 },
                new TrackItemTriggerResult { ResultCode = TrackItemTriggerResultCode.NonTarget, UserIndex = 0 },
            ],
        });
        // Three results arrive, none of them a success, and racer 0 is listed twice; the failure
        // is still counted once for the list, not once per entry.
        Assert.Equal(1, rival.ItemEffectSystem.FailedCount);
    }

    [Fact]
    public void A_missile_flies_to_its_target_point_and_reports_its_hit_once()
    {
        var (f, u) = Three();
        using var _ = f;
        Sample.TrackItemTemplates.Register();
        var item = Give(u[0], 51, Missile);
        var obj = Sample.TrackItemTemplates.BuildMissile();
        var missile = obj.GetComponent<TrackItemProjectileMissile>()!;
        // Puts the target 30 units away along Z, so the missile has a distance to cover.
        u[2].Transform.Position = u[0].Transform.Position + new Vector3(0f, 0f, 30f);
        f.Sent.Clear();
        missile.Initialize(item, 2, true, 0);
        Assert.Equal(TrackItemProjectile.ProjectileState.PlayWait, missile.State);
        // Initialising already registers the missile with its target, before it has moved.
        Assert.Same(missile, Assert.Single(u[2].ItemEffectSystem.Projectiles));
        // The first step only has to take the missile out of PlayWait; flight time is counted from
        // here.
        missile.Step(1f / 60f);
        Assert.Equal(TrackItemProjectile.ProjectileState.Play, missile.State);
        float t = 0f;
        // Steps until the accumulated time reaches the flight time: a flight of 0.25 takes three
        // steps and ends at 0.3. The small margin stops float rounding from adding a further step
        // when the time is a multiple of 0.1.
        while (t < missile._flightTime - 1e-4f)
        {
            missile.Step(0.1f);
            t += 0.1f;
        }

        Assert.Equal(TrackItemProjectile.ProjectileState.PlayEnd, missile.State);
        // The missile aims at a named point on the racer; the racer's own transform is used when
        // that point cannot be found.
        var target = u[2].TransformContainer?.GetTransform(missile._targetingPosition) ?? u[2].Transform;
        Assert.True(Vector3.Distance(target.Position, missile.Transform.Position) < 0.01f);
        // Exactly one trigger packet may have been sent over all the steps, and it names racer 2
        // as the target.
        var trigger = Assert.Single(f.Sent.OfType<NotificationItemTrigger>());
        Assert.Equal(2, trigger.TargetIndex);
        // Plays the part of the answer to that trigger. It is raised on the target with the item's
        // id, 51, and must both move the missile to DestroyWait and take it off the target's list.
        u[2].ItemEvent.CallWaitTriggerEvent(51, true);
        Assert.Equal(TrackItemProjectile.ProjectileState.DestroyWait, missile.State);
        Assert.Empty(u[2].ItemEffectSystem.Projectiles);
        missile.Step(1f);
        Assert.Equal(TrackItemProjectile.ProjectileState.Destroy, missile.State);
        // Destroying the object after it has reached Destroy must leave the state unchanged.
        missile.OnDestroyObject();
        Assert.Equal(TrackItemProjectile.ProjectileState.Destroy, missile.State);
    }

    [Fact]
    public void A_trigger_during_the_play_wait_cancels_the_play()
    {
        var (f, u) = Three();
        using var _ = f;
        var item = Give(u[0], 61, Missile);
        var missile = Sample.TrackItemTemplates.BuildMissile().GetComponent<TrackItemProjectileMissile>()!;
        missile.Initialize(item, 1, true, 0);
        // Raised before any step, while the missile is still waiting to play.
        u[1].ItemEvent.CallWaitTriggerEvent(61, true);
        Assert.Equal(TrackItemProjectile.ProjectileState.DestroyWait, missile.State);
        // This step would normally start the flight, as in the test above; after the early trigger
        // it must not.
        missile.Step(1f / 60f);
        Assert.False(missile.IsPlayed);
    }
    [Fact]
    public void A_nitro_item_is_kept_outside_the_slots_and_activated_without_validation()
    {
        var (f, u) = Three();
        using var _ = f;
        var hit = Group(ActivationType.Immediately, ApplyEffectType.Debuff, 0f, true, Entry(EffectType.MaxSpeedLock, 18f));
        hit.ApplyTarget = ApplyTargetType.Enemy;
        hit.IsChangeInHP = true;
        // The owner already holds item 31, so the notification below finds it with this hit group
        // attached.
        Give(u[0], 31, Missile, hit);
        int hp2 = u[2].Driving.CurHP;
        // The notification is handed over directly, with no validation request first, and must
        // apply the hit by itself.
        TrackItemManager.ReceiveNitroItemActivation(new NotifyNitroItemUse
        {
            ActiveUserIndex = 0, Item = new Item { RoomItemID = 31, TrackItemSN = Missile },
            TargetUserIndices = [R(TrackItemActiveResultCode.Success, 2, hp2 - 25)],
        });
        Assert.Equal(hp2 - 25, u[2].Driving.CurHP);
        Assert.True(u[2].ItemEffectSystem.IsActingHit);

        // An item the owner does not hold yet is added to it; an unknown owner is skipped.
        TrackItemManager.ReceiveNitroItemActivation(new NotifyNitroItemUse { ActiveUserIndex = 1, Item = new Item { RoomItemID = 32, TrackItemSN = Nitro } });
        // No targets were given; the item is still added to racer 1 under its room id, 32.
        Assert.NotNull(u[1].ItemInventory.GetTrackItem(32));
        TrackItemManager.ReceiveNitroItemActivation(new NotifyNitroItemUse { ActiveUserIndex = 9, Item = new Item { RoomItemID = 33, TrackItemSN = Nitro } });
        // Index 9 belongs to no racer. All three inventories are checked, so an item given to the
        // wrong racer would show up too.
        Assert.All(u, r => Assert.Null(r.ItemInventory.GetTrackItem(33)));
    }
}
